/*
 * Checks where accessory sets land on a generated board and how the props that decorate it behave.
 * The first class builds levels through a BoardFixture and judges the finished sectors, finding
 * each set by the name its template gave its root object. The second reads the attempt count and
 * the placement list that a build leaves on the sector manager, and also tries the turning rules
 * on single objects. The last runs a bare scene for a few frames, because spawners and randomizers
 * act only once frames advance. Boards have to be built before anything is read from them, and a
 * fixture can be built again for another level.
 */
using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Level;
using Dashfall.Flow;

namespace Dashfall.Tests.Level;

public class AccessorySetTests
{
    /// <summary>
    /// The child named Reach becomes the set's NextSectorTransform, the part that is aimed into the
    /// following sector, so a test can read its forward direction after a build. The root takes the
    /// given name, which is how assertions tell one set from another.
    /// </summary>
    private static Template SetTemplate(string name, SectorAccesorySetType type = SectorAccesorySetType.BeforeEnemy) => new(name, (scene, parent) =>
    {
        var root = scene.CreateObject(name, parent);
        var reach = scene.CreateObject("Reach", root.Transform);
        root.AddComponent<SectorAccessorySet>(s => { s.NextSectorTransform = reach; s.SectorAccessorySetType = type; });
        return root;
    });

    /// <summary>
    /// The fixture comes back unbuilt: the sets have to be in place before Build runs, so callers
    /// chain or call Build themselves.
    /// </summary>
    private static BoardFixture WithSets(params SectorAccessorySetEntry[] sets)
    {
        var f = new BoardFixture();
        f.Sectors.SectorAccessorySets = sets;
        return f;
    }

    /// <summary>
    /// Reads the board as it stands now, in board order, so it belongs after Build. ToList fixes
    /// the result before a later build can change what the query would see.
    /// </summary>
    private static List<(Sector sector, SectorAccessorySet set)> Placed(BoardFixture f) =>
        f.Board.Where(s => s.AccessorySet != null).Select(s => (s, s.AccessorySet!)).ToList();

    /// <summary>
    /// The requirement is multiplied, rounded, then raised to two if it is lower. So 10 × 0.68 =
    /// 6.8 gives 7, 3 × 0.68 = 2.04 gives 2, and 1 × 0.68 rounds to 1 and is lifted to 2. The floor
    /// also holds without scaling, as 1 × 1 shows, and it is what keeps level one free of sets.
    /// </summary>
    [Theory]
    [InlineData(10, 0.68f, 7)]
    [InlineData(3, 0.68f, 2)]
    [InlineData(1, 0.68f, 2)]
    [InlineData(1, 1f, 2)]
    [InlineData(5, 1f, 5)]
    [InlineData(25, 0.68f, 17)]
    public void Level_requirements_scale_round_to_even_and_never_fall_below_two(int requirement, float multiplier, int level)
    {
        Assert.Equal(level, SectorManager.AdjustedLevelRequirement(requirement, multiplier));
    }

    [Fact]
    public void Level_one_gets_no_set_and_later_levels_get_only_sets_they_have_reached()
    {
        var early = new SectorAccessorySetEntry(SetTemplate("Early"), SectorAccesorySetType.OnEnemy, 2);
        var late = new SectorAccessorySetEntry(SetTemplate("Late"), SectorAccesorySetType.OnEnemy, 50);
        var f = WithSets(early, late);
        Assert.Empty(Placed(f.Build(1)));

        // Runs levels 3, 7 and so on up to 39, all past the requirement of 2 and short of 50, so
        // only Early may appear.
        for (int level = 3; level < 40; level += 4)
        {
            var placed = Placed(f.Build(level));
            Assert.All(placed, p => Assert.Equal("Early", p.set.SceneObject.Name));
            // A sector that takes an on-enemy set is itself marked Reserved.
            Assert.All(placed, p => Assert.Equal(SectorType.Reserved, p.sector.SectorType));
            // Integer division makes this a strict bound: a board of 11 sectors may hold at most 4
            // sets.
            Assert.True(placed.Count < f.Board.Count / 2);
        }
    }

