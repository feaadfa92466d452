/*
 * Checks how BoardPlanner fills the sectors of a level and how SectorManager lays out one enemy
 * group. The population tests build whole boards through BoardFixture, narrow them to the sectors
 * that population may fill, and assert rules on enemy groups, coins and slots, or call the planner
 * directly. The formation tests pass a seeded SharedRandom straight to PositionsForFormation and
 * compare the offsets it returns. In both halves Vector2.Y stands for the z axis of the ground.
 */
using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Engine.Randomness;
using Dashfall.Level;
using Dashfall.Flow;

namespace Dashfall.Tests.Level;

public class PopulationTests
{
    /// <summary>
    /// Level 1 is absent, so a test that loops over this list covers it only by appending it, as
    /// the test of the fixed start and end does.
    /// </summary>
    private static readonly int[] SomeLevels = { 2, 3, 4, 5, 7, 10, 13, 21, 30, 33, 47, 64, 99, 150 };

    /// <summary>Sectors that population filled (not the three at the start, not the last two).</summary>
    private static IEnumerable<Sector> Populated(IReadOnlyList<Sector> board) =>
        board.Where(s => s.SectorIndex >= 3 && s.SectorIndex < board.Count - 2 && !s.HasCheckPoint
                         && s.SectorType != SectorType.Reserved);

    /// <summary>
    /// A sector's type must follow from its group count: one group gives HasEnemies, none gives
    /// Empty. The closing Contains keeps the test from passing on a board where every sector is
    /// empty.
    /// </summary>
    [Fact]
    public void Level_one_sectors_hold_at_most_one_group_and_never_coins()
    {
        var board = BoardFixture.Built(1).Board;
        foreach (var s in Populated(board))
        {
            Assert.InRange(s.EnemyGroups.Count, 0, 1);
            Assert.Equal(0, s.SceneCoinCount);
            Assert.Equal(s.EnemyGroups.Count == 1 ? SectorType.HasEnemies : SectorType.Empty, s.SectorType);
        }
        Assert.Contains(Populated(board), s => s.EnemyGroups.Count == 1);
    }

    /// <summary>
    /// Enemy groups and coin blocks share the same slots, so their sum is what is limited to one.
    /// Empty sectors are skipped before the type check, since the first populated sector itself is
    /// not what the rule is about here.
    /// </summary>
    [Fact]
    public void Level_two_sectors_hold_one_slot_at_most_and_the_first_filled_one_has_enemies()
    {
        var board = BoardFixture.Built(2).Board;
        foreach (var s in Populated(board))
            Assert.True(s.EnemyGroups.Count + CoinBlocks(s) <= 1, $"sector {s.SectorIndex}");
        Assert.Equal(SectorType.HasEnemies, Populated(board).First(s => s.SectorType != SectorType.Empty).SectorType);
    }

    /// <summary>
    /// Boards have three Reserved sectors without enemies in front, a sector without groups or
    /// coins just before the end, and a Reserved last sector with a single boss group at its
    /// centre. The final loop makes sure that no other sector carries a boss.
    /// </summary>
    [Fact]
    public void The_start_and_the_end_of_every_board_follow_their_fixed_roles()
    {
        foreach (int level in SomeLevels.Append(1))
        {
            var board = BoardFixture.Built(level).Board;
            for (int i = 0; i < 3; i++) Assert.Equal(SectorType.Reserved, board[i].SectorType);
            for (int i = 0; i < 3; i++) Assert.Empty(board[i].EnemyGroups);

            var last = board[^1];
            Assert.Equal(SectorType.Reserved, last.SectorType);
            var boss = Assert.Single(last.EnemyGroups);
            Assert.True(boss.IsBoss);
            Assert.Equal(Vector2.Zero, boss.Center);
            Assert.Empty(board[^2].EnemyGroups);
            Assert.Equal(0, board[^2].SceneCoinCount);

            foreach (var s in board.Where(s => s != last)) Assert.DoesNotContain(s.EnemyGroups, g => g.IsBoss);
        }
    }

