using System.Numerics;

namespace Dashfall.Engine.Input;

/// <summary>The buttons the game reads, by their place on a common pad (A is the bottom face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    Back = 1 << 5,
    DpadUp = 1 << 6,
    DpadDown = 1 << 7,
    DpadLeft = 1 << 8,
    DpadRight = 1 << 9,
}

/// <summary>One reading of a pad: the left stick (x right, y up, each in -1..1) and the buttons held.</summary>
public readonly record struct GamepadSample(bool Connected, Vector2 LeftStick, GamepadButtons Buttons)
{
    public static readonly GamepadSample Disconnected = default;
}

/// <summary>Where pad readings come from: the window's first pad, or a script in tests.</summary>
public interface IGamepadSource
{
    /// <summary>Called once a frame, at the start of the input phase.</summary>
    GamepadSample Sample();
}

/// <summary>
/// The pad of a scene, sampled once a frame. Button edges compare this frame's reading with the last, so
/// each lasts exactly one frame, as the pointer's do.
/// </summary>
public sealed class Gamepad
{
    private GamepadSample _current, _previous;

    public IGamepadSource? Source { get; set; }

    public bool IsConnected => _current.Connected;
    public Vector2 LeftStick => _current.LeftStick;
    public GamepadButtons Held => _current.Buttons;
    public bool IsHeld(GamepadButtons button) => (_current.Buttons & button) != 0;
    public bool WentDown(GamepadButtons button) => (_current.Buttons & button) != 0 && (_previous.Buttons & button) == 0;

    /// <summary>The reading of this frame; the pointer built on the pad reads it after <see cref="BeginFrame"/>.</summary>
    public GamepadSample Current => _current;

    public void BeginFrame()
    {
        _previous = _current;
        var s = Source?.Sample() ?? GamepadSample.Disconnected;
        _current = s.Connected ? s with { LeftStick = Clamp(s.LeftStick) } : GamepadSample.Disconnected;
    }

    /// <summary>Forgets all state without raising edges.</summary>
    public void Reset() => _current = _previous = default;

    // Pads report corners past the unit circle and, when broken, NaN.
    private static Vector2 Clamp(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float l = v.Length();
        return l > 1f ? v / l : v;
    }
}

/// <summary>A pad driven by a plan, one reading per frame; once the plan runs out the last reading holds.</summary>
public sealed class ScriptedGamepad : IGamepadSource
{
    private readonly Queue<GamepadSample> _plan = new();
    private GamepadSample _state = new(true, Vector2.Zero, GamepadButtons.None);
    private GamepadSample _tail = new(true, Vector2.Zero, GamepadButtons.None);

    public int PendingFrames => _plan.Count;

    public GamepadSample Sample()
    {
        if (_plan.Count > 0) _state = _plan.Dequeue();
        return _state;
    }

    private ScriptedGamepad Enqueue(GamepadSample s, int frames)
    {
        for (int i = 0; i < Math.Max(1, frames); i++) _plan.Enqueue(s);
        _tail = s;
        return this;
    }

    /// <summary>The stick held at <paramref name="stick"/> for <paramref name="frames"/> frames, buttons as before.</summary>
    public ScriptedGamepad Stick(Vector2 stick, int frames = 1) => Enqueue(_tail with { LeftStick = stick }, frames);

    /// <summary>The buttons held (exactly these) for <paramref name="frames"/> frames, the stick as before.</summary>
    public ScriptedGamepad Buttons(GamepadButtons buttons, int frames = 1) => Enqueue(_tail with { Buttons = buttons }, frames);

    /// <summary>One frame with <paramref name="button"/> down, then one with it up.</summary>
    public ScriptedGamepad Press(GamepadButtons button) => Buttons(_tail.Buttons | button).Buttons(_tail.Buttons & ~button);

    /// <summary>Keeps the last reading for <paramref name="frames"/> more frames.</summary>
    public ScriptedGamepad Hold(int frames) => Enqueue(_tail, frames);

    public ScriptedGamepad Disconnect(int frames = 1) => Enqueue(GamepadSample.Disconnected, frames);
}

/// <summary>Passes another pad's readings through and keeps the last, so a recorder can write what the game was given.</summary>
public sealed class RecordingGamepadSource(IGamepadSource? inner) : IGamepadSource
{
    public IGamepadSource? Inner { get; } = inner;

    /// <summary>This frame's reading (the last one taken).</summary>
    public GamepadSample Last { get; private set; }

    public GamepadSample Sample() => Last = Inner?.Sample() ?? GamepadSample.Disconnected;
}

/// <summary>A pad that plays recorded readings: whoever replays sets <see cref="Next"/> before each frame.</summary>
public sealed class ReplayGamepadSource : IGamepadSource
{
    public GamepadSample Next;

    public GamepadSample Sample() => Next;
}
