/*
 * Checks when triggers report enter, stay and exit, and to which objects. Each test builds a small
 * scene, attaches Build.Log to the objects of interest and advances time so that physics steps
 * run. The callbacks write lines made of a step count, the receiver, the event and the other
 * object into one shared list, which Count then searches. As the list is not cleared within a
 * test, counts cover everything since its start.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Matches the tail of a line, so the leading step count does not matter. The space before the
    /// name stops it from matching the end of a longer name: "12 zone trigger-enter shot" counts
    /// for "zone" but not for "one".
    /// </summary>
    private static int Count(List<string> log, string who, string what, string other) =>
        log.Count(l => l.EndsWith($" {who} {what} {other}", StringComparison.Ordinal));

    /// <summary>
    /// The sphere reaches 3 units from the sensor, and player, crate and zone all stand 1.5 away,
    /// so distance cannot explain a missing report. Only the tag can.
    /// </summary>
    [Fact]
    public void A_trigger_that_meets_one_tag_pairs_with_that_tag_only_on_either_side()
    {
        var scene = new Scene();
        var log = new List<string>();
        var sensor = Build.KinematicCapsule(scene, "sensor", new Vector3(0f, 1f, 0f));
        var sphere = Build.Object(scene, "sphere", Vector3.Zero, sensor);
        sphere.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3f; c.OnlyMeetsTag = "Player"; });
        Build.Log(sphere, log);
        var player = Build.KinematicCapsule(scene, "player", new Vector3(1.5f, 1f, 0f));
        player.Tag = "Player";
        var crate = Build.KinematicCapsule(scene, "crate", new Vector3(-1.5f, 1f, 0f));
        var zone = Build.StaticTrigger(scene, "zone", new Vector3(0f, 1f, 1.5f), Vector3.One);
        Build.Log(player, log);
        Build.Log(crate, log);
        Build.Log(zone, log);

        scene.Advance(0.2f);

        Assert.Equal(1, Count(log, "sphere", "trigger-enter", "player"));
        Assert.Equal(1, Count(log, "player", "trigger-enter", "sphere"));
        // The untagged capsule and the other trigger neither hear of the sphere nor are heard by it.
        Assert.DoesNotContain(log, l => l.Contains("sphere") && (l.Contains("crate") || l.Contains("zone")));

        // The crate has been inside the sphere all along. Gaining the tag must be enough to start
        // the pair, without any movement.
        crate.Tag = "Player";
        scene.Advance(0.1f);
        Assert.Equal(1, Count(log, "sphere", "trigger-enter", "crate"));
    }

    [Fact]
    public void A_kinematic_body_walking_through_a_static_trigger_enters_stays_and_leaves_on_both_sides()
    {
        var scene = new Scene();
        var log = new List<string>();
        var zone = Build.StaticTrigger(scene, "zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var walker = Build.KinematicCapsule(scene, "walker", new Vector3(-4f, 1f, 0f), new Vector3(4f, 0f, 0f));
        Build.Log(zone, log);
        var walkerLog = Build.Log(walker, log);
        // NaN fails the range checks below, so a callback that never came cannot pass for a
        // position.
        float enteredAt = float.NaN, leftAt = float.NaN;
        // The position is read inside the callback, at the step that reports the event, because
        // after the two seconds the walker is already at x = 4.
        walkerLog.OnContact = (_, what, _) =>
        {
            if (what == "trigger-enter") enteredAt = walker.Transform.Position.X;
            if (what == "trigger-exit") leftAt = walker.Transform.Position.X;
        };

        scene.Advance(2f);

        foreach (var (who, other) in new[] { ("zone", "walker"), ("walker", "zone") })
        {
            Assert.Equal(1, Count(log, who, "trigger-enter", other));
            Assert.Equal(1, Count(log, who, "trigger-exit", other));
            Assert.InRange(Count(log, who, "trigger-stay", other), 30, 40); // ~0.75 s inside at 50 steps/s
        }
        // The capsule (radius 0.5) touches the 2-wide box from x = -1.5 until x = 1.5; one step is 0.08 units.
        Assert.InRange(enteredAt, -1.5f, -1.4f);
        // The upper bounds leave room for one step of 0.08 past the exact touching point, since
        // contact is only noticed at a step.
        Assert.InRange(leftAt, 1.5f, 1.6f);
        // The spaces on both sides pick the lines where zone is the receiver. In the walker's own
        // lines zone is the last word and has no space after it.
        var zoneLines = log.Where(l => l.Contains(" zone ")).ToList();
        Assert.Contains("trigger-enter", zoneLines.First());
        Assert.Contains("trigger-exit", zoneLines.Last());
    }

    /// <summary>
    /// In 0.5 s the player moves from x = 4 to x = 2. Its capsule of radius 0.5 touches the sense
    /// sphere at x = 2.5 but would meet the enemy's own capsule only at x = 1, so the enemy's
    /// report can come only from the child trigger. The player hears the child's name, not the
    /// body's.
    /// </summary>
    [Fact]
    public void A_trigger_on_a_child_of_a_body_reports_to_the_child_and_to_the_body_object()
    {
        var scene = new Scene();
        var log = new List<string>();
        var enemy = Build.KinematicCapsule(scene, "enemy", new Vector3(0f, 1f, 0f));
        var sense = Build.Object(scene, "sense", Vector3.Zero, enemy);
        sense.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 2f; });
        var player = Build.KinematicCapsule(scene, "player", new Vector3(4f, 1f, 0f), new Vector3(-4f, 0f, 0f));
        Build.Log(enemy, log);
        Build.Log(sense, log);
        Build.Log(player, log);

        scene.Advance(0.5f);

        Assert.Equal(1, Count(log, "sense", "trigger-enter", "player"));
        Assert.Equal(1, Count(log, "enemy", "trigger-enter", "player"));
        Assert.Equal(1, Count(log, "player", "trigger-enter", "sense"));
        // The body's own capsule never reports against the trigger riding on the same body.
        Assert.DoesNotContain(log, l => l.Contains("enemy trigger-enter enemy") || l.Contains("sense trigger-enter enemy"));
    }

    public enum Toggle { Collider, Object }

    /// <summary>
    /// Switching off the collider and switching off the whole object must act alike; Set picks the
    /// way, so both cases run the same checks.
    /// </summary>
    [Theory]
    [InlineData(Toggle.Collider)]
    [InlineData(Toggle.Object)]
    public void Switching_a_trigger_off_sends_no_exit_and_switching_it_on_reports_what_is_inside_again(Toggle how)
    {
        var scene = new Scene();
        var log = new List<string>();
        var zone = Build.StaticTrigger(scene, "zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        Build.KinematicCapsule(scene, "walker", new Vector3(0f, 1f, 0f));
        Build.Log(zone, log);
        var collider = zone.GetComponent<BoxCollider>()!;
        void Set(bool on) { if (how == Toggle.Collider) collider.Enabled = on; else zone.SetActive(on); }

        scene.Advance(0.1f);
        Assert.Equal(1, Count(log, "zone", "trigger-enter", "walker"));

        Set(false);
        // Taken after the switch, so a line logged by the switch itself would slip past this
        // comparison. The exit count below covers the whole log and would still catch an exit.
        int before = log.Count;
        scene.Advance(0.2f);
        Assert.Equal(before, log.Count);                       // no exit, no stays while off
        Assert.Equal(0, Count(log, "zone", "trigger-exit", "walker"));

        Set(true);
        scene.Advance(0.03f);                                  // the next step reports it
        // The total is 2 because the first enter is still in the log. The walker never moved, so
        // the second comes from the switch alone.
        Assert.Equal(2, Count(log, "zone", "trigger-enter", "walker"));
        Assert.Equal(0, Count(log, "zone", "trigger-exit", "walker"));
    }

    /// <summary>
    /// The object is made inactive before its collider is added, so the trigger is never live until
    /// SetActive(true). The player stands 2 units from the detector's centre, well within its
    /// radius of 3, and would have been reported at once otherwise.
    /// </summary>
    [Fact]
    public void A_detector_made_inactive_and_started_later_reports_what_is_already_inside_on_the_next_step()
    {
        var scene = new Scene();
        var log = new List<string>();
        Build.KinematicCapsule(scene, "player", new Vector3(1f, 1f, 0f));
        var enemy = Build.KinematicCapsule(scene, "enemy", new Vector3(-1f, 1f, 0f));
        var detector = Build.Object(scene, "detector", Vector3.Zero, enemy);
        detector.SetActive(false);
        detector.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 3f; });
        Build.Log(detector, log);

        scene.Advance(0.2f);
        Assert.Empty(log);

        detector.SetActive(true);
        // Read after the switch but before any step runs, so it is the count the first reporting
        // step will log.
        int stepsBefore = scene.Clock.PhysicsStepCount;
        scene.AdvanceFrames(2);
        Assert.Equal(1, Count(log, "detector", "trigger-enter", "player"));
        // The clock counts a step once its callbacks are done, so the first step after the switch logs the old count.
        Assert.StartsWith($"{stepsBefore} ", log.Single(l => l.Contains("trigger-enter player")));
    }

    public enum Other { StaticSolid, StaticTrigger, KinematicSolid, KinematicTrigger, DynamicSolid }

    /// <summary>
    /// Every kind is placed at the zone's centre, so the overlap is certain and only the kind of
    /// collider decides whether a report comes.
    /// </summary>
    [Theory]
    [InlineData(Other.StaticSolid, false)]      // two volumes without a body never report
    [InlineData(Other.StaticTrigger, false)]
    [InlineData(Other.KinematicSolid, true)]
    [InlineData(Other.KinematicTrigger, true)]  // trigger against trigger
    [InlineData(Other.DynamicSolid, true)]
    public void A_static_trigger_reports_any_collider_that_has_a_body(Other kind, bool reports)
    {
        var scene = new Scene();
        var log = new List<string>();
        var zone = Build.StaticTrigger(scene, "zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        Build.Log(zone, log);
        var pos = new Vector3(0f, 1f, 0f);
        switch (kind)
        {
            case Other.StaticSolid: Build.Object(scene, "other", pos).AddComponent<SphereCollider>(); break;
            case Other.StaticTrigger: Build.StaticTrigger(scene, "other", pos, Vector3.One); break;
            case Other.KinematicSolid: Build.Box(scene, "other", pos, kinematic: true); break;
            case Other.KinematicTrigger: Build.Box(scene, "other", pos, kinematic: true, trigger: true); break;
            case Other.DynamicSolid:
                var o = Build.Box(scene, "other", pos);
                // Without gravity the box stays at the centre, like the other kinds, while still
                // being a dynamic body.
                o.GetComponent<Rigidbody>()!.UseGravity = false;
                break;
        }

        scene.Advance(0.1f);

        Assert.Equal(reports ? 1 : 0, Count(log, "zone", "trigger-enter", "other"));
    }

    /// <summary>
    /// The crate is let go just above the floor and settles within the zone. Four seconds give it
    /// time to fall asleep, which is asserted first, since the stay counts would prove nothing
    /// about sleep otherwise.
    /// </summary>
    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_keeps_staying_and_never_exits()
    {
        var scene = new Scene();
        var log = new List<string>();
        Build.Floor(scene);
        var zone = Build.StaticTrigger(scene, "zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var crate = Build.Box(scene, "crate", new Vector3(0f, 0.6f, 0f));
        Build.Log(zone, log);

        scene.Advance(4f);

        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());
        Assert.Equal(1, Count(log, "zone", "trigger-enter", "crate"));
        Assert.Equal(0, Count(log, "zone", "trigger-exit", "crate"));
        int stays = Count(log, "zone", "trigger-stay", "crate");
        scene.Advance(0.2f);
        // At 50 steps a second, 0.2 s adds exactly 10 stays, one per step, although the body
        // sleeps.
        Assert.Equal(stays + 10, Count(log, "zone", "trigger-stay", "crate"));
    }
}
