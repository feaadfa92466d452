namespace Dashfall.Enemies;

/// <summary>
/// What an archetype changes on a new enemy. A null value keeps the enemy's default; a null attack range
/// keeps the radius of the template's attack detector.
/// </summary>
public sealed record EnemyArchetype(
    EnemyType Type,
    EnemyModel Model,
    float? AttackRangeRadius,
    bool Ranged,
    bool TripleShot,
    float AttackCooldownDuration,
    float? MeleeAttackSpeedMultiplier,
    float? RangedAttackSpeedMultiplier,
    float? MaxSpeed,
    float? FallResistHPThreshold,
    float? EdgeStumbleResistHPThreshold,
    float? DamageThresholdForStoppingPlayer,
    float? Size,
    int? CoinDropCount,
    int HurtStreakThreshold,
    int AttackLevelIncrease,
    int DefenseLevelIncrease,
    int ColorIndexIncrease);

public static class EnemyArchetypes
{
    // Indexed by EnemyType. A Sensei starts as a thrower and switches after each attack.
    private static readonly EnemyArchetype[] Table =
    {
        new(EnemyType.Basic, EnemyModel.Ninja, null, false, false, 0.75f, null, null, null, null, null, null, null, null, 5, 0, 0, 0),
        new(EnemyType.BasicRanged, EnemyModel.Ninja, 15f, true, false, 0.75f, null, null, null, null, null, null, null, null, 5, 0, 0, 2),
        new(EnemyType.Fast, EnemyModel.VillageMan, null, false, false, 0.5f, 2f, null, 15f, 1f, null, 0f, null, 2, 5, 1, 1, 1),
        new(EnemyType.Big, EnemyModel.Samurai, 4f, false, false, 1f, 0.75f, null, 6f, 0.25f, 0.5f, 0.15f, 1.2f, 3, 8, 2, 2, 0),
        new(EnemyType.Giant, EnemyModel.SamuraiGrunt, 3.5f, false, false, 1.5f, 0.5f, null, 7.5f, 0.1f, 0.25f, 0.3f, 1.6f, 7, 10, 4, 4, 1),
        new(EnemyType.Sensei, EnemyModel.Sensei, 12f, true, false, 0.75f, 2f, null, 12f, 0.1f, 0.25f, 0.5f, null, 15, 12, 3, 5, 1),
        new(EnemyType.Titan, EnemyModel.SamuraiLeader, 3f, false, false, 1.5f, 0.5f, null, 10f, 0.1f, 0.25f, 0.75f, 2.5f, 15, 15, 6, 6, 2),
        new(EnemyType.SwordMaster, EnemyModel.VillageWoman, 6f, false, false, 0.6f, 2f, null, 10f, 0.1f, 0.25f, 0.3f, 1f, 7, 10, 6, 2, 0),
        new(EnemyType.Spy, EnemyModel.Geisha, 20f, true, true, 0.75f, null, 1.25f, 10f, 0.1f, 0.25f, null, null, 7, 6, 3, 3, 1),
    };

    public static EnemyArchetype For(EnemyType type) => Table[(int)type];
}
