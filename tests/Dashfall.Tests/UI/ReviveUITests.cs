/*
 * Runs the revive offer in a bare scene built by ReviveScreen, with the scene clock moved by hand.
 * The tests press the buttons through their methods or tap them through a scripted pointer. The
 * player's answer leaves through IReviveOutcome, which Outcomes records, while a request for a
 * video goes to the recording publisher, whose RewardedVideoAnswer settles how it ends. xUnit
 * makes a new instance for each test case, so scene, publisher and call list start fresh. Times
 * are counted from Show, so a changed delay means changing the steps that bracket it.
 */
using System.Numerics;
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.TestSupport;
using Dashfall.UI;
using Dashfall.Flow;

namespace Dashfall.Tests.UI;

public class ReviveUITests
{
    /// <summary>
    /// Keeps the answers in the order they came, so one comparison with the list shows which
    /// outcome was reported and that it was reported once.
    /// </summary>
    private sealed class Outcomes : IReviveOutcome
    {
        public readonly List<string> Calls = new();
        public void AcceptRevive() => Calls.Add("accept");
        public void RefuseRevive() => Calls.Add("refuse");
    }

    private readonly Scene _scene = new();
    private readonly RecordingPublisherServices _publisher = new();
    private readonly Outcomes _outcomes = new();
    private readonly ReviveUI _revive;

    public ReviveUITests()
    {
        // The outcome is attached after the build but before a test calls Show, so no answer can
        // be given while there is nothing to receive it.
        _revive = ReviveScreen.Build(_scene, null, _publisher, null);
        _revive.Outcome = _outcomes;
    }

    /// <summary>
    /// Both parts are needed: an overlay can still be active while its alpha is 0, and then nothing
    /// of it is seen.
    /// </summary>
    private bool OverlayUp => _revive.CanvasGroup.SceneObject.ActiveSelf && _revive.CanvasGroup.Alpha > 0f;
    private bool ContinueShown => _revive.ContinueButtonCanvasGroup.SceneObject.ActiveSelf;
    private bool RefuseShown => _revive.RefuseButtonCanvasGroup.SceneObject.ActiveSelf;
    private float HeartScale => _revive.HeartTransform.LocalScale.X;
    private float ContinueScale => _revive.ContinueButtonCanvasGroup.Transform.LocalScale.X;

    [Fact]
    public void It_starts_hidden_and_shows_with_a_full_timer_a_beating_heart_and_a_pulsing_continue_button()
    {
        Assert.False(_revive.CanvasGroup.SceneObject.ActiveSelf);

        _revive.Show();
        Assert.True(_revive.CanvasGroup.SceneObject.ActiveSelf);
        Assert.True(ContinueShown);
        Assert.False(RefuseShown);
        Assert.Equal(1f, _revive.TimerCircle.FillAmount);

        // Beat: 1.1 at 0.1 s, 1.2 at 0.3 s, rest from 0.4 s, again 1.1 at 1.1 s. Pulse: 1.1 at 0.55 s.
        var expected = new (float at, float heart, float button)[]
        {
            (0.1f, 1.1f, 1f), (0.3f, 1.2f, 1f), (0.55f, 1f, 1.1f), (1f, 1f, 1f), (1.1f, 1.1f, 1f), (1.55f, 1f, 1.1f),
        };
        // The table's times count from Show, so each step advances by the difference only: 0.1,
        // then 0.2, then 0.25 and so on. The rows must stay in ascending order, or the step would
        // be negative.
        float now = 0f;
        foreach (var (at, heart, button) in expected)
        {
            _scene.Advance(at - now);
            now = at;
            // The slack of 0.02 allows for a scale read slightly before or after its peak.
            Assert.True(MathF.Abs(HeartScale - heart) < 0.02f, $"heart at {at}: {HeartScale}");
            Assert.True(MathF.Abs(ContinueScale - button) < 0.02f, $"button at {at}: {ContinueScale}");
        }
        Assert.True(_revive.CanvasGroup.Interactable);
        // The loop ends with now at 1.55, so the ring should have 1 - 1.55 / 5 = 0.69 left.
        Assert.Equal(1f - now / 5f, _revive.TimerCircle.FillAmount, 0.01f);
    }

