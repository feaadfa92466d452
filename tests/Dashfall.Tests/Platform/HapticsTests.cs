/*
 * Checks that LocalHapticsService keeps a bounded history of pulses stamped by the clock passed to
 * it, and that the RecordingHapticsService test double counts pulses by kind.
 */
using Dashfall.Platform;
using Dashfall.TestSupport;

namespace Dashfall.Tests.Platform;

public class HapticsTests
{
    [Fact]
    public void The_local_service_keeps_the_latest_pulses_newest_first()
    {
        float now = 0f;
        var h = new LocalHapticsService(() => now, capacity: 3);
        Assert.Null(h.LastPulse);

        var kinds = new[] { HapticKind.Selection, HapticKind.ImpactLight, HapticKind.ImpactMedium, HapticKind.ImpactHeavy, HapticKind.Failure };
        // The clock moves before each pulse, so the five are stamped 0.5 to 2.5. With a capacity
        // of 3 the first two drop out of the history, yet TotalPulses still counts them.
        foreach (var k in kinds) { now += 0.5f; h.Play(k); }

        Assert.Equal(3, h.RecentCount);
        Assert.Equal(5, h.TotalPulses);
        Assert.Equal(new HapticPulse(HapticKind.Failure, 2.5f), h.GetRecent(0));
        Assert.Equal(new HapticPulse(HapticKind.ImpactHeavy, 2.0f), h.GetRecent(1));
        Assert.Equal(new HapticPulse(HapticKind.ImpactMedium, 1.5f), h.GetRecent(2));
        // Valid indexes run from 0 to RecentCount - 1, so 3 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.GetRecent(3));
    }

    [Fact]
    public void The_recording_fake_counts_by_kind()
    {
        var h = new RecordingHapticsService();
        h.Play(HapticKind.Selection);
        h.Play(HapticKind.ImpactHeavy);
        h.Play(HapticKind.Selection);
        Assert.Equal(2, h.Count(HapticKind.Selection));
        Assert.Equal(HapticKind.Selection, h.Last);
    }
}