    [Fact]
    public void The_first_filled_sector_holds_enemies_and_an_empty_sector_is_followed_by_one_with_slots()
    {
        foreach (int level in SomeLevels)
        {
            var populated = Populated(BoardFixture.Built(level).Board).ToList();
            var filled = populated.Where(s => s.SectorType != SectorType.Empty).ToList();
            Assert.Equal(SectorType.HasEnemies, filled[0].SectorType);
            Assert.NotEqual(SectorType.Empty, populated[0].SectorType);
            // Neighbours here are neighbours in the filtered list, so a checkpoint or reserved
            // sector between two populated ones does not break the chain: Empty, checkpoint, Empty
            // would still fail.
            for (int i = 1; i < populated.Count; i++)
                if (populated[i - 1].SectorType == SectorType.Empty)
                    Assert.NotEqual(SectorType.Empty, populated[i].SectorType);
            // A sector holds coins or enemies, never both.
            Assert.All(populated, s => Assert.False(s.EnemyGroups.Count > 0 && s.SceneCoinCount > 0));
        }
    }

    /// <summary>
    /// The rows all fit enemySlots / 2 / (enemySlots + coinSlots + 4). One enemy slot gives 0.5 / 5
    /// = 0.1, four of each give 2 / 12, and a thousand enemy slots give 500 / 1004, just under one
    /// half. Coins already placed therefore lower the chance of more, and with no enemy slots yet
    /// the chance is zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 0, 0.1f)]
    [InlineData(4, 4, 2f / 12f)]
    [InlineData(1000, 0, 500f / 1004f)]
    public void Coin_chance_starts_at_zero_and_stays_below_one_half(int enemySlots, int coinSlots, float chance)
    {
        float c = BoardPlanner.CoinChance(enemySlots, coinSlots);
        Assert.Equal(chance, c, 5);
        Assert.True(c < 0.5f);
    }

    [Fact]
    public void Coin_patterns_are_squares_or_full_width_lines()
    {
        int blocks = 0;
        foreach (int level in SomeLevels)
            foreach (var s in BoardFixture.Built(level).Board)
            {
                // Inactive coins are counted too, so SceneCoinCount has to match what was created
                // under the sector, not just what is switched on.
                int coinsUnder = s.SceneObject.GetComponentsInChildren<Coin>(includeInactive: true).Count;
                Assert.Equal(s.SceneCoinCount, coinsUnder);
                foreach (var group in s.Transform.Children.Where(c => c.SceneObject.Name == "Coins"))
                {
                    blocks++;
                    var coins = group.SceneObject.GetComponentsInChildren<Coin>(includeInactive: true);
                    // 9 and 16 are squares of three and four; 20 and 30 are two or three lines of
                    // ten, which fill the ten-unit width at one-unit spacing.
                    Assert.Contains(coins.Count, new[] { 9, 16, 20, 30 });
                    Assert.All(coins, c =>
                    {
                        Assert.Equal(CoinType.SceneCoin, c.CoinType);
                        Assert.Equal(0.4f, c.Transform.LocalPosition.Y);
                        // The position goes back into the sector's own space, where the floor runs
                        // from -5 to 5 on both axes, so the bounds hold wherever the sector stands
                        // on the board.
                        var local = s.Transform.InverseTransformPoint(c.Transform.Position);
                        Assert.InRange(local.X, -5f, 5f);
                        Assert.InRange(local.Z, -5f, 5f);
                    });
                    // Coins sit on a one-unit grid centred on their group.
                    var xs = coins.Select(c => c.Transform.LocalPosition.X).Distinct().OrderBy(x => x).ToArray();
                    // With n distinct columns one unit apart and centred, the leftmost is at -(n -
                    // 1) / 2: -1 for three, -1.5 for four, -4.5 for ten. Adding 0f turns a
                    // negative zero into plain zero before the comparison.
                    Assert.Equal(-(xs.Length - 1) / 2f + 0f, xs[0] + 0f, 4);
                }
            }
        // The checks inside the loop run only where a block exists, so this count shows that they
        // ran at all.
        Assert.True(blocks > 5, "expected some coin patterns among these levels");
    }

