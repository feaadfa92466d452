using System.Numerics;
using Dashfall.Engine.Input;
using Raylib_cs;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>The window's pointer: the first touch when there is one, else the mouse with its left button.
/// Positions are converted to the engine's convention (origin bottom left, y up).</summary>
public sealed class RaylibPointerSource : IPointerSource
{
    public PointerSample Sample()
    {
        float h = Raylib.GetScreenHeight();
        bool anyMouse = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle);
        // raylib reports mouse presses as touches on the desktop too; only trust the touch when no button is down.
        if (!anyMouse && Raylib.GetTouchPointCount() > 0)
        {
            var t = Raylib.GetTouchPosition(0);
            return new PointerSample { Position = new Vector2(t.X, h - t.Y), Pressed = true };
        }
        var m = Raylib.GetMousePosition();
        return new PointerSample { Position = new Vector2(m.X, h - m.Y), Pressed = Raylib.IsMouseButtonDown(MouseButton.Left) };
    }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
