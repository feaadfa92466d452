using Dashfall.Platform;
using Dashfall.Text;

namespace Dashfall.Content.UI;

/// <summary>
/// What the stand-in advertisement break says while it covers the game: what it stands for, and how to leave
/// it early (a rewarded video left early is not watched).
/// </summary>
public static class BreakScreen
{
    public static string Label(PlaceholderBreakKind kind, Texts texts) =>
        texts[kind == PlaceholderBreakKind.Interstitial ? TextKey.AdvertPlaceholder : TextKey.RewardedVideoPlaceholder];

    /// <summary>The second line under the label.</summary>
    public static string SkipHint(PlaceholderBreakKind kind, Texts texts) =>
        texts[kind == PlaceholderBreakKind.Interstitial ? TextKey.TapToSkip : TextKey.TapToSkipUnwatched];
}
