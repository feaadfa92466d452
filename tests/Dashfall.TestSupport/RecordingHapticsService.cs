/*
 * Keeps haptic pulses in a list instead of playing them, so a test can count, inspect or clear
 * them.
 */
using Dashfall.Platform;

namespace Dashfall.TestSupport;

/// <summary>Haptics for tests: every pulse asked for, in order.</summary>
public sealed class RecordingHapticsService : IHapticsService
{
    public List<HapticKind> Pulses { get; } = new();

    public void Play(HapticKind kind) => Pulses.Add(kind);

    public int Count(HapticKind kind)
    {
        int n = 0;
        foreach (var p in Pulses) if (p == kind) n++;
        return n;
    }

    /// <summary>
    /// Null until a pulse is played, and again after Clear.
    /// </summary>
    public HapticKind? Last => Pulses.Count > 0 ? Pulses[^1] : null;

    public void Clear() => Pulses.Clear();
}
