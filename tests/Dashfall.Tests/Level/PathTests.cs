/*
 * Pins the geometry and contents of planned boards: directions, board length, path shape,
 * checkpoints and authored boards. Tests build a board for a level through BoardFixture, with
 * optional rules, and read the finished sectors, or call BoardPlanner directly for lengths and
 * checkpoint indices. Grid cells are 10 world units wide, and grid Y runs along world Z. Where a
 * property must hold in general, the tests sweep a range of levels or seeds.
 */
using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Content;
using Dashfall.Content.Level;
using Dashfall.Enemies;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;

namespace Dashfall.Tests.Level;

public class DirectionTests
{
    /// <summary>
    /// Grid Y becomes world Z: Up is (0, 1) on the grid and (0, 0, 1) in the world, with the height
    /// left at 0.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, 1, 0, 1, 0, 0, Direction.Left)]
    [InlineData(Direction.Left, -1, 0, -1, 0, 0, Direction.Right)]
    [InlineData(Direction.Up, 0, 1, 0, 0, 1, Direction.Down)]
    [InlineData(Direction.Down, 0, -1, 0, 0, -1, Direction.Up)]
    public void Conversions(Direction d, int gx, int gy, float wx, float wy, float wz, Direction reversed)
    {
        Assert.Equal(new Vector2Int(gx, gy), d.ToVector2Int());
        Assert.Equal(new Vector3(wx, wy, wz), d.ToVector3());
        Assert.Equal(reversed, d.Reversed());
    }

    [Fact]
    public void AllDirections_is_a_fresh_array_in_picker_order()
    {
        var a = DirectionMethods.AllDirections;
        Assert.Equal(new[] { Direction.Up, Direction.Down, Direction.Left, Direction.Right }, a);
        // Writes into the returned array; if it were shared, the next read would give Down at
        // index 0.
        a[0] = Direction.Down;
        Assert.Equal(Direction.Up, DirectionMethods.AllDirections[0]);
    }
}

public class LevelLengthTests
{
    /// <summary>
    /// The rows fit 8 plus one and a half times the level, with halves rounded to even: level 1
    /// gives 1.5, rounded to 2, so 10 sectors. Rounding halves up would turn level 3 into 13.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 11)]
    [InlineData(3, 12)] // 4.5 rounds to the even 4
    [InlineData(4, 14)]
    public void Early_levels_have_a_fixed_number_of_sectors(int level, int sectors)
    {
        Assert.Equal(sectors, BoardFixture.Built(level).Board.Count);
    }

    [Theory]
    [InlineData(5, 30, 14, 30)]
    [InlineData(31, 31, 16, 36)]
    [InlineData(230, 230, 16, 66)]
    [InlineData(500, 500, 16, 66)]
    public void Drawn_lengths_stay_in_their_band(int fromLevel, int toLevel, int min, int max)
    {
        var seen = new HashSet<int>();
        var rng = new SharedRandom(1);
        for (int level = fromLevel; level <= toLevel; level++)
            for (int seed = 0; seed < 400; seed++)
            {
                // Reseeding for each draw makes the result repeatable, and as the levels stay
                // below 7919, no two draws in a row of data share a seed.
                rng.InitState(seed * 7919 + level);
                // The length leaves out two sectors that the band counts, so a band of 14 to 30
                // means lengths of 12 to 28.
                int sectors = BoardPlanner.LevelLength(rng, level, new LevelBuildRules()) + 2;
                Assert.InRange(sectors, min, max);
                seen.Add(sectors);
            }
        // Reaching both ends shows that the band is tight, not merely wide enough.
        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
    }

    [Fact]
    public void Test_mode_skips_to_four_sectors_straight_up_or_extends_the_level()
    {
        var skip = new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { IsInTestMode = true, SkipThroughLevels = true }) };
        var board = BoardFixture.Built(17, skip).Board;
        Assert.Equal(4, board.Count);
        for (int i = 0; i < 4; i++) Assert.Equal(new Vector2Int(0, i), board[i].GridPosition);

        var extend = new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { IsInTestMode = true, ExtendLevelLength = true, ExtraLevelLength = 5 }) };
        Assert.Equal(15, BoardFixture.Built(1, extend).Board.Count);

        // The extra length is ignored outside test mode.
        var notInTest = new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { ExtendLevelLength = true, ExtraLevelLength = 5 }) };
        Assert.Equal(10, BoardFixture.Built(1, notInTest).Board.Count);

        // Level 1 has 10 sectors, so an extra length of -12 would make -2; the build must then
        // give an empty board and not throw.
        var empty = new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { IsInTestMode = true, ExtendLevelLength = true, ExtraLevelLength = -12 }) };
        Assert.Empty(BoardFixture.Built(1, empty).Board);
    }
}

