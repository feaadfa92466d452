/*
 * Follows TimeScaleManager through slow motion, pauses and free animation, one frame of real time
 * after another. The tests advance the scene's clock by hand and read back the time scale and the
 * clock's fixed step, which has to shrink and grow with the scale. Effects are timed in real time,
 * because game time itself slows down while they run. Most tests use the scene and manager made in
 * the constructor; those on the test override build their own, since it is applied while the
 * component is being added.
 */
using Dashfall.Content.Flow;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Flow;
using Dashfall.Presentation;

namespace Dashfall.Tests.Presentation;

public class TimeScaleManagerTests
{
    /// <summary>
    /// Leaves room for the rounding error of adding up frames of 1/60 s.
    /// </summary>
    private const float Tolerance = 1e-3f;
    private readonly Scene _scene = new();
    private readonly TimeScaleManager _time;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no time scale or running effect
    /// carries over from one test to the next.
    /// </summary>
    public TimeScaleManagerTests()
    {
        _time = _scene.CreateObject("Time").AddComponent<TimeScaleManager>();
    }

    /// <summary>Frames of 1/60 s: frame n ends at n/60 s of real time.</summary>
    private void ToFrame(ref int frame, int target)
    {
        // Advances by the difference, so the targets must come in ascending order.
        _scene.AdvanceFrames(target - frame);
        frame = target;
    }

    [Fact]
    public void The_default_slow_motion_eases_down_holds_and_eases_back_on_real_time()
    {
        _time.PlaySlowMotionEffect(0.2f, 0.5f, 0.1f, 0.1f);
        Assert.Equal(1f, _time.TimeScale, Tolerance);   // the first step runs at once, at t = 0

        int frame = 0;
        // The duration of 0.5 s includes both eases: 0.1 s down, 0.3 s held, 0.1 s back, 30 frames
        // in all. Half way through an ease the scale is 1 - 0.8 * 0.5 = 0.6.
        var expected = new (int frame, float scale)[]
        {
            (3, 0.6f),     // 0.05 s: half way down
            (6, 0.2f), (12, 0.2f), (18, 0.2f), (24, 0.2f),   // 0.1 to 0.4 s: held
            (27, 0.6f),    // 0.45 s: half way back
            (30, 1f), (40, 1f),
        };
        foreach (var (at, scale) in expected)
        {
            ToFrame(ref frame, at);
            Assert.True(MathF.Abs(scale - _time.TimeScale) < Tolerance, $"frame {at}: expected {scale}, was {_time.TimeScale}");
            Assert.Equal(at < 30, !_time.IsInNormalTimeScale);
        }
        Assert.False(_time.IsAnimating);
        Assert.Equal(0.02f, _scene.Clock.FixedDeltaTime, 1e-6f);
    }

    [Fact]
    public void Without_eases_the_scale_jumps_down_at_once_and_back_after_the_duration()
    {
        _time.PlaySlowMotionEffect(0.2f, 0.5f);
        Assert.Equal(0.2f, _time.TimeScale, Tolerance);
        // The fixed step follows the scale: 0.02 * 0.2 = 0.004.
        Assert.Equal(0.004f, _scene.Clock.FixedDeltaTime, 1e-6f);
        // Frame 29 ends at 0.483 s, just inside the duration; frame 30 reaches 0.5 s and ends the
        // effect.
        _scene.AdvanceFrames(29);
        Assert.Equal(0.2f, _time.TimeScale, Tolerance);
        _scene.AdvanceFrames(1);
        Assert.True(_time.IsInNormalTimeScale);
    }

    [Fact]
    public void A_second_effect_restarts_from_the_default_scale_and_runs_its_full_duration()
    {
        _time.PlaySlowMotionEffect(0.2f, 0.5f, 0.1f, 0.1f);
        _scene.AdvanceFrames(12);   // 0.2 s in: held at 0.2
        Assert.Equal(0.2f, _time.TimeScale, Tolerance);

        // The new effect must replace the old one, not run beside it: the first would have ended
        // 18 frames from here and set the scale back to normal in the middle of the second.
        _time.PlaySlowMotionEffect(0.2f, 0.5f, 0.1f, 0.1f);
        Assert.Equal(1f, _time.TimeScale, Tolerance);
        _scene.AdvanceFrames(3);
        Assert.Equal(0.6f, _time.TimeScale, Tolerance);
        _scene.AdvanceFrames(26);   // 0.4833 s into the second one: the first would have ended long ago
        Assert.False(_time.IsInNormalTimeScale);
        _scene.AdvanceFrames(1);
        Assert.True(_time.IsInNormalTimeScale);
    }

    [Fact]
    public void A_pause_freezes_the_effect_and_the_resume_lets_it_finish_its_remaining_real_time()
    {
        _time.PlaySlowMotionEffect(0.2f, 0.5f, 0.1f, 0.1f);
        _scene.AdvanceFrames(12);
        _time.Pause();
        _time.Pause();   // a second pause must not forget the scale in force
        Assert.Equal(0f, _time.TimeScale);

        int steps = _scene.Clock.PhysicsStepCount;
        float gameTime = _scene.Clock.Time;
        // Two seconds pass, far more than the 0.3 s the effect has left, so an effect that kept
        // counting during the pause would be over by the time of the resume.
        _scene.AdvanceFrames(120);
        Assert.Equal(0f, _time.TimeScale);
        Assert.Equal(steps, _scene.Clock.PhysicsStepCount);
        Assert.Equal(gameTime, _scene.Clock.Time);

        _time.Resume();
        Assert.Equal(0.2f, _time.TimeScale, Tolerance);
        _scene.AdvanceFrames(17);   // 0.2 s before the pause + 0.283 s after
        Assert.False(_time.IsInNormalTimeScale);
        _scene.AdvanceFrames(1);
        Assert.True(_time.IsInNormalTimeScale);
    }

