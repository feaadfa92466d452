using Dashfall.Flow;
using Dashfall.Level.Devices;
using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

/// <summary>What a chest tells the flow: struck, bumped, and an end chest opened.</summary>
public interface IChestEvents
{
    /// <summary>A chest that is not a bonus chest has opened.</summary>
    void PlayerOpenedEndChest();
    /// <summary>Struck by the player's attack, a prop or one of the player's throws.</summary>
    void PlayerAttackHitsChest(Chest chest);
    void PlayerBumpsIntoChest(Chest chest);
}

/// <summary>What the reward game tells the flow.</summary>
public interface IRewardGameEvents
{
    /// <summary>A target burst by the ball, with its multiplier.</summary>
    void RewardTargetHit(int targetMultiplier);
    /// <summary>The ball has left the stand's sphere.</summary>
    void RewardGameEnded();
}

/// <summary>What the home zones (the start and the checkpoints) and the exit tell the flow.</summary>
public interface IZoneEvents
{
    void PlayerEnteredHomeZone(HomeZone zone);
    void PlayerExitedHomeZone();
    void PlayerEnteredExitZone();
}

/// <summary>What a coin asks of the options: whether its flight is the quiet one.</summary>
public interface ICoinOptions
{
    bool ReducedCoinFX { get; }
}

/// <summary>Everything the pieces of a board tell the flow; the builder hands each piece its own part.</summary>
public interface ILevelEvents : IChestEvents, IRewardGameEvents, IDeviceEvents, IZoneEvents
{
}

/// <summary>The board builder as the flow drives it.</summary>
public interface ISectorManager
{
    /// <param name="nextBoardFollows">A board is built at once: what of the old one can serve it waits for it.</param>
    void ClearSectors(bool nextBoardFollows = false);
    void BuildAndPopulateSectors(int levelNo, LevelBuildRules rules);
    void CreateLevelEntrance();
    /// <summary>Slides the exit in behind the last sector.</summary>
    void CreateLevelExit(bool fastAnimation = false);
    /// <summary>The reward game's fan of targets in the last sector, laid out from the level number alone.</summary>
    void CreateRewardTargets(int levelNo);
    void CreateRewardBallStand();
    void RemoveRewardTargets();
    void DropRewardChests(int chestCount);
    /// <summary>The coins an opened chest sprays out.</summary>
    void CreateChestCoins(Dashfall.Level.Chest chest, int levelNo);
    /// <summary>Parent of everything on the current board; thrown projectiles and explosions go under it.</summary>
    Transform? BoardHolder { get; }
    void DropBonusChests(int count);
}

/// <summary>Drops the test chest a tester asked for at level set-up.</summary>
public interface ITestChestDropper
{
    void DropTestChest();
}
