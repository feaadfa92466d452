/*
 * Connects the level builder to the game flow in both directions. ReadBuildRules gathers options,
 * test overrides and the checkpoint index into one LevelBuildRules, while the two helpers hand the
 * GameDirector to checkpoints and coins. Each link may be null, in which case reading falls back
 * to defaults, so the links must be assigned before the build to have any effect.
 */
using Dashfall.Engine.Scenes;
using Dashfall.Flow;

namespace Dashfall.Level;

// The builder's links to the game flow: where options, test overrides and the resumed checkpoint come from.
public sealed partial class SectorManager
{
    public GameDirector? GameDirector;
    public OptionsManager? OptionsManager;
    public TestManager? TestManager;

    /// <summary>Reads every outside value the build needs, once, at the start of the build.</summary>
    public LevelBuildRules ReadBuildRules()
    {
        var o = OptionsManager;
        var t = TestManager;
        // False without a TestManager, which is what makes the t! uses below valid: && stops
        // before them.
        bool testMode = t != null && t.IsInTestMode;
        // With no managers this gives a 1.5 length multiplier, checkpoints on and every override
        // off. Only skipping and extending are tied to test mode here; the other test values are
        // copied as TestManager reports them. ToArray gives the rules their own template array, so
        // later changes to the source collection don't reach a build under way.
        return new LevelBuildRules
        {
            LevelLengthMultiplier = o?.LevelLengthMultiplier ?? 1.5f,
            AddCheckPoints = o?.AddCheckPoints ?? true,
            PlaceNewAccessorySetEarly = o?.PlaceNewAccessorySetEarly ?? false,
            AccessoryLevelRequirementMultiplier = o?.AccessoryLevelRequirementMultiplier ?? 1f,
            CheckPointSectorIndex = GameDirector?.CheckPointSectorIndex ?? 0,
            IsInTestMode = testMode,
            SkipThroughLevels = testMode && t!.SkipThroughLevels,
            ExtendLevelLength = testMode && t!.ExtendLevelLength,
            ExtraLevelLength = t?.ExtraLevelLength ?? 0,
            OverrideLevel = t?.OverrideLevel ?? false,
            CustomLevel = t?.CustomLevel,
            OverrideSlotCount = t?.OverrideSlotCount ?? false,
            SlotCount = t?.SlotCount ?? 0,
            NoZeroSlots = t?.NoZeroSlots ?? false,
            TestChest = t?.TestChest ?? false,
            OverrideAccessorySetCount = t?.OverrideAccessorySetCount ?? false,
            OverriddenAccessorySetCount = t?.OverriddenAccessorySetCount ?? 0,
            PlaceAccessorySetEarly = t?.PlaceAccessorySetEarly ?? false,
            OverrideAccessorySetTemplate = t?.OverrideAccessorySetTemplate ?? false,
            OverriddenAccessorySetTemplates = t?.OverriddenAccessorySetTemplates.ToArray() ?? Array.Empty<Template>(),
        };
    }

    private void ConfigureCheckPoint(SceneObject checkPoint, int sectorIndex)
    {
        // A checkpoint piece without a HomeZone is left as it is.
        var zone = checkPoint.GetComponent<HomeZone>();
        if (zone == null) return;
        zone.GameDirector = GameDirector;
        zone.SectorIndex = sectorIndex;
    }

    private void AssignCoinReferences(Coin coin)
    {
        // Copies the link as it stands now, so a coin made before GameDirector is assigned keeps
        // null.
        coin.GameDirector = GameDirector;
    }
}
