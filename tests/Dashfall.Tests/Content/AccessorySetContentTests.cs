/*
 * Holds the accessory set catalogue to its rules: variety, geometry, and the level at which a set
 * may first appear. The first three tests instantiate the templates in a bare scene and measure
 * them in world space, using Bounds for the boxes; the sets are not moved after they are made, so
 * those coordinates count as sector coordinates with the centre at zero. The last test builds the
 * whole game and lays out board after board to see which sets the SectorManager really places.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.Level;
using Dashfall.Content.Player;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Level.Devices;

namespace Dashfall.Tests.Content;

public class AccessorySetContentTests
{
    private static SceneObject Made(SectorAccessorySetEntry e, Scene scene) => e.Template.Instantiate(scene);

    [Fact]
    public void The_catalogue_spreads_from_level_two_to_sixty_over_both_kinds_and_uses_every_device()
    {
        var all = AccessorySets.All;
        Assert.True(all.Count >= 12);
        Assert.Equal(all.Count, all.Select(e => e.Name).Distinct().Count());
        Assert.Equal(2, all.Min(e => e.LevelRequirement));
        Assert.InRange(all.Max(e => e.LevelRequirement), 55, 65);
        Assert.Contains(all, e => e.SectorAccessorySetType == SectorAccesorySetType.BeforeEnemy);
        Assert.Contains(all, e => e.SectorAccessorySetType == SectorAccesorySetType.OnEnemy);
        Assert.Contains(all, e => e.RandomRotate90);
        Assert.Contains(all, e => e.RotateNextSectorTransform);

        var scene = new Scene();
        // ToList makes the instances once; without it each query below would instantiate the whole
        // catalogue again.
        var sets = all.Select(e => Made(e, scene)).ToList();
        T[] Every<T>() where T : class => sets.SelectMany(s => s.GetComponentsInChildren<T>(includeInactive: true)).ToArray();
        var buttons = Every<SignalButton>();
        Assert.Contains(buttons, b => b.OneTimeUse);
        Assert.Contains(buttons, b => !b.OneTimeUse);
        var receivers = buttons.SelectMany(b => b.SignalReceivers).ToList();
        Assert.Contains(receivers, r => r is Mover { PlayOnce: true });
        Assert.Contains(receivers, r => r is Mover { PlayOnce: false });
        Assert.Contains(receivers, r => r is Rotator);
        Assert.Contains(receivers, r => r is ForceField);
        Assert.Contains(receivers, r => r is Explosive);
        var rotators = Every<Rotator>();
        // The loops run over the enums themselves, so adding a RotateMode or LoopType value fails
        // this test until some set uses it.
        foreach (var mode in Enum.GetValues<RotateMode>()) Assert.Contains(rotators, r => r.RotateMode == mode);
        foreach (var loop in Enum.GetValues<LoopType>()) Assert.Contains(rotators, r => r.LoopType == loop);
        Assert.NotEmpty(Every<ImpactSource>());
        Assert.NotEmpty(Every<Bomb>());
        // The scenery jitter: drums turned, the bomb set askew, powder scattered in specks of varied size.
        Assert.NotEmpty(Every<RotationRandomizer>());
        Assert.NotEmpty(Every<PositionRandomizer>());
        // Take(1) lets the catalogue hold several spawners: the first is examined, and Single
        // fails only when there is none.
        var spill = Assert.Single(Every<GridObjectSpawner>().Take(1));
        Assert.NotNull(AccessorySets.PowderSpeck.Instantiate(scene).GetComponent<ScaleRandomizer>());
        // The spawner fills in its specks when the scene runs, so a frame must pass before its
        // children are counted.
        scene.AdvanceFrames(1);
        Assert.InRange(spill.Transform.ChildCount, 1, 9);
        // A chain: two drums near enough for one's blast to reach the other.
        Assert.Contains(sets, s => s.GetComponentsInChildren<Explosive>().SelectMany(a => s.GetComponentsInChildren<Explosive>(),
            (a, b) => a != b && Vector3.Distance(a.Transform.Position, b.Transform.Position) < CombatTemplates.ExplosionRadius).Any(x => x));
    }

    [Fact]
    public void Each_set_carries_its_own_values_wires_only_its_own_devices_and_stays_inside_its_sector_clear_of_the_path()
    {
        var scene = new Scene();
        foreach (var e in AccessorySets.All)
        {
            var root = Made(e, scene);
            var set = root.GetComponent<SectorAccessorySet>()!;
            Assert.Equal((e.SectorAccessorySetType, e.LevelRequirement, e.RandomRotate90, e.RotateNextSectorTransform),
                (set.SectorAccessorySetType, set.LevelRequirement, set.RandomRotate90, set.RotateNextSectorTransform));
            Assert.Equal(e.RotateNextSectorTransform, set.NextSectorTransform != null);
            Assert.Equal(e.Name, root.Name);
            foreach (var b in root.GetComponentsInChildren<SignalButton>())
                Assert.All(b.SignalReceivers, r => Assert.True(r.Transform.IsChildOf(root.Transform), $"{e.Name}: a button drives something outside the set"));

            foreach (var c in root.GetComponentsInChildren<BoxCollider>())
            {
                var (min, max) = Bounds(c);
                // Parts reaching into the following sector are judged there.
                float shift = min.Z > 5f ? 10f : 0f;
                // A part lying wholly beyond z = 5 is moved back by one sector length, so 6..8 is
                // judged as -4..-2. One that straddles the border, such as 4..6, is not moved and
                // fails the limit.
                min.Z -= shift;
                max.Z -= shift;
                string what = $"{e.Name}: {c.SceneObject.Name} spans {min}..{max}";
                Assert.True(min.X >= -5f && max.X <= 5f && min.Z >= -5f && max.Z <= 5f && min.Y >= 0f, what);
                // Triggers do not block anyone, so they have to stay inside the sector but may lie
                // across the path.
                if (c.IsTrigger) continue;
                Assert.True(OffBothMiddles(min, max), what + " stands in the way through");
            }
        }
    }

    [Fact]
    public void No_drum_crate_or_button_of_a_set_lies_in_the_reach_of_a_part_that_moves_by_itself()
    {
        // A bar turning from the start that clips a drum kicks it across the sector on its first turn,
        // before anyone has touched anything.
        var scene = new Scene();
        foreach (var e in AccessorySets.All)
        {
            var root = Made(e, scene);
            // These are the parts that must not be struck: bodies that physics can push, and the
            // buttons. Each is reduced to its world box.
            var loose = root.GetComponentsInChildren<Rigidbody>().Where(r => !r.IsKinematic).Select(r => r.SceneObject)
                .Concat(root.GetComponentsInChildren<SignalButton>().Select(b => b.SceneObject))
                .Select(o => Bounds(o.GetComponent<BoxCollider>()!)).ToList();
            // Only devices that are on from the start count; one that waits for a signal is left
            // out.
            foreach (var turning in root.GetComponentsInChildren<Rotator>().Where(r => r.On))
            {
                var box = turning.SceneObject.GetComponent<BoxCollider>()!;
                var pivot = new Vector2(turning.Transform.Position.X, turning.Transform.Position.Z);
                var (bmin, bmax) = Bounds(box);
                // The reach is the distance on the ground from the pivot to the farthest corner of
                // the bar's box. A bar spanning x -2..2 and z -0.25..0.25 round its pivot reaches
                // about 2.02. For a bar standing askew the box is larger than the bar, so the test
                // errs on the strict side.
                float reach = new[] { bmin, bmax }.SelectMany(a => new[] { bmin, bmax }, (a, b) => new Vector2(a.X, b.Z))
                    .Max(c => Vector2.Distance(c, pivot));
                foreach (var (min, max) in loose)
                {
                    // Clamping the pivot into the part's footprint gives the footprint's nearest
                    // point. If the pivot lies inside, the distance is 0 and the check fails.
                    // Height is ignored, so a part above or below the bar is refused as well.
                    var nearest = Vector2.Clamp(pivot, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z));
                    Assert.True(Vector2.Distance(nearest, pivot) > reach + 0.05f,
                        $"{e.Name}: a part at {min}..{max} lies within {reach:0.000} of the bar turning round {pivot}");
                }
            }
            foreach (var sliding in root.GetComponentsInChildren<Mover>().Where(m => m.On))
            {
                var box = sliding.SceneObject.GetComponent<BoxCollider>()!;
                var (a0, a1) = Bounds(box);
                var travel = sliding.EndPosition - sliding.StartPosition;
                // The smaller of both starts and the larger of both ends cover the whole slide in
                // either direction: a box over 0..1 that travels by -3 sweeps -3..1.
                var (min, max) = (Vector3.Min(a0, a0 + travel), Vector3.Max(a1, a1 + travel));
                // The comparisons are strict, so a part that only touches the edge of the sweep is
                // accepted.
                foreach (var (lmin, lmax) in loose)
                    Assert.False(lmin.X < max.X && lmax.X > min.X && lmin.Z < max.Z && lmax.Z > min.Z,
                        $"{e.Name}: a part at {lmin}..{lmax} lies on the way of a ram sliding over {min}..{max}");
            }
        }
    }

    private static (Vector3 min, Vector3 max) Bounds(BoxCollider c)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The three bits of i choose the sign on each axis: i = 5 is +x, -y, +z. Taking all eight
        // corners through TransformPoint keeps the box right for a turned or scaled part.
        for (int i = 0; i < 8; i++)
        {
            var corner = c.Center + c.Size / 2f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = c.Transform.TransformPoint(corner);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    // The path comes in and goes out through the middles of the sides: solids keep to the corners.
    private static bool OffBothMiddles(Vector3 min, Vector3 max)
    {
        // Both strips are 2.6 wide and form a cross. A box over 2..4 on both axes stands in a
        // corner and passes; one over x 1..2 and z 3..4 reaches into the x strip and is refused.
        bool inMiddleX = min.X < 1.3f && max.X > -1.3f;
        bool inMiddleZ = min.Z < 1.3f && max.Z > -1.3f;
        return !inMiddleX && !inMiddleZ;
    }

    [Theory]
    [InlineData("")]
    [InlineData(OptionsManager.CohortSpotlightTraps)]
    public void From_level_two_to_sixty_only_eligible_sets_are_placed_and_each_comes_first_at_the_level_that_introduces_it(string cohort)
    {
        var scene = new Scene();
        var game = GameScene.Build(scene, new GameSceneSettings { Cohort = cohort, StartGame = false });
        // The options are set up before the multiplier is read, and the same multiplier is then
        // used for the expected levels below.
        game.Options.SetUp();
        float m = game.Options.AccessoryLevelRequirementMultiplier;
        var firstSeen = new Dictionary<string, int>();
        for (int level = 2; level <= 60; level++)
        {
            game.BuildBoard(level, 0);
            scene.AdvanceFrames(1);
            var placed = game.Sectors.AccessorySetPlacements;
            Assert.All(placed, p => Assert.True(p.EffectiveRequirement <= level, $"level {level}: {p.Name}"));
            // If two sets come out at the same adjusted level, only the first in the catalogue is
            // expected to lead the board; on a level that introduces nothing this is null.
            var introduced = AccessorySets.All.FirstOrDefault(e => SectorManager.AdjustedLevelRequirement(e.LevelRequirement, m) == level);
            if (introduced != null)
            {
                Assert.NotEmpty(placed);
                Assert.Equal(introduced.Name, placed[0].Name);
            }
            // Levels are visited in rising order and TryAdd keeps the first entry, so this records
            // the lowest level at which a set was placed.
            foreach (var p in placed) firstSeen.TryAdd(p.Name, level);
            // The sets are really on the board, in the sectors the description names.
            foreach (var p in placed) Assert.Equal(p.Name, game.Sectors.Sectors[p.SectorIndex].AccessorySet!.SceneObject.Name);
        }
        foreach (var e in AccessorySets.All)
        {
            int intro = SectorManager.AdjustedLevelRequirement(e.LevelRequirement, m);
            // A set that was not placed on any of these boards passes unexamined, for instance one
            // whose adjusted level lies above 60.
            if (firstSeen.TryGetValue(e.Name, out int seen)) Assert.True(seen >= intro, $"{e.Name} before its level");
        }
    }
}
