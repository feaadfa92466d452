/*
 * Checks how CareerTrace turns a game's trace lines into one row per level, and how CareerRunner
 * uses those rows against a report and a save. The recorded career in Fixture is the input
 * throughout: its trace is parsed, then compared with the report and save from the same run, or
 * parsed again with a 30 second give-up bound to force a cut. Feed takes lines in order and End
 * closes the trace; ContinueAfter stands between two processes of one career. Tests that write do
 * so in a temporary folder, because the fixture is shared.
 */
using System.Text.Json;

namespace Dashfall.Balance.Tests;

public class CareerTraceTests
{
    [Fact]
    public void TheRowsOfARealCareerAddUpToWhatTheGameReportedAndSaved()
    {
        var trace = Fixture.Parse();
        var rows = trace.Rows;
        using var report = JsonDocument.Parse(Fixture.Report);
        var r = report.RootElement;
        using var saveDoc = JsonDocument.Parse(File.ReadAllText(Fixture.SavePath));
        var save = saveDoc.RootElement.GetProperty("ints");

        // Exactly one row per level, in ascending order; a restarted level must not add a second
        // row.
        Assert.Equal(Enumerable.Range(1, 8), rows.Select(x => x.Level));
        Assert.All(rows, x => Assert.Equal(LevelOutcome.Won, x.Outcome));
        Assert.Equal(r.GetProperty("gameOvers").GetInt32(), rows.Sum(x => x.GameOvers));
        Assert.Equal(r.GetProperty("knockouts").GetInt32(), rows.Sum(x => x.Knockouts));
        Assert.Equal(r.GetProperty("revives").GetInt32(), rows.Sum(x => x.Revives));
        Assert.Equal(r.GetProperty("explosions").GetInt32(), rows.Sum(x => x.Explosions));
        // The trace also writes the defeat of an enemy the boss's defeat had already cleared in the same frame,
        // which the report leaves out: a handful at most.
        int defeated = r.GetProperty("enemiesDefeated").GetInt32();
        Assert.InRange(rows.Sum(x => x.EnemiesDefeated), defeated, defeated + 5);
        Assert.Equal(r.GetProperty("upgradesBought").GetInt32(), rows.Sum(x => x.UpgradesBought));
        Assert.Equal(r.GetProperty("coinsSpent").GetInt32(), rows.Sum(x => x.CoinsSpent));
        Assert.Equal(r.GetProperty("coinsCredited").GetInt32(), rows.Sum(x => x.CoinsEarned));
        // The report's combo is the best of the career, so the rows are combined by maximum where
        // the counts above are summed.
        Assert.Equal(r.GetProperty("maxCombo").GetInt32(), rows.Max(x => x.MaxCombo));
        // The wallet and upgrade levels the trace leads to are the ones the game saved.
        Assert.Equal(save.GetProperty("KEY_INT_CoinCount").GetInt32(), rows[^1].WalletAtEnd);
        // These key names are the ones Persistence builds, "KEY_INT_" plus the enum member's name,
        // so renaming a member breaks this lookup.
        Assert.Equal(save.GetProperty("KEY_INT_PlayerAttackLevel").GetInt32(), rows[^1].AttackLevel);
        Assert.Equal(save.GetProperty("KEY_INT_PlayerDefenseLevel").GetInt32(), rows[^1].DefenseLevel);
        // Compared to one decimal place, as the rows' seconds are added up as doubles.
        Assert.Equal(r.GetProperty("gameSeconds").GetDouble(), rows.Sum(x => x.GameSeconds), 1);
    }