    [Fact]
    public void With_four_slots_forced_and_no_zeros_every_sector_gets_four_corner_groups()
    {
        // The override beats the normal limits even on levels 1 and 2, which otherwise allow one
        // slot per sector. NoZeroSlots also removes the empty sectors, so every populated one must
        // have enemies.
        var rules = new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { IsInTestMode = true, OverrideSlotCount = true, SlotCount = 4, NoZeroSlots = true }) };
        foreach (int level in new[] { 1, 2, 9, 40 })
        {
            var populated = Populated(BoardFixture.Built(level, rules).Board).ToList();
            Assert.NotEmpty(populated);
            foreach (var s in populated)
            {
                Assert.Equal(SectorType.HasEnemies, s.SectorType);
                // Sequence equality checks order as well as position: top left, top right, bottom
                // left, bottom right.
                Assert.Equal(new[] { new Vector2(-2, 2), new Vector2(2, 2), new Vector2(-2, -2), new Vector2(2, -2) },
                    s.EnemyGroups.Select(g => g.Center));
            }
        }
    }

    [Fact]
    public void A_forced_slot_count_that_allows_zeros_keeps_the_drawn_empty_sectors()
    {
        // NoZeroSlots is left unset, so the forced count replaces only draws above zero: a sector
        // ends up with no slots or with exactly three groups.
        var rules = new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { IsInTestMode = true, OverrideSlotCount = true, SlotCount = 3 }) };
        var populated = Populated(BoardFixture.Built(20, rules).Board).ToList();
        Assert.Contains(populated, s => s.SectorType == SectorType.Empty);
        foreach (var s in populated.Where(s => s.SectorType == SectorType.HasEnemies)) Assert.Equal(3, s.EnemyGroups.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    public void Slot_counts_choose_that_many_distinct_slots(int count, int slots)
    {
        // The slots are drawn at random, so twenty seeds are tried for each count. A request for 7
        // is capped at 4.
        for (int seed = 0; seed < 20; seed++)
        {
            var chosen = BoardPlanner.SlotsForCount(new SharedRandom(seed), count);
            Assert.Equal(slots, chosen.Distinct().Count());
        }
    }

    /// <summary>
    /// Corner slots return constants whatever the generator holds. Top keeps its y at 2 and Left
    /// its x at -2, while the other coordinate is drawn between -2 and 2, hence the fifty repeats.
    /// </summary>
    [Fact]
    public void Slot_positions_are_fixed_at_the_corners_and_drawn_along_the_free_axis()
    {
        var rng = new SharedRandom(4);
        Assert.Equal(new Vector2(-2, 2), BoardPlanner.PositionForSlot(rng, SectorSlot.TopLeft));
        Assert.Equal(new Vector2(2, -2), BoardPlanner.PositionForSlot(rng, SectorSlot.BottomRight));
        for (int i = 0; i < 50; i++)
        {
            var top = BoardPlanner.PositionForSlot(rng, SectorSlot.Top);
            Assert.Equal(2f, top.Y); Assert.InRange(top.X, -2f, 2f);
            var left = BoardPlanner.PositionForSlot(rng, SectorSlot.Left);
            Assert.Equal(-2f, left.X); Assert.InRange(left.Y, -2f, 2f);
        }

        // The centre draws x first, then z.
        rng.InitState(11);
        var centre = BoardPlanner.PositionForSlot(rng, SectorSlot.Center);
        // Going back to the same seed replays the same two draws. If the planner drew z before x,
        // the two coordinates would come out swapped and the comparison would fail.
        rng.InitState(11);
        float x = rng.Range(-2f, 2f), z = rng.Range(-2f, 2f);
        Assert.Equal(new Vector2(x, z), centre);
    }

    /// <summary>
    /// Coin blocks are recognised only by the child name "Coins", as in the pattern test, so both
    /// depend on that name staying the same.
    /// </summary>
    private static int CoinBlocks(Sector s) => s.Transform.Children.Count(c => c.SceneObject.Name == "Coins");
}

