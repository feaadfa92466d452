/*
 * Checks that the overlay adds no commands without a break, and otherwise a full-screen cover, a
 * label and a progress bar.
 */
using System.Numerics;
using Dashfall.App;
using Dashfall.Engine.UI;
using Dashfall.Platform;

namespace Dashfall.Tests.App;

public class BreakOverlayTests
{
    [Fact]
    public void A_showing_break_covers_the_screen_and_fills_its_bar_by_progress()
    {
        var commands = new List<UIDrawCommand>();
        BreakOverlay.Append(commands, null, new Vector2(540, 960));
        Assert.Empty(commands);

        var b = new PlaceholderBreak(PlaceholderBreakKind.RewardedVideo, SecondsLeft: 0.5f, Duration: 2f);
        BreakOverlay.Append(commands, b, new Vector2(540, 960));
        // The cover must come first, so that the label and bar are drawn over it.
        Assert.Equal(new Vector2(540, 960), commands[0].Size);
        Assert.Contains(commands, c => c.Kind == UIDrawKind.Text && c.Text == b.Label);
        var bar = Assert.Single(commands, c => c.Fill == UIFillMethod.Horizontal);
        // With 0.5 of 2 seconds left, (2 - 0.5) / 2 = 0.75 is done.
        Assert.Equal(0.75f, bar.FillAmount, 3);
    }
}
