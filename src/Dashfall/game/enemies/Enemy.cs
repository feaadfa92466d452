/*
 * Holds one enemy's configuration and state, and turns an archetype, a tier and the elite flag
 * into concrete numbers. The four-argument UpdateEnemy gathers the outside settings through
 * ReadStrengthRules and passes them to the overload that does the work. That overload derives
 * levels and colour from the tier, copies the archetype's values over the fields, and applies the
 * elite and edge rules last. The manager's references must be in place before the short overload
 * runs, or it falls back to default rules.
 */
using Dashfall.Engine.Scenes;

namespace Dashfall.Enemies;

public enum EnemyAIState
{
    Disabled = 0,
    Idle = 1,
    Thinking = 2,
    SearchAndDestroy = 3,
}

/// <summary>The numbers from outside the enemy that decide its strength and colour.</summary>
public readonly record struct EnemyStrengthRules(
    float enemyStrengthLevelPerTier,
    int levelPerTier,
    bool enemiesAlwaysFallOffTheEdge,
    int? overriddenBaseColorIndex);

/// <summary>
/// One enemy character: its archetype configuration and its health and reaction flags.
/// </summary>
public sealed partial class Enemy : Component
{
    // References given by the enemy manager when it makes the enemy.
    public Dashfall.Flow.GameDirector? gameDirector;
    public EnemyManager? enemyManager;
    public Dashfall.Flow.OptionsManager? optionsManager;
    public Dashfall.Presentation.IAudioManager? audioManager;
    public Dashfall.Presentation.IFXManager? fxManager;

    /// <summary>The group this enemy was made for.</summary>
    public EnemyGroup? group;

    // Configuration, set by UpdateEnemy before the enemy is first enabled.
    internal EnemyType _enemyType = EnemyType.Basic;
    /// <summary>
    /// Stored by UpdateEnemy without changing any of the numbers worked out there.
    /// </summary>
    public bool isBoss;
    public EnemyModel enemyModel = EnemyModel.Ninja;
    public int attackLevel;
    public int defenseLevel;
    public int colorIndex;
    internal bool _rangedEnemy;
    internal bool _tripleShot;
    internal float _size = 1f;
    /// <summary>Null keeps the radius of the template's attack detector.</summary>
    internal float? _attackRangeRadius;
    /// <summary>
    /// These initial values matter: where the archetype leaves an optional value null, UpdateEnemy
    /// keeps what the field already holds.
    /// </summary>
    internal float _attackCooldownDuration = 0.75f;
    internal float _meleeAttackSpeedMultiplier = 1f;
    internal float _rangedAttackSpeedMultiplier = 1f;
    internal float _maxSpeed = 9f;
    internal float _fallResistHPThreshold = 0.5f;
    internal float _edgeStumbleResistHPThreshold = 1f;
    internal float _damageThresholdForStoppingPlayer = 0.1f;
    internal int _coinDropCount = 1;
    internal int _hurtStreakThreshold = 10;

    // State.
    public float hitPoints = 1f;
    internal EnemyAIState _enemyAIState = EnemyAIState.Disabled;
    internal bool _activated;
    internal bool _isWary;
    public bool isPushed;
    internal bool _isDead;
    internal bool _isStunned;
    internal bool _isRecovering;
    public int lastHitID = -1;
    public readonly float thinkDuration = 1f;

    public EnemyType enemyType => _enemyType;
    public bool isRangedEnemy => _rangedEnemy;
    public bool isDead => _isDead;
    public float size => _size;
    /// <summary>
    /// Follows the archetype's ranged flag, so it reads as melee until UpdateEnemy has run.
    /// </summary>
    public AttackerRegistryKey attackerRegistryKey => _rangedEnemy ? AttackerRegistryKey.MainRanged : AttackerRegistryKey.MainMelee;

    /// <summary>Configures the enemy for its archetype, tier, elite and boss flags, from the scene's options.</summary>
    public void UpdateEnemy(EnemyType enemyType, int tier, bool isElite, bool isBoss)
    {
        // The enemy's own reference wins; the director's options are the fallback.
        var options = optionsManager ?? gameDirector?.optionsManager;
        UpdateEnemy(enemyType, tier, isElite, isBoss, ReadStrengthRules(options, Dashfall.Flow.TestManager.Instance));
    }

    /// <summary>
    /// Without options the strength per tier is 0, so attack and defence come from the archetype's
    /// increases alone, and the edge rule is on. The colour override stays null unless the test
    /// flag is set, so that an index of 0 can still be a real override.
    /// </summary>
    public static EnemyStrengthRules ReadStrengthRules(Dashfall.Flow.OptionsManager? options, Dashfall.Flow.TestManager? test) => new(
        options?.enemyStrengthLevelPerTier ?? 0f,
        options?.levelPerTier ?? Dashfall.Flow.OptionsManager.DefaultLevelPerTier,
        options?.enemiesAlwaysFallOffTheEdge ?? true,
        test != null && test.overrideEnemyBaseColorIndex ? test.overriddenEnemyBaseColorIndex : null);

    public void UpdateEnemy(EnemyType enemyType, int tier, bool isElite, bool isBoss, EnemyStrengthRules rules)
    {
        this.isBoss = isBoss;
        _enemyType = enemyType;

        // An elite counts as one tier higher, for both strength and colour.
        int s = tier + (isElite ? 1 : 0);
        // Rounded down before the archetype's increases are added. With 0.5 per tier, an elite of
        // tier 4 has s = 5 and gets floor(2.5) = 2 for both levels.
        attackLevel = defenseLevel = (int)MathF.Floor(rules.enemyStrengthLevelPerTier * s);
        // An override replaces the tier's share, but the archetype's increase is still added
        // below. With s = 5 and 5 levels per tier the base is 25.
        colorIndex = rules.overriddenBaseColorIndex ?? s * rules.levelPerTier;

        var a = EnemyArchetypes.For(enemyType);
        _attackRangeRadius = a.attackRangeRadius;
        enemyModel = a.model;
        _rangedEnemy = a.ranged;
        _tripleShot = a.tripleShot;
        _attackCooldownDuration = a.attackCooldownDuration;
        if (a.meleeAttackSpeedMultiplier is { } melee) _meleeAttackSpeedMultiplier = melee;
        if (a.rangedAttackSpeedMultiplier is { } thrown) _rangedAttackSpeedMultiplier = thrown;
        if (a.maxSpeed is { } speed) _maxSpeed = speed;
        if (a.fallResistHPThreshold is { } fall) _fallResistHPThreshold = fall;
        if (a.edgeStumbleResistHPThreshold is { } edge) _edgeStumbleResistHPThreshold = edge;
        if (a.damageThresholdForStoppingPlayer is { } stop) _damageThresholdForStoppingPlayer = stop;
        if (a.size is { } size) _size = size;
        if (a.coinDropCount is { } coins) _coinDropCount = coins;
        _hurtStreakThreshold = a.hurtStreakThreshold;
        attackLevel += a.attackLevelIncrease;
        defenseLevel += a.defenseLevelIncrease;
        colorIndex += a.colorIndexIncrease;

        // Must follow the archetype's own count, so that the tripled number is the final one: a
        // count of 2 becomes 6.
        if (isElite) _coinDropCount *= 3;
        // Comes after the archetype copy so that the rule beats an archetype's own threshold.
        if (rules.enemiesAlwaysFallOffTheEdge) _edgeStumbleResistHPThreshold = 1f;
    }
}
