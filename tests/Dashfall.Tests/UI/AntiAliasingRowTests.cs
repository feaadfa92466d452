/*
 * Checks the anti-aliasing row of the settings screen against a fake display that takes each
 * requested level as its new current one. Every test builds a ScreenRig around such a display,
 * then presses the row or changes the level behind its back, and reads the result through Shown. A
 * change the row makes itself shows at once, while one made on the display needs a frame to pass
 * before the caption follows.
 */
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.UI;
using Dashfall.Platform;
using Dashfall.Text;

namespace Dashfall.Tests.UI;

/// <summary>A window whose renderer offers <paramref name="levels"/> and draws with what it was last told.</summary>
public sealed class FakeAntiAliasingDisplay(int[] levels, int samples) : IDisplayControls
{
    /// <summary>
    /// Holds the levels asked for in call order. Setting Samples directly leaves it untouched, so a
    /// test can tell a level the row requested from one that changed elsewhere.
    /// </summary>
    public readonly List<int> Requests = new();
    public int Samples = samples;
    public bool HasWindow => true;
    public bool IsFullscreen => false;
    public void SetFullscreen(bool fullscreen) { }
    public int AntiAliasing => Samples;
    public IReadOnlyList<int> AntiAliasingLevels => levels;
    public void SetAntiAliasing(int samples) { Requests.Add(samples); Samples = samples; }
}

public class AntiAliasingRowTests
{
    /// <summary>
    /// Folds the row into one string: the level text counts only while its object is active. The
    /// "on: " prefix keeps a shown caption from ever equalling "off", which is why callers match
    /// captions with EndsWith.
    /// </summary>
    private static string Shown(ScreenRig rig)
    {
        var s = rig.Screens.Settings;
        return s.AntiAliasingOnText.SceneObject.ActiveSelf ? "on: " + s.AntiAliasingOnText.Text : "off";
    }

    [Fact]
    public void The_row_is_there_only_where_a_window_offers_a_choice_of_levels()
    {
        Assert.False(new ScreenRig().Screens.Settings.AntiAliasingButton.ActiveSelf);
        // A window that says nothing of anti-aliasing (the interface's defaults) has only "off" to offer.
        var quiet = new ScreenRig(display: new FakeDisplay(hasWindow: true)).Screens.Settings;
        Assert.False(quiet.AntiAliasingButton.ActiveSelf);
        // The row is hidden here, yet the press handler must still get through an offer of one
        // level without throwing.
        quiet.PressAntiAliasingButton();
        Assert.False(new ScreenRig(display: new FakeAntiAliasingDisplay([0], 0)).Screens.Settings.AntiAliasingButton.ActiveSelf);
        Assert.True(new ScreenRig(display: new FakeAntiAliasingDisplay([0, 2], 0)).Screens.Settings.AntiAliasingButton.ActiveSelf);
    }

    [Fact]
    public void Pressing_steps_through_the_renderer_s_levels_at_once_and_after_the_highest_turns_it_off()
    {
        var display = new FakeAntiAliasingDisplay([0, 2, 4], 4);
        var rig = new ScreenRig(language: Language.English, display: display);
        var settings = rig.Screens.Settings;
        Assert.EndsWith("Anti-aliasing 4×", Shown(rig));
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            settings.PressAntiAliasingButton();
            seen.Add(Shown(rig));
        }
        // The start at 4 is already the highest level, so the first press wraps: 4 to 0, then 2, 4
        // and 0 again.
        Assert.Equal(new[] { 0, 2, 4, 0 }, display.Requests);
        Assert.Equal("off", seen[0]);
        Assert.EndsWith("Anti-aliasing 2×", seen[1]);
        Assert.EndsWith("Anti-aliasing 4×", seen[2]);
        Assert.Equal("off", seen[3]);
        Assert.True(settings.AntiAliasingOffImage.ActiveSelf);

        // A level the list lacks (a remembered 8 on a renderer that allows 4 draws with 4, but say it did not) steps to off.
        display.Samples = 8;
        rig.Scene.AdvanceFrames(1);
        Assert.EndsWith("Anti-aliasing 8×", Shown(rig));
        settings.PressAntiAliasingButton();
        Assert.Equal(0, display.Requests[^1]);
    }

    [Fact]
    public void The_caption_follows_the_language_and_the_window()
    {
        var display = new FakeAntiAliasingDisplay([0, 2, 4, 8], 2);
        var rig = new ScreenRig(display: display);
        Assert.EndsWith("抗锯齿 2×", Shown(rig));
        rig.Game.Texts.Choose(Language.English);
        Assert.EndsWith("Anti-aliasing 2×", Shown(rig));
        display.Samples = 8;
        rig.Scene.AdvanceFrames(1);
        Assert.EndsWith("Anti-aliasing 8×", Shown(rig));
        rig.Game.Texts.Choose(Language.Chinese);
        Assert.EndsWith("抗锯齿 8×", Shown(rig));
        display.Samples = 0;
        rig.Scene.AdvanceFrames(1);
        Assert.Equal("off", Shown(rig));
        // Following the display is read-only: neither the language nor the changed level may send
        // a request back.
        Assert.Empty(display.Requests);
    }

    [Fact]
    public void The_pad_walks_to_the_row_and_A_presses_it()
    {
        var display = new FakeAntiAliasingDisplay([0, 2, 4], 0);
        var rig = new ScreenRig(display: display);
        var pad = new ScriptedGamepad();
        rig.Scene.Gamepad.Source = pad;
        rig.Screens.Settings.Show();
        rig.Scene.Advance(0.5f);
        var row = rig.Screens.Settings.AntiAliasingButton.GetComponentInChildren<UISelectable>();
        var visited = new List<string>();
        // Twelve presses are the limit, so a row the pad cannot reach fails with the list of
        // visited objects instead of looping forever.
        for (int i = 0; i < 12 && rig.Scene.UI.PadFocus != row; i++)
        {
            pad.Press(GamepadButtons.DpadUp);
            rig.Scene.AdvanceFrames(3);
            visited.Add(rig.Scene.UI.PadFocus?.SceneObject.Name ?? "none");
        }
        Assert.True(rig.Scene.UI.PadFocus == row, "focus went " + string.Join(" → ", visited));
        pad.Press(GamepadButtons.A);
        rig.Scene.AdvanceFrames(3);
        // One step up from 0 is 2, and a single entry shows that A pressed the row once, although
        // three frames ran.
        Assert.Equal(new[] { 2 }, display.Requests);
    }
}
