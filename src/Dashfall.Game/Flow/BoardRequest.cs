using Dashfall.Enemies;
using Dashfall.Level;

namespace Dashfall.Flow;

/// <summary>Gathers what a board build reads from the scene's options and a test run's overrides, once per build.</summary>
public static class BoardRequest
{
    /// <summary>The request for <paramref name="levelNo"/> from the scene's options and the board's overrides.</summary>
    public static LevelBuildRules For(int levelNo, int tierNo, int checkPointSectorIndex, OptionsManager? options, BoardOverrides overrides) => new()
    {
        LevelLengthMultiplier = options?.LevelLengthMultiplier ?? 1.5f,
        AddCheckPoints = options?.AddCheckPoints ?? true,
        PlaceNewAccessorySetEarly = options?.PlaceNewAccessorySetEarly ?? false,
        AccessoryLevelRequirementMultiplier = options?.AccessoryLevelRequirementMultiplier ?? 1f,
        CheckPointSectorIndex = checkPointSectorIndex,
        Overrides = overrides,
        Enemies = EnemiesFor(levelNo, tierNo, options, overrides.Enemies),
    };

    public static EnemyBuildRules EnemiesFor(int levelNo, int tierNo, OptionsManager? options, EnemyGroupOverrides overrides) => new()
    {
        LevelNo = levelNo,
        TierNo = tierNo,
        Strength = new EnemyStrengthRules(
            options?.EnemyStrengthLevelPerTier ?? 0f,
            options?.LevelPerTier ?? OptionsManager.DefaultLevelPerTier,
            options?.EnemiesAlwaysFallOffTheEdge ?? true,
            overrides.BaseColorIndex),
        Overrides = overrides,
    };
}
