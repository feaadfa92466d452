/*
 * Drives LocalPublisherServices through its ad breaks and checks what the caller is told and what
 * the analytics log records. With interactive on, a break stays open until Tick has used up its
 * time or SkipBreak ends it; with it off, a rewarded video answers inside the show call. The last
 * test goes through BreakOverlay and a scripted pointer, so that a press does the skipping. Each
 * test works in its own temporary directory, which Events reads from and Dispose removes.
 */
using System.Numerics;
using System.Text.Json;
using Dashfall.App;
using Dashfall.Engine.Input;
using Dashfall.Platform;

namespace Dashfall.Tests.Platform;

public sealed class PlaceholderBreakSkipTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-skip-" + Guid.NewGuid().ToString("N"));

    private LocalPublisherServices Make(bool interactive) => new(_dir, "", interactive, () => 0f);

    /// <summary>
    /// Reads the log afresh on each call, one JSON object per line, and throws if nothing has been
    /// logged yet. Clone frees each element from the lifetime of its JsonDocument.
    /// </summary>
    private List<JsonElement> Events() =>
        File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, so a test that wrote nothing needs this
        // check.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_skipped_rewarded_video_is_not_watched_and_only_one_that_runs_out_is()
    {
        var pub = Make(interactive: true);
        Assert.True(pub.IsRewardedVideoAvailable());
        var answers = new List<bool>();

        pub.ShowRewardedVideo(answers.Add);
        Assert.Equal(PlaceholderBreakKind.RewardedVideo, pub.CurrentBreak!.Value.Kind);
        // 1.9 seconds is still short of the full break; had it run out here, the answer would be
        // true.
        pub.Tick(1.9f);
        pub.SkipBreak();
        Assert.Equal(new[] { false }, answers);
        Assert.False(pub.IsBreakShowing);
        pub.Tick(5f);
        pub.SkipBreak();   // nothing showing: nothing to answer
        Assert.Equal(new[] { false }, answers);

        pub.ShowRewardedVideo(answers.Add);
        // Ticking by exactly the break's length is enough to end it as watched.
        pub.Tick(LocalPublisherServices.WindowBreakSeconds);
        Assert.Equal(new[] { false, true }, answers);

        var finished = Events().Where(e => e.GetProperty("event").GetString() == "rewarded_video_finished").ToList();
        Assert.False(finished[0].GetProperty("watched").GetBoolean());
        Assert.True(finished[0].GetProperty("skipped").GetBoolean());
        Assert.True(finished[1].GetProperty("watched").GetBoolean());
        // A watched video's record leaves the property out altogether instead of writing false.
        Assert.False(finished[1].TryGetProperty("skipped", out _));
    }

    [Fact]
    public void A_skipped_interstitial_completes_for_its_caller()
    {
        var pub = Make(interactive: true);
        int done = 0;
        pub.ShowInterstitial(() => done++, ignoreConditions: true);
        Assert.True(pub.IsBreakShowing);
        pub.SkipBreak();
        Assert.Equal(1, done);
        Assert.Contains(Events(), e => e.GetProperty("event").GetString() == "interstitial_skipped");
    }

    [Fact]
    public void Headless_a_rewarded_video_still_completes_inside_the_call_as_watched()
    {
        var pub = Make(interactive: false);
        // The nullable bool tells "not answered yet" from an answer of false.
        bool? watched = null;
        pub.ShowRewardedVideo(w => watched = w);
        Assert.True(watched);
        pub.SkipBreak();
        Assert.True(watched);
    }

    [Fact]
    public void In_the_window_a_press_on_the_break_skips_it_and_a_held_or_absent_press_does_not()
    {
        var pub = Make(interactive: true);
        var source = new ScriptedPointer();
        var pointer = new Pointer { Source = source };
        bool? watched = null;

        // A finger already down when the break begins does not skip it.
        source.PressAt(new Vector2(100, 100)).Hold(2);
        pointer.BeginFrame();
        pub.ShowRewardedVideo(w => watched = w);
        pointer.BeginFrame();
        Assert.False(BreakOverlay.SkipOnPress(pub, pointer));
        Assert.Null(watched);

        // The script still has one held frame to play, then the release, then the new press, hence
        // the three frames below.
        source.Release().PressAt(new Vector2(300, 300));
        pointer.BeginFrame();
        pointer.BeginFrame();
        pointer.BeginFrame();
        Assert.True(pointer.WentDown);
        Assert.True(BreakOverlay.SkipOnPress(pub, pointer));
        Assert.False(watched);

        // With no break on screen a press is the game's.
        Assert.False(BreakOverlay.SkipOnPress(pub, pointer));
    }
}
