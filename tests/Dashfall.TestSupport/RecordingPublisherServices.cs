/*
 * Stands in for the publisher's services and keeps what the game asked of them. Each service
 * method adds its name to Calls first, then notes its own count or arguments, and only then runs a
 * callback, so a callback finds its own call already recorded. Callbacks run inside the call,
 * before it returns, unless a rewarded video is left pending. CompleteRewardedVideo and
 * RaiseRewardedVideoLoaded are the test's side of the exchange and leave no entry in Calls.
 */
using Dashfall.Platform;

namespace Dashfall.TestSupport;

/// <summary>
/// ExtraProperties holds the caller's dictionary itself, not a copy, so a change made after the
/// call shows up in the record.
/// </summary>
public readonly record struct GameFinishedCall(bool LevelComplete, float Score, string Level, IReadOnlyDictionary<string, object?>? ExtraProperties);

public readonly record struct InterstitialRequest(bool IgnoreConditions, string? InterstitialType, bool HadCallback);

/// <summary>
/// Publisher services for tests and bots: records every call, answers with whatever the test set up.
/// Rewarded videos answer at once with <see cref="RewardedVideoAnswer"/>, or wait for
/// <see cref="CompleteRewardedVideo"/> when it is null.
/// </summary>
public sealed class RecordingPublisherServices : IPublisherServices
{
    private readonly List<Action<bool>> _pendingRewarded = new();

    /// <summary>Method names in call order (queries included), for order-sensitive checks.</summary>
    public List<string> Calls { get; } = new();
    public int BannerShows { get; private set; }
    public List<string> GameStartedLevels { get; } = new();
    public List<GameFinishedCall> GameFinishedCalls { get; } = new();
    public List<InterstitialRequest> InterstitialRequests { get; } = new();
    public InterstitialConditions? Conditions { get; private set; }
    public List<Action<bool>> AvailabilityHandlers { get; } = new();
    public int RewardedVideoShows { get; private set; }
    public int CrossPromotionShows { get; private set; }
    public int CrossPromotionHides { get; private set; }
    public int PrivacySettingsOpened { get; private set; }
    public int CohortDebugMenuOpened { get; private set; }

    public bool RewardedVideoAvailable { get; set; } = true;
    /// <summary>What a shown rewarded video reports; null keeps it pending.</summary>
    public bool? RewardedVideoAnswer { get; set; } = true;
    public string CohortName { get; set; } = "";
    public bool PrivacyConsentApplies { get; set; }
    /// <summary>Whether interstitial completion callbacks run (at once) or are dropped.</summary>
    public bool CompleteInterstitials { get; set; } = true;

    public int PendingRewardedVideos => _pendingRewarded.Count;

    /// <summary>Answers the oldest pending rewarded video.</summary>
    public void CompleteRewardedVideo(bool watched)
    {
        if (_pendingRewarded.Count == 0) throw new InvalidOperationException("no rewarded video is pending");
        var cb = _pendingRewarded[0];
        // Removed before the callback runs, so a callback that shows or completes another video
        // works on a queue that no longer holds this one.
        _pendingRewarded.RemoveAt(0);
        cb(watched);
    }

    /// <summary>Tells every subscriber the availability, as the services do when a video loads.</summary>
    public void RaiseRewardedVideoLoaded(bool available)
    {
        // Set before the handlers run, so one that asks IsRewardedVideoAvailable gets the new
        // answer.
        RewardedVideoAvailable = available;
        // Loops over a copy because a handler may subscribe another one, and adding to a list
        // while enumerating it throws. The newcomer is first told at the next raise.
        foreach (var h in AvailabilityHandlers.ToArray()) h(available);
    }

    public void ShowBanner() { Calls.Add(nameof(ShowBanner)); BannerShows++; }

    public void GameStarted(string level) { Calls.Add(nameof(GameStarted)); GameStartedLevels.Add(level); }

    public void GameFinished(bool levelComplete, float score, string level, IReadOnlyDictionary<string, object?>? extraProperties = null)
    {
        Calls.Add(nameof(GameFinished));
        GameFinishedCalls.Add(new GameFinishedCall(levelComplete, score, level, extraProperties));
    }

    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false, string? interstitialType = null)
    {
        Calls.Add(nameof(ShowInterstitial));
        InterstitialRequests.Add(new InterstitialRequest(ignoreConditions, interstitialType, onComplete != null));
        // When completions are off the callback is dropped, not queued, so nothing can run it
        // later; HadCallback still shows that one was given.
        if (CompleteInterstitials) onComplete?.Invoke();
    }

    public void SetInterstitialConditions(InterstitialConditions conditions)
    {
        Calls.Add(nameof(SetInterstitialConditions));
        Conditions = conditions;
    }

    public bool IsRewardedVideoAvailable() { Calls.Add(nameof(IsRewardedVideoAvailable)); return RewardedVideoAvailable; }

    public void SubscribeRewardedVideoLoaded(Action<bool> onAvailabilityChanged)
    {
        Calls.Add(nameof(SubscribeRewardedVideoLoaded));
        // Subscribing does not report the current availability, and a handler added twice is told
        // twice.
        AvailabilityHandlers.Add(onAvailabilityChanged);
    }

    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        Calls.Add(nameof(ShowRewardedVideo));
        RewardedVideoShows++;
        // The pattern matches any non-null answer, so false also reports at once, as a video not
        // watched; only null puts the callback in the queue.
        if (RewardedVideoAnswer is { } watched) onFinished(watched);
        else _pendingRewarded.Add(onFinished);
    }

    public string GetCohortName() { Calls.Add(nameof(GetCohortName)); return CohortName; }

    public void ShowCrossPromotion() { Calls.Add(nameof(ShowCrossPromotion)); CrossPromotionShows++; }
    public void HideCrossPromotion() { Calls.Add(nameof(HideCrossPromotion)); CrossPromotionHides++; }

    public void CheckPrivacyConsentApplies(Action<bool> onAnswer)
    {
        Calls.Add(nameof(CheckPrivacyConsentApplies));
        onAnswer(PrivacyConsentApplies);
    }

    public void OpenPrivacySettings() { Calls.Add(nameof(OpenPrivacySettings)); PrivacySettingsOpened++; }
    public void OpenCohortDebugMenu() { Calls.Add(nameof(OpenCohortDebugMenu)); CohortDebugMenuOpened++; }
}
