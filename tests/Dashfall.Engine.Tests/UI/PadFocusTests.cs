/*
 * Drives the UI focus with a scripted gamepad and checks which control holds it, what gets clicked
 * and what is drawn. xUnit builds the class anew for each test, so the scene, the buttons and the
 * click list start fresh. A test queues pad input on _pad, then runs frames to consume it; each
 * press is given two frames, so the frame counts have to match what was queued. Results are read
 * back through Focus, _clicks and the scene's draw commands.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class PadFocusTests
{
    private readonly UITestScene _t = new();
    private readonly ScriptedGamepad _pad = new();
    private readonly UIButton _left, _right, _below;
    private readonly List<string> _clicks = new();

    public PadFocusTests()
    {
        _t.Scene.Gamepad.Source = _pad;
        // Centred at (340, 960), (740, 960) and (540, 1360) in top-left pixels.
        _left = Button("Left", new Vector2(-200, 0));
        _right = Button("Right", new Vector2(200, 0));
        _below = Button("Below", new Vector2(0, -400));
    }

    private UIButton Button(string name, Vector2 at)
    {
        var b = UIBuild.Button(_t.Root, name, at, new Vector2(300, 150), Color.White);
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) FrameLoop.RunFrame(_t.Scene, 1f / 60f); }

    private string? Focus => _t.UI.PadFocus?.SceneObject.Name;

    [Fact]
    public void The_dpad_walks_the_focus_A_presses_the_focused_control_and_B_lets_go()
    {
        Frames(1);
        Assert.Null(Focus);
        _pad.Press(GamepadButtons.DpadLeft);
        Frames(2);
        Assert.NotNull(Focus); // the first step takes the control nearest the centre
        // Left and Right both lie 200 pixels from the centre, so the first step may land on
        // either; a step right ends on Right in both cases.
        _pad.Press(GamepadButtons.DpadRight);
        Frames(2);
        Assert.Equal("Right", Focus);
        _pad.Press(GamepadButtons.DpadDown);
        Frames(2);
        Assert.Equal("Below", Focus);
        _pad.Press(GamepadButtons.DpadDown); // nothing further down: the focus stays
        Frames(2);
        Assert.Equal("Below", Focus);
        _pad.Press(GamepadButtons.A);
        Frames(2);
        Assert.Equal(new[] { "Below" }, _clicks);
        _pad.Press(GamepadButtons.B);
        Frames(2);
        Assert.Null(Focus);
        _pad.Press(GamepadButtons.A);
        Frames(2);
        Assert.Single(_clicks);
    }

    [Fact]
    public void A_control_under_a_panel_or_switched_off_cannot_hold_the_focus()
    {
        // The panel spans x 540 to 940 and y 810 to 1110, which covers the whole of Right (590 to
        // 890, 885 to 1035) and leaves Left and Below clear.
        var panel = UIBuild.Image(_t.Root, "Panel", new Vector2(200, 0), new Vector2(400, 300), Color.White);
        _pad.Press(GamepadButtons.DpadLeft);
        Frames(2);
        Assert.Equal("Left", Focus);
        _pad.Press(GamepadButtons.DpadRight);
        Frames(2);
        Assert.Equal("Below", Focus); // Right lies under the panel, so the step takes the one on that side
        panel.SceneObject.SetActive(false);
        _pad.Press(GamepadButtons.DpadLeft).Press(GamepadButtons.DpadRight);
        Frames(4);
        Assert.Equal("Right", Focus);
        _right.Interactable = false;
        Frames(1);
        Assert.Null(Focus);
    }

    [Fact]
    public void With_a_control_focused_the_stick_steps_once_per_swing()
    {
        // The first press takes either Left or Right; the second moves to Left or stays there, so
        // the starting point is known.
        _pad.Press(GamepadButtons.DpadLeft).Press(GamepadButtons.DpadLeft);
        Frames(4);
        Assert.Equal("Left", Focus);
        // Nine frames are queued: five right, two at rest, two left. The runs of five and four
        // below stop at the end of the first swing and after the second.
        _pad.Stick(new Vector2(1f, 0f), 5).Stick(Vector2.Zero, 2).Stick(new Vector2(-1f, 0f), 2);
        Frames(5);
        Assert.Equal("Right", Focus);
        Frames(4);
        Assert.Equal("Left", Focus);
    }

    [Fact]
    public void A_ring_is_drawn_round_the_focused_control_only()
    {
        int Ring() => _t.Draw().Count(c => c.Kind == UIDrawKind.Rect && c.Color == _t.UI.PadFocusColor);
        Frames(1);
        Assert.Equal(0, Ring());
        _pad.Press(GamepadButtons.DpadLeft).Press(GamepadButtons.DpadLeft);
        Frames(4);
        Assert.Equal(4, Ring());
        var bars = _t.Draw().Where(c => c.Color == _t.UI.PadFocusColor).ToList();
        var box = _left.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(_t.Screen)!.Value;
        // Each bar touches or overlaps the button's width, and together they reach past it on both
        // sides, so they surround the button.
        Assert.All(bars, b => Assert.True(b.Position.X <= box.X + box.Width && b.Position.X + b.Size.X >= box.X));
        Assert.True(bars.Min(b => b.Position.X) < box.X && bars.Max(b => b.Position.X + b.Size.X) > box.X + box.Width);
    }

    [Fact]
    public void A_pad_drag_over_a_button_walks_without_pressing_it_or_counting_as_over_the_interface()
    {
        // The pad's anchor sits on the left button.
        var source = new GamepadPointer(_t.Finger, _t.Scene.Gamepad) { Anchor = new Vector2(340f / 1080f, 1f - 960f / 1920f) };
        _t.Scene.Pointer.Source = source;
        _pad.Stick(new Vector2(0f, 0.5f)).Stick(new Vector2(0f, 0.5f)).Stick(Vector2.Zero, 2);
        // WentDown is read after the first frame, the one in which the stick leaves rest; the
        // other three finish the drag and its release.
        Frames(1);
        Assert.True(_t.Scene.Pointer.WentDown);
        Assert.True(_t.Scene.Pointer.IsFromPad);
        Assert.False(_t.UI.IsPointerOverUI());
        Frames(3);
        Assert.Empty(_clicks);
    }
}
