/*
 * Checks how GamepadPointer turns a pad into a finger on the screen while still passing the mouse
 * through. Scripted pad and mouse readings feed the scene, and the tests step it one frame at a
 * time and compare a word for each frame: down, held, up or a dash. The stick presses at a fixed
 * anchor and drags from there, while A taps or lifts. The mouse, an unplugged pad or screens that
 * read the pad themselves each end a drag with a proper lift.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Input;

public class GamepadPointerTests
{
    private static readonly Vector2 Screen = new(1000, 2000);
    /// <summary>
    /// Where a press by the pad lands: half the screen's width and three tenths of its height.
    /// </summary>
    private static readonly Vector2 Anchor = new(500, 600);
    private readonly Scene _scene = new();
    private readonly ScriptedGamepad _pad = new();
    private readonly ScriptedPointer _mouse = new(Screen);
    private readonly GamepadPointer _source;
    private bool _screensUp;
    private Pointer P => _scene.Pointer;

    public GamepadPointerTests()
    {
        _scene.Gamepad.Source = _pad;
        // The delegate reads the field on each call, so a test can change _screensUp between
        // frames.
        _source = new GamepadPointer(_mouse, _scene.Gamepad) { PadWalksScreens = () => _screensUp };
        _scene.Pointer.Source = _source;
    }

    /// <summary>
    /// Advances one frame and names what the pointer did. The edges are asked before IsHeld, so a
    /// frame that is both pressed and held reads as "down".
    /// </summary>
    private string Frame()
    {
        _scene.AdvanceFrames(1);
        return P.WentDown ? "down" : P.WentUp ? "up" : P.IsHeld ? "held" : "-";
    }

    private string Frames(int n) => string.Join(" ", Enumerable.Range(0, n).Select(_ => Frame()));

    [Fact]
    public void Pushing_the_stick_presses_at_the_anchor_drags_where_it_points_and_letting_go_lifts_aimed_where_it_pointed()
    {
        // Three frames fully pushed, one weak reading, then rest. The first frame only presses,
        // and from the second the pointer stands 100 pixels from the anchor.
        _pad.Stick(new Vector2(0f, 1f), 3).Stick(new Vector2(0f, 0.3f)).Stick(Vector2.Zero, 2);
        Assert.Equal("down", Frame());
        Assert.Equal(Anchor, P.Position);
        Assert.Equal("held", Frame());
        Assert.Equal(Anchor + new Vector2(0f, 100f), P.Position);
        Assert.Equal("held held", Frames(2));
        // The weak reading on the way back to rest walks, but the release aims where the stick was pushed.
        Assert.Equal("up", Frame());
        Assert.Equal(Anchor + new Vector2(0f, 100f), P.Position);
        Assert.Equal("-", Frame());
    }

    /// <summary>
    /// The two rows bracket the threshold: 0.25 must not press and 0.35 must.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "- - -")]          // inside the dead zone nothing presses
    [InlineData(0.35f, "down held held")] // past the press deflection it drags
    public void Only_a_deflection_past_the_press_threshold_starts_a_drag(float deflection, string expected)
    {
        _pad.Stick(new Vector2(deflection, 0f), 3);
        Assert.Equal(expected, Frames(3));
    }

    [Fact]
    public void A_flick_out_and_back_is_a_press_and_a_release_a_few_frames_apart()
    {
        _pad.Stick(new Vector2(1f, 0f), 2).Stick(Vector2.Zero, 2);
        Assert.Equal("down held up -", Frames(4));
    }

    [Fact]
    public void A_lifts_a_drag_and_the_stick_must_come_to_rest_before_the_next()
    {
        // A comes down in the third frame with the stick still out, which gives "up". The stick
        // stays out for three more frames without pressing, rests in the seventh, and only then
        // can the eighth press again.
        _pad.Stick(new Vector2(1f, 0f), 2).Buttons(GamepadButtons.A).Buttons(GamepadButtons.None, 3).Stick(Vector2.Zero).Stick(new Vector2(1f, 0f), 2);
        Assert.Equal("down held up - - - - down held", Frames(9));
    }

    [Fact]
    public void A_with_the_stick_at_rest_is_a_tap_at_the_anchor()
    {
        _pad.Hold(1).Press(GamepadButtons.A).Hold(2);
        Assert.Equal("- down up - -", Frames(5));
    }

    [Fact]
    public void The_mouse_wins_a_pad_drag_ends_with_a_lift_before_the_mouse_press_counts()
    {
        _pad.Stick(new Vector2(1f, 0f), 6);
        // The mouse goes down in the third frame, which is spent on lifting the pad's drag; its
        // own press shows in the fourth. The stick stays pushed throughout but does not take the
        // pointer back.
        _mouse.Hold(2).PressAt(new Vector2(10, 10)).Hold(3);
        Assert.Equal("down held up down held held", Frames(6));
        Assert.Equal(new Vector2(10, 10), P.Position);
    }

    [Fact]
    public void Unplugging_the_pad_mid_drag_lifts_the_finger_once()
    {
        _pad.Stick(new Vector2(0f, -1f), 2).Disconnect(3);
        Assert.Equal("down held up - -", Frames(5));
        Assert.False(_scene.Gamepad.IsConnected);
    }

    [Fact]
    public void A_broken_reading_counts_as_the_stick_at_rest()
    {
        // NaN in one axis discards the whole reading, even though the other axis is fully pushed.
        // The reading (3, 4) has length 5 and is scaled down to length 1.
        _pad.Stick(new Vector2(float.NaN, 1f), 2).Stick(new Vector2(3f, 4f));
        Assert.Equal("- -", Frames(2));
        Assert.Equal("down", Frame());
        Assert.Equal(1f, _scene.Gamepad.LeftStick.Length(), 4);
    }

    [Fact]
    public void While_the_screens_read_the_pad_it_presses_nothing_and_a_drag_under_way_is_lifted()
    {
        _pad.Stick(new Vector2(1f, 0f), 5);
        Assert.Equal("down held", Frames(2));
        // The stick is still pushed in the remaining three frames, so the lift comes from the
        // screens taking over.
        _screensUp = true;
        Assert.Equal("up - -", Frames(3));
    }

    [Fact]
    public void Button_edges_last_one_frame()
    {
        _pad.Buttons(GamepadButtons.Start, 2).Buttons(GamepadButtons.None);
        var seen = new List<(bool down, bool held)>();
        for (int i = 0; i < 3; i++)
        {
            _scene.AdvanceFrames(1);
            seen.Add((_scene.Gamepad.WentDown(GamepadButtons.Start), _scene.Gamepad.IsHeld(GamepadButtons.Start)));
        }
        // Start is down for two frames: WentDown is true only in the first, IsHeld in both, and
        // neither in the third.
        Assert.Equal(new[] { (true, true), (false, true), (false, false) }, seen);
    }
}
