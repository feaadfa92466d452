/*
 * Checks the physical side of a built board: edge triggers, ground, enemy and coin colliders, and
 * the moving entrance, exit and checkpoint pieces. Most tests build a level with layers defined,
 * or place one sector in an empty scene, put a probe or a bare enemy at a chosen point and then
 * query it. EdgeProbe learns of edges through trigger callbacks, so the scene has to advance
 * before its list means anything, whereas the fall check is asked directly with no time passing. A
 * tile is 10 units wide, so edges lie 5 units from a sector's centre, and most positions used here
 * follow from that.
 */
using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Content;
using Dashfall.Content.Level;
using Dashfall.Enemies;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Flow;
using Dashfall.Level;

namespace Dashfall.Tests.Level;

/// <summary>A stand-in for the player's body: a kinematic box on the "Player" layer that notes the edge volumes it is in.</summary>
internal sealed class EdgeProbe : Component
{
    /// <summary>
    /// Changed only by the trigger callbacks below, so it stays empty until physics has run. A
    /// blocker destroyed while the probe touches it may remain listed.
    /// </summary>
    public readonly List<MovementBlocker> Inside = new();

    /// <summary>
    /// Position marks the feet: the box is 2 high and centred 1 above it. It is 0.75 wide, so it
    /// reaches 0.375 to each side, which decides whether a probe near an edge touches it.
    /// </summary>
    public static EdgeProbe Place(Scene scene, Vector3 position)
    {
        var o = scene.CreateObject("Probe");
        o.Tag = "Player";
        o.Layer = scene.Layers.NameToLayer(GameLayers.Player);
        o.Transform.Position = position;
        // Kinematic and without gravity, so the probe stays where it is put and moves only when a
        // test changes its transform.
        o.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.75f, 2f, 0.75f); c.Center = new Vector3(0f, 1f, 0f); });
        return o.AddComponent<EdgeProbe>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Both the tag and the component are required, so coins, zones and other triggers are not
        // noted.
        if (other.SceneObject.CompareTag(MovementBlocker.OutsideTag) && other.SceneObject.GetComponent<MovementBlocker>() is { } b) Inside.Add(b);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // No tag check is needed, since removing a blocker that was not noted does nothing.
        if (other.SceneObject.GetComponent<MovementBlocker>() is { } b) Inside.Remove(b);
    }
}

/// <summary>
/// Takes the player's place as the receiver of opened edges and keeps each one reported, so a test
/// can tell which edge was given up and how often.
/// </summary>
internal sealed class BlockerHolder : IMovementBlockerHolder
{
    public readonly List<MovementBlocker> Removed = new();
    public void RemoveMovementBlocker(MovementBlocker movementBlocker) => Removed.Add(movementBlocker);
}

public class BoardEdgeTests
{
    /// <summary>
    /// The sector stands away from the origin, so a mix-up of local and world coordinates would
    /// show. Layers are defined before the template is instantiated, because its pieces are told
    /// apart by layer.
    /// </summary>
    private static (Scene scene, Sector sector) OneSector()
    {
        var scene = new Scene();
        GameLayers.Define(scene);
        var sector = LevelTemplates.Sector.Instantiate(scene, null, new Vector3(20f, 0f, 30f), Quaternion.Identity).GetComponent<Sector>()!;
        return (scene, sector);
    }

