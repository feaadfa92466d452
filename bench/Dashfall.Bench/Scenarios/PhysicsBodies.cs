/*
 * Runs one pile of 200 boxes in two ways, through the engine's colliders and rigidbodies and
 * directly on the physics library, so that the difference shows what the adapter costs. Start
 * positions, kick schedule, kick strength and step length come from one shared class, and a change
 * there reaches both. Each scenario counts its frames from Setup, applies the kicks due and then
 * advances one step. The floor's top lies at height 0 in both.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dashfall.Bench.Scenarios;

/// <summary>The pile both body scenarios build: where each box starts and which ones get kicked when.</summary>
internal static class BodyPile
{
    public const int Count = 200;
    public const float Step = 0.02f;
    /// <summary>
    /// Counted in frames, so 0.6 simulated seconds at the 0.02 step. At frame 60 the group is 60 /
    /// 30 % 10 = 2, which throws the 20 boxes whose index ends in 2; the cycle repeats after 300
    /// frames.
    /// </summary>
    public const int KickEvery = 30;

    public static Vector3 Start(int i)
    {
        // 10 × 10 columns, two layers, nudged so the stacks topple into each other.
        int col = i % 10, row = (i / 10) % 10, layer = i / 100;
        // Gives a repeatable offset from 0 to 0.24 without a random generator. Box 137 has column
        // 7, row 3, layer 1 and nudge 0.02, so it starts at about (3.07, 3.65, -1.57).
        float nudge = ((i * 7919) % 13) * 0.02f;
        return new Vector3(col * 1.15f - 5f + nudge, 1f + layer * 1.6f + row * 0.35f, row * 1.15f - 5f - nudge);
    }

    /// <summary>Every half second a tenth of the pile is thrown up again, so it keeps colliding instead of sleeping.</summary>
    public static bool Kicked(int frame, int body) => frame % KickEvery == 0 && body % 10 == (frame / KickEvery) % 10;

    /// <summary>
    /// A change of velocity, not a force: from rest, 6 upward against a gravity of 9.81 lifts a
    /// free box about 1.8 units.
    /// </summary>
    public static readonly Vector3 Kick = new(0.5f, 6f, -0.3f);
}

public sealed class PhysicsBodiesScenario : IBenchScenario
{
    public string Name => "physics-200-bodies";
    public string Description => "200 dynamic boxes piling and colliding on a static floor, stepped through the adapter by the frame loop";

    private Scene _scene = null!;
    private readonly List<Rigidbody> _bodies = new();
    private int _frame;

    public void Setup()
    {
        PhysicsWorld.WarmUp();
        _scene = new Scene();
        var floor = _scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));
        for (int i = 0; i < BodyPile.Count; i++)
        {
            var o = _scene.CreateObject($"box{i}");
            o.Transform.Position = BodyPile.Start(i);
            o.AddComponent<BoxCollider>();
            _bodies.Add(o.AddComponent<Rigidbody>(r => r.Drag = 0.1f));
        }
        _frame = 0;
    }

    public void RunFrame(FrameStats stats)
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (BodyPile.Kicked(_frame, i)) _bodies[i].AddForce(BodyPile.Kick, ForceMode.VelocityChange);
        _frame++;
        double before = _scene.Physics.TotalStepMilliseconds;
        // One frame of exactly one physics step.
        FrameLoop.RunFrame(_scene, BodyPile.Step);
        stats.PhysicsMs = _scene.Physics.TotalStepMilliseconds - before;
    }

    public void Teardown() => _scene.Clear();
}

public sealed class PhysicsBodiesRawScenario : IBenchScenario
{
    public string Name => "physics-200-bodies-raw";
    public string Description => "the same pile stepped by the physics library directly, no adapter (the baseline for the adapter's cost)";

    private World _world = null!;
    private readonly List<RigidBody> _bodies = new();
    private int _frame;

    public void Setup()
    {
        _world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2, Gravity = new JVector(0f, -9.81f, 0f) };
        var floor = _world.CreateRigidBody();
        floor.AddShape(new BoxShape(new JVector(60f, 1f, 60f)));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        // Turns the drag of 0.1 that the other scenario sets into a per-step fraction: 0.1 × 0.02
        // = 0.002, and 0.002 / 1.002 is about 0.001996. Taking that fraction away equals dividing
        // the velocity by 1.002.
        float lin = 0.1f * BodyPile.Step;
        for (int i = 0; i < BodyPile.Count; i++)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var p = BodyPile.Start(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.SetMassInertia(1f);
            b.Damping = (lin / (1f + lin), 0.001f);
            _bodies.Add(b);
        }
        _frame = 0;
    }

    public void RunFrame(FrameStats stats)
    {
        var kick = new JVector(BodyPile.Kick.X, BodyPile.Kick.Y, BodyPile.Kick.Z);
        for (int i = 0; i < _bodies.Count; i++)
            if (BodyPile.Kicked(_frame, i)) _bodies[i].Velocity += kick;
        _frame++;
        // The clock starts after the kicks, so the physics figure holds the library's step alone.
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // False keeps the step on the calling thread, the one whose allocations the harness
        // counts.
        _world.Step(BodyPile.Step, false);
        stats.PhysicsMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    public void Teardown() => _world.Dispose();
}
