using System.Text.Json;
using System.Text.Json.Serialization;
using Dashfall.Engine.Storage;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>A rectangle of the desktop in pixels, from the top-left of the whole screen space.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The area this and <paramref name="other"/> share (0 when apart).</summary>
    public long Overlap(ScreenRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and how big, whether it was fullscreen, and the anti-aliasing chosen in the settings, kept
/// in <c>window.json</c> in the data folder so the next start opens it the same. The rectangle is the windowed one
/// even while fullscreen, so leaving fullscreen brings the window back as it was. A position that is unknown is
/// null (the window is centred then); so is an anti-aliasing level never chosen (the renderer's default stands).
/// </summary>
public sealed record WindowPlacement
{
    public const string FileName = "window.json";
    /// <summary>The file is a few dozen bytes; anything bigger is not ours.</summary>
    public const long MaxFileBytes = 64 * 1024;
    public const int MinSide = 160, MaxSide = 8192;

    [JsonPropertyName("width")] public int Width { get; init; }
    [JsonPropertyName("height")] public int Height { get; init; }
    [JsonPropertyName("x")] public int? X { get; init; }
    [JsonPropertyName("y")] public int? Y { get; init; }
    [JsonPropertyName("fullscreen")] public bool Fullscreen { get; init; }
    /// <summary>Samples a pixel chosen in the settings (0, 2, 4 or 8); null when never chosen. Files of earlier
    /// versions have none.</summary>
    [JsonPropertyName("msaa"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? Msaa { get; init; }


    /// <summary>
    /// The placement as it can be shown on <paramref name="monitors"/>: on the monitor it overlaps most (the
    /// first one when it overlaps none, or has no position), no bigger than that monitor, and wholly on it.
    /// A window that would hang off a monitor is pulled back on, so its title bar can always be reached.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<ScreenRect> monitors)
    {
        int w = Math.Clamp(Width, MinSide, MaxSide), h = Math.Clamp(Height, MinSide, MaxSide);
        if (monitors.Count == 0) return this with { Width = w, Height = h };
        ScreenRect? best = null;
        long bestOverlap = 0;
        if (X is int x0 && Y is int y0)
        {
            var rect = new ScreenRect(x0, y0, w, h);
            foreach (var m in monitors)
            {
                long o = rect.Overlap(m);
                if (o > bestOverlap) { bestOverlap = o; best = m; }
            }
        }
        var monitor = best ?? monitors[0];
        w = Math.Min(w, monitor.Width);
        h = Math.Min(h, monitor.Height);
        int x, y;
        if (best != null)
        {
            x = Math.Clamp(X!.Value, monitor.X, monitor.Right - w);
            y = Math.Clamp(Y!.Value, monitor.Y, monitor.Bottom - h);
        }
        else
        {
            x = monitor.X + (monitor.Width - w) / 2;
            y = monitor.Y + (monitor.Height - h) / 2;
        }
        return this with { Width = w, Height = h, X = x, Y = y };
    }

    /// <summary>The placement stored in <paramref name="dataDir"/>, or null when there is none or it cannot be
    /// used (a log line says why; the window then opens at its defaults and the file is replaced at the end).</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        if (FileNode.KindOf(path) == FileKind.Missing) return null;
        try
        {
            var placement = Parse(BoundedFile.ReadAllText(path, MaxFileBytes));
            if (placement == null) Log.Warning($"The window's placement in '{path}' is not usable; the window opens at its defaults.");
            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's placement could not be read from '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>The placement in <paramref name="json"/>; null when it is not a placement (wrong shape, sides out of
    /// range). An anti-aliasing level that is not one is dropped alone, with a log line: the placement still counts.</summary>
    public static WindowPlacement? Parse(string json)
    {
        WindowPlacement? p;
        try { p = Read(System.Text.Encoding.UTF8.GetBytes(json)); }
        catch (JsonException) { return null; }
        if (p == null || p.Width < MinSide || p.Width > MaxSide || p.Height < MinSide || p.Height > MaxSide) return null;
        // One coordinate alone says nothing.
        if (p.X.HasValue != p.Y.HasValue) p = p with { X = null, Y = null };
        if (p.Msaa is int msaa && !Rendering.AntiAliasing.IsLevel(msaa))
        {
            Log.Warning($"The remembered anti-aliasing of {msaa} samples is not one of 0, 2, 4 or 8; the renderer's default is used.");
            p = p with { Msaa = null };
        }
        return p;
    }

    // PERF: read and written by hand, as the general serializer reads and writes this record (names matched
    // exactly, others skipped, the last of a repeated name kept, strict numbers): its first use, reflection or
    // generated, cost 20-35 ms of the start.
    private static WindowPlacement? Read(byte[] utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read()) throw new JsonException("empty");
        if (reader.TokenType == JsonTokenType.Null) { End(ref reader); return null; }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("not an object");
        int width = 0, height = 0;
        int? x = null, y = null;
        bool fullscreen = false;
        int? msaa = null;
        bool msaaNotANumber = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            if (!reader.Read()) throw new JsonException("cut short");
            switch (name)
            {
                case "width": width = Int(ref reader); break;
                case "height": height = Int(ref reader); break;
                case "x": x = reader.TokenType == JsonTokenType.Null ? null : Int(ref reader); break;
                case "y": y = reader.TokenType == JsonTokenType.Null ? null : Int(ref reader); break;
                case "fullscreen":
                    fullscreen = reader.TokenType switch
                    {
                        JsonTokenType.True => true,
                        JsonTokenType.False => false,
                        _ => throw new JsonException("fullscreen is not true or false"),
                    };
                    break;
                // A level of the wrong kind ("msaa": "4x") should not cost the window its place: the rest is read without it.
                case "msaa":
                    msaaNotANumber = false;
                    if (reader.TokenType == JsonTokenType.Null) msaa = null;
                    else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int m)) msaa = m;
                    else { msaa = null; msaaNotANumber = true; reader.Skip(); }
                    break;
                default: reader.Skip(); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("cut short");
        End(ref reader);
        if (msaaNotANumber) Log.Warning("The remembered anti-aliasing is not a number of samples; the renderer's default is used.");
        return new WindowPlacement { Width = width, Height = height, X = x, Y = y, Fullscreen = fullscreen, Msaa = msaa };
    }

    private static int Int(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) ? v : throw new JsonException("not a whole number");

    // Nothing but white space may follow the value.
    private static void End(ref Utf8JsonReader reader)
    {
        if (reader.Read()) throw new JsonException("more after the value");
    }

    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(96);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            if (X is int x) w.WriteNumber("x", x); else w.WriteNull("x");
            if (Y is int y) w.WriteNumber("y", y); else w.WriteNull("y");
            w.WriteBoolean("fullscreen", Fullscreen);
            if (Msaa is int msaa) w.WriteNumber("msaa", msaa);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Replaces <c>window.json</c> whole (a temporary file renamed over it). False, with a log line, when it cannot.</summary>
    public bool Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            OutputFile.ReplaceWhole(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's placement could not be saved to '{path}': {e.Message}");
            return false;
        }
    }
}