/// <summary>
/// Covers the three formations of SectorManager.PositionsForFormation: exact offsets, how a
/// requested size becomes a produced one, and how much randomness each formation uses.
/// </summary>
public class FormationTests
{
    /// <summary>
    /// Offsets are compared index by index, so their order counts as part of the result. The length
    /// is checked first, which keeps the loop inside both arrays.
    /// </summary>
    private static void AssertOffsets(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-4f, $"offset {i}: expected {expected[i]}, got {actual[i]}");
    }

    /// <summary>
    /// Five does not fill a grid, so four offsets come back. At spacing 1.5 the two rows and
    /// columns lie 0.75 either side of the centre, with x in the outer loop and y in the inner one.
    /// </summary>
    [Fact]
    public void Rectangle_of_five_is_a_two_by_two_grid()
    {
        AssertOffsets(
            new[] { new Vector2(-0.75f, -0.75f), new Vector2(-0.75f, 0.75f), new Vector2(0.75f, -0.75f), new Vector2(0.75f, 0.75f) },
            SectorManager.PositionsForFormation(new SharedRandom(1), FormationType.Rectangle, 5, 1.5f));
    }

    /// <summary>
    /// Rows of one, two and three sit 1.25 apart in y, and each row is centred on x = 0, which puts
    /// the pair at plus and minus 0.625.
    /// </summary>
    [Fact]
    public void Triangle_of_six_has_its_apex_toward_the_player()
    {
        var offsets = SectorManager.PositionsForFormation(new SharedRandom(1), FormationType.Triangle, 6, 1.25f);
        AssertOffsets(new[]
        {
            new Vector2(0, -1.25f),
            new Vector2(-0.625f, 0), new Vector2(0.625f, 0),
            new Vector2(-1.25f, 1.25f), new Vector2(0, 1.25f), new Vector2(1.25f, 1.25f),
        }, offsets);
    }

    [Fact]
    public void Circle_of_five_is_the_centre_and_four_points_a_quarter_turn_apart()
    {
        var offsets = SectorManager.PositionsForFormation(new SharedRandom(3), FormationType.Circle, 5, 1.5f);
        Assert.Equal(5, offsets.Length);
        Assert.Equal(Vector2.Zero, offsets[0]);
        for (int i = 1; i < 5; i++)
        {
            Assert.Equal(1.5f, offsets[i].Length(), 4);
            // The index wraps round the ring and skips the centre: 1, 2 and 3 lead to the next
            // point, and 4 leads back to 1. The starting angle is random, so only the right angle
            // between neighbours can be checked, through a dot product of zero.
            var next = offsets[i % 4 + 1];
            Assert.Equal(0f, Vector2.Dot(offsets[i], next), 3);
        }
    }

    /// <summary>
    /// Rectangles come out as whole grids, which may be more or fewer than asked: 6 gives 4, 7
    /// gives 9. Triangles take the nearest full triangle of 1, 3, 6 or 10, and 8, halfway between,
    /// goes down to 6. Circles keep the exact count, and zero or less gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(FormationType.Rectangle, 1, 1)]
    [InlineData(FormationType.Rectangle, 2, 4)]
    [InlineData(FormationType.Rectangle, 6, 4)]
    [InlineData(FormationType.Rectangle, 7, 9)]
    [InlineData(FormationType.Rectangle, 9, 9)]
    [InlineData(FormationType.Rectangle, 10, 12)]
    [InlineData(FormationType.Triangle, 3, 3)]
    [InlineData(FormationType.Triangle, 4, 3)]
    [InlineData(FormationType.Triangle, 5, 6)]
    [InlineData(FormationType.Triangle, 8, 6)]
    [InlineData(FormationType.Triangle, 9, 10)]
    [InlineData(FormationType.Circle, 1, 1)]
    [InlineData(FormationType.Circle, 7, 7)]
    [InlineData(FormationType.Circle, 0, 0)]
    [InlineData(FormationType.Circle, -3, 0)]
    public void Formation_sizes_follow_the_formation(FormationType formation, int requested, int produced)
    {
        var offsets = SectorManager.PositionsForFormation(new SharedRandom(2), formation, requested, 1f);
        Assert.Equal(produced, offsets.Length);
        // Grids are centred on the group's position.
        if (produced > 0 && formation == FormationType.Rectangle)
            Assert.True(offsets.Aggregate(Vector2.Zero, (a, b) => a + b).Length() < 1e-4f);
    }

    /// <summary>
    /// The generator is shared, so an extra draw here would shift everything drawn later from the
    /// same seed. Rectangle and triangle must leave the state untouched.
    /// </summary>
    [Fact]
    public void Only_the_circle_draws_from_the_generator()
    {
        var rng = new SharedRandom(9);
        var state = rng.State;
        SectorManager.PositionsForFormation(rng, FormationType.Rectangle, 8, 1f);
        SectorManager.PositionsForFormation(rng, FormationType.Triangle, 8, 1f);
        Assert.Equal(state, rng.State);
        SectorManager.PositionsForFormation(rng, FormationType.Circle, 8, 1f);
        // Both runs start from the same saved state: one reads a single Value, the other lays out
        // a circle of eight. Equal end states mean that the circle uses one draw in total, not one
        // per enemy.
        rng.State = state;
        _ = rng.Value;
        var oneDraw = rng.State;
        rng.State = state;
        SectorManager.PositionsForFormation(rng, FormationType.Circle, 8, 1f);
        Assert.Equal(oneDraw, rng.State);
    }
}
