/*
 * Checks that the physics world survives being changed from inside its own contact callbacks, and
 * that it is deterministic. Handlers destroy objects, disable and add colliders or make a body
 * kinematic while contacts are being reported; the tests then look at the log, the world's counts
 * and the final poses. Log lines start with the step number, which lets one test place a contact
 * in an exact step. The last test plays a crowded arena twice and compares the two runs.
 */
using System.Globalization;
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Physics;

public class CallbackSafetyTests
{
    [Fact]
    public void Destroying_from_a_contact_callback_ends_that_collider_cleanly_and_silences_its_other_contacts()
    {
        var scene = new Scene();
        var log = new List<string>();
        var coin = Build.StaticTrigger(scene, "coin", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f));
        coin.Layer = scene.Layers.Define("Coin");
        var coinLog = Build.Log(coin, log);
        // Both capsules overlap the coin from the start, so the first enter destroys it while the
        // second contact is still waiting to be reported.
        coinLog.OnContact = (c, what, _) => { if (what == "trigger-enter") c.SceneObject.Destroy(); };
        Build.KinematicCapsule(scene, "p1", new Vector3(0.4f, 1f, 0f));
        Build.KinematicCapsule(scene, "p2", new Vector3(-0.4f, 1f, 0f));
        var floor = Build.Floor(scene, -3f);
        var shot = Build.Box(scene, "shot", new Vector3(5f, -1f, 0f));
        Build.Log(shot, log);
        // Here the handler destroys the other party, not its own object, so the shot goes away
        // while its contact with the floor is being handled.
        Build.Log(floor, log).OnContact = (_, what, other) => { if (what == "collision-enter") other.SceneObject.Destroy(); };
        int collidersBefore = scene.Physics.ColliderCount, bodiesBefore = scene.Physics.BodyCount;

        scene.Advance(1.5f);

