using System.Globalization;
using System.Numerics;
using System.Text;
using Dashfall.Engine.Timing;

namespace Dashfall;

/// <summary>
/// The event trace behind <c>--trace</c>: one JSON object per line, each with the frame, the game time and
/// the event. Off (no sink) it costs one null check per call: callers pass plain values, nothing is built.
/// Lines are written as they come and the sink is flushed at least once a second of real time.
/// </summary>
public sealed class GameTrace
{
    private readonly TextWriter? _sink;
    private readonly Clock? _clock;
    private readonly StringBuilder _line = new(256);
    private float _lastFlush;

    /// <summary>A trace that records nothing.</summary>
    public GameTrace() { }

    public GameTrace(TextWriter sink, Clock clock)
    {
        _sink = sink;
        _clock = clock;
    }

    public bool Enabled => _sink != null;

    // Push causes, as written in the trace.
    public const string CauseAttack = "attack", CauseProjectile = "projectile", CauseExplosion = "explosion", CauseEnemy = "enemy", CauseProp = "prop";

    public void Push(int enemyId, string enemyType, string cause, int hitId, float m, float baseDamage, float minDamageMultiplier,
        float maxDamageMultiplier, int comboCount, int comboThreshold, int comboCountForMaxDamage, float maxComboDamageMultiplier,
        float upgradeMultiplier, float magnitude, float damage, string blowStrength)
    {
        if (_sink == null) return;
        Begin("push");
        Int("enemyId", enemyId); Text("enemyType", enemyType); Text("cause", cause); Int("hitId", hitId);
        Num("m", m); Num("baseDamage", baseDamage); Num("minDamageMultiplier", minDamageMultiplier); Num("maxDamageMultiplier", maxDamageMultiplier);
        Int("comboCount", comboCount); Int("comboThreshold", comboThreshold); Int("comboCountForMaxDamage", comboCountForMaxDamage);
        Num("maxComboDamageMultiplier", maxComboDamageMultiplier); Num("upgradeMultiplier", upgradeMultiplier);
        Num("magnitude", magnitude); Num("damage", damage); Text("blowStrength", blowStrength);
        End();
    }

    public void AttackHit(int enemyId, int hitId, float charge, float minMagnitude, float magnitudeMultiplier)
    {
        if (_sink == null) return;
        Begin("attackHit");
        Int("enemyId", enemyId); Int("hitId", hitId); Num("charge", charge); Num("minMagnitude", minMagnitude); Num("magnitudeMultiplier", magnitudeMultiplier);
        End();
    }

    public void PlayerDamaged(float amount, float hitPoints, string cause)
    {
        if (_sink == null) return;
        Begin("playerDamaged");
        Num("amount", amount); Num("hitPoints", hitPoints); Text("cause", cause);
        End();
    }

    /// <summary><paramref name="state"/>: aware, stunned, knockedDown, fell, defeated.</summary>
    public void EnemyState(int enemyId, string state)
    {
        if (_sink == null) return;
        Begin("enemyState");
        Int("enemyId", enemyId); Text("state", state);
        End();
    }

    public void AlertSignal(Vector3 position)
    {
        if (_sink == null) return;
        Begin("alertSignal");
        Num("x", position.X); Num("z", position.Z);
        End();
    }

    public void SlowMotion(float timeScale, float duration, float easeIn, float easeOut)
    {
        if (_sink == null) return;
        Begin("slowMotion");
        Num("timeScale", timeScale); Num("duration", duration); Num("easeIn", easeIn); Num("easeOut", easeOut);
        End();
    }

    /// <summary>One coin reaching the wallet: its kind, the coins it credited (the level's multiplier) and the wallet after it.</summary>
    public void CoinCredited(string coinType, int multiplier, int coinCount)
    {
        if (_sink == null) return;
        Begin("coinCredited");
        Text("coinType", coinType); Int("multiplier", multiplier); Int("coinCount", coinCount);
        End();
    }

