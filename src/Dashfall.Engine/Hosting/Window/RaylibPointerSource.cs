using System.Numerics;
using Dashfall.Engine.Input;
using Raylib_cs;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>The window's pointer: the first touch when there is one, else the mouse with its left button.
/// Positions are converted to the engine's convention (origin bottom left, y up). Left-button events are queued
/// as they arrive (<see cref="PressQueue"/>), so a click shorter than a frame still presses and releases.</summary>
public sealed class RaylibPointerSource : IPointerSource
{
    private readonly PressQueue _left = new();

    /// <summary>True once button events reach the queue; without it only the button's level is seen.</summary>
    public bool SeesEveryEvent { get; private set; }

    /// <summary>Starts queueing the window's left-button events (after the window opened).</summary>
    internal void Hook()
    {
        _left.Clear();
        SeesEveryEvent = GlfwInternals.HookMouseButtons(OnButton);
        if (!SeesEveryEvent) Log.Warning("Mouse button events cannot be queued: a click shorter than a frame may be missed.");
    }

    internal void Unhook()
    {
        if (SeesEveryEvent) GlfwInternals.UnhookMouseButtons();
        SeesEveryEvent = false;
        _left.Clear();
    }

    private void OnButton(int button, bool pressed)
    {
        if (button != (int)MouseButton.Left) return;
        var m = Raylib.GetMousePosition();
        _left.Push(pressed, new Vector2(m.X, Raylib.GetScreenHeight() - m.Y));
    }

    // Set once the window is closed: whatever still holds this source (a recorder, a pad's pointer) must not
    // reach the window library, which has let the window go.
    internal bool Closed { get; set; }
    private PointerSample _last;
    private Vector2 _lastScreen = Pointer.DefaultScreenSize;

    public PointerSample Sample()
    {
        if (Closed) return new PointerSample(_last.Position, false);
        return _last = SampleWindow();
    }

    private PointerSample SampleWindow()
    {
        float h = Raylib.GetScreenHeight();
        bool anyMouse = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle);
        // raylib reports mouse presses as touches on the desktop too; only trust the touch when no button is down.
        if (!anyMouse && _left.Pending == 0 && Raylib.GetTouchPointCount() > 0)
        {
            var t = Raylib.GetTouchPosition(0);
            return new PointerSample { Position = new Vector2(t.X, h - t.Y), Pressed = true };
        }
        var m = Raylib.GetMousePosition();
        return _left.Next(Raylib.IsMouseButtonDown(MouseButton.Left), new Vector2(m.X, h - m.Y));
    }

    public Vector2 ScreenSize => Closed ? _lastScreen : _lastScreen = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
