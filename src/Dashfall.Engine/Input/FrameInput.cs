using System.Numerics;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Input;

/// <summary>
/// Everything a frame was given from outside: its length, the pointer, the screen, the keys and the wheel, and a
/// gamepad's axes and buttons. A run fed the same frames plays the same game.
/// </summary>
public struct FrameInput
{
    public const int GamepadAxisCount = 4;

    /// <summary>Real seconds the frame ran for.</summary>
    public float FrameTime;
    public PointerSample Pointer;
    /// <summary>The screen the 3D pass and the camera measure, in pixels.</summary>
    public Vector2 RenderScreen;
    /// <summary>The screen the pointer's source reports (drag units and the interface are measured on it).</summary>
    public Vector2 PointerScreen;
    /// <summary>Typed keys in arrival order; null for none.</summary>
    public TextInputKey[]? Keys;
    public int EscapePresses;
    /// <summary>Mouse wheel notches, positive away from the user.</summary>
    public float Wheel;
    public bool Focused;
    /// <summary>Presses of the pause key (P) since the frame before.</summary>
    public int PausePresses;
    /// <summary>The window was minimised, and restored, since the frame before (no frame runs while it is).</summary>
    public bool Minimised, Restored;
    /// <summary>Left stick x, y, right stick x, y; null for a frame with no gamepad.</summary>
    public float[]? GamepadAxes;
    public uint GamepadButtons;

    public readonly bool HasGamepad => GamepadButtons != 0 || (GamepadAxes != null && Array.Exists(GamepadAxes, a => a != 0f));

    // A connected pad sets this bit above its buttons, so a pad at rest is still a pad.
    private const uint ConnectedBit = 1u << 31;

    /// <summary>The pad's reading as the frame keeps it: its left stick and buttons, and whether one was connected.</summary>
    public void SetGamepad(GamepadSample pad)
    {
        if (!pad.Connected)
        {
            GamepadAxes = null;
            GamepadButtons = 0;
            return;
        }
        GamepadAxes = [pad.LeftStick.X, pad.LeftStick.Y, 0f, 0f];
        GamepadButtons = (uint)pad.Buttons | ConnectedBit;
    }

    /// <summary>The pad's reading this frame held (disconnected when none was).</summary>
    public readonly GamepadSample Gamepad() =>
        (GamepadButtons & ConnectedBit) == 0
            ? GamepadSample.Disconnected
            : new GamepadSample(true, GamepadAxes is { Length: >= 2 } a ? new Vector2(a[0], a[1]) : Vector2.Zero,
                (GamepadButtons)(GamepadButtons & ~ConnectedBit));
}

/// <summary>
/// A pointer source that passes another one's samples through and keeps the last, so a recorder can write what the
/// game was given. With no source behind it, it reads as released where it last was, as a pointer with no source does.
/// </summary>
public sealed class RecordingPointerSource(IPointerSource? inner) : IPointerSource
{
    private PointerSample _last;

    public IPointerSource? Inner { get; } = inner;

    /// <summary>This frame's sample (the last one taken).</summary>
    public PointerSample Last => _last;
    /// <summary>The screen size the last sample was taken on.</summary>
    public Vector2 LastScreen { get; private set; } = Pointer.DefaultScreenSize;

    public Vector2 ScreenSize => Inner?.ScreenSize ?? Pointer.DefaultScreenSize;

    public PointerSample Sample()
    {
        _last = Inner != null ? Inner.Sample() : new PointerSample(_last.Position, false);
        LastScreen = ScreenSize;
        return _last;
    }
}

/// <summary>A pointer that plays recorded samples: whoever replays sets <see cref="Next"/> before each frame.</summary>
public sealed class ReplayPointerSource(Vector2 screenSize) : IPointerSource
{
    /// <summary>The sample the coming frame takes.</summary>
    public PointerSample Next;

    public Vector2 ScreenSize { get; set; } = screenSize;

    public PointerSample Sample() => Next;
}
