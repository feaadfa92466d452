/*
 * Runs the built game as a separate process to replay recordings, and reads the same files in the
 * test process to know what to expect. Run returns the exit code, the JSON report and standard
 * error; Recording.Read gives the header and frames to compare them with. Tests that write files
 * keep them in a scratch folder made by the constructor and deleted by Dispose. The option clashes
 * are the exception: they are checked on the parser alone, without starting a process.
 */
using System.Text.Json;
using Dashfall.App;
using Dashfall.Cli;
using Dashfall.Engine.Input;

namespace Dashfall.Tests.App;

/// <summary>
/// Recordings played back by the executable, as a user plays them: the suite's recordings (one of them made in a
/// window) reach their recorded end, a run recorded with a save and a test configuration replays to the same trace
/// in a fresh folder, and a replay whose input was tampered with says in which second it left its recording.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-replay-tests-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string P(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Finds the recording in the source tree rather than beside the test binaries, so the tests
    /// need the repository around them.
    /// </summary>
    private static string Suite(string name) => Path.Combine(RunSafetyTests.RepositoryRoot(), "tests", "Dashfall.Tests", "App", "Replay", name + ".dfrec");

    private static (int Code, JsonElement Report, string Stderr) Run(params string[] args)
    {
        var (code, stdout, stderr) = GameProcess.Run(null, TimeSpan.FromMinutes(2), args);
        // The report is taken from the last line of standard output. If that line is not a JSON
        // object the report stays a default element, and asking it for a property throws, so
        // callers check the exit code first.
        var last = stdout.Trim().Split('\n')[^1];
        var report = last.StartsWith('{') ? JsonDocument.Parse(last).RootElement.Clone() : default;
        return (code, report, stderr);
    }

    // What each recording was chosen for, as its replay's report counts it.
    public static TheoryData<string, string[]> SuiteRecordings() => new()
    {
        { "fight", ["hits"] },
        { "revive-and-game-over-window", ["knockouts", "revives", "gameOvers"] },
        { "traps", ["explosions", "buttonsPressed"] },
        { "reward-game-window", ["rewardMultipliers", "levelsCompleted"] },
    };

    [Theory]
    [MemberData(nameof(SuiteRecordings))]
    public void A_suite_recording_replays_headless_to_its_recorded_end(string name, string[] counted)
    {
        string file = Suite(name);
        var (header, frames) = Recording.Read(file);
        var (code, report, stderr) = Run("--headless", "--replay", file, "--report", "--trace", P("t.trace"));

        Assert.True(code == 0, stderr);
        Assert.Equal(header.Frames, report.GetProperty("frames").GetInt32());
        // Equal final hashes mean that the replay ended in the state the recording run ended in,
        // not merely after as many frames.
        Assert.Equal(header.FinalHash, report.GetProperty("stateHash").GetString());
        foreach (var field in counted)
        {
            var v = report.GetProperty(field);
            // A field may be a list or a number; either way the recording must have made the thing
            // happen at least once, or it no longer covers what it was chosen for.
            Assert.True(v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() > 0 : v.GetInt32() > 0, $"{name}: no {field}");
        }
        // Every second's hash was traced, and each is the recording's.
        var traced = File.ReadLines(P("t.trace")).Where(l => l.Contains("\"event\":\"stateHash\"", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("hash").GetString()!).ToList();
        var recorded = frames.Where(f => f.Hash != null).Select(f => StateHash.Format(f.Hash!.Value)).ToList();
        // Whole-number division: frames left over after the last full interval have no hash of
        // their own.
        Assert.Equal(header.Frames / StateHash.FramesBetween, traced.Count);
        Assert.Equal(recorded, traced);
    }

    [Theory]
    [InlineData("reward-game-window")]
    [InlineData("revive-and-game-over-window")]
    public void A_window_recording_ran_on_frames_of_their_own_length_and_screen(string name)
    {
        var (header, frames) = Recording.Read(Suite(name));
        Assert.True(header.Window);
        Assert.Equal([540f, 960f], header.Screen);
        // At least one frame must differ from exactly 1/60 of a second, which shows that measured
        // frame times were recorded and not a fixed step.
        Assert.Contains(frames, f => f.Input.FrameTime != 1f / 60f);
    }

    [Fact]
    public void A_recording_carries_its_save_and_test_configuration_and_replays_to_the_same_trace_elsewhere()
    {
        string data = P("data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(RunSafetyTests.RepositoryRoot(), "tests", "Dashfall.Tests", "Golden", "saves", "level20.json"), Path.Combine(data, "save.json"));
        File.WriteAllText(P("config.json"), "{\"isInTestMode\": true, \"overrideWeapon\": true, \"weapon\": \"Spear\"}");
        // Seed, cohort, configuration and save are given only here; the replay below gets none of
        // them and must find them in the recording.
        var recorded = Run("--headless", "--autoplay", "--seed", "5", "--frames", "400", "--cohort", "b", "--test-config", P("config.json"),
            "--data-dir", data, "--record", P("run.dfrec"), "--trace", P("recorded.trace"), "--report");
        Assert.True(recorded.Code == 0, recorded.Stderr);
        // The configuration and the save may go: the recording holds them.
        File.Delete(P("config.json"));
        var replayed = Run("--headless", "--replay", P("run.dfrec"), "--trace", P("replayed.trace"), "--report", "--data-dir", P("fresh"));

        Assert.True(replayed.Code == 0, replayed.Stderr);
        // Compared byte for byte, so a difference in one event or one time fails even if both runs
        // end in the same state.
        Assert.Equal(File.ReadAllBytes(P("recorded.trace")), File.ReadAllBytes(P("replayed.trace")));
        Assert.Equal(recorded.Report.GetProperty("stateHash").GetString(), replayed.Report.GetProperty("stateHash").GetString());
        // Level 20 can come only from the save inside the recording, since the replay starts in a
        // fresh data folder.
        Assert.Equal(20, replayed.Report.GetProperty("level").GetInt32());
        var (header, _) = Recording.Read(P("run.dfrec"));
        Assert.Equal(("b", 5, true), (header.Cohort, header.Seed, header.TestConfig!.Contains("Spear", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_replay_whose_input_was_changed_says_in_which_second_it_left_its_recording_and_stops()
    {
        var (header, frames) = Recording.Read(Suite("fight"));
        // From the fourth second on, the finger never touches the screen.
        var writer = new RecordingWriter(header);
        for (int i = 0; i < frames.Count; i++)
        {
            var input = frames[i].Input;
            // Index 180 is the first frame after three seconds of 60 frames. Only the press is
            // dropped; the position and the recorded hashes stay, so the replay has the old hashes
            // to disagree with.
            if (i >= 180) input.Pointer = new PointerSample(input.Pointer.Position, false);
            writer.Add(input, frames[i].Hash);
        }
        // The header holds the final hash as hex text and the writer wants the number. Writing the
        // file anew also gives it a valid checksum, so it is refused for its play and not as
        // damaged.
        File.WriteAllBytes(P("tampered.dfrec"), writer.ToBytes(Convert.ToUInt64(header.FinalHash, 16)));

        var (code, report, stderr) = Run("--headless", "--replay", P("tampered.dfrec"), "--report");
        Assert.Equal(RunTools.CheckFailedStatus, code);
        var second = System.Text.RegularExpressions.Regex.Match(stderr, @"left its recording in second (\d+): after frame (\d+)");
        Assert.True(second.Success, stderr);
        int s = int.Parse(second.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The state can differ from second 4 at the earliest, and the upper bound leaves time for
        // the missing touch to show in a hash.
        Assert.InRange(s, 4, 10);
        // The run must stop at the hash that failed: leaving in second 5 means exactly five
        // intervals of frames were played.
        Assert.Equal(s * StateHash.FramesBetween, report.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_replay_never_replaces_a_save_it_did_not_make()
    {
        string data = P("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "save.json"), "{\"version\": 1, \"ints\": {\"KEY_INT_CoinCount\": 777}}");
        var (code, _, stderr) = Run("--headless", "--replay", Suite("fight"), "--data-dir", data);
        // The replay must refuse the folder before it writes there, so the coin count of 777 is
        // still in the file afterwards.
        Assert.Equal(2, code);
        Assert.Contains("holds one of its own (save.json)", stderr);
        Assert.Contains("777", File.ReadAllText(Path.Combine(data, "save.json")));
    }

    /// <summary>
    /// Pairs arguments with a part of the message expected. Parsing alone must refuse them, so the
    /// files named here need not exist.
    /// </summary>
    public static TheoryData<string[], string> Refused() => new()
    {
        { ["--replay", "r.dfrec", "--autoplay"], "--autoplay cannot be used with it" },
        { ["--replay", "r.dfrec", "--frames", "10"], "--frames cannot be used with it" },
        { ["--replay", "r.dfrec", "--test-config", "c.json"], "--test-config cannot be used with it" },
        { ["--replay", "r.dfrec", "--record", "s.dfrec"], "--record cannot be used with it" },
        { ["--fuzz-input", "1", "--autoplay"], "--fuzz-input and --autoplay both drive the pointer" },
        { ["--record", "r.dfrec", "--demo"], "play the game, not the demo" },
        { ["--fuzz-input", "-1"], "--fuzz-input needs a whole number from 0" },
        { ["--describe-level", "3", "--replay", "r.dfrec"], "--replay cannot be used with it" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Options_that_would_make_another_run_of_a_replay_are_refused(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => LaunchOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_fuzzed_run_reports_its_events_and_no_broken_rule()
    {
        var (code, report, stderr) = Run("--headless", "--fuzz-input", "3", "--frames", "3000", "--report", "--data-dir", P("data"));
        Assert.True(code == 0, stderr);
        // The fuzzer's fields come before the timing figures, which always come last.
        var expected = ReportFields.Names.Except(ReportFields.Timing).Concat(ReportFields.FuzzNames).Concat(ReportFields.Timing);
        // The order of the names is compared as well as the set. The field realSeconds is taken
        // out of both sides, so neither its place nor its presence matters here.
        Assert.Equal(expected.Where(n => n != "realSeconds"),
            report.EnumerateObject().Select(p => p.Name).Where(n => n != "realSeconds"));
        // Allows four to seven events a frame, which is 12,000 to 21,000 for 3000 frames.
        Assert.InRange(report.GetProperty("inputEvents").GetInt64(), 3000 * 4, 3000 * 7);
        Assert.Equal(0, report.GetProperty("invariantViolations").GetInt32());
    }
}
