/*
 * Checks the life of a single tween: delay, start value, easing, loops, pausing, seeking,
 * completion and killing. Each test drives a float from a manager with linear easing, advances
 * time by hand and compares the value with the one worked out for that moment, often together with
 * counts or a log of callbacks. Many small updates show normal play, while single large ones show
 * what happens when a frame steps over a loop boundary. A tween reads its start value only when it
 * begins to play, so several tests set the value beforehand.
 */
using Dashfall.Engine.Tweens;

namespace Dashfall.Engine.Tests.Tweens;

public class TweenTimelineTests
{
    private readonly TweenManager _m = TweenTestKit.NewManager();
    private readonly Box _b = new();

    [Fact]
    public void A_tween_runs_to_its_end_completes_once_and_dies()
    {
        int completed = 0, killed = 0;
        var t = _m.Float(_b, 10f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        _m.Run(0.25f);
        Assert.Equal(2.5f, _b.V, 3);
        Assert.True(t.IsPlaying);
        // The total of 1.05 s overshoots the end, and the value must still be exactly 10.
        _m.Run(0.8f);
        Assert.Equal(10f, _b.V);
        Assert.Equal((1, 1), (completed, killed));
        Assert.False(t.IsActive);
        Assert.Equal(0, _m.ActiveCount);
    }

    [Fact]
    public void The_default_ease_is_a_manager_setting_applied_at_creation()
    {
        _m.DefaultEase = Ease.InQuad;
        _m.Float(_b, 10f, 1f);
        // Switching back must not affect the tween already made: InQuad(0.5) is 0.25, giving 2.5,
        // where linear would give 5.
        _m.DefaultEase = Ease.Linear;
        _m.Run(0.5f);
        Assert.Equal(2.5f, _b.V, 3);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends()
    {
        _m.Float(_b, 10f, 1f).SetDelay(0.5f);
        _m.Run(0.3f);
        // Counting writes shows that the setter is not called at all during the delay, which an
        // unchanged value alone would not prove.
        Assert.Equal(0, _b.Writes);
        _b.V = 6f; // changed by someone else while the tween waits
        _m.Run(0.7f);
        Assert.Equal(6f + (10f - 6f) * 0.5f, _b.V, 3);
    }

    /// <summary>
    /// The times of 3.5 s lie past all three loops and check the resting value. Incremental loops
    /// add 10 per lap, so 1.5 s gives 10 + 5 = 15.
    /// </summary>
    public static TheoryData<LoopType, Ease, float, float> LoopCases => new()
    {
        // loop type, ease, time, expected value of a 1 s tween 0 → 10 with 3 loops
        { LoopType.Restart, Ease.Linear, 1.25f, 2.5f },
        { LoopType.Restart, Ease.Linear, 3.5f, 10f },
        { LoopType.Yoyo, Ease.Linear, 1.25f, 7.5f },
        { LoopType.Yoyo, Ease.Linear, 2.5f, 5f },
        // The way back plays the curve backwards in time: 0.25 s into the return leg is OutQuad(0.75).
        { LoopType.Yoyo, Ease.OutQuad, 1.25f, 9.375f },
        { LoopType.Incremental, Ease.Linear, 1.5f, 15f },
        { LoopType.Incremental, Ease.Linear, 3.5f, 30f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_go_back_and_forth_or_build_on_the_last(LoopType type, Ease ease, float time, float expected)
    {
        int steps = 0, completes = 0;
        _m.Float(_b, 10f, 1f).SetEase(ease).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        _m.Run(time);
        Assert.Equal(expected, _b.V, 3);
        // The last loop counts as a step as well, so a finished tween reports three steps but a
        // single completion.
        if (time > 3f) Assert.Equal((3, 1), (steps, completes));
        else Assert.Equal(0, completes);
    }

    [Fact]
    public void Yoyo_with_an_even_loop_count_ends_back_at_the_start()
    {
        _m.Float(_b, 10f, 1f).SetLoops(2, LoopType.Yoyo);
        _m.Run(2.5f);
        // The second leg ends where the first began, so finishing leaves the start value 0 and not
        // the end value 10.
        Assert.Equal(0f, _b.V);
    }

    [Fact]
    public void A_long_frame_crosses_every_loop_boundary_it_passes()
    {
        int steps = 0;
        var t = _m.Float(_b, 10f, 0.1f).SetLoops(-1).OnStepComplete(() => steps++);
        // One update covers three loops of 0.1 s and leaves 0.05 s, half of the fourth. Each
        // boundary must fire its callback, not just the last.
        _m.Update(TweenUpdateMode.Frame, 0.35f);
        Assert.Equal(3, steps);
        Assert.Equal(3, t.CompletedLoops);
        Assert.Equal(5f, _b.V, 3);
    }

    [Fact]
    public void Pausing_at_the_end_of_a_leg_stops_exactly_on_the_end_value()
    {
        // A one-shot mover: yoyo forever, pausing whenever a leg ends.
        Tween t = default;
        // The callback pauses through its own handle, so the variable has to exist before the
        // tween is created.
        t = _m.Float(_b, 10f, 1f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => t.Pause());
        _m.Update(TweenUpdateMode.Frame, 0.9f);
        _m.Update(TweenUpdateMode.Frame, 0.4f); // would be 0.3 s into the way back without the pause
        Assert.Equal(10f, _b.V);
        Assert.False(t.IsPlaying);
        _m.Run(1f);
        Assert.Equal(10f, _b.V);

        t.Play();
        // Playing resumes at the start of the way back, and the 0.3 s cut off by the pause is not
        // made up: 0.5 s later the value is 5.
        _m.Run(0.5f);
        Assert.Equal(5f, _b.V, 3);
        _m.Run(0.7f);
        Assert.Equal(0f, _b.V);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_plays_back_to_the_current_one()
    {
        _b.V = 4f;
        var t = _m.Float(_b, 10f, 1f).From();
        Assert.Equal(10f, _b.V);
        _m.Run(0.5f);
        Assert.Equal(7f, _b.V, 3);
        _m.Run(0.6f);
        Assert.Equal(4f, _b.V);
        Assert.False(t.IsActive);

        // The value is 4 here, so the relative start is 4 + 1 = 5. SetRelative has to come first
        // because From applies its jump at once.
        _m.Float(_b, 1f, 1f).SetRelative().From();
        Assert.Equal(5f, _b.V);
    }

    [Fact]
    public void A_relative_tween_adds_its_end_to_the_start_it_reads()
    {
        _b.V = 3f;
        _m.Float(_b, 2f, 1f).SetRelative();
        _m.Run(1.1f);
        Assert.Equal(5f, _b.V);
    }

    [Fact]
    public void Complete_and_kill_run_the_callbacks_they_promise()
    {
        var log = new List<string>();
        var a = _m.Float(_b, 10f, 1f).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        var other = new Box();
        var b = _m.Float(other, 10f, 1f).OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b killed"));
        _m.Run(0.2f);

        // Completing moves the value to its end and runs the completion callback before the kill
        // callback. A plain kill leaves the value at 2 and skips completion.
        a.Complete();
        Assert.Equal(10f, _b.V);
        b.Kill();
        Assert.Equal(2f, other.V, 3);
        Assert.Equal(new[] { "a done", "a killed", "b killed" }, log);
        Assert.False(a.IsActive || b.IsActive);

        log.Clear();
        // With complete set, the kill first jumps to the end value and reports completion.
        _m.Float(_b, 0f, 1f).OnComplete(() => log.Add("c done")).Kill(complete: true);
        Assert.Equal(0f, _b.V);
        Assert.Equal(new[] { "c done" }, log);
    }

    [Fact]
    public void Goto_seeks_and_pauses_and_restart_replays_with_its_delay()
    {
        // Without auto-kill the tween stays usable after its end, which the later checks for
        // completion and the restart depend on.
        var t = _m.Float(_b, 10f, 1f).SetDelay(0.5f).SetAutoKill(false);
        // The position counts from the end of the delay, so 0.3 means 3 out of 10, and seeking
        // leaves the tween paused.
        t.Goto(0.3f);
        Assert.Equal(3f, _b.V, 3);
        _m.Run(0.5f);
        Assert.Equal(3f, _b.V, 3);

        t.Goto(0.6f, andPlay: true);
        _m.Run(0.1f);
        Assert.Equal(7f, _b.V, 3);

        _m.Run(1f);
        Assert.True(t.IsActive && t.IsComplete);
        // The value returns to 0 and the 0.5 s delay runs again: nothing moves after 0.4 s, and
        // after 0.6 s the tween has played for 0.1 s.
        t.Restart();
        Assert.Equal(0f, _b.V);
        _m.Run(0.4f);
        Assert.Equal(0f, _b.V);
        _m.Run(0.2f);
        Assert.Equal(1f, _b.V, 3);
    }

    [Fact]
    public void A_paused_tween_holds_still_and_resumes_where_it_was()
    {
        var t = _m.Float(_b, 10f, 1f);
        _m.Run(0.3f);
        t.Pause();
        // Time spent paused does not count, so 0.3 s before and 0.2 s after add up to half of the
        // tween.
        _m.Run(5f);
        Assert.Equal(3f, _b.V, 3);
        Assert.True(t.IsActive);
        t.Play();
        _m.Run(0.2f);
        Assert.Equal(5f, _b.V, 3);
    }

    [Fact]
    public void A_custom_curve_replaces_the_ease()
    {
        // The curve gets the share of time passed and returns the share of the way to go. This one
        // jumps at half time, so 10 is reached at 0.6 s, before the tween ends.
        _m.Float(_b, 10f, 1f).SetEase(static f => f < 0.5f ? 0f : 1f);
        _m.Run(0.4f);
        Assert.Equal(0f, _b.V);
        _m.Run(0.2f);
        Assert.Equal(10f, _b.V);
    }

    [Fact]
    public void Degenerate_timings_are_made_safe()
    {
        // Zero duration forever would spin without end; it plays once instead.
        int completes = 0;
        _m.Float(_b, 10f, 0f).SetLoops(-1).OnComplete(() => completes++);
        _m.Update(TweenUpdateMode.Frame, 0.01f);
        Assert.Equal((10f, 1), (_b.V, completes));

        var c = new Box();
        // A duration that is not a number and a negative delay must not hold the tween up: it
        // reaches its end in the first update.
        _m.Float(c, 10f, float.NaN).SetDelay(-3f);
        _m.Update(TweenUpdateMode.Frame, 0.01f);
        Assert.Equal(10f, c.V);

        _m.Update(TweenUpdateMode.Frame, float.NaN);
        _m.Update(TweenUpdateMode.Frame, -1f);
        Assert.Equal(0, _m.ActiveCount);
    }
}
