/*
 * Checks the board plan, which is made without a scene, against its own rules and against the
 * board the scene builder makes. Small helpers turn a level number, sometimes with a test
 * configuration, into build rules and plan them from one shared catalogue of accessory sets. Plan
 * and built board are then compared through the texts LevelDescription gives for each, so planner
 * and builder have to receive the same rules and the same catalogue. Further tests check that
 * planning leaves the random generator's state alone, walk the pieces of levels 1 to 120, and
 * compare the planned chest drops with the chests really made.
 */
using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Content.Level;
using Dashfall.Enemies;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;

namespace Dashfall.Tests.Level;

public class BoardPlanTests
{
    /// <summary>
    /// Planner and builder both work from these entries in this order; a different list or order on
    /// one side would make the descriptions differ for reasons that have nothing to do with the
    /// planning.
    /// </summary>
    private static readonly IReadOnlyList<SectorAccessorySetEntry> Catalogue = AccessorySets.All.ToArray();

    // The requests of the table below, by name: a few plain levels, a resumed checkpoint, and the test switches
    // that change the draws (short boards of single enemies, fixed slot counts, cycled compositions, new sets early).
    private static LevelBuildRules Rules(string name, int level) => name switch
    {
        "skip through" => Overridden(level, new TestConfiguration { IsInTestMode = true, SkipThroughLevels = true }),
        "four slots" => Overridden(level, new TestConfiguration { OverrideSlotCount = true, SlotCount = 4, NoZeroSlots = true }),
        "cycled groups" => Overridden(level, new TestConfiguration
        {
            OverrideEnemyComposition = true,
            OverridingEnemyTypes = new[] { EnemyType.Big, EnemyType.Spy },
            OverridingEnemyCounts = new[] { 3, 1 },
        }),
        "new sets early" => Plain(level) with { PlaceNewAccessorySetEarly = true, AccessoryLevelRequirementMultiplier = 0.68f },
        _ => Plain(level),
    };

    /// <summary>
    /// The enemy rules carry the tier as well as the level, five levels to a tier in whole-number
    /// division: level 7 gives (7 - 1) / 5 = 1 and level 60 gives 11.
    /// </summary>
    private static LevelBuildRules Plain(int level) => new() { Enemies = BoardFixture.EnemyRulesFor(level) };

    /// <summary>
    /// The overrides have to be set in two places, since the enemy rules are a record of their own
    /// inside the board rules and carry their own part. Setting one of them alone would leave slots
    /// and enemies following different switches.
    /// </summary>
    private static LevelBuildRules Overridden(int level, TestConfiguration config)
    {
        var overrides = TestOverrides.ForBoard(config);
        return new LevelBuildRules { Overrides = overrides, Enemies = BoardFixture.EnemyRulesFor(level) with { Overrides = overrides.Enemies } };
    }

    /// <summary>
    /// Without a generator from the caller each plan gets a new one, so nothing drawn by an earlier
    /// plan can reach it.
    /// </summary>
    private static BoardPlan PlanOf(int level, LevelBuildRules rules, SharedRandom? random = null) =>
        BoardPlanner.Plan(level, rules, random ?? new SharedRandom(), new BoardPlanInputs(Catalogue));

    /// <summary>
    /// Plans the level from its start to learn where its first checkpoint lies. A level without
    /// checkpoints fails here on the index, so callers have to pick one long enough.
    /// </summary>
    private static int FirstCheckPoint(int level) => PlanOf(level, Plain(level)).CheckPointSectors[0];

