/*
 * Holds the tuning data that sets the kinds of enemy apart, with one shared instance per kind. An
 * entry sets its Type and the values it changes; whatever it leaves out keeps the default of
 * EnemyArchetype, so changing a default there shifts each entry that omits it. Table gathers the
 * entries for lookup and has to stay below them, because static fields initialise in textual order
 * and an entry declared after it would still be null when the array is built.
 */
using Dashfall.Enemies;

namespace Dashfall.Content.Enemies;

/// <summary>The enemy archetypes in <see cref="EnemyType"/> order; each names what differs from a plain enemy.</summary>
public static class EnemyArchetypeContent
{
    /// <summary>
    /// The baseline: apart from the hurt streak it sets no stats, so model, size, range and speed
    /// are the class defaults.
    /// </summary>
    public static readonly EnemyArchetype Basic = new()
    {
        Type = EnemyType.Basic,
        HurtStreakThreshold = 5,
    };

    /// <summary>
    /// The radius of 15 reaches far beyond the 2.5 that EnemyTemplates gives the attack detector;
    /// the model is left at the default, as for Basic.
    /// </summary>
    public static readonly EnemyArchetype BasicRanged = new()
    {
        Type = EnemyType.BasicRanged,
        AttackRangeRadius = 15f, Ranged = true,
        HurtStreakThreshold = 5,
        ColorIndexIncrease = 2,
    };

    /// <summary>
    /// Has the highest MaxSpeed and shortest cooldown set in this table. The zero threshold is
    /// written out because omitting it would select the class default instead.
    /// </summary>
    public static readonly EnemyArchetype Fast = new()
    {
        Type = EnemyType.Fast, Model = EnemyModel.VillageMan,
        AttackCooldownDuration = 0.5f, MeleeAttackSpeedMultiplier = 2f, MaxSpeed = 15f,
        FallResistHPThreshold = 1f, DamageThresholdForStoppingPlayer = 0f,
        CoinDropCount = 2, HurtStreakThreshold = 5,
        AttackLevelIncrease = 1, DefenseLevelIncrease = 1, ColorIndexIncrease = 1,
    };

    /// <summary>
    /// Size is relative to the body in EnemyTemplates, 0.4 in radius and 1.9 high, so 1.2 means
    /// 0.48 and 2.28.
    /// </summary>
    public static readonly EnemyArchetype Big = new()
    {
        Type = EnemyType.Big, Model = EnemyModel.Samurai, Size = 1.2f,
        AttackRangeRadius = 4f, AttackCooldownDuration = 1f, MeleeAttackSpeedMultiplier = 0.75f, MaxSpeed = 6f,
        FallResistHPThreshold = 0.25f, EdgeStumbleResistHPThreshold = 0.5f, DamageThresholdForStoppingPlayer = 0.15f,
        CoinDropCount = 3, HurtStreakThreshold = 8,
        AttackLevelIncrease = 2, DefenseLevelIncrease = 2,
    };

    /// <summary>
    /// Unlike Big and Titan, this leaves HurtStreakThreshold at the class default.
    /// </summary>
    public static readonly EnemyArchetype Giant = new()
    {
        Type = EnemyType.Giant, Model = EnemyModel.SamuraiGrunt, Size = 1.6f,
        AttackRangeRadius = 3.5f, AttackCooldownDuration = 1.5f, MeleeAttackSpeedMultiplier = 0.5f, MaxSpeed = 7.5f,
        FallResistHPThreshold = 0.1f, EdgeStumbleResistHPThreshold = 0.25f, DamageThresholdForStoppingPlayer = 0.3f,
        CoinDropCount = 7,
        AttackLevelIncrease = 4, DefenseLevelIncrease = 4, ColorIndexIncrease = 1,
    };

    // Starts as a thrower and switches after each attack.
    public static readonly EnemyArchetype Sensei = new()
    {
        Type = EnemyType.Sensei, Model = EnemyModel.Sensei,
        AttackRangeRadius = 12f, Ranged = true, MeleeAttackSpeedMultiplier = 2f, MaxSpeed = 12f,
        FallResistHPThreshold = 0.1f, EdgeStumbleResistHPThreshold = 0.25f, DamageThresholdForStoppingPlayer = 0.5f,
        CoinDropCount = 15, HurtStreakThreshold = 12,
        AttackLevelIncrease = 3, DefenseLevelIncrease = 5, ColorIndexIncrease = 1,
    };

    /// <summary>
    /// The largest Size here: 2.5 turns the body into one of radius 1 and height 4.75.
    /// </summary>
    public static readonly EnemyArchetype Titan = new()
    {
        Type = EnemyType.Titan, Model = EnemyModel.SamuraiLeader, Size = 2.5f,
        AttackRangeRadius = 3f, AttackCooldownDuration = 1.5f, MeleeAttackSpeedMultiplier = 0.5f, MaxSpeed = 10f,
        FallResistHPThreshold = 0.1f, EdgeStumbleResistHPThreshold = 0.25f, DamageThresholdForStoppingPlayer = 0.75f,
        CoinDropCount = 15, HurtStreakThreshold = 15,
        AttackLevelIncrease = 6, DefenseLevelIncrease = 6, ColorIndexIncrease = 2,
    };

    /// <summary>
    /// Pairs Titan's attack increase of 6 with Big's defence increase of 2, and stays at the
    /// default size.
    /// </summary>
    public static readonly EnemyArchetype SwordMaster = new()
    {
        Type = EnemyType.SwordMaster, Model = EnemyModel.VillageWoman,
        AttackRangeRadius = 6f, AttackCooldownDuration = 0.6f, MeleeAttackSpeedMultiplier = 2f, MaxSpeed = 10f,
        FallResistHPThreshold = 0.1f, EdgeStumbleResistHPThreshold = 0.25f, DamageThresholdForStoppingPlayer = 0.3f,
        CoinDropCount = 7,
        AttackLevelIncrease = 6, DefenseLevelIncrease = 2,
    };

    /// <summary>
    /// Has the longest attack range in the table, and is the one entry that sets TripleShot and a
    /// ranged speed multiplier; its cooldown stays at the default.
    /// </summary>
    public static readonly EnemyArchetype Spy = new()
    {
        Type = EnemyType.Spy, Model = EnemyModel.Geisha,
        AttackRangeRadius = 20f, Ranged = true, TripleShot = true, RangedAttackSpeedMultiplier = 1.25f, MaxSpeed = 10f,
        FallResistHPThreshold = 0.1f, EdgeStumbleResistHPThreshold = 0.25f,
        CoinDropCount = 7, HurtStreakThreshold = 6,
        AttackLevelIncrease = 3, DefenseLevelIncrease = 3, ColorIndexIncrease = 1,
    };

    /// <summary>The table the composition root hands the enemy manager.</summary>
    public static readonly EnemyArchetypeTable Table = new(new[] { Basic, BasicRanged, Fast, Big, Giant, Sensei, Titan, SwordMaster, Spy });
}
