using System.Diagnostics;
using System.Text.Json;

namespace Dashfall.Bench;

/// <summary>Per-frame figures a scenario reports beyond what the harness measures itself.</summary>
public sealed class FrameStats
{
    /// <summary>Milliseconds spent in the physics step this frame (0 when the scenario has none).</summary>
    public double PhysicsMs;
    /// <summary>Draw calls submitted this frame; negative when the scenario does not render.</summary>
    public int DrawCalls = -1;
}

/// <summary>One benchmark scenario; discovered by reflection, chosen by <see cref="Name"/>.</summary>
public interface IBenchScenario
{
    string Name { get; }
    string Description { get; }
    /// <summary>Rendered scenarios need a display (Xvfb in CI).</summary>
    bool NeedsWindow => false;
    int WarmupFrames => 120;
    int MeasuredFrames => 600;
    void Setup();
    void RunFrame(FrameStats stats);
    void Teardown();
    /// <summary>Figures of the scenario's own, added to the result after the teardown.</summary>
    IReadOnlyDictionary<string, object?>? Extra => null;
}

public static class Harness
{
    public static IReadOnlyList<IBenchScenario> All() =>
        typeof(Harness).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsInterface && typeof(IBenchScenario).IsAssignableFrom(t))
            .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>Called as the measured frames start (the allocation sampler counts from then on).</summary>
    public static Action? MeasuringStarted { get; set; }

    public static Dictionary<string, object?> Run(IBenchScenario s)
    {
        s.Setup();
        var stats = new FrameStats();
        for (int i = 0; i < s.WarmupFrames; i++) { stats.PhysicsMs = 0; stats.DrawCalls = -1; s.RunFrame(stats); }

        int n = s.MeasuredFrames;
        var frameMs = new double[n];
        var physicsMs = new double[n];
        var frameBytes = new double[n];
        long drawCalls = 0; int drawFrames = 0;
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        // The stopwatch is made before the allocation count starts so the count is the scenario's alone.
        MeasuringStarted?.Invoke();
        var total = new Stopwatch();
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        for (int i = 0; i < n; i++)
        {
            stats.PhysicsMs = 0; stats.DrawCalls = -1;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            s.RunFrame(stats);
            frameMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            physicsMs[i] = stats.PhysicsMs;
            if (stats.DrawCalls >= 0) { drawCalls += stats.DrawCalls; drawFrames++; }
        }
        total.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        s.Teardown();

        var result = new Dictionary<string, object?>
        {
            ["scenario"] = s.Name,
            ["description"] = s.Description,
            ["frames"] = n,
            ["framesPerSecondSimulated"] = Math.Round(n / total.Elapsed.TotalSeconds, 1),
            ["medianFrameMs"] = Math.Round(Percentile(frameMs, 0.5), 4),
            ["p99FrameMs"] = Math.Round(Percentile(frameMs, 0.99), 4),
            ["medianPhysicsStepMs"] = Math.Round(Percentile(physicsMs, 0.5), 4),
            ["bytesAllocatedPerFrame"] = Math.Round((double)allocated / n, 1),
            // A level rebuild allocates megabytes in one frame; the percentiles tell steady cost from such spikes.
            ["medianBytesAllocatedPerFrame"] = Percentile(frameBytes, 0.5),
            ["p99BytesAllocatedPerFrame"] = Percentile(frameBytes, 0.99),
            ["drawCallsPerFrame"] = drawFrames > 0 ? Math.Round((double)drawCalls / drawFrames, 1) : null,
        };
        if (s.Extra is { } extra)
            foreach (var (key, value) in extra) result[key] = value;
        return result;
    }

    public static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string ToJson(object value) => JsonSerializer.Serialize(value, Indented);
}