    [Fact]
    public void The_level_introducing_a_set_places_it_first_and_on_enemies_only()
    {
        var old = new SectorAccessorySetEntry(SetTemplate("Old"), SectorAccesorySetType.OnEnemy, 2);
        // The requirement equals the level built below, which is what makes this set the newly
        // introduced one; Old has been available since level 2.
        var fresh = new SectorAccessorySetEntry(SetTemplate("Fresh"), SectorAccesorySetType.OnEnemy, 12);
        var f = WithSets(old, fresh).Build(12);
        var placed = Placed(f);
        Assert.NotEmpty(placed);
        Assert.Contains(placed, p => p.set.SceneObject.Name == "Fresh");
        // The sectors holding sets all held enemies: never the boss, the one before it or a checkpoint.
        foreach (var (sector, _) in placed)
        {
            Assert.NotEmpty(sector.EnemyGroups);
            // The last index is Count - 1, so an upper bound of Count - 3 leaves out the final two
            // sectors, and the lower bound keeps the first three free.
            Assert.InRange(sector.SectorIndex, 3, f.Board.Count - 3);
            Assert.False(sector.HasCheckPoint);
        }
    }

    [Fact]
    public void A_set_before_enemies_takes_an_empty_sector_leading_up_and_reserves_the_one_it_leads_into()
    {
        var gate = new SectorAccessorySetEntry(SetTemplate("Gate"), SectorAccesorySetType.BeforeEnemy, 2, RotateNextSectorTransform: true);
        // Counts the sets actually examined. A level may place none, and without the check after
        // the loop the test could pass having asserted nothing.
        int seen = 0;
        for (int level = 2; level < 60; level++)
        {
            var f = WithSets(gate).Build(level);
            foreach (var (sector, set) in Placed(f))
            {
                seen++;
                Assert.True(sector.PathContinuesInDirection(Direction.Up));
                Assert.Empty(sector.EnemyGroups);
                // The set sits one step ahead of its enemies, so the following index is the sector
                // it leads into.
                var next = f.Board[sector.SectorIndex + 1];
                Assert.NotEmpty(next.EnemyGroups);
                Assert.Equal(SectorType.Reserved, next.SectorType);
                // Reserved but without a set of its own: the reservation keeps a second set off
                // these enemies.
                Assert.Null(next.AccessorySet);

                // Aimed the way the path leaves the enemies' sector: a positive yaw turns +z towards +x.
                float expectedYaw = next.PathContinuesInDirection(Direction.Right) ? 90f
                    : next.PathContinuesInDirection(Direction.Up) ? 0f : -90f;
                var forward = set.NextSectorTransform!.Transform.Forward;
                // Builds the expected direction from the yaw instead of comparing angles, so -90
                // and 270 degrees count as the same. An exit to the right gives 90, which turns
                // (0, 0, 1) into (1, 0, 0); the small tolerance absorbs rounding in the rotation.
                var expected = Engine.MathEx.Euler(0, expectedYaw, 0).Rotate(Vector3.UnitZ);
                Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"level {level}: {forward} vs {expected}");
            }
        }
        Assert.True(seen > 5);
    }

    [Fact]
    public void Placed_early_a_new_set_lands_at_the_start_of_the_level()
    {
        // With this multiplier a requirement of 10 becomes 6.8, rounded to 7, so building level 7
        // makes the set below the one being introduced.
        var rules = new LevelBuildRules { PlaceNewAccessorySetEarly = true, AccessoryLevelRequirementMultiplier = 0.68f };
        var before = new SectorAccessorySetEntry(SetTemplate("Before"), SectorAccesorySetType.BeforeEnemy, 10);
        var f = WithSets(before).Build(7, rules);
        Assert.Equal(new Vector2Int(0, 3), f.Board[3].GridPosition);
        // A before-enemy set takes sector 2, so that the enemies it leads into stand in sector 3.
        // Being the first set on the board shows that nothing was placed ahead of it.
        Assert.Same(f.Board[2].AccessorySet, Placed(f).First().set);
        var centre = Assert.Single(f.Board[3].EnemyGroups);

        // An on-enemy set shares the sector with its enemies, so here sector 3 holds both the set
        // and the single group.
        var onEnemy = new SectorAccessorySetEntry(SetTemplate("On"), SectorAccesorySetType.OnEnemy, 10);
        var g = WithSets(onEnemy).Build(7, rules);
        Assert.NotNull(g.Board[3].AccessorySet);
        Assert.Equal("On", g.Board[3].AccessorySet!.SceneObject.Name);
        Assert.Single(g.Board[3].EnemyGroups);
    }

    [Fact]
    public void Test_sets_come_in_turn_with_a_forced_count()
    {
        // Two templates and a forced count of three make the turn wrap round: A, B, then A again,
        // hence two A and one B below.
        var config = new TestConfiguration { OverrideAccessorySetCount = true, OverriddenAccessorySetCount = 3, OverrideAccessorySetTemplate = true, OverriddenAccessorySetTemplates = new[] { SetTemplate("A", SectorAccesorySetType.OnEnemy), SetTemplate("B", SectorAccesorySetType.OnEnemy) } };
        var rules = new LevelBuildRules { Overrides = TestOverrides.ForBoard(config) };
        var f = new BoardFixture().Build(30, rules);
        var names = f.Board.Where(s => s.AccessorySet != null).OrderBy(s => s.SectorIndex).Select(s => s.AccessorySet!.SceneObject.Name).ToList();
        Assert.Equal(3, names.Count);
        Assert.Equal(2, names.Count(n => n == "A"));
        Assert.Equal(1, names.Count(n => n == "B"));

        // A test set that finds no sector is taken away again, leaving nothing behind.
        var nowhere = config with { OverriddenAccessorySetCount = 1, OverriddenAccessorySetTemplates = new[] { SetTemplate("Nowhere") } };
        // Skipping through levels yields a board of four sectors, too short for any set to fit, so
        // the single forced attempt has to fail.
        var g = new BoardFixture().Build(5, rules with { Overrides = TestOverrides.ForBoard(nowhere with { IsInTestMode = true, SkipThroughLevels = true }) });
        Assert.DoesNotContain(g.Board, s => s.AccessorySet != null);
        // A frame runs before the search so that the hierarchy is examined after the removal has
        // had time to take effect. Inactive objects are included, so a set that was only hidden
        // would still be caught.
        g.Scene.AdvanceFrames(1);
        Assert.Empty(g.Sectors.SectorHolder!.GetComponentsInChildren<SectorAccessorySet>(includeInactive: true));
    }
}

