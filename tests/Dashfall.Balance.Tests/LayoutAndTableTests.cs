/*
 * Follows the figures from level layouts to the finished outputs: LevelLayout marks first
 * appearances, BalanceTable joins careers with layouts and writes CSV, LevelStats takes medians
 * and finds walls, and BalanceSummary writes the markdown. Layouts are read from the golden level
 * files in the checkout, so a changed level can change the names and numbers expected here. Career
 * rows come from the recorded fixture where real data matters, and from small local Row helpers
 * where a case needs exact counts.
 */
using System.Globalization;

namespace Dashfall.Balance.Tests;

public class LayoutAndTableTests
{
    // The game's own --describe-level output of levels 1–30, kept current by the golden recorder.
    private static IReadOnlyList<LevelLayout> GoldenLayouts(int last) =>
        LevelLayout.MarkFirstAppearances(Enumerable.Range(1, last).Select(level => LevelLayout.Parse(File.ReadAllText(
            Path.Combine(Fixture.RepoRoot(), "tests", "Dashfall.Tests", "Golden", "levels", $"level-{level:000}.json")))));

    [Fact]
    public void FirstAppearancesAreEachArchetypeAndSetOnceAtTheFirstLevelThatHasIt()
    {
        // First appearances are relative to the layouts passed in, so the list has to start at
        // level 1.
        var layouts = GoldenLayouts(30);
        var allTypes = layouts.SelectMany(l => l.Archetypes).Distinct().ToList();
        var allSets = layouts.SelectMany(l => l.AccessorySets).Distinct().ToList();
        // Comparing sorted lists without removing duplicates from the new ones catches both a
        // missed archetype and one marked new twice.
        Assert.Equal(allTypes.Order(), layouts.SelectMany(l => l.NewArchetypes).Order());
        Assert.Equal(allSets.Order(), layouts.SelectMany(l => l.NewAccessorySets).Order());
        foreach (var l in layouts)
        {
            var earlier = layouts.Where(e => e.Level < l.Level).ToList();
            // The two checks above cannot tell which level got the mark; this one fails if an
            // earlier level already had it.
            Assert.All(l.NewArchetypes, t => Assert.DoesNotContain(earlier, e => e.Archetypes.Contains(t)));
            Assert.All(l.NewAccessorySets, s => Assert.DoesNotContain(earlier, e => e.AccessorySets.Contains(s)));
            Assert.Contains(l.BossType, l.Archetypes);
        }
        // What a player of this game meets: the Giant arrives, and is the boss, at level 10.
        var ten = layouts.Single(l => l.Level == 10);
        Assert.Equal(["Giant"], ten.NewArchetypes);
        Assert.Equal("Giant", ten.BossType);
        Assert.Equal(90, ten.Enemies);
    }

    [Fact]
    public void TheCsvHasTheAgreedColumnsFirstAndARowPerSeedAndLevel()
    {
        var layouts = GoldenLayouts(8);
        var rows = Fixture.Parse().Rows;
        var careers = new[]
        {
            new CareerResult(1, rows, rows.Sum(r => r.GameSeconds), 1, null),
            new CareerResult(2, rows.Take(3).Select(r => r with { Seed = 2 }).ToList(), 60, 1, null),
        };
        // Join takes the layouts as well as the careers, which is how the second career, with only
        // three played levels, still gets eight rows.
        string[] lines = BalanceTable.ToCsv(BalanceTable.Join(careers, layouts)).TrimEnd('\n').Split('\n');

        Assert.Equal("seed,level,gameSeconds,attempts,knockouts,revives,enemies,enemiesDefeated,coinsEarned,coinsSpent,"
            + "attackLevel,defenseLevel,maxCombo,explosions,newAccessorySets,bossType", string.Join(',', lines[0].Split(',').Take(16)));
        // The header plus 2 seeds times 8 levels, 17 lines.
        Assert.Equal(1 + 2 * 8, lines.Length);
        var cells = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.All(cells, c => Assert.Equal(BalanceTable.Columns.Length, c.Length));
        // The first eight rows are seed 1 in level order; the fixed indexes used below rely on
        // that order.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => i.ToString(CultureInfo.InvariantCulture)), cells.Take(8).Select(c => c[1]));

        // Looks a cell up by column name, so columns added after the agreed sixteen do not disturb
        // the checks.
        string Cell(string[] row, string column) => row[Array.IndexOf(BalanceTable.Columns, column)];
        var eight = cells[7];
        Assert.Equal((rows[7].Attempts, "won"), (int.Parse(Cell(eight, "attempts"), CultureInfo.InvariantCulture), Cell(eight, "outcome")));
        Assert.Equal(rows[7].GameSeconds.ToString("0.00", CultureInfo.InvariantCulture), Cell(eight, "gameSeconds"));
        Assert.Equal("Blast Button", Cell(eight, "newAccessorySets"));
        // The semicolon is put in by this line to check two cells at once: level 2 brings in Big
        // and the Barrel Pair.
        Assert.Equal("Big;Barrel Pair", Cell(cells[1], "newArchetypes") + ";" + Cell(cells[1], "newAccessorySets"));
        // A level the second career never reached keeps its layout and leaves the figures empty.
        var unreached = cells[8 + 3];
        // Index 8 + 3 skips seed 1's eight rows and seed 2's three played levels, landing on seed
        // 2's level 4.
        Assert.Equal(("notReached", "", "4"), (Cell(unreached, "outcome"), Cell(unreached, "attempts"), Cell(unreached, "level")));
        Assert.Equal(Cell(cells[3], "bossType"), Cell(unreached, "bossType"));

        // --redraw reads the table back into the same rows.
        var (back, backCareers) = BalanceTable.FromCsv(string.Join('\n', lines) + "\n");
        // The full text is compared, so a number that loses digits or an empty cell read as zero
        // would show up.
        Assert.Equal(string.Join('\n', lines) + "\n", BalanceTable.ToCsv(back));
        // Rows that were never reached must not come back as played, so the second career has 3
        // again, not 8.
        Assert.Equal([8, 3], backCareers.Select(c => c.Rows.Count));
        // A table that lacks the expected columns is refused as a whole.
        Assert.Throws<FormatException>(() => BalanceTable.FromCsv("seed,level\n1,1\n"));
    }

