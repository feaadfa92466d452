/*
 * Passes fullscreen and anti-aliasing reads and changes straight to the window host and caches
 * nothing, so a getter gives what the host reports at that moment.
 */
using Dashfall.Engine.Hosting.Window;
using Dashfall.Platform;

namespace Dashfall.App;

/// <summary>The window the game runs in, as the settings screen sees it.</summary>
public sealed class WindowDisplay : IDisplayControls
{
    private readonly WindowHost _host;

    public WindowDisplay(WindowHost host) => _host = host;

    /// <summary>
    /// A constant, not asked of the host, so it stays true even once the window has closed.
    /// </summary>
    public bool HasWindow => true;
    public bool IsFullscreen => _host.IsFullscreen;
    public void SetFullscreen(bool fullscreen) => _host.SetFullscreen(fullscreen);
    public int AntiAliasing => _host.AntiAliasing;
    public IReadOnlyList<int> AntiAliasingLevels => _host.AntiAliasingLevels;
    public void SetAntiAliasing(int samples) => _host.SetAntiAliasing(samples);
}