    [Fact]
    public void The_refuse_button_fades_in_after_two_seconds_of_game_time()
    {
        // Half speed tells the two clocks apart: a wait on unscaled time would already have shown
        // the button at 3.9 s.
        _scene.Clock.TimeScale = 0.5f;
        _revive.Show();
        _scene.Advance(3.9f);   // 1.95 s of game time
        Assert.False(RefuseShown);
        _scene.Advance(0.2f);
        Assert.True(RefuseShown);
        // 4.1 s make 2.05 s of game time, so the fade is only 0.05 s old and the alpha must still
        // be low.
        Assert.InRange(_revive.RefuseButtonCanvasGroup.Alpha, 0f, 0.3f);
        _scene.Advance(1.1f);   // 0.55 s of game time later
        Assert.Equal(1f, _revive.RefuseButtonCanvasGroup.Alpha, 1e-3f);
    }

    [Fact]
    public void Running_out_of_time_removes_the_continue_button_and_leaves_the_refuse_button_to_end_the_level()
    {
        _revive.Show();
        // 4.95 s and the next 0.1 s bracket the timer's end at five seconds.
        _scene.Advance(4.95f);
        Assert.True(ContinueShown);
        Assert.False(_revive.HasTimedOut);

        _scene.Advance(0.1f);
        Assert.True(_revive.HasTimedOut);
        Assert.False(ContinueShown);
        Assert.False(_revive.HeartScaleSequence.IsActive);
        Assert.False(_revive.ContinueScaleSequence.IsActive);
        // The heart section fades out rather than vanishing, so it needs a moment before its alpha
        // can be read as 0.
        _scene.Advance(0.25f);
        Assert.Equal(0f, _revive.HeartSectionCanvasGroup.Alpha, 1e-3f);

        // The overlay stays up and decides nothing by itself.
        _scene.Advance(10f);
        Assert.True(OverlayUp);
        Assert.True(RefuseShown);
        Assert.Empty(_outcomes.Calls);

        _revive.PressRefuseButton();
        Assert.Equal(new[] { "refuse" }, _outcomes.Calls);
        Assert.False(_revive.CanvasGroup.SceneObject.ActiveSelf);
        Assert.Equal(0, _publisher.RewardedVideoShows);
    }

    [Theory]
    [InlineData(true, "accept")]
    [InlineData(false, "refuse")]
    public void Continue_hides_the_offer_and_the_video_decides_the_outcome(bool watched, string outcome)
    {
        // Set before the press, because the outcome is asserted straight after it with no time
        // advanced.
        _publisher.RewardedVideoAnswer = watched;
        _revive.Show();
        _scene.Advance(1f);
        _revive.PressContinueButton();
        Assert.Equal(1, _publisher.RewardedVideoShows);
        Assert.Equal(new[] { outcome }, _outcomes.Calls);
        Assert.False(_revive.CanvasGroup.SceneObject.ActiveSelf);

        // Neither the refuse button nor the time-out comes back after the offer is gone.
        _scene.Advance(6f);
        // Seven seconds have passed since Show, beyond both the two-second wait for the refuse
        // button and the five-second timer, so a wait left running would show here.
        Assert.False(RefuseShown);
        Assert.False(_revive.HasTimedOut);
        Assert.Equal(new[] { outcome }, _outcomes.Calls);
    }

    [Fact]
    public void An_offer_is_answered_once_even_while_the_video_is_still_playing()
    {
        _publisher.RewardedVideoAnswer = null;   // the video answers later
        _revive.Show();
        _revive.PressContinueButton();
        // With the video pending, a repeated continue would raise the count of shows to 2 and a
        // refusal would add a call; both must be ignored.
        _revive.PressContinueButton();
        _revive.PressRefuseButton();
        Assert.Equal(1, _publisher.RewardedVideoShows);
        Assert.Empty(_outcomes.Calls);

        _publisher.CompleteRewardedVideo(true);
        Assert.Equal(new[] { "accept" }, _outcomes.Calls);
    }