        Assert.Single(log, l => l.Contains("coin trigger-enter"));   // the second player's touch came after the destroy
        Assert.DoesNotContain(log, l => l.Contains("trigger-exit") || l.Contains("trigger-stay"));
        Assert.Equal(1, log.Count(l => l.EndsWith("floor collision-enter shot", StringComparison.Ordinal)));
        // A contact that ends because one side was destroyed is not reported as an exit, not even
        // to the floor, which lives on.
        Assert.DoesNotContain(log, l => l.Contains("collision-exit"));
        Assert.False(coin.IsAlive);
        Assert.False(shot.IsAlive);
        Assert.Equal(collidersBefore - 2, scene.Physics.ColliderCount);
        Assert.Equal(bodiesBefore - 1, scene.Physics.BodyCount); // the coin was a trigger, which has no body
        // The ray goes straight down through the coin's old place. The mask limits it to the
        // coin's layer, as the capsules still stand there, and triggers must be included or the
        // miss would prove nothing.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, scene.Layers.GetMask("Coin"), out _, includeTriggers: true),
            "the coin's volume is gone from queries");
    }

    [Fact]
    public void World_changes_made_inside_a_callback_take_effect_after_the_dispatch()
    {
        var scene = new Scene();
        var log = new List<string>();
        var zone = Build.StaticTrigger(scene, "zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var walker = Build.KinematicCapsule(scene, "walker", new Vector3(0f, 1f, 0f));
        Build.Log(walker, log);
        var other = Build.StaticTrigger(scene, "other", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f));
        Build.Log(zone, log).OnContact = (c, what, _) =>
        {
            if (what != "trigger-enter") return;
            other.GetComponent<BoxCollider>()!.Enabled = false;           // queued: its enter in this step is dropped
            var spawned = c.Scene.CreateObject("spawned");
            spawned.Transform.Position = new Vector3(0f, 1f, 0f);
            spawned.AddComponent<SphereCollider>(s => s.IsTrigger = true); // queued: reports from the next step
        };

        scene.AdvanceFrames(2);
        // The first word of a log line is the step number, and Single also fails if the walker
        // entered the zone twice.
        int firstStep = int.Parse(log.Single(l => l.EndsWith("walker trigger-enter zone", StringComparison.Ordinal)).Split(' ')[0], CultureInfo.InvariantCulture);
        scene.AdvanceFrames(3);

        Assert.DoesNotContain(log, l => l.EndsWith("walker trigger-enter other", StringComparison.Ordinal));
        var spawnedEnter = log.Single(l => l.EndsWith("walker trigger-enter spawned", StringComparison.Ordinal));
        // The sphere appears right on the walker, so it must be reported exactly one step later,
        // neither within the running dispatch nor after a longer delay.
        Assert.Equal(firstStep + 1, int.Parse(spawnedEnter.Split(' ')[0], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_body_made_kinematic_in_its_collision_callback_stops_where_it_hit()
    {
        var scene = new Scene();
        var wall = Build.Object(scene, "wall", new Vector3(0f, 5f, 3f));
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 1f));
        var shot = Build.Object(scene, "shot", new Vector3(0f, 5f, 0f));
        shot.AddComponent<SphereCollider>(s => s.Radius = 0.25f);
        var rb = shot.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = new Vector3(0f, 0f, 10f); });
        Build.Log(shot, new List<string>()).OnContact = (_, what, _) => { if (what == "collision-enter") rb.IsKinematic = true; };

        scene.Advance(1f);

        Assert.True(rb.IsKinematic);
        // The wall's near face is at z = 2.5 and the ball's radius is 0.25, so they touch with the
        // centre at 2.25. At 10 m/s one step covers 0.2, hence the margin on both sides.
        Assert.InRange(shot.Transform.Position.Z, 2f, 2.6f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Two_identical_runs_report_the_same_contacts_in_the_same_order_and_end_in_the_same_poses()
    {
        var (logA, posesA) = RunArena();
        var (logB, posesB) = RunArena();

        // Two empty logs would also be equal, so the run must first prove that enough happened.
        Assert.True(logA.Count > 50, $"the arena should be busy, got {logA.Count} callbacks");
        Assert.Contains(logA, l => l.Contains("collision-enter"));
        Assert.Contains(logA, l => l.Contains("trigger-enter"));
        // Compared line by line, so the step numbers and the order within a step must agree as
        // well; the poses get no tolerance either.
        Assert.Equal(logA, logB);
        Assert.Equal(posesA, posesB);
    }

    private static (List<string> log, List<Vector3> poses) RunArena()
    {
        var scene = new Scene();
        var log = new List<string>();
        var objects = new List<SceneObject> { Build.Floor(scene) };
        // Four columns and, through integer division, three rows only 0.6 apart, each crate 0.7
        // higher than the last. Crate 6 starts at (0.5, 5.2, 0). Rows closer than a crate's width
        // make them land on one another.
        for (int i = 0; i < 12; i++)
            objects.Add(Build.Box(scene, $"crate{i}", new Vector3((i % 4) - 1.5f, 1f + i * 0.7f, (i / 4) * 0.6f - 0.6f)));
        for (int i = 0; i < 4; i++)
        {
            // Even walkers start on the left and odd ones on the right, each in its own lane. In 3
            // s they cover 9 units, through the middle and the nearer zone and into the far one.
            var walker = Build.KinematicCapsule(scene, $"walker{i}", new Vector3(i % 2 == 0 ? -6f : 6f, 1f, i - 1.5f),
                new Vector3(i % 2 == 0 ? 3f : -3f, 0f, 0f));
            Build.Object(scene, $"sense{i}", Vector3.Zero, walker).AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 1.5f; });
            objects.Add(walker);
        }
        objects.Add(Build.StaticTrigger(scene, "zoneA", new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 6f)));
        objects.Add(Build.StaticTrigger(scene, "zoneB", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 6f)));
        foreach (var o in objects) Build.Log(o, log);

        scene.Advance(3f);
        return (log, objects.Select(o => o.Transform.Position).ToList());
    }
}
