namespace Dashfall.App;

/// <summary>One frame's own cost: its work (update and draw, not the wait for the display), what it drew and allocated.</summary>
public readonly record struct FrameSample(float WorkMs, int DrawCalls, int Instances, long Bytes);

/// <summary>The frame figures of the --report summary: medians and the worst frames of a run.</summary>
public sealed record FrameSummary(double MedianMs, double P99Ms, double MaxMs, int FramesOver8Ms, int DrawCallsPerFrame,
    int InstancesPerFrame, long BytesPerFrame, IReadOnlyList<SlowFrame> SlowestFrames);

/// <summary>One of a run's slowest frames: its number as the trace writes it for the events of its update (its physics
/// steps' events carry the number before), and its work in milliseconds.</summary>
public readonly record struct SlowFrame(int Frame, float WorkMs);

/// <summary>
/// Every frame's cost over a run, for the report and the frame overlay. The first second of the run (by the game
/// loop's real clock) is start-up: loading, first-use compilation, the first board. It is kept apart so the figures
/// say what playing costs; a run that ends within its first second is measured whole.
/// </summary>
public sealed class FrameStats
{
    private readonly bool _keepAll;
    private long _allocatedAtLastFrame;

    /// <param name="keepAll">Keep every frame for <see cref="Summarise"/> (--report); otherwise only the last few seconds
    /// are kept, for the overlay, and a long session costs no memory.</param>
    public FrameStats(bool keepAll = true)
    {
        _keepAll = keepAll;
        // After the fields' own arrays: the first frame's count starts here.
        _allocatedAtLastFrame = GC.GetAllocatedBytesForCurrentThread();
    }

    public const float WarmUpSeconds = 1f;
    public const double SlowFrameMs = 8.0;
    /// <summary>Frames the overlay's graph can show: five seconds at 60 frames a second.</summary>
    public const int RecentCapacity = 300;
    /// <summary>How many of the slowest frames the summary names.</summary>
    public const int SlowestCount = 10;

    private readonly List<FrameSample> _warmUp = new();
    private readonly List<FrameSample> _played = new();
    // The trace's frame number of each kept frame's update: frames are counted from the first, which is trace frame 1.
    private readonly List<int> _playedFrames = new();
    private readonly float[] _recent = new float[RecentCapacity];
    private int _recentNext, _recentCount;

    /// <summary>Frames recorded so far, the first second's included.</summary>
    public int Count => _warmUp.Count + _played.Count;

    /// <summary>The last frame recorded; default before the first.</summary>
    public FrameSample Last { get; private set; }

    /// <summary>Records the frame that just ended on this thread, at <paramref name="realTime"/> seconds of the run:
    /// its work, its drawing and what was allocated on this thread since the frame before it ended.</summary>
    public void RecordFrame(float realTime, double workSeconds, int drawCalls, int instances)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtLastFrame;
        Record(realTime, new FrameSample((float)(workSeconds * 1000.0), drawCalls, instances, bytes));
        // Read again after recording: a list growing here is the statistics' cost, not the frame's.
        _allocatedAtLastFrame = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Records a frame that ended at <paramref name="realTime"/> seconds of the run.</summary>
    public void Record(float realTime, FrameSample sample)
    {
        if (_keepAll)
        {
            if (realTime <= WarmUpSeconds) _warmUp.Add(sample);
            else
            {
                _playedFrames.Add(Count + 1);
                _played.Add(sample);
            }
        }
        Last = sample;
        _recent[_recentNext] = sample.WorkMs;
        _recentNext = (_recentNext + 1) % RecentCapacity;
        if (_recentCount < RecentCapacity) _recentCount++;
    }

    /// <summary>The last frames' work in milliseconds, oldest first, into <paramref name="into"/>; returns how many.</summary>
    public int CopyRecent(Span<float> into)
    {
        int n = Math.Min(_recentCount, into.Length);
        int start = (_recentNext - n + RecentCapacity) % RecentCapacity;
        for (int i = 0; i < n; i++) into[i] = _recent[(start + i) % RecentCapacity];
        return n;
    }

    /// <summary>The run's figures: over the frames after its first second, or every frame when none came after it;
    /// null before any frame.</summary>
    public FrameSummary? Summarise()
    {
        var frames = _played.Count > 0 ? _played : _warmUp;
        if (frames.Count == 0) return null;
        var ms = new float[frames.Count];
        var draws = new int[frames.Count];
        var instances = new int[frames.Count];
        var bytes = new long[frames.Count];
        int slow = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            ms[i] = f.WorkMs;
            draws[i] = f.DrawCalls;
            instances[i] = f.Instances;
            bytes[i] = f.Bytes;
            if (f.WorkMs > SlowFrameMs) slow++;
        }
        var slowest = Slowest(frames, frames == _played ? _playedFrames : null);
        Array.Sort(ms);
        return new FrameSummary(Rank(ms, 0.5), Rank(ms, 0.99), ms[^1], slow, Median(draws), Median(instances), Median(bytes), slowest);
    }

    private static SlowFrame[] Slowest(List<FrameSample> frames, List<int>? numbers)
    {
        var all = new SlowFrame[frames.Count];
        for (int i = 0; i < all.Length; i++) all[i] = new SlowFrame(numbers?[i] ?? i + 1, frames[i].WorkMs);
        // Slowest first; equal times in frame order, so the list reads the same for the same times.
        Array.Sort(all, static (a, b) => a.WorkMs != b.WorkMs ? b.WorkMs.CompareTo(a.WorkMs) : a.Frame.CompareTo(b.Frame));
        return all[..Math.Min(SlowestCount, all.Length)];
    }

    // The nearest-rank percentile: always a value some frame had, so counts stay whole.
    private static int RankIndex(int count, double p) => (int)Math.Clamp(Math.Ceiling(p * count) - 1, 0, count - 1);

    private static double Rank(float[] sorted, double p) => sorted[RankIndex(sorted.Length, p)];

    private static T Median<T>(T[] values)
    {
        Array.Sort(values);
        return values[RankIndex(values.Length, 0.5)];
    }
}