    [Theory]
    [InlineData("plain", 1)]
    [InlineData("plain", 7)]
    [InlineData("plain", 26)]
    [InlineData("plain", 60)]
    [InlineData("plain", 118)]
    [InlineData("at a checkpoint", 44)]
    [InlineData("skip through", 40)]
    [InlineData("four slots", 12)]
    [InlineData("cycled groups", 15)]
    [InlineData("new sets early", 7)]
    public void A_plan_made_without_a_scene_is_the_board_built_from_the_same_request(string name, int level)
    {
        var rules = Rules(name, level);
        // The name has no case of its own in Rules, so it arrives with plain rules and gets its
        // checkpoint added here.
        if (name == "at a checkpoint") rules = rules with { CheckPointSectorIndex = FirstCheckPoint(level) };
        var plan = PlanOf(level, rules);

        var f = new BoardFixture(withLayers: true);
        f.Sectors.SectorAccessorySets = Catalogue.ToArray();
        f.Enemies.DefeatedEnemyCount = 0;
        // Calls the builder directly, because the fixture's Build would replace the checkpoint and
        // the enemy rules, and with them the enemy overrides under test.
        f.Sectors.BuildAndPopulateSectors(level, rules);

        // The plan is compared twice: with the board as read back from the scene, then with the
        // plan the builder kept for itself.
        Assert.Equal(f.Describe(), LevelDescription.Describe(plan));
        Assert.Equal(LevelDescription.Describe(plan), LevelDescription.Describe(f.Sectors.Plan!));
    }

    // Six sectors in a straight line, one of them authored as already reserved: an authored board's own types and
    // open sides are the plan's starting point.
    private static readonly Template SixInALine = new("Board 6", (scene, parent) =>
    {
        var root = scene.CreateObject("Authored Board", parent);
        for (int i = 0; i < 6; i++)
        {
            var o = LevelTemplates.Sector.Instantiate(scene, root.Transform, new Vector3(0f, 0f, 10f * i), Quaternion.Identity);
            var sector = o.GetComponent<Sector>()!;
            sector.SectorIndex = i;
            // Each link is opened from both of its ends: sector 0 gets Up alone, sector 5 Down
            // alone, and those between get both.
            if (i > 0) sector.MarkDirectionAsLeadingInside(Direction.Down);
            if (i < 5) sector.MarkDirectionAsLeadingInside(Direction.Up);
            if (i == 3) sector.SectorType = SectorType.Reserved;
        }
        return root;
    });

