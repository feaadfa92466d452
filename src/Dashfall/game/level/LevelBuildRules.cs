using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

/// <summary>
/// Every option, test override and flow value a board build reads, gathered once at the start of the
/// build. Defaults are those of a scene with no overrides and the default cohort.
/// </summary>
public readonly record struct LevelBuildRules
{
    public float LevelLengthMultiplier { get; init; }
    public bool AddCheckPoints { get; init; }
    public bool PlaceNewAccessorySetEarly { get; init; }
    public float AccessoryLevelRequirementMultiplier { get; init; }
    public int CheckPointSectorIndex { get; init; }

    // Test overrides, already gated by the master switch where the gate applies.
    public bool IsInTestMode { get; init; }
    public bool SkipThroughLevels { get; init; }
    public bool ExtendLevelLength { get; init; }
    public int ExtraLevelLength { get; init; }
    public bool OverrideLevel { get; init; }
    public Template? CustomLevel { get; init; }
    public bool OverrideSlotCount { get; init; }
    public int SlotCount { get; init; }
    public bool NoZeroSlots { get; init; }
    public bool TestChest { get; init; }
    public bool OverrideAccessorySetCount { get; init; }
    public int OverriddenAccessorySetCount { get; init; }
    public bool PlaceAccessorySetEarly { get; init; }
    public bool OverrideAccessorySetTemplate { get; init; }
    public Template[] OverriddenAccessorySetTemplates { get; init; }

    public LevelBuildRules()
    {
        LevelLengthMultiplier = 1.5f;
        AddCheckPoints = true;
        AccessoryLevelRequirementMultiplier = 1f;
        OverriddenAccessorySetTemplates = Array.Empty<Template>();
    }
}