    /// <summary>
    /// At 5.2 from the centre the probe spans 4.825 to 5.575 and so straddles the edge at 5. The
    /// expected push is the opposite of the side crossed: over the upper edge it is (0, 0, -1).
    /// </summary>
    [Theory]
    [InlineData(Direction.Up, 0f, 5.2f, 0f, -1f)]
    [InlineData(Direction.Down, 0f, -5.2f, 0f, 1f)]
    [InlineData(Direction.Left, -5.2f, 0f, 1f, 0f)]
    [InlineData(Direction.Right, 5.2f, 0f, -1f, 0f)]
    public void A_body_crossing_an_edge_meets_that_edges_trigger_which_pushes_it_back_onto_the_board(
        Direction side, float x, float z, float pushX, float pushZ)
    {
        var (scene, sector) = OneSector();
        var probe = EdgeProbe.Place(scene, sector.WorldPosition + new Vector3(x, 0f, z));
        scene.Advance(0.1f);

        var blocker = Assert.Single(probe.Inside);
        Assert.Same(sector.OutsideSpaceInDirection(side), blocker);
        var push = blocker.PushingVector();
        Assert.Equal(pushX, push.X, 4);
        Assert.Equal(0f, push.Y, 4);
        Assert.Equal(pushZ, push.Z, 4);

        var box = blocker.SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(GameLayers.Outside, scene.Layers.LayerToName(blocker.SceneObject.Layer));
        // The whole volume lies beyond the edge: nothing standing on the board touches it.
        var outward = -push;
        var volumeCentre = blocker.Transform.TransformPoint(box.Center);
        // Projects the volume's centre on the outward direction and takes off half the depth,
        // which gives the distance from the sector's centre to the face nearest the board. It has
        // to be 5, exactly the tile's edge.
        float nearFace = Vector3.Dot(volumeCentre - sector.WorldPosition, outward) - LevelTemplates.BlockerDepth / 2f;
        Assert.Equal(5f, nearFace, 3);
    }

    [Fact]
    public void A_corner_between_two_closed_sides_is_held_by_both_edges_and_an_open_side_gives_its_corners_up()
    {
        var (scene, sector) = OneSector();
        // At 6.5 on both axes the probe lies past the edge at 5 on each, where the two side
        // volumes overlap.
        var corners = new[] { (6.5f, 6.5f, Direction.Up, Direction.Right), (-6.5f, 6.5f, Direction.Up, Direction.Left),
            (6.5f, -6.5f, Direction.Down, Direction.Right), (-6.5f, -6.5f, Direction.Down, Direction.Left) };
        var probes = corners.Select(c => EdgeProbe.Place(scene, sector.WorldPosition + new Vector3(c.Item1, 0f, c.Item2))).ToArray();
        scene.Advance(0.1f);
        for (int i = 0; i < corners.Length; i++)
        {
            var expected = new[] { sector.OutsideSpaceInDirection(corners[i].Item3), sector.OutsideSpaceInDirection(corners[i].Item4) };
            // Sorted by name on both sides, because the order in which two triggers report their
            // contact is not part of what is tested.
            Assert.Equal(expected.OrderBy(b => b.SceneObject.Name), probes[i].Inside.OrderBy(b => b.SceneObject.Name));
        }

        // Where the path goes on, the corner is the next sector's: this one's side edge stops at its own edge.
        var (open, o) = OneSector();
        o.MarkDirectionAsLeadingInside(Direction.Up);
        var past = EdgeProbe.Place(open, o.WorldPosition + new Vector3(6.5f, 0f, 6.5f));
        // Also beside the right edge, but at z 3, within the sector's own length. It shows that
        // opening the upper side shortens the right edge without removing it.
        var beside = EdgeProbe.Place(open, o.WorldPosition + new Vector3(6.5f, 0f, 3f));
        open.Advance(0.1f);
        Assert.Empty(past.Inside);
        Assert.Same(o.RightSpace, Assert.Single(beside.Inside));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(60)]
    [InlineData(110)]
    public void No_edge_of_a_built_board_reaches_over_a_sector_the_player_walks_on(int level)
    {
        var board = new BoardFixture(withLayers: true).Build(level);
        board.Scene.AdvanceFrames(1);
        var tiles = board.Board.Where(s => s.SceneObject.ActiveInHierarchy).ToList();
        foreach (var sector in tiles)
            foreach (var side in new[] { Direction.Up, Direction.Down, Direction.Left, Direction.Right })
            {
                var edge = sector.OutsideSpaceInDirection(side);
                // The edge of an open side is switched off and blocks nothing, so its bounds do
                // not matter.
                if (!edge.SceneObject.ActiveInHierarchy) continue;
                var (min, max) = edge.SceneObject.GetComponent<BoxCollider>()!.Bounds;
                foreach (var tile in tiles)
                {
                    var c = tile.WorldPosition;
                    // A plain overlap test of two rectangles seen from above. The tile counts as
                    // 4.95 to each side, not 5, so an edge volume that merely touches the tile's
                    // border is not reported because of rounding.
                    bool overlaps = min.X < c.X + 4.95f && max.X > c.X - 4.95f && min.Z < c.Z + 4.95f && max.Z > c.Z - 4.95f;
                    Assert.False(overlaps, $"the {side} edge of sector {sector.SectorIndex} reaches over sector {tile.SectorIndex}");
                }
            }
    }

