using Dashfall.Engine.Scenes;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>The level being played (counted from 1) and its tier; restores and persists the level reached.</summary>
public sealed class LevelManager : Component
{
    public TestManager? testManager;
    public OptionsManager? optionsManager;

    /// <summary>0 until <see cref="SetInitialLevel"/> runs at game start.</summary>
    public int levelNo;

    public int tierNo => TierForLevel(levelNo, optionsManager?.levelPerTier ?? OptionsManager.DefaultLevelPerTier);

    public static int TierForLevel(int levelNo, int levelPerTier) => (levelNo - 1) / levelPerTier;

    public void SetInitialLevel()
    {
        if (testManager != null && testManager.isInTestMode && testManager.loadSpecificLevel)
            levelNo = testManager.specificLevel;
        else
            levelNo = Math.Max(1, Persistence.GetInt(KeyForInt.HighestLevelReached));
    }

    public void IncrementLevel()
    {
        bool keep = testManager != null && testManager.isInTestMode && testManager.keepLoadingSpecificLevel;
        if (!keep) levelNo++;
        Persistence.SetInt(KeyForInt.HighestLevelReached, levelNo);
    }
}
