using System.Numerics;

namespace Dashfall.Engine.Input;

/// <summary>Raw pointer state as a device reports it: screen pixels, origin bottom-left, y up.</summary>
public struct PointerSample
{
    public Vector2 Position;
    public bool Pressed;
    /// <summary>Made from a pad's stick, not a finger or a mouse: it walks, but works no button.</summary>
    public bool FromPad;

    public PointerSample(Vector2 position, bool pressed) { Position = position; Pressed = pressed; }
    public PointerSample(Vector2 position, bool pressed, bool fromPad) { Position = position; Pressed = pressed; FromPad = fromPad; }
}

/// <summary>Where pointer samples come from: the mouse or a touch in the window host, a script in tests.</summary>
public interface IPointerSource
{
    /// <summary>Called once a frame, at the start of the input phase.</summary>
    PointerSample Sample();
    /// <summary>Screen size in pixels, for code that works in fractions of the screen.</summary>
    Vector2 ScreenSize { get; }
}

/// <summary>
/// The one pointer of a scene, sampled once a frame. Edges (<see cref="WentDown"/>, <see cref="WentUp"/>)
/// compare this frame's sample with the last one, so each lasts exactly one frame.
/// </summary>
public sealed class Pointer
{
    public static readonly Vector2 DefaultScreenSize = new(1080, 1920);

    private PointerSample _current, _previous;
    private Vector2 _downPosition;
    // A press taken away: shown lifted at the next frame, then the device's press is ignored until it lets go.
    private bool _cancelPending, _swallowing;

    /// <summary>The device or script. With none, the pointer reads as released where it last was.</summary>
    public IPointerSource? Source { get; set; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position => _current.Position;
    public bool IsHeld => _current.Pressed;
    /// <summary>True while a pad's stick, not a finger, holds or last lifted the pointer.</summary>
    public bool IsFromPad => _current.FromPad || (!_current.Pressed && _previous.Pressed && _previous.FromPad);
    public bool WentDown => _current.Pressed && !_previous.Pressed;
    public bool WentUp => !_current.Pressed && _previous.Pressed;
    public Vector2 ScreenSize => Source?.ScreenSize ?? DefaultScreenSize;

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta => _current.Position - _previous.Position;
    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 DownPosition => _downPosition;
    /// <summary>This frame's <see cref="WentUp"/> is a press taken away (<see cref="CancelPress"/>), not a release.</summary>
    public bool PressCancelled { get; private set; }

    /// <summary>
    /// Ends the press in progress without a release of the player's (the game paused under a held finger): it reads
    /// as lifted from the next frame, with <see cref="PressCancelled"/> set that frame, and the device's press is
    /// ignored until the device lets go. Nothing happens when no press is held.
    /// </summary>
    public void CancelPress()
    {
        if (_current.Pressed) _cancelPending = true;
    }

    /// <summary>Samples the pointer source once at the start of the frame's input phase.</summary>
    public void BeginFrame()
    {
        _previous = _current;
        _current = Source != null ? Source.Sample() : new PointerSample(_current.Position, false);
        PressCancelled = false;
        if (_cancelPending)
        {
            _cancelPending = false;
            _swallowing = true;
            PressCancelled = _previous.Pressed;
        }
        if (_swallowing)
        {
            if (_current.Pressed) _current.Pressed = false;
            else _swallowing = false;
        }
        if (WentDown) _downPosition = _current.Position;
    }

    /// <summary>Forgets all state (a new level, a swapped source) without raising edges.</summary>
    public void Reset()
    {
        _current = _previous = default;
        _downPosition = default;
        _cancelPending = _swallowing = false;
        PressCancelled = false;
    }
}