    [Fact]
    public void Standing_on_the_board_touches_no_edge_and_an_opened_edge_lets_a_body_through()
    {
        var (scene, sector) = OneSector();
        // At 3.5 the probe's far side reaches 3.875, well short of the edge at 5.
        var middle = EdgeProbe.Place(scene, sector.WorldPosition + new Vector3(3.5f, 0f, -3.5f));
        // The side is opened before the second probe is placed across it, so that probe never
        // meets the closed edge.
        sector.MarkDirectionAsLeadingInside(Direction.Up);
        var crossing = EdgeProbe.Place(scene, sector.WorldPosition + new Vector3(0f, 0f, 5.5f));
        scene.Advance(0.1f);
        Assert.Empty(middle.Inside);
        Assert.Empty(crossing.Inside);
    }
}

public class GroundCheckTests
{
    /// <summary>
    /// The enemy is created by hand after the build, so its position and facing are wholly up to
    /// the test.
    /// </summary>
    private static (BoardFixture board, Enemy enemy) Board()
    {
        var board = new BoardFixture(withLayers: true);
        board.Build(1);
        var enemy = board.Scene.CreateObject("Falling").AddComponent<Enemy>();
        return (board, enemy);
    }

    // Behind the enemy is where it flies when pushed: the check looks two units behind it.
    [Theory]
    [InlineData(0f, 0f, 0f, false)]      // middle of the first sector
    [InlineData(0f, 4.5f, 0f, false)]    // near the forward edge, looking forward: behind it is the tile
    [InlineData(0f, -4.5f, 0f, true)]    // near the back edge of sector 0, facing away from it: nothing behind
    [InlineData(4.5f, 3f, -90f, true)]   // at the right edge facing left: behind it is the void
    [InlineData(4.5f, 3f, 90f, false)]   // same spot facing right: behind it is the tile
    [InlineData(0f, 9f, 0f, false)]      // across the seam into sector 1: the next tile is ground
    [InlineData(30f, 0f, 0f, true)]      // far off the board
    public void Falls_only_where_there_is_no_ground_two_units_behind(float x, float z, float yaw, bool falls)
    {
        var (board, enemy) = Board();
        // The point examined is the position minus two units of forward. At (4.5, 3) with yaw -90,
        // forward is -x and the point is x 6.5, past the edge at 5; with yaw 90 it is x 2.5, still
        // on the tile. At z 9 it is z 7, which sector 1 covers from 5 to 15.
        enemy.Transform.SetPositionAndRotation(new Vector3(x, 0f, z), MathEx.Euler(0f, yaw, 0f));
        Assert.Equal(falls, board.Enemies.EnemyShouldFallDown(enemy));
    }

    [Fact]
    public void The_edge_volumes_are_not_ground_and_a_hidden_sector_is_not_either()
    {
        var (board, enemy) = Board();
        // Just beyond the back edge of sector 0, inside its edge volume.
        enemy.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -4f), Quaternion.Identity);
        Assert.True(board.Enemies.EnemyShouldFallDown(enemy));

        enemy.Transform.Position = board.Board[1].WorldPosition;
        Assert.False(board.Enemies.EnemyShouldFallDown(enemy));
        // Nothing advances between hiding the sector and asking again, so the check has to notice
        // the change at once.
        board.Board[1].SceneObject.SetActive(false);
        Assert.True(board.Enemies.EnemyShouldFallDown(enemy));
    }
}

public class BuiltBoardBodyTests
{
    private static string LayerName(SceneObject o) => o.Scene.Layers.LayerToName(o.Layer);

