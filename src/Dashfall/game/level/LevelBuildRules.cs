using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

/// <summary>
/// Every option, test override and flow value a board build reads, gathered once at the start of the
/// build. Defaults are those of a scene with no overrides and the default cohort.
/// </summary>
public readonly record struct LevelBuildRules
{
    public float levelLengthMultiplier { get; init; }
    public bool addCheckPoints { get; init; }
    public bool placeNewSASEarly { get; init; }
    public float accessoryLevelRequirementMultiplier { get; init; }
    public int checkPointSectorIndex { get; init; }

    // Test overrides, already gated by the master switch where the gate applies.
    public bool isInTestMode { get; init; }
    public bool skipThroughLevels { get; init; }
    public bool extendLevelLength { get; init; }
    public int extraLevelLength { get; init; }
    public bool overrideLevel { get; init; }
    public Template? customLevel { get; init; }
    public bool overrideSlotCount { get; init; }
    public int slotCount { get; init; }
    public bool noZeroSlots { get; init; }
    public bool testChest { get; init; }
    public bool overrideSASCount { get; init; }
    public int overriddenSASCount { get; init; }
    public bool placeSASEarly { get; init; }
    public bool overrideSASPrefab { get; init; }
    public Template[] overriddenSASPrefabs { get; init; }

    public LevelBuildRules()
    {
        levelLengthMultiplier = 1.5f;
        addCheckPoints = true;
        accessoryLevelRequirementMultiplier = 1f;
        overriddenSASPrefabs = Array.Empty<Template>();
    }
}