public class AccessorySetPlacementTests
{
    private static Template SetTemplate(string name) => new(name, (scene, parent) =>
    {
        var root = scene.CreateObject(name, parent);
        root.AddComponent<SectorAccessorySet>();
        return root;
    });

    /// <summary>
    /// The defaults give a set that takes no quarter turn, leaving each test to spell out only the
    /// type and the level that matter to it.
    /// </summary>
    private static SectorAccessorySetEntry Entry(string name, SectorAccesorySetType type, int requirement, bool rotate90 = false, float chance = 0.5f) =>
        new(SetTemplate(name), type, requirement, rotate90, chance);

    /// <summary>
    /// Attempts and placements are counted apart: an attempt that finds no fitting sector still
    /// counts, so placements can be fewer but not more.
    /// </summary>
    [Fact]
    public void A_level_tries_from_one_up_to_below_half_its_sectors_and_a_four_sector_board_tries_once_and_finds_nothing()
    {
        var f = new BoardFixture();
        f.Sectors.SectorAccessorySets = new[] { Entry("On", SectorAccesorySetType.OnEnemy, 2) };
        Assert.Equal(0, f.Build(1).Sectors.AccessorySetAttempts);
        var seen = new HashSet<int>();
        for (int level = 2; level <= 80; level++)
        {
            f.Build(level);
            int n = f.Board.Count;
            // The upper bound is one less than half the sectors, rounded down. Level 2 has 11
            // sectors, so 11 / 2 - 1 = 4 attempts at most.
            Assert.InRange(f.Sectors.AccessorySetAttempts, 1, n / 2 - 1);
            Assert.True(f.Sectors.AccessorySetPlacements.Count <= f.Sectors.AccessorySetAttempts);
            if (level == 2) Assert.Equal(11, n);
            seen.Add(f.Sectors.AccessorySetAttempts);
        }
        Assert.True(seen.Count > 5, "the count hardly varies");

        // Boards of ten sectors: at most four tries.
        foreach (var (level, extra) in new[] { (2, -1), (3, -2), (4, -4) })
        {
            f.Build(level, new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { IsInTestMode = true, ExtendLevelLength = true, ExtraLevelLength = extra }) });
            Assert.Equal(10, f.Board.Count);
            Assert.InRange(f.Sectors.AccessorySetAttempts, 1, 4);
        }

        var skip = new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { IsInTestMode = true, SkipThroughLevels = true }) };
        f.Sectors.SectorAccessorySets = new[] { Entry("On", SectorAccesorySetType.OnEnemy, 2), Entry("Before", SectorAccesorySetType.BeforeEnemy, 2) };
        for (int level = 2; level < 20; level++)
        {
            f.Build(level, skip);
            // With four sectors the attempt range closes to 4 / 2 - 1 = 1. An on-enemy set needs
            // an index from 3 to Count - 3, which is 1 here, so no sector qualifies.
            Assert.Equal(4, f.Board.Count);
            Assert.Equal(1, f.Sectors.AccessorySetAttempts);
            Assert.Empty(f.Sectors.AccessorySetPlacements);
        }
    }

    [Fact]
    public void The_set_a_level_introduces_is_placed_first_and_before_enemy_sets_never_share_the_enemies_they_lead_into()
    {
        var f = new BoardFixture();
        f.Sectors.SectorAccessorySets = new[]
        {
            Entry("Old Before", SectorAccesorySetType.BeforeEnemy, 2),
            Entry("Old On", SectorAccesorySetType.OnEnemy, 2),
            Entry("New", SectorAccesorySetType.OnEnemy, 9),
            Entry("Later", SectorAccesorySetType.BeforeEnemy, 40),
        };
        // Level 9 matches the requirement of New, which therefore has to head the list, since
        // placements are listed in the order they were made. Later is still out of reach at 40.
        var placed = f.Build(9).Sectors.AccessorySetPlacements;
        Assert.Equal("New", placed[0].Name);
        Assert.Equal(9, placed[0].EffectiveRequirement);

        int befores = 0;
        for (int level = 2; level < 60; level++)
        {
            f.Build(level);
            var list = f.Sectors.AccessorySetPlacements;
            Assert.All(list, p => Assert.True(p.EffectiveRequirement <= level));
            // Comparing with the distinct count shows that no sector received two sets.
            Assert.Equal(list.Count, list.Select(p => p.SectorIndex).Distinct().Count());
            // A before-enemy set is recorded at its own sector, so the enemies it leads into are
            // at the next index.
            var ledInto = list.Where(p => p.Type == SectorAccesorySetType.BeforeEnemy).Select(p => p.SectorIndex + 1).ToList();
            befores += ledInto.Count;
            Assert.Equal(ledInto.Count, ledInto.Distinct().Count());
            // And no set sits on the enemies another leads into.
            Assert.Empty(ledInto.Intersect(list.Select(p => p.SectorIndex)));
            foreach (var p in list.Where(p => p.Type == SectorAccesorySetType.OnEnemy))
            {
                var s = f.Board[p.SectorIndex];
                Assert.False(s.HasCheckPoint || p.SectorIndex >= f.Board.Count - 2 || p.SectorIndex < 3, $"level {level} sector {p.SectorIndex}");
            }
        }
        Assert.True(befores > 10);
    }

    /// <summary>
    /// A draw moves the shared generator on and so changes whatever is drawn after it. A set that
    /// may not turn must leave the state alone even at chance 1, while one that may turn draws even
    /// at chance 0 and then stays put.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, false, false)]
    [InlineData(true, 1f, true, true)]
    [InlineData(true, 0f, true, false)]
    public void The_quarter_turn_draws_only_when_the_set_allows_it(bool rotate90, float chance, bool draws, bool turns)
    {
        var scene = new Scene();
        var set = scene.CreateObject("Set").AddComponent<SectorAccessorySet>(s => { s.RandomRotate90 = rotate90; s.RandomRotate90Chance = chance; });
        var random = new Engine.Randomness.SharedRandom();
        random.InitState(5);
        var before = random.State;
        Assert.Equal(turns, set.CheckForRandomRotation(random));
        Assert.Equal(draws, random.State != before);
        Assert.Equal(turns ? 90f : 0f, set.Transform.LocalEulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(Direction.Up, 0f)]
    [InlineData(Direction.Right, 90f)]
    [InlineData(Direction.Left, -90f)]
    public void The_part_reaching_into_the_next_sector_is_turned_the_way_the_path_leaves_it(Direction exit, float yaw)
    {
        var scene = new Scene();
        var next = Dashfall.Content.Level.LevelTemplates.Sector.Instantiate(scene).GetComponent<Sector>()!;
        // Down is opened as the way in, so the sector has two open sides and the turn has to come
        // from the exit.
        next.MarkDirectionAsLeadingInside(Direction.Down);
        next.MarkDirectionAsLeadingInside(exit);
        Assert.Equal(yaw, BoardPlanner.NextSectorTurn(next.PathContinuesInDirection));
    }

    [Fact]
    public void The_same_level_always_gets_the_same_sets_in_the_same_places_and_turns()
    {
        var f = new BoardFixture();
        f.Sectors.SectorAccessorySets = Dashfall.Content.Level.AccessorySets.All.ToArray();
        foreach (int level in new[] { 7, 26, 60 })
        {
            var first = f.Build(level).Sectors.AccessorySetPlacements.ToList();
            // Another level is built in between, so anything left over from it would show up as a
            // difference in the second build.
            f.Build(level + 1);
            var again = f.Build(level).Sectors.AccessorySetPlacements.ToList();
            Assert.NotEmpty(first);
            Assert.Equal(first, again);
        }
    }
}

