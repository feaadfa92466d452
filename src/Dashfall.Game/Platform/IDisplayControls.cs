namespace Dashfall.Platform;

/// <summary>
/// What the settings screen may change about the window it is shown in. Headless runs and tests get
/// <see cref="NoDisplay"/>: nothing to switch, and the screen hides the rows that need a window.
/// </summary>
public interface IDisplayControls
{
    /// <summary>False without a window (headless runs, tests).</summary>
    bool HasWindow { get; }

    bool IsFullscreen { get; }

    /// <summary>Borderless fullscreen on the monitor the window is on; off restores the window as it was.</summary>
    void SetFullscreen(bool fullscreen);
}

/// <summary>The display of a run without a window.</summary>
public sealed class NoDisplay : IDisplayControls
{
    public static readonly NoDisplay Instance = new();

    public bool HasWindow => false;
    public bool IsFullscreen => false;
    public void SetFullscreen(bool fullscreen) { }
}
