using System.Numerics;
using Dashfall.App;
using Dashfall.Content.UI;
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
        Assert.Equal(new Vector2(540, 960), commands[0].Size);
        var bar = Assert.Single(commands, c => c.Fill == UIFillMethod.Horizontal);
        Assert.Equal(0.75f, bar.FillAmount, 3);
    }

    [Theory]
    [InlineData(PlaceholderBreakKind.Interstitial)]
    [InlineData(PlaceholderBreakKind.RewardedVideo)]
    public void A_break_speaks_the_interface_s_language_in_characters_the_font_has(PlaceholderBreakKind kind)
    {
        var commands = new List<UIDrawCommand>();
        BreakOverlay.Append(commands, new PlaceholderBreak(kind, SecondsLeft: 1f, Duration: 2f), new Vector2(540, 960));
        var texts = commands.Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text!).ToArray();
        Assert.Equal(new[] { BreakScreen.Label(kind), BreakScreen.SkipHint(kind) }, texts);
        foreach (var text in texts)
        {
            Assert.DoesNotContain(text, char.IsAsciiLetter);
            Assert.Null(FontGlyphs.FirstMissing(text));
        }
        // The two kinds tell the player apart what leaving early means.
        Assert.NotEqual(BreakScreen.SkipHint(PlaceholderBreakKind.Interstitial), BreakScreen.SkipHint(PlaceholderBreakKind.RewardedVideo));
    }
}
