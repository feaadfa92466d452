using System.Text.Json;
using Dashfall.Engine;
using Dashfall.Engine.Timing;

namespace Dashfall.Platform;

public enum PlaceholderBreakKind { Interstitial, RewardedVideo }

/// <summary>An advertisement break standing in for a real one: what the window host draws while it lasts.</summary>
public readonly record struct PlaceholderBreak(PlaceholderBreakKind Kind, float SecondsLeft, float Duration)
{
    /// <summary>0 when it begins, 1 when it ends.</summary>
    public float Progress => Duration > 0f ? Math.Clamp(1f - SecondsLeft / Duration, 0f, 1f) : 1f;
}

/// <summary>
/// Publisher services for a build with no publisher: every call is logged as an analytics event, and
/// advertisements are placeholder breaks. In the window a break lasts <see cref="WindowBreakSeconds"/> of
/// real time (the host calls <see cref="Tick"/> and draws <see cref="CurrentBreak"/>); headless it answers
/// at once, inside the call, so runs stay deterministic. A rewarded video counts as watched when its break
/// runs to the end; a window break skipped with <see cref="SkipBreak"/> reports it as not watched.
/// </summary>
public sealed class LocalPublisherServices : IPublisherServices
{
    public const float WindowBreakSeconds = 2f;

    private readonly AnalyticsLog _log;
    private readonly Func<float> _realTime;
    private readonly float _breakSeconds;
    private readonly List<Action<bool>> _availabilityHandlers = new();
    private InterstitialConditions _conditions = new(0f, 0f, 0, -1f);
    private float? _lastInterstitialAt, _lastRewardedAt;
    private bool _rewardedAvailable = true;
    private PlaceholderBreak? _break;
    private Action? _onInterstitialDone;
    private Action<bool>? _onRewardedDone;

    /// <param name="dataDirectory">Where analytics.jsonl goes (the game's data folder).</param>
    /// <param name="cohort">The --cohort option; empty for none.</param>
    /// <param name="interactive">True in the window: breaks take real time. False headless: they answer at once.</param>
    /// <param name="realTime">Seconds of real time; pass the scene clock so headless runs are deterministic.</param>
    public LocalPublisherServices(string dataDirectory, string? cohort = "", bool interactive = false,
        Func<float>? realTime = null, Func<DateTimeOffset>? wallClock = null)
    {
        CohortName = cohort ?? "";
        realTime ??= RealClock.StartNew();
        _realTime = realTime;
        _breakSeconds = interactive ? WindowBreakSeconds : 0f;
        _log = new AnalyticsLog(dataDirectory, realTime, wallClock);
    }

