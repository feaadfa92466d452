/*
 * Checks the game's two languages from the text tables up to the screens that show them, along
 * with two settings rows, fullscreen and controls. The first tests work on tables and font sizes
 * alone; the later ones build a whole game, directly through GameScene.Build or through a
 * ScreenRig, act on its screens and read the labels back. Misfits and AllTexts walk the scene's
 * label tree, so a label is covered as soon as it hangs under a root. The fullscreen test drives
 * FakeDisplay by hand to play the window's part.
 */
using System.Globalization;
using Dashfall.Content;
using Dashfall.Content.Text;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Platform;
using Dashfall.Progress;
using Dashfall.TestSupport;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

/// <summary>A window whose fullscreen follows a request only when told to, as a real one does a frame later.</summary>
public sealed class FakeDisplay(bool hasWindow) : IDisplayControls
{
    /// <summary>
    /// Keeps requests in order, so a test can tell one request from a repeated one.
    /// </summary>
    public readonly List<bool> Requests = new();
    public bool HasWindow => hasWindow;
    public bool IsFullscreen { get; set; }
    /// <summary>
    /// Leaves IsFullscreen alone: the test sets it by hand when the window is meant to have obeyed,
    /// or to have changed by its own keys.
    /// </summary>
    public void SetFullscreen(bool fullscreen) => Requests.Add(fullscreen);
}

