/*
 * Checks how layers filter contacts and what the spatial queries of a scene's physics world
 * return. The contact tests place objects, advance simulated time, then read positions or the
 * lines that Build.Log adds to a list. Most query tests cast against the row of colliders from
 * RayScene, whose faces lie at known depths along z, so each expected hit can be worked out by
 * hand. Layer indexes come from Layers.Define and turn into query masks by shifting a bit.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Physics;

public class QueryAndLayerTests
{
    /// <summary>
    /// The ghost starts above the origin, so its fall crosses both the floor and the zone, which
    /// share the ground layer. The solid box at x = 3 is the control: it lands on the same floor,
    /// inside the zone's reach of 5 units each way.
    /// </summary>
    [Fact]
    public void The_layer_matrix_keeps_ignored_layers_from_colliding_and_from_triggering()
    {
        var scene = new Scene();
        int ghost = scene.Layers.Define("Ghost");
        int ground = scene.Layers.Define("Ground");
        scene.Physics.IgnoreLayerCollision(ghost, ground);
        var log = new List<string>();

        var floor = Build.Floor(scene);
        floor.Layer = ground;
        var ghostBox = Build.Box(scene, "ghost", new Vector3(0f, 2f, 0f));
        ghostBox.Layer = ghost;
        var solidBox = Build.Box(scene, "solid", new Vector3(3f, 2f, 0f));
        var zone = Build.StaticTrigger(scene, "zone", new Vector3(0f, 0f, 0f), new Vector3(10f, 1f, 10f));
        zone.Layer = ground;
        Build.Log(zone, log);

        scene.Advance(1.5f);

        Assert.True(ghostBox.Transform.Position.Y < -3f, "the ghost falls through the ground");
        Assert.InRange(solidBox.Transform.Position.Y, 0.45f, 0.55f);
        Assert.DoesNotContain(log, l => l.Contains("ghost"));
        Assert.Contains(log, l => l.EndsWith("zone trigger-enter solid", StringComparison.Ordinal));
        // The pair was set as (ghost, ground) and is read back swapped, so the rule has to hold in
        // either order. Layer 0 was in no ignore call.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(ground, ghost));
        Assert.False(scene.Physics.GetIgnoreLayerCollision(ground, 0));
    }

    /// <summary>
    /// Both objects start on one layer, which the ignored pair does not cover, so they meet.
    /// Nothing moves afterwards: the layer change alone has to end the contact, and with an exit.
    /// </summary>
    [Fact]
    public void A_layer_change_at_run_time_ends_the_contacts_it_forbids()
    {
        var scene = new Scene();
        int thrown = scene.Layers.Define("EnemyProjectile");
        int mine = scene.Layers.Define("PlayerProjectile");
        scene.Physics.IgnoreLayerCollision(mine, thrown);
        var log = new List<string>();
        var zone = Build.StaticTrigger(scene, "zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        zone.Layer = thrown;
        var shot = Build.KinematicCapsule(scene, "shot", new Vector3(0f, 1f, 0f));
        shot.Layer = thrown;
        Build.Log(zone, log);

        scene.Advance(0.1f);
        shot.Layer = mine;
        scene.Advance(0.1f);

        // Stay lines are dropped because their number depends on the steps run. The slice cuts
        // each line after its first space, which removes the leading step count.
        Assert.Equal(new[] { "zone trigger-enter shot", "zone trigger-exit shot" },
            log.Where(l => !l.Contains("stay")).Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    /// <summary>
    /// Seen from the origin along +z, the front faces lie at 1.5 (trigger centred at 2), 4.5 (wall,
    /// 1 deep, at 5) and 8 (ball of radius 1 at 9). Only the wall is given a layer, and no object
    /// gets a Rigidbody.
    /// </summary>
    private static (Scene scene, int wallLayer) RayScene()
    {
        var scene = new Scene();
        int wall = scene.Layers.Define("Wall");
        var near = Build.Object(scene, "near-trigger", new Vector3(0f, 0f, 2f));
        near.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        var wallObj = Build.Object(scene, "wall", new Vector3(0f, 0f, 5f));
        wallObj.Layer = wall;
        wallObj.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 1f));
        var far = Build.Object(scene, "far", new Vector3(0f, 0f, 9f));
        far.AddComponent<SphereCollider>(s => s.Radius = 1f);
        return (scene, wall);
    }

    public enum Mask { All, NoWall, OnlyWall }

    [Theory]
    [InlineData(Mask.All, false, "wall", 4.5f)]
    [InlineData(Mask.All, true, "near-trigger", 1.5f)]
    [InlineData(Mask.NoWall, false, "far", 8f)]
    [InlineData(Mask.OnlyWall, true, "wall", 4.5f)]
    public void A_ray_hits_the_nearest_collider_its_mask_and_trigger_choice_allow(Mask mask, bool triggers, string expected, float distance)
    {
        var (scene, wall) = RayScene();
        // A wall index of 3, for example, gives 8 for OnlyWall and all bits except that one for
        // NoWall.
        int layerMask = mask switch { Mask.All => ~0, Mask.NoWall => ~(1 << wall), _ => 1 << wall };

        // The direction has length 2, yet the expected distance stays in world units: 4.5 to the
        // wall, not 2.25.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), 100f, layerMask, out var hit, triggers));

        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(distance, hit.Point.Z, 3);
        BodyTests.AssertNear(new Vector3(0f, 0f, -1f), hit.Normal, 1e-3f);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_ignores_the_collider_it_starts_in()
    {
        var (scene, _) = RayScene();
        // The wall's face at 4.5 lies beyond the length of 4, and the trigger at 1.5 does not
        // count unless the call asks for triggers.
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, ~0, out _));
        // This ray starts at the wall's centre, so the next collider along z is the ball.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 100f, ~0, out var hit));
        Assert.Equal("far", hit.Collider.Name);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_OverlapSphere_finds_what_touches_the_ball()
    {
        var (scene, wall) = RayScene();
        var hits = new List<RaycastHit>();
        scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, ~0, hits, includeTriggers: true);
        Assert.Equal(new[] { "near-trigger", "wall", "far" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 1.5f, 4.5f, 8f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        var found = new List<Collider>();
        scene.Physics.OverlapSphere(new Vector3(0f, 0f, 7f), 1.6f, ~0, found);
        Assert.Equal(new[] { "wall", "far" }, found.Select(c => c.Name)); // wall face at 5.5, ball surface at 8
        // The list still holds the last result here, so expecting "far" alone also requires the
        // query to replace its contents.
        scene.Physics.OverlapSphere(new Vector3(0f, 0f, 7f), 1.6f, ~(1 << wall), found);
        Assert.Equal(new[] { "far" }, found.Select(c => c.Name));
        // This ball spans z from 6.1 to 7.9 and fits in the gap between the wall and the far
        // sphere.
        scene.Physics.OverlapSphere(new Vector3(0f, 0f, 7f), 0.9f, ~0, found);
        Assert.Empty(found);
    }

    [Fact]
    public void The_ground_check_pattern_finds_ground_under_a_point_and_none_past_the_edge()
    {
        var scene = new Scene();
        int ground = scene.Layers.Define("Ground");
        var board = Build.Object(scene, "board", new Vector3(0f, -0.5f, 0f));
        board.Layer = ground;
        board.AddComponent<BoxCollider>(b => b.Size = new Vector3(10f, 1f, 10f));
        int mask = scene.Layers.GetMask("Ground");

        // The ray runs from y = 1 down to y = -1 and crosses the board's top at y = 0. The board
        // ends at x = 5, so 4.9 and 5.1 fall on either side of its edge.
        bool Ground(float x) => scene.Physics.Raycast(new Vector3(x, 1f, 0f), Vector3.UnitY * -1f, 2f, mask, out _);

        Assert.True(Ground(4.9f));
        Assert.False(Ground(5.1f));
    }

    [Fact]
    public void Child_collider_volumes_follow_their_transform_and_their_scale()
    {
        var scene = new Scene();
        var body = Build.KinematicCapsule(scene, "body", new Vector3(0f, 1f, 0f));
        var arm = Build.Object(scene, "arm", new Vector3(0f, 0f, 0f), body);
        arm.AddComponent<BoxCollider>();
        scene.AdvanceFrames(2);

        // The volume has already been in the world for two frames, so a stale copy would still sit
        // at the body. Followed correctly, it is centred at z = 3 and is 2 deep.
        arm.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        arm.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        scene.AdvanceFrames(2);

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 1f, 10f), -Vector3.UnitZ, 20f, ~0, out var hit));
        Assert.Equal("arm", hit.Collider.Name);
        Assert.Equal(6f, hit.Distance, 3); // box face at z = 3 + 1
        // The arm has no Rigidbody of its own; the hit must name the one on its parent.
        Assert.Same(body.GetComponent<Rigidbody>(), hit.Rigidbody);
    }
}