public class DecorationTests
{
    [Fact]
    public void The_grid_spawner_fills_its_grid_once_before_the_first_frame()
    {
        // Cells run from minus half the grid size, with z advancing before x. For 3 by 2 at gap 4,
        // the first is ((0 - 1.5) × 4, (0 - 1) × 4) = (-6, -4), the second (-6, 0), and the sixth
        // ((2 - 1.5) × 4, 0) = (2, 0).
        var scene = new Scene();
        var prop = new Template("Prop", (s, p) => s.CreateObject("Prop", p));
        var spawner = scene.CreateObject("Spawner").AddComponent<GridObjectSpawner>(g =>
        {
            g.GridWidth = 3; g.GridHeight = 2; g.Gap = 4; g.ObjectTemplate = prop; g.RotationYDeviance = 0;
        });
        Assert.Equal(0, spawner.Transform.ChildCount);
        // Three frames and still six children below: the grid is filled once, not on each frame.
        scene.AdvanceFrames(3);
        var positions = spawner.Transform.Children.Select(c => c.LocalPosition).ToList();
        Assert.Equal(6, positions.Count);
        Assert.Equal(new Vector3(-6, 0, -4), positions[0]);
        Assert.Equal(new Vector3(-6, 0, 0), positions[1]);
        Assert.Equal(new Vector3(2, 0, 0), positions[5]);

        // A negative spawn chance leaves every cell empty.
        var none = scene.CreateObject("Sparse").AddComponent<GridObjectSpawner>(g => { g.ObjectTemplate = prop; g.SpawnChance = -1; });
        scene.AdvanceFrames(1);
        Assert.Equal(0, none.Transform.ChildCount);
    }

    [Fact]
    public void Randomizers_jitter_within_their_bounds()
    {
        var scene = new Scene();
        var o = scene.CreateObject("Rock");
        o.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The random vector is added to the position: x has a range of zero and keeps its 1, while
        // y ends between 2 and 3. A second application in the next frame would take y to at least
        // 4.
        o.AddComponent<PositionRandomizer>(r => { r.MinRandomization = new Vector3(0, 2, 0); r.MaxRandomization = new Vector3(0, 3, 0); });
        // Equal bounds remove the chance, so the scale can be compared exactly.
        o.AddComponent<ScaleRandomizer>(r => { r.MinRandomization = new Vector3(2, 2, 2); r.MaxRandomization = new Vector3(2, 2, 2); });
        var untouched = scene.CreateObject("Plain").AddComponent<ScaleRandomizer>();
        scene.AdvanceFrames(2);
        Assert.Equal(1f, o.Transform.LocalPosition.X);
        Assert.InRange(o.Transform.LocalPosition.Y, 2f, 3f);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
        Assert.Equal(Vector3.One, untouched.Transform.LocalScale);
    }
}
