/*
 * Supplies the English wording of the interface, keyed by the same TextKey values as the Chinese
 * map. Table pairs the map with Language.English and its code, and Translations places the result
 * second, after Chinese, in the list it gives to Texts. Screens never read this map directly; they
 * ask Texts for a key. A key added or removed here has to change in the Chinese map as well to
 * keep the two in step.
 */
using Dashfall.Text;

namespace Dashfall.Content.Text;

/// <summary>The English texts: plain ASCII, so the font's Latin glyphs cover them.</summary>
public static class EnglishTexts
{
    /// <summary>
    /// Translations uses this in two places that must agree: Codes, which sets the order settings
    /// steps through, and ByCode, which turns "en" back into Language.English. ByCode matches
    /// exactly, so "EN" gives null.
    /// </summary>
    public const string Code = "en";

    /// <summary>
    /// Built once when the class is first used. The {0} slots in LevelNumber and
    /// AntiAliasingSamples match the Chinese entries and must stay, or the number would drop out of
    /// the text: "Level {0}" formatted with 7 gives "Level 7".
    /// </summary>
    public static readonly IReadOnlyDictionary<TextKey, string> Entries = new Dictionary<TextKey, string>
    {
        [TextKey.LevelNumber] = "Level {0}",
        [TextKey.Attack] = "Attack",
        [TextKey.Defense] = "Defense",
        [TextKey.Weapons] = "Weapons",
        [TextKey.Skins] = "Skins",
        [TextKey.CheckPoint] = "Checkpoint!",
        [TextKey.Close] = "Close",
        [TextKey.Paused] = "Paused",
        [TextKey.Quit] = "Quit",
        [TextKey.NewWeapon] = "New weapon",
        [TextKey.ReleaseToAttack] = "Release to attack!",
        [TextKey.SwipeToAttack] = "Swipe fast to attack!",
        [TextKey.Congratulations] = "Awesome!",
        [TextKey.Revive] = "Revive?",
        [TextKey.Continue] = "Continue",
        [TextKey.NoThanks] = "No, thanks",
        [TextKey.Settings] = "Settings",
        [TextKey.Sound] = "Sound",
        [TextKey.Fullscreen] = "Fullscreen",
        [TextKey.AntiAliasing] = "Anti-aliasing",
        [TextKey.AntiAliasingSamples] = "Anti-aliasing {0}×",
        [TextKey.LanguageName] = "English",
        [TextKey.Controls] = "Controls",
        [TextKey.Privacy] = "Privacy",
        [TextKey.Admin] = "Admin",
        [TextKey.LoadLevel] = "Load level",
        [TextKey.KeepLoading] = "Keep loading",
        [TextKey.ResetProgress] = "Reset progress",
        [TextKey.DebugCohort] = "Debug cohort",
        [TextKey.ControlsMouse] = "Mouse or touch",
        [TextKey.ControlsDrag] = "Drag: walk and charge",
        [TextKey.ControlsRelease] = "Release: dash and strike",
        [TextKey.ControlsKeyboard] = "Keyboard",
        [TextKey.ControlsPause] = "P or Esc: pause",
        [TextKey.ControlsFullscreen] = "F11 or Alt+Enter: fullscreen",
        [TextKey.ControlsGamepad] = "Gamepad",
        [TextKey.ControlsStick] = "Left stick: walk and charge",
        [TextKey.ControlsDash] = "Release or A: dash",
        [TextKey.ControlsStart] = "Start: pause",
        [TextKey.ControlsMenus] = "D-pad and A/B: menus",
        [TextKey.SaveFailed] = "Progress cannot be saved",
        [TextKey.SaveKeepsTrying] = "The game goes on and keeps retrying",
        [TextKey.SaveDiskFull] = "The disk is full",
        [TextKey.SaveFileLocked] = "The save is locked or read-only",
        [TextKey.SavePathBlocked] = "A folder is where the save goes",
        [TextKey.SaveFolderNotWritable] = "The data folder cannot be written",
        [TextKey.SaveWriteFailed] = "Writing failed",
        [TextKey.AdvertPlaceholder] = "Advert (placeholder)",
        [TextKey.RewardedVideoPlaceholder] = "Rewarded video (placeholder): counts when played to the end",
        [TextKey.TapToSkip] = "Tap to skip",
        [TextKey.TapToSkipUnwatched] = "Tap to skip (not counted as watched)",
    };

    /// <summary>
    /// Creates a new TextTable on each call but passes it the same Entries object, so calling it
    /// again does not rebuild the map.
    /// </summary>
    public static TextTable Table() => new(Language.English, Code, Entries);
}
