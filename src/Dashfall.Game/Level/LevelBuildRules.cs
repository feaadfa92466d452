using Dashfall.Enemies;
using Dashfall.Engine.Scenes;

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
    /// <summary>What a test run changes about its boards: none outside test mode.</summary>
    public BoardOverrides Overrides { get; init; }
    /// <summary>What shapes the level's enemy groups.</summary>
    public EnemyBuildRules Enemies { get; init; }

    public LevelBuildRules()
    {
        LevelLengthMultiplier = 1.5f;
        AddCheckPoints = true;
        AccessoryLevelRequirementMultiplier = 1f;
        Overrides = BoardOverrides.None;
        Enemies = new EnemyBuildRules();
    }

    /// <summary>The tier a level belongs to: levels 1 to <paramref name="levelPerTier"/> are tier 0.</summary>
    public static int TierForLevel(int levelNo, int levelPerTier) => (levelNo - 1) / levelPerTier;
}

/// <summary>What a test run changes about the boards it builds; <see cref="None"/> changes nothing.</summary>
public sealed record BoardOverrides
{
    public static readonly BoardOverrides None = new();

    /// <summary>Generated levels are two sectors long.</summary>
    public bool ShortLevels { get; init; }
    /// <summary>Sectors added to a generated level's length (may be negative).</summary>
    public int ExtraLength { get; init; }
    /// <summary>A ready-made board whose sectors are used as they are, instead of generating one.</summary>
    public Template? CustomLevel { get; init; }
    /// <summary>When set, every sector gets this many slots.</summary>
    public int? SlotCount { get; init; }
    /// <summary>With <see cref="SlotCount"/>: no sector is left empty, and none gets coins.</summary>
    public bool NoZeroSlots { get; init; }
    public bool HideEnemyCoins { get; init; }
    public bool HideSceneCoins { get; init; }
    /// <summary>When set, the number of accessory sets each level places.</summary>
    public int? AccessorySetCount { get; init; }
    /// <summary>When set, accessory sets come from this list in turn (none at all when it is empty).</summary>
    public IReadOnlyList<Template>? AccessorySetTemplates { get; init; }
    /// <summary>Accessory sets go to the earliest sector that takes them.</summary>
    public bool PlaceAccessorySetEarly { get; init; }
    public EnemyGroupOverrides Enemies { get; init; } = EnemyGroupOverrides.None;
}
