/*
 * Checks how the enemy manager turns a sector, an offset and the level's build rules into an enemy
 * group, and how it counts enemies that are skipped or cleared. Most tests call CreateEnemyGroup
 * on one sector of a built board and compare the group with the sector's children and the
 * manager's list. Composition and layout draw from the scene's shared random state, so the order
 * and number of draws matter as much as the result. Override rules can replace the drawn types and
 * counts, or the whole group.
 */
using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Enemies;
using Dashfall.Engine.Hosting;
using Dashfall.Level;
using Dashfall.Tests.Level;
using Dashfall.Flow;

namespace Dashfall.Tests.Enemies;

public class EnemyGroupTests
{
    /// <summary>
    /// Builds the level 1 board and only then applies the rules under test. The defeated count is
    /// zeroed last, so later checks see only what the test's own group adds.
    /// </summary>
    private static (BoardFixture board, Sector sector) OneSector(EnemyBuildRules rules)
    {
        var f = new BoardFixture();
        f.Build(1);
        f.Enemies.Reset(rules);
        f.Enemies.DefeatedEnemyCount = 0;
        return (f, f.Board[5]);
    }

    [Fact]
    public void The_level_eight_boss_group_is_five_elite_basics_in_a_rectangle_under_the_sector()
    {
        var (f, sector) = OneSector(BoardFixture.EnemyRulesFor(8));
        // The sector may already have children, so the test compares the growth and not the total.
        int before = sector.Transform.ChildCount;
        // The last two arguments say whether the group is already defeated and whether its members
        // are bosses.
        var group = f.Enemies.CreateEnemyGroup(sector, new Vector2(1, -1), false, true);

        Assert.Equal(new EnemyComposition(EnemyType.Basic, 5, FormationType.Rectangle, true), group.Composition);
        Assert.Equal(1.25f, group.GapSize);
        // Rectangles lay out whole grids: five asked for, four made.
        Assert.Equal(4, group.Members.Count);
        // A two by two grid with a gap of 1.25 centred on (1, -1): each coordinate lies 0.625 to
        // either side, giving 0.375 and 1.625 across, -1.625 and -0.375 in depth. Depth varies
        // fastest.
        var expected = new[] { new Vector2(0.375f, -1.625f), new Vector2(0.375f, -0.375f), new Vector2(1.625f, -1.625f), new Vector2(1.625f, -0.375f) };
        Assert.Equal(expected, group.MemberPositions);
        for (int i = 0; i < 4; i++)
        {
            var e = group.Members[i];
            Assert.Equal("Enemy " + i, e.SceneObject.Name);
            Assert.Same(sector.Transform, e.Transform.Parent);
            // The layout is flat, so its Y becomes the local Z and the height stays 0.
            Assert.Equal(new Vector3(expected[i].X, 0, expected[i].Y), e.Transform.LocalPosition);
            Assert.True(e.IsBoss);
            Assert.Equal(EnemyType.Basic, e.EnemyType);
            Assert.Same(group, e.Group);
        }
        Assert.Equal(before + 4, sector.Transform.ChildCount);
        Assert.Equal(group.Members, f.Enemies.Enemies.TakeLast(4));
    }

    [Fact]
    public void A_group_behind_the_checkpoint_is_drawn_and_counted_but_not_made()
    {
        var (f, sector) = OneSector(BoardFixture.EnemyRulesFor(12));
        // Saved so that the same draws can be replayed below for a live group.
        var state = f.Scene.Random.State;
        int live = f.Enemies.Enemies.Count;
        var defeated = f.Enemies.CreateEnemyGroup(sector, Vector2.Zero, true);
        var afterDefeated = f.Scene.Random.State;

        Assert.True(defeated.AlreadyDefeated);
        Assert.Empty(defeated.Members);
        Assert.Empty(defeated.MemberPositions);
        // Works out the size from the formation itself, since a formation may hold fewer than the
        // enemies asked for. The separate generator leaves the scene's random state alone.
        int formationSize = SectorManager.PositionsForFormation(new Dashfall.Engine.Randomness.SharedRandom(1),
            defeated.Composition.FormationType, defeated.Composition.EnemyCount, defeated.GapSize).Length;
        Assert.Equal(formationSize, f.Enemies.DefeatedEnemyCount);
        Assert.Equal(live, f.Enemies.Enemies.Count);

        // The same draws as a live group, so the rest of the level does not shift.
        f.Scene.Random.State = state;
        var made = f.Enemies.CreateEnemyGroup(sector, Vector2.Zero, false);
        Assert.Equal(afterDefeated, f.Scene.Random.State);
        Assert.Equal(defeated.Composition, made.Composition);
    }

