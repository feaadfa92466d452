using Dashfall.Engine.Scenes;
using Dashfall.Flow;

namespace Dashfall.Level;

// The builder's links to the game flow: where options, test overrides and the resumed checkpoint come from.
public sealed partial class SectorManager
{
    public GameDirector? gameDirector;
    public OptionsManager? optionsManager;
    public TestManager? testManager;

    /// <summary>Reads every outside value the build needs, once, at the start of the build.</summary>
    public LevelBuildRules ReadBuildRules()
    {
        var o = optionsManager;
        var t = testManager;
        bool testMode = t != null && t.isInTestMode;
        return new LevelBuildRules
        {
            levelLengthMultiplier = o?.levelLengthMultiplier ?? 1.5f,
            addCheckPoints = o?.addCheckPoints ?? true,
            placeNewSASEarly = o?.placeNewSASEarly ?? false,
            accessoryLevelRequirementMultiplier = o?.accessoryLevelRequirementMultiplier ?? 1f,
            checkPointSectorIndex = gameDirector?.checkPointSectorIndex ?? 0,
            isInTestMode = testMode,
            skipThroughLevels = testMode && t!.skipThroughLevels,
            extendLevelLength = testMode && t!.extendLevelLength,
            extraLevelLength = t?.extraLevelLength ?? 0,
            overrideLevel = t?.overrideLevel ?? false,
            customLevel = t?.customLevel,
            overrideSlotCount = t?.overrideSlotCount ?? false,
            slotCount = t?.slotCount ?? 0,
            noZeroSlots = t?.noZeroSlots ?? false,
            testChest = t?.testChest ?? false,
            overrideSASCount = t?.overrideSASCount ?? false,
            overriddenSASCount = t?.overriddenSASCount ?? 0,
            placeSASEarly = t?.placeSASEarly ?? false,
            overrideSASPrefab = t?.overrideSASPrefab ?? false,
            overriddenSASPrefabs = t?.overriddenSASPrefabs.ToArray() ?? Array.Empty<Template>(),
        };
    }

    private void ConfigureCheckPoint(SceneObject checkPoint, int sectorIndex)
    {
        var zone = checkPoint.GetComponent<HomeZone>();
        if (zone == null) return;
        zone.gameDirector = gameDirector;
        zone.sectorIndex = sectorIndex;
    }

    private void AssignCoinReferences(Coin coin)
    {
        coin.gameDirector = gameDirector;
    }
}
