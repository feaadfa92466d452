using System.Diagnostics;

namespace Dashfall.Platform;

/// <summary>Seconds of real time since the clock was made: the local services' default time source.</summary>
internal static class RealClock
{
    public static Func<float> StartNew()
    {
        var sw = Stopwatch.StartNew();
        return () => (float)sw.Elapsed.TotalSeconds;
    }
}