    /// <summary>
    /// The services of a run: the session time, the interstitial conditions and the analytics time stamps
    /// (<paramref name="startedAt"/> plus the session time) all follow the game's clock, so what a run records
    /// does not depend on how fast the machine runs it or whether it was paused.
    /// </summary>
    public static LocalPublisherServices OnClock(Clock clock, string dataDirectory, string? cohort, bool interactive, DateTimeOffset startedAt)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return new LocalPublisherServices(dataDirectory, cohort, interactive,
            () => clock.RealTime, () => startedAt.AddSeconds(clock.RealTime));
    }

    public string CohortName { get; }
    public string AnalyticsPath => _log.Path;
    public InterstitialConditions Conditions => _conditions;

    /// <summary>The break on screen, if any.</summary>
    public PlaceholderBreak? CurrentBreak => _break;
    /// <summary>While true a real advertisement would cover the game; the host may pause the game loop.</summary>
    public bool IsBreakShowing => _break != null;

    public bool BannerShown { get; private set; }
    public bool CrossPromotionShown { get; private set; }

    /// <summary>Whether this build claims consent applies (then the settings offer a privacy button).</summary>
    public bool PrivacyConsentApplies { get; set; }

    /// <summary>Local videos are always available unless a tester or test turns them off; changes notify subscribers.</summary>
    public bool RewardedVideoAvailable
    {
        get => _rewardedAvailable;
        set
        {
            if (_rewardedAvailable == value) return;
            _rewardedAvailable = value;
            // Snapshot: a handler may subscribe again while being told.
            var handlers = _availabilityHandlers.ToArray();
            foreach (var h in handlers) h(value);
        }
    }

    public int AvailabilitySubscriberCount => _availabilityHandlers.Count;

    /// <summary>Advances a window break by real seconds; answers its caller when it ends.</summary>
    public void Tick(float realDeltaTime)
    {
        if (_break is not { } b) return;
        float left = b.SecondsLeft - MathF.Max(0f, realDeltaTime);
        if (left > 0f) { _break = b with { SecondsLeft = left }; return; }
        EndBreak(skipped: false);
    }

    /// <summary>
    /// Ends the break on screen early, as a click or tap on it does: a rewarded video reports "not watched",
    /// an interstitial simply completes. Does nothing when no break shows.
    /// </summary>
    public void SkipBreak()
    {
        if (_break == null) return;
        EndBreak(skipped: true);
    }

    public void ShowBanner()
    {
        BannerShown = true;
        _log.Write("banner_shown");
    }

    public void GameStarted(string level) => _log.Write("game_started", w => w.WriteString("level", level));

    public void GameFinished(bool levelComplete, float score, string level, IReadOnlyDictionary<string, object?>? extraProperties = null)
    {
        _log.Write("game_finished", w =>
        {
            w.WriteBoolean("level_complete", levelComplete);
            AnalyticsLog.WriteNumber(w, "score", score);
            w.WriteString("level", level);
            if (extraProperties == null) return;
            w.WriteStartObject("properties");
            foreach (var (k, v) in extraProperties) AnalyticsLog.WriteValue(w, k, v);
            w.WriteEndObject();
        });
    }

    public void SetInterstitialConditions(InterstitialConditions conditions)
    {
        _conditions = conditions;
        _log.Write("interstitial_conditions_set", w =>
        {
            AnalyticsLog.WriteNumber(w, "delay_until_first_interstitial", conditions.DelayUntilFirstInterstitial);
            AnalyticsLog.WriteNumber(w, "delay_between_interstitials", conditions.DelayBetweenInterstitials);
            w.WriteNumber("max_games_between_interstitials", conditions.MaxGamesBetweenInterstitials);
            AnalyticsLog.WriteNumber(w, "delay_between_rewarded_video_and_interstitial", conditions.DelayBetweenRewardedVideoAndInterstitial);
        });
    }

    /// <summary>
    /// The time conditions decide: the first delay since start, the delay since the last interstitial, and
    /// the delay since the last rewarded video (−1: none). The games-between limit is recorded but not
    /// applied: locally there is no campaign that would force a break.
    /// </summary>
    public bool ConditionsAllowInterstitial()
    {
        float now = _realTime();
        var c = _conditions;
        if (now < c.DelayUntilFirstInterstitial) return false;
        if (_lastInterstitialAt is { } li && now - li < c.DelayBetweenInterstitials) return false;
        if (c.DelayBetweenRewardedVideoAndInterstitial > 0f && _lastRewardedAt is { } lr && now - lr < c.DelayBetweenRewardedVideoAndInterstitial) return false;
        return true;
    }

    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false, string? interstitialType = null)
    {
        string? skipped = IsBreakShowing ? "break_showing" : !ignoreConditions && !ConditionsAllowInterstitial() ? "conditions" : null;
        _log.Write("interstitial_requested", w =>
        {
            w.WriteBoolean("ignore_conditions", ignoreConditions);
            if (interstitialType == null) w.WriteNull("type"); else w.WriteString("type", interstitialType);
            w.WriteBoolean("shown", skipped == null);
            if (skipped != null) w.WriteString("skipped_because", skipped);
        });
        if (skipped != null) { onComplete?.Invoke(); return; }
        _lastInterstitialAt = _realTime();
        _onInterstitialDone = onComplete;
        BeginBreak(PlaceholderBreakKind.Interstitial);
    }

    public bool IsRewardedVideoAvailable() => _rewardedAvailable && !IsBreakShowing;

    public void SubscribeRewardedVideoLoaded(Action<bool> onAvailabilityChanged)
    {
        ArgumentNullException.ThrowIfNull(onAvailabilityChanged);
        _availabilityHandlers.Add(onAvailabilityChanged);
    }

    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        bool available = IsRewardedVideoAvailable();
        _log.Write("rewarded_video_requested", w => w.WriteBoolean("available", available));
        if (!available)
        {
            _log.Write("rewarded_video_finished", w => w.WriteBoolean("watched", false));
            onFinished(false);
            return;
        }
        _onRewardedDone = onFinished;
        BeginBreak(PlaceholderBreakKind.RewardedVideo);
    }

    public string GetCohortName() => CohortName;

    public void ShowCrossPromotion()
    {
        CrossPromotionShown = true;
        _log.Write("cross_promotion_shown");
    }

    public void HideCrossPromotion()
    {
        CrossPromotionShown = false;
        _log.Write("cross_promotion_hidden");
    }

    public void CheckPrivacyConsentApplies(Action<bool> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        onAnswer(PrivacyConsentApplies);
    }

    public void OpenPrivacySettings() => _log.Write("privacy_settings_opened");

    public void OpenCohortDebugMenu() => _log.Write("cohort_debug_menu_opened", w => w.WriteString("cohort", CohortName));

    private void BeginBreak(PlaceholderBreakKind kind)
    {
        _break = new PlaceholderBreak(kind, _breakSeconds, _breakSeconds);
        if (_breakSeconds <= 0f) EndBreak(skipped: false);
    }

    private void EndBreak(bool skipped)
    {
        if (_break is not { } b) return;
        _break = null;
        if (b.Kind == PlaceholderBreakKind.Interstitial)
        {
            if (skipped) _log.Write("interstitial_skipped");
            var done = _onInterstitialDone;
            _onInterstitialDone = null;
            done?.Invoke();
        }
        else
        {
            _lastRewardedAt = _realTime();
            var done = _onRewardedDone;
            _onRewardedDone = null;
            bool watched = !skipped;
            _log.Write("rewarded_video_finished", w =>
            {
                w.WriteBoolean("watched", watched);
                if (skipped) w.WriteBoolean("skipped", true);
            });
            done?.Invoke(watched);
        }
    }
}
