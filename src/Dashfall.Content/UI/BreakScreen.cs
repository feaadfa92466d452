using Dashfall.Platform;

namespace Dashfall.Content.UI;

/// <summary>
/// What the stand-in advertisement break says while it covers the game: what it stands for, and how to leave
/// it early (a rewarded video left early is not watched).
/// </summary>
public static class BreakScreen
{
    public const string InterstitialLabel = "广告（占位）";
    public const string RewardedVideoLabel = "奖励视频（占位）：播完才算看完";
    public const string InterstitialSkipHint = "点击跳过";
    public const string RewardedVideoSkipHint = "点击跳过（不算看完）";

    public static string Label(PlaceholderBreakKind kind) =>
        kind == PlaceholderBreakKind.Interstitial ? InterstitialLabel : RewardedVideoLabel;

    /// <summary>The second line under the label.</summary>
    public static string SkipHint(PlaceholderBreakKind kind) =>
        kind == PlaceholderBreakKind.Interstitial ? InterstitialSkipHint : RewardedVideoSkipHint;
}
