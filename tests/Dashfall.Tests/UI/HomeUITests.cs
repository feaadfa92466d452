/*
 * Checks the home screen: its two upgrade buttons, the badge for unseen skins, the overlay's fades
 * and the checkpoint message. Each test builds a ScreenRig with chosen coins, skins and video
 * availability, shows the screen, then presses through its methods or a scripted finger. Results
 * are read from the widgets as well as from the upgrades, the stored coins and the fake publisher,
 * so display and state are checked together. Show has to come first, since it fills in the buttons
 * and the badge.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Progress;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class HomeUITests
{
    /// <summary>
    /// Gathers what a player sees of one button into a tuple, so a single assertion covers all four
    /// parts and a failure prints them together.
    /// </summary>
    private static (bool pressable, bool video, string level, string cost) Shown(UpgradeButton b) =>
        (b.CanvasGroup.Interactable, b.WatchVideoOverlay.ActiveSelf, b.LevelText.Text, b.CostText.Text);

    /// <summary>
    /// Both first upgrades cost 100. At 100 coins the badge stays away even with a video ready; at
    /// 99 the video makes the button pressable. In the last row a video is available but the
    /// override rules it out, leaving nothing to pay with.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool> States() => new()
    {
        // coins, video available, rewarded ads disabled by test override → pressable, video badge
        { 100, true, false, true, false },
        { 100, false, false, true, false },
        { 99, true, false, true, true },
        { 0, false, false, false, false },
        { 0, true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_button_is_pressable_when_affordable_or_a_video_would_pay_and_shows_the_badge_only_for_the_video(
        int coins, bool video, bool adsDisabled, bool pressable, bool badge)
    {
        var config = adsDisabled ? new TestConfiguration { IsInTestMode = true, DisableRewardedAds = true } : null;
        var rig = new ScreenRig(coins, config, videoAvailable: video);
        var home = rig.Screens.Home;
        home.Show();
        Assert.Equal((pressable, badge, "等级1", "100"), Shown(home.AttackUpgradeButton));
        Assert.Equal((pressable, badge, "等级1", "100"), Shown(home.DefenseUpgradeButton));
    }

    [Fact]
    public void A_purchase_by_click_refreshes_both_buttons_and_the_coin_counter_and_plays_the_upgrade_effect()
    {
        // 180 coins cover one upgrade at 100 and leave 80, too few for either button's next price.
        var rig = new ScreenRig(coins: 180);
        var finger = new ScriptedPointer();
        rig.Scene.Pointer.Source = finger;
        var home = rig.Screens.Home;
        home.Show();
        // The overlay needs its fade behind it before the finger can press a button on it.
        rig.Scene.Advance(0.3f);

        // Pressed on the attack button, released inside it: that is the click.
        var face = home.AttackUpgradeButton.SceneObject.GetComponentInChildren<UIButton>()!.SceneObject.GetComponent<RectTransform>()!;
        var r = face.GetScreenRect(finger.ScreenSize)!.Value;
        // The rectangle and the pointer count y from opposite edges, so y is turned over: on a
        // screen 1920 high, a centre at 300 is tapped at 1620.
        finger.Tap(new Vector2(r.Center.X, finger.ScreenSize.Y - r.Center.Y));
        rig.Scene.AdvanceFrames(3);

        Assert.Equal(2, rig.Game.Upgrades.AttackLevel);
        Assert.Equal(80, rig.Persistence.GetInt(KeyForInt.CoinCount));
        // 80 coins buy neither the next attack level nor defense: the video offers both.
        Assert.Equal((true, true, "等级2", "150"), Shown(home.AttackUpgradeButton));
        Assert.Equal((true, true, "等级1", "100"), Shown(home.DefenseUpgradeButton));
        Assert.Equal("80", rig.Game.Hud.Coins.CoinCountText.Text);
        Assert.True(rig.Game.Effects.UpgradeParticles!.IsPlaying);
        Assert.Single(rig.Scene.Audio.Recorder!.Played, p => p.SourceName == rig.Game.Audio.PerfectStarsAS.Name);
    }

    [Fact]
    public void A_press_the_coins_do_not_cover_plays_a_video_and_only_one_watched_to_the_end_raises_the_level()
    {
        var rig = new ScreenRig(coins: 0);
        var home = rig.Screens.Home;
        home.Show();

        home.PressAttackUpgradeButton();
        // The press only starts a video. The level waits for its outcome, and an unfinished one
        // leaves both the level and its label as they were.
        Assert.Equal(1, rig.Publisher.PendingRewardedVideos);
        rig.Publisher.CompleteRewardedVideo(false);
        Assert.Equal(1, rig.Game.Upgrades.AttackLevel);
        Assert.Equal("等级1", home.AttackUpgradeButton.LevelText.Text);

        home.PressDefenseUpgradeButton();
        rig.Publisher.CompleteRewardedVideo(true);
        Assert.Equal(2, rig.Game.Upgrades.DefenseLevel);
        Assert.Equal((true, true, "等级2", "150"), Shown(home.DefenseUpgradeButton));
        // The video pays in place of the coins, so the count stays at 0 and does not go negative.
        Assert.Equal(0, rig.Persistence.GetInt(KeyForInt.CoinCount));
    }

    [Fact]
    public void Without_coins_or_a_video_the_attack_press_does_nothing_until_a_video_arrives_while_the_screen_is_up()
    {
        var rig = new ScreenRig(coins: 0, videoAvailable: false);
        var home = rig.Screens.Home;
        home.Show();
        // Calling the handler directly passes by the button's interactable state, so the handler
        // itself must refuse when there is neither money nor video.
        home.PressAttackUpgradeButton();
        Assert.Equal(0, rig.Publisher.RewardedVideoShows);
        Assert.False(home.AttackUpgradeButton.CanvasGroup.Interactable);

        // A second refresh without a video does not pile up another subscription.
        home.UpdateUpgradeButtons();
        // Show and the extra refresh both found no video, yet only one handler may wait; a second
        // would refresh the buttons twice for one event.
        Assert.Single(rig.Publisher.AvailabilityHandlers);

        // Availability is set before the event is raised, so a refresh that asks the publisher
        // finds the video there.
        rig.Publisher.RewardedVideoAvailable = true;
        rig.Publisher.RaiseRewardedVideoLoaded(true);
        Assert.Equal((true, true), (home.AttackUpgradeButton.CanvasGroup.Interactable, home.AttackUpgradeButton.WatchVideoOverlay.ActiveSelf));
        Assert.True(home.DefenseUpgradeButton.CanvasGroup.Interactable);
    }

    [Fact]
    public void The_badge_counts_unseen_skins_pulses_and_goes_once_the_skins_screen_was_opened_and_closed()
    {
        // Five unlocked less two seen leaves three on the badge; the locked sixth skin is not
        // counted.
        var rig = new ScreenRig(skins: new FakeSkins(6, unlocked: 5, seen: 2));
        var home = rig.Screens.Home;
        home.Show();
        Assert.True(home.UnseenSkinBadge.ActiveSelf);
        Assert.Equal("3", home.UnseenSkinCountText.Text);
        rig.Scene.Advance(0.25f);
        Assert.True(home.UnseenSkinBadge.Transform.LocalScale.X > 1.05f);

        home.PressSkinsButton();
        rig.Scene.Advance(0.3f);
        rig.Screens.Skins.PressCloseButton();
        // No time passes after the close, so closing itself must refresh the badge.
        Assert.False(home.UnseenSkinBadge.ActiveSelf);
        Assert.Equal(0, home.UnseenSkinCount);
    }

    [Fact]
    public void With_skins_disabled_the_skins_button_is_hidden_and_the_badge_left_alone()
    {
        var rig = new ScreenRig(skins: new FakeSkins(6, unlocked: 5, seen: 2));
        var home = rig.Screens.Home;
        // The option is set after the rig is built but before Show, so the screen has to read it
        // when shown.
        rig.Game.Options.DisableSkins = true;
        home.Show();
        Assert.False(home.SkinsButton.ActiveSelf);
        // ActiveInHierarchy is also false when only a parent is inactive, so this asks whether the
        // badge can be seen. The empty text shows that its count of three was never written.
        Assert.False(home.UnseenSkinBadge.ActiveInHierarchy);
        Assert.Equal("", home.UnseenSkinCountText.Text);
    }

    [Fact]
    public void The_overlay_fades_in_and_out_and_the_checkpoint_message_shows_for_three_seconds_then_fades()
    {
        var rig = new ScreenRig();
        var home = rig.Screens.Home;
        Assert.False(home.CanvasGroup.SceneObject.ActiveSelf);
        // Building the rig may already have called the publisher, so the test compares with these
        // counts and not with zero.
        int shows = rig.Publisher.CrossPromotionShows, hides = rig.Publisher.CrossPromotionHides;
        home.Show();
        rig.Scene.Advance(0.25f);
        Assert.Equal((1f, true), (home.CanvasGroup.Alpha, home.CanvasGroup.Interactable));
        Assert.Equal(shows + 1, rig.Publisher.CrossPromotionShows);
        home.Hide();
        rig.Scene.Advance(0.25f);
        Assert.False(home.CanvasGroup.SceneObject.ActiveSelf);
        Assert.Equal(hides + 1, rig.Publisher.CrossPromotionHides);

        home.ShowCheckPointText();
        rig.Scene.Advance(0.2f);
        Assert.Equal(1f, home.CheckPointTextCanvasGroup.Alpha);
        rig.Scene.Advance(3f);
        // At 3.2 s the message is past its three seconds and partly faded; by 5.2 s it is gone.
        Assert.InRange(home.CheckPointTextCanvasGroup.Alpha, 0.5f, 0.99f);
        rig.Scene.Advance(2f);
        Assert.Equal(0f, home.CheckPointTextCanvasGroup.Alpha);
    }
}
