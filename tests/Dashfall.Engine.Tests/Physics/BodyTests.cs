/*
 * Runs small scenes through the physics world and checks how bodies and transforms drive each
 * other: contacts and their velocities, poses written back, teleports, mass and inertia,
 * constraints and drag. Most tests build objects, let the scene advance by seconds or frames, then
 * compare positions, velocities and a shared contact log with hand-worked numbers. Some read
 * velocity straight after an impulse, or step the world directly, where a whole frame would blur
 * the result. Since objects join the world as the scene runs, several tests advance a few frames
 * before they measure.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Log lines start with a step number and end in who, what and other, as in "17 crate
    /// collision-enter floor". The space before the name keeps a longer name with the same ending
    /// from matching.
    /// </summary>
    private static int Count(List<string> log, string who, string what, string other) =>
        log.Count(l => l.EndsWith($" {who} {what} {other}", StringComparison.Ordinal));

    [Fact]
    public void Two_kinematic_bodies_moved_by_their_transforms_report_the_bump_with_their_relative_velocity()
    {
        var scene = new Scene();
        var log = new List<string>();
        var a = Build.KinematicCapsule(scene, "a", new Vector3(-3f, 1f, 0f), new Vector3(2f, 0f, 0f));
        var b = Build.KinematicCapsule(scene, "b", new Vector3(3f, 1f, 0f), new Vector3(-1f, 0f, 0f));
        var logA = Build.Log(a, log);
        var logB = Build.Log(b, log);
        // NaN fails the range check below, so a callback that never comes cannot pass unnoticed.
        float aAtEnter = float.NaN, bAtEnter = float.NaN;
        logA.OnContact = (_, what, _) =>
        {
            if (what != "collision-enter") return;
            // Positions are taken inside the callback because the capsules keep moving through
            // each other; after the two seconds both stand near x = 1.
            aAtEnter = a.Transform.Position.X;
            bAtEnter = b.Transform.Position.X;
        };

        scene.Advance(2f); // they meet after (6 - 1) / 3 s

        Assert.Equal(1, Count(log, "a", "collision-enter", "b"));
        Assert.Equal(1, Count(log, "b", "collision-enter", "a"));
        Assert.InRange(bAtEnter - aAtEnter, 0.94f, 1f); // closing 0.06 per step, radii 0.5 each
        // The relative velocity is the other body's minus one's own: -1 - 2 = -3 for the first
        // capsule and 2 - (-1) = 3 for the second.
        AssertNear(new Vector3(-3f, 0f, 0f), logA.LastRelativeVelocity, 1e-3f);
        AssertNear(new Vector3(3f, 0f, 0f), logB.LastRelativeVelocity, 1e-3f);
        var contact = logA.LastContact!.Value;
        Assert.InRange(contact.Point.X, aAtEnter + 0.45f, bAtEnter - 0.45f); // inside the overlap of the two surfaces
        Assert.True(contact.Normal.X < -0.9f, $"a's normal points from b towards a, got {contact.Normal}");
        Assert.Same(b.GetComponent<CapsuleCollider>(), contact.OtherCollider);

        // The centres are 1 apart again after 7/3 s, so the exit falls within this extra second.
        scene.Advance(1f); // kinematic bodies pass through each other and part again
        Assert.Equal(1, Count(log, "a", "collision-exit", "b"));
        Assert.Equal(1, Count(log, "b", "collision-exit", "a"));
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_box_and_both_hear_the_collision()
    {
        var scene = new Scene();
        var log = new List<string>();
        Build.Floor(scene);
        var pusher = Build.Box(scene, "pusher", new Vector3(-2f, 0.5f, 0f), kinematic: true);
        pusher.AddComponent<Mover>(m => m.Velocity = new Vector3(3f, 0f, 0f));
        var crate = Build.Box(scene, "crate", new Vector3(0f, 0.5f, 0f));
        Build.Log(pusher, log);
        var crateLog = Build.Log(crate, log);

        scene.Advance(1.5f); // the pusher ends at x = 2.5, having driven the crate ahead of it

        Assert.True(crate.Transform.Position.X > 3f, $"crate at {crate.Transform.Position}");
        Assert.Equal(1, Count(log, "crate", "collision-enter", "pusher"));
        Assert.Equal(1, Count(log, "pusher", "collision-enter", "crate"));
        // The crate is still at rest when first touched, so what it hears is the pusher's own 3
        // m/s. The tolerance leaves room for solver effects.
        AssertNear(new Vector3(3f, 0f, 0f), crateLog.LastRelativeVelocity, 0.05f);
    }

    [Fact]
    public void A_dynamic_body_falls_onto_the_floor_writes_its_pose_back_and_follows_a_transform_set_by_game_code()
    {
        var scene = new Scene();
        var log = new List<string>();
        var floor = Build.Floor(scene);
        var crate = Build.Box(scene, "crate", new Vector3(0f, 3f, 0f));
        var crateLog = Build.Log(crate, log);
        Build.Log(floor, log);

        // A fall of 2.5 m takes about 0.71 s, which leaves more than a second for the crate to
        // come to rest with its centre half a unit above the floor.
        scene.Advance(2f);

        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, Count(log, "crate", "collision-enter", "floor"));
        Assert.Equal(1, Count(log, "floor", "collision-enter", "crate"));
        // Fell 2.5 m: about 7 m/s at impact; the floor rises towards the crate.
        Assert.InRange(crateLog.LastRelativeVelocity.Y, 6f, 7.5f);
        Assert.InRange(crateLog.LastContact!.Value.Point.Y, -0.05f, 0.05f);
        Assert.True(crateLog.LastContact!.Value.Normal.Y > 0.9f);

        // The transform of a simulated body is written from outside here. The new pose must win
        // over the simulated one, and leaving the floor this way must still end the contact with
        // one exit.
        crate.Transform.Position = new Vector3(5f, 3f, 0f);
        scene.AdvanceFrames(3);
        var p = crate.Transform.Position;
        Assert.Equal(5f, p.X, 2);
        Assert.InRange(p.Y, 2.8f, 3f); // teleported, then falling again
        Assert.Equal(1, Count(log, "crate", "collision-exit", "floor"));
    }

    [Fact]
    public void A_board_built_where_an_old_one_was_cleared_behaves_as_if_made_in_a_fresh_world()
    {
        var scene = new Scene();
        var old = new List<SceneObject> { Build.Floor(scene) };
        for (int i = 0; i < 4; i++) old.Add(Build.Box(scene, "old" + i, new Vector3(i * 2f, 2f, 0f)));
        old.Add(Build.KinematicCapsule(scene, "walker", new Vector3(0f, 1f, 3f), new Vector3(0f, 0f, 2f)));
        scene.Advance(1f);
        // Six bodies: the floor, four boxes and the walker. The static floor counts too, and the
        // later check against three fewer depends on that.
        int bodiesBefore = scene.Physics.BodyCount;
        foreach (var o in old) o.Destroy();
        // Destroyed objects leave the world as frames run, so the count is read after two of them.
        scene.AdvanceFrames(2);
        Assert.Equal(0, scene.Physics.BodyCount);

        // The old bodies moved and were dynamic, kinematic and static; the new ones take their places.
        var log = new List<string>();
        var floor = Build.Floor(scene, 0f);
        var crate = Build.Box(scene, "crate", new Vector3(10f, 3f, 10f));
        var pusher = Build.KinematicCapsule(scene, "pusher", new Vector3(-6f, 1f, 0f));
        Build.Log(crate, log);
        Build.Log(floor, log);
        scene.AdvanceFrames(1);
        Assert.Equal(bodiesBefore - 3, scene.Physics.BodyCount); // floor, crate, pusher
        scene.Advance(0.3f);
        // From rest, 0.3 s of falling covers about 0.44 m, so the crate should be near 2.56. Speed
        // left over from an earlier body would carry it out of this range.
        Assert.InRange(crate.Transform.Position.Y, 2.4f, 2.7f); // fell from rest, not with an old body's speed
        Assert.Equal(10f, crate.Transform.Position.X, 2);
        scene.Advance(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, Count(log, "crate", "collision-enter", "floor"));
        // Compared exactly: nothing moves the floor or the pusher, so any drift would mean that a
        // pose or velocity was carried over.
        Assert.Equal(new Vector3(0f, -0.5f, 0f), floor.Transform.Position);
        Assert.Equal(new Vector3(-6f, 1f, 0f), pusher.Transform.Position);
    }


    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_body_added_above_colliders_already_in_the_world_carries_them(bool trigger, bool onFartherBody)
    {
        var scene = new Scene();
        var top = Build.Object(scene, "top", new Vector3(0f, 5f, 0f));
        var middle = Build.Object(scene, "middle", Vector3.Zero, top);
        var part = Build.Object(scene, "part", new Vector3(1f, 0f, 0f), middle);
        var volume = part.AddComponent<BoxCollider>(b => { b.IsTrigger = trigger; b.Size = Vector3.One; });
        // With a body on the top object the part already has a carrier, and the body added to the
        // middle must take it over as the nearer one. Without it the part starts with no carrier,
        // and the null is what the checks expect.
        Rigidbody? farther = onFartherBody ? top.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; }) : null;
        scene.AdvanceFrames(2);
        Assert.Same(farther, volume._attached);

        // Nothing below the new body changes, so only the world can see that the part now rides on it.
        var body = middle.AddComponent<Rigidbody>(r => r.UseGravity = true);
        scene.AdvanceFrames(1);
        Assert.Same(body, volume._attached);
        scene.Advance(0.5f);
        // Half a second of gravity takes the part from 5 to about 3.8. It has no body of its own,
        // so it can only come down with the middle object.
        Assert.True(part.Transform.Position.Y < 4f, $"the part stayed at {part.Transform.Position}");

        // Switching the nearer body off must hand the collider back to the farther one, or to none
        // if there was none.
        body.Enabled = false;
        scene.AdvanceFrames(1);
        Assert.Same(farther, volume._attached);
    }
    [Fact]
    public void A_kinematic_body_let_go_moves_with_the_mass_and_inertia_of_what_it_carries_by_then()
    {
        var scene = new Scene();
        // An old body to hand its simulation body on: a spare must not keep its mass.
        var old = Build.Box(scene, "old", new Vector3(0f, 20f, 0f), mass: 9f);
        scene.AdvanceFrames(2);
        old.Destroy();
        var crate = Build.Box(scene, "crate", new Vector3(0f, 5f, 0f), kinematic: true, mass: 2f);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        scene.AdvanceFrames(2);
        // A second box added while it is kinematic: the centre stays, the inertia about y doubles and more.
        Build.Object(scene, "lid", new Vector3(0f, 1f, 0f), crate).AddComponent<BoxCollider>();
        scene.AdvanceFrames(1);

        // Mass and inertia matter from here on: they must come from the 2 kg setting and from both
        // boxes, including the one added while the body was kinematic.
        rb.IsKinematic = false;
        scene.AdvanceFrames(1);
        rb.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Impulse);
        // An impulse acts at once, so no step is needed before reading: 10 / 2 = 5 m/s. With the
        // old body's 9 kg it would be about 1.1.
        AssertNear(new Vector3(5f, 0f, 0f), rb.Velocity, 1e-3f);
        // A torque impulse of 1 about y on two unit boxes of 1 kg each (1/6 kg m² apiece about their own axes).
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        // The lid sits straight above the crate, so its offset adds nothing about y. The inertia
        // is 1/6 + 1/6 = 1/3, and a torque impulse of 1 gives 1 / (1/3) = 3 rad/s.
        AssertNear(new Vector3(0f, 3f, 0f), rb.AngularVelocity, 1e-2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_moved_before_the_scene_settles_jumps_instead_of_sweeping_through(bool settle)
    {
        var scene = new Scene();
        Build.Floor(scene);
        var walker = Build.KinematicCapsule(scene, "walker", new Vector3(0f, 1f, 0f));
        var body = walker.GetComponent<Rigidbody>()!;
        scene.Advance(1f);

        walker.Transform.Position = new Vector3(2f, 1f, 0f); // closer than a teleport: a move the next step travels
        var hits = new List<Collider>();
        if (settle)
        {
            scene.SettleNewObjects();
            // Placed at once: the world finds it there before any step.
            scene.Physics.OverlapSphere(new Vector3(2f, 1f, 0f), 0.1f, ~0, hits);
            Assert.Contains(hits, h => h.SceneObject == walker);
        }
        // The world is stepped directly so that exactly one step of known length lies between the
        // move and the velocity read below.
        scene.Physics.Step(0.02f);

        // Travelling, it crosses the two units at 100 m/s and sweeps whatever stands between; placed, it is at rest.
        Assert.Equal(settle ? 0f : 100f, body.Velocity.X, 1);
        AssertNear(new Vector3(2f, 1f, 0f), walker.Transform.Position, 1e-4f);
        // Either way the world finds it where it now stands, and no longer where it stood.
        hits.Clear();
        scene.Physics.OverlapSphere(new Vector3(2f, 1f, 0f), 0.1f, ~0, hits);
        Assert.Contains(hits, h => h.SceneObject == walker);
        // Emptied between the queries so that the walker found at x = 2 cannot be taken for a hit
        // at the old place.
        hits.Clear();
        scene.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f, ~0, hits);
        Assert.DoesNotContain(hits, h => h.SceneObject == walker);
    }

    [Fact]
    public void Settings_made_before_the_body_exists_are_applied_when_it_is_made()
    {
        var scene = new Scene();
        var o = Build.Object(scene, "ball", new Vector3(0f, 5f, 0f));
        o.AddComponent<SphereCollider>();
        // The callback sets the velocity before the simulation has a body to hold it, so these
        // values must be kept until there is one.
        var rb = o.AddComponent<Rigidbody>(r =>
        {
            r.UseGravity = false;
            r.Velocity = new Vector3(2f, 0f, 0f);
            r.Mass = 4f;
        });
        rb.AddForce(new Vector3(0f, 0f, 8f), ForceMode.Impulse); // 2 m/s on a 4 kg body, still before any step

        scene.Advance(1f);

        // The early impulse must add to the velocity set before it, not replace it: (2, 0, 0) and
        // (0, 0, 2) together move the ball 2 units along x and z in one second, with y unchanged
        // as gravity is off.
        AssertNear(new Vector3(2f, 5f, 2f), o.Transform.Position, 0.05f);
        AssertNear(new Vector3(2f, 0f, 2f), rb.Velocity, 0.01f);
    }

    [Fact]
    public void A_trigger_riding_on_a_dynamic_body_neither_adds_mass_nor_pushes_anything()
    {
        var scene = new Scene();
        var plain = Build.Box(scene, "plain", new Vector3(0f, 5f, 0f), mass: 2f);
        var carrier = Build.Box(scene, "carrier", new Vector3(0f, 5f, 10f), mass: 2f);
        // With radius 3 the aura reaches the bystander 2 units away. The carrier moves only about
        // 0.4 in the test and the boxes start a full unit apart, so a push on the bystander could
        // come only from the trigger.
        Build.Object(scene, "aura", Vector3.Zero, carrier).AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 3f; });
        var bystander = Build.Box(scene, "bystander", new Vector3(2f, 5f, 10f), mass: 2f);
        foreach (var o in new[] { plain, carrier, bystander }) o.GetComponent<Rigidbody>()!.UseGravity = false;

        scene.AdvanceFrames(2);
        plain.GetComponent<Rigidbody>()!.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        carrier.GetComponent<Rigidbody>()!.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        scene.Advance(0.2f);

        AssertNear(new Vector3(2f, 0f, 0f), plain.GetComponent<Rigidbody>()!.Velocity, 1e-3f);
        // The same impulse on the same 2 kg must give the same 4 / 2 = 2 m/s as for the plain box;
        // mass added by the aura would make the carrier slower.
        AssertNear(new Vector3(2f, 0f, 0f), carrier.GetComponent<Rigidbody>()!.Velocity, 1e-3f);
        AssertNear(Vector3.Zero, bystander.GetComponent<Rigidbody>()!.Velocity, 1e-4f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX, true, false)]
    public void Frozen_axes_hold_against_gravity_and_velocity(RigidbodyConstraints constraints, bool falls, bool slides)
    {
        var scene = new Scene();
        var o = Build.Box(scene, "box", new Vector3(0f, 10f, 0f));
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Constraints = constraints;
        rb.Velocity = new Vector3(1f, 0f, 0f);

        scene.Advance(0.5f);

        // Half a second of free fall covers about 1.2 m, past the 9 mark, and 1 m/s slides 0.5. A
        // frozen axis must stay short of its limit while the other one still moves.
        Assert.Equal(falls, o.Transform.Position.Y < 9f);
        Assert.Equal(slides, o.Transform.Position.X > 0.4f);
    }

    [Fact]
    public void Drag_slows_a_body_by_the_same_amount_per_second_whatever_the_step_length()
    {
        // Both runs cover one second of game time. At scale 0.2 that takes 5 real seconds in steps
        // of 0.004 instead of 0.02, so drag is applied in five times as many, smaller portions.
        float SpeedAfterOneGameSecond(float scale)
        {
            var scene = new Scene();
            scene.Clock.TimeScale = scale;
            scene.Clock.FixedDeltaTime = 0.02f * scale;
            var o = Build.Box(scene, "box", Vector3.Zero);
            var rb = o.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Drag = 1f;
            rb.Velocity = new Vector3(10f, 0f, 0f);
            scene.Advance(1f / scale);
            return rb.Velocity.X;
        }

        float normal = SpeedAfterOneGameSecond(1f), slow = SpeedAfterOneGameSecond(0.2f);
        Assert.InRange(normal, 3.2f, 4.0f); // ~10 · e^-1
        Assert.Equal(normal, slow, 0.15f);
    }

    /// <summary>
    /// Measures the distance between the whole vectors, not axis by axis, and the tolerance itself
    /// still passes. A NaN component fails, since the comparison is then false. The explosion tests
    /// use it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
