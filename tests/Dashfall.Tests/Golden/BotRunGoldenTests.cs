/*
 * Replays recorded bot runs with the built game and compares the traces and reports with the
 * golden files. The list in runs.txt becomes GoldenRun records; the fixture starts a process for
 * each and keeps its task under the run's name, and each test case awaits the task of its own run.
 * A name serves as dictionary key, folder name and golden file name, so it must be unique and fit
 * for a path. Two further tests check the comparison itself and the contents of the runs folder.
 */
using System.Diagnostics;

namespace Dashfall.Tests.Golden;

/// <summary>One bot run of runs.txt: what the executable is given and where its golden files are.</summary>
public sealed record GoldenRun(string Name, string Seed, string Seconds, string? Save)
{
    public string TracePath => Path.Combine(GoldenFile.Folder, "runs", Name + ".trace");
    public string ReportPath => Path.Combine(GoldenFile.Folder, "runs", Name + ".report.json");

    /// <summary>
    /// Only for failure messages. Execute builds its own argument list, so a changed option has to
    /// be changed in both places.
    /// </summary>
    public string CommandLine =>
        $"--headless --autoplay --seed {Seed} --seconds {Seconds} --trace --report, "
        + (Save == null ? "fresh data folder" : $"data folder with saves/{Save}");

    /// <summary>
    /// Read once, when the type is first used. A bad line in runs.txt therefore surfaces as a
    /// TypeInitializationException with the FormatException inside.
    /// </summary>
    public static IReadOnlyList<GoldenRun> All { get; } = Load();

    private static List<GoldenRun> Load()
    {
        var runs = new List<GoldenRun>();
        foreach (var raw in File.ReadAllLines(Path.Combine(GoldenFile.Folder, "runs.txt")))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // A null separator splits at any white space, so columns may be lined up with tabs or
            // several spaces.
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length != 4) throw new FormatException($"runs.txt: '{raw}' is not 'name seed seconds save'");
            // A dash means no save: "calm 7 30 -" gives seed 7, 30 seconds and a null Save, so the
            // run starts with an empty data folder.
            runs.Add(new GoldenRun(f[0], f[1], f[2], f[3] == "-" ? null : f[3]));
        }
        return runs;
    }
}

/// <summary>What one run of the executable left: its exit status, its output streams and its trace.</summary>
public sealed record RunOutput(int ExitCode, byte[] Stdout, string Stderr, byte[] Trace);

/// <summary>Starts every run at once, each in its own data folder, so the class costs about its longest run.</summary>
public sealed class GoldenRunsFixture : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-golden-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, Task<RunOutput>> _runs;

    /// <summary>
    /// The _dir initializer has run before this body, so the tasks can rely on it. ToDictionary
    /// throws if two runs share a name.
    /// </summary>
    public GoldenRunsFixture() => _runs = GoldenRun.All.ToDictionary(r => r.Name, r => Task.Run(() => Execute(r)));

    public Task<RunOutput> Output(string name) => _runs[name];

    private RunOutput Execute(GoldenRun run)
    {
        string data = Path.Combine(_dir, run.Name);
        Directory.CreateDirectory(data);
        // The run gets a copy, so whatever the game saves cannot alter the recorded save.
        if (run.Save != null) File.Copy(Path.Combine(GoldenFile.Folder, "saves", run.Save), Path.Combine(data, "save.json"));
        string trace = Path.Combine(_dir, run.Name + ".trace");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "exec", typeof(Dashfall.Program).Assembly.Location, "--headless", "--autoplay", "--seed", run.Seed,
            "--seconds", run.Seconds, "--report", "--trace", trace, "--data-dir", data,
        })
            psi.ArgumentList.Add(a);
        // As tools/golden/record.sh runs it.
        psi.Environment["DISPLAY"] = "";
        psi.Environment["WAYLAND_DISPLAY"] = "";
        using var p = Process.Start(psi)!;
        var stdout = new MemoryStream();
        // Both streams are read while the process runs, because a full pipe would block it and it
        // would never exit. Stdout is kept as raw bytes for the exact comparison.
        var copy = p.StandardOutput.BaseStream.CopyToAsync(stdout);
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"run {run.Name} did not end"); }
        // The timed WaitForExit can return before the last output has been copied, so the copy is
        // waited for before the buffer is read.
        copy.Wait();
        // A run that wrote no trace gives an empty array, which the test then reports as a
        // mismatch.
        return new RunOutput(p.ExitCode, stdout.ToArray(), stderr.Result, File.Exists(trace) ? File.ReadAllBytes(trace) : []);
    }

    public void Dispose()
    {
        // The folder can go only when no run still uses it. A failed run throws again here and is
        // ignored so that the deletion goes ahead; the test that awaits the run gets the exception
        // itself.
        try { Task.WaitAll(_runs.Values.ToArray<Task>()); } catch (AggregateException) { }
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}

