using Dashfall.Flow;
using Dashfall.Level.Devices;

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

/// <summary>
/// The zones the builder places belong to the flow: it is told of each one, before the zone's first frame,
/// and links it to whoever hears the player walk in.
/// </summary>
public interface IZonePlacement
{
    /// <summary>A checkpoint zone, its sector index already set.</summary>
    void ZonePlaced(HomeZone zone);
    void ZonePlaced(ExitZone zone);
}

/// <summary>Everything the pieces of a board tell the flow; the builder hands each piece its own part.</summary>
public interface ILevelEvents : IChestEvents, IRewardGameEvents, IDeviceEvents, IZonePlacement
{
}
