using Dashfall.Enemies;
using Dashfall.Flow;

namespace Dashfall.Level;

/// <summary>
/// A board build request: every option, flow value and test override the build reads, gathered once by
/// whoever asks for the build. Defaults are those of a scene with no overrides and the default cohort.
/// </summary>
public readonly record struct LevelBuildRules
{
    public float LevelLengthMultiplier { get; init; }
    public bool AddCheckPoints { get; init; }
    public bool PlaceNewAccessorySetEarly { get; init; }
    public float AccessoryLevelRequirementMultiplier { get; init; }
    /// <summary>The checkpoint the level resumes at (0: the start); sectors before it come up defeated.</summary>
    public int CheckPointSectorIndex { get; init; }
    /// <summary>The test overrides in force: the all-off default outside test mode.</summary>
    public TestConfiguration Overrides { get; init; }
    /// <summary>What shapes the level's enemy groups.</summary>
    public EnemyBuildRules Enemies { get; init; }

    public LevelBuildRules()
    {
        LevelLengthMultiplier = 1.5f;
        AddCheckPoints = true;
        AccessoryLevelRequirementMultiplier = 1f;
        Overrides = TestConfiguration.Default;
        Enemies = new EnemyBuildRules();
    }

    /// <summary>The request for <paramref name="levelNo"/> from the scene's options and the overrides in force.</summary>
    public static LevelBuildRules For(int levelNo, int tierNo, int checkPointSectorIndex, OptionsManager? options, TestConfiguration overrides) => new()
    {
        LevelLengthMultiplier = options?.LevelLengthMultiplier ?? 1.5f,
        AddCheckPoints = options?.AddCheckPoints ?? true,
        PlaceNewAccessorySetEarly = options?.PlaceNewAccessorySetEarly ?? false,
        AccessoryLevelRequirementMultiplier = options?.AccessoryLevelRequirementMultiplier ?? 1f,
        CheckPointSectorIndex = checkPointSectorIndex,
        Overrides = overrides,
        Enemies = EnemyBuildRules.For(levelNo, tierNo, options, overrides),
    };
}