public class PathShapeTests
{
    public static IEnumerable<object[]> Levels() =>
        new[] { 1, 2, 3, 4, 5, 6, 9, 12, 17, 25, 30, 31, 36, 44, 57, 88, 120, 231 }.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_path_winds_forward_without_touching_itself(int level)
    {
        var board = BoardFixture.Built(level).Board;
        int n = board.Count;

        for (int i = 0; i < Math.Min(3, n); i++) Assert.Equal(new Vector3(0, 0, 10 * i), board[i].WorldPosition);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(i, board[i].SectorIndex);
            Assert.Equal("Sector " + i, board[i].SceneObject.Name);
            var g = board[i].GridPosition;
            Assert.Equal(new Vector3(10 * g.X, 0, 10 * g.Y), board[i].WorldPosition);
        }

        var steps = new List<Vector2Int>();
        for (int i = 1; i < n; i++)
        {
            var a = board[i - 1].GridPosition; var b = board[i].GridPosition;
            steps.Add(new Vector2Int(b.X - a.X, b.Y - a.Y));
        }
        Assert.All(steps, s => Assert.Contains(s, new[] { new Vector2Int(0, 1), new Vector2Int(1, 0), new Vector2Int(-1, 0) }));
        Assert.Equal(new Vector2Int(0, 1), steps[^1]);
        for (int i = 1; i < steps.Count; i++)
            Assert.False(steps[i].X != 0 && steps[i].X == -steps[i - 1].X, $"level {level}: right then left at step {i}");
        // Right, up, left from cell (0, 0) would end at (0, 1), directly above the start, so the
        // path would touch itself without crossing. The check looks two steps back and therefore
        // begins at 2.
        for (int i = 2; i < steps.Count; i++)
        {
            bool sideUpBack = steps[i - 2].X != 0 && steps[i - 1] == new Vector2Int(0, 1) && steps[i].X == -steps[i - 2].X;
            Assert.False(sideUpBack, $"level {level}: sideways, up, back at step {i}");
        }

        // Two sectors share an edge only when they follow each other on the path.
        var byCell = board.ToDictionary(s => s.GridPosition, s => s.SectorIndex);
        Assert.Equal(n, byCell.Count);
        foreach (var s in board)
            foreach (var d in DirectionMethods.AllDirections)
            {
                var neighbourCell = s.GridPosition + d.ToVector2Int();
                // Sector 4 may border only 3 and 5. For an empty cell j is 0, but the failed
                // lookup ends the condition before j is used.
                bool isPathNeighbour = byCell.TryGetValue(neighbourCell, out int j) && Math.Abs(j - s.SectorIndex) == 1;
                if (byCell.ContainsKey(neighbourCell)) Assert.True(isPathNeighbour, $"level {level}: sectors {s.SectorIndex} and {j} touch");
                // The side is open exactly where the path goes on.
                Assert.Equal(isPathNeighbour, s.PathContinuesInDirection(d));
            }
        Assert.True(board[0].DirectionLeadsToOutside(Direction.Down));
        Assert.True(board[^1].DirectionLeadsToOutside(Direction.Up));
    }

    [Fact]
    public void Sector_blockers_push_back_onto_the_sector()
    {
        var sector = BoardFixture.Built(1).Board[5];
        foreach (var d in DirectionMethods.AllDirections)
        {
            var blocker = sector.OutsideSpaceInDirection(d);
            Assert.Equal(MovementBlocker.OutsideTag, blocker.SceneObject.Tag);
            // The push is opposite to the side: the blocker on the left pushes with (1, 0, 0). The
            // dot product below confirms from the positions that this leads towards the sector's
            // centre.
            var push = blocker.PushingVector();
            Assert.True(Vector3.Distance(-d.ToVector3(), push) < 1e-4f, $"{d}: {push}");
            var toCentre = sector.WorldPosition - blocker.Transform.Position;
            Assert.True(Vector3.Dot(toCentre, push) > 0);
        }
    }

    [Fact]
    public void A_sector_side_opens_and_closes_through_its_blocker_object()
    {
        var sector = BoardFixture.Built(1).Board[5];
        // A side is open while its blocker object is inactive. Opening first and closing after
        // shows both changes, whatever state the build left the side in.
        sector.MarkDirectionAsLeadingInside(Direction.Left);
        Assert.False(sector.LeftSpace!.SceneObject.ActiveSelf);
        Assert.True(sector.PathContinuesInDirection(Direction.Left));
        sector.MarkDirectionAsLeadingOutside(Direction.Left);
        Assert.True(sector.DirectionLeadsToOutside(Direction.Left));
    }
}

public class CheckPointTests
{
    /// <summary>
    /// The rows fit this rule: the sector count divided by 10, rounded down, gives the number of
    /// equal stretches, and a checkpoint ends each stretch but the last. With 66 sectors that is 6
    /// stretches of 11, so 10, 21, 32, 43 and 54; 19 sectors make one stretch and no checkpoint.
    /// </summary>
    [Theory]
    [InlineData(19, new int[0])]
    [InlineData(20, new[] { 9 })]
    [InlineData(29, new[] { 13 })]
    [InlineData(30, new[] { 9, 19 })]
    [InlineData(40, new[] { 9, 19, 29 })]
    [InlineData(66, new[] { 10, 21, 32, 43, 54 })]
    public void Checkpoint_sectors_by_board_size(int sectors, int[] expected)
    {
        Assert.Equal(expected, BoardPlanner.CheckPointSectorIndices(sectors));
    }

