/*
 * Pins down how RecordingPublisherServices behaves as a test double: rewarded videos can wait for
 * the test's answer, and calls are logged by name with their arguments kept in typed lists.
 */
using Dashfall.TestSupport;

namespace Dashfall.Tests.Platform;

public class RecordingPublisherServicesTests
{
    [Fact]
    public void Pending_rewarded_videos_wait_for_the_test_and_answer_in_order()
    {
        // A null answer leaves each video pending, so the test decides when and how it ends; the
        // oldest is answered first.
        var pub = new RecordingPublisherServices { RewardedVideoAnswer = null };
        var answers = new List<string>();
        pub.ShowRewardedVideo(w => answers.Add($"first:{w}"));
        pub.ShowRewardedVideo(w => answers.Add($"second:{w}"));
        Assert.Empty(answers);
        Assert.Equal(2, pub.PendingRewardedVideos);

        pub.CompleteRewardedVideo(false);
        pub.CompleteRewardedVideo(true);
        Assert.Equal(new[] { "first:False", "second:True" }, answers);
        // With nothing pending, completing a video throws, so a test that expects one too many
        // fails loudly.
        Assert.Throws<InvalidOperationException>(() => pub.CompleteRewardedVideo(true));
    }

    [Fact]
    public void Calls_are_recorded_with_their_arguments_in_order()
    {
        var pub = new RecordingPublisherServices { CohortName = "Prev Control - v2.2.0" };
        pub.GameStarted("4");
        pub.ShowInterstitial(ignoreConditions: true);
        pub.GameFinished(true, 9f, "4");
        var told = new List<bool>();
        pub.SubscribeRewardedVideoLoaded(told.Add);
        pub.RaiseRewardedVideoLoaded(true);

        Assert.Equal("Prev Control - v2.2.0", pub.GetCohortName());
        // GetCohortName comes last because the assertion just above calls it.
        // RaiseRewardedVideoLoaded is the test's own trigger and is not logged.
        Assert.Equal(new[] { "GameStarted", "ShowInterstitial", "GameFinished", "SubscribeRewardedVideoLoaded", "GetCohortName" }, pub.Calls);
        Assert.Equal(new InterstitialRequest(true, null, false), pub.InterstitialRequests.Single());
        Assert.Equal(new GameFinishedCall(true, 9f, "4", null), pub.GameFinishedCalls.Single());
        Assert.Equal(new[] { true }, told);
    }
}