    /// <summary>Coins spent on an upgrade: the track (attack, defense), the level it reached and its price.</summary>
    public void UpgradeBought(string track, int level, int cost)
    {
        if (_sink == null) return;
        Begin("upgradeBought");
        Text("track", track); Int("level", level); Int("cost", cost);
        End();
    }

    public void RewardTargetHit(int multiplier, int coinMultiplier)
    {
        if (_sink == null) return;
        Begin("rewardTargetHit");
        Int("multiplier", multiplier); Int("coinMultiplier", coinMultiplier);
        End();
    }

    public void ChestOpened(bool bonusChest)
    {
        if (_sink == null) return;
        Begin("chestOpened");
        _line.Append(",\"bonus\":").Append(bonusChest ? "true" : "false");
        End();
    }

    /// <summary>An explosive prop went off (the report's <c>explosions</c>): the strength it was set off with, above 1 in a chain.</summary>
    public void Explosion(float strength)
    {
        if (_sink == null) return;
        Begin("explosion");
        Num("strength", strength);
        End();
    }

    public void LevelStarted(int level)
    {
        if (_sink == null) return;
        Begin("levelStarted");
        Int("level", level);
        End();
    }

    /// <summary>The input tutorial reached a step: freeMovement, fullCharge, release, swipe, completed.</summary>
    public void TutorialStep(string step)
    {
        if (_sink == null) return;
        Begin("tutorialStep");
        Text("step", step);
        End();
    }

    /// <summary>The game paused (<c>paused</c>) or went on (<c>resumed</c>), and why: focus, minimised, key, button.</summary>
    public void Pause(bool paused, string cause)
    {
        if (_sink == null) return;
        Begin(paused ? "paused" : "resumed");
        Text("cause", cause);
        End();
    }

    /// <summary>An event without fields of its own: knockout, revive, gameOver, levelCompleted.</summary>
    public void Mark(string eventName)
    {
        if (_sink == null) return;
        Begin(eventName);
        End();
    }

    /// <summary>The run's state hash, once a second: a replay compares it with its recording's.</summary>
    public void StateHash(string hash)
    {
        if (_sink == null) return;
        Begin("stateHash");
        Text("hash", hash);
        End();
    }

    /// <summary>A rule the input fuzzer found broken after this frame: <paramref name="rule"/> names it, <paramref name="detail"/> says how.</summary>
    public void InvariantViolation(string rule, string detail)
    {
        if (_sink == null) return;
        Begin("invariantViolation");
        Text("rule", rule);
        _line.Append(",\"detail\":\"").Append(System.Text.Json.JsonEncodedText.Encode(detail).ToString()).Append('"');
        End();
    }

    public void Flush() => _sink?.Flush();

    private void Begin(string eventName)
    {
        _line.Clear();
        _line.Append("{\"frame\":").Append(_clock!.FrameCount.ToString(CultureInfo.InvariantCulture));
        Num("t", _clock.Time);
        Text("event", eventName);
    }

    private void End()
    {
        _line.Append('}');
        _sink!.WriteLine(_line);
        if (_clock!.RealTime - _lastFlush >= 1f || _clock.RealTime < _lastFlush)
        {
            _lastFlush = _clock.RealTime;
            _sink.Flush();
        }
    }

    private void Int(string name, int value) =>
        _line.Append(",\"").Append(name).Append("\":").Append(value.ToString(CultureInfo.InvariantCulture));

    private void Num(string name, float value)
    {
        _line.Append(",\"").Append(name).Append("\":");
        // JSON has no NaN or infinity; a broken number is written as null rather than an unreadable line.
        if (float.IsFinite(value)) _line.Append(MathF.Round(value, 5).ToString("0.#####", CultureInfo.InvariantCulture));
        else _line.Append("null");
    }

    // Names and states are the game's own constants; none needs escaping.
    private void Text(string name, string value) => _line.Append(",\"").Append(name).Append("\":\"").Append(value).Append('"');
}
