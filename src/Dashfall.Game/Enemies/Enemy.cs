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
    public EnemyManager? EnemyManager;
    public IEnemyEvents? Events;
    public IEnemySpawns? Spawns;
    /// <summary>Arms the enemy's strike for the fight; run when the enemy takes up its place.</summary>
    public Action<Dashfall.Player.Attack>? ArmAttack;
    public GameTrace? Trace;
    /// <summary>The player's transform: what the enemy turns to, chases and strikes at.</summary>
    public Transform? PlayerTransform;
    public Dashfall.Flow.OptionsManager? OptionsManager;
    public Dashfall.Presentation.IAudioManager AudioManager = Dashfall.Presentation.Silent.Audio;
    public Dashfall.Presentation.IFXManager FxManager = Dashfall.Presentation.Silent.Effects;

    /// <summary>The group this enemy was made for.</summary>
    public EnemyGroup? Group;

    // Configuration, set by UpdateEnemy before the enemy is first enabled; the defaults are in
    // ResetConfiguration, which an enemy carried over to a new board goes through again. The archetype's
    // values are read through it; the fields below are those the tier, the options or the fight change.
    private EnemyArchetype _archetype = EnemyArchetype.Plain;
    public bool IsBoss;
    public int AttackLevel;
    public int DefenseLevel;
    public int ColorIndex;
    // A Sensei switches between throwing and fighting hand to hand, with the cooldown of each.
    internal bool _rangedEnemy;
    internal float _attackCooldownDuration;
    // Lifted to one when enemies always fall off the edge.
    internal float _edgeStumbleResistHPThreshold;
    // Three times the archetype's for an elite.
    internal int _coinDropCount;

    public Enemy() => ResetConfiguration();

    private void ResetConfiguration()
    {
        _archetype = EnemyArchetype.Plain;
        IsBoss = false;
        AttackLevel = DefenseLevel = ColorIndex = 0;
        _rangedEnemy = _archetype.Ranged;
        _attackRangeToApply = null;
        _attackCooldownDuration = _archetype.AttackCooldownDuration;
        _edgeStumbleResistHPThreshold = _archetype.EdgeStumbleResistHPThreshold;
        _coinDropCount = _archetype.CoinDropCount;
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

    /// <summary>What the enemy was made as; a plain enemy's values until it is configured.</summary>
    public EnemyArchetype Archetype => _archetype;
    public EnemyType EnemyType => _archetype.Type;
    public EnemyModel EnemyModel => _archetype.Model;
    public bool IsRangedEnemy => _rangedEnemy;
    public bool IsDead => _isDead;
    public float Size => _archetype.Size;
    public AttackerRegistryKey AttackerRegistryKey => _rangedEnemy ? AttackerRegistryKey.MainRanged : AttackerRegistryKey.MainMelee;

    /// <summary>Configures the enemy for its archetype, tier, elite and boss flags.</summary>
    public void UpdateEnemy(EnemyArchetype archetype, int tier, bool isElite, bool isBoss, EnemyStrengthRules rules)
    {
        this.IsBoss = isBoss;

        int s = tier + (isElite ? 1 : 0);
        AttackLevel = DefenseLevel = (int)MathF.Floor(rules.EnemyStrengthLevelPerTier * s);
        ColorIndex = rules.OverriddenBaseColorIndex ?? s * rules.LevelPerTier;

        _archetype = archetype;
        if (archetype.AttackRangeRadius is { } radius) SetAttackRange(radius);
        _rangedEnemy = archetype.Ranged;
        _attackCooldownDuration = archetype.AttackCooldownDuration;
        _edgeStumbleResistHPThreshold = archetype.EdgeStumbleResistHPThreshold;
        _coinDropCount = archetype.CoinDropCount;
        AttackLevel += archetype.AttackLevelIncrease;
        DefenseLevel += archetype.DefenseLevelIncrease;
        ColorIndex += archetype.ColorIndexIncrease;

        if (isElite) _coinDropCount *= 3;
        if (rules.EnemiesAlwaysFallOffTheEdge) _edgeStumbleResistHPThreshold = 1f;
    }
}
