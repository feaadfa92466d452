/*
 * Checks what the manager does across many tweens: reusing pooled instances behind handles,
 * killing by target, surviving callbacks that change the set of tweens during an update, and
 * keeping update modes apart. Most tests start tweens on separate boxes, advance the manager by
 * hand and then compare values, handle states and the active count. A last class covers tweens
 * given the object they drive, which also serves as the target they are found by.
 */
using Dashfall.Engine.Tweens;

namespace Dashfall.Engine.Tests.Tweens;

public class TweenManagerTests
{
    private readonly TweenManager _m = TweenTestKit.NewManager();

    [Fact]
    public void An_old_handle_never_touches_the_tween_that_reuses_its_instance()
    {
        var a = new Box();
        var old = _m.Float(a, 1f, 0.1f);
        // The tween lasts 0.1 s, so it ends here and its instance returns to the pool. Without
        // that the next tween could not get the same one.
        _m.Run(0.2f);
        Assert.False(old.IsActive);

        var b = new Box();
        var fresh = _m.Float(b, 10f, 1f);
        Assert.Same(old._core, fresh._core); // the pool handed the same instance out again

        // None of these calls may reach the new tween, although both handles point at one
        // instance. It goes on to 5, halfway to 10, after 0.5 s.
        old.Kill();
        old.Complete();
        old.Pause();
        old.SetLoops(5).OnComplete(() => throw new InvalidOperationException("stale handle reached a live tween"));
        _m.Run(0.5f);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(5f, b.V, 3);
        Assert.NotEqual(old, fresh);

        // A default handle refers to no tween: calls on it do nothing and it reports itself
        // inactive.
        default(Tween).Kill();
        Assert.False(default(Tween).IsActive);
        Assert.False(default(Sequence).IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_that_target_only_sequences_holding_it_included()
    {
        var player = new object();
        var enemy = new object();
        var p1 = _m.Float(new Box(), 1f, 1f).SetTarget(player);
        var p2 = _m.Float(new Box(), 1f, 1f).SetTarget(player).SetLoops(-1);
        var e1 = _m.Float(new Box(), 1f, 1f).SetTarget(enemy);
        var seq = _m.CreateSequence().AppendInterval(0.5f).Append(_m.Float(new Box(), 1f, 1f).SetTarget(player));
        Assert.True(_m.IsTweening(player));

        // The three are p1, p2 and the sequence. The sequence has no target of its own but goes
        // because it holds a tween of the player, which is not counted separately.
        Assert.Equal(3, _m.KillAll(player));
        Assert.False(p1.IsActive || p2.IsActive || seq.IsActive);
        Assert.True(e1.IsActive);
        Assert.False(_m.IsTweening(player));
        Assert.True(_m.IsTweening(enemy));

        var box = new Box();
        _m.Float(box, 7f, 1f).SetTarget(enemy);
        // Completing writes the end value at once, without an update. The same call also ends e1,
        // so nothing is left active.
        _m.KillAll(enemy, complete: true);
        Assert.Equal(7f, box.V);
        Assert.Equal(0, _m.ActiveCount);
    }

    [Fact]
    public void Callbacks_may_create_and_kill_tweens_during_an_update()
    {
        var log = new List<string>();
        var victim = new Box();
        var spawned = new Box();
        // Declared first so that the callback below can capture the variable. It gets its real
        // handle before the first update runs.
        Tween later = default;
        // The victim comes after the killer in the update order; the spawned one is created mid-pass.
        _m.Float(new Box(), 1f, 0.1f).OnComplete(() =>
        {
            log.Add("first done");
            later.Kill();
            _m.Float(spawned, 10f, 1f).OnComplete(() => log.Add("spawned done"));
        });
        later = _m.Float(victim, 1f, 1f).OnKill(() => log.Add("victim killed"));

        _m.Run(0.1f);
        Assert.Equal(new[] { "first done", "victim killed" }, log);
        Assert.Equal(0f, spawned.V); // created during the pass: starts on the next one
        // Recorded instead of worked out: what matters is that the value no longer changes after
        // the kill.
        float victimAtKill = victim.V;
        _m.Run(0.5f);
        Assert.Equal(victimAtKill, victim.V);
        Assert.Equal(5f, spawned.V, 3);
        _m.Run(0.6f);
        Assert.Equal("spawned done", log[^1]);
    }

    [Fact]
    public void A_tween_may_restart_or_replace_itself_from_its_own_callbacks()
    {
        var box = new Box();
        int laps = 0;
        Tween t = default;
        // Restarting from the completion callback must keep the tween from being killed. The third
        // completion does not restart it, so it then dies as usual.
        t = _m.Float(box, 1f, 0.1f).OnComplete(() => { if (++laps < 3) t.Restart(); });
        _m.Run(1f);
        Assert.Equal(3, laps);
        Assert.False(t.IsActive);

        // Killing everything on a target from a callback of one of its tweens, then starting anew.
        var target = new object();
        var other = new Box();
        Tween replacement = default;
        _m.Float(new Box(), 1f, 0.1f).SetTarget(target).OnComplete(() =>
        {
            // This kills the 5 s tween too, and the callback's own tween is already finishing.
            // Only the replacement, created after the call, may remain, so the active count is 1.
            _m.KillAll(target);
            replacement = _m.Float(other, 1f, 0.1f).SetTarget(target);
        });
        _m.Float(new Box(), 1f, 5f).SetTarget(target);
        _m.Run(0.1f);
        Assert.True(replacement.IsActive);
        Assert.Equal(1, _m.ActiveCount);
        _m.Run(0.2f);
        Assert.Equal(1f, other.V);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_keep_running()
    {
        var logged = new List<string>();
        // The log is shared by tests running in parallel: count only this test's own failures.
        Action<LogLevel, string> sink = (level, message) =>
        {
            // Other threads may write to the shared log at the same moment, so the list is locked
            // while adding.
            if (level == LogLevel.Error && (message.Contains("boom") || message.Contains("bad setter"))) lock (logged) logged.Add(message);
        };
        Log.AddSink(sink);
        // The sink must be removed even when an assertion fails, or the shared log would go on
        // calling it.
        try
        {
            var box = new Box();
            _m.Float(new Box(), 1f, 0.05f).OnComplete(() => throw new InvalidOperationException("boom"));
            // This setter throws on its first write. Its tween would last 1 s, yet after 0.2 s
            // there is one message from it and no active tween: a failing tween is ended, not
            // retried on every update.
            _m.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
            _m.Float(box, 1f, 0.1f);
            _m.Run(0.2f);
            Assert.Equal(1f, box.V);
            Assert.Equal(2, logged.Count);
            Assert.Equal(0, _m.ActiveCount);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Reserved_instances_carry_steady_play_without_making_new_ones()
    {
        _m.Reserve(1250, 50);
        var boxes = new Box[1250];
        // Without reuse, five rounds would need 5 × 1300 = 6500 tweeners and 250 sequences.
        // Capacity close to the reserved amount shows that finished and killed instances come
        // back.
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < boxes.Length; i++) _m.Float(boxes[i] ??= new Box(), 1f, 0.05f);
            for (int i = 0; i < 50; i++) _m.CreateSequence().Append(_m.Float(new Box(), 1f, 0.05f)).Kill();
            _m.Run(0.1f);
        }
        // The sequences' own tweens come from the same pool, so the peak is 1250 + 50 at most.
        Assert.InRange(_m.TweenerCapacity, 1250, 1300);
        Assert.Equal(50, _m.SequenceCapacity);
        Assert.Equal(0, _m.ActiveCount);
    }

    [Fact]
    public void Update_modes_are_advanced_only_by_their_own_pass()
    {
        var frame = new Box(); var step = new Box(); var real = new Box();
        _m.Float(frame, 1f, 1f);
        _m.Float(step, 1f, 1f).SetUpdate(TweenUpdateMode.PhysicsStep);
        _m.Float(real, 1f, 1f).SetUpdate(TweenUpdateMode.RealTime);
        _m.Update(TweenUpdateMode.Frame, 0.5f);
        _m.Update(TweenUpdateMode.RealTime, 0.25f);
        // 0.5 and 0.25 are exact in binary, so the tuple can be compared without a tolerance. The
        // step tween has had no pass of its own yet and stays at 0.
        Assert.Equal((0.5f, 0f, 0.25f), (frame.V, step.V, real.V));
        _m.Update(TweenUpdateMode.PhysicsStep, 0.02f);
        Assert.Equal(0.02f, step.V, 4);
    }
}

public class BoundTweenTests
{
    private sealed class Fade { public Color Tint = new(1, 1, 1, 1); public float Fill = 1f; }

    [Fact]
    public void Tweens_bound_to_an_object_drive_it_and_are_found_by_it()
    {
        var m = TweenTestKit.NewManager();
        var fade = new Fade();
        // The object is passed to the getter and setter, so the static lambdas capture nothing. It
        // also becomes the target, which is why the search and kill below work without SetTarget.
        m.ToAlpha(fade, static f => f.Tint, static (f, c) => f.Tint = c, 0f, 1f);
        m.To(fade, static f => f.Fill, static (f, v) => f.Fill = v, 0f, 2f);
        // After 0.5 s the 1 s tint fade is halfway, and the 2 s fill has gone a quarter of the way
        // from 1 to 0.
        m.Run(0.5f);
        Assert.Equal(0.5f, fade.Tint.A, 3);
        Assert.Equal(0.75f, fade.Fill, 3);
        Assert.True(m.IsTweening(fade));
        Assert.Equal(2, m.KillAll(fade));
    }
}