/// <summary>
/// The bot's runs, recorded by tools/golden/record.sh, replayed by this build: the same seed from the same save must
/// write the same trace and print the same report, byte for byte.
/// </summary>
public sealed class BotRunGoldenTests(GoldenRunsFixture runs) : IClassFixture<GoldenRunsFixture>
{
    public static TheoryData<string> Names => new(GoldenRun.All.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_bot_run_writes_its_golden_trace_and_report(string name)
    {
        var run = GoldenRun.All.Single(r => r.Name == name);
        var output = await runs.Output(name);
        // Checked before the files, so a crash is reported with its error output and not as a
        // puzzling difference in the trace.
        Assert.True(output.ExitCode == 0 && output.Stderr.Length == 0, $"run {name} ({run.CommandLine}) exited {output.ExitCode}: {output.Stderr}");
        GoldenFile.AssertNone(
            [GoldenFile.Mismatch(run.TracePath, output.Trace, run.CommandLine), GoldenFile.Mismatch(run.ReportPath, GoldenFile.WithoutTimingFields(output.Stdout), run.CommandLine)],
            $"Run {name}");
    }

    [Fact]
    public void The_comparison_leaves_out_exactly_the_timing_fields_and_keeps_every_other_byte()
    {
        const string Timing = ",\"frameMs\":{\"median\":1.25,\"p99\":3.5,\"max\":40.125},\"framesOver8ms\":2,"
            + "\"drawCallsPerFrame\":0,\"instancesPerFrame\":0,\"bytesPerFrame\":512}";
        foreach (var run in GoldenRun.All)
        {
            byte[] golden = File.ReadAllBytes(run.ReportPath);
            Assert.Equal(golden, GoldenFile.WithoutTimingFields(golden));
            string text = System.Text.Encoding.UTF8.GetString(golden);
            // Cuts the closing brace and appends the timing fields, which bring their own:
            // {"frames":9} becomes {"frames":9,"frameMs":... and so on. Taking them out again must
            // give back the golden bytes.
            byte[] timed = System.Text.Encoding.UTF8.GetBytes(text[..text.LastIndexOf('}')] + Timing + "\n");
            Assert.Equal(golden, GoldenFile.WithoutTimingFields(timed));
            // Any other field that changes is still a difference.
            byte[] moved = System.Text.Encoding.UTF8.GetBytes(text.Replace("\"frames\":", "\"frames\":1", StringComparison.Ordinal));
            Assert.NotEqual(golden, GoldenFile.WithoutTimingFields(moved));
        }
    }

    [Fact]
    public void The_runs_folder_holds_the_files_of_the_listed_runs_and_no_others()
    {
        var expected = GoldenRun.All.SelectMany(r => new[] { r.TracePath, r.ReportPath }).ToHashSet();
        var present = Directory.GetFiles(Path.Combine(GoldenFile.Folder, "runs")).ToHashSet();
        // Checked in both directions: first listed runs without a recording, then leftover files
        // of runs no longer listed.
        Assert.Empty(expected.Except(present));
        Assert.Empty(present.Except(expected));
    }
}
