/*
 * Drives routines through a Scene and its Clock without waiting for real time to pass. Tests start
 * iterator methods on a Host component, move the clock with Advance, AdvanceFrames or
 * FrameLoop.RunFrame, then look at what the routines logged. This covers how game-time, real-time,
 * frame and physics-step waits react to TimeScale, and which events end a routine. Make builds a
 * new scene for every test, so clocks and routine lists are not shared.
 */
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;

namespace Dashfall.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// A routine needs an owning component, and an empty one suffices: stopping, deactivation and
    /// destruction act through the owner.
    /// </summary>
    private sealed class Host : Component { }

    private static (Dashfall.Engine.Scenes.Scene scene, Host host) Make()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        return (scene, scene.CreateObject("host").AddComponent<Host>());
    }

    /// <summary>
    /// Logs `now()` only once the wait has ended, so an empty log means the routine never resumed
    /// and the entry tells when it did.
    /// </summary>
    private static IEnumerator<Wait> Mark(Wait wait, List<float> log, Func<float> now)
    {
        yield return wait;
        log.Add(now());
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.2f, 5.0f)]  // slow motion: one game second takes five real seconds
    public void Game_time_waits_scale_and_real_time_waits_do_not(float scale, float expectedRealSecondsForGameWait)
    {
        var (scene, host) = Make();
        scene.Clock.TimeScale = scale;
        var game = new List<float>();
        var real = new List<float>();
        host.StartRoutine(Mark(Wait.Seconds(1f), game, () => scene.Clock.RealTime));
        host.StartRoutine(Mark(Wait.RealSeconds(1f), real, () => scene.Clock.RealTime));
        // Six real seconds at scale 0.2 make 1.2 game seconds, enough for the one-second game wait
        // to finish as well. The ranges below allow for resuming on a frame boundary.
        scene.Advance(6f);
        Assert.InRange(game.Single(), expectedRealSecondsForGameWait - 0.02f, expectedRealSecondsForGameWait + 0.04f);
        Assert.InRange(real.Single(), 0.99f, 1.04f);
    }

    [Fact]
    public void At_time_scale_zero_only_real_time_waits_resume()
    {
        var (scene, host) = Make();
        scene.Clock.TimeScale = 0f;
        var game = new List<float>();
        var real = new List<float>();
        host.StartRoutine(Mark(Wait.Seconds(0.1f), game, () => scene.Clock.RealTime));
        host.StartRoutine(Mark(Wait.RealSeconds(0.5f), real, () => scene.Clock.RealTime));
        scene.Advance(2f);
        Assert.Empty(game);
        Assert.Single(real);
        Assert.Equal(0, scene.Clock.PhysicsStepCount);
        Assert.Equal(0f, scene.Clock.Time);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    public void Physics_steps_per_real_second_stay_fifty_when_the_step_follows_the_scale(float scale)
    {
        var (scene, _) = Make();
        scene.Clock.TimeScale = scale;
        scene.Clock.FixedDeltaTime = Clock.DefaultFixedDeltaTime * scale;
        scene.Advance(4f);
        // Four real seconds at 50 steps make 200. At scale 0.2 that is 0.8 game seconds in steps
        // of 0.004, again 200; the range leaves room for rounding.
        Assert.InRange(scene.Clock.PhysicsStepCount, 198, 202);
    }

    [Fact]
    public void Stopping_by_handle_deactivation_and_destroy_ends_routines()
    {
        var (scene, host) = Make();
        var log = new List<float>();
        var h1 = host.StartRoutine(Mark(Wait.Seconds(0.5f), log, () => 1));
        Assert.True(h1.IsRunning);
        host.StopRoutine(h1);
        Assert.False(h1.IsRunning);

        host.StartRoutine(Mark(Wait.Seconds(0.5f), log, () => 2));
        // Deactivating ends the routine for good, and activating again must not revive it.
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);

        var other = scene.CreateObject("other").AddComponent<Host>();
        var h3 = other.StartRoutine(Mark(Wait.Seconds(0.5f), log, () => 3));
        other.SceneObject.Destroy();
        scene.Advance(1f);
        Assert.Empty(log);
        Assert.False(h3.IsRunning);
        // Ended routines must also leave the scene's list, not merely report that they are not
        // running.
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void Stopping_all_outside_a_pass_ends_every_routine_of_the_owner()
    {
        var (scene, host) = Make();
        var other = scene.CreateObject("other").AddComponent<Host>();
        var log = new List<float>();
        // Adjacent routines of one owner: stopping the first must not shift the second past the scan.
        var a = host.StartRoutine(Mark(Wait.Seconds(0.5f), log, () => 1));
        var b = host.StartRoutine(Mark(Wait.Seconds(0.5f), log, () => 2));
        var c = other.StartRoutine(Mark(Wait.Seconds(0.5f), log, () => 3));
        host.StopAllRoutines();
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.True(c.IsRunning);
        scene.Advance(1f);
        Assert.Equal(new[] { 3f }, log);
    }

    [Fact]
    public void Frame_and_physics_step_waits_resume_in_their_own_passes()
    {
        var (scene, host) = Make();
        var log = new List<string>();
        IEnumerator<Wait> R()
        {
            log.Add("start");
            yield return Wait.NextPhysicsStep;
            log.Add($"step in fixed={scene.Clock.InFixedStep}");
            yield return Wait.NextFrame;
            log.Add($"frame in fixed={scene.Clock.InFixedStep}");
        }
        host.StartRoutine(R());
        // StartRoutine runs the body up to its first yield at once, before any frame has been
        // advanced.
        Assert.Equal(new[] { "start" }, log);
        scene.AdvanceFrames(3, 0.02f);
        Assert.Equal(new[] { "start", "step in fixed=True", "frame in fixed=False" }, log);
    }

    [Fact]
    public void Scheduled_calls_run_once_after_the_delay_and_a_routine_can_stop_itself()
    {
        var (scene, host) = Make();
        int calls = 0;
        host.Schedule(0.3f, () => calls++);
        RoutineHandle self = default;
        int loops = 0;
        IEnumerator<Wait> Loop()
        {
            while (true)
            {
                // The first pass runs inside StartRoutine, before `self` is assigned, so the stop
                // waits for the third pass. The body still carries on to its yield after stopping
                // itself, but must not be resumed, which leaves `loops` at 3.
                if (++loops == 3) host.StopRoutine(self);
                yield return Wait.NextFrame;
            }
        }
        self = host.StartRoutine(Loop());
        scene.Advance(1f);
        Assert.Equal(1, calls);
        Assert.Equal(3, loops);
    }

    [Fact]
    public void A_stalled_frame_is_clamped()
    {
        var (scene, _) = Make();
        FrameLoop.RunFrame(scene, 5f);
        Assert.Equal(Clock.MaxFrameTime, scene.Clock.RealTime, 5);
        // Taken at full length, a 5 s frame would owe 250 steps of 0.02 s; the clamp reduces that
        // to a handful.
        Assert.InRange(scene.Clock.PhysicsStepCount, 4, 5);
    }
}
