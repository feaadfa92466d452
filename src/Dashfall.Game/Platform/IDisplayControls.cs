namespace Dashfall.Platform;

/// <summary>
/// What the settings screen may change about the window it is shown in. Headless runs and tests get
/// <see cref="NoDisplay"/>: nothing to switch, and the screen hides the rows that need a window.
/// </summary>
public interface IDisplayControls
{
    /// <summary>Only "off": what a display without a renderer offers.</summary>
    private static readonly IReadOnlyList<int> OffOnly = new[] { 0 };

    /// <summary>False without a window (headless runs, tests).</summary>
    bool HasWindow { get; }

    bool IsFullscreen { get; }

    /// <summary>Borderless fullscreen on the monitor the window is on; off restores the window as it was.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>The anti-aliasing samples a pixel the window draws with now (0: off).</summary>
    int AntiAliasing => 0;

    /// <summary>The levels the renderer can draw with, ascending from 0; only 0 where there is nothing to choose
    /// (the settings then hide the row).</summary>
    IReadOnlyList<int> AntiAliasingLevels => OffOnly;

    /// <summary>Draws with <paramref name="samples"/> from the next frame on, and remembers the choice for the next start.</summary>
    void SetAntiAliasing(int samples) { }
}

/// <summary>The display of a run without a window.</summary>
public sealed class NoDisplay : IDisplayControls
{
    public static readonly NoDisplay Instance = new();

    public bool HasWindow => false;
    public bool IsFullscreen => false;
    public void SetFullscreen(bool fullscreen) { }
}
