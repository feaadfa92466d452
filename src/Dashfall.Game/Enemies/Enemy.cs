using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Enemies;

/// <summary>The numbers from outside the enemy that decide its strength and colour.</summary>
public readonly record struct EnemyStrengthRules(
    float EnemyStrengthLevelPerTier,
    int LevelPerTier,
    bool EnemiesAlwaysFallOffTheEdge,
    int? OverriddenBaseColorIndex);

/// <summary>
/// One enemy character: what it was made as (its archetype and tier) and, in one runtime value, its state,
/// health and timers.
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
    public Dashfall.Presentation.IEffectOptions? Options;
    public Dashfall.Presentation.IAudioManager AudioManager = Dashfall.Presentation.Silent.Audio;
    public Dashfall.Presentation.IFXManager FxManager = Dashfall.Presentation.Silent.Effects;

    /// <summary>The group this enemy was made for.</summary>
    public EnemyGroup? Group;

    // Configuration, set by UpdateEnemy before the enemy is first enabled and again when it is carried over
    // to a new board. The archetype is read where it is needed; the fields below are what the tier, the
    // elite flag and the rules add to it.
    private EnemyArchetype _archetype = EnemyArchetype.Plain;
    private bool _isElite;
    private bool _alwaysFallsOffTheEdge;
    public bool IsBoss;
    public int AttackLevel;
    public int DefenseLevel;
    public int ColorIndex;

    // What changes while it plays: reset whole when it is carried over.
    internal EnemyRuntime _run = EnemyRuntime.Fresh;

    /// <summary>
    /// Nothing has happened to it yet (its runtime value is fresh), nothing is built for a fight and its model
    /// is worn and shown. Such an enemy of a cleared board can stand on the next one as a new enemy.
    /// </summary>
    internal bool IsUntouched =>
        SceneObject.IsAlive && !SceneObject.IsDestroying && SceneObject.ActiveSelf && !IsDummy
        && _run == EnemyRuntime.Fresh && !_sensesBuilt && !_effectsBuilt
        && _created && CharacterModel != null && _modelVisible && (Collider == null || Collider.Enabled)
        && !_aiRoutine.IsRunning && !Transform.IsTweening();

    /// <summary>Configures an untouched enemy of a cleared board as a new one (its model stays if it fits).</summary>
    internal void CarryOver(EnemyArchetype archetype, int tier, bool isElite, bool isBoss, EnemyStrengthRules rules)
    {
        StopAllRoutines();
        _run = EnemyRuntime.Fresh;
        UpdateEnemy(archetype, tier, isElite, isBoss, rules);
        Transform.LocalScale = Vector3.One;
        TakeUpPlace();
    }

    public float HitPoints { get => _run.HitPoints; set => _run.HitPoints = value; }
    /// <summary>The hit the enemy took last; a pulse of an attack or a chain of collisions hits it once.</summary>
    public int LastHitID { get => _run.LastHitID; set => _run.LastHitID = value; }
    public const float ThinkDuration = 1f;

    /// <summary>What the enemy was made as; a plain enemy's values until it is configured.</summary>
    public EnemyArchetype Archetype => _archetype;
    public EnemyType EnemyType => _archetype.Type;
    public EnemyModel EnemyModel => _archetype.Model;
    public bool IsElite => _isElite;
    public float Size => _archetype.Size;
    /// <summary>Throws rather than lunges: the archetype's style, or the one a Sensei switched to.</summary>
    public bool IsRangedEnemy => _run.FightsRanged ?? _archetype.Ranged;
    public float AttackCooldownDuration => _run.FightsRanged is { } ranged ? (ranged ? 0.75f : 0.5f) : _archetype.AttackCooldownDuration;
    // Null keeps the template's radius.
    private float? AttackRange => _run.FightsRanged is { } ranged ? (ranged ? 15f : 4f) : _archetype.AttackRangeRadius;
    /// <summary>Health at or below which a stunned enemy stumbles over the board's edge; one when enemies always fall.</summary>
    public float EdgeStumbleResistHPThreshold => _alwaysFallsOffTheEdge ? 1f : _archetype.EdgeStumbleResistHPThreshold;
    /// <summary>Coins its defeat drops: three times the archetype's for an elite.</summary>
    public int CoinDropCount => _archetype.CoinDropCount * (_isElite ? 3 : 1);
    public AttackerRegistryKey AttackerRegistryKey => IsRangedEnemy ? AttackerRegistryKey.MainRanged : AttackerRegistryKey.MainMelee;

    /// <summary>Configures the enemy for its archetype, tier, elite and boss flags.</summary>
    public void UpdateEnemy(EnemyArchetype archetype, int tier, bool isElite, bool isBoss, EnemyStrengthRules rules)
    {
        this.IsBoss = isBoss;
        _isElite = isElite;
        _alwaysFallsOffTheEdge = rules.EnemiesAlwaysFallOffTheEdge;
        _archetype = archetype;

        int s = tier + (isElite ? 1 : 0);
        AttackLevel = DefenseLevel = (int)MathF.Floor(rules.EnemyStrengthLevelPerTier * s);
        ColorIndex = rules.OverriddenBaseColorIndex ?? s * rules.LevelPerTier;
        AttackLevel += archetype.AttackLevelIncrease;
        DefenseLevel += archetype.DefenseLevelIncrease;
        ColorIndex += archetype.ColorIndexIncrease;
        if (_sensesBuilt && archetype.AttackRangeRadius is { } radius) _attackDetector?.UpdateRadius(radius);
    }
}