    [Fact]
    public void Every_piece_of_a_built_level_sits_on_its_layer()
    {
        var board = new BoardFixture(withLayers: true).Build(12);
        Assert.NotEmpty(board.Enemies.Enemies);

        foreach (var sector in board.Board)
        {
            // Inactive parts are included so that hidden pieces are held to the same rule.
            // Triggers are left out, which leaves the boxes a body could stand on or bump into.
            var solids = sector.SceneObject.GetComponentsInChildren<BoxCollider>(includeInactive: true).Where(c => !c.IsTrigger).ToList();
            // Exactly one solid box may be on the ground layer; solid props may exist on other
            // layers.
            var ground = Assert.Single(solids, c => LayerName(c.SceneObject) == GameLayers.Ground);
            Assert.Equal(new Vector3(10f, LevelTemplates.GroundThickness, 10f), ground.Size);

            foreach (var d in new[] { Direction.Up, Direction.Down, Direction.Left, Direction.Right })
            {
                var blocker = sector.OutsideSpaceInDirection(d);
                Assert.Equal(GameLayers.Outside, LayerName(blocker.SceneObject));
                Assert.True(blocker.SceneObject.GetComponent<BoxCollider>()!.IsTrigger);
            }
        }

        foreach (var enemy in board.Enemies.Enemies)
        {
            var body = enemy.SceneObject.GetComponent<Rigidbody>();
            Assert.NotNull(body);
            Assert.True(body!.IsKinematic);
            Assert.NotNull(enemy.Collider);
            Assert.False(enemy.Collider!.IsTrigger);
            // The collider may sit on a child object, so it has to belong to the body at the
            // enemy's root. The tag is checked on both objects for the same reason: a contact
            // reports the collider's object.
            Assert.Same(body, enemy.Collider.AttachedRigidbody);
            Assert.Equal(GameLayers.Enemy, LayerName(enemy.Collider.SceneObject));
            Assert.True(enemy.Collider.SceneObject.CompareTag("Enemy"));
            Assert.True(enemy.SceneObject.CompareTag("Enemy"));
        }

        var coins = board.Sectors.SectorHolder!.GetComponentsInChildren<Coin>(includeInactive: true);
        // The coins found in the hierarchy have to agree with the counts the sectors keep, so none
        // is lost or counted twice.
        Assert.Equal(board.Board.Sum(s => s.SceneCoinCount), coins.Count);
        Assert.All(coins, c =>
        {
            var trigger = c.SceneObject.GetComponent<SphereCollider>();
            Assert.True(trigger!.IsTrigger);
            Assert.Equal(GameLayers.Zone, LayerName(c.SceneObject));
            Assert.NotNull(c.Model);
        });
    }

    [Theory]
    [InlineData(7)]
    [InlineData(36)]
    public void Bodies_and_looks_change_nothing_in_the_layout(int level)
    {
        var bare = new BoardFixture();
        var dressed = new BoardFixture(withLayers: true, withModels: true);
        // Both scenes start from the same seed, so any difference afterwards comes from the layers
        // and models alone.
        bare.Scene.Random.InitState(99);
        dressed.Scene.Random.InitState(99);
        bare.Build(level);
        dressed.Build(level);
        Assert.Equal(bare.Describe(), dressed.Describe());
        // An extra draw could leave this layout as it is and still alter whatever is drawn next,
        // so the generator's state is compared as well as the description.
        Assert.Equal(bare.Scene.Random.State, dressed.Scene.Random.State);
    }

