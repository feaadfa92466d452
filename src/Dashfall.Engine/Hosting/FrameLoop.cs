using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Engine.Hosting;

/// <summary>
/// One frame, in this order:
/// 1. due physics steps, each: FixedUpdate, physics-step tweens and routines, the world step with its contact callbacks;
/// 2. input (pointer sampling, UI pointer handling);
/// 3. Start of newly enabled components, Update;
/// 4. routines waiting on a frame, game seconds, real seconds or a condition;
/// 5. frame tweens (game time), then real-time tweens;
/// 6. LateUpdate; 7. visibility; 8. the host's render callback; 9. deferred destroys.
/// </summary>
public static class FrameLoop
{
    /// <summary>At most this many physics steps per frame; beyond it the backlog is dropped (a stall, not a spiral).</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    public static void RunFrame(Scene scene, float realDeltaTime, Action? render = null)
    {
        var clock = scene.Clock;
        clock.BeginFrame(realDeltaTime);
        scene.FlushStarts();

        int steps = 0;
        while (clock._fixedAccumulator >= clock.FixedDeltaTime && clock.TimeScale > 0f)
        {
            if (steps++ == MaxPhysicsStepsPerFrame) { clock._fixedAccumulator = 0f; break; }
            float dt = clock.FixedDeltaTime;
            clock._fixedAccumulator -= dt;
            clock.InFixedStep = true;
            try
            {
                scene._fixedTicks.Run(static c => c.FixedUpdate());
                scene.Tweens.Update(TweenUpdateMode.PhysicsStep, dt);
                scene.Routines.RunPhysicsStep();
                if (scene.HasPhysics) scene.Physics.Step(dt);
            }
            finally { clock.InFixedStep = false; }
            clock.FixedTime += dt;
            clock.PhysicsStepCount++;
            scene.FlushStarts();
        }
        // At scale 0 nothing is added and nothing is stepped: the part of a step that was owed when time stopped is
        // still owed when it starts again, so a pause ends with the game exactly where it stood.
        clock.EndPhysics();

        // The pad first: a pointer built on it reads this frame's reading.
        scene.Gamepad.BeginFrame();
        scene.Pointer.BeginFrame();
        scene.UI.ProcessPointer();
        scene.UI.ProcessPad();

        scene.FlushStarts();
        scene._updateTicks.Run(static c => c.Update());
        scene.Routines.RunFrame();
        scene.Tweens.Update(TweenUpdateMode.Frame, clock.DeltaTime);
        scene.Tweens.Update(TweenUpdateMode.RealTime, clock.UnscaledDeltaTime);
        scene._lateTicks.Run(static c => c.LateUpdate());

        scene.Rendering.ComputeVisibility();
        render?.Invoke();
        scene.FlushDestroys();
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> real seconds until <paramref name="seconds"/> have passed.</summary>
    public static void Advance(this Scene scene, float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / frameTime);
        for (int i = 0; i < frames; i++) RunFrame(scene, frameTime);
    }

    public static void AdvanceFrames(this Scene scene, int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) RunFrame(scene, frameTime);
    }
}
