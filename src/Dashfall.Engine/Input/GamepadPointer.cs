using System.Numerics;

namespace Dashfall.Engine.Input;

/// <summary>
/// Lets a pad play as a finger does: the left stick leaving its rest presses at an anchor and drags towards
/// where it points, so walking and the charge work as a drag; letting the stick go, or A, lifts the finger,
/// which dashes. A stick flicked out and back within a few frames is a quick drag, which the game reads as a
/// swipe. The wrapped source (the mouse or a touch) wins whenever it is pressed.
/// </summary>
public sealed class GamepadPointer : IPointerSource
{
    /// <summary>The stick's deflection that starts a drag.</summary>
    public const float PressDeflection = 0.3f;
    /// <summary>Back under this the drag ends; lower than the press so a wobble at the edge does not stutter.</summary>
    public const float ReleaseDeflection = 0.2f;
    // Deflections this strong set the direction a release dashes in: a stick springing back to its rest
    // passes through weak readings that would otherwise aim the dash at whatever the spring wobbles to.
    private const float AimDeflection = 0.5f;

    private readonly IPointerSource? _inner;
    private readonly Gamepad _pad;
    private bool _dragging, _waitForRest, _tapPending;
    private Vector2 _aim, _last;

    public GamepadPointer(IPointerSource? inner, Gamepad pad)
    {
        _inner = inner;
        _pad = pad;
    }

    /// <summary>Where a pad drag presses, as fractions of the screen (x right, y up).</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.3f);
    /// <summary>How far a full deflection drags, as a fraction of the screen's width.</summary>
    public float Reach { get; set; } = 0.1f;
    /// <summary>When true the pad leaves the pointer alone (the screens read it instead).</summary>
    public Func<bool>? PadWalksScreens { get; set; }

    public Vector2 ScreenSize => _inner?.ScreenSize ?? Pointer.DefaultScreenSize;

    /// <summary>True while the pad holds the pointer down.</summary>
    public bool IsPadDragging => _dragging;

    public PointerSample Sample()
    {
        var inner = _inner?.Sample() ?? new PointerSample(_last, false);
        if (_dragging && (inner.Pressed || !_pad.IsConnected || (PadWalksScreens?.Invoke() ?? false)))
            return Lift(waitForRest: true);
        if (_tapPending)
        {
            _tapPending = false;
            return new PointerSample(_last, false, fromPad: true);
        }
        if (inner.Pressed || !_pad.IsConnected || (PadWalksScreens?.Invoke() ?? false))
        {
            _last = inner.Position;
            return inner;
        }

        var stick = _pad.LeftStick;
        float deflection = stick.Length();
        var anchor = Anchor * ScreenSize;
        if (_dragging)
        {
            if (deflection < ReleaseDeflection || _pad.WentDown(GamepadButtons.A)) return Lift(waitForRest: deflection >= ReleaseDeflection);
            _last = anchor + stick * (Reach * ScreenSize.X);
            if (deflection >= AimDeflection) _aim = _last;
            return new PointerSample(_last, true, fromPad: true);
        }
        if (_waitForRest)
        {
            if (deflection < ReleaseDeflection) _waitForRest = false;
            return new PointerSample(_last = inner.Position, false);
        }
        if (deflection >= PressDeflection)
        {
            // Down at the anchor; the drag's vector starts next frame, as a finger's does.
            _dragging = true;
            _aim = _last = anchor;
            return new PointerSample(anchor, true, fromPad: true);
        }
        if (_pad.WentDown(GamepadButtons.A))
        {
            // A with the stick at rest is a tap: a short dash straight ahead.
            _tapPending = true;
            _last = anchor;
            return new PointerSample(anchor, true, fromPad: true);
        }
        return new PointerSample(_last = inner.Position, false);
    }

    private PointerSample Lift(bool waitForRest)
    {
        _dragging = false;
        _waitForRest = waitForRest;
        _last = _aim;
        return new PointerSample(_aim, false, fromPad: true);
    }
}
