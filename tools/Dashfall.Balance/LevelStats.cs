/*
 * Turns the rows of all careers into per-level medians and ranges, and those into the Markdown
 * summary. LevelStats.Of groups the rows by level and has Spread.Of reduce each figure, with NaN
 * standing for a level nobody played. BalanceSummary.ToMarkdown then needs those stats in level
 * order, because it takes the last one as the highest level and shows the levels before a wall as
 * a series. CommandOf goes the other way and recovers the command from a summary written earlier,
 * so the sentence that ToMarkdown writes and the pattern that CommandOf matches have to change
 * together.
 */
using System.Globalization;
using System.Text;

namespace Dashfall.Balance;

/// <summary>Median and range of one figure over the careers that played a level.</summary>
public readonly record struct Spread(double Median, double Min, double Max)
{
    /// <summary>
    /// Sorts a copy of the values, so the range is simply the first and last element and the
    /// caller's order does not matter.
    /// </summary>
    public static Spread Of(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        // With no values all three figures are NaN rather than 0, which would read as a real
        // result. Series prints a dash for NaN and the table of every level leaves the cells
        // blank.
        if (v.Length == 0) return new Spread(double.NaN, double.NaN, double.NaN);
        // An odd count takes the middle value, an even one the mean of the two middle values: 1,
        // 2, 4, 9 has length 4, so elements 1 and 2 give (2 + 4) / 2 = 3.
        double median = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        return new Spread(median, v[0], v[^1]);
    }
}

/// <summary>One level over every career that played it.</summary>
public sealed record LevelStats(LevelLayout Layout, int Careers, int Played, int GaveUp, Spread GameSeconds, Spread Attempts,
    Spread CoinsEarned, Spread WalletAtEnd, Spread NextUpgradeCost, Spread AttackLevel, Spread DefenseLevel)
{
    public int Level => Layout.Level;

    /// <summary>More than three attempts for the median career.</summary>
    public bool IsWall => Played > 0 && Attempts.Median > WallAttempts;

    /// <summary>
    /// The comparison is strict: a median of exactly 3 is no wall, while 3.5, possible with an even
    /// number of careers, is one. The summary's text spells the 3 out, so a change here needs one
    /// there.
    /// </summary>
    public const double WallAttempts = 3;

    /// <summary>
    /// Gives one entry per level found in the rows, in ascending level order, which ToMarkdown
    /// relies on.
    /// </summary>
    public static IReadOnlyList<LevelStats> Of(IReadOnlyList<BalanceRow> rows)
    {
        // Counted over all rows, not per level, so every level's played figure is set against the
        // same number of careers.
        int careers = rows.Select(r => r.Seed).Distinct().Count();
        return rows.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g =>
        {
            // An entry without a Row still makes its level appear in the result but adds nothing
            // to the played count or the medians.
            var played = g.Where(r => r.Row != null).Select(r => r.Row!).ToList();
            // The layout comes from the group's first entry, so all entries of one level are
            // expected to carry the same layout.
            return new LevelStats(g.First().Layout, careers, played.Count, played.Count(r => r.Outcome == LevelOutcome.GaveUp),
                Spread.Of(played.Select(r => r.GameSeconds)), Spread.Of(played.Select(r => (double)r.Attempts)),
                Spread.Of(played.Select(r => (double)r.CoinsEarned)), Spread.Of(played.Select(r => (double)r.WalletAtEnd)),
                Spread.Of(played.Select(r => (double)r.NextUpgradeCost)), Spread.Of(played.Select(r => (double)r.AttackLevel)),
                Spread.Of(played.Select(r => (double)r.DefenseLevel)));
        }).ToList();
    }
}

/// <summary><c>balance.md</c>: the walls, what appeared there and the coins around them.</summary>
public static class BalanceSummary
{
    /// <summary>How many levels before a wall count as "around" it, for the news and the coins.</summary>
    public const int Around = 2;