    [Fact]
    public void A_second_offer_restarts_the_timer_and_the_loops_and_hides_the_refuse_button_for_two_seconds_again()
    {
        _revive.Show();
        _scene.Advance(5.5f);   // timed out, refuse button up
        _revive.PressRefuseButton();

        _revive.Show();
        // Read before any time is advanced: Show itself must restore what the time-out changed.
        Assert.Equal(1f, _revive.TimerCircle.FillAmount);
        Assert.True(ContinueShown);
        Assert.False(RefuseShown);
        Assert.False(_revive.HasTimedOut);
        Assert.True(_revive.HeartScaleSequence.IsActive);
        Assert.True(_revive.ContinueScaleSequence.IsActive);
        Assert.Equal(1f, _revive.HeartSectionCanvasGroup.Alpha);
        _scene.Advance(1.9f);
        Assert.False(RefuseShown);
        _scene.Advance(0.2f);
        Assert.True(RefuseShown);
    }

    [Fact]
    public void A_hidden_offer_showing_again_within_two_seconds_keeps_its_refuse_button_back_for_the_full_two()
    {
        _revive.Show();
        _scene.Advance(0.5f);
        _revive.Hide();
        _scene.Advance(0.5f);
        _revive.Show();
        _scene.Advance(1.5f);   // the first offer's wait would end here
        // This is 1.5 s into the second offer but 2.5 s after the first Show, so a wait left over
        // from the first would have shown the button. The next step reaches 2.1 s.
        Assert.False(RefuseShown);
        _scene.Advance(0.6f);
        Assert.True(RefuseShown);
    }

    [Fact]
    public void The_buttons_answer_real_taps_once_the_overlay_has_faded_in()
    {
        var pointer = new ScriptedPointer();
        _scene.Pointer.Source = pointer;
        // Half of a 1080 by 1920 screen. The button positions are offsets from the centre with y
        // running up, as the pointer's does, so they can be added directly.
        var screenCentre = new Vector2(540f, 960f);
        var continueAt = screenCentre + ReviveScreen.ContinuePosition;
        var refuseAt = screenCentre + ReviveScreen.RefusePosition;

        _revive.Show();
        pointer.Tap(continueAt);
        _scene.AdvanceFrames(3);   // still fading in: the tap is not taken
        Assert.Equal(0, _publisher.RewardedVideoShows);

        // Long enough for the refuse button to have passed its two-second wait and its fade.
        _scene.Advance(2.5f);
        pointer.Tap(refuseAt);
        _scene.AdvanceFrames(3);
        Assert.Equal(new[] { "refuse" }, _outcomes.Calls);

        _revive.Show();
        _scene.Advance(0.2f);
        pointer.Tap(continueAt);
        _scene.AdvanceFrames(3);
        Assert.Equal(1, _publisher.RewardedVideoShows);
        // No video answer is set in this test, so it relies on the recorder's default being a
        // watched video, given at once. The list spans both offers.
        Assert.Equal(new[] { "refuse", "accept" }, _outcomes.Calls);
    }

    [Fact]
    public void The_layout_keeps_thumb_sized_buttons_clear_of_the_bottom_fifth()
    {
        foreach (var (position, size) in new[] { (ReviveScreen.ContinuePosition, ReviveScreen.ContinueSize), (ReviveScreen.RefusePosition, ReviveScreen.RefuseSize) })
        {
            Assert.True(size.X >= 280f && size.Y >= 140f, $"button {size}");
            // The centre is 960 above the bottom edge. Half the height and the lip come off the
            // button's own centre, and the result must be at least 1920 * 0.2 = 384.
            float bottomFromScreenBottom = 960f + position.Y - size.Y / 2f - 14f;   // the lip hangs 14 below
            Assert.True(bottomFromScreenBottom >= 1920f * 0.2f, $"button at {position} reaches into the bottom fifth");
        }
        Assert.True(ReviveScreen.ContinueSize.X * ReviveScreen.ContinueSize.Y > ReviveScreen.RefuseSize.X * ReviveScreen.RefuseSize.Y);
    }
}
