/*
 * Feeds FrameStats invented frame samples, each with the run's clock in seconds, and checks the
 * figures it derives from them. Record takes a finished sample, while RecordFrame measures the
 * allocated bytes itself; Summarise and CopyRecent then read the results back. The last test gives
 * the same statistics to a FrameOverlay and inspects the draw commands it appends.
 */
using System.Numerics;
using System.Text.Json;
using Dashfall.App;
using Dashfall.Engine.UI;

namespace Dashfall.Tests.App;

public sealed class FrameStatsTests
{
    private static FrameSample Frame(float ms, int draws = 0, int instances = 0, long bytes = 0) => new(ms, draws, instances, bytes);

    [Fact]
    public void The_report_leaves_out_the_first_second_and_takes_ranks_that_some_frame_had()
    {
        var stats = new FrameStats();
        // Start-up: a slow first frame, and more slow frames within the first second, none of which may count.
        stats.Record(1f / 60f, Frame(250f, 1, 1, 1_000_000));
        stats.Record(0.5f, Frame(40f, 1, 1, 500_000));
        // A frame at exactly 1 s still belongs to the first second: were it counted, its 30 ms
        // would make 93 frames over 8 ms instead of 92.
        stats.Record(1f, Frame(30f, 1, 1, 500_000));
        // Then 100 frames: 1 ms to 100 ms, drawing 10 + i and allocating nothing but every tenth frame.
        for (int i = 1; i <= 100; i++)
            stats.Record(1f + i / 60f, Frame(i, 10 + i, 100 + i, i % 10 == 0 ? 4096 : 0));

        var s = stats.Summarise()!;
        // The median is the 50th of the 100 sorted values, not the 50.5 that averaging the middle
        // two would give; likewise p99 is the 99th value.
        Assert.Equal(50.0, s.MedianMs);
        Assert.Equal(99.0, s.P99Ms);
        Assert.Equal(100.0, s.MaxMs);
        // 9 ms to 100 ms: a frame of exactly 8 ms is not over.
        Assert.Equal(92, s.FramesOver8Ms);
        // The counts are medians too: draws run from 11 to 110, so the 50th is 60, and instances
        // from 101 to 200 give 150. Bytes are zero in 90 of the 100 frames, hence a median of 0
        // where a mean would show 409.6.
        Assert.Equal(60, s.DrawCallsPerFrame);
        Assert.Equal(150, s.InstancesPerFrame);
        Assert.Equal(0, s.BytesPerFrame);
    }

    [Fact]
    public void The_slowest_frames_are_named_by_their_trace_frame_slowest_first_and_ties_in_frame_order()
    {
        var stats = new FrameStats();
        // Frames 1-60 are the first second; a slower one there must not be named.
        for (int i = 1; i <= 60; i++) stats.Record(i / 60f, Frame(i == 30 ? 90f : 1f));
        // Frames 61-120: 2 ms each, but frame 70 takes 20 ms, frames 80 and 75 take 9 ms.
        for (int i = 61; i <= 120; i++) stats.Record(i / 60f, Frame(i switch { 70 => 20f, 75 or 80 => 9f, _ => 2f }));

        var slowest = stats.Summarise()!.SlowestFrames;
        Assert.Equal(FrameStats.SlowestCount, slowest.Count);
        // Numbers count from the first recorded frame, including the second left out of the
        // ranking, so the 20 ms frame is 70 and not 10. After the two 9 ms frames, all the others
        // tie at 2 ms and the earliest, 61, comes next.
        Assert.Equal([new SlowFrame(70, 20f), new SlowFrame(75, 9f), new SlowFrame(80, 9f), new SlowFrame(61, 2f)], slowest.Take(4));
    }

    [Fact]
    public void A_run_within_its_first_second_is_measured_whole_and_a_run_without_frames_has_no_figures()
    {
        var stats = new FrameStats();
        Assert.Null(stats.Summarise());
        stats.Record(0.1f, Frame(3f));
        stats.Record(0.2f, Frame(12f));
        var s = stats.Summarise()!;
        // With two samples the median is the lower one, 3 ms, and p99 the upper, 12 ms.
        Assert.Equal((3.0, 12.0, 12.0, 1), (s.MedianMs, s.P99Ms, s.MaxMs, s.FramesOver8Ms));
    }

