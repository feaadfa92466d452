/*
 * Checks LocalPublisherServices, which stands in for a publisher's analytics, ad breaks, cohorts
 * and privacy menus on the local machine. Make builds the service over a temporary folder and two
 * controlled clocks; a test then calls it and looks at the callbacks, at the current break and,
 * through Lines, at the events appended to analytics.jsonl. Without a window a break finishes
 * inside the call, while with one it lasts until Tick has used up its time.
 */
using System.Text.Json;
using Dashfall.Engine;
using Dashfall.Platform;

namespace Dashfall.Tests.Platform;

public sealed class LocalPublisherServicesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and reads only its
    /// own events.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-pub-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The service reads this through a lambda, so a test can move session time forward after Make
    /// has returned.
    /// </summary>
    private float _now;
    private static readonly DateTimeOffset Wall = new(2024, 5, 6, 7, 8, 9, 123, TimeSpan.Zero);

    private LocalPublisherServices Make(bool interactive = false, string? cohort = "") =>
        new(_dir, cohort, interactive, () => _now, () => Wall);

    /// <summary>
    /// Reads the whole log again on each call while the service is still in use, so an event must
    /// be on disk by the time the call that caused it returns. Clone detaches each element from its
    /// JsonDocument.
    /// </summary>
    private List<JsonElement> Lines()
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public void Dispose()
    {
        // A test that logs nothing may leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Analytics_events_are_one_valid_JSON_object_per_line_with_special_characters_escaped()
    {
        var pub = Make();
        // Holds quotes, a backslash, a line break, a tab, characters outside ASCII and a control
        // character. An unescaped line break would split the event in two and spoil the count of
        // three lines below.
        const string Tricky = "say \"hi\"\\ back\nslash / tab\t 等级7 \u0001";
        _now = 12.5f;
        pub.GameStarted("7");
        pub.GameFinished(false, 3f, "7", new Dictionary<string, object?>
        {
            ["note"] = Tricky, ["combo"] = 11, ["ratio"] = 0.25, ["bad"] = float.NaN, ["none"] = null, ["won"] = true,
        });
        // JSON has no literal for infinity or NaN, so both must be written as null. With no
        // dictionary passed, the properties field is left out altogether.
        pub.GameFinished(true, float.PositiveInfinity, "8");

        var raw = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl"));
        Assert.Equal(3, raw.Length);
        Assert.DoesNotContain(raw, l => l.Contains('\t') || l.Contains('\u0001'));

        var lines = Lines();
        Assert.Equal("game_started", lines[0].GetProperty("event").GetString());
        Assert.Equal("2024-05-06T07:08:09.123Z", lines[0].GetProperty("time").GetString());
        Assert.Equal(12.5, lines[0].GetProperty("session_time").GetDouble());
        Assert.Equal("7", lines[0].GetProperty("level").GetString());

        var fin = lines[1];
        Assert.Equal("game_finished", fin.GetProperty("event").GetString());
        Assert.False(fin.GetProperty("level_complete").GetBoolean());
        Assert.Equal(3.0, fin.GetProperty("score").GetDouble());
        var props = fin.GetProperty("properties");
        Assert.Equal(Tricky, props.GetProperty("note").GetString());
        Assert.Equal(11, props.GetProperty("combo").GetInt32());
        Assert.Equal(0.25, props.GetProperty("ratio").GetDouble());
        Assert.Equal(JsonValueKind.Null, props.GetProperty("bad").ValueKind);
        Assert.Equal(JsonValueKind.Null, props.GetProperty("none").ValueKind);
        Assert.True(props.GetProperty("won").GetBoolean());

        Assert.Equal(JsonValueKind.Null, lines[2].GetProperty("score").ValueKind);
        Assert.False(lines[2].TryGetProperty("properties", out _));
    }

    /// <summary>
    /// The callbacks have run by the time each call returns, so no Tick is needed. Two calls give
    /// three events, because a rewarded video logs its request and its finish while an interstitial
    /// logs only the request.
    /// </summary>
    [Fact]
    public void Headless_breaks_answer_inside_the_call_and_rewarded_videos_count_as_watched()
    {
        var pub = Make(interactive: false);
        bool? watched = null;
        int interstitialsDone = 0;

        pub.ShowRewardedVideo(w => watched = w);
        Assert.True(watched);
        pub.ShowInterstitial(() => interstitialsDone++, ignoreConditions: true);
        Assert.Equal(1, interstitialsDone);
        Assert.Null(pub.CurrentBreak);
        Assert.False(pub.IsBreakShowing);

        var events = Lines().Select(l => l.GetProperty("event").GetString()).ToList();
        Assert.Equal(new[] { "rewarded_video_requested", "rewarded_video_finished", "interstitial_requested" }, events);
        Assert.True(Lines()[2].GetProperty("shown").GetBoolean());
        Assert.Equal(JsonValueKind.Null, Lines()[2].GetProperty("type").ValueKind);
    }

    [Fact]
    public void Window_breaks_last_two_real_seconds_and_refuse_overlapping_requests()
    {
        var pub = Make(interactive: true);
        bool? watched = null;
        pub.ShowRewardedVideo(w => watched = w);

        var b = Assert.IsType<PlaceholderBreak>(pub.CurrentBreak);
        Assert.Equal(PlaceholderBreakKind.RewardedVideo, b.Kind);
        Assert.Equal(2f, b.SecondsLeft);
        Assert.Null(watched);

        // While one break shows, another video cannot be watched and an interstitial is skipped, not stacked.
        bool? second = null;
        // The refusal is answered at once with false, and the skipped interstitial still runs its
        // callback, so a caller waiting on either is not left hanging.
        pub.ShowRewardedVideo(w => second = w);
        Assert.False(second);
        int skipped = 0;
        pub.ShowInterstitial(() => skipped++, ignoreConditions: true);
        Assert.Equal(1, skipped);

        // After 1.5 of 2 seconds, 0.5 is left and progress is 1.5 / 2 = 0.75, so the refused
        // requests did not restart the break. The first callback runs only when the remaining time
        // reaches zero.
        pub.Tick(1.5f);
        Assert.Equal(0.5f, pub.CurrentBreak!.Value.SecondsLeft, 1e-4f);
        Assert.Equal(0.75f, pub.CurrentBreak!.Value.Progress, 1e-4f);
        Assert.Null(watched);
        pub.Tick(0.5f);
        Assert.True(watched);
        Assert.Null(pub.CurrentBreak);
    }

    [Fact]
    public void Interstitial_conditions_gate_requests_unless_ignored()
    {
        var pub = Make();
        // The times asked below fit a first interstitial after 60 seconds and a gap of 30 between
        // two of them.
        pub.SetInterstitialConditions(new InterstitialConditions(60f, 30f, 3, -1f));
        var shown = new List<(float at, bool ignore, bool shown)>();
        void Ask(float at, bool ignore)
        {
            _now = at;
            int done = 0;
            pub.ShowInterstitial(() => done++, ignore);
            Assert.Equal(1, done);   // the completion callback runs whether or not it showed
            shown.Add((at, ignore, Lines()[^1].GetProperty("shown").GetBoolean()));
        }

        Ask(10f, false);   // too early
        Ask(20f, true);    // ignoring conditions
        Ask(70f, false);   // 50 s after the last one
        Ask(90f, false);   // only 20 s after
        // 31 seconds after the one shown at 70, but only 11 after the request refused at 90: a
        // skipped interstitial does not restart the gap.
        Ask(101f, false);

        Assert.Equal(new[] { false, true, true, false, true }, shown.Select(s => s.shown));
        var set = Lines()[0];
        Assert.Equal("interstitial_conditions_set", set.GetProperty("event").GetString());
        Assert.Equal(-1, set.GetProperty("delay_between_rewarded_video_and_interstitial").GetDouble());
        Assert.Equal("conditions", Lines()[1].GetProperty("skipped_because").GetString());
    }

    /// <summary>
    /// Subscribing alone reports nothing. The same callback is registered twice and hears each
    /// change twice, which gives two false values followed by two true ones.
    /// </summary>
    [Fact]
    public void Availability_changes_reach_every_subscriber_and_an_unavailable_video_is_not_watched()
    {
        var pub = Make();
        var told = new List<bool>();
        pub.SubscribeRewardedVideoLoaded(told.Add);
        pub.SubscribeRewardedVideoLoaded(told.Add);
        Assert.True(pub.IsRewardedVideoAvailable());

        pub.RewardedVideoAvailable = false;
        bool? watched = null;
        pub.ShowRewardedVideo(w => watched = w);
        Assert.False(watched);
        pub.RewardedVideoAvailable = true;

        Assert.Equal(new[] { false, false, true, true }, told);
    }

    [Theory]
    [InlineData("Spotlight Traps", "Spotlight Traps")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_cohort_comes_from_the_option(string? option, string expected)
    {
        Assert.Equal(expected, Make(cohort: option).GetCohortName());
    }

    [Fact]
    public void Privacy_cross_promotion_and_menus_answer_and_are_logged()
    {
        var pub = Make(cohort: "Disable Skins");
        pub.PrivacyConsentApplies = true;
        bool? applies = null;
        pub.CheckPrivacyConsentApplies(a => applies = a);
        Assert.True(applies);

        pub.ShowBanner();
        pub.ShowCrossPromotion();
        Assert.True(pub.CrossPromotionShown);
        pub.HideCrossPromotion();
        Assert.False(pub.CrossPromotionShown);
        pub.OpenPrivacySettings();
        pub.OpenCohortDebugMenu();

        var lines = Lines();
        // The exact list also shows that neither setting PrivacyConsentApplies nor checking it
        // writes an event.
        Assert.Equal(new[] { "banner_shown", "cross_promotion_shown", "cross_promotion_hidden", "privacy_settings_opened", "cohort_debug_menu_opened" },
            lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("Disable Skins", lines[^1].GetProperty("cohort").GetString());
    }

    [Fact]
    public void An_unwritable_data_folder_costs_one_warning_and_never_an_exception()
    {
        Directory.CreateDirectory(_dir);
        // A plain file takes the place of the parent folder, so the data folder below it cannot be
        // created.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var pub = new LocalPublisherServices(Path.Combine(blocker, "sub"), "", false, () => 0f);

        var warnings = new List<string>();
        // Log is shared by the whole process and tests may run in parallel, so the sink keeps only
        // messages starting with "analytics:" and locks the list. It is removed in the finally
        // block so that it does not outlive the test.
        void Sink(LogLevel level, string m) { if (m.StartsWith("analytics:", StringComparison.Ordinal)) lock (warnings) warnings.Add(m); }
        Log.AddSink(Sink);
        try
        {
            pub.GameStarted("1");
            pub.GameStarted("2");
            bool? watched = null;
            pub.ShowRewardedVideo(w => watched = w);
            Assert.True(watched);
        }
        finally { Log.RemoveSink(Sink); }
        // Several events failed to be written, yet only the first failure may warn, and the video
        // callback still had to run.
        Assert.Single(warnings);
    }
}
