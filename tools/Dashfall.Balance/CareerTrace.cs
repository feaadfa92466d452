using System.Text.Json;

namespace Dashfall.Balance;

/// <summary>How a level's row ended.</summary>
public enum LevelOutcome
{
    /// <summary>The level was won and the next one begun.</summary>
    Won,
    /// <summary>The level ate more game time than the per-level bound: a wall, with its attempts so far.</summary>
    GaveUp,
    /// <summary>The career's game-time bound ran out during this level.</summary>
    OutOfTime,
}

/// <summary>One level of one career, as its trace tells it.</summary>
public sealed record LevelRow
{
    public int Seed { get; init; }
    public int Level { get; init; }
    public LevelOutcome Outcome { get; init; }
    /// <summary>Career game time when the level's first attempt began.</summary>
    public double StartSeconds { get; init; }
    public double GameSeconds { get; init; }
    public int GameOvers { get; init; }
    public int Attempts => GameOvers + 1;
    public int Knockouts { get; init; }
    public int Revives { get; init; }
    public int EnemiesDefeated { get; init; }
    public int CoinsEarned { get; init; }
    public int CoinsSpent { get; init; }
    public int UpgradesBought { get; init; }
    public int AttackLevel { get; init; }
    public int DefenseLevel { get; init; }
    public int MaxCombo { get; init; }
    public int Explosions { get; init; }
    public int WalletAtStart { get; init; }
    public int WalletAtEnd { get; init; }
    /// <summary>The cheaper of the two tracks' next level at the row's end: what the next shop can buy first.</summary>
    public int NextUpgradeCost => Math.Min(UpgradeCost(AttackLevel), UpgradeCost(DefenseLevel));

    /// <summary>The game's price of the level after <paramref name="level"/> on either track.</summary>
    public static int UpgradeCost(int level) => 50 * level + 50;
}

/// <summary>
/// Reads one career's <c>--trace</c> lines, as they come, into a row per level. A row opens at the first
/// <c>levelStarted</c> of its level and closes at the first <c>levelStarted</c> of another, so the home-zone
/// shopping at a level's start, every restart after a game over and the reward game and chests after the win all
/// belong to it. The wallet follows the <c>coinCount</c> of each <c>coinCredited</c> less each
/// <c>upgradeBought</c>'s <c>cost</c>; the upgrade levels start at 1 (a fresh save) and follow each purchase's
/// <c>level</c>. A level whose game time passes <see cref="GiveUpSeconds"/> is closed there as a wall: lines after
/// that moment are ignored, so its figures do not depend on when the process was stopped.
/// </summary>
public sealed class CareerTrace
{
    private readonly int _seed;
    private readonly int _lastLevel;
    private readonly List<LevelRow> _rows = [];
    private Open? _open;
    private int _wallet;
    private int _attack = 1, _defense = 1;
    private double _offset;

    public CareerTrace(int seed, int lastLevel, double giveUpSeconds)
    {
        _seed = seed;
        _lastLevel = lastLevel;
        GiveUpSeconds = giveUpSeconds;
    }

    public double GiveUpSeconds { get; }
    public IReadOnlyList<LevelRow> Rows => _rows;
    /// <summary>Career game time of the last line read.</summary>
    public double GameSeconds { get; private set; }
    /// <summary>The level being played (0 before the first line).</summary>
    public int CurrentLevel => _open?.Level ?? (_rows.Count > 0 ? _rows[^1].Level : 0);
    public double CurrentLevelSeconds => _open == null ? 0 : GameSeconds - _open.Start;
    public int CurrentAttempts => (_open?.GameOvers ?? 0) + 1;
    /// <summary>The career is over: a level was given up, or every level asked for is won.</summary>
    public bool Finished { get; private set; }
    public int Wallet => _wallet;
    public int AttackLevel => _attack;
    public int DefenseLevel => _defense;

