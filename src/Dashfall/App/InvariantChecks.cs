using System.Globalization;
using System.Numerics;
using System.Text;
using Dashfall.Content;
using Dashfall.Content.Level;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;

namespace Dashfall.App;

/// <summary>
/// What must hold after every frame however the pointer is driven: finite transforms, the player on the board
/// unless knocked out, enemy and coin counts that agree with the trace, a wallet that is what the trace paid in
/// less what it spent and never below zero, a known game state, and no error logged. A rule that stays broken over
/// consecutive frames is one violation, traced at the frame it broke.
/// </summary>
public sealed class InvariantChecks : IDisposable
{

    private readonly GameScene _game;
    private readonly TraceTally _tally;
    private readonly GameTrace _trace;
    private readonly Action<LogLevel, string> _logSink;
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal), _brokenNow = new(StringComparer.Ordinal);
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private int _walletBase;
    private long _walletTally;
    private string? _loggedError;

    public InvariantChecks(GameScene game, TraceTally tally, GameTrace trace)
    {
        _game = game;
        _tally = tally;
        _trace = trace;
        _walletBase = game.Coins.GetCoinCount();
        // The log is the process's: only errors of the game's own thread are this game's (tests run games side by side).
        int gameThread = Environment.CurrentManagedThreadId;
        _logSink = (level, message) =>
        {
            if (level == LogLevel.Error && Environment.CurrentManagedThreadId == gameThread) _loggedError ??= message;
        };
        Log.AddSink(_logSink);
    }

    public int Violations { get; private set; }

    /// <summary>Called with each violation as it is found (rule, frame, detail): the first of each rule is told on standard error.</summary>
    public Action<string, int, string>? Found { get; set; }

    /// <summary>A frame threw out of the loop: the run ends with it.</summary>
    public void FrameThrew(Exception e) => Break("exception", $"{e.GetType().Name}: {e.Message}");

    public void Check()
    {
        _brokenNow.Clear();
        if (_loggedError is string error)
        {
            _loggedError = null;
            Break("exception", OneLine(error));
        }
        CheckTransforms();
        CheckPlayer();
        CheckCounts();
        CheckState();
        _broken.IntersectWith(_brokenNow);
    }

    private void CheckTransforms()
    {
        var roots = _game.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (FirstNonFinite(roots[i].Transform) is { } bad)
            {
                Break("finiteTransforms", $"'{bad.SceneObject.Name}' at {bad.LocalPosition}, rotation {bad.LocalRotation}, scale {bad.LocalScale}");
                return;
            }
    }

    private static Transform? FirstNonFinite(Transform t)
    {
        if (!Finite(t.LocalPosition) || !Finite(t.LocalScale) || !float.IsFinite(t.LocalRotation.X) || !float.IsFinite(t.LocalRotation.Y)
            || !float.IsFinite(t.LocalRotation.Z) || !float.IsFinite(t.LocalRotation.W))
            return t;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (FirstNonFinite(children[i]) is { } bad) return bad;
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void CheckPlayer()
    {
        var player = _game.Player;
        if (player.IsDead || _game.Director.GameState != GameState.Ongoing) return;
        var p = player.Transform.Position;
        if (!Finite(p)) return;
        var sectors = _game.Sectors.Sectors;
        if (sectors.Count == 0) return;
        // Past a sector's edge lies its outside space, which pushes the player back while any of the player's body is in it:
        // beyond that there is nothing to bring the player home.
        float halfWidth = player.BoxCollider is { } body ? MathF.Max(body.Size.X, body.Size.Z) * 0.5f * player.Transform.LossyScale.X : 0.5f;
        float reach = BoardGeometry.SectorSize / 2f + LevelTemplates.BlockerDepth + halfWidth;
        for (int i = 0; i < sectors.Count; i++)
        {
            var c = sectors[i].WorldPosition;
            if (MathF.Abs(p.X - c.X) <= reach && MathF.Abs(p.Z - c.Z) <= reach) return;
        }
        // The exit lies one sector beyond the last, where the road goes on.
        if (sectors.Count >= 2)
        {
            var beyond = sectors[^1].WorldPosition * 2f - sectors[^2].WorldPosition;
            if (MathF.Abs(p.X - beyond.X) <= reach && MathF.Abs(p.Z - beyond.Z) <= reach) return;
        }
        Break("playerOnBoard", $"the player stands at ({F(p.X)}, {F(p.Y)}, {F(p.Z)}), beyond the outside space of every sector of level {_game.Levels.LevelNo}");
    }

    private void CheckCounts()
    {
        var enemies = _game.Enemies;
        if (enemies.Enemies.Count + enemies.DefeatedEnemyCount != enemies.EnemyCount)
            Break("enemyCount", $"{enemies.Enemies.Count} living and {enemies.DefeatedEnemyCount} defeated of {enemies.EnemyCount} enemies");
        var stats = _game.Stats;
        if (_tally.Defeated != stats.EnemiesDefeated)
            Break("enemiesDefeated", $"the trace has {_tally.Defeated} defeats, the game counts {stats.EnemiesDefeated}");
        if (_tally.CoinsCredited != stats.CoinsCollected || _tally.CoinsPaid != stats.CoinsCredited)
            Break("coinsCredited", $"the trace paid {_tally.CoinsCredited} coins worth {_tally.CoinsPaid}, the game counts {stats.CoinsCollected} worth {stats.CoinsCredited}");
        int wallet = _game.Coins.GetCoinCount();
        if (wallet < 0) Break("walletNotNegative", $"the wallet holds {wallet}");
        long expected = _walletBase + _tally.CoinsPaid - _tally.CoinsSpent - _walletTally;
        if (wallet != expected)
        {
            Break("wallet", $"the wallet holds {wallet}; what it started with and what the trace paid and spent make {expected}");
            // Counted from here on, so one wrong payment is one violation.
            _walletBase = wallet;
            _walletTally = _tally.CoinsPaid - _tally.CoinsSpent;
        }
    }

    private void CheckState()
    {
        var state = _game.Director.GameState;
        if (!Enum.IsDefined(state)) Break("gameState", $"the game state is {(int)state}");
        else if (_game.Revive.IsOffering && state == GameState.Ongoing) Break("gameState", "a revive is offered while the fight goes on");
        float scale = _game.Scene.Clock.TimeScale;
        if (!float.IsFinite(scale) || scale < 0f || scale > 4f) Break("timeScale", $"the time scale is {F(scale)}");
        float hp = _game.Player.HitPoints;
        if (!float.IsFinite(hp)) Break("hitPoints", $"the player's hit points are {F(hp)}");
        if (_game.Combo.ComboCount < 0) Break("combo", $"the combo is {_game.Combo.ComboCount}");
    }

    private void Break(string rule, string detail)
    {
        _brokenNow.Add(rule);
        if (!_broken.Add(rule)) return;
        Violations++;
        int frame = _game.Scene.Clock.FrameCount;
        _trace.InvariantViolation(rule, detail);
        if (_told.Add(rule)) Found?.Invoke(rule, frame, detail);
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string OneLine(string s)
    {
        int nl = s.IndexOf('\n', StringComparison.Ordinal);
        return nl < 0 ? s : s[..nl];
    }

    public void Dispose() => Log.RemoveSink(_logSink);
}

/// <summary>
/// The trace's lines counted as they are written (defeats, coins paid and their worth, coins spent), passed on to
/// the --trace file when there is one: the fuzzer's checks hold the game's counts to what the trace says.
/// </summary>
public sealed class TraceTally(TextWriter? inner) : TextWriter
{
    private readonly StringBuilder _line = new(256);

    public override Encoding Encoding => Encoding.UTF8;

    public int Defeated { get; private set; }
    public int CoinsCredited { get; private set; }
    public long CoinsPaid { get; private set; }
    public long CoinsSpent { get; private set; }

    public override void Write(char value)
    {
        inner?.Write(value);
        if (value == '\n') { Count(_line); _line.Clear(); }
        else _line.Append(value);
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        inner?.Write(buffer);
        foreach (char c in buffer)
        {
            if (c == '\n') { Count(_line); _line.Clear(); }
            else _line.Append(c);
        }
    }

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));
    public override void Write(string? value) => Write(value.AsSpan());
    public override void Flush() => inner?.Flush();

    private void Count(StringBuilder sb)
    {
        string line = sb.ToString();
        if (line.Contains("\"event\":\"coinCredited\"", StringComparison.Ordinal))
        {
            CoinsCredited++;
            CoinsPaid += Field(line, "multiplier");
        }
        else if (line.Contains("\"event\":\"upgradeBought\"", StringComparison.Ordinal)) CoinsSpent += Field(line, "cost");
        else if (line.Contains("\"event\":\"enemyState\"", StringComparison.Ordinal) && line.Contains("\"state\":\"defeated\"", StringComparison.Ordinal)) Defeated++;
    }

    private static long Field(string line, string name)
    {
        string key = $"\"{name}\":";
        int at = line.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return 0;
        int start = at + key.Length, end = start;
        while (end < line.Length && (char.IsAsciiDigit(line[end]) || line[end] == '-')) end++;
        return long.TryParse(line.AsSpan(start, end - start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : 0;
    }
}