    [Theory]
    [InlineData("test sets", 9)]
    [InlineData("authored board", 6)]
    public void A_plan_that_reads_templates_first_is_the_board_built_from_them(string name, int level)
    {
        // The reversed catalogue puts the templates in an order the normal choice would not
        // follow, so the result shows that the overriding list was used.
        var config = name == "test sets"
            ? new TestConfiguration
            {
                OverrideAccessorySetCount = true,
                OverriddenAccessorySetCount = 5,
                OverrideAccessorySetTemplate = true,
                OverriddenAccessorySetTemplates = Catalogue.Reverse().Select(e => e.Template).ToArray(),
            }
            : new TestConfiguration { OverrideLevel = true, CustomLevel = SixInALine };
        var rules = Overridden(level, config);

        var f = new BoardFixture(withLayers: true);
        f.Sectors.SectorAccessorySets = Catalogue.ToArray();
        var before = f.Scene.Random.State;
        var plan = f.Sectors.PlanBoard(level, rules);
        // Checked before the build, so a draw or an object left over from planning can't be
        // mistaken for the builder's work.
        Assert.Equal(before, f.Scene.Random.State);
        Assert.DoesNotContain(f.Scene.Roots, r => r.Name == "Authored Board");

        f.Sectors.BuildAndPopulateSectors(level, rules);
        Assert.Equal(f.Describe(), LevelDescription.Describe(plan));
        if (name == "test sets")
        {
            // What the plan read of each bare template is what the made set carries.
            Assert.NotEmpty(plan.AccessorySets);
            foreach (var planned in plan.AccessorySets)
            {
                // The set is found by its planned sector index; Single fails if the board holds
                // that index twice or not at all.
                var made = f.Board.Single(s => s.SectorIndex == planned.Placement.SectorIndex).AccessorySet!;
                Assert.Equal((planned.Entry.Name, planned.Entry.SectorAccessorySetType, planned.Entry.LevelRequirement, planned.Entry.RandomRotate90,
                        planned.Entry.RotateNextSectorTransform),
                    (made.SceneObject.Name, made.SectorAccessorySetType, made.LevelRequirement, made.RandomRotate90, made.RotateNextSectorTransform));
                // A planned quarter turn shows up as a local yaw of 90 degrees on the made set,
                // and no turn as 0.
                Assert.Equal(planned.Placement.QuarterTurn ? 90f : 0f, made.Transform.LocalEulerAngles.Y, 3);
            }
        }
        else
        {
            // The authored type has to survive the planning, and a reserved sector gets no
            // enemies.
            Assert.Equal(SectorType.Reserved, plan.Sectors[3].Type);
            Assert.Empty(plan.Sectors[3].Groups);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(33)]
    [InlineData(97)]
    public void A_plan_depends_on_the_level_alone_and_leaves_the_generator_as_it_found_it(int level)
    {
        var fresh = LevelDescription.Describe(PlanOf(level, Plain(level)));

        // Seeds the generator and draws thirteen numbers, so it stands at a point that a new
        // generator would not be at.
        var used = new SharedRandom(424242);
        for (int i = 0; i < 13; i++) used.NextUInt();
        var before = used.State;
        var plan = PlanOf(level, Plain(level), used);
        Assert.Equal(before, used.State);
        Assert.True(plan.RandomStateRestored);
        Assert.Equal(fresh, LevelDescription.Describe(plan));

        // Guards against a description that ignores the level, which would pass all the equalities
        // above.
        Assert.NotEqual(fresh, LevelDescription.Describe(PlanOf(level + 1, Plain(level + 1))));
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 120));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_planned_piece_lies_on_the_path_where_its_rules_put_it(int level)
    {
        var start = PlanOf(level, Plain(level));
        AssertPiecesOnThePath(start);
        // Take(1) lets a board too short for a checkpoint pass through without a resumed plan,
        // where indexing would throw.
        foreach (int c in start.CheckPointSectors.Take(1))
        {
            var resumed = PlanOf(level, Plain(level) with { CheckPointSectorIndex = c });
            AssertPiecesOnThePath(resumed);
            // Starts at 3 because the first three sectors stay shown even when play resumes
            // further on.
            for (int i = 3; i < c; i++)
            {
                var behind = resumed.Sectors[i];
                Assert.False(behind.Active, $"sector {i} lies behind checkpoint {c} but is shown");
                Assert.All(behind.Groups, g => Assert.True(g.AlreadyDefeated && g.MemberPositions.Count == 0));
            }
            // A count of zero is accepted when no sector before the checkpoint held a group in the
            // first place.
            Assert.True(resumed.DefeatedEnemyCount > 0 || resumed.Sectors.Take(c).All(s => s.Groups.Count == 0));
            // The way back from the resumed checkpoint is closed again.
            Assert.NotNull(resumed.Sectors[c].ClosedBehind);
            Assert.DoesNotContain(resumed.Sectors[c].ClosedBehind!.Value, resumed.Sectors[c].OpenSides);
        }
    }

