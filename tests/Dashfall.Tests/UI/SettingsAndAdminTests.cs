/*
 * Tests the settings and admin screens inside the whole headless game that ScreenRig builds. The
 * settings tests cover which rows show, the gear, the sound switch, the order in which Escape
 * closes overlays, and the precedence of a running revive offer. The admin tests go through Open,
 * which shows both screens, and Type, which feeds the level field, then read the result back from
 * the store, the test manager and the running level. Shown and hidden states involve fades, so the
 * scene is advanced before anything that depends on a finished fade is asserted.
 */
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class SettingsUITests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_admin_button_shows_only_in_test_mode_and_the_privacy_button_only_where_consent_applies(bool testMode, bool consent)
    {
        // Null lets the rig fall back on the default configuration, which the first case expects
        // to be outside test mode.
        var config = testMode ? new TestConfiguration { IsInTestMode = true } : null;
        // The consent question is asked when the panel is first enabled, so its answer is set before.
        var rig = new ScreenRig(config: config, publisherSetUp: p => p.PrivacyConsentApplies = consent);
        var settings = rig.Screens.Settings;
        Assert.Equal(testMode, settings.AdminButton.ActiveSelf);
        Assert.Equal(consent, settings.PrivacyButton.ActiveSelf);
        Assert.False(rig.Game.Haptics.On);
        // The fallback of 0 differs from the expected 1, so this passes only if the off state was
        // really written to the store.
        Assert.Equal(1, rig.Store.GetInt(HapticFeedback.HapticOffKey, 0));
    }

    [Fact]
    public void The_gear_toggles_the_panel_and_the_sound_switch_clicks_only_when_turning_sound_on()
    {
        var rig = new ScreenRig();
        var settings = rig.Screens.Settings;
        Assert.False(settings.IsShown);
        settings.PressSettingsButton();
        rig.Scene.Advance(0.3f);
        Assert.True(settings.CanvasGroup.Interactable);
        Assert.True(settings.SoundOnImage.ActiveSelf);

        // Counts by the name of the button's audio source, so other sounds the game plays do not
        // disturb the comparison.
        int Clicks() => rig.Scene.Audio.Recorder!.Played.Count(p => p.SourceName == rig.Game.Audio.ButtonAS.Name);
        int before = Clicks();
        settings.PressSoundButton();
        Assert.False(rig.Game.Audio.SoundOn);
        Assert.Equal((false, true), (settings.SoundOnImage.ActiveSelf, settings.SoundOffImage.ActiveSelf));
        // Turning sound off must add no click; turning it on again below must add exactly one.
        Assert.Equal(before, Clicks());
        settings.PressSoundButton();
        Assert.True(rig.Game.Audio.SoundOn);
        Assert.Equal(before + 1, Clicks());

        settings.PressSettingsButton();
        rig.Scene.Advance(0.3f);
        // Checks the object and not just IsShown: after the fade-out the panel must be inactive as
        // well.
        Assert.False(settings.CanvasGroup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_top_overlay_first_and_opens_the_settings_when_none_is_open()
    {
        var rig = new ScreenRig();
        var s = rig.Screens;
        s.Settings.Show();
        // Shown after the settings, so the skins screen is the top overlay and the first Escape
        // must close it alone.
        s.Skins.Show();
        rig.Scene.Advance(0.3f);

        s.Keys.PressEscape();
        rig.Scene.Advance(0.3f);
        Assert.False(s.Skins.IsShown);
        Assert.True(s.Settings.IsShown);
        s.Keys.PressEscape();
        rig.Scene.Advance(0.3f);
        Assert.False(s.Settings.IsShown);
        s.Keys.PressEscape();
        // No time is advanced here, because IsShown must turn true with the key press itself and
        // not with the end of the fade.
        Assert.True(s.Settings.IsShown);
    }

    [Fact]
    public void The_revive_offer_takes_the_gear_press_and_escape_and_its_countdown_runs_on()
    {
        // In test mode the gear leads on to the admin screen, whose pause would stop the countdown.
        var rig = new ScreenRig(config: new TestConfiguration { IsInTestMode = true });
        var finger = new ScriptedPointer();
        rig.Scene.Pointer.Source = finger;
        var s = rig.Screens;
        var revive = rig.Game.Revive;
        // Knocks the player out through the director, so the offer arrives by the game's own flow
        // after its delay. The extra 0.3 s below is time the offer has already been running.
        rig.Game.Director.EnemyAttackKnocksPlayer(System.Numerics.Vector3.UnitZ);
        rig.Scene.Advance(KnockoutFlow.ReviveOfferDelay + 0.3f);
        Assert.True(revive.IsOffering);

        var gear = s.Settings.SceneObject.Transform.FindDeep("SettingsButton")!.SceneObject.GetComponent<RectTransform>()!;
        var r = gear.GetScreenRect(finger.ScreenSize)!.Value;
        // Screen rectangles measure y down from the top and the pointer measures it up from the
        // bottom, so y is flipped. The tap lands on the gear's centre, where it would open the
        // settings if the offer did not take it.
        finger.Tap(new System.Numerics.Vector2(r.Center.X, finger.ScreenSize.Y - r.Center.Y));
        rig.Scene.AdvanceFrames(3);
        Assert.False(s.Settings.IsShown);
        s.Keys.PressEscape();   // before the refuse button shows, Escape has nothing to press
        rig.Scene.Advance(0.3f);
        Assert.False(s.Settings.IsShown);
        Assert.True(revive.IsOffering);

        // 0.65 s of the offer have gone by; the ring runs its five seconds to the end.
        rig.Scene.Advance(ReviveUI.TimerSeconds - 0.65f - 0.1f);
        // The offer is now about 4.9 s old, just short of its end; the next 0.2 s carries it past
        // five seconds.
        Assert.False(revive.HasTimedOut);
        rig.Scene.Advance(0.2f);
        Assert.True(revive.HasTimedOut);
        // A time scale of 1 shows that neither the gear press nor Escape left the game paused
        // behind the offer.
        Assert.Equal(1f, rig.Game.TimeScale.TimeScale);

        // Once shown, the refuse button is what Escape presses.
        s.Keys.PressEscape();
        Assert.False(revive.IsOffering);
        Assert.False(s.Settings.IsShown);
        // Escape pressed the refuse button, so the knockout ends as exactly one game over.
        Assert.Equal(1, rig.Game.Stats.GameOvers);
    }

    // The version line keeps under the rows however many show (the admin row only in test mode), inside the panel.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_shows_the_version_under_its_last_row(bool testMode)
    {
        var rig = new ScreenRig(config: testMode ? new TestConfiguration { IsInTestMode = true } : null);
        var settings = rig.Screens.Settings;
        settings.PressSettingsButton();
        rig.Scene.Advance(0.3f);
        var screen = rig.Scene.Rendering.ScreenSize;
        var root = settings.SceneObject.Transform;
        // Usable only for elements that have a RectTransform and are laid out; for others the
        // forced null checks make the test fail with an exception.
        UIRect RectOf(Dashfall.Engine.Scenes.Transform t) => t.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(screen)!.Value;

        var version = root.FindDeep("VersionText")!;
        Assert.Equal(BuildInfo.NameAndVersion, version.SceneObject.GetComponent<UIText>()!.Text);
        Assert.Matches(@"^Dashfall \d+\.\d+\.\d+", BuildInfo.NameAndVersion);
        var line = RectOf(version);
        var panel = RectOf(root.FindDeep("SettingsPanel")!);
        // With y running down, the line is inside when its top is not above the panel's top and
        // its bottom not below the panel's bottom.
        Assert.True(line.Y >= panel.Y && line.Max.Y <= panel.Max.Y, $"the version line {line} is outside the panel {panel}");
        string[] rows = ["SoundButton", "FullscreenButton", "LanguageButton", "ControlsButton", "AdminButton", "PrivacyButton"];
        foreach (var name in rows)
        {
            // The frame holds the face and the lip under it; screen rectangles run down from the top.
            var row = root.FindDeep(name + " Frame")!;
            // Hidden rows are skipped, so the line is measured only against rows that show. The
            // frame itself must exist even when hidden, since the lookup above does not allow
            // null.
            if (!row.SceneObject.ActiveInHierarchy) continue;
            Assert.True(line.Y >= RectOf(row).Max.Y, $"the version line {line} overlaps {name} {RectOf(row)}");
        }
    }
}

public class AdminUITests
{
    private static readonly TestConfiguration TestMode = new() { IsInTestMode = true };

    /// <summary>
    /// Opens the admin screen over the settings, the order in which a player reaches it, so that
    /// closing can be checked on both. The seed is stored before the game is built, which lets the
    /// screens start from it. The text queue is in place before the admin screen shows, and 0.6 s
    /// lets the fades finish.
    /// </summary>
    private static ScreenRig Open(Action<Engine.Storage.KeyValueStore>? seed = null)
    {
        var rig = new ScreenRig(config: TestMode, seed: seed);
        rig.Scene.UI.TextInput = new QueuedTextInput();
        rig.Screens.Settings.Show();
        rig.Screens.Admin.Show();
        rig.Scene.Advance(0.6f);
        return rig;
    }

    /// <summary>
    /// Replaces the field's content as a player would type it and runs one frame, which takes in
    /// all queued keys. Without Enter the field is left in the middle of an edit. It needs a rig
    /// from Open, since the cast expects the queue put there.
    /// </summary>
    private static void Type(ScreenRig rig, string text, bool enter)
    {
        var keys = (QueuedTextInput)rig.Scene.UI.TextInput!;
        var field = rig.Screens.Admin.LevelInputText;
        // Cleared from code, which raises nothing: backspacing it empty would itself be an edit.
        field.Text = "";
        field.ActivateInputField();
        keys.Type(text);
        if (enter) keys.Enter();
        rig.Scene.AdvanceFrames(1);
    }

    [Fact]
    public void It_pauses_the_game_while_open_and_its_fades_still_run()
    {
        var rig = Open();
        Assert.Equal(0f, rig.Game.TimeScale.TimeScale);
        // The screen becomes interactable only if its fade has run, although game time stands at
        // 0, so the fade cannot depend on game time.
        Assert.True(rig.Screens.Admin.CanvasGroup.Interactable);
        rig.Screens.Admin.Hide();
        // Game time must resume with Hide itself, before the screen has faded out.
        Assert.Equal(1f, rig.Game.TimeScale.TimeScale);
    }

    /// <summary>
    /// The store starts at 4. A readable number is stored at once, with anything below 1 raised to
    /// 1, so "0" gives 1. Text that is no number leaves the 4 alone and logs a message, so "abc"
    /// still shows 4 while typing. Enter then settles it on 1.
    /// </summary>
    [Theory]
    [InlineData("0", 1, false, 1)]
    [InlineData("7", 7, false, 7)]
    // Each keystroke is an edit: the lone "-" on the way to "-3" is no number yet.
    [InlineData("-3", 1, true, 1)]
    [InlineData("abc", 4, true, 1)]
    public void The_level_field_stores_what_it_reads_and_enter_settles_anything_below_one_on_one(
        string typed, int whileTyping, bool invalid, int afterEnter)
    {
        var rig = Open(store => new Persistence(store).SetInt(KeyForInt.SpecificLevel, 4));
        var lines = new List<string>();
        // Sinks are added to the static Log, so lines may arrive from other threads, for example
        // from test classes that xUnit runs in parallel. The list is therefore locked for writing
        // and for reading.
        Action<LogLevel, string> sink = (_, line) => { lock (lines) lines.Add(line); };
        Log.AddSink(sink);
        try
        {
            Type(rig, typed, enter: false);
            Assert.Equal(whileTyping, rig.Persistence.GetInt(KeyForInt.SpecificLevel));
            Assert.Equal(whileTyping, rig.Game.TestManager.SpecificLevel);
            // Compares both ways: the message must appear for unreadable text and must be absent
            // for a plain number.
            lock (lines) Assert.Equal(invalid, lines.Contains(AdminUI.InvalidLevelMessage));

            Type(rig, "", enter: true);
            Assert.False(rig.Screens.Admin.LevelInputText.IsFocused);
        }
        finally { Log.RemoveSink(sink); }

        // The field emptied is no number: its end of edit settles on level 1 whatever was typed.
        Assert.Equal(1, rig.Persistence.GetInt(KeyForInt.SpecificLevel));
        // A second game starts again from 4, because the first has already settled on 1. Here
        // Enter follows the typed text directly, so "7" stays 7.
        var again = Open(store => new Persistence(store).SetInt(KeyForInt.SpecificLevel, 4));
        Type(again, typed, enter: true);
        Assert.Equal(afterEnter, again.Persistence.GetInt(KeyForInt.SpecificLevel));
    }

    [Fact]
    public void Loading_a_level_turned_on_with_no_number_in_the_field_puts_one_there()
    {
        var rig = Open();
        // Empties the field without an edit or Enter, so nothing has settled a number before the
        // switch is turned on.
        Type(rig, "", enter: false);
        rig.Screens.Admin.LevelToggle.IsOn = true;
        // The number must reach the field, the store and the running test manager alike, so that
        // what is shown is also what gets loaded.
        Assert.Equal("1", rig.Screens.Admin.LevelInputText.Text);
        Assert.Equal(1, rig.Persistence.GetInt(KeyForInt.SpecificLevel));
        Assert.Equal(1, rig.Game.TestManager.SpecificLevel);
        Assert.True(rig.Persistence.GetBool(KeyForBool.LoadSpecificLevel));

        rig.Screens.Admin.KeepLoadingLevelToggle.IsOn = true;
        Assert.True(rig.Game.TestManager.KeepLoadingSpecificLevel);
        Assert.True(rig.Persistence.GetBool(KeyForBool.KeepLoadingSpecificLevel));
    }

    [Fact]
    public void Closing_applies_the_chosen_level_restarts_there_and_closes_the_settings_that_led_here()
    {
        var rig = Open();
        // The number and the switch are set first, because the close button is what applies them.
        Type(rig, "7", enter: true);
        rig.Screens.Admin.LevelToggle.IsOn = true;
        rig.Screens.Admin.PressCloseButton();
        rig.Scene.Advance(0.5f);

        Assert.Equal(7, rig.Game.Levels.LevelNo);
        var caption = rig.Game.Hud.ProgressBar.LevelText;
        Assert.NotNull(caption);
        Assert.Equal("等级7", caption.Text);
        // Closing must also lift the pause that opening the admin screen put on the game.
        Assert.Equal(1f, rig.Game.TimeScale.TimeScale);
        Assert.False(rig.Screens.Admin.IsShown);
        Assert.False(rig.Screens.Settings.IsShown);
        Assert.Contains("UpdateWeaponState", rig.Weapons.Calls);
    }

    [Fact]
    public void Resetting_progress_starts_over_at_level_one_with_nothing_earned_but_keeps_the_chosen_skin()
    {
        var rig = Open(store =>
        {
            var p = new Persistence(store);
            // Each seeded value differs from what is expected after the reset, so a value the
            // reset forgets makes its assertion fail.
            p.SetInt(KeyForInt.HighestLevelReached, 9);
            p.SetInt(KeyForInt.CoinCount, 500);
            p.SetInt(KeyForInt.PlayerAttackLevel, 4);
            p.SetInt(KeyForInt.PlayerDefenseLevel, 3);
            p.SetInt(KeyForInt.AlreadySeenSkinCount, 3);
            p.SetString(KeyForString.WeaponID, "Weapon2");
            p.SetString(KeyForString.SkinID, "Skin1");
            p.SetBool(KeyForBool.HasCompletedInputTutorial, true);
        });
        // Confirms that the seed took effect before the reset; otherwise starting at level 1
        // afterwards would prove nothing.
        Assert.Equal(9, rig.Game.Levels.LevelNo);
        // Whatever the skin manager made of the stored skin at start is what must survive the reset.
        var skin = rig.Persistence.GetString(KeyForString.SkinID);
        // An empty value here would let the last assertion pass even if the reset wiped the skin.
        Assert.NotEqual("", skin);

        rig.Screens.Admin.PressResetProgressButton();
        rig.Scene.Advance(0.5f);

        var p = rig.Persistence;
        Assert.Equal(1, rig.Game.Levels.LevelNo);
        var caption = rig.Game.Hud.ProgressBar.LevelText;
        Assert.NotNull(caption);
        Assert.Equal("等级1", caption.Text);
        Assert.Equal(0, p.GetInt(KeyForInt.CoinCount));
        // The counter on screen is checked apart from the store, as it has to be redrawn after the
        // reset.
        Assert.Equal("0", rig.Game.Hud.Coins.CoinCountText.Text);
        // Upgrades start at level 1 and not 0, so a reset from 4 and 3 gives 1 and 1.
        Assert.Equal((1, 1), (rig.Game.Upgrades.AttackLevel, rig.Game.Upgrades.DefenseLevel));
        Assert.Equal("", p.GetString(KeyForString.WeaponID));
        Assert.Contains("UpdateWeaponState", rig.Weapons.Calls);
        Assert.False(p.GetBool(KeyForBool.HasCompletedInputTutorial));
        Assert.Equal(0, p.GetInt(KeyForInt.AlreadySeenSkinCount));
        Assert.Equal(skin, p.GetString(KeyForString.SkinID));
    }
}