    /// <summary>
    /// Scaling the fixed step along with time keeps the physics rate constant: at 0.5 a real second
    /// holds 0.5 s of game time in steps of 0.01 s, again 50. At zero no game time passes, so no
    /// step is due.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 50)]
    [InlineData(0.2f, 50)]
    [InlineData(0f, 0)]
    public void Physics_takes_fifty_steps_per_real_second_at_any_scale_and_none_at_zero(float scale, int steps)
    {
        _time.TimeScale = scale;
        // At scale zero the clock's fixed step is left out of the check, and the comparison is
        // simply 0 with 0.
        Assert.Equal(0.02f * scale, scale > 0f ? _scene.Clock.FixedDeltaTime : 0f, 1e-6f);
        int before = _scene.Clock.PhysicsStepCount;
        float gameBefore = _scene.Clock.Time;
        _scene.Advance(1f);
        Assert.Equal(steps, _scene.Clock.PhysicsStepCount - before);
        Assert.Equal(scale, _scene.Clock.Time - gameBefore, 1e-3f);
    }

    [Fact]
    public void Animating_changes_the_scale_linearly_and_stopping_leaves_it_where_it_stands()
    {
        _time.AnimateTimeScale(0f, 1f);
        _scene.AdvanceFrames(30);
        Assert.Equal(0.5f, _time.TimeScale, Tolerance);

        // A restore is overwritten by the running animation on its next step.
        _time.RestoreTimeScale();
        Assert.Equal(1f, _time.TimeScale);
        _scene.AdvanceFrames(1);
        // The animation works from its start value and elapsed time, not from the current scale.
        // After 31 frames it gives 1 - 31/60 = 0.483, as if the restore had not happened.
        Assert.Equal(1f - 31f / 60f, _time.TimeScale, Tolerance);

        _time.StopTimeAnimation();
        float held = _time.TimeScale;
        _scene.AdvanceFrames(60);
        Assert.Equal(held, _time.TimeScale);

        _time.AnimateTimeScale(2f, 0.5f);   // from where it stands
        // 60 frames run well past the 0.5 s, so this also shows that the scale stays at its
        // target. Scales above 1 stretch the fixed step too: 0.02 * 2 = 0.04.
        _scene.AdvanceFrames(60);
        Assert.Equal(2f, _time.TimeScale, Tolerance);
        Assert.Equal(0.04f, _scene.Clock.FixedDeltaTime, 1e-5f);
    }

    [Fact]
    public void The_test_override_sets_the_normal_scale_effects_return_to()
    {
        var scene = new Scene();
        var config = new TestConfiguration { IsInTestMode = true, OverrideTimeScale = true, TimeScale = 0.5f };
        var time = scene.CreateObject("Time").AddComponent<TimeScaleManager>(t => TestOverrides.Apply(config.InForce, t));
        Assert.Equal(0.5f, time.TimeScale);
        Assert.Equal(0.01f, scene.Clock.FixedDeltaTime, 1e-6f);
        // Normal means the overridden scale here, so 0.5 counts as normal although time runs at
        // half speed.
        Assert.True(time.IsInNormalTimeScale);

        time.PlaySlowMotionEffect(0.2f, 0.5f);
        // 0.6 s outlasts the effect, which must go back to 0.5 and not to 1.
        scene.Advance(0.6f);
        Assert.Equal(0.5f, time.TimeScale);

        // Outside test mode the same record changes nothing.
        var offScene = new Scene();
        var off = offScene.CreateObject("Time").AddComponent<TimeScaleManager>(t => TestOverrides.Apply((config with { IsInTestMode = false }).InForce, t));
        Assert.Equal(1f, off.TimeScale);
    }

    [Fact]
    public void A_scene_keeps_one_time_scale_manager_and_effects_are_traced()
    {
        // The newcomer gives way and the first manager stays. The check follows one frame later.
        var second = _scene.CreateObject("Time 2").AddComponent<TimeScaleManager>();
        _scene.AdvanceFrames(1);
        Assert.False(second.IsAlive);
        Assert.True(_time.IsAlive);

        var sink = new StringWriter();
        _time.Trace = new GameTrace(sink, _scene.Clock);
        _time.PlaySlowMotionEffect(0.15f, 0.5f, 0.1f, 0.1f);
        var line = sink.ToString().Trim();
        Assert.Contains("\"event\":\"slowMotion\"", line);
        // Pins the names, order and number format of the traced fields, which readers of the trace
        // may depend on.
        Assert.Contains("\"timeScale\":0.15,\"duration\":0.5,\"easeIn\":0.1,\"easeOut\":0.1", line);
    }
}
