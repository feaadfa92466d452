using System.Numerics;

namespace Dashfall.Engine.Input;

/// <summary>Raw pointer state as a device reports it: screen pixels, origin bottom-left, y up.</summary>
public struct PointerSample
{
    public Vector2 Position;
    public bool Pressed;
}

/// <summary>Where pointer samples come from: the mouse or a touch in the window host, a script in tests.</summary>
public interface IPointerSource
{
    PointerSample Sample();
    /// <summary>Screen size in pixels, for code that works in fractions of the screen.</summary>
    Vector2 ScreenSize { get; }
}

// CONTRACT: the input module fleshes this out (scripted pointer, mouse and touch sources); the members
// below are what the frame loop, the UI and the game use.
/// <summary>The one pointer of a scene, sampled once a frame.</summary>
public sealed class Pointer
{
    private PointerSample _current, _previous;

    public IPointerSource? Source { get; set; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position => _current.Position;
    public bool IsHeld => _current.Pressed;
    public bool WentDown => _current.Pressed && !_previous.Pressed;
    public bool WentUp => !_current.Pressed && _previous.Pressed;
    public Vector2 ScreenSize => Source?.ScreenSize ?? new Vector2(1080, 1920);

    /// <summary>Samples the pointer source once at the start of the frame's input phase.</summary>
    public void BeginFrame()
    {
        _previous = _current;
        if (Source != null) _current = Source.Sample();
    }
}
