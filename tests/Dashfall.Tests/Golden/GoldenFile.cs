using System.Text;
using System.Text.Json;

namespace Dashfall.Tests.Golden;

/// <summary>
/// Recorded outputs of the real game kept under this folder, and the byte-for-byte comparison with what this build
/// produces. A mismatch names the file, the first line that differs (its trace frame where it has one) and the
/// first JSON field inside it, and leaves this build's output beside the temp folder for a diff.
/// </summary>
internal static class GoldenFile
{
    public const string RecordCommand = "bash tools/golden/record.sh";

    public static readonly string RepoRoot = FindRepoRoot();
    public static readonly string Folder = Path.Combine(RepoRoot, "tests", "Dashfall.Tests", "Golden");

    /// <summary>Where this build's differing outputs are written, so the two files can be diffed.</summary>
    public static readonly string ActualFolder = Path.Combine(Path.GetTempPath(), "dashfall-golden-actual");

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dashfall.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Dashfall.sln not found above " + AppContext.BaseDirectory);
    }

    public static string Relative(string path) => Path.GetRelativePath(RepoRoot, path);

    /// <summary>Null if <paramref name="actual"/> equals the golden file's bytes, else what a maintainer needs to know.</summary>
    /// <param name="what">How the output was made, for the message.</param>
    public static string? Mismatch(string goldenPath, byte[] actual, string what)
    {
        if (!File.Exists(goldenPath)) return $"golden file {Relative(goldenPath)} is missing; record it with `{RecordCommand}`";
        byte[] golden = File.ReadAllBytes(goldenPath);
        if (golden.AsSpan().SequenceEqual(actual)) return null;

        Directory.CreateDirectory(ActualFolder);
        string actualPath = Path.Combine(ActualFolder, Path.GetFileName(goldenPath));
        File.WriteAllBytes(actualPath, actual);
        return $"{Relative(goldenPath)} differs from this build's output ({what}).\n"
            + FirstDifference(Encoding.UTF8.GetString(golden), Encoding.UTF8.GetString(actual)) + "\n"
            + $"This build's output: {actualPath}";
    }

    /// <summary>
    /// A --report line without the timing fields (<see cref="Dashfall.Cli.ReportFields.Timing"/>): frame times and
    /// allocations differ from run to run, so the golden reports leave them out, as they leave out the wall-clock
    /// time. Every other field is copied as it was written, byte for byte; anything but one JSON object a line is
    /// returned as it is, for the comparison to show.
    /// </summary>
    public static byte[] WithoutTimingFields(byte[] report)
    {
        string text = Encoding.UTF8.GetString(report);
        bool newline = text.EndsWith('\n');
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { return report; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return report;
            var output = new MemoryStream();
            using (var writer = new Utf8JsonWriter(output))
            {
                writer.WriteStartObject();
                foreach (var field in doc.RootElement.EnumerateObject())
                {
                    if (Dashfall.Cli.ReportFields.Timing.Contains(field.Name)) continue;
                    writer.WritePropertyName(field.Name);
                    writer.WriteRawValue(field.Value.GetRawText(), skipInputValidation: true);
                }
                writer.WriteEndObject();
            }
            if (newline) output.WriteByte((byte)'\n');
            return output.ToArray();
        }
    }

    /// <summary>Fails with every mismatch in <paramref name="mismatches"/> (nulls are matches), the first few in full.</summary>
    public static void AssertNone(IReadOnlyCollection<string?> mismatches, string subject)
    {
        var found = mismatches.OfType<string>().ToList();
        if (found.Count == 0) return;
        Assert.Fail(
            $"{subject}: {found.Count} of {mismatches.Count} golden files differ from this build's output.\n\n"
            + string.Join("\n\n", found.Take(3)) + (found.Count > 3 ? $"\n\n… and {found.Count - 3} more." : "") + "\n\n"
            + "A change meant to keep behaviour keeps the golden files byte-identical, so this is a regression. A change meant "
            + $"to alter behaviour re-records them all with `{RecordCommand}` and says why in its commit (README.md, Tests).");
    }

    /// <summary>The first line that differs, with its trace frame if it has one and the first JSON field inside it.</summary>
    public static string FirstDifference(string golden, string actual)
    {
        if (golden == actual) return "the texts agree but their bytes differ (an encoding or a byte-order mark)";
        string[] g = Lines(golden);
        string[] a = Lines(actual);
        int n = Math.Min(g.Length, a.Length);
        int i = 0;
        while (i < n && g[i] == a[i]) i++;
        if (i == n)
        {
            // One is a prefix of the other.
            return g.Length > a.Length
                ? $"this build's output ends at line {a.Length}; the golden file goes on with line {i + 1}{FrameOf(g[i])}: {Clip(g[i])}"
                : $"the golden file ends at line {g.Length}; this build's output goes on with line {i + 1}{FrameOf(a[i])}: {Clip(a[i])}";
        }
        string frame = FrameOf(g[i]) is { Length: > 0 } gf ? gf : FrameOf(a[i]);
        int column = 0;
        while (column < g[i].Length && column < a[i].Length && g[i][column] == a[i][column]) column++;
        string field = JsonDifference(g[i], a[i]) is string path ? $", first at {path}" : "";
        return $"first difference at line {i + 1}{frame}, column {column + 1}{field}:\n"
            + $"  golden: {Clip(g[i], column)}\n"
            + $"  now:    {Clip(a[i], column)}";
    }

    // A last newline ends the last line rather than starting an empty one.
    private static string[] Lines(string text) => (text.EndsWith('\n') ? text[..^1] : text).Split('\n');

    private static string FrameOf(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("frame", out var f))
                return $" (frame {f.GetRawText()})";
        }
        catch (JsonException) { }
        return "";
    }

    /// <summary>The path of the first value that differs between two JSON texts, or null if either is not JSON.</summary>
    public static string? JsonDifference(string golden, string actual)
    {
        try
        {
            using var g = JsonDocument.Parse(golden);
            using var a = JsonDocument.Parse(actual);
            return Walk(g.RootElement, a.RootElement, "$");
        }
        catch (JsonException) { return null; }
    }

    private static string? Walk(JsonElement g, JsonElement a, string path)
    {
        if (g.ValueKind != a.ValueKind) return $"{path} ({g.ValueKind} in the golden file, {a.ValueKind} now)";
        switch (g.ValueKind)
        {
            case JsonValueKind.Object:
                var gp = g.EnumerateObject().ToList();
                var ap = a.EnumerateObject().ToList();
                for (int k = 0; k < Math.Min(gp.Count, ap.Count); k++)
                {
                    if (gp[k].Name != ap[k].Name) return $"{path}: field '{gp[k].Name}' in the golden file, '{ap[k].Name}' now";
                    if (Walk(gp[k].Value, ap[k].Value, $"{path}.{gp[k].Name}") is string d) return d;
                }
                if (gp.Count != ap.Count) return $"{path}: {gp.Count} fields in the golden file, {ap.Count} now";
                return null;
            case JsonValueKind.Array:
                int gl = g.GetArrayLength(), al = a.GetArrayLength();
                for (int k = 0; k < Math.Min(gl, al); k++)
                    if (Walk(g[k], a[k], $"{path}[{k}]") is string d) return d;
                if (gl != al) return $"{path}: {gl} items in the golden file, {al} now";
                return null;
            default:
                return g.GetRawText() == a.GetRawText() ? null : $"{path} ({g.GetRawText()} in the golden file, {a.GetRawText()} now)";
        }
    }

    /// <summary>A long line cut to the part around <paramref name="column"/>.</summary>
    private static string Clip(string line, int column = 0)
    {
        const int Before = 60, Width = 200;
        if (line.Length <= Width) return line;
        int start = Math.Max(0, Math.Min(column - Before, line.Length - Width));
        return string.Concat(start > 0 ? "…" : "", line.AsSpan(start, Math.Min(Width, line.Length - start)), start + Width < line.Length ? "…" : "");
    }
}
