/*
 * Starts the game as a child process for each case and judges it from outside, by exit status,
 * printed text and the files left in a temporary folder. Calls go through Run or RunWith to
 * GameProcess.Run; refusals are then checked by AssertRefused, while successful runs have their
 * JSON report, trace, save or analytics log parsed and compared with each other. The folder path
 * is made per test case but the folder itself is not, so that a test can prove the game created
 * nothing. Dispose removes whatever was left there.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Dashfall.Tests.App;

/// <summary>The executable as a user runs it: exit statuses and what it prints.</summary>
public sealed class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each its own folder and
    /// cases can't see one another's saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-exe-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each case, passed or failed; the check is needed because a refused start leaves
    /// no folder, and deleting a missing one throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int code, string stdout, string stderr) Run(params string[] args) => RunWith(null, args);

    private static (int code, string stdout, string stderr) RunWith(Dictionary<string, string?>? env, params string[] args) =>
        GameProcess.Run(env, TimeSpan.FromSeconds(60), args);

    [Fact]
    public void Without_a_display_the_window_refuses_clearly_and_touches_no_data()
    {
        var (code, _, stderr) = Run("--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Contains("--headless", stderr);
        // Nothing in the test created the folder, so its absence shows that the refusal came
        // before any data was written.
        Assert.False(Directory.Exists(_dir));
    }

    /// <summary>Exit status 2 with one "dashfall: …" message holding <paramref name="fragment"/>, and no stack trace.</summary>
    private static void AssertRefused((int code, string stdout, string stderr) run, string fragment)
    {
        // Assert.True is used instead of Assert.Equal so that a wrong status also shows the
        // child's stderr in the failure message.
        Assert.True(run.code == 2, $"exit {run.code}; stderr: {run.stderr}");
        Assert.StartsWith("dashfall: ", run.stderr);
        Assert.Contains(fragment, run.stderr);
        Assert.DoesNotContain("   at ", run.stderr);
        Assert.DoesNotContain("Exception", run.stderr);
    }

    /// <summary>
    /// Each row sets one display variable and passes null for the other, so the X11 and the Wayland
    /// route each have to fail by themselves.
    /// </summary>
    [Theory]
    [InlineData(":987", null)]
    [InlineData(null, "wayland-0")]
    public void A_display_that_cannot_be_used_is_refused_like_none_before_the_data_folder_is_touched(string? display, string? wayland)
    {
        var run = RunWith(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, "--data-dir", _dir, "--frames", "1");
        AssertRefused(run, "No display found");
        Assert.Contains("--headless", run.stderr);
        Assert.False(Directory.Exists(_dir));
    }

    /// <summary>
    /// The first value in a row is the expected message fragment, the rest become the arguments.
    /// NaN needs its own row because it fails every comparison, so a plain "not above zero" test
    /// would miss it. The limit for seconds follows from 60 frames a second and an int frame count:
    /// 35791394 * 60 = 2147483640 still fits under 2147483647, while 35791395 * 60 = 2147483700
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "--nonsense")]
    [InlineData("above 0", "--frames", "zero")]
    [InlineData("above 0", "--seconds", "NaN")]
    [InlineData("above 0", "--seconds", "Infinity")]
    [InlineData("above 0", "--seconds", "-Infinity")]
    [InlineData("above 0", "--seconds", "0")]
    [InlineData("above 0", "--seconds", "-2")]
    [InlineData("at most 35791394", "--seconds", "1e30")]
    [InlineData("at most 35791394", "--seconds", "35791395")]
    [InlineData("at most 2147483647", "--frames", "2147483648")]
    [InlineData("must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("must end in .png", "--screenshot", "shot")]
    [InlineData("must end in .wav", "--headless", "--audio-out", "run.mp3")]
    [InlineData("use it with --headless", "--audio-out", "run.wav")]
    public void A_bad_option_exits_with_status_two(string fragment, params string[] args) =>
        AssertRefused(Run([.. args, "--data-dir", "/nonexistent/never-made"]), fragment);

    [Theory]
    [InlineData("--headless", "--frames", "1")]
    [InlineData("--headless", "--demo", "--frames", "1")]
    public void A_data_folder_that_is_a_file_or_under_one_is_refused_naming_it(params string[] args)
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        // Tries the file itself as the data folder and then a path beneath it, and the message
        // must quote the path as it was given in both cases.
        foreach (var dataDir in new[] { file, Path.Combine(file, "dashfall") })
        {
            var run = Run([.. args, "--data-dir", dataDir]);
            AssertRefused(run, $"the data folder '{dataDir}'");
        }
        Assert.Equal("x", File.ReadAllText(file));
        // The file has to remain the only entry, so a refused run may not leave a temporary or
        // partial folder beside it.
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_screenshot_whose_folder_cannot_be_made_is_refused_before_the_window()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        // The upper-case extension is accepted, so the run gets past the ".png" check and fails on
        // the folder instead. The message has to name the file that blocks the path, not the
        // "shots" folder below it.
        var run = Run("--screenshot", Path.Combine(file, "shots", "a.PNG"), "--data-dir", Path.Combine(_dir, "data"));
        AssertRefused(run, $"'{file}' is a file");
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void An_endless_test_configuration_is_refused_unread()
    {
        // Reading /dev/zero never reaches an end, so the path must be rejected for its type before
        // any read, or the run would not finish.
        var run = Run("--headless", "--frames", "1", "--test-config", "/dev/zero", "--data-dir", _dir);
        AssertRefused(run, "'/dev/zero' is not a regular file");
    }

    [Theory]
    [InlineData("--headless", "--frames", "1")]
    [InlineData("--describe-level", "3")]
    public void A_save_from_a_newer_version_stops_the_game_and_is_left_untouched(params string[] args)
    {
        Directory.CreateDirectory(_dir);
        string save = Path.Combine(_dir, "save.json");
        const string Newer = """{"version": 2, "ints": {"KEY_INT_HighestLevelReached": 40}, "floats": {}, "strings": {}}""";
        const string Older = """{"version": 1, "ints": {"KEY_INT_HighestLevelReached": 3}, "floats": {}, "strings": {}}""";
        File.WriteAllText(save, Newer);
        // The backup is a readable older save, a tempting fallback. Using it would put the player
        // back from level 40 to level 3, so the run must stop without loading or rewriting either
        // file.
        File.WriteAllText(save + ".bak", Older);

        var run = Run([.. args, "--data-dir", _dir]);

        AssertRefused(run, $"the save '{save}' belongs to a newer version of the game");
        Assert.Equal(Newer, File.ReadAllText(save));
        Assert.Equal(Older, File.ReadAllText(save + ".bak"));
        // A newer save is not a damaged one: it may not be set aside as corrupt, and no
        // half-written save or analytics log may appear beside it.
        Assert.Empty(Directory.GetFiles(_dir, "*corrupt*"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith("analytics.jsonl", StringComparison.Ordinal));
    }

    [Fact]
    public void Checkpoint_must_name_a_checkpoint_sector_of_the_level()
    {
        // Level 5's board holds checkpoints at sectors 9 and 19; level 1's none.
        AssertRefused(Run("--describe-level", "5", "--checkpoint", "4"), "level 5 has checkpoints at sectors 9, 19");
        AssertRefused(Run("--describe-level", "1", "--checkpoint", "9"), "level 1 has no checkpoint sectors");

        var (code, stdout, _) = Run("--describe-level", "5", "--checkpoint", "19");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        Assert.Equal(19, doc.RootElement.GetProperty("checkpointSectorIndex").GetInt32());
        // Zero is accepted even on a level without checkpoints, where 9 was refused above.
        Assert.Equal(0, Run("--describe-level", "1", "--checkpoint", "0").code);
    }

    [Fact]
    public void A_headless_run_reports_the_level_it_played()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "10", "--report", "--data-dir", _dir);
        Assert.Equal(0, code);
        // Just the last line of stdout is parsed as the report, so other output may come before it
        // but none after.
        using var doc = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]);
        Assert.Equal(1, doc.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(10, doc.RootElement.GetProperty("frames").GetInt32());
        // The level start was reported to the local analytics log in the data folder.
        Assert.Contains("\"game_started\"", File.ReadAllText(Path.Combine(_dir, "analytics.jsonl")));
    }
    [Fact]
    public void A_headless_report_times_the_frames_after_the_first_second_and_draws_nothing()
    {
        var (code, stdout, stderr) = Run("--headless", "--autoplay", "--seconds", "3", "--report", "--data-dir", _dir);
        Assert.True(code == 0, stderr);
        var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        var ms = report.GetProperty("frameMs");
        double median = ms.GetProperty("median").GetDouble(), p99 = ms.GetProperty("p99").GetDouble(), max = ms.GetProperty("max").GetDouble();
        // Only the order of the figures is asserted, since real timings differ from machine to
        // machine; a median of zero would mean that nothing was measured.
        Assert.True(median > 0 && median <= p99 && p99 <= max, $"frameMs {ms.GetRawText()}");
        // Two seconds after the first: at most 120 frames can be over 8 ms.
        Assert.InRange(report.GetProperty("framesOver8ms").GetInt32(), 0, 120);
        Assert.Equal(0, report.GetProperty("drawCallsPerFrame").GetInt32());
        Assert.Equal(0, report.GetProperty("instancesPerFrame").GetInt32());
        Assert.True(report.GetProperty("bytesPerFrame").GetInt64() >= 0);
    }

    [Fact]
    public void At_the_end_of_a_bot_run_the_report_the_trace_and_the_save_agree_about_the_coins()
    {
        // From level 3 with coins to spend, the bot buys upgrades at the start; the run ends with coins in flight.
        // The trace lies beside the data folder: the game refuses outputs inside it.
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The starting balance of 400 is the base of the sum checked below, so the two numbers
        // must change together.
        File.WriteAllText(Path.Combine(data, "save.json"), """
            {"version": 1, "ints": {"KEY_INT_HighestLevelReached": 3, "KEY_INT_CoinCount": 400, "KEY_BOOL_HasCompletedInputTutorial": 1}, "floats": {}, "strings": {}}
            """);
        string tracePath = Path.Combine(_dir, "run.trace");

        var (code, stdout, stderr) = Run("--headless", "--autoplay", "--seed", "3", "--frames", "3000", "--report",
            "--trace", tracePath, "--data-dir", data);

        Assert.True(code == 0, stderr);
        var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;
        var events = File.ReadAllLines(tracePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var credited = events.Where(e => e.GetProperty("event").GetString() == "coinCredited").ToList();
        var bought = events.Where(e => e.GetProperty("event").GetString() == "upgradeBought").ToList();
        // Without at least one credit and one purchase the balance below could hold with nothing
        // having happened.
        Assert.NotEmpty(credited);
        Assert.NotEmpty(bought);
        // Credits and coins are different figures: two credits with multipliers 1 and 2 count as 2
        // collected but 3 credited, which is why the report is checked for both.
        int gained = credited.Sum(e => e.GetProperty("multiplier").GetInt32());
        int spent = bought.Sum(e => e.GetProperty("cost").GetInt32());
        int saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "save.json"))).RootElement
            .GetProperty("ints").GetProperty("KEY_INT_CoinCount").GetInt32();

        int Field(string name) => report.GetProperty(name).GetInt32();
        // Because the run is cut off with coins still in flight, this holds only if the save
        // counts the coins the trace has credited and no others.
        Assert.Equal(400 + gained - spent, saved);
        Assert.Equal(
            (saved, credited.Count, gained, bought.Count, spent),
            (Field("coinCount"), Field("coinsCollected"), Field("coinsCredited"), Field("upgradesBought"), Field("coinsSpent")));
    }
    [Fact]
    public void The_analytics_of_a_headless_run_follow_the_game_clock_not_the_wall_clock()
    {
        string data = Path.Combine(_dir, "data");
        string tracePath = Path.Combine(_dir, "run.trace");
        // The run must be long enough to pass the 60 s wait before a first interstitial and to
        // start at least three levels; 150 s is 9000 frames.
        var (code, _, stderr) = Run("--headless", "--autoplay", "--seed", "3", "--seconds", "150", "--trace", tracePath, "--data-dir", data);
        Assert.True(code == 0, stderr);
        var analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var trace = File.ReadAllLines(tracePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        static string Name(JsonElement e, string key) => e.GetProperty(key).GetString()!;
        static double Session(JsonElement e) => e.GetProperty("session_time").GetDouble();

        // Each level's start is reported in the frame the trace has it, at 1/60 s a frame.
        var starts = analytics.Where(e => Name(e, "event") == "game_started").Select(Session).ToList();
        var traced = trace.Where(e => Name(e, "event") == "levelStarted").Select(e => e.GetProperty("frame").GetInt32() / 60.0).ToList();
        Assert.True(traced.Count >= 3, $"{traced.Count} level starts");
        Assert.Equal(traced.Count, starts.Count);
        // A frame lasts about 0.0167 s, so the tolerance of 0.02 s allows a start to be one frame
        // off but not two.
        for (int i = 0; i < starts.Count; i++) Assert.Equal(traced[i], starts[i], 0.02);

        // The interstitial conditions (60 s before the first, 30 s between) are judged on that clock too.
        var requests = analytics.Where(e => Name(e, "event") == "interstitial_requested").ToList();
        double? lastShown = null;
        // Replays the rule over the logged requests and expects the same verdicts. With requests
        // at 50, 70, 95 and 100 s, the first is too early, 70 is shown, 95 comes only 25 s later
        // and is refused, and 100 is shown. Only a shown one moves lastShown, so a refused request
        // does not restart the wait.
        foreach (var r in requests)
        {
            double at = Session(r);
            bool allowed = at >= 60.0 && (lastShown is not double s || at - s >= 30.0);
            Assert.True(allowed == r.GetProperty("shown").GetBoolean(), $"request at {at:0.00} s: shown {r.GetProperty("shown")}");
            if (allowed) lastShown = at;
        }
        // The loop would also pass on a run that was refused every time, so at least one shown
        // request is demanded.
        Assert.Contains(requests, r => r.GetProperty("shown").GetBoolean());

        // Time stamps are the run's start plus its session time.
        var first = analytics[0];
        var t0 = DateTimeOffset.Parse(Name(first, "time"), System.Globalization.CultureInfo.InvariantCulture);
        foreach (var e in analytics)
        {
            var t = DateTimeOffset.Parse(Name(e, "time"), System.Globalization.CultureInfo.InvariantCulture);
            // Both sides are differences from the first event, so that event need not lie at
            // session time zero; 2 ms leaves room for rounding in the log.
            Assert.Equal(Session(e) - Session(first), (t - t0).TotalSeconds, 0.002);
        }
    }
}
