using System.Numerics;
using Dashfall.Engine.Input;
using Raylib_cs;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>The window's first connected pad (raylib numbers them 0..3), read once a frame.</summary>
public sealed class RaylibGamepadSource : IGamepadSource
{
    private static readonly (GamepadButton Raw, GamepadButtons Ours)[] Map =
    [
        (GamepadButton.RightFaceDown, GamepadButtons.A),
        (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.RightFaceLeft, GamepadButtons.X),
        (GamepadButton.RightFaceUp, GamepadButtons.Y),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.MiddleLeft, GamepadButtons.Back),
        (GamepadButton.LeftFaceUp, GamepadButtons.DpadUp),
        (GamepadButton.LeftFaceDown, GamepadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft),
        (GamepadButton.LeftFaceRight, GamepadButtons.DpadRight),
    ];

    private int _index = -1;

    /// <summary>Set once the window is closed: the pad reads as unplugged, and the window library is not asked.</summary>
    internal bool Closed { get; set; }

    public GamepadSample Sample()
    {
        if (Closed) return GamepadSample.Disconnected;
        if (_index < 0 || !Raylib.IsGamepadAvailable(_index)) _index = FirstAvailable();
        if (_index < 0) return GamepadSample.Disconnected;
        var buttons = GamepadButtons.None;
        foreach (var (raw, ours) in Map)
            if (Raylib.IsGamepadButtonDown(_index, raw)) buttons |= ours;
        // raylib's y grows downwards; ours grows upwards like the pointer's.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(_index, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(_index, GamepadAxis.LeftY));
        return new GamepadSample(true, stick, buttons);
    }

    private static int FirstAvailable()
    {
        for (int i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
