using Dashfall.Level;

namespace Dashfall.Flow;

/// <summary>What a test run changes about the level's flow and its boards; <see cref="None"/> changes nothing.</summary>
public sealed record FlowOverrides
{
    public static readonly FlowOverrides None = new();

    /// <summary>No home zone and no level entrance.</summary>
    public bool HideHomeZone { get; init; }
    public bool NoBonusChests { get; init; }
    /// <summary>A test chest drops at every level set-up.</summary>
    public bool DropTestChest { get; init; }
    /// <summary>Every push of an enemy plays the slow-motion moment.</summary>
    public bool SlowMotionOnEveryHit { get; init; }
    /// <summary>Behave as if no rewarded video were ever available: no revive offer.</summary>
    public bool NoRewardedVideos { get; init; }
    public BoardOverrides Board { get; init; } = BoardOverrides.None;
}
