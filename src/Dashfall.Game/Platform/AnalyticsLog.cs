using System.Text.Encodings.Web;
using System.Text.Json;
using Dashfall.Engine;

namespace Dashfall.Platform;

/// <summary>
/// Analytics events as JSON lines: one object per line with "event", "time" (UTC, ISO 8601),
/// "session_time" (seconds since start) and the event's own fields. A file that cannot be written is
/// reported once and then left alone; the game never stops for its analytics.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Readable non-ASCII (the level captions); quotes, backslashes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly Func<float> _sessionTime;
    private readonly Func<DateTimeOffset> _wallClock;
    private readonly MemoryStream _buffer = new();
    private bool _broken;

    public string Path { get; }
    public int EventsWritten { get; private set; }

    public AnalyticsLog(string dataDirectory, Func<float>? sessionTime = null, Func<DateTimeOffset>? wallClock = null)
    {
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        _sessionTime = sessionTime ?? RealClock.StartNew();
        _wallClock = wallClock ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>Appends one event; <paramref name="fields"/> writes its own properties into the open object.</summary>
    public void Write(string eventName, Action<Utf8JsonWriter>? fields = null)
    {
        if (_broken) return;
        _buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("event", eventName);
            w.WriteString("time", _wallClock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            WriteNumber(w, "session_time", _sessionTime());
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        _buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            f.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
            EventsWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _broken = true;
            Log.Warning($"analytics: cannot write {Path} ({e.Message}); further events are dropped");
        }
    }

    /// <summary>JSON has no NaN or infinity: such numbers are written as null rather than breaking the line.</summary>
    public static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }

    /// <summary>Writes a value of an extra-properties map: strings, numbers and booleans as themselves, anything else as text.</summary>
    public static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case string s: w.WriteString(name, s); break;
            case bool b: w.WriteBoolean(name, b); break;
            case ulong u: w.WriteNumber(name, u); break;
            case int or long or short or byte or uint or ushort or sbyte: w.WriteNumber(name, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case float or double or decimal: WriteNumber(w, name, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: w.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
