/*
 * Joins careers to level layouts in one flat table and converts that table to and from CSV. Join
 * makes a row for each seed and level, with a null career part where the level was not reached.
 * ToCsv writes cells by position, so they must follow the order of Columns, while FromCsv finds
 * them by header name and so accepts reordered or additional columns. An unreached level survives
 * the round trip as the outcome notReached with empty cells for its play figures.
 */
using System.Globalization;
using System.Text;

namespace Dashfall.Balance;

/// <summary>A career's row beside its level's layout; a level the career never reached has no row.</summary>
public sealed record BalanceRow(int Seed, LevelLayout Layout, LevelRow? Row)
{
    public int Level => Layout.Level;
}

/// <summary>The rows of every career and level, and <c>balance.csv</c>.</summary>
public static class BalanceTable
{
    /// <summary>
    /// Serves as the written header and as the list of columns FromCsv insists on. A new column
    /// needs its cell at the same position in ToCsv.
    /// </summary>
    public static readonly string[] Columns =
    [
        "seed", "level", "gameSeconds", "attempts", "knockouts", "revives", "enemies", "enemiesDefeated", "coinsEarned",
        "coinsSpent", "attackLevel", "defenseLevel", "maxCombo", "explosions", "newAccessorySets", "bossType",
        "outcome", "newArchetypes", "accessorySets", "tier", "upgradesBought", "walletAtStart", "walletAtEnd",
        "nextUpgradeCost", "startSeconds",
    ];

    /// <summary>One row per seed and level, 1 to the layouts' last, in seed order.</summary>
    public static IReadOnlyList<BalanceRow> Join(IEnumerable<CareerResult> careers, IReadOnlyList<LevelLayout> layouts)
    {
        var rows = new List<BalanceRow>();
        // Sorted so that the table does not depend on the order in which the careers are passed
        // in.
        foreach (var career in careers.OrderBy(c => c.Seed))
        {
            // Throws if a career holds two rows for one level; a level without a row comes out of
            // the lookup below as null.
            var byLevel = career.Rows.ToDictionary(r => r.Level);
            foreach (var layout in layouts)
                rows.Add(new BalanceRow(career.Seed, layout, byLevel.GetValueOrDefault(layout.Level)));
        }
        return rows;
    }

    public static string ToCsv(IEnumerable<BalanceRow> rows)
    {
        var csv = new StringBuilder();
        // A plain line feed instead of the platform's newline, so that the same rows give the same
        // text on every system.
        csv.Append(string.Join(',', Columns)).Append('\n');
        foreach (var b in rows)
        {
            var l = b.Layout;
            var r = b.Row;
            // Layout cells are filled even for a level the career never reached; the career's own
            // cells are then empty. Numbers use the invariant culture, as a decimal comma would
            // split a cell in two.
            string[] cells =
            [
                I(b.Seed), I(l.Level), r == null ? "" : r.GameSeconds.ToString("0.00", CultureInfo.InvariantCulture),
                N(r?.Attempts), N(r?.Knockouts), N(r?.Revives), I(l.Enemies), N(r?.EnemiesDefeated), N(r?.CoinsEarned),
                N(r?.CoinsSpent), N(r?.AttackLevel), N(r?.DefenseLevel), N(r?.MaxCombo), N(r?.Explosions),
                Cell(string.Join(';', l.NewAccessorySets)), Cell(l.BossType),
                r == null ? "notReached" : Outcome(r.Outcome), Cell(string.Join(';', l.NewArchetypes)),
                Cell(string.Join(';', l.AccessorySets)), I(l.Tier), N(r?.UpgradesBought), N(r?.WalletAtStart),
                N(r?.WalletAtEnd), N(r?.NextUpgradeCost), r == null ? "" : r.StartSeconds.ToString("0.00", CultureInfo.InvariantCulture),
            ];
            csv.Append(string.Join(',', cells)).Append('\n');
        }
        return csv.ToString();
    }