    /// <summary>
    /// Builds the whole text in memory. Numbers are formatted with the invariant culture, so the
    /// summary reads the same on any machine.
    /// </summary>
    public static string ToMarkdown(IReadOnlyList<LevelStats> stats, IReadOnlyList<CareerResult> careers, string command)
    {
        var md = new StringBuilder();
        int careerCount = careers.Count;
        int last = stats.Count > 0 ? stats[^1].Level : 0;
        md.Append(CultureInfo.InvariantCulture, $"# Balance: levels 1–{last}, {careerCount} bot careers\n\n");
        md.Append(CultureInfo.InvariantCulture, $"Made by `{command}`; every row is in [balance.csv](balance.csv). ");
        md.Append("How the rows are read from the game's trace: [the tool's notes](../tools/Dashfall.Balance/README.md) ");
        md.Append("(relative to `docs/`).\n\n![The balance chart](balance.png)\n\n");
        int wonLast = careers.Count(c => c.Rows.Any(r => r.Level == last && r.Outcome == LevelOutcome.Won));
        // The check for no careers keeps the median's NaN out of the sentence; it shows 0.0 hours
        // instead.
        double hours = careers.Count == 0 ? 0 : Spread.Of(careers.Select(c => c.GameSeconds)).Median / 3600;
        int gaveUp = careers.Sum(c => c.Rows.Count(r => r.Outcome == LevelOutcome.GaveUp));
        md.Append(CultureInfo.InvariantCulture,
            $"{wonLast} of {careerCount} careers won level {last}; a career's median game time was {hours:0.0} h; {gaveUp} levels were given up in all. ");
        md.Append("A **wall** is a level whose median attempts (game overs + 1, over the careers that played it) exceed 3; ");
        md.Append("a level some career gave up (it took longer than the give-up bound) is listed too.\n\n");
        foreach (var c in careers.Where(c => c.Problem != null)) md.Append("- problem: ").Append(c.Problem).Append('\n');

        // A level gets in by its median attempts or by a single career giving it up; the second
        // kind alone is labelled "(given up only)" in its row.
        var walls = stats.Where(s => s.IsWall || s.GaveUp > 0).ToList();
        md.Append("## Walls\n\n");
        if (walls.Count == 0) md.Append("None.\n");
        else
        {
            md.Append("| level | played | median attempts (range) | median game s (range) | given up | boss | new around it | coins earned | wallet after | next upgrade | attack / defense vs enemy |\n");
            md.Append("|---:|---:|---|---|---:|---|---|---|---|---|---|\n");
            foreach (var w in walls)
            {
                // The window includes the wall itself: a wall at level 7 shows levels 5, 6 and 7,
                // one at level 1 only itself.
                var before = stats.Where(s => s.Level >= w.Level - Around && s.Level <= w.Level).ToList();
                string news = string.Join(", ", before.Where(s => s.Layout.HasNews).Select(s => $"{s.Level}: {News(s)}"));
                // The cells must stay in the order and number of the header above, eleven in all.
                md.Append(CultureInfo.InvariantCulture,
                    $"| {w.Level}{(w.IsWall ? "" : " (given up only)")} | {w.Played}/{w.Careers} | {w.Attempts.Median:0.#} ({w.Attempts.Min:0}–{w.Attempts.Max:0}) | {w.GameSeconds.Median:0} ({w.GameSeconds.Min:0}–{w.GameSeconds.Max:0}) | {w.GaveUp} | {w.Layout.BossType} | {(news.Length == 0 ? "—" : news)} | {Series(before, s => s.CoinsEarned.Median)} | {Series(before, s => s.WalletAtEnd.Median)} | {Series(before, s => s.NextUpgradeCost.Median)} | {w.AttackLevel.Median:0} / {w.DefenseLevel.Median:0} vs {w.Layout.EnemyBaseLevel} |\n");
            }
            md.Append(CultureInfo.InvariantCulture,
                $"\nThe coin columns are medians for the {Around} levels before the wall and the wall itself (oldest first): coins earned in the level, the wallet at its end and the price of the cheaper next upgrade then.\n");
        }
        md.Append("\n## First appearances\n\n");
        md.Append(string.Join("; ", stats.Where(s => s.Layout.HasNews).Select(s => $"{s.Level} {News(s)}")));
        md.Append(".\n\n## Every level\n\n<details><summary>medians over the careers that played each level</summary>\n\n");
        md.Append("The enemy level is a plain enemy's attack and defense level, 3 a tier (elites one tier more, archetypes their own bonus).\n\n");
        md.Append("| level | played | given up | attempts | game s | coins earned | wallet after | next upgrade | attack / defense | enemy level | boss | new |\n");
        md.Append("|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|---|---|\n");
        foreach (var s in stats)
        {
            // A level nobody played has only NaN medians, so its seven figure cells stay blank and
            // just the layout's columns are filled. Both branches must yield the header's twelve
            // cells.
            md.Append(s.Played == 0
                ? string.Create(CultureInfo.InvariantCulture, $"| {s.Level} | 0/{s.Careers} | | | | | | | | {s.Layout.EnemyBaseLevel} | {s.Layout.BossType} | {News(s)} |\n")
                : string.Create(CultureInfo.InvariantCulture, $"| {s.Level}{(s.IsWall ? " **wall**" : "")} | {s.Played}/{s.Careers} | {s.GaveUp} | {s.Attempts.Median:0.#} | {s.GameSeconds.Median:0} | {s.CoinsEarned.Median:0} | {s.WalletAtEnd.Median:0} | {s.NextUpgradeCost.Median:0} | {s.AttackLevel.Median:0.#} / {s.DefenseLevel.Median:0.#} | {s.Layout.EnemyBaseLevel} | {s.Layout.BossType} | {News(s)} |\n"));
        }
        md.Append("\n</details>\n");
        return md.ToString();
    }

    /// <summary>The command a summary says made it (<c>--redraw</c> keeps it).</summary>
    public static string? CommandOf(string markdown)
    {
        // Captures what stands between the backticks of the first match; null tells the caller
        // that the text names no command.
        var m = System.Text.RegularExpressions.Regex.Match(markdown, "Made by `([^`]+)`");
        return m.Success ? m.Groups[1].Value : null;
    }

    private static string News(LevelStats s) => string.Join(", ", s.Layout.NewArchetypes.Concat(s.Layout.NewAccessorySets));

    /// <summary>
    /// Joins one rounded figure per level in the order given: 120, NaN and 85.4 become "120 → – →
    /// 85".
    /// </summary>
    private static string Series(IEnumerable<LevelStats> levels, Func<LevelStats, double> value) =>
        string.Join(" → ", levels.Select(s => double.IsNaN(value(s)) ? "–" : value(s).ToString("0", CultureInfo.InvariantCulture)));
}
