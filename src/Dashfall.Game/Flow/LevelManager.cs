using Dashfall.Engine.Scenes;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>The level being played (counted from 1) and its tier; restores and persists the level reached.</summary>
public sealed class LevelManager : Component, ILevelNumber
{
    /// <summary>The admin screen's level jump; none in scenes without one.</summary>
    public ILevelJump? LevelJump;
    public OptionsManager? OptionsManager;
    public Persistence Persistence = null!;

    /// <summary>0 until <see cref="SetInitialLevel"/> runs at game start.</summary>
    public int LevelNo;
    int ILevelNumber.LevelNo => LevelNo;

    public int TierNo => TierForLevel(LevelNo, OptionsManager?.LevelPerTier ?? OptionsManager.DefaultLevelPerTier);

    public static int TierForLevel(int levelNo, int levelPerTier) => Level.LevelBuildRules.TierForLevel(levelNo, levelPerTier);

    public void SetInitialLevel()
    {
        if (LevelJump is { LoadSpecificLevel: true } jump)
            LevelNo = jump.SpecificLevel;
        else
            LevelNo = Math.Max(1, Persistence.GetInt(KeyForInt.HighestLevelReached));
    }

    public void IncrementLevel()
    {
        bool keep = LevelJump?.KeepLoadingSpecificLevel ?? false;
        // Saturates: the last level is played again rather than wrapping to a negative one.
        if (!keep && LevelNo < Progress.Persistence.MaxLevel) LevelNo++;
        Persistence.SetInt(KeyForInt.HighestLevelReached, LevelNo);
    }
}
