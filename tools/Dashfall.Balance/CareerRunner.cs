using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dashfall.Balance;

/// <summary>How to start the built game: its executable, or <c>dotnet</c> with its dll.</summary>
public sealed record GameCommand(string FileName, IReadOnlyList<string> Prefix)
{
    public static GameCommand For(string path) =>
        path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new GameCommand("dotnet", [Path.GetFullPath(path)])
            : new GameCommand(Path.GetFullPath(path), []);

    public ProcessStartInfo Start(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in Prefix.Concat(args)) info.ArgumentList.Add(a);
        // Headless runs need no display; a stray one must not be touched.
        info.Environment["DISPLAY"] = "";
        info.Environment["WAYLAND_DISPLAY"] = "";
        return info;
    }
}

/// <summary>What became of one career.</summary>
public sealed record CareerResult(int Seed, IReadOnlyList<LevelRow> Rows, double GameSeconds, int Processes, string? Problem);

/// <summary>Where a career is, for the progress line.</summary>
public sealed class CareerStatus(int seed)
{
    public int Seed { get; } = seed;
    public volatile int Level;
    public volatile int Attempts = 1;
    public volatile int Walls;
    public double GameSeconds;
    public volatile bool Done;
}

/// <summary>
/// Plays one bot career in processes of the real game from a fresh data folder, reading its trace as it grows.
/// A level that passes the give-up bound ends the process; unless <c>--stop-at-walls</c>, the save is moved on to
/// the next level, holding the wallet and upgrade levels the trace had at that moment, and a new process goes on.
/// </summary>
public sealed class CareerRunner(GameCommand game, BalanceOptions options, string careerDir)
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(250);

    public async Task<CareerResult> RunAsync(int seed, CareerStatus status, CancellationToken cancel)
    {
        if (Directory.Exists(careerDir)) Directory.Delete(careerDir, recursive: true);
        string data = Path.Combine(careerDir, "data");
        Directory.CreateDirectory(data);
        var trace = new CareerTrace(seed, options.Levels, options.GiveUpSeconds);
        double bound = options.CareerBoundSeconds;
        int processes = 0;
        string? problem = null;
        while (true)
        {
            processes++;
            int rowsBefore = trace.Rows.Count;
            double left = bound - trace.GameSeconds;
            string traceFile = Path.Combine(careerDir, $"trace-{processes}.jsonl");
            string[] args =
            [
                "--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                "--levels", (options.Levels - rowsBefore).ToString(CultureInfo.InvariantCulture),
                "--seconds", left.ToString("0.###", CultureInfo.InvariantCulture),
                "--trace", traceFile, "--report", "--data-dir", data,
            ];
            using var process = Process.Start(game.Start(args)) ?? throw new InvalidOperationException("the game did not start");
            StopSignals.Track(process);
            var stdout = process.StandardOutput.ReadToEndAsync(cancel);
            var stderr = process.StandardError.ReadToEndAsync(cancel);
            var tail = new TraceTail(traceFile);
            bool stopped = false;
            while (!process.HasExited)
            {
                await Task.Delay(Poll, cancel).ConfigureAwait(false);
                Feed(tail, trace, status);
                if (trace.Finished && !stopped && trace.Rows.Count > 0 && trace.Rows[^1].Outcome == LevelOutcome.GaveUp)
                {
                    stopped = true;
                    try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                }
            }
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
            StopSignals.Untrack(process);
            Feed(tail, trace, status);
            tail.Dispose();
            string report = await stdout.ConfigureAwait(false);
            string errors = (await stderr.ConfigureAwait(false)).Trim();
            if (options.KeepTraces) await File.WriteAllTextAsync(Path.Combine(careerDir, $"report-{processes}.json"), report, cancel).ConfigureAwait(false);
            else File.Delete(traceFile);
            if (!stopped && process.ExitCode != 0)
            {
                problem = $"seed {seed}: the game exited with status {process.ExitCode}: {errors}";
                break;
            }
            if (!stopped)
            {
                trace.End();
                problem ??= CheckReport(seed, report, trace.Rows.Skip(rowsBefore));
            }
            var last = trace.Rows.Count > 0 ? trace.Rows[^1] : null;
            bool wall = stopped && last != null;
            if (wall) status.Walls++;
            if (wall && !options.StopAtWalls && last!.Level < options.Levels && trace.GameSeconds < bound - 1)
            {
                MoveSavePast(Path.Combine(data, "save.json"), last.Level + 1, trace);
                trace.ContinueAfter(trace.GameSeconds);
                continue;
            }
            break;
        }
        trace.End();
        status.Done = true;
        if (!options.KeepTraces && Directory.Exists(data)) Directory.Delete(data, recursive: true);
        return new CareerResult(seed, trace.Rows, trace.GameSeconds, processes, problem);
    }

    private static void Feed(TraceTail tail, CareerTrace trace, CareerStatus status)
    {
        foreach (var line in tail.ReadLines()) trace.Feed(line);
        status.Level = trace.CurrentLevel;
        status.Attempts = trace.CurrentAttempts;
        Volatile.Write(ref status.GameSeconds, trace.GameSeconds);
    }

    /// <summary>
    /// The trace and the game's own report must agree on what a whole process did; a disagreement means the rows
    /// are wrong, so it is reported, not hidden. Coins may still reach the wallet after the run's last level
    /// began (they are paid as the game closes), so the report may hold more coins than the rows, never fewer.
    /// </summary>
    internal static string? CheckReport(int seed, string report, IEnumerable<LevelRow> rows)
    {
        try
        {
            using var doc = JsonDocument.Parse(report);
            var r = doc.RootElement;
            var list = rows.ToList();
            (string Field, int Rows)[] exact =
            [
                ("gameOvers", list.Sum(x => x.GameOvers)), ("knockouts", list.Sum(x => x.Knockouts)),
                ("revives", list.Sum(x => x.Revives)), ("coinsSpent", list.Sum(x => x.CoinsSpent)),
                ("explosions", list.Sum(x => x.Explosions)),
            ];
            foreach (var (field, sum) in exact)
            {
                int reported = r.GetProperty(field).GetInt32();
                if (reported != sum) return $"seed {seed}: the trace's rows count {sum} {field}, the report {reported}";
            }
            int earned = list.Sum(x => x.CoinsEarned), credited = r.GetProperty("coinsCredited").GetInt32();
            if (credited < earned) return $"seed {seed}: the trace's rows earn {earned} coins, the report credits {credited}";
            return null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return $"seed {seed}: the game's report could not be read ({e.Message})";
        }
    }

    /// <summary>The save a new process starts the next level from, with the career's wallet and upgrades at the cut.</summary>
    internal static void MoveSavePast(string savePath, int nextLevel, CareerTrace trace)
    {
        var save = JsonNode.Parse(File.ReadAllText(savePath))!.AsObject();
        var ints = save["ints"]!.AsObject();
        ints["KEY_INT_HighestLevelReached"] = nextLevel;
        ints["KEY_INT_CoinCount"] = trace.Wallet;
        ints["KEY_INT_PlayerAttackLevel"] = trace.AttackLevel;
        ints["KEY_INT_PlayerDefenseLevel"] = trace.DefenseLevel;
        File.WriteAllText(savePath, save.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Delete(savePath + ".bak");
    }
}

/// <summary>The whole lines a growing file has gained since the last read; a line still being written waits.</summary>
internal sealed class TraceTail(string path) : IDisposable
{
    private FileStream? _stream;
    private readonly StringBuilder _partial = new();
    private readonly byte[] _buffer = new byte[1 << 16];
    private readonly Decoder _decoder = Encoding.UTF8.GetDecoder();
    private char[] _chars = new char[1 << 16];

    public IEnumerable<string> ReadLines()
    {
        if (_stream == null)
        {
            if (!File.Exists(path)) yield break;
            _stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        int n;
        while ((n = _stream.Read(_buffer, 0, _buffer.Length)) > 0)
        {
            int count = _decoder.GetCharCount(_buffer, 0, n);
            if (_chars.Length < count) _chars = new char[count];
            int c = _decoder.GetChars(_buffer, 0, n, _chars, 0);
            int from = 0;
            for (int i = 0; i < c; i++)
            {
                if (_chars[i] != '\n') continue;
                _partial.Append(_chars, from, i - from);
                yield return _partial.ToString();
                _partial.Clear();
                from = i + 1;
            }
            _partial.Append(_chars, from, c - from);
        }
    }

    public void Dispose() => _stream?.Dispose();
}
