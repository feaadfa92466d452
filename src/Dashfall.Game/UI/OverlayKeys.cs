namespace Dashfall.UI;

/// <summary>
/// Escape on a desktop: it closes the top-most open overlay the way its own close button would, or opens the
/// settings panel when none is open. Overlays are listed from the top down.
/// </summary>
public sealed class OverlayKeys
{
    private readonly List<(Func<bool> isOpen, Action close)> _overlays = new();

    public Action OpenSettings = static () => { };

    /// <summary>Adds an overlay below those added before it.</summary>
    public void Add(Func<bool> isOpen, Action close) => _overlays.Add((isOpen, close));

    public void PressEscape()
    {
        foreach (var (isOpen, close) in _overlays)
        {
            if (!isOpen()) continue;
            close();
            return;
        }
        OpenSettings();
    }
}
