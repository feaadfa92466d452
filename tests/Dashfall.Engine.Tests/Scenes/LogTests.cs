/*
 * Checks that Log still delivers to a well-behaved sink when the sinks added before it throw or
 * remove themselves during the call.
 */
namespace Dashfall.Engine.Tests.Scenes;

public class LogTests
{
    [Fact]
    public void A_failing_or_self_detaching_sink_never_breaks_the_caller_or_the_other_sinks()
    {
        // Other tests log in parallel: count only this test's lines.
        string tag = "log-sink-test-" + Guid.NewGuid();
        var seen = new List<string>();
        int failures = 0, onceCalls = 0;
        Action<LogLevel, string> failing = (_, m) => { if (m.StartsWith(tag, StringComparison.Ordinal)) { failures++; throw new IOException("disk full"); } };
        Action<LogLevel, string>? once = null;
        // Removes itself from inside its own call, so the sink list changes while Log is
        // delivering the line.
        once = (_, m) => { if (m.StartsWith(tag, StringComparison.Ordinal)) { onceCalls++; Log.RemoveSink(once!); } };
        Action<LogLevel, string> keeper = (_, m) => { if (m.StartsWith(tag, StringComparison.Ordinal)) lock (seen) seen.Add(m); };
        Log.AddSink(failing);
        Log.AddSink(once);
        Log.AddSink(keeper);
        try
        {
            Log.Warning(tag + " 1");
            Log.Warning(tag + " 2");
            Assert.Equal(new[] { tag + " 1", tag + " 2" }, seen);
            // Two tagged warnings were logged but the count stops at 1, so a sink that has thrown
            // is not called for later lines.
            Assert.Equal(1, failures);
            Assert.Equal(1, onceCalls);
        }
        finally
        {
            Log.RemoveSink(failing);
            Log.RemoveSink(once);
            Log.RemoveSink(keeper);
        }
    }
}
