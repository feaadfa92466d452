/*
 * Pins down what BalanceOptions.Parse accepts, the defaults it fills in, and the message it gives
 * for arguments it refuses. Parsing either returns a complete options object or throws
 * OptionException, and some checks look at the disk, for the game file and for the table to
 * redraw.
 */
namespace Dashfall.Balance.Tests;

public class OptionsTests
{
    [Fact]
    public void TheRequiredOptionsAndTheDefaults()
    {
        var o = BalanceOptions.Parse(["--levels", "30", "--seeds", "2", "--out", "x"]);
        // The career bound is derived when not given: levels times give-up seconds times 1.25, so
        // 30 * 900 * 1.25 = 33750.
        Assert.Equal((30, 2, 1, "x", 900.0, 33750.0, false), (o.Levels, o.Seeds, o.FirstSeed, o.OutDir, o.GiveUpSeconds, o.CareerBoundSeconds, o.StopAtWalls));
        Assert.Equal(1250, BalanceOptions.Parse(["--levels", "2", "--seeds", "1", "--out", "x", "--give-up-seconds", "500"]).CareerBoundSeconds);
        // Options may come in any order, and a given bound wins over the derived one, which would
        // be 100 * 600.5 * 1.25 = 75062.5.
        var all = BalanceOptions.Parse(["--out", "d", "--seeds", "8", "--levels", "100", "--jobs", "4", "--first-seed", "11",
            "--bound-seconds", "2e4", "--give-up-seconds", "600.5", "--stop-at-walls", "--keep-traces"]);
        Assert.Equal((4, 11, 20000.0, 600.5, true, true), (all.Jobs, all.FirstSeed, all.CareerBoundSeconds, all.GiveUpSeconds, all.StopAtWalls, all.KeepTraces));
        // Help has to work without the required options.
        Assert.True(BalanceOptions.Parse(["--help"]).Help);
    }

    /// <summary>
    /// Two cases are easy to break. NaN parses as a number and passes a plain "&lt;= 0" test, so it
    /// needs its own refusal; two seeds from 2147483647 would need one above the largest int.
    /// </summary>
    [Theory]
    [InlineData("--seeds 2 --out x", "--levels is required")]
    [InlineData("--levels 2 --out x", "--seeds is required")]
    [InlineData("--levels 2 --seeds 1", "--out is required")]
    [InlineData("--levels 0 --seeds 1 --out x", "--levels wants a whole number from 1 to 1000, not '0'")]
    [InlineData("--levels 2.5 --seeds 1 --out x", "--levels wants a whole number")]
    [InlineData("--levels 2 --seeds -1 --out x", "--seeds wants a whole number from 1 to 256")]
    [InlineData("--levels 2 --seeds 1 --out x --jobs", "--jobs needs a value")]
    [InlineData("--levels 2 --seeds 1 --out x --levels 3", "--levels is given twice")]
    [InlineData("--levels 2 --seeds 1 --out x --give-up-seconds 0", "--give-up-seconds wants game seconds above 0")]
    [InlineData("--levels 2 --seeds 1 --out x --bound-seconds NaN", "--bound-seconds wants game seconds above 0")]
    [InlineData("--levels 2 --seeds 2 --out x --first-seed 2147483647", "--first-seed plus --seeds runs past the largest seed")]
    [InlineData("--levels 2 --seeds 1 --out x --game /no/such/game", "--game: no file '/no/such/game'")]
    [InlineData("--levels 2 --seeds 1 --out x --fast", "unknown option --fast")]
    [InlineData("--levels 2 --seeds 1 --out x stray", "unexpected argument 'stray'")]
    [InlineData("--redraw /no/such/dir", "--redraw: no balance.csv in '/no/such/dir'")]
    [InlineData("--redraw . --levels 2", "--redraw takes no other option")]
    public void WhatCannotBeUsedIsRefusedWithOneMessage(string args, string message)
    {
        // Splitting on spaces means a value in these cases cannot contain one.
        var e = Assert.Throws<OptionException>(() => BalanceOptions.Parse(args.Split(' ')));
        // Only the start is compared, so a case may leave out the message's tail.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }
}