    [Fact]
    public void A_whole_level_runs_headless_for_seconds_with_physics_and_leaves_the_shared_generator_alone()
    {
        var board = new BoardFixture(withLayers: true, withModels: true).Build(23);
        var scene = board.Scene;
        // Straddles the back edge of the first sector, so one contact should last through the
        // whole run.
        var probe = EdgeProbe.Place(scene, board.Board[0].WorldPosition + new Vector3(0f, 0f, -5.2f));
        var positions = board.Enemies.Enemies.Select(e => e.Transform.Position).ToList();
        // Taken after the build, which draws freely; only draws made while the level runs would
        // change it.
        var state = scene.Random.State;

        scene.Advance(3f);

        // A lower bound of about 47 steps a second, which shows that physics really ran without
        // fixing the exact count.
        Assert.True(scene.Clock.PhysicsStepCount >= 140);
        Assert.Equal(state, scene.Random.State);
        // Nothing pushes an idle enemy: kinematic bodies stay where their transforms put them.
        Assert.Equal(positions, board.Enemies.Enemies.Select(e => e.Transform.Position));
        int groundMask = scene.Layers.GetMask(GameLayers.Ground);
        Assert.All(board.Enemies.Enemies, e =>
            Assert.True(scene.Physics.Raycast(e.Transform.Position + Vector3.UnitY, -Vector3.UnitY, 2f, groundMask), e.SceneObject.Name));
        Assert.Same(board.Board[0].BackSpace, Assert.Single(probe.Inside));

        // Clearing the board takes every body with it.
        board.Sectors.ClearSectors();
        scene.AdvanceFrames(2);
        // The probe may still list edges that were destroyed under it, so only living ones would
        // be wrong.
        Assert.DoesNotContain(probe.Inside, b => b.IsAlive);
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 2f, scene.Layers.GetMask(GameLayers.Ground)));
    }

    [Fact]
    public void Scene_coins_switch_their_trigger_on_and_spin_while_chest_coins_wait()
    {
        var board = new BoardFixture(withLayers: true);
        var parent = board.Scene.CreateObject("Coins");
        var scene = board.Sectors.CreateCoin(parent, new Vector2(1f, 2f));
        var chest = board.Sectors.CreateCoin(parent, new Vector2(-1f, 2f));
        // Set before any time passes, so the coin is already a chest coin when the scene first
        // runs and does not switch its own trigger on.
        chest.CoinType = CoinType.ChestCoin;
        Assert.False(scene.CoinCollider!.Enabled);

        board.Scene.Advance(0.5f);
        Assert.True(scene.CoinCollider.Enabled);
        Assert.False(chest.CoinCollider!.Enabled);
        // The two-part position lies in the ground plane: its second number becomes z, and the
        // height is fixed at 0.4.
        Assert.Equal(new Vector3(1f, 0.4f, 2f), scene.Transform.LocalPosition);
        // A quarter of the 2 s turn.
        Assert.Equal(90f, MathEx.DeltaAngle(0f, scene.Transform.EulerAngles.Y), 0);

        // The argument is a delay in seconds, and advancing 0.35 goes just past it.
        chest.EnableCollider(0.3f);
        board.Scene.Advance(0.35f);
        Assert.True(chest.CoinCollider.Enabled);
    }
}

