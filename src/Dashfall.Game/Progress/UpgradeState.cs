namespace Dashfall.Progress;

/// <summary>A snapshot of one upgrade track; <c>canBeAfforded</c> is not refreshed when coins change later.</summary>
public readonly record struct UpgradeState(int Level, int Cost, bool CanBeAfforded);
