using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

/// <summary>A finger under test control: where it is and whether it touches, read once a frame.</summary>
internal sealed class TestPointerSource : IPointerSource
{
    public PointerSample Current;
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);
    public PointerSample Sample() => Current;
}

/// <summary>
/// A scene with one canvas and a test finger. Pointer helpers take top-left screen pixels (as the draw
/// commands use) and convert to the pointer's bottom-left origin, so tests read in one coordinate system.
/// </summary>
internal sealed class UITestScene
{
    public readonly Scene Scene = new();
    public readonly TestPointerSource Finger = new();
    public readonly QueuedTextInput Keys = new();
    public readonly Canvas Canvas;

    public UITestScene(float width = 1080, float height = 1920)
    {
        Finger.ScreenSize = new Vector2(width, height);
        Scene.Pointer.Source = Finger;
        Scene.UI.TextInput = Keys;
        Canvas = UIBuild.Canvas(Scene, "Canvas");
    }

    public Transform Root => Canvas.Transform;
    public UISystem UI => Scene.UI;
    public Vector2 Screen => Finger.ScreenSize;

    public Vector2 ToPointer(Vector2 topLeft) => new(topLeft.X, Finger.ScreenSize.Y - topLeft.Y);

    /// <summary>Moves the finger (top-left pixels) and runs one frame.</summary>
    public void Touch(float x, float y, bool pressed)
    {
        Finger.Current = new PointerSample { Position = ToPointer(new Vector2(x, y)), Pressed = pressed };
        FrameLoop.RunFrame(Scene, 1f / 60f);
    }

    public void Down(float x, float y) => Touch(x, y, true);
    public void Up(float x, float y) => Touch(x, y, false);

    public void Tap(float x, float y) { Down(x, y); Up(x, y); }

    /// <summary>Where the middle of an element is on screen, top-left pixels.</summary>
    public Vector2 CentreOf(Component c) => c.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(Screen)!.Value.Center;

    public void TapOn(Component c) { var p = CentreOf(c); Tap(p.X, p.Y); }

    public bool OverUIAt(float x, float y)
    {
        Finger.Current = new PointerSample { Position = ToPointer(new Vector2(x, y)), Pressed = false };
        Scene.Pointer.BeginFrame();
        return UI.IsPointerOverUI();
    }

    public List<UIDrawCommand> Draw()
    {
        var list = new List<UIDrawCommand>();
        UI.BuildDrawCommands(list, Screen);
        return list;
    }
}