public class BoardPieceTests
{
    /// <summary>
    /// The entrance starts one tile behind sector 0 and travels from z -10 to -50. It is looked at
    /// after 2.5 s and 5.1 s; the wide range in the middle leaves the easing open and asks only
    /// that it is under way.
    /// </summary>
    [Fact]
    public void The_entrance_starts_behind_the_first_sector_and_slides_away()
    {
        var board = new BoardFixture(withLayers: true).Build(3);
        var entrance = board.Sectors.CreateLevelEntrance()!;
        Assert.Equal(-10f, entrance.Transform.Position.Z, 3);
        Assert.Same(board.Sectors.SectorHolder!.Transform, entrance.Transform.Parent);
        board.Scene.Advance(2.5f);
        float halfway = entrance.Transform.Position.Z;
        Assert.InRange(halfway, -49f, -11f);
        board.Scene.Advance(2.6f);
        Assert.Equal(-50f, entrance.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The two times bracket the moment of opening: 2 s for the fast exit and 4 s otherwise, each
    /// checked 0.1 s before and after.
    /// </summary>
    [Theory]
    [InlineData(true, 1.9f, 2.1f)]
    [InlineData(false, 3.9f, 4.1f)]
    public void The_exit_slides_in_behind_the_last_sector_and_then_opens_its_forward_edge(bool fast, float stillClosed, float open)
    {
        var board = new BoardFixture(withLayers: true).Build(2);
        var holder = new BlockerHolder();
        // Assigned before the exit is created, since the opened edge is reported to this holder.
        board.Sectors.Player = holder;
        var last = board.Board[^1];
        var exit = board.Sectors.CreateLevelExit(fast)!;
        Assert.Equal(last.WorldPosition.Z + 40f, exit.Transform.Position.Z, 3);
        Assert.NotNull(exit.GetComponentInChildren<ExitZone>());

        board.Scene.Advance(stillClosed);
        Assert.True(last.DirectionLeadsToOutside(Direction.Up));
        Assert.Empty(holder.Removed);

        // Advances only the remainder, 0.2 s, because the scene has already run up to the earlier
        // moment.
        board.Scene.Advance(open - stillClosed);
        Assert.True(last.PathContinuesInDirection(Direction.Up));
        Assert.Same(last.ForwardSpace, Assert.Single(holder.Removed));
        // The exit has come from 40 units beyond the last sector to 10, one tile's width, so it
        // adjoins that sector.
        Assert.Equal(last.WorldPosition.Z + 10f, exit.Transform.Position.Z, 3);
        // The arrow has been pulsing all along: it swells to 2.1 and back every half second.
        var arrow = exit.Transform.FindDeep(Dashfall.Content.Models.BoardModels.ArrowIcon)!;
        Assert.InRange(arrow.LocalScale.X, 1f, 2.1f);
        Assert.True(arrow.IsTweening());

        // The exit's walkway is ground, so nothing standing on it falls.
        var enemy = board.Scene.CreateObject("On the exit").AddComponent<Enemy>();
        // Two units behind this spot is z + 8 from the last sector, beyond its edge at 5, so only
        // the exit itself can provide the ground.
        enemy.Transform.Position = last.WorldPosition + new Vector3(0f, 0f, 10f);
        Assert.False(board.Enemies.EnemyShouldFallDown(enemy));
    }

    [Fact]
    public void A_checkpoint_zone_sits_in_its_sector_and_lights_up_while_the_player_stands_in_it()
    {
        // Ten extra sectors lengthen the level so that it has checkpoints to look at; the check
        // below fails if it has none.
        var board = new BoardFixture(withLayers: true).Build(12, new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { ExtendLevelLength = true, IsInTestMode = true, ExtraLevelLength = 10 }) });
        var withZone = board.Board.Where(s => s.HasCheckPoint).ToList();
        Assert.NotEmpty(withZone);
        foreach (var s in withZone)
        {
            var zone = s.CheckPoint!.GetComponent<HomeZone>()!;
            Assert.Equal(s.SectorIndex, zone.SectorIndex);
            Assert.Equal(GameLayers.Zone, s.Scene.Layers.LayerToName(zone.SceneObject.Layer));
            Assert.True(zone.SceneObject.GetComponent<BoxCollider>()!.IsTrigger);
        }

        var first = withZone[0].CheckPoint!;
        var background = HomeZoneDrawing.Image(first, Dashfall.Content.Models.BoardModels.Background)!;
        var glow = HomeZoneDrawing.Image(first, Dashfall.Content.Models.BoardModels.BackgroundGlow)!;
        var zoneOf = first.GetComponent<HomeZone>()!;
        Assert.Equal(zoneOf.InactiveColor, background.Color);
        Assert.Equal(0f, glow.Color.A);

        // The probe carries the Player tag and layer, so standing it at the checkpoint counts as
        // the player arriving. The 0.3 s that follow leave time for the colours to finish
        // changing.
        var probe = EdgeProbe.Place(board.Scene, first.Transform.Position);
        board.Scene.Advance(0.3f);
        Assert.Equal(zoneOf.ActiveColor, background.Color);
        Assert.Equal(zoneOf.ActiveColor, glow.Color);

        // Four units back is enough to leave the zone, and both images have to return to exactly
        // the colours they had at rest.
        probe.Transform.Position += new Vector3(0f, 0f, -4f);
        board.Scene.Advance(0.3f);
        Assert.Equal(zoneOf.InactiveColor, background.Color);
        Assert.Equal(0f, glow.Color.A);
    }
}