    [Fact]
    public void MediansAndWallsCountOnlyTheCareersThatPlayedTheLevel()
    {
        var layout = GoldenLayouts(1)[0];
        // Attempts is not set here; it follows from the game overs, one more than their number for
        // a won level.
        LevelRow Row(int seed, int gameOvers, LevelOutcome outcome = LevelOutcome.Won) =>
            new() { Seed = seed, Level = 1, GameOvers = gameOvers, Outcome = outcome, GameSeconds = 10 * (gameOvers + 1) };
        // (attempts of the careers that played it, careers that never reached it) → median, wall?
        var cases = new (int[] Attempts, int Unreached, double Median, bool Wall)[]
        {
            ([1, 2, 9], 0, 2, false),
            ([3, 3, 3, 40], 0, 3, false),   // exactly three is no wall
            ([3, 4], 0, 3.5, true),         // an even count takes the middle two
            ([5], 3, 5, true),              // those that never got there do not pull the median down
            ([], 2, double.NaN, false),
        };
        // A wall needs a median above 3. The fourth-row kind of outlier does not make one: 3, 3,
        // 3, 40 has median 3, though its mean is 12.25.
        foreach (var (attempts, unreached, median, wall) in cases)
        {
            // Passing a - 1 game overs gives a attempts. Unreached careers get a null row and
            // seeds from 100 up, clear of the played ones.
            var rows = attempts.Select((a, i) => new BalanceRow(i, layout, Row(i, a - 1)))
                .Concat(Enumerable.Range(100, unreached).Select(i => new BalanceRow(i, layout, null))).ToList();
            var stats = LevelStats.Of(rows).Single();
            // The empty case works because tuple equality uses Equals, under which NaN equals NaN;
            // the == operator would say it does not.
            Assert.Equal((median, wall, attempts.Length), (stats.Attempts.Median, stats.IsWall, stats.Played));
        }
    }

    [Fact]
    public void TheSummaryNamesEachWallWithWhatAppearedAndTheCoinsAroundIt()
    {
        var layouts = GoldenLayouts(12);
        // The figures depend on the level so that neighbouring levels can be told apart in the
        // summary: level 9 earns 109 and ends with a wallet of 90.
        LevelRow Row(int seed, int level, int gameOvers, LevelOutcome outcome = LevelOutcome.Won) => new()
        {
            Seed = seed, Level = level, GameOvers = gameOvers, Outcome = outcome, GameSeconds = 60, CoinsEarned = 100 + level,
            WalletAtEnd = 10 * level, AttackLevel = 4, DefenseLevel = 5,
        };
        // Level 11 (the Sliding Ram's first level, after the Giant's at 10) is a wall for both careers; level 12 was
        // given up by one career only and is no wall by the median.
        var careers = new[] { 1, 2 }.Select(seed => new CareerResult(seed, Enumerable.Range(1, 12).Select(level => Row(seed, level,
            level == 11 ? 5 : level == 12 && seed == 1 ? 1 : 0, level == 12 && seed == 1 ? LevelOutcome.GaveUp : LevelOutcome.Won)).ToList(), 720, 1, null)).ToList();
        var stats = LevelStats.Of(BalanceTable.Join(careers, layouts));
        string md = BalanceSummary.ToMarkdown(stats, careers, "cmd");

        // Level 11 has 5 game overs in both careers, so 6 attempts and a median over 3.
        Assert.Equal([11], stats.Where(s => s.IsWall).Select(s => s.Level));
        var wallLine = md.Split('\n').First(l => l.StartsWith("| 11 ", StringComparison.Ordinal));
        // The median, then the lowest and highest attempts, which agree because both careers have
        // the same count.
        Assert.Contains("| 6 (6–6) |", wallLine, StringComparison.Ordinal);
        Assert.Contains("10: Giant", wallLine, StringComparison.Ordinal);
        Assert.Contains("11: Sliding Ram", wallLine, StringComparison.Ordinal);
        Assert.Contains("109 → 110 → 111", wallLine, StringComparison.Ordinal);  // coins earned, levels 9 to 11
        Assert.Contains("90 → 100 → 110", wallLine, StringComparison.Ordinal);   // the wallet at their ends
        Assert.Contains("| 250 → 250 → 250 |", wallLine, StringComparison.Ordinal); // the cheaper next upgrade: attack 4
        Assert.Single(md.Split('\n'), l => l.StartsWith("| 12 (given up only)", StringComparison.Ordinal));
        // Only the text before that heading is searched, since level 10 may rightly be listed
        // under first appearances.
        Assert.DoesNotContain("| 10 ", md.Split("## First appearances")[0], StringComparison.Ordinal);
        Assert.Contains("| 11 **wall** | 2/2 |", md, StringComparison.Ordinal);
        // The command given to ToMarkdown has to be readable back out of the text.
        Assert.Equal("cmd", BalanceSummary.CommandOf(md));
    }
}