    private static void AssertPiecesOnThePath(BoardPlan plan)
    {
        var sectors = plan.Sectors;
        int n = sectors.Count;
        Assert.True(n >= 4, $"level {plan.LevelNo}: {n} sectors");

        for (int i = 1; i < n; i++)
        {
            // EnteredFrom holds the step that leads from the previous sector into this one: the
            // previous grid cell plus the step is this cell. It is never Down, so the path does
            // not turn back on itself.
            var step = sectors[i].EnteredFrom!.Value;
            Assert.NotEqual(Direction.Down, step);
            Assert.Equal(sectors[i - 1].Grid + step.ToVector2Int(), sectors[i].Grid);
            Assert.Contains(step, sectors[i - 1].OpenSides);
        }
        Assert.Equal(n, sectors.Select(s => s.Grid).Distinct().Count());

        Assert.Equal(BoardPlanner.CheckPointSectorIndices(n), plan.CheckPointSectors);
        // A checkpoint keeps four sectors free, from one before it to two after it: a checkpoint
        // at 10 reserves 9 to 12.
        foreach (int c in plan.CheckPointSectors)
            for (int j = c - 1; j <= c + 2; j++)
            {
                Assert.Equal(SectorType.Reserved, sectors[j].Type);
                Assert.Empty(sectors[j].Groups);
                Assert.Empty(sectors[j].CoinBlocks);
            }

        Assert.Single(sectors.SelectMany(s => s.Groups), g => g.IsBoss);
        // With the line above, this places the one boss of the board alone in the last sector.
        Assert.True(Assert.Single(sectors[^1].Groups).IsBoss);
        foreach (var s in sectors)
        {
            Assert.False(s.Groups.Count > 0 && s.CoinBlocks.Count > 0, $"sector {s.Index} holds both enemies and coins");
            // The centre is checked along with the members, so a group already defeated, which has
            // no member positions, is still tested.
            foreach (var g in s.Groups)
                foreach (var m in g.MemberPositions.Append(g.Center))
                    AssertInsideASector(m, $"a member of a group in sector {s.Index}");
            foreach (var b in s.CoinBlocks)
                for (int i = 0; i < b.XCount; i++)
                    for (int j = 0; j < b.ZCount; j++)
                        AssertInsideASector(b.Center + b.CoinPosition(i, j), $"a coin in sector {s.Index}");
        }

        foreach (var set in plan.AccessorySets)
        {
            int at = set.Placement.SectorIndex;
            // The upper end leaves room for the sector after the set to come before the boss: with
            // 12 sectors a set lies at 3 to 9, and its follower at 10 at the latest.
            Assert.InRange(at, 3, n - 3);
            Assert.Equal(SectorType.Reserved, sectors[at].Type);
            if (set.Entry.SectorAccessorySetType == SectorAccesorySetType.OnEnemy)
            {
                Assert.NotEmpty(sectors[at].Groups);
            }
            else
            {
                // A set that is not placed on enemies has its sector to itself, is left by the
                // upper side, and has enemies waiting in the next sector.
                Assert.Empty(sectors[at].Groups);
                Assert.Empty(sectors[at].CoinBlocks);
                Assert.Contains(Direction.Up, sectors[at].OpenSides);
                Assert.NotEmpty(sectors[at + 1].Groups);
            }
        }
        Assert.Equal(plan.AccessorySets.Count, plan.AccessorySets.Select(s => s.Placement.SectorIndex).Distinct().Count());

        // Bonus chests belong in the sector after the checkpoint, reward chests in the last one,
        // so a plan resumed at 10 drops its bonus chests in 11.
        int bonusSector = plan.Rules.CheckPointSectorIndex + 1;
        foreach (var (count, bonus, sector) in new[] { (3, true, bonusSector), (2, false, n - 1) })
        {
            var drops = plan.ChestDrops(count, bonus);
            Assert.Equal(count, drops.Count);
            Assert.All(drops, d =>
            {
                Assert.Equal(sector, d.Sector);
                Assert.Equal(bonus, d.BonusChest);
                AssertInsideASector(new Vector2(d.Position.X, d.Position.Z), "a chest");
            });
        }
    }

    /// <summary>
    /// Positions are relative to the sector's centre and 5 is half its side of 10; a piece exactly
    /// on the edge fails.
    /// </summary>
    private static void AssertInsideASector(Vector2 local, string what) =>
        Assert.True(MathF.Abs(local.X) < 5f && MathF.Abs(local.Y) < 5f, $"{what} at {local} is off its sector");

    [Fact]
    public void A_board_too_short_for_them_gets_no_chests()
    {
        // Checkpoint 99 asks for bonus chests in sector 100, which this board doesn't reach, so
        // the list is empty. Reward chests go by the board's end and still come.
        var plan = PlanOf(1, Plain(1) with { CheckPointSectorIndex = 99 });
        Assert.Empty(plan.ChestDrops(2, bonusChests: true));
        Assert.Equal(2, plan.ChestDrops(2, bonusChests: false).Count);
    }

    [Fact]
    public void The_builder_drops_the_chests_where_the_plan_says()
    {
        var f = BoardFixture.Built(9);
        var plan = f.Sectors.Plan!;
        f.Sectors.DropBonusChests(2);
        f.Sectors.DropRewardChests(3);
        foreach (var (bonus, count) in new[] { (true, 2), (false, 3) })
        {
            var expected = plan.ChestDrops(count, bonus);
            var made = f.Board.SelectMany(s => s.GetComponentsInChildren<Chest>(includeInactive: true).Select(c => (s, c)))
                .Where(x => x.c.IsBonusChest == bonus).ToArray();
            // Compared as sequences, so the number of chests and their order along the board have
            // to agree too.
            Assert.Equal(expected.Select(d => d.Sector), made.Select(x => x.s.SectorIndex));
        }
    }
}
