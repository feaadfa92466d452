/*
 * Runs bot careers of the game and writes balance.csv, balance.png and balance.md, or with the
 * redraw option makes the last two again from an existing table. A full run finds or builds the
 * game, describes the levels, plays one career per seed with a limited number at a time, then
 * joins careers and layouts into rows and draws them. Both ways end in DrawAsync, so they produce
 * the chart and summary alike. StopSignals holds the list of running game processes that a stop
 * signal must end, along with the temporary folder to remove. Messages and progress go to standard
 * error.
 */
using System.Diagnostics;
using System.Globalization;

namespace Dashfall.Balance;

public static class Program
{
    /// <summary>
    /// The exit code is 0 for success or help, 1 for a failed run or a career with a problem, and 2
    /// for options that cannot be parsed.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        BalanceOptions options;
        try { options = BalanceOptions.Parse(args); }
        catch (OptionException e)
        {
            await Console.Error.WriteLineAsync($"dashfall-balance: {e.Message}\n{BalanceOptions.Usage}").ConfigureAwait(false);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(BalanceOptions.Usage);
            return 0;
        }
        try
        {
            if (options.Redraw != null) return await RedrawAsync(options.Redraw).ConfigureAwait(false);
            return await RunAsync(options, args).ConfigureAwait(false);
        }
        catch (FormatException e)
        {
            await Console.Error.WriteLineAsync($"dashfall-balance: --redraw: balance.csv cannot be read: {e.Message}").ConfigureAwait(false);
            return 1;
        }
        catch (BalanceException e)
        {
            await Console.Error.WriteLineAsync($"dashfall-balance: {e.Message}").ConfigureAwait(false);
            return 1;
        }
    }

    private static async Task<int> RunAsync(BalanceOptions options, string[] args)
    {
        var clock = Stopwatch.StartNew();
        string outDir = Path.GetFullPath(options.OutDir);
        Directory.CreateDirectory(outDir);
        // The build only happens when no game was named in the options.
        var game = GameCommand.For(options.Game ?? await BuildGameAsync().ConfigureAwait(false));
        // The careers' data folders and traces: kept beside the outputs when asked for, else in a temporary folder.
        string work = options.KeepTraces ? Path.Combine(outDir, "careers")
            : Path.Combine(Path.GetTempPath(), $"dashfall-balance-{Environment.ProcessId}");
        // Installed before the level descriptions and careers begin. Null is passed when the
        // traces are kept, so that a stop signal leaves their folder in place.
        using var stop = StopSignals.Install(options.KeepTraces ? null : work);

        Console.Error.WriteLine($"dashfall-balance: describing levels 1–{options.Levels}");
        var layouts = await DescribeLevelsAsync(game, options.Levels, options.Jobs, work).ConfigureAwait(false);

        var seeds = Enumerable.Range(options.FirstSeed, options.Seeds).ToList();
        // One status per seed at the same index: the career at index i gets statuses[i] while the
        // progress task reads them all.
        var statuses = seeds.Select(s => new CareerStatus(s)).ToList();
        using var cancel = new CancellationTokenSource();
        using var gate = new SemaphoreSlim(options.Jobs);
        var progress = Task.Run(() => ProgressAsync(statuses, options, clock, cancel.Token));
        // Every career's task is created at once and waits at the gate, so at most Jobs of them
        // play together. WhenAll returns the results in seed order, whichever career ends first.
        var careers = await Task.WhenAll(seeds.Select(async (seed, i) =>
        {
            // Waiting stands outside the try, so the finally releases only a slot that was really
            // taken.
            await gate.WaitAsync().ConfigureAwait(false);
            try
            {
                var runner = new CareerRunner(game, options, Path.Combine(work, $"seed-{seed}"));
                return await runner.RunAsync(seed, statuses[i], CancellationToken.None).ConfigureAwait(false);
            }
            finally { gate.Release(); }
        })).ConfigureAwait(false);
        // Cancelling makes ProgressAsync print its last line; awaiting it afterwards keeps that
        // line from mixing with the messages below.
        await cancel.CancelAsync().ConfigureAwait(false);
        await progress.ConfigureAwait(false);
        // Only reached once all careers have returned, so none still needs its data folder.
        if (!options.KeepTraces && Directory.Exists(work)) Directory.Delete(work, recursive: true);

        var rows = BalanceTable.Join(careers, layouts);
        // The table is written before anything is drawn, so a failure in drawing leaves the
        // careers' figures on disk for a redraw.
        await File.WriteAllTextAsync(Path.Combine(outDir, "balance.csv"), BalanceTable.ToCsv(rows)).ConfigureAwait(false);
        // Goes into the summary, where a later redraw reads it back. The arguments are joined by
        // plain spaces, without quoting.
        string command = "dotnet run -c Release --project tools/Dashfall.Balance -- " + string.Join(' ', args);
        await DrawAsync(outDir, rows, careers, command).ConfigureAwait(false);

        foreach (var c in careers.Where(c => c.Problem != null)) Console.Error.WriteLine($"dashfall-balance: {c.Problem}");
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"dashfall-balance: {careers.Length} careers, {careers.Sum(c => c.GameSeconds):0} game seconds in {clock.Elapsed.TotalMinutes:0.0} min; wrote {outDir}/balance.csv, balance.png, balance.md"));
        // The outputs are written even when a career had a problem; the exit code and the lines
        // above report it.
        return careers.Any(c => c.Problem != null) ? 1 : 0;
    }

    /// <summary>
    /// Computes the statistics once, so the chart and the summary show the same figures.
    /// </summary>
    private static async Task DrawAsync(string outDir, IReadOnlyList<BalanceRow> rows, IReadOnlyList<CareerResult> careers, string command)
    {
        var stats = LevelStats.Of(rows);
        BalanceChart.Save(stats, careers.Count, Path.Combine(outDir, "balance.png"));
        await File.WriteAllTextAsync(Path.Combine(outDir, "balance.md"), BalanceSummary.ToMarkdown(stats, careers, command)).ConfigureAwait(false);
    }

    private static async Task<int> RedrawAsync(string dir)
    {
        var (rows, careers) = BalanceTable.FromCsv(await File.ReadAllTextAsync(Path.Combine(dir, "balance.csv")).ConfigureAwait(false));
        // The command that made the table, as the summary it wrote names it.
        string md = Path.Combine(dir, "balance.md");
        // Must be read before DrawAsync overwrites balance.md, the only place this method takes
        // the command from.
        string? command = File.Exists(md) ? BalanceSummary.CommandOf(await File.ReadAllTextAsync(md).ConfigureAwait(false)) : null;
        await DrawAsync(dir, rows, careers, command ?? "(unknown: balance.csv redrawn)").ConfigureAwait(false);
        Console.Error.WriteLine($"dashfall-balance: drew {dir}/balance.png and balance.md again from balance.csv");
        return 0;
    }

    /// <summary>Builds the game in Release once, from the checkout this tool sits in, and names its executable.</summary>
    private static async Task<string> BuildGameAsync()
    {
        // Climbs from the current folder until one holds the solution file. GetDirectoryName gives
        // null above the topmost folder, which ends the loop.
        string? root = Directory.GetCurrentDirectory();
        while (root != null && !File.Exists(Path.Combine(root, "Dashfall.sln"))) root = Path.GetDirectoryName(root);
        if (root == null) throw new BalanceException("no Dashfall.sln above the current folder: run from the checkout or give --game");
        Console.Error.WriteLine("dashfall-balance: building src/Dashfall in Release");
        // Output can only be redirected without the shell. It is held back and shown only if the
        // build fails, while standard error goes straight to the console.
        var build = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "build", Path.Combine(root, "src", "Dashfall", "Dashfall.csproj"), "-c", "Release", "-nologo", "-v", "q" })
            build.ArgumentList.Add(a);
        using var process = Process.Start(build)!;
        // Read to the end before waiting for the exit: a build that fills the pipe would otherwise
        // block and never finish.
        string output = await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
        await process.WaitForExitAsync().ConfigureAwait(false);
        if (process.ExitCode != 0) throw new BalanceException($"the game's build failed:\n{output}");
        string exe = Path.Combine(root, "src", "Dashfall", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Dashfall.exe" : "Dashfall");
        // Where the build left no executable, the path of the .dll beside it is returned without a
        // check that it exists.
        return File.Exists(exe) ? exe : Path.ChangeExtension(exe, ".dll");
    }

    /// <summary>
    /// Starts one game process per level, at most jobs at a time. First appearances are marked only
    /// after all levels are in, since each depends on the levels before it.
    /// </summary>
    private static async Task<IReadOnlyList<LevelLayout>> DescribeLevelsAsync(GameCommand game, int levels, int jobs, string work)
    {
        string data = Path.Combine(work, "describe");
        Directory.CreateDirectory(data);
        using var gate = new SemaphoreSlim(jobs);
        var layouts = await Task.WhenAll(Enumerable.Range(1, levels).Select(async level =>
        {
            await gate.WaitAsync().ConfigureAwait(false);
            try
            {
                using var process = Process.Start(game.Start(["--describe-level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", data]))!;
                // Reading standard error starts before standard output is awaited, so neither pipe
                // can fill up and stall the game.
                var stderr = process.StandardError.ReadToEndAsync();
                string json = await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
                await process.WaitForExitAsync().ConfigureAwait(false);
                // Checked before parsing, so a failed call is reported with the game's own error
                // text instead of as broken JSON.
                if (process.ExitCode != 0) throw new BalanceException($"--describe-level {level} failed: {(await stderr.ConfigureAwait(false)).Trim()}");
                return LevelLayout.Parse(json);
            }
            finally { gate.Release(); }
        })).ConfigureAwait(false);
        return LevelLayout.MarkFirstAppearances(layouts);
    }

    /// <summary>
    /// One line for every career: on a terminal it is rewritten in place every second, otherwise (a log, CI) it
    /// is printed every 30 seconds.
    /// </summary>
    private static async Task ProgressAsync(IReadOnlyList<CareerStatus> statuses, BalanceOptions options, Stopwatch clock, CancellationToken cancel)
    {
        bool terminal = !Console.IsErrorRedirected;
        var every = TimeSpan.FromSeconds(terminal ? 1 : 30);
        try
        {
            while (true)
            {
                await Task.Delay(every, cancel).ConfigureAwait(false);
                // On a terminal the carriage return goes back to the line's start and the escape
                // sequence clears what a longer previous line left behind.
                Console.Error.Write((terminal ? "\r" : "") + ProgressLine(statuses, options, clock.Elapsed) + (terminal ? "\u001b[K" : "\n"));
            }
        }
        catch (OperationCanceledException)
        {
            // Cancellation is the normal way out of the loop. The line is printed once more, now
            // with a line break, so it shows the final state.
            Console.Error.WriteLine((terminal ? "\r" : "") + ProgressLine(statuses, options, clock.Elapsed) + (terminal ? "\u001b[K" : ""));
        }
    }

    /// <summary>
    /// With two careers and 20 levels a line may read "[00:01:30 1/2 done] 1:done L20/20 500s |
    /// 2:L7/20×3 412s 1w". Attempts appear only from the second on, and walls only when there are
    /// some.
    /// </summary>
    internal static string ProgressLine(IReadOnlyList<CareerStatus> statuses, BalanceOptions options, TimeSpan elapsed)
    {
        int done = statuses.Count(s => s.Done);
        var parts = statuses.Select(s => string.Create(CultureInfo.InvariantCulture,
            $"{s.Seed}:{(s.Done ? "done " : "")}L{s.Level}/{options.Levels}{(s.Attempts > 1 ? $"×{s.Attempts}" : "")} {Volatile.Read(ref s.GameSeconds):0}s{(s.Walls > 0 ? $" {s.Walls}w" : "")}"));
        return string.Create(CultureInfo.InvariantCulture, $"[{elapsed:hh\\:mm\\:ss} {done}/{statuses.Count} done] ") + string.Join(" | ", parts);
    }
}

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP end the careers' game processes before the tool exits: they would otherwise play on
/// unwatched.
/// </summary>
internal static class StopSignals
{
    /// <summary>
    /// Shared by the careers' tasks and the signal handler, so each access locks the list itself.
    /// </summary>
    private static readonly List<System.Diagnostics.Process> Running = [];

