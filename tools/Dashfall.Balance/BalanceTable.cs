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
        foreach (var career in careers.OrderBy(c => c.Seed))
        {
            var byLevel = career.Rows.ToDictionary(r => r.Level);
            foreach (var layout in layouts)
                rows.Add(new BalanceRow(career.Seed, layout, byLevel.GetValueOrDefault(layout.Level)));
        }
        return rows;
    }

    public static string ToCsv(IEnumerable<BalanceRow> rows)
    {
        var csv = new StringBuilder();
        csv.Append(string.Join(',', Columns)).Append('\n');
        foreach (var b in rows)
        {
            var l = b.Layout;
            var r = b.Row;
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

    public static string Outcome(LevelOutcome o) => o switch
    {
        LevelOutcome.Won => "won",
        LevelOutcome.GaveUp => "gaveUp",
        _ => "outOfTime",
    };

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string N(int? v) => v?.ToString(CultureInfo.InvariantCulture) ?? "";

    private static string Cell(string text) =>
        text.IndexOfAny([',', '"', '\n']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
