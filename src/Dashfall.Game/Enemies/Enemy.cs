using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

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
    float EnemyStrengthLevelPerTier,
    int LevelPerTier,
    bool EnemiesAlwaysFallOffTheEdge,
    int? OverriddenBaseColorIndex);

/// <summary>
/// One enemy character: its archetype configuration and its health and reaction flags.
/// </summary>
public sealed partial class Enemy : Component
{
    // References given by the enemy manager when it makes the enemy.
    public Dashfall.Flow.GameDirector? GameDirector;
    public EnemyManager? EnemyManager;
    public Dashfall.Flow.OptionsManager? OptionsManager;
    public Dashfall.Presentation.IAudioManager AudioManager = Dashfall.Presentation.Silent.Audio;
    public Dashfall.Presentation.IFXManager FxManager = Dashfall.Presentation.Silent.Effects;

    /// <summary>The group this enemy was made for.</summary>
    public EnemyGroup? Group;

    // Configuration, set by UpdateEnemy before the enemy is first enabled; the defaults are in
    // ResetConfiguration, which an enemy carried over to a new board goes through again.
    internal EnemyType _enemyType;
    public bool IsBoss;
    public EnemyModel EnemyModel;
    public int AttackLevel;
    public int DefenseLevel;
    public int ColorIndex;
    internal bool _rangedEnemy;
    internal bool _tripleShot;
    internal float _size;
    /// <summary>Null keeps the radius of the template's attack detector.</summary>
    internal float? _attackRangeRadius;
    internal float _attackCooldownDuration;
    internal float _meleeAttackSpeedMultiplier;
    internal float _rangedAttackSpeedMultiplier;
    internal float _maxSpeed;
    internal float _fallResistHPThreshold;
    internal float _edgeStumbleResistHPThreshold;
    internal float _damageThresholdForStoppingPlayer;
    internal int _coinDropCount;
    internal int _hurtStreakThreshold;

    public Enemy() => ResetConfiguration();

    private void ResetConfiguration()
    {
        _enemyType = EnemyType.Basic;
        IsBoss = false;
        EnemyModel = EnemyModel.Ninja;
        AttackLevel = DefenseLevel = ColorIndex = 0;
        _rangedEnemy = _tripleShot = false;
        _size = 1f;
        _attackRangeRadius = null;
        _attackRangeToApply = null;
        _attackCooldownDuration = 0.75f;
        _meleeAttackSpeedMultiplier = 1f;
        _rangedAttackSpeedMultiplier = 1f;
        _maxSpeed = 9f;
        _fallResistHPThreshold = 0.5f;
        _edgeStumbleResistHPThreshold = 1f;
        _damageThresholdForStoppingPlayer = 0.1f;
        _coinDropCount = 1;
        _hurtStreakThreshold = 10;
    }

    /// <summary>
    /// Nothing has happened to it yet: never alerted, hit, pushed or woken, nothing built for a fight, its
    /// model worn and shown. Such an enemy of a cleared board can stand on the next one as a new enemy.
    /// </summary>
    internal bool IsUntouched =>
        SceneObject.IsAlive && !SceneObject.IsDestroying && SceneObject.ActiveSelf && !IsDummy
        && !_activated && !_isWary && !IsPushed && !_isDead && !_isStunned && !_isRecovering
        && HitPoints == 1f && LastHitID == -1 && _hurtStreak == 0 && !_sensesBuilt && !_effectsBuilt
        && _created && CharacterModel != null && _modelVisible && (Collider == null || Collider.Enabled)
        && !_aiRoutine.IsRunning && !Transform.IsTweening();

    /// <summary>Configures an untouched enemy of a cleared board as a new one (its model stays if it fits).</summary>
    internal void CarryOver(EnemyArchetype archetype, int tier, bool isElite, bool isBoss, EnemyStrengthRules rules)
    {
        StopAllRoutines();
        ResetConfiguration();
        UpdateEnemy(archetype, tier, isElite, isBoss, rules);
        Transform.LocalScale = Vector3.One;
        TakeUpPlace();
    }

    // State.
    public float HitPoints = 1f;
    internal EnemyAIState _enemyAIState = EnemyAIState.Disabled;
    internal bool _activated;
    internal bool _isWary;
    public bool IsPushed;
    internal bool _isDead;
    internal bool _isStunned;
    internal bool _isRecovering;
    public int LastHitID = -1;
    public readonly float ThinkDuration = 1f;

    public EnemyType EnemyType => _enemyType;
    public bool IsRangedEnemy => _rangedEnemy;
    public bool IsDead => _isDead;
    public float Size => _size;
    public AttackerRegistryKey AttackerRegistryKey => _rangedEnemy ? AttackerRegistryKey.MainRanged : AttackerRegistryKey.MainMelee;

    /// <summary>Configures the enemy for its archetype, tier, elite and boss flags.</summary>
    public void UpdateEnemy(EnemyArchetype archetype, int tier, bool isElite, bool isBoss, EnemyStrengthRules rules)
    {
        this.IsBoss = isBoss;
        _enemyType = archetype.Type;

        int s = tier + (isElite ? 1 : 0);
        AttackLevel = DefenseLevel = (int)MathF.Floor(rules.EnemyStrengthLevelPerTier * s);
        ColorIndex = rules.OverriddenBaseColorIndex ?? s * rules.LevelPerTier;

        var a = archetype;
        _attackRangeRadius = a.AttackRangeRadius;
        if (_attackRangeRadius is { } radius) SetAttackRange(radius);
        EnemyModel = a.Model;
        _rangedEnemy = a.Ranged;
        _tripleShot = a.TripleShot;
        _attackCooldownDuration = a.AttackCooldownDuration;
        _meleeAttackSpeedMultiplier = a.MeleeAttackSpeedMultiplier;
        _rangedAttackSpeedMultiplier = a.RangedAttackSpeedMultiplier;
        _maxSpeed = a.MaxSpeed;
        _fallResistHPThreshold = a.FallResistHPThreshold;
        _edgeStumbleResistHPThreshold = a.EdgeStumbleResistHPThreshold;
        _damageThresholdForStoppingPlayer = a.DamageThresholdForStoppingPlayer;
        _size = a.Size;
        _coinDropCount = a.CoinDropCount;
        _hurtStreakThreshold = a.HurtStreakThreshold;
        AttackLevel += a.AttackLevelIncrease;
        DefenseLevel += a.DefenseLevelIncrease;
        ColorIndex += a.ColorIndexIncrease;

        if (isElite) _coinDropCount *= 3;
        if (rules.EnemiesAlwaysFallOffTheEdge) _edgeStumbleResistHPThreshold = 1f;
    }
}