    [Fact]
    public void Built_boards_reserve_the_sectors_around_each_checkpoint()
    {
        int checked_ = 0;
        for (int level = 5; level <= 60; level++)
        {
            var board = BoardFixture.Built(level).Board;
            var expected = BoardPlanner.CheckPointSectorIndices(board.Count);
            Assert.Equal(expected, board.Where(s => s.HasCheckPoint).Select(s => s.SectorIndex));
            foreach (int c in expected)
            {
                // Checkpoint 9 reserves sectors 8 to 11: one before it and two after.
                for (int j = c - 1; j <= c + 2; j++) Assert.Equal(SectorType.Reserved, board[j].SectorType);
                Assert.Empty(board[c].EnemyGroups);
                checked_++;
            }
        }
        // Boards under 20 sectors have no checkpoint, so this makes sure the loop really checked a
        // fair number.
        Assert.True(checked_ > 10);

        var noCheckPoints = BoardFixture.Built(60, new LevelBuildRules { AddCheckPoints = false }).Board;
        Assert.DoesNotContain(noCheckPoints, s => s.HasCheckPoint);
    }

    [Fact]
    public void Resuming_at_a_checkpoint_closes_the_way_back()
    {
        for (int level = 5; level <= 60; level++)
        {
            // Built once to learn where the first checkpoint lies, then again to resume there.
            // This relies on a level giving the same path on both builds.
            var probe = BoardFixture.Built(level).Board;
            var checkPoints = BoardPlanner.CheckPointSectorIndices(probe.Count);
            if (checkPoints.Length == 0) continue;
            int c = checkPoints[0];
            var board = BoardFixture.Built(level, checkPoint: c).Board;
            var here = board[c].GridPosition; var before = board[c - 1].GridPosition;
            // The path never steps down, so a larger Y means it came from below, a larger X from
            // the left, and otherwise it came from the right.
            var back = here.Y > before.Y ? Direction.Down : here.X > before.X ? Direction.Left : Direction.Right;
            Assert.True(board[c].DirectionLeadsToOutside(back), $"level {level}");
            // Only the checkpoint's own side closes; the sector before it still leads on.
            Assert.True(board[c - 1].PathContinuesInDirection(back.Reversed()));
        }
    }
}

public class CustomBoardTests
{
    // A ready-made board of six sectors in a straight line, the last three one level deeper in the
    // hierarchy, so that "in hierarchy order" is more than "direct children".
    private static readonly Template SixInARow = new("Board 7", (scene, parent) =>
    {
        var root = scene.CreateObject("Custom Board", parent);
        SceneObject? far = null;
        for (int i = 0; i < 6; i++)
        {
            // Made once at the fourth sector and then kept, so sectors 3 to 5 hang under it while
            // 0 to 2 hang under the root.
            if (i == 3) far = scene.CreateObject("Far Half", root.Transform);
            var o = LevelTemplates.Sector.Instantiate(scene, (far ?? root).Transform, new Vector3(0f, 0f, 10f * i), Quaternion.Identity);
            o.Name = "Authored " + i;
            o.GetComponent<Sector>()!.SectorIndex = i;
        }
        return root;
    });

    [Fact]
    public void An_authored_board_replaces_the_generated_one_and_is_populated_like_it()
    {
        var f = new BoardFixture();
        // Taken before the build and compared after it: building must leave the scene's random
        // state as it found it.
        var before = f.Scene.Random.State;
        f.Build(4, new LevelBuildRules { Overrides = TestOverrides.ForBoard(new TestConfiguration { OverrideLevel = true, CustomLevel = SixInARow }) });

        Assert.Equal("Custom Board", f.Sectors.SectorHolder!.Name);
        Assert.DoesNotContain(f.Scene.Roots, r => r.Name == "Sector Holder");
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "Authored " + i), f.Board.Select(s => s.SceneObject.Name));

        // Population runs over the authored sectors: the fixed start, one filled sector (the first one
        // always holds enemies), the empty approach and the boss.
        Assert.Equal(new[] { SectorType.Reserved, SectorType.Reserved, SectorType.Reserved, SectorType.HasEnemies, SectorType.Reserved, SectorType.Reserved },
            f.Board.Select(s => s.SectorType));
        Assert.InRange(f.Board[3].EnemyGroups.Count, 1, 4);
        Assert.Empty(f.Board[4].EnemyGroups);
        var boss = Assert.Single(f.Board[5].EnemyGroups);
        Assert.True(boss.IsBoss);
        Assert.Equal(new EnemyComposition(EnemyType.Big, 3, FormationType.Triangle, false), boss.Composition);
        Assert.Equal(before, f.Scene.Random.State);

        var holder = f.Sectors.SectorHolder!;
        f.Sectors.ClearSectors();
        // Runs one frame after the clearing before the holder, kept in a local for this purpose,
        // is checked to be gone.
        Engine.Hosting.FrameLoop.AdvanceFrames(f.Scene, 1);
        Assert.False(holder.IsAlive);
    }
}
