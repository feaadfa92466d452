namespace Dashfall.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Lines go to standard error and to any attached sinks (a file in the data folder,
/// a test's capture list). Thread-safe so a sink never sees half a line.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    // Replaced, never changed in place, so a sink may attach or detach sinks while a line is written.
    private static Action<LogLevel, string>[] _sinks = Array.Empty<Action<LogLevel, string>>();
    public static bool WriteToStandardError { get; set; } = true;

    [ThreadStatic] private static bool _mutedHere;

    /// <summary>Drops the lines written on the calling thread while true (work done only to warm the process up,
    /// whose lines would repeat the real work's).</summary>
    public static bool MutedOnThisThread { get => _mutedHere; set => _mutedHere = value; }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            int i = Array.IndexOf(_sinks, sink);
            if (i < 0) return;
            _sinks = [.. _sinks.AsSpan(0, i), .. _sinks.AsSpan(i + 1)];
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (_mutedHere) return;
        lock (Gate)
        {
            if (WriteToStandardError)
            {
                // A standard error that is full or closed loses the line; the program goes on.
                try { Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            }
            foreach (var s in _sinks)
            {
                try { s(level, message); }
                catch (Exception e)
                {
                    // Logging runs inside error handlers all over the engine and must never throw; a sink
                    // that fails (a full disk) is detached after one line rather than failing every call.
                    RemoveSink(s);
                    try { Console.Error.WriteLine($"[error] a log sink failed and was detached: {e.Message}"); }
                    catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
                }
            }
        }
    }
}