    [Fact]
    public void The_composition_override_cycles_types_and_counts_independently()
    {
        var rules = BoardFixture.EnemyRulesFor(4) with
        {
            Overrides = TestOverrides.ForEnemies(new TestConfiguration
            {
                OverrideEnemyComposition = true,
                OverridingEnemyTypes = new[] { EnemyType.Spy, EnemyType.Giant },
                OverridingEnemyCounts = new[] { 1, 2, 3 },
            }),
        };
        var (f, sector) = OneSector(rules);
        var made = Enumerable.Range(0, 4).Select(_ => f.Enemies.CreateEnemyGroup(sector, Vector2.Zero, false).Composition).ToList();
        // The group index is taken round each list by that list's own length: with two types and
        // three counts, group 3 is back at the second type but at the first count.
        Assert.Equal(new[] { (EnemyType.Spy, 1), (EnemyType.Giant, 2), (EnemyType.Spy, 3), (EnemyType.Giant, 1) },
            made.Select(c => (enemyType: c.EnemyType, c.EnemyCount)));
        // Level 4 is a Circle level: the override keeps the drawn formation.
        Assert.All(made, c => Assert.Equal(FormationType.Circle, c.FormationType));
        Assert.Equal(4, f.Enemies.EnemyGroupIndex);

        // With the override on but both lists left at their defaults, a group is ten Basics.
        var (g, other) = OneSector(BoardFixture.EnemyRulesFor(4) with { Overrides = TestOverrides.ForEnemies(new TestConfiguration { OverrideEnemyComposition = true }) });
        var ten = g.Enemies.CreateEnemyGroup(other, Vector2.Zero, false);
        Assert.Equal((EnemyType.Basic, 10), (ten.Composition.EnemyType, ten.Composition.EnemyCount));
        // A circle makes each enemy asked for, unlike the rectangle, which cuts down to a full
        // grid.
        Assert.Equal(10, ten.Members.Count);
    }

    [Fact]
    public void Skipping_through_levels_makes_one_basic_boss_per_group()
    {
        var (f, sector) = OneSector(BoardFixture.EnemyRulesFor(40) with { Overrides = TestOverrides.ForEnemies(new TestConfiguration { SkipThroughLevels = true }) });
        int live = f.Enemies.Enemies.Count;
        // The offset and the already defeated flag are both passed to show that this mode ignores
        // them: the one enemy is made anyway, at the sector's centre, and as a boss without being
        // asked for.
        var group = f.Enemies.CreateEnemyGroup(sector, new Vector2(2, 2), true);
        var enemy = Assert.Single(group.Members);
        Assert.Equal("Enemy 1", enemy.SceneObject.Name);
        Assert.Equal(Vector3.Zero, enemy.Transform.LocalPosition);
        Assert.True(enemy.IsBoss);
        Assert.Equal(EnemyType.Basic, enemy.EnemyType);
        // Nothing is booked as defeated although the flag was set.
        Assert.Equal(0, f.Enemies.DefeatedEnemyCount);
        Assert.Equal(live + 1, f.Enemies.Enemies.Count);
    }

    [Fact]
    public void Clearing_the_rest_counts_them_defeated_and_destroys_them()
    {
        var f = BoardFixture.Built(6);
        var enemies = f.Enemies.Enemies.ToList();
        Assert.NotEmpty(enemies);
        // Removal takes the enemy off the list without destroying it or counting it as defeated,
        // which is why the counts below are one short.
        f.Enemies.RemoveEnemy(enemies[0]);
        f.Enemies.ClearTheRestofTheEnemies();
        Assert.Empty(f.Enemies.Enemies);
        Assert.Equal(enemies.Count - 1, f.Enemies.DefeatedEnemyCount);
        // The enemy removed by hand is the one still missing from the defeated count.
        Assert.Equal(1, f.Enemies.UndefeatedEnemyCount);
        // A frame runs before the objects are checked, so destruction may take effect as late as
        // that frame.
        f.Scene.AdvanceFrames(1);
        Assert.True(enemies[0].SceneObject.IsAlive);
        Assert.All(enemies.Skip(1), e => Assert.False(e.SceneObject.IsAlive));
    }
}