    /// <summary>A later process goes on with the same career: its trace's clock starts again at 0.</summary>
    public void ContinueAfter(double careerSeconds)
    {
        _offset = careerSeconds;
        Finished = false;
    }

    /// <summary>Reads one trace line; a line cut short by a stopped process is skipped.</summary>
    public void Feed(string line)
    {
        if (Finished || string.IsNullOrWhiteSpace(line)) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line); }
        catch (JsonException) { return; }
        using (doc)
        {
            var e = doc.RootElement;
            if (!e.TryGetProperty("t", out var tEl) || tEl.ValueKind != JsonValueKind.Number) return;
            double t = tEl.GetDouble() + _offset;
            if (_open != null && t - _open.Start > GiveUpSeconds)
            {
                GameSeconds = _open.Start + GiveUpSeconds;
                Close(LevelOutcome.GaveUp, GameSeconds);
                Finished = true;
                return;
            }
            GameSeconds = t;
            string ev = e.GetProperty("event").GetString() ?? "";
            if (ev == "levelStarted")
            {
                int level = e.GetProperty("level").GetInt32();
                if (_open != null && _open.Level == level) return;
                if (_open != null) Close(_open.Won ? LevelOutcome.Won : LevelOutcome.OutOfTime, t);
                if (level > _lastLevel) { Finished = true; return; }
                _open = new Open(level, t, _wallet);
                return;
            }
            if (_open == null) return;
            switch (ev)
            {
                case "gameOver": _open.GameOvers++; break;
                case "knockout": _open.Knockouts++; break;
                case "revive": _open.Revives++; break;
                case "levelCompleted": _open.Won = true; break;
                case "explosion": _open.Explosions++; break;
                case "enemyState":
                    if (e.GetProperty("state").GetString() == "defeated") _open.Defeated++;
                    break;
                case "push":
                    _open.MaxCombo = Math.Max(_open.MaxCombo, e.GetProperty("comboCount").GetInt32());
                    break;
                case "coinCredited":
                    _open.Earned += e.GetProperty("multiplier").GetInt32();
                    _wallet = e.GetProperty("coinCount").GetInt32();
                    break;
                case "upgradeBought":
                    int cost = e.GetProperty("cost").GetInt32();
                    _open.Spent += cost;
                    _open.Bought++;
                    _wallet -= cost;
                    int reached = e.GetProperty("level").GetInt32();
                    if (e.GetProperty("track").GetString() == "attack") _attack = reached;
                    else _defense = reached;
                    break;
            }
        }
    }

    /// <summary>The trace ended: the level still open ran out of time, or was won just as the run stopped.</summary>
    public void End()
    {
        if (_open != null) Close(_open.Won ? LevelOutcome.Won : LevelOutcome.OutOfTime, GameSeconds);
    }

    private void Close(LevelOutcome outcome, double end)
    {
        var o = _open!;
        _rows.Add(new LevelRow
        {
            Seed = _seed, Level = o.Level, Outcome = outcome, StartSeconds = o.Start, GameSeconds = end - o.Start,
            GameOvers = o.GameOvers, Knockouts = o.Knockouts, Revives = o.Revives, EnemiesDefeated = o.Defeated,
            CoinsEarned = o.Earned, CoinsSpent = o.Spent, UpgradesBought = o.Bought, AttackLevel = _attack,
            DefenseLevel = _defense, MaxCombo = o.MaxCombo, Explosions = o.Explosions, WalletAtStart = o.WalletAtStart,
            WalletAtEnd = _wallet,
        });
        _open = null;
    }

    private sealed class Open(int level, double start, int walletAtStart)
    {
        public int Level { get; } = level;
        public double Start { get; } = start;
        public int WalletAtStart { get; } = walletAtStart;
        public bool Won;
        public int GameOvers, Knockouts, Revives, Defeated, Earned, Spent, Bought, MaxCombo, Explosions;
    }
}