    public static void Track(System.Diagnostics.Process process)
    {
        lock (Running) Running.Add(process);
    }

    public static void Untrack(System.Diagnostics.Process process)
    {
        lock (Running) Running.Remove(process);
    }

    /// <param name="work">a temporary folder to remove once the processes are gone, or null</param>
    public static IDisposable Install(string? work)
    {
        // ToList creates the registrations at once; a lazy Select would install no handler yet.
        // The handler leaves the signal uncancelled, so the default action, ending the tool,
        // follows when it returns.
        var registrations = new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP }
            .Select(signal => System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, _ =>
            {
                // Held during the whole clean-up, so Track and Untrack wait and cannot change the
                // list while it is being walked.
                lock (Running)
                {
                    foreach (var p in Running)
                    {
                        // Inside the loop, so that a process Kill or WaitForExit cannot act on
                        // does not keep the others from being ended.
                        try
                        {
                            p.Kill(entireProcessTree: true);
                            // Waits up to 5 seconds for each process, because one still running
                            // could hold files in the folder that is deleted next.
                            p.WaitForExit(5000);
                        }
                        catch (InvalidOperationException) { }
                    }
                }
                // An IOException from the deletion is dropped, so a file still in use leaves the
                // folder behind but does not disturb the exit.
                try
                {
                    if (work != null && Directory.Exists(work)) Directory.Delete(work, recursive: true);
                }
                catch (IOException) { }
            })).ToList();
        return new Registrations(registrations);
    }

    /// <summary>
    /// Disposing removes all the handlers, so signals have their default effect again after the
    /// run.
    /// </summary>
    private sealed class Registrations(List<System.Runtime.InteropServices.PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose() => all.ForEach(r => r.Dispose());
    }
}

/// <summary>
/// A failure whose message is meant for the user: Main prints it without a stack trace and returns
/// 1.
/// </summary>
public sealed class BalanceException(string message) : Exception(message);