/// <summary>
/// xUnit makes a new instance for each case and the class holds no fields, so every test builds its
/// own scene and store and none sees another's saved language.
/// </summary>
public class LanguageTests
{
    private static bool IsChinese(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF'
        or >= '\u3000' and <= '\u303F';

    [Fact]
    public void Every_key_has_a_text_in_both_tables_that_the_font_draws_and_the_english_ones_hold_no_chinese()
    {
        var zh = ChineseTexts.Table();
        var en = EnglishTexts.Table();
        // Runs over the enum and not over a table's entries, so a newly added key is tested
        // without touching this code.
        foreach (var key in Enum.GetValues<TextKey>())
        {
            foreach (var table in new[] { zh, en })
            {
                Assert.False(string.IsNullOrWhiteSpace(table[key]), $"{table.Language} {key}");
                Assert.True(FontGlyphs.FirstMissing(table[key]) == null, $"{table.Language} {key}: '{table[key]}' has a character the font lacks");
            }
            Assert.False(en[key].Any(IsChinese), $"English {key}: '{en[key]}'");
            // A number goes into the same texts in both languages.
            Assert.True(zh[key].Contains("{0}", StringComparison.Ordinal) == en[key].Contains("{0}", StringComparison.Ordinal), key.ToString());
        }
        // With one table and no run language Chinese is used; forRun picks the English table
        // though the Chinese one comes first.
        Assert.Equal(("等级7", "Level 7"), (new Texts([zh]).Level(7), new Texts([zh, en], forRun: Language.English).Level(7)));
    }

    [Fact]
    public void A_table_that_leaves_a_key_out_is_refused_naming_it()
    {
        // Drops a single entry from the real English table, so the missing key is the one thing
        // the constructor can object to.
        var entries = EnglishTexts.Entries.Where(e => e.Key != TextKey.Revive).ToDictionary(e => e.Key, e => e.Value);
        var e = Assert.Throws<ArgumentException>(() => new TextTable(Language.English, "en", entries));
        Assert.Contains("Revive", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An expected size of -1 marks the case with no fixed answer, checked by range and drawn width
    /// instead. One step below 60 is 44; below 36 the same 36/44 ratio is applied once more, giving
    /// about 29.45.
    /// </summary>
    [Theory]
    // Fits: the authored size stays.
    [InlineData("Level 7", 60f, 280f, 60f)]
    // Too wide: just small enough to fit.
    [InlineData("Level 999", 60f, 280f, -1f)]
    // Too wide even one step down: the step is as far as it shrinks.
    [InlineData("Level 999999999", 60f, 280f, 44f)]
    [InlineData("Level 999999999", 36f, 100f, 36f * 36f / 44f)]
    public void A_label_too_wide_for_its_rectangle_shrinks_at_most_one_step_of_the_type_scale(string text, float authored, float width, float expected)
    {
        float size = Texts.FittedSize(text, authored, width);
        if (expected > 0f) Assert.Equal(expected, size, 3);
        else
        {
            // The upper bound shows that it did shrink, by half a unit or more, and the lower one
            // that it stopped within the step.
            Assert.InRange(size, 44f, authored - 0.5f);
            // The shrunk text must fill the width to one decimal: a smaller size would also fit,
            // but would waste room.
            Assert.Equal(width, Texts.DrawnWidth(text, size), 1);
        }
    }

    /// <summary>Every label of the scene showing a table's text that runs wider than its rectangle, or needed more than one step of shrinking.</summary>
    private static List<string> Misfits(Scene scene, Texts texts, string moment)
    {
        var found = new List<string>();
        foreach (var root in scene.Roots)
            foreach (var label in root.GetComponentsInChildren<UIText>(includeInactive: true))
            {
                // Numbers alone (coins, level badges) are no language's; the tables' texts are what must fit.
                if (string.IsNullOrEmpty(label.Text) || !texts.IsBound(label)) continue;
                // The size read below is the one the label already has, so this judges the fitting
                // the game itself did and fits nothing anew.
                float width = Texts.WidthOf(label);
                float drawn = Texts.DrawnWidth(label.Text, label.FontSize);
                // Catches a text that fits only because it was made too small. Authored at 60, a
                // label may go down to 44; 43.9 is reported even when its width is fine. The 0.01
                // absorbs float rounding.
                bool shrunkTooFar = label.FontSize < Texts.StepBelow(texts.AuthoredSize(label)) - 0.01f;
                if (drawn > width + 0.5f || shrunkTooFar)
                    found.Add($"{moment}: {Path(label.SceneObject)} '{label.Text}' at {label.FontSize:0.#} needs {drawn:0} of {width:0}");
            }
        return found;
    }

    /// <summary>
    /// Climbs to the root and joins the names from the top down, so a failure message tells apart
    /// labels that share a name.
    /// </summary>
    private static string Path(SceneObject o) => o.Transform.Parent is { } p ? Path(p.SceneObject) + "/" + o.Name : o.Name;

    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void Every_text_fits_its_element_on_every_screen_with_the_longest_numbers_the_screens_show(Language language)
    {
        var scene = new Scene();
        var game = GameScene.Build(scene, new GameSceneSettings
        {
            Store = new KeyValueStore(),
            Publisher = new RecordingPublisherServices(),
            TestConfiguration = new TestConfiguration { IsInTestMode = true },
            Language = language,
            Display = new FakeAntiAliasingDisplay([0, 2, 4, 8], 8),
        });
        scene.Advance(0.5f);
        var texts = game.Texts;
        var s = game.Screens;
        // All the panels are opened together, so a single scan measures them with their texts
        // filled in.
        s.Settings.Show();
        s.Controls.Show();
        s.Admin.Show();
        s.Skins.Show();
        s.Weapons.Show();
        scene.Advance(0.5f);

        var misfits = Misfits(scene, texts, "screens");
        // One to three digits, since the widest level differs from the first one shown. At 999 the
        // upgrade button is given 9990 and 999999.
        foreach (int level in new[] { 1, 7, 99, 999 })
        {
            game.Hud.ProgressBar.UpdateLevel(level, 1);
            s.Home.AttackUpgradeButton.UpdateUpgradeState(new UpgradeState(level * 10, 999999, true), false);
            // No frame is advanced between the update and the scan, so a new text must be fitted
            // as it is set.
            misfits.AddRange(Misfits(scene, texts, "level " + level.ToString(CultureInfo.InvariantCulture)));
        }
        var hints = game.InputHints.InputHintUI;
        hints.ShowReleaseTouchHint();
        misfits.AddRange(Misfits(scene, texts, "release hint"));
        hints.ShowSwipeHint();
        misfits.AddRange(Misfits(scene, texts, "swipe hint"));
        foreach (var kind in Enum.GetValues<SaveProblemKind>())
        {
            // Goes straight to the notice, so each kind's text is measured without having to make
            // a real save fail.
            game.SaveNotice.SaveProblemChanged(new SaveProblem(kind, "/data/save.json", "system text"));
            misfits.AddRange(Misfits(scene, texts, kind.ToString()));
        }
        // Collects every misfit before failing, so one run lists them all. The moment is part of
        // each line, so Distinct merges repeats within a moment and not across them.
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    [Fact]
    public void Choosing_the_other_language_in_settings_changes_every_shown_text_at_once_and_the_save_keeps_it()
    {
        var rig = new ScreenRig(config: new TestConfiguration { IsInTestMode = true });
        var s = rig.Screens;
        s.Skins.Show();
        s.Settings.Show();
        // Fills the upgrade buttons' level texts while the game is still Chinese; the check after
        // the switch needs them to have been set beforehand.
        s.Home.UpdateUpgradeButtons();
        rig.Scene.Advance(0.5f);
        // The same label object is read throughout, so the switch has to rewrite labels that
        // already exist.
        var caption = rig.Game.Hud.ProgressBar.LevelText!;
        Assert.Equal("等级1", caption.Text);

        s.Settings.PressLanguageButton();
        Assert.Equal("Level 1", caption.Text);
        Assert.Equal("en", rig.Store.GetString(Texts.LanguageKey));
        // Read before any frame passes and with inactive labels included, so hidden panels must
        // have switched as well. A label naming the other language in Chinese script would fail
        // here.
        var chinese = AllTexts(rig.Scene).Where(t => t.Any(IsChinese)).ToList();
        Assert.Empty(chinese);
        // A text set after the switch speaks the new language too.
        rig.Game.Hud.ProgressBar.UpdateLevel(12, 1);
        Assert.Equal("Level 12", caption.Text);
        // The locked skins' levels and the upgrade buttons' levels, set before the switch, follow it.
        Assert.Contains("Level 15", AllTexts(rig.Scene));
        Assert.Equal("Level 1", s.Home.AttackUpgradeButton.LevelText.Text);

        // The way back starts from level 12, so the caption must be made again from its current
        // number and not from the text it first had.
        s.Settings.PressLanguageButton();
        Assert.Equal("等级12", caption.Text);
        Assert.Equal("zh", rig.Store.GetString(Texts.LanguageKey));
        Assert.Contains("等级15", AllTexts(rig.Scene));
        Assert.DoesNotContain(AllTexts(rig.Scene), t => t.Contains("Level", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes inactive objects too, so closed panels count.
    /// </summary>
    private static List<string> AllTexts(Scene scene) =>
        scene.Roots.SelectMany(r => r.GetComponentsInChildren<UIText>(includeInactive: true)).Select(t => t.Text).ToList();

    [Theory]
    // saved value, this run's language, what the game shows, what the save holds after the run
    [InlineData(null, null, "等级1", null)]
    [InlineData("en", null, "Level 1", "en")]
    [InlineData("zh", null, "等级1", "zh")]
    [InlineData("fr", null, "等级1", "fr")]
    [InlineData("", null, "等级1", "")]
    [InlineData(null, Language.English, "Level 1", null)]
    [InlineData("zh", Language.English, "Level 1", "zh")]
    [InlineData("en", Language.Chinese, "等级1", "en")]
    public void The_saved_choice_picks_the_language_unknown_ones_fall_back_to_chinese_and_a_run_s_language_is_not_kept(
        string? saved, Language? forRun, string caption, string? savedAfter)
    {
        var store = new KeyValueStore();
        // A null leaves the key unset, which is a different case from a stored value the game
        // doesn't know, such as "fr".
        if (saved != null) store.SetString(Texts.LanguageKey, saved);
        var scene = new Scene();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, Language = forRun });
        scene.Advance(0.5f);
        Assert.Equal(caption, game.Hud.ProgressBar.LevelText!.Text);
        // A run that was only told its language must not create the key, and an unknown saved
        // value must stay as it was: "fr" shows Chinese, yet is still "fr" afterwards.
        Assert.Equal(savedAfter != null, store.HasKey(Texts.LanguageKey));
        if (savedAfter != null) Assert.Equal(savedAfter, store.GetString(Texts.LanguageKey));
    }

    [Fact]
    public void The_fullscreen_row_is_hidden_without_a_window_and_with_one_switches_it_and_follows_the_window_s_own_keys()
    {
        var headless = new ScreenRig();
        Assert.False(headless.Screens.Settings.FullscreenButton.ActiveSelf);

        var display = new FakeDisplay(hasWindow: true);
        var rig = new ScreenRig(display: display);
        var settings = rig.Screens.Settings;
        Assert.True(settings.FullscreenButton.ActiveSelf);
        Assert.False(settings.FullscreenOnImage.ActiveSelf);

        settings.PressFullscreenButton();
        // Exactly one request, for true, because the window reported false when the button was
        // pressed.
        Assert.Equal(new[] { true }, display.Requests);
        Assert.True(settings.FullscreenOnImage.ActiveSelf);
        // The window takes the request a frame later; the row keeps showing it meanwhile.
        rig.Scene.AdvanceFrames(1);
        // The window still says false here; taking that at face value would flip the row back
        // right after the press.
        Assert.True(settings.FullscreenOnImage.ActiveSelf);
        display.IsFullscreen = true;
        // This frame lets the row see the request fulfilled, so the next false is a change made in
        // the window and not a request still on its way.
        rig.Scene.AdvanceFrames(1);
        Assert.True(settings.FullscreenOnImage.ActiveSelf);

        // F11 in the window: the row follows.
        display.IsFullscreen = false;
        rig.Scene.AdvanceFrames(1);
        Assert.True(settings.FullscreenOffImage.ActiveSelf);
        Assert.False(settings.FullscreenOnImage.ActiveSelf);
    }

    [Fact]
    public void The_controls_list_opens_from_settings_and_escape_closes_it_before_the_settings_panel()
    {
        var rig = new ScreenRig(language: Language.English);
        var s = rig.Screens;
        s.Settings.Show();
        s.Settings.PressControlsButton();
        rig.Scene.Advance(0.5f);
        Assert.True(s.Controls.IsShown);
        var shown = s.Controls.SceneObject.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
        Assert.Contains("Drag: walk and charge", shown);
        Assert.Contains("F11 or Alt+Enter: fullscreen", shown);
        Assert.Contains("Start: pause", shown);

        // Both panels are open, and one press may close only the one opened last.
        s.Keys.PressEscape();
        rig.Scene.Advance(0.5f);
        Assert.False(s.Controls.IsShown);
        Assert.True(s.Settings.IsShown);
        s.Keys.PressEscape();
        // Checked without advancing a frame: IsShown turns false with the press itself.
        Assert.False(s.Settings.IsShown);
    }
}
