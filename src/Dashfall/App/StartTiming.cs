using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Dashfall.App;

/// <summary>
/// With <c>DASHFALL_START_TIMING=1</c> in the environment, the run tells on standard error, as it ends, how long each
/// step of its start took up to the end of the first frame, then the rest of the run and the way out. Off, it
/// costs a null check per step.
/// </summary>
public sealed class StartTiming
{
    public const string Variable = "DASHFALL_START_TIMING";

    private readonly List<(string step, double ms, long jitted, double jitMs)> _steps = new();
    private readonly double _runtimeMs;
    private long _last, _lastJitted;
    private TimeSpan _lastJitTime;
    private readonly long _jittedBeforeMain;
    private readonly TimeSpan _jitTimeBeforeMain;
    private bool _firstFrameSeen;

    private StartTiming(double runtimeMs)
    {
        _runtimeMs = runtimeMs;
        _last = Stopwatch.GetTimestamp();
        _lastJitted = _jittedBeforeMain = System.Runtime.JitInfo.GetCompiledMethodCount();
        _lastJitTime = _jitTimeBeforeMain = System.Runtime.JitInfo.GetCompilationTime();
    }

    /// <summary>On when the environment asks for it; the first step (the runtime's own start) is measured from the
    /// process's start as the system accounts it, to its 10 ms clock ticks.</summary>
    public static StartTiming? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is "1" or "true" ? new StartTiming(SinceProcessStartMs()) : null;

    /// <summary>Ends the step running since the last one under <paramref name="step"/>.</summary>
    public void Step(string step)
    {
        long now = Stopwatch.GetTimestamp();
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        _steps.Add((step, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds, jitted - _lastJitted, (jitTime - _lastJitTime).TotalMilliseconds));
        _last = now;
        _lastJitted = jitted;
        _lastJitTime = jitTime;
    }

    /// <summary>Ends the first frame, once it is shown and counted (once; later calls do nothing).</summary>
    public void FirstFrame()
    {
        if (_firstFrameSeen) return;
        _firstFrameSeen = true;
        Step("first frame (the rest of it)");
        _steps.Add(("= to the first frame shown", -1, 0, 0));
    }

    /// <summary>The steps so far, one "name ms" a line under a heading, with the running sum of the start.</summary>
    public string Describe()
    {
        var text = new StringBuilder("start timing: step, ms, methods compiled in it, ms compiling (on any thread)\n");
        double sum = _runtimeMs;
        Line(text, "runtime (process start to Main)", _runtimeMs, _jittedBeforeMain, _jitTimeBeforeMain.TotalMilliseconds);
        foreach (var (step, ms, jitted, jitMs) in _steps)
        {
            if (ms < 0) { Line(text, step, sum, -1, 0); continue; }
            sum += ms;
            Line(text, step, ms, jitted, jitMs);
        }
        Line(text, "= whole run", sum, -1, 0);
        return text.ToString().TrimEnd('\n');
    }

    private static void Line(StringBuilder text, string step, double ms, long jitted, double jitMs)
    {
        text.Append(CultureInfo.InvariantCulture, $"  {step,-34} {ms,8:F1}");
        if (jitted >= 0) text.Append(CultureInfo.InvariantCulture, $" {jitted,6} {jitMs,8:F1}");
        text.Append('\n');
    }

    // /proc/self/stat's 22nd field is the start in clock ticks after boot; /proc/uptime the seconds since boot.
    private static double SinceProcessStartMs()
    {
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            // The command name in brackets may hold spaces: count fields after its closing bracket.
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double startTicks = double.Parse(fields[19], CultureInfo.InvariantCulture);
            double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            return Math.Max(0, uptime * 1000 - startTicks * 10);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }
}
