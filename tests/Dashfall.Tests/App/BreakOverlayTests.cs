/*
 * Checks the draw commands that BreakOverlay.Append adds to a caller's list for a placeholder
 * break, without rendering anything. One test sends no break and then a showing one into the same
 * list, and reads the covering size and the bar's fill. The other runs four pairings of kind and
 * language and compares the text commands with what BreakScreen returns for the same translations.
 */
using System.Numerics;
using Dashfall.App;
using Dashfall.Content.Text;
using Dashfall.Content.UI;
using Dashfall.Engine.UI;
using Dashfall.Platform;
using Dashfall.Text;

namespace Dashfall.Tests.App;

public class BreakOverlayTests
{
    [Fact]
    public void A_showing_break_covers_the_screen_and_fills_its_bar_by_progress()
    {
        var commands = new List<UIDrawCommand>();
        var texts = Translations.Create();
        BreakOverlay.Append(commands, null, new Vector2(540, 960), texts);
        Assert.Empty(commands);

        // Half a second left of two means (2 - 0.5) / 2 = 0.75 has passed: the bar grows with time
        // gone, where time left would give 0.25.
        var b = new PlaceholderBreak(PlaceholderBreakKind.RewardedVideo, SecondsLeft: 0.5f, Duration: 2f);
        BreakOverlay.Append(commands, b, new Vector2(540, 960), texts);
        // Index 0 is the break's first command only because the null call above left the shared
        // list empty.
        Assert.Equal(new Vector2(540, 960), commands[0].Size);
        var bar = Assert.Single(commands, c => c.Fill == UIFillMethod.Horizontal);
        Assert.Equal(0.75f, bar.FillAmount, 3);
    }

    [Theory]
    [InlineData(PlaceholderBreakKind.Interstitial, Language.Chinese)]
    [InlineData(PlaceholderBreakKind.RewardedVideo, Language.Chinese)]
    [InlineData(PlaceholderBreakKind.Interstitial, Language.English)]
    [InlineData(PlaceholderBreakKind.RewardedVideo, Language.English)]
    public void A_break_speaks_the_interface_s_language_in_characters_the_font_has(PlaceholderBreakKind kind, Language language)
    {
        var texts = Translations.Create(forRun: language);
        var commands = new List<UIDrawCommand>();
        BreakOverlay.Append(commands, new PlaceholderBreak(kind, SecondsLeft: 1f, Duration: 2f), new Vector2(540, 960), texts);
        var shown = commands.Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text!).ToArray();
        Assert.Equal(new[] { BreakScreen.Label(kind, texts), BreakScreen.SkipHint(kind, texts) }, shown);
        foreach (var text in shown)
        {
            // Chinese text may still hold digits and punctuation, so just ASCII letters betray an
            // untranslated string; English has to stay within the first 256 code points.
            if (language == Language.Chinese) Assert.DoesNotContain(text, char.IsAsciiLetter);
            else Assert.DoesNotContain(text, c => c > 0xFF);
            Assert.Null(FontGlyphs.FirstMissing(text));
        }
        // The two kinds tell the player apart what leaving early means.
        Assert.NotEqual(BreakScreen.SkipHint(PlaceholderBreakKind.Interstitial, texts), BreakScreen.SkipHint(PlaceholderBreakKind.RewardedVideo, texts));
    }
}