    [Fact]
    public void ALevelsRowHoldsEveryAttemptAndTheRowsFollowOneAnother()
    {
        var lines = Fixture.TraceLines();
        var rows = Fixture.Parse().Rows;
        // A restart after a game over starts the level again: its attempts are its levelStarted lines.
        var starts = lines.Where(l => l.Contains("\"event\":\"levelStarted\"", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("level").GetInt32())
            .GroupBy(l => l).ToDictionary(g => g.Key, g => g.Count());
        // Both sides are in row order, so a wrong count fails at its own level. A row whose level
        // has no levelStarted line would throw in the lookup.
        Assert.Equal(rows.Select(x => starts[x.Level]), rows.Select(x => x.Attempts));
        // Guards the test's worth: with no restarted level in the fixture, the comparison above
        // would only ever see ones.
        Assert.Contains(rows, x => x.Attempts > 1);
        for (int i = 1; i < rows.Count; i++)
        {
            Assert.Equal(rows[i - 1].WalletAtEnd, rows[i].WalletAtStart);
            // Rows leave no gap in career time: a level starts where the one before it ended, to
            // three decimals.
            Assert.Equal(rows[i - 1].StartSeconds + rows[i - 1].GameSeconds, rows[i].StartSeconds, 3);
            Assert.Equal(rows[i].WalletAtStart + rows[i].CoinsEarned - rows[i].CoinsSpent, rows[i].WalletAtEnd);
        }
        // Upgrades are bought in the home zone at a level's start, so they land in that level's row, and the
        // cheaper track's next price follows the levels reached.
        var bought = rows.Where(x => x.UpgradesBought > 0).ToList();
        Assert.NotEmpty(bought);
        // For example, attack 4 and defense 5 give 50 * 4 + 50 = 250.
        Assert.All(rows, x => Assert.Equal(50 * Math.Min(x.AttackLevel, x.DefenseLevel) + 50, x.NextUpgradeCost));
    }

    [Fact]
    public void ALevelPastTheGiveUpBoundIsCutThereAndLaterLinesAreIgnored()
    {
        var full = Fixture.Parse().Rows;
        // The first level that took over 30 seconds is where the bounded parse has to stop. First
        // throws if the fixture ever has none.
        var slow = full.First(x => x.GameSeconds > 30);
        var trace = Fixture.Parse(giveUpSeconds: 30);

        Assert.True(trace.Finished);
        // Levels before the cut must come out just as in the unbounded parse; SkipLast drops the
        // cut row, which is checked on its own below.
        Assert.Equal(full.TakeWhile(x => x.Level < slow.Level), trace.Rows.SkipLast(1));
        var wall = trace.Rows[^1];
        Assert.Equal((slow.Level, LevelOutcome.GaveUp, 30.0), (wall.Level, wall.Outcome, wall.GameSeconds));
        // The career clock also stops at the bound, so the rest of the slow level and the levels
        // after it add no time.
        Assert.Equal(slow.StartSeconds + 30, trace.GameSeconds, 6);
    }

    [Fact]
    public void ALaterProcessGoesOnWithTheCareersClockAndWallet()
    {
        var lines = Fixture.TraceLines();
        // End is not called here, unlike in Fixture.Parse, because this trace goes on with a
        // second process.
        var first = new CareerTrace(1, 8, giveUpSeconds: 30);
        foreach (var line in lines) first.Feed(line);
        double cut = first.GameSeconds;
        int wallet = first.Wallet;
        // The bound has already finished the career at this point, so this call has to make Feed
        // count lines again. The clock and wallet are read before it, to compare with what the
        // next row starts from.
        first.ContinueAfter(cut);
        // The next process's trace starts at 0 with the next level; its coins carry the wallet the save was given.
        first.Feed($$"""{"frame":0,"t":0,"event":"levelStarted","level":{{first.Rows[^1].Level + 1}}}""");
        // coinCount is the wallet's total after the coin, not the amount gained. Going from wallet
        // to wallet + 2 is what makes CoinsEarned 2 below.
        first.Feed($$"""{"frame":9,"t":0.15,"event":"coinCredited","coinType":"EnemyCoin","multiplier":2,"coinCount":{{wallet + 2}}}""");
        // A line broken off in the middle of its JSON must neither throw nor change the row.
        first.Feed("""{"frame":10,"t":0.16,"event":"gameO""");
        first.End();

        var next = first.Rows[^1];
        Assert.Equal(cut, next.StartSeconds, 6);
        Assert.Equal((wallet, wallet + 2, 2, 1), (next.WalletAtStart, next.WalletAtEnd, next.CoinsEarned, next.Attempts));
        // The level was started but neither won nor given up when End came, which is what
        // OutOfTime stands for here.
        Assert.Equal(LevelOutcome.OutOfTime, next.Outcome);
    }

    [Fact]
    public void TheReportCheckAcceptsTheRealRunAndNamesAFieldThatDisagrees()
    {
        var rows = Fixture.Parse().Rows;
        Assert.Null(CareerRunner.CheckReport(1, Fixture.Report, rows));
        // Replace needs this exact text in the report. If a new fixture has another count, nothing
        // is replaced, CheckReport returns null and the next assertion fails.
        string wrong = Fixture.Report.Replace("\"gameOvers\":3", "\"gameOvers\":4", StringComparison.Ordinal);
        Assert.Contains("gameOvers", CareerRunner.CheckReport(1, wrong, rows), StringComparison.Ordinal);
        // Output that is not JSON must come back as a message, not as an exception.
        Assert.Contains("could not be read", CareerRunner.CheckReport(1, "dashfall: oops", rows), StringComparison.Ordinal);
    }

    [Fact]
    public void MovingASavePastAWallKeepsItsOtherKeys()
    {
        string dir = Directory.CreateTempSubdirectory("balance-save-").FullName;
        try
        {
            string path = Path.Combine(dir, "save.json");
            // MoveSavePast rewrites the file it is given, so it works on a copy.
            File.Copy(Fixture.SavePath, path);
            var trace = Fixture.Parse(giveUpSeconds: 30);
            // The save is moved to the level after the wall, carrying the wallet and upgrade
            // levels the trace had reached when it was cut.
            CareerRunner.MoveSavePast(path, trace.Rows[^1].Level + 1, trace);

            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var ints = doc.RootElement.GetProperty("ints");
            Assert.Equal(trace.Rows[^1].Level + 1, ints.GetProperty("KEY_INT_HighestLevelReached").GetInt32());
            Assert.Equal(trace.Wallet, ints.GetProperty("KEY_INT_CoinCount").GetInt32());
            Assert.Equal(trace.AttackLevel, ints.GetProperty("KEY_INT_PlayerAttackLevel").GetInt32());
            Assert.Equal(trace.DefenseLevel, ints.GetProperty("KEY_INT_PlayerDefenseLevel").GetInt32());
            // Bools are stored as 0 or 1 among the ints. This key and the weapon below are not
            // part of the move, so they show that other entries survive the rewrite.
            Assert.Equal(1, ints.GetProperty("KEY_BOOL_HasCompletedInputTutorial").GetInt32());
            Assert.Equal("Katana", doc.RootElement.GetProperty("strings").GetProperty("KEY_STRING_WeaponID").GetString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
