namespace Dashfall.Platform;

/// <summary>When interstitials may be shown; the services apply these to requests made without ignoring them.</summary>
/// <param name="DelayUntilFirstInterstitial">Seconds from start before the first one.</param>
/// <param name="DelayBetweenInterstitials">Seconds between two.</param>
/// <param name="MaxGamesBetweenInterstitials">Games that may pass between two.</param>
/// <param name="DelayBetweenRewardedVideoAndInterstitial">Seconds after a rewarded video; −1 means the services' default.</param>
public readonly record struct InterstitialConditions(
    float DelayUntilFirstInterstitial,
    float DelayBetweenInterstitials,
    int MaxGamesBetweenInterstitials,
    float DelayBetweenRewardedVideoAndInterstitial);

/// <summary>
/// Advertisements, analytics and the A/B cohort: everything the game asks of its publisher. Callbacks run
/// on the main thread, possibly before the call that asked for them returns.
/// </summary>
public interface IPublisherServices
{
    void ShowBanner();

    /// <summary>A level begins; <paramref name="level"/> is the level number as decimal text.</summary>
    void GameStarted(string level);

    /// <summary>A level ends, won or lost; <paramref name="extraProperties"/> may be null.</summary>
    void GameFinished(bool levelComplete, float score, string level, IReadOnlyDictionary<string, object?>? extraProperties = null);

    /// <summary>
    /// Asks for an interstitial. The display conditions decide whether one shows unless
    /// <paramref name="ignoreConditions"/>; <paramref name="onComplete"/>, when given, runs once it is over or skipped.
    /// </summary>
    void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false, string? interstitialType = null);

    void SetInterstitialConditions(InterstitialConditions conditions);

    bool IsRewardedVideoAvailable();

    /// <summary>Registers a handler told the availability each time it changes (true: a video can be shown now).</summary>
    void SubscribeRewardedVideoLoaded(Action<bool> onAvailabilityChanged);

    /// <summary>Shows a rewarded video; <paramref name="onFinished"/> is told whether it was watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> onFinished);

    /// <summary>The player's A/B cohort; empty when none.</summary>
    string GetCohortName();

    void ShowCrossPromotion();
    void HideCrossPromotion();

    /// <summary>Answers through <paramref name="onAnswer"/> whether a privacy-consent choice applies to this player.</summary>
    void CheckPrivacyConsentApplies(Action<bool> onAnswer);
    void OpenPrivacySettings();

    void OpenCohortDebugMenu();
}
