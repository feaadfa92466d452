/*
 * Checks that a level number fully decides its board, and that building leaves the shared random
 * generator as it was, even when the build throws. Boards are compared through their JSON
 * description, as whole text or field by field when a resumed board is set against a fresh one.
 * The first class builds with explicit rules through BoardFixture. The second wires up options,
 * levels, director and managers, lets the director build, and expects the same text as the
 * explicit build gives.
 */
using System.Text.Json;
using Dashfall.Content.Flow;
using Dashfall.Content;
using Dashfall.Content.Enemies;
using Dashfall.Content.Level;
using Dashfall.Enemies;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Progress;

using Dashfall.TestSupport;

namespace Dashfall.Tests.Level;

public class DeterminismTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    [InlineData(58)]
    [InlineData(140)]
    public void The_same_level_gives_the_same_bytes_whatever_the_generator_held_before(int level)
    {
        // The reference comes from a new scene whose generator nobody has touched.
        var first = BoardFixture.Built(level).Describe();

        var other = new BoardFixture();
        other.Scene.Random.InitState(987654);
        for (int i = 0; i < 17; i++) other.Scene.Random.NextUInt();
        // Builds the next level first in the same scene, so anything that survives clearing, such
        // as enemies, counts or generator state, would show up in the second description.
        other.Build(level + 1).Build(level);
        Assert.Equal(first, other.Describe());

        Assert.NotEqual(first, BoardFixture.Built(level + 1).Describe());
    }

    [Fact]
    public void Building_puts_the_shared_generator_back_as_it_was()
    {
        var f = new BoardFixture();
        f.Scene.Random.InitState(4242);
        // One draw moves the generator off its freshly seeded state, so a build that merely seeded
        // it again with the old seed would be caught.
        f.Scene.Random.NextUInt();
        var before = f.Scene.Random.State;
        f.Build(33);
        Assert.Equal(before, f.Scene.Random.State);
        Assert.True(f.Sectors.RandomStateRestored);
        using var doc = JsonDocument.Parse(f.Describe());
        // The flag is read from the description as well, since that text is what the other tests
        // compare.
        Assert.True(doc.RootElement.GetProperty("randomStateRestored").GetBoolean());
    }

    [Fact]
    public void A_build_that_throws_still_puts_the_shared_generator_back()
    {
        var f = new BoardFixture();
        f.Scene.Random.InitState(4242);
        var before = f.Scene.Random.State;
        // Throws while the authored board is being instantiated, in the middle of the build, so
        // the generator comes back right only if restoring it also happens on the way out of an
        // exception.
        var broken = new Template("Broken Board", (_, _) => throw new InvalidOperationException("authoring slip"));
        Assert.Throws<InvalidOperationException>(() => f.Build(5, new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { OverrideLevel = true, CustomLevel = broken }) }));
        Assert.Equal(before, f.Scene.Random.State);
    }

    [Fact]
    public void The_description_has_its_fields_in_a_fixed_order()
    {
        using var doc = JsonDocument.Parse(BoardFixture.Built(9).Describe());
        var root = doc.RootElement;
        // EnumerateObject yields the properties in the order they were written, so this fixes the
        // order as well as the names. The tests that compare whole descriptions as text depend on
        // it.
        Assert.Equal(new[] { "level", "tier", "checkpointSectorIndex", "sectors", "enemyCount", "defeatedEnemyCount", "liveEnemies", "randomStateRestored",
                "accessorySets", "accessoryCatalogue" },
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(9, root.GetProperty("level").GetInt32());
        // Level 9 lies in tier (9 - 1) / 5 = 1, counted from 0.
        Assert.Equal(1, root.GetProperty("tier").GetInt32());
        var sector0 = root.GetProperty("sectors")[0];
        Assert.Equal(new[] { "index", "grid", "position", "type", "active", "openSides", "checkpoint", "groups", "coins" },
            sector0.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Reserved", sector0.GetProperty("type").GetString());
        Assert.Equal(new[] { "Up" }, sector0.GetProperty("openSides").EnumerateArray().Select(e => e.GetString()));
        var boss = root.GetProperty("sectors").EnumerateArray().Last().GetProperty("groups")[0];
        Assert.Equal(new[] { "type", "count", "formation", "elite", "boss", "alreadyDefeated", "center", "members" },
            boss.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Basic", boss.GetProperty("type").GetString());
        Assert.Equal("Rectangle", boss.GetProperty("formation").GetString());
        // Raw text is compared to pin the number format too: 0 written without its decimal would
        // fail.
        Assert.Equal("[0.0,0.0]", boss.GetProperty("center").GetRawText());
        // Nothing is defeated on a board built from its start, so the living enemies are the whole
        // count.
        Assert.Equal(root.GetProperty("liveEnemies").GetInt32(), root.GetProperty("enemyCount").GetInt32());
    }

    [Fact]
    public void Resuming_at_a_checkpoint_rebuilds_the_same_board_with_the_part_behind_hidden_and_counted()
    {
        // Counts the levels that really had a checkpoint. The loop stops at six to keep the test
        // short, and the check at the end fails if fewer than three were found, so the test can't
        // pass by skipping everything.
        int resumed = 0;
        for (int level = 5; level <= 45 && resumed < 6; level++)
        {
            var fresh = BoardFixture.Built(level);
            var checkPoints = BoardPlanner.CheckPointSectorIndices(fresh.Board.Count);
            if (checkPoints.Length == 0) continue;
            // The last checkpoint leaves the longest stretch behind it, and so the most to hide
            // and count.
            int k = checkPoints[^1];
            resumed++;

            using var a = JsonDocument.Parse(fresh.Describe());
            using var b = JsonDocument.Parse(BoardFixture.Built(level, checkPoint: k).Describe());
            var sa = a.RootElement.GetProperty("sectors").EnumerateArray().ToArray();
            var sb = b.RootElement.GetProperty("sectors").EnumerateArray().ToArray();
            Assert.Equal(sa.Length, sb.Length);

            int expectedDefeated = 0;
            for (int i = 0; i < sa.Length; i++)
            {
                // These fields are laid down before resuming matters, so they have to match to the
                // letter, coins behind the checkpoint included.
                foreach (var field in new[] { "index", "grid", "position", "type", "checkpoint", "coins" })
                    Assert.Equal(sa[i].GetProperty(field).GetRawText(), sb[i].GetProperty(field).GetRawText());
                // The first three sectors stay visible however far on play resumes: with a
                // checkpoint at 10, sectors 3 to 9 are hidden.
                bool hidden = i >= 3 && i < k;
                Assert.Equal(!hidden, sb[i].GetProperty("active").GetBoolean());
                // The checkpoint's sector loses exactly one open side, the way back; the sides of
                // the other sectors stay as they were.
                if (i != k) Assert.Equal(sa[i].GetProperty("openSides").GetRawText(), sb[i].GetProperty("openSides").GetRawText());
                else Assert.True(sb[i].GetProperty("openSides").GetArrayLength() == sa[i].GetProperty("openSides").GetArrayLength() - 1);

                var ga = sa[i].GetProperty("groups").EnumerateArray().ToArray();
                var gb = sb[i].GetProperty("groups").EnumerateArray().ToArray();
                Assert.Equal(ga.Length, gb.Length);
                for (int g = 0; g < ga.Length; g++)
                {
                    foreach (var field in new[] { "type", "count", "formation", "elite", "boss", "center" })
                        Assert.Equal(ga[g].GetProperty(field).GetRawText(), gb[g].GetProperty(field).GetRawText());
                    // Runs from sector 0, unlike the hiding: a group in one of the first three
                    // sectors would count as defeated although its sector is shown.
                    bool defeated = i < k;
                    Assert.Equal(defeated, gb[g].GetProperty("alreadyDefeated").GetBoolean());
                    if (defeated)
                    {
                        Assert.Equal(0, gb[g].GetProperty("members").GetArrayLength());
                        // A defeated group has no members left in the resumed board, so their
                        // number is taken from the fresh one.
                        expectedDefeated += ga[g].GetProperty("members").GetArrayLength();
                    }
                    else Assert.Equal(ga[g].GetProperty("members").GetRawText(), gb[g].GetProperty("members").GetRawText());
                }
            }
            var ra = a.RootElement; var rb = b.RootElement;
            // The total is living plus defeated enemies, so resuming moves enemies from one to the
            // other and leaves the sum alone.
            Assert.Equal(ra.GetProperty("enemyCount").GetInt32(), rb.GetProperty("enemyCount").GetInt32());
            Assert.Equal(expectedDefeated, rb.GetProperty("defeatedEnemyCount").GetInt32());
            Assert.True(expectedDefeated > 0);
            Assert.Equal(k, rb.GetProperty("checkpointSectorIndex").GetInt32());
        }
        Assert.True(resumed >= 3);
    }

    [Fact]
    public void Clearing_destroys_the_holder_with_the_whole_board()
    {
        var f = BoardFixture.Built(12);
        // Both are fetched before clearing, because afterwards the manager no longer leads to
        // them.
        var holder = f.Sectors.SectorHolder!;
        var anEnemy = f.Enemies.Enemies[0];
        f.Sectors.ClearSectors();
        Assert.Empty(f.Sectors.Sectors);
        Assert.Null(f.Sectors.SectorHolder);
        // The manager lets go of the board at once, while the objects are looked at after a frame
        // has run.
        Engine.Hosting.FrameLoop.AdvanceFrames(f.Scene, 1);
        Assert.False(holder.IsAlive);
        Assert.False(anEnemy.SceneObject.IsAlive);
        Assert.DoesNotContain(f.Scene.Roots, r => r.Name == "Sector Holder");
    }
}

/// <summary>The build reading options, overrides and the checkpoint from the game's own components.</summary>
public class BuildWiringTests
{
    /// <summary>
    /// A scene in which the build finds its rules through the components. Managers and director
    /// refer to each other, so the director is created first, the managers take it as they are
    /// added, and the finished parts are attached to it last.
    /// </summary>
    private sealed class Wired
    {
        public readonly Scene Scene = new();
        public readonly SectorManager Sectors;
        public readonly EnemyManager Enemies;
        public readonly GameDirector Director;
        public readonly LevelManager Levels;

        public Wired(TestConfiguration config)
        {
            var managers = Scene.CreateObject("Managers");
            // The switches go through InForce before options and flow see them; tests that hand a
            // configuration straight to TestOverrides.ForBoard skip this step.
            var overrides = config.InForce;
            var options = managers.AddComponent<OptionsManager>(o => TestOverrides.Apply(overrides, o));
            options.SetUp();
            Levels = managers.AddComponent<LevelManager>(l => { l.OptionsManager = options; l.Persistence = new Persistence(); });
            // The director only carries references here: its object stays inactive so it never starts a game.
            var directorObject = Scene.CreateObject("Director");
            directorObject.SetActive(false);
            var director = directorObject.AddComponent<GameDirector>();
            var stats = new CombatStats();
            Director = director;
            Enemies = managers.AddComponent<EnemyManager>(e => { e.Events = director; e.Spawns = director; e.Options = options; e.Archetypes = EnemyArchetypeContent.Table; e.EnemyTemplate = EnemyTemplates.Enemy; });
            Sectors = managers.AddComponent<SectorManager>(s =>
            {
                s.Events = director; s.Options = options; s.Stats = stats; s.EnemyManager = Enemies;
                LevelTemplates.Equip(s);
            });
            new FlowRigParts
            {
                Levels = Levels, Options = options, Overrides = TestOverrides.ForFlow(overrides), Sectors = Sectors, Enemies = Enemies, Stats = stats,
            }.AttachTo(director);
        }

        public string Build(int level, int checkPoint = 0)
        {
            // Level and checkpoint are set on the components before the call, since the director
            // reads the checkpoint from its own property and not from an argument.
            Levels.LevelNo = level;
            Director.CheckPointSectorIndex = checkPoint;
            Director.BuildBoard(level);
            return LevelDescription.Describe(Sectors);
        }
    }

    [Fact]
    public void Switches_outside_test_mode_change_nothing_and_the_build_matches_the_explicit_one()
    {
        // Sets many switches but leaves IsInTestMode as the default has it, so none of them may
        // reach the board.
        var config = TestConfiguration.Default with
        {
            SkipThroughLevels = true,
            OverrideSlotCount = true,
            SlotCount = 4,
            NoZeroSlots = true,
            ExtendLevelLength = true,
            ExtraLevelLength = 9,
            OverrideEnemyComposition = true,
        };
        // One rig builds all the levels in turn, so each build also has to clear away the one
        // before it.
        var wired = new Wired(config);
        foreach (int level in new[] { 3, 27, 44 })
        {
            var expected = BoardFixture.Built(level).Describe();
            Assert.Equal(expected, wired.Build(level));
        }
        // The sector count is that of level 44, the last board the loop built.
        var k = BoardPlanner.CheckPointSectorIndices(wired.Sectors.Sectors.Count);
        Assert.NotEmpty(k);
        Assert.Equal(BoardFixture.Built(44, checkPoint: k[0]).Describe(), wired.Build(44, k[0]));
    }

    [Fact]
    public void Test_mode_skipping_builds_four_sectors_with_a_single_basic_boss()
    {
        // Here the test mode is on, so the same kind of switch that was ignored above takes
        // effect.
        var wired = new Wired(TestConfiguration.Default with { IsInTestMode = true, SkipThroughLevels = true });
        using var doc = JsonDocument.Parse(wired.Build(40));
        var sectors = doc.RootElement.GetProperty("sectors").EnumerateArray().ToArray();
        Assert.Equal(4, sectors.Length);
        // Collects the groups of all the sectors, so a stray group outside the boss's sector would
        // fail as well.
        var boss = Assert.Single(sectors.SelectMany(s => s.GetProperty("groups").EnumerateArray()));
        Assert.Equal("Basic", boss.GetProperty("type").GetString());
        Assert.True(boss.GetProperty("boss").GetBoolean());
        Assert.Equal(1, doc.RootElement.GetProperty("liveEnemies").GetInt32());
        Assert.Equal(4, wired.Sectors.Sectors.Count);
    }
}
