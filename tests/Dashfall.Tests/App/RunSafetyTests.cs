/*
 * Starts the built game with awkward files, streams and signals and judges it from outside, by its
 * exit code, its output and what is left on disk. Start prepares the process, RunIn runs it under
 * a time limit and Run is the short form with 60 seconds; AssertRefused holds the shape that a
 * refusal must have. Files go into a scratch folder that the constructor makes and Dispose
 * deletes. The tests lean on Unix: named pipes, /dev/full, /proc, a shell and libc calls.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Dashfall.Cli;
using Dashfall.Engine.Storage;

namespace Dashfall.Tests.App;

/// <summary>
/// The executable never writes where it must not, never hangs on an odd file, and never crashes on a write
/// that fails: run as a user runs it, on a machine without a display.
/// </summary>
public sealed class RunSafetyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-safety-" + Guid.NewGuid().ToString("N"));

    public RunSafetyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string P(string name) => Path.Combine(_dir, name);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// The mode 0x1B6 is octal 666, read and write for everyone before the umask. A result other
    /// than 0 fails the test at once, since without the pipe the case would prove nothing.
    /// </summary>
    private static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, 0x1B6));

    private static ProcessStartInfo Start(string? shellStdout, IReadOnlyDictionary<string, string?>? env, string? cwd, string[] args)
    {
        ProcessStartInfo psi;
        string dll = typeof(Dashfall.Program).Assembly.Location;
        if (shellStdout != null)
        {
            // Standard output sent where a script might send it: a full device, or closed.
            psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = false, RedirectStandardError = true };
            psi.ArgumentList.Add("-c");
            // The shell takes "dotnet" as $0 and the later arguments as "$@", so paths with spaces
            // survive. Its exec replaces the shell with the game, so the exit code and process id
            // are the game's own. With ">&-" the game starts with standard output closed.
            psi.ArgumentList.Add($"exec \"$0\" \"$@\" {shellStdout}");
            psi.ArgumentList.Add("dotnet");
        }
        else psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = "";
        psi.Environment["WAYLAND_DISPLAY"] = "";
        // Applied after the display variables, so a case can override them; a null value removes
        // the variable.
        foreach (var (k, v) in env ?? new Dictionary<string, string?>()) psi.Environment[k] = v;
        if (cwd != null) psi.WorkingDirectory = cwd;
        return psi;
    }

    private static (int code, string stdout, string stderr) Run(params string[] args) => RunIn(null, null, null, TimeSpan.FromSeconds(60), args);

    private static (int code, string stdout, string stderr) RunIn(string? shellStdout, IReadOnlyDictionary<string, string?>? env, string? cwd,
        TimeSpan timeout, params string[] args)
    {
        using var p = Process.Start(Start(shellStdout, env, cwd, args))!;
        // Through the shell, standard output is not redirected and reading it would throw, so an
        // empty text stands in. Both reads start before the wait, because a child that fills a
        // pipe nobody empties would block and look hung.
        var stdout = shellStdout == null ? p.StandardOutput.ReadToEndAsync() : Task.FromResult("");
        var stderr = p.StandardError.ReadToEndAsync();
        // The limit turns a hang into a failed test; without it, a game waiting on a pipe would
        // stall the whole suite.
        if (!p.WaitForExit(timeout)) { p.Kill(); throw new TimeoutException($"dashfall did not exit within {timeout.TotalSeconds} s: it hung"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A refusal is exit code 2 and exactly one line on standard error, starting with "dashfall: ".
    /// Only the newline at the end is trimmed, so a second line or a stack trace fails.
    /// </summary>
    private static void AssertRefused((int code, string stdout, string stderr) run, string fragment)
    {
        Assert.True(run.code == 2, $"exit {run.code}; stderr: {run.stderr}");
        Assert.StartsWith("dashfall: ", run.stderr);
        Assert.Single(run.stderr.TrimEnd('\n').Split('\n'));
        Assert.Contains(fragment, run.stderr);
    }

    [Fact]
    public void Report_help_and_readme_name_the_same_fields()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "2", "--report", "--data-dir", P("data"));
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]);
        // Compares the order as well as the names, so moving a field in the report without moving
        // it in the list fails.
        Assert.Equal(ReportFields.Names, doc.RootElement.EnumerateObject().Select(p => p.Name));

        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // Single demands exactly one such table row, so removing or doubling it in the readme
        // fails here. Adding a report field means naming it in this row and in the usage text.
        string reportRow = readme.Split('\n').Single(l => l.StartsWith("| `--report` |", StringComparison.Ordinal));
        foreach (var field in ReportFields.Names.Concat(ReportFields.FuzzNames))
        {
            Assert.Contains($"`{field}`", reportRow);
            Assert.Contains(field, LaunchOptions.Usage);
        }
    }

    // One version, from the project's build properties, everywhere the game states it.
    [Fact]
    public void The_version_comes_from_the_build_properties_and_version_and_help_print_it_without_starting_a_run()
    {
        string props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        string version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // A pattern that does not match gives an empty group, so this stops the later comparisons
        // from resting on nothing.
        Assert.NotEqual("", version);
        Assert.Equal(version, Dashfall.Engine.BuildInfo.Version);
        Assert.Equal(version, Dashfall.App.Recording.GameVersion);

        var (code, stdout, stderr) = Run("--version", "--data-dir", P("data"));
        Assert.Equal((0, $"Dashfall {version}\n", ""), (code, stdout, stderr));
        // The data folder was named on the command line, so its absence shows that no run was
        // started.
        Assert.False(Directory.Exists(P("data")));
        var help = Run("--help");
        Assert.StartsWith($"Dashfall {version} — ", help.stdout);
        Assert.Contains("--version", help.stdout);
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds Dashfall.sln, and throws if it
    /// reaches the root without one. ReplayTests uses it as well.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Dashfall.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Dashfall.sln above the test binaries");
    }

    public static TheoryData<string, string, string[]> BadOutputs() => new()
    {
        // name of the case, what the message says, the arguments ({d} is the scratch folder)
        { "ui-tree over a FIFO", "is not a regular file", ["--ui-tree", "{d}/fifo", "--frames", "30"] },
        { "trace into a FIFO", "is not a regular file", ["--headless", "--trace", "{d}/fifo"] },
        { "trace onto a device", "is not a regular file", ["--headless", "--trace", "/dev/full"] },
        { "trace onto a folder", "is a folder", ["--headless", "--trace", "{d}"] },
        { "recording beside a FIFO", "is not a regular file", ["--headless", "--audio-out", "{d}/fifo.wav"] },
        { "screenshot where no file can be made", "takes no new files", ["--screenshot", "/proc/dashfall.png"] },
        { "ui-tree where no file can be made", "takes no new files", ["--ui-tree", "/proc/dashfall.json"] },
        { "trace over the test configuration", "names the --test-config file", ["--headless", "--trace", "{d}/config.json", "--test-config", "{d}/config.json"] },
        { "trace and recording in one file", "name the same file", ["--headless", "--trace", "{d}/run.wav", "--audio-out", "{d}/./run.wav"] },
        { "trace and recording in one new file reached through a link", "name the same file", ["--headless", "--trace", "{d}/data/n.wav", "--audio-out", "{d}/link/n.wav", "--data-dir", "{d}/other"] },
        { "ui-tree over the save", "is inside the data folder", ["--ui-tree", "{d}/data/save.json"] },
        { "trace through a link into the data folder", "is inside the data folder", ["--headless", "--trace", "{d}/link/analytics.jsonl"] },
        { "recording onto a folder", "is a folder", ["--headless", "--record", "{d}"] },
        { "replay of a FIFO", "is not a regular file", ["--headless", "--replay", "{d}/fifo"] },
        { "recording over the trace", "name the same file", ["--headless", "--trace", "{d}/run.out", "--record", "{d}/run.out"] },
        { "recording inside the data folder", "is inside the data folder", ["--headless", "--record", "{d}/data/run.dfrec"] },
    };

    [Theory]
    [MemberData(nameof(BadOutputs))]
    public void An_output_that_is_not_a_regular_file_or_collides_is_refused_before_anything_is_written(string name, string fragment, string[] args)
    {
        MakeFifo(P("fifo"));
        // The sound recording is built under its name plus ".part", so a pipe there must be
        // refused even though fifo.wav itself does not exist.
        MakeFifo(P("fifo.wav.part"));
        File.WriteAllText(P("config.json"), "{}");
        Directory.CreateDirectory(P("data"));
        File.WriteAllText(P("data/save.json"), """{"version": 1, "ints": {"KEY_INT_HighestLevelReached": 4}, "floats": {}, "strings": {}}""");
        File.CreateSymbolicLink(P("link"), P("data"));
        // Sorted, because the file system promises no order; the same listing is taken again after
        // the run.
        var before = Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToArray();

        string[] given = [.. args.Select(a => a.Replace("{d}", _dir))];
        // Cases use the prepared data folder unless they name their own. The case with two names
        // for one new file does, since its paths lie inside {d}/data and would otherwise be
        // refused for that reason instead.
        var run = Run(given.Contains("--data-dir") ? given : [.. given, "--data-dir", P("data")]);

        AssertRefused(run, fragment);
        // A pipe is neither a file nor a folder, so its kind is Other; writing a temporary file
        // and renaming it over the pipe would change that.
        Assert.True(FileNode.KindOf(P("fifo")) == FileKind.Other, $"{name}: the FIFO was replaced");
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Equal("{}", File.ReadAllText(P("config.json")));
    }

    [Theory]
    [InlineData("save.json")]
    [InlineData("analytics.jsonl")]
    [InlineData("save.json.tmp")]
    public void A_fifo_for_a_test_configuration_or_in_the_data_folder_is_never_waited_on(string name)
    {
        MakeFifo(P("config.json"));
        // Opening a pipe for reading blocks until someone writes, and nobody does here, so a game
        // that opened it would run into the 30 seconds.
        var config = RunIn(null, null, null, TimeSpan.FromSeconds(30), "--headless", "--frames", "1", "--test-config", P("config.json"), "--data-dir", P("a"));
        AssertRefused(config, "is not a regular file");

        Directory.CreateDirectory(P("b"));
        MakeFifo(P("b/" + name));
        var run = RunIn(null, null, null, TimeSpan.FromSeconds(30), "--headless", "--frames", "5", "--data-dir", P("b"));
        AssertRefused(run, $"holds '{P("b/" + name)}', which is not a regular file");
        // The pipe must still be the only entry, so the refusal comes before the game adds files
        // of its own to the folder.
        Assert.Equal(new[] { name }, Directory.GetFileSystemEntries(P("b")).Select(Path.GetFileName));
        Assert.Equal(FileKind.Other, FileNode.KindOf(P("b/" + name)));
    }

    [Fact]
    public void A_standard_error_that_cannot_be_written_loses_the_log_lines_not_the_run()
    {
        Directory.CreateDirectory(P("data"));
        File.WriteAllText(P("data/save.json"), "not json");   // moved aside, with a warning on standard error
        // The shell text redirects stream 2 to a device on which writes fail as if the disk were
        // full. Standard error is then lost to the test too, so only the exit code and the files
        // are judged.
        var (code, _, _) = RunIn("2>/dev/full", null, null, TimeSpan.FromSeconds(60), "--headless", "--frames", "3", "--data-dir", P("data"));
        Assert.Equal(0, code);
        // The file moved aside shows that the game did reach the point of warning, so the failed
        // write really took place.
        Assert.Single(Directory.GetFiles(P("data"), "save.json.corrupt-*"));
    }

    [Theory]
    [InlineData(">/dev/full", "--help")]
    [InlineData(">&-", "--help")]
    [InlineData(">/dev/full", "--headless", "--frames", "3", "--report", "--data-dir", "{d}/data")]
    [InlineData(">&-", "--headless", "--frames", "3", "--report", "--data-dir", "{d}/data")]
    [InlineData(">/dev/full", "--describe-level", "2")]
    [InlineData(">&-", "--describe-level", "2")]
    public void Standard_output_that_cannot_be_written_is_reported_once_and_the_program_ends_cleanly(string redirect, params string[] args)
    {
        var run = RunIn(redirect, null, null, TimeSpan.FromSeconds(60), [.. args.Select(a => a.Replace("{d}", _dir))]);
        // Status 1 sets a failed write apart from a refused command line, which ends with 2.
        Assert.True(run.code == 1, $"exit {run.code}; stderr: {run.stderr}");
        Assert.DoesNotContain("Unhandled", run.stderr);
        // Other lines may appear on standard error, but just one may start with "dashfall:", so
        // the failure is not reported again when the program closes.
        var line = Assert.Single(run.stderr.Split('\n'), l => l.StartsWith("dashfall:", StringComparison.Ordinal));
        Assert.Contains("standard output cannot be written", line);
    }

    [Fact]
    public void Without_a_display_the_refusal_is_one_line_with_an_example_and_the_data_folder_is_untouched()
    {
        // Without --headless the game needs a window, and Start has emptied both display
        // variables.
        var run = Run("--frames", "3", "--data-dir", P("data"));
        AssertRefused(run, "No display found");
        Assert.Contains("--headless --seconds 5", run.stderr);
        Assert.False(Directory.Exists(P("data")));
    }

    [Fact]
    public void Without_a_home_folder_the_game_asks_for_a_data_folder_and_writes_nothing_where_it_was_started()
    {
        // Takes away both places a default data folder could come from: the home folder named does
        // not exist, and XDG_DATA_HOME is removed.
        var env = new Dictionary<string, string?> { ["HOME"] = P("no-such-home"), ["XDG_DATA_HOME"] = null };
        var run = RunIn(null, env, _dir, TimeSpan.FromSeconds(60), "--headless", "--frames", "3");
        AssertRefused(run, "pass --data-dir");
        Assert.Contains($"'{P("no-such-home")}' does not exist", run.stderr);
        // The scratch folder was the working directory, so a fallback to a relative path would
        // leave something here.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// The expected status follows the shell's rule of 128 plus the signal number: 15 gives 143, 2
    /// gives 130 and 1 gives 129.
    /// </summary>
    [Theory]
    [InlineData(15, 143)]
    [InlineData(2, 130)]
    [InlineData(1, 129)]
    public async Task A_stop_signal_finishes_the_recording_the_trace_and_the_report_then_exits_with_its_status(int signal, int status)
    {
        string wav = P("run.wav"), trace = P("run.jsonl");
        using var p = Process.Start(Start(null, null, null,
            ["--headless", "--autoplay", "--seconds", "3000", "--report", "--audio-out", wav, "--trace", trace, "--data-dir", P("data")]))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var started = Stopwatch.StartNew();
        // Text in the trace proves that the run is under way; a signal sent sooner could arrive
        // before the game handles it. The loop gives up if the run ends or a minute passes.
        while (!File.Exists(trace) || new FileInfo(trace).Length == 0)
        {
            Assert.False(p.HasExited, "the run ended before the signal");
            Assert.True(started.Elapsed < TimeSpan.FromSeconds(60), "the run wrote no trace");
            await Task.Delay(50);
        }
        // A signal ignored when the test started stays ignored in the run, as it should: SIGTERM then ends it.
        bool ignored = (SignalsIgnored(p.Id) & (1UL << (signal - 1))) != 0;
        Assert.Equal(0, kill(p.Id, signal));
        if (ignored)
        {
            // Half a second is given for a wrong stop to show. After that SIGTERM is sent, and the
            // expected status becomes 143 to match.
            await Task.Delay(500);
            Assert.False(p.HasExited, "an ignored signal stopped the run");
            (signal, status) = (15, 143);
            Assert.Equal(0, kill(p.Id, signal));
        }
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("the run did not stop on the signal"); }

        string errors = await stderr;
        Assert.True(p.ExitCode == status, $"exit {p.ExitCode}; stderr: {errors}");
        // The temporary name must be gone, so the recording was finished and moved to its real
        // name rather than abandoned.
        Assert.False(File.Exists(wav + ".part"));
        var bytes = File.ReadAllBytes(wav);
        Assert.True(bytes.Length > 44 + 22050, "the recording holds less than a second");
        // A WAV header gives the file's length less 8 at offset 4 and the length of the samples at
        // offset 40, here the file less its 44-byte header. A file of 100,044 bytes must say
        // 100,036 and 100,000, so both sizes have to be filled in when the run stops.
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal((uint)(bytes.Length - 44), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var lines = File.ReadAllLines(trace);
        // Parsing throws on a line cut off in the middle, so the trace must end on a whole event.
        using (JsonDocument.Parse(lines[^1])) { }
        using var report = JsonDocument.Parse((await stdout).Trim().Split('\n')[^1]);
        // Fewer frames than 3000 seconds would need shows that the signal ended the run, not its
        // own limit.
        Assert.True(report.RootElement.GetProperty("frames").GetInt32() < LaunchOptions.FramesFor(3000));
    }

    /// <summary>
    /// Reads the hex mask that Linux keeps in /proc for the process. Signal n is bit n - 1, so
    /// signal 15 is 0x4000. Ignored signals pass from parent to child, which is why the answer
    /// depends on how the tests were started.
    /// </summary>
    private static ulong SignalsIgnored(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
    }
}
