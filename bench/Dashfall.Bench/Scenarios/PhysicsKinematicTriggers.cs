/*
 * Loads the physics with 300 kinematic walkers whose 1500 trigger spheres keep meeting other
 * walkers' capsules. Setup defines the layers, switches off detector-to-detector contacts, and
 * builds floor, walkers and optional boxes from one seeded generator. From then on a frame only
 * runs the loop: the walkers move themselves in FixedUpdate and count the contacts reported to
 * them. The derived scenario changes nothing but its name, description and box count.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// A crowd like the game's: 300 kinematic capsules walking circles through each other by transform, each with
/// five sphere detectors of growing radius on child objects. Detectors ignore each other by layer (as the
/// game's do) and report the capsules they meet. The variant with boxes adds 60 loose dynamic boxes the crowd
/// shoves about; those bring the physics library's own per-step allocations with them.
/// </summary>
public class PhysicsKinematicTriggersScenario : IBenchScenario
{
    public virtual string Name => "physics-300-kinematic-triggers";
    public virtual string Description => "300 kinematic capsules with 5 sphere triggers each, moved by transform through the frame loop";
    protected virtual int BoxCount => 0;
    public int WarmupFrames => 300;

    private Scene _scene = null!;

    private sealed class Walker : Component
    {
        public Vector3 Center;
        /// <summary>
        /// Speed is in radians per second and its sign sets the way round: at 1.2 a circle takes
        /// about 5.2 seconds, at 0.4 about 15.7.
        /// </summary>
        public float Radius, Speed, Phase;
        public int Enters;

        protected internal override void FixedUpdate()
        {
            Phase += Speed * Time.DeltaTime;
            var p = Center + new Vector3(MathF.Cos(Phase), 0f, MathF.Sin(Phase)) * Radius;
            Transform.Position = p;
            // Faces along the circle's tangent for growing phase: at phase 0 the walker stands on
            // the +X side of its center and looks toward +Z. The detectors are children, so they
            // turn with it.
            Transform.Rotation = MathEx.LookRotation(new Vector3(-MathF.Sin(Phase), 0f, MathF.Cos(Phase)));
        }

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Enters--;
        protected internal override void OnCollisionEnter(Collision collision) => Enters++;
    }

    public void Setup()
    {
        PhysicsWorld.WarmUp();
        _scene = new Scene();
        int enemy = _scene.Layers.Define("Enemy");
        int detector = _scene.Layers.Define("Detector");
        // Without this, overlapping detectors of neighbouring walkers would also pair up and swamp
        // the detector-to-capsule contacts being measured.
        _scene.Physics.IgnoreLayerCollision(detector, detector);

        var floor = _scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));

        var rng = new Dashfall.Engine.Randomness.SharedRandom();
        // The fixed seed repeats the same crowd on each run. Positions, radii, speeds and phases
        // come from one sequence, so adding or reordering a draw changes the layout that follows.
        rng.InitState(7);
        float[] radii = { 0.8f, 1.2f, 1.8f, 2.5f, 3.5f };
        for (int i = 0; i < 300; i++)
        {
            // Disposed at the end of each pass, when the walker already has its collider, body and
            // five detectors.
            using var hold = _scene.HoldWakeUps();
            var o = _scene.CreateObject($"walker{i}");
            o.Layer = enemy;
            var center = new Vector3(rng.Range(-18f, 18f), 1f, rng.Range(-18f, 18f));
            o.Transform.Position = center;
            o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.45f; c.Height = 2f; });
            o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            o.AddComponent<Walker>(w =>
            {
                w.Center = center;
                w.Radius = rng.Range(1f, 6f);
                w.Speed = rng.Range(0.4f, 1.2f) * (i % 2 == 0 ? 1f : -1f);
                w.Phase = rng.Range(0f, 6.28f);
            });
            for (int d = 0; d < radii.Length; d++)
            {
                // Only the largest detector, radius 3.5, sits one unit ahead of the walker; the
                // others are centered on it.
                var sense = o.CreateChild($"detector{d}", new Vector3(0f, 0f, d == 4 ? 1f : 0f));
                sense.Layer = detector;
                float r = radii[d];
                sense.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = r; });
            }
        }
        // The boxes are drawn after the crowd, so both scenarios get the same walkers.
        for (int i = 0; i < BoxCount; i++)
        {
            var box = _scene.CreateObject($"box{i}");
            box.Transform.Position = new Vector3(rng.Range(-18f, 18f), 0.5f, rng.Range(-18f, 18f));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>(r => r.Mass = 2f);
        }
    }

    public void RunFrame(FrameStats stats)
    {
        double before = _scene.Physics.TotalStepMilliseconds;
        FrameLoop.RunFrame(_scene, 0.02f);
        stats.PhysicsMs = _scene.Physics.TotalStepMilliseconds - before;
    }

    public void Teardown() => _scene.Clear();
}

public sealed class PhysicsKinematicTriggersWithBoxesScenario : PhysicsKinematicTriggersScenario
{
    public override string Name => "physics-300-kinematic-triggers-boxes";
    public override string Description => "the same crowd among 60 dynamic boxes it shoves about";
    protected override int BoxCount => 60;
}
