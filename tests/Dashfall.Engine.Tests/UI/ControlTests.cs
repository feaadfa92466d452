/*
 * Checks how pointer presses become button clicks and toggle changes, and how a held or disabled
 * button is drawn. The tests feed touches into a UITestScene and read back either recorded events
 * or draw commands. The button tests share two buttons whose listeners append to one list, so that
 * list shows both who clicked and in what order. xUnit builds a new instance for each test case,
 * so no press or click carries over. Within a test the steps build on each other's state, so their
 * order matters.
 */
using System.Numerics;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class ButtonTests
{
    private readonly UITestScene _t = new();
    private readonly UIButton _a, _b;
    private readonly List<string> _clicks = new();

    public ButtonTests()
    {
        // On the 1080 x 1920 screen A covers x 190 to 490 and B x 590 to 890, both y 885 to 1035.
        // The gap between them and the area above are free for presses that must miss both.
        _a = UIBuild.Button(_t.Root, "A", new Vector2(-200, 0), new Vector2(300, 150), Color.White, "Go");
        _b = UIBuild.Button(_t.Root, "B", new Vector2(200, 0), new Vector2(300, 150), Color.White);
        _a.OnClick.AddListener(() => _clicks.Add("A"));
        _b.OnClick.AddListener(() => _clicks.Add("B"));
    }

    // A is centred at (340, 960), B at (740, 960).

    public static TheoryData<string, (float x, float y, bool down)[], string[]> Gestures() => new()
    {
        { "down and up on A", new[] { (340f, 960f, true), (340f, 960f, false) }, new[] { "A" } },
        { "on A's label", new[] { (340f, 960f, true), (350f, 970f, true), (345f, 965f, false) }, new[] { "A" } },
        { "down on A, up on B", new[] { (340f, 960f, true), (740f, 960f, true), (740f, 960f, false) }, Array.Empty<string>() },
        { "down outside, up on A", new[] { (340f, 400f, true), (340f, 960f, true), (340f, 960f, false) }, Array.Empty<string>() },
        { "down on A, off and back", new[] { (340f, 960f, true), (340f, 400f, true), (340f, 960f, true), (340f, 960f, false) }, new[] { "A" } },
        { "down on A, released outside", new[] { (340f, 960f, true), (340f, 400f, false) }, Array.Empty<string>() },
        { "held on A, never released", new[] { (340f, 960f, true), (340f, 960f, true) }, Array.Empty<string>() },
        { "two taps", new[] { (340f, 960f, true), (340f, 960f, false), (740f, 960f, true), (740f, 960f, false) }, new[] { "A", "B" } },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_down_and_up_over_the_same_button(string gesture, (float x, float y, bool down)[] steps, string[] expected)
    {
        // Each step is one pointer sample, and a press or release is the change of the down flag
        // between samples. A repeated true is therefore a hold or a drag, not a second press.
        foreach (var (x, y, down) in steps) _t.Touch(x, y, down);
        Assert.True(expected.SequenceEqual(_clicks), $"{gesture}: clicked [{string.Join(", ", _clicks)}]");
    }

    [Fact]
    public void Buttons_that_do_not_react_still_block_the_pointer()
    {
        // The two buttons are switched off by different routes, A by its own flag and B by a group
        // on its object.
        _a.Interactable = false;
        _t.Tap(340, 960);
        var group = _b.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _t.Tap(740, 960);
        Assert.Empty(_clicks);
        Assert.True(_t.OverUIAt(340, 960));

        // Turned off while held: the release does nothing either.
        group.Interactable = true;
        _t.Down(740, 960);
        _b.Interactable = false;
        _t.Up(740, 960);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_panel_on_top_takes_the_press_and_a_button_hidden_while_held_does_not_click()
    {
        // The cover is a later sibling over A's centre, so it meets the pointer first and A sees
        // no press.
        var cover = UIBuild.Image(_t.Root, "Cover", new Vector2(-200, 0), new Vector2(100, 100), Color.Black);
        _t.Tap(340, 960);
        Assert.Empty(_clicks);
        cover.RaycastTarget = false;

        _t.Down(340, 960);
        // Hiding the button must cancel the press for good: it is active again before the release,
        // yet the release does not click.
        _a.SceneObject.SetActive(false);
        _a.SceneObject.SetActive(true);
        _t.Up(340, 960);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Handlers_may_change_the_UI_they_were_raised_from()
    {
        _a.OnClick.AddListener(() => _a.SceneObject.SetActive(false));
        // The exception must neither stop the listeners after it nor escape from the tap, and A
        // being hidden by the listener before must not cut the round short.
        _a.OnClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        _a.OnClick.AddListener(() => _clicks.Add("after the broken one"));
        _t.Tap(340, 960);
        Assert.Equal(new[] { "A", "after the broken one" }, _clicks);
        Assert.False(_a.SceneObject.ActiveSelf);
        _t.Tap(340, 960);
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void A_held_button_is_drawn_tinted_and_shrunk_until_released()
    {
        var image = (UIImage)_a.TargetGraphic!;
        image.Color = new Color(1f, 0.5f, 0.5f, 0.8f);
        // A was created before B, so the first rectangle in back-to-front order is A's face. Each
        // call builds the commands afresh and so sees the current state.
        UIDrawCommand Body() => _t.Draw().First(c => c.Kind == UIDrawKind.Rect);

        var rest = Body();
        Assert.Equal(image.Color, rest.Color);
        Assert.Equal(new Vector2(300, 150), rest.Size);

        _t.Down(340, 960);
        var held = Body();
        Assert.Equal(image.Color * _a.PressedColor, held.Color);
        // The held face is 0.95 of its size: 300 becomes 285 and 150 becomes 142.5. It shrinks
        // about its centre, so the top left corner moves in by half the difference, 7.5 and 3.75
        // pixels.
        Assert.Equal(new Vector2(285, 142.5f), held.Size);
        Assert.Equal(rest.Position + (rest.Size - held.Size) / 2, held.Position);

        _t.Touch(340, 300, true);          // slid off: back to rest while still held
        Assert.Equal(rest.Size, Body().Size);

        _t.Up(340, 300);
        _a.Interactable = false;
        Assert.Equal(image.Color * _a.DisabledColor, Body().Color);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.8f), image.Color);   // tints never write into the graphic
    }
}

public class ToggleTests
{
    [Fact]
    public void A_click_flips_the_toggle_and_reports_each_new_value_once()
    {
        var t = new UITestScene();
        var toggle = UIBuild.Toggle(t.Root, "Toggle", Vector2.Zero, 120, Color.White, Color.Black);
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        // The graphic is the tick mark; its Enabled flag follows IsOn, including after a silent
        // change.
        Assert.False(toggle.Graphic!.Enabled);
        t.TapOn(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic!.Enabled);
        t.TapOn(toggle);
        Assert.Equal(new[] { true, false }, values);

        toggle.IsOn = false;                      // same value: nothing to report
        toggle.SetIsOnWithoutNotify(true);        // silent by request
        Assert.Equal(2, values.Count);
        Assert.True(toggle.Graphic!.Enabled);
        // The silent call left the toggle on, so this is a real change and adds the third value.
        toggle.IsOn = false;
        Assert.Equal(new[] { true, false, false }, values);

        toggle.Interactable = false;
        t.TapOn(toggle);
        Assert.False(toggle.IsOn);
        Assert.Equal(3, values.Count);
    }
}
