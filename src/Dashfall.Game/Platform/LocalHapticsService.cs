
namespace Dashfall.Platform;

/// <summary>
/// Haptics where there is no motor: nothing is felt or logged, but the last pulses are kept (newest first)
/// so the window host can flash an on-screen indicator. Allocation-free per pulse.
/// </summary>
public sealed class LocalHapticsService : IHapticsService
{
    private readonly HapticPulse[] _ring;
    private readonly Func<float> _realTime;
    private int _next, _count;

    public LocalHapticsService(Func<float>? realTime = null, int capacity = 8)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "capacity must be at least 1");
        _ring = new HapticPulse[capacity];
        _realTime = realTime ?? RealClock.StartNew();
    }

    public int Capacity => _ring.Length;
    /// <summary>Pulses kept, at most <see cref="Capacity"/>.</summary>
    public int RecentCount => _count;
    public long TotalPulses { get; private set; }

    public void Play(HapticKind kind)
    {
        _ring[_next] = new HapticPulse(kind, _realTime());
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
        TotalPulses++;
    }

    /// <summary>The <paramref name="index"/>-th most recent pulse (0 is the newest).</summary>
    public HapticPulse GetRecent(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        int i = (_next - 1 - index + _ring.Length * 2) % _ring.Length;
        return _ring[i];
    }

    public HapticPulse? LastPulse => _count > 0 ? GetRecent(0) : null;

    public void Clear() { _next = 0; _count = 0; }
}
