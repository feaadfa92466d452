using System.Numerics;
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;

namespace Dashfall.Tests.UI;

public class PlayScreenLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]
    [InlineData(1920, 1080)]
    public void Every_display_keeps_the_safe_margins_stays_in_the_top_band_and_overlaps_no_other(int width, int height)
    {
        var scene = new Scene();
        var hud = PlayScreen.Build(scene, null, null, () => 123456);
        // Each display at its largest: a long level caption, the combo popped, the multiplier pulsing.
        hud.ProgressBar.UpdateLevel(999, 1);
        hud.Score.UpdateComboCounter(99, 100f);
        // Ten is the most a fan of targets adds up to.
        hud.CoinMultiplier.UpdateCoinMultiplierText(10);
        hud.Coins.UpdateCoinText();
        scene.Advance(0.6f);
        for (int i = 0; i < 30 && hud.CoinMultiplier.RectTransform.Transform.LocalScale.X < 1.049f; i++) scene.AdvanceFrames(1);

        var screen = new Vector2(width, height);
        var canvas = scene.Roots.Select(o => o.GetComponent<Canvas>()).Single(c => c != null)!;
        float k = canvas.GetScaleFactor(screen);
        float margin = PlayScreen.Margin * k - 0.5f;

        var boxes = new Dictionary<string, UIRect>
        {
            ["caption"] = Box(hud.ProgressBar.LevelText!.SceneObject, screen),
            ["bar"] = Box(hud.ProgressBar.ProgressBarFill!.Transform.Parent!.SceneObject, screen),
            ["coins"] = Box(hud.Coins.SceneObject, screen),
            ["multiplier"] = Box(hud.CoinMultiplier.SceneObject, screen),
            ["combo"] = Box(hud.Score.ComboCounterTransform.SceneObject, screen),
            ["pause"] = Box(hud.PauseButton.Transform.Parent!.SceneObject, screen),
            // The settings screen's gear, with its lip, where that screen puts it.
            ["gear"] = new UIRect(PlayScreen.Margin * k, PlayScreen.Margin * k, SettingsScreen.GearSize * k, (SettingsScreen.GearSize + UIKit.LipDepth) * k),
        };
        foreach (var (name, b) in boxes)
        {
            Assert.True(b.X >= margin && b.Y >= margin && b.Max.X <= width - margin, $"{name} {b} leaves the margins of {screen}");
            // The board's far end needs the room: the corners and the bar keep to a thin band, the combo and the pause button
            // to the top quarter.
            float floor = name is "combo" or "pause" ? 0.25f : 0.13f;
            if (name == "gear") continue;
            Assert.True(b.Max.Y <= floor * height, $"{name} {b} reaches too far down {screen}");
        }
        var names = boxes.Keys.ToList();
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
                Assert.False(Overlap(boxes[names[i]], boxes[names[j]]), $"{names[i]} {boxes[names[i]]} overlaps {names[j]} {boxes[names[j]]}");

        // The level caption is the bar's own first row; it must not run wider than the bar block.
        var caption = hud.ProgressBar.LevelText!;
        Assert.True(caption.GetPreferredWidth() <= caption.GetComponent<RectTransform>()!.SizeDelta.X);
        // The coin count grows leftwards inside its box: six digits still fit.
        var count = hud.Coins.CoinCountText;
        Assert.True(count.GetPreferredWidth() <= count.GetComponent<RectTransform>()!.SizeDelta.X, "six digits overflow the coin counter");
        var multiplier = hud.CoinMultiplier.CoinMultiplierText;
        Assert.True(multiplier.GetPreferredWidth() <= multiplier.GetComponent<RectTransform>()!.SizeDelta.X, "x10 overflows its panel");
    }

    [Fact]
    public void Nothing_on_the_play_screen_swallows_a_touch_meant_for_the_board()
    {
        var scene = new Scene();
        var hud = PlayScreen.Build(scene, null, null, () => 50);
        hud.Score.UpdateComboCounter(12, 3f);
        hud.CoinMultiplier.UpdateCoinMultiplierText(5);
        scene.AdvanceFrames(1);
        foreach (var part in new Component[] { hud.ProgressBar.ProgressBarFill!, hud.ProgressBar.CurrentLevelBG!, hud.Coins, hud.CoinMultiplier, hud.Score.ComboCounterTransform })
        {
            var b = Box(part.SceneObject, scene.UI.ScreenSize);
            // The pointer's y runs up from the bottom edge.
            var p = new Vector2(b.Center.X, scene.UI.ScreenSize.Y - b.Center.Y);
            Assert.Null(scene.UI.Raycast(p));
        }
    }

    private static UIRect Box(SceneObject o, Vector2 screen) =>
        o.GetComponent<RectTransform>()!.GetScreenRect(screen) ?? throw new InvalidOperationException($"{o.Name} is not laid out");

    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