    [Fact]
    public void The_recent_frames_run_oldest_first_across_the_wrap_and_a_window_without_report_keeps_no_history()
    {
        var stats = new FrameStats(keepAll: false);
        // Seven samples more than the buffer holds overwrite samples 0 to 6, which leaves 7 as the
        // oldest.
        int total = FrameStats.RecentCapacity + 7;
        for (int i = 0; i < total; i++) stats.Record(2f + i, Frame(i));
        var recent = new float[FrameStats.RecentCapacity];
        Assert.Equal(FrameStats.RecentCapacity, stats.CopyRecent(recent));
        Assert.Equal(7f, recent[0]);
        Assert.Equal(total - 1, recent[^1]);
        Assert.Equal(total - 1, stats.Last.WorkMs);
        // Null although frames after the first second were recorded: with keepAll false there is
        // no full history to rank.
        Assert.Null(stats.Summarise());

        // A destination shorter than the history receives the newest samples, still oldest first.
        var few = new float[3];
        Assert.Equal(3, stats.CopyRecent(few));
        Assert.Equal([total - 3f, total - 2f, total - 1f], few);
    }

    [Fact]
    public void Allocations_are_counted_per_frame_without_the_statistics_own()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 200; i++)
        {
            // Every third frame allocates a 10 000-byte array; the lists growing inside RecordFrame must not show.
            if (i % 3 == 0) GC.KeepAlive(new byte[10_000]);
            // The work time goes in as seconds and comes out as milliseconds, so 0.001 is read
            // back as 1.0. The clock of 2 s keeps these frames out of the skipped first second.
            stats.RecordFrame(2f, 0.001, 0, 0);
        }
        var s = stats.Summarise()!;
        // Only 67 of the 200 frames allocate an array, so the median is 0 unless the recording
        // adds bytes of its own to the other frames.
        Assert.Equal(0, s.BytesPerFrame);
        Assert.Equal(1.0, s.MedianMs, 3);
        var allocated = new FrameStats();
        GC.KeepAlive(new byte[10_000]);
        allocated.RecordFrame(2f, 0.001, 0, 0);
        // The array was allocated before the first RecordFrame call, so counting must already have
        // begun by then. The 200 spare bytes cover the array's header and small extras.
        Assert.InRange(allocated.Last.Bytes, 10_000, 10_200);
    }

    [Fact]
    public void The_overlay_draws_nothing_until_toggled_then_a_bar_a_recent_frame_and_its_figures()
    {
        var stats = new FrameStats(keepAll: false);
        var overlay = new FrameOverlay(stats);
        var commands = new List<UIDrawCommand>();
        // Even frames take 2 ms and odd ones 20 ms, so the 20th of 40 sorted values is 2 and the
        // 99th percentile is 20. The last frame took 20 ms, which shows that the "frame" figure in
        // the text is the median and not the latest time.
        for (int i = 0; i < 40; i++) stats.Record(i / 60f, Frame(i % 2 == 0 ? 2f : 20f, 33, 444, 0));
        overlay.Append(commands, new Vector2(540, 960), 1f);
        Assert.Empty(commands);

        overlay.Toggle();
        overlay.Append(commands, new Vector2(540, 960), 1f);
        var texts = commands.Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text!).ToList();
        Assert.Contains(texts, t => t.StartsWith("frame 2.00 ms  p99 20.00  max 20.00", StringComparison.Ordinal));
        Assert.Contains("draws 33  instances 444  bytes 0", texts);
        // A panel, 40 bars, two guide lines.
        Assert.Equal(1 + 40 + 2, commands.Count(c => c.Kind == UIDrawKind.Rect));
        // Relies on the command order: the panel is the first rectangle and the bars follow oldest
        // first, so bars[0] is a 2 ms frame and bars[1] a 20 ms one.
        var bars = commands.Where(c => c.Kind == UIDrawKind.Rect).Skip(1).Take(40).ToList();
        Assert.True(bars[1].Size.Y > 5 * bars[0].Size.Y, "a 20 ms frame stands ten times as high as a 2 ms one");

        overlay.Toggle();
        commands.Clear();
        overlay.Append(commands, new Vector2(540, 960), 2f);
        Assert.Empty(commands);
    }
}