    /// <summary>Reads a <c>balance.csv</c> back (for <c>--redraw</c>): the rows and the careers they make.</summary>
    public static (IReadOnlyList<BalanceRow> Rows, IReadOnlyList<CareerResult> Careers) FromCsv(string text)
    {
        // Dropping empty entries keeps the final line feed from yielding an empty last row.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0) throw new FormatException("the table is empty");
        var header = SplitCells(lines[0]);
        // Collects all the missing columns, so that one message names them together.
        var missing = Columns.Where(c => !header.Contains(c)).ToList();
        if (missing.Count > 0) throw new FormatException($"the table has no column {string.Join(", ", missing)}");
        var rows = new List<BalanceRow>();
        var layouts = new Dictionary<int, LevelLayout>();
        foreach (var line in lines.Skip(1))
        {
            var cells = SplitCells(line);
            if (cells.Count != header.Count) throw new FormatException($"a row has {cells.Count} cells, the header {header.Count}: {line}");
            // Cells are looked up by name through the header, which the checks above have shown to
            // hold every required column and to be as long as the row.
            string C(string column) => cells[header.IndexOf(column)];
            int Int(string column) => int.Parse(C(column), NumberStyles.Integer, CultureInfo.InvariantCulture);
            double Num(string column) => double.Parse(C(column), NumberStyles.Float, CultureInfo.InvariantCulture);
            IReadOnlyList<string> List(string column) => C(column).Length == 0 ? [] : C(column).Split(';');
            int level = Int("level");
            // The layout is taken from the first row of each level, and later careers' rows share
            // that object; their own layout cells are not read.
            if (!layouts.TryGetValue(level, out var layout))
            {
                layout = new LevelLayout
                {
                    Level = level, Tier = Int("tier"), Enemies = Int("enemies"), BossType = C("bossType"),
                    AccessorySets = List("accessorySets"), NewArchetypes = List("newArchetypes"), NewAccessorySets = List("newAccessorySets"),
                };
                layouts[level] = layout;
            }
            // The outcome is tested first because an unreached level has empty cells, on which the
            // number parsers would throw. Attempts count one more than game overs, so 3 attempts
            // are read back as 2 game overs.
            LevelRow? row = C("outcome") == "notReached" ? null : new LevelRow
            {
                Seed = Int("seed"), Level = level, Outcome = ParseOutcome(C("outcome")), StartSeconds = Num("startSeconds"),
                GameSeconds = Num("gameSeconds"), GameOvers = Int("attempts") - 1, Knockouts = Int("knockouts"), Revives = Int("revives"),
                EnemiesDefeated = Int("enemiesDefeated"), CoinsEarned = Int("coinsEarned"), CoinsSpent = Int("coinsSpent"),
                UpgradesBought = Int("upgradesBought"), AttackLevel = Int("attackLevel"), DefenseLevel = Int("defenseLevel"),
                MaxCombo = Int("maxCombo"), Explosions = Int("explosions"), WalletAtStart = Int("walletAtStart"), WalletAtEnd = Int("walletAtEnd"),
            };
            rows.Add(new BalanceRow(Int("seed"), layout, row));
        }
        // Careers are rebuilt by grouping the rows by seed; one that reached no level still
        // appears, with an empty list.
        var careers = rows.GroupBy(r => r.Seed).OrderBy(g => g.Key).Select(g =>
        {
            var played = g.Where(r => r.Row != null).Select(r => r.Row!).ToList();
            // The table holds neither the process count nor a problem, so these become 0 and null,
            // and the game time is the sum over the played rows.
            return new CareerResult(g.Key, played, played.Sum(r => r.GameSeconds), 0, null);
        }).ToList();
        return (rows, careers);
    }

    /// <summary>
    /// The inverse of Outcome, so the spellings must change in both together. The caller handles
    /// notReached before it gets here; any other unknown word is refused.
    /// </summary>
    private static LevelOutcome ParseOutcome(string text) => text switch
    {
        "won" => LevelOutcome.Won,
        "gaveUp" => LevelOutcome.GaveUp,
        "outOfTime" => LevelOutcome.OutOfTime,
        _ => throw new FormatException($"no outcome '{text}'"),
    };

    /// <summary>
    /// Splits one line at its commas, except inside quotes: a,"b;""c"",d" gives the two cells a and
    /// b;"c",d. Carriage returns outside quotes are dropped, so a table saved with Windows line
    /// endings reads the same.
    /// </summary>
    private static List<string> SplitCells(string line)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                // Inside quotes a comma is plain text. A doubled quote stands for one quote
                // character and the index skips its second half; a single quote ends the quoted
                // part.
                if (c != '"') cell.Append(c);
                else if (i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; }
                else quoted = false;
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { cells.Add(cell.ToString()); cell.Clear(); }
            else if (c != '\r') cell.Append(c);
        }
        // The last cell has no comma after it and must be added here, even when empty: a line
        // ending in a comma has an empty last cell.
        cells.Add(cell.ToString());
        return cells;
    }

    /// <summary>
    /// Any value other than Won and GaveUp is written as outOfTime, so a new outcome needs its own
    /// arm here and in ParseOutcome.
    /// </summary>
    public static string Outcome(LevelOutcome o) => o switch
    {
        LevelOutcome.Won => "won",
        LevelOutcome.GaveUp => "gaveUp",
        _ => "outOfTime",
    };

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Null, a figure of a level that was not reached, becomes an empty cell, which keeps it
    /// distinct from a played level's 0.
    /// </summary>
    private static string N(int? v) => v?.ToString(CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Quotes only a text that needs it, doubling the quotes within: a"b becomes "a""b", which
    /// SplitCells turns back into a"b.
    /// </summary>
    private static string Cell(string text) =>
        text.IndexOfAny([',', '"', '\n']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
