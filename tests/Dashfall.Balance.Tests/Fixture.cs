using System.IO.Compression;

namespace Dashfall.Balance.Tests;

/// <summary>
/// A real bot career cut from the game: <c>--headless --autoplay --seed 1 --levels 8 --trace --report</c> from a
/// fresh data folder, with its report (timing fields left out) and the save it left. It holds game overs,
/// knockouts, revives, purchases and explosions.
/// </summary>
internal static class Fixture
{
    public static string Dir => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public static IReadOnlyList<string> TraceLines()
    {
        using var file = File.OpenRead(Path.Combine(Dir, "seed1-levels8.trace.jsonl.gz"));
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var reader = new StreamReader(gzip);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    public static string Report => File.ReadAllText(Path.Combine(Dir, "seed1-levels8.report.json"));
    public static string SavePath => Path.Combine(Dir, "seed1-levels8.save.json");

    public static CareerTrace Parse(double giveUpSeconds = 1e9, int lastLevel = 8)
    {
        var trace = new CareerTrace(1, lastLevel, giveUpSeconds);
        foreach (var line in TraceLines()) trace.Feed(line);
        trace.End();
        return trace;
    }

    /// <summary>The checkout's root, for the game's own files (the golden level descriptions, the built game).</summary>
    public static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Dashfall.sln"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("no Dashfall.sln above the test binaries");
    }
}
