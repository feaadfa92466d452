using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Physics;

public class ExplosionAndTimingTests
{
    // Explosion at the origin, force 10, radius 4, on a 2 kg body: the full push is 5 m/s.
    [Theory]
    [InlineData(0f, 0f, 0f, 5f)]            // at the centre: straight up, full strength
    [InlineData(2f, 0f, 2.5f, 0f)]          // half the radius: half the push, straight away
    [InlineData(3.9f, 0f, 0.125f, 0f)]      // near the rim: almost nothing
    [InlineData(4.5f, 0f, 0f, 0f)]          // beyond the radius: nothing
    [InlineData(2f, 2f, 1.76777f, 1.76777f)] // pushed from 2 below the centre: half strength at 45 degrees
    public void An_explosion_pushes_linearly_less_with_distance_and_not_at_all_beyond_its_radius(
        float x, float upwards, float vx, float vy)
    {
        var scene = new Scene();
        var o = Build.Box(scene, "prop", new Vector3(x, 0f, 0f), mass: 2f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        scene.AdvanceFrames(2);

        rb.AddExplosionForce(10f, Vector3.Zero, 4f, upwards, ForceMode.Impulse);

        BodyTests.AssertNear(new Vector3(vx, vy, 0f), rb.Velocity, 1e-3f);
    }

    [Fact]
    public void A_force_acts_over_the_coming_step_and_an_impulse_at_once_both_scaled_by_mass()
    {
        var scene = new Scene();
        var o = Build.Box(scene, "box", Vector3.Zero, mass: 2f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        scene.AdvanceFrames(2);

        rb.AddForce(new Vector3(100f, 0f, 0f));                          // 50 m/s² for one 0.02 s step
        rb.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);  // mass ignored
        BodyTests.AssertNear(new Vector3(0f, 0f, 3f), rb.Velocity, 1e-4f);
        scene.Physics.Step(0.02f);
        BodyTests.AssertNear(new Vector3(1f, 0f, 3f), rb.Velocity, 1e-3f);
        scene.Physics.Step(0.02f);
        BodyTests.AssertNear(new Vector3(1f, 0f, 3f), rb.Velocity, 1e-3f); // forces do not linger
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.2f, 50)]
    [InlineData(0f, 0)]
    public void Physics_runs_fifty_steps_per_real_second_at_any_time_scale(float scale, int expectedSteps)
    {
        var scene = new Scene();
        scene.Clock.TimeScale = scale;
        scene.Clock.FixedDeltaTime = 0.02f * scale;
        var o = Build.Box(scene, "faller", new Vector3(0f, 100f, 0f));
        int worldSteps = 0;
        o.AddComponent<StepCounter>(c => c.OnStep = () => worldSteps++);
        scene.Advance(0.1f); // settle the accumulator
        int before = scene.Clock.PhysicsStepCount;
        float yBefore = o.Transform.Position.Y;
        worldSteps = 0;

        scene.Advance(1f);

        Assert.InRange(scene.Clock.PhysicsStepCount - before, expectedSteps - 1, expectedSteps + 1);
        Assert.Equal(scene.Clock.PhysicsStepCount - before, worldSteps);
        // The fall covers the same game time whatever the scale: 1 s of real time is `scale` s of game time.
        float t0 = 0.1f * scale, t1 = 1.1f * scale;
        float expectedDrop = 0.5f * 9.81f * (t1 * t1 - t0 * t0);
        Assert.Equal(expectedDrop, yBefore - o.Transform.Position.Y, expectedDrop * 0.05f + 0.01f);
    }

    private sealed class StepCounter : Component
    {
        public Action? OnStep;
        protected internal override void FixedUpdate() => OnStep?.Invoke();
    }
}
