namespace Dashfall.Text;

/// <summary>The game's languages. Chinese is the default and what an unknown saved value falls back to.</summary>
public enum Language : byte { Chinese, English }

/// <summary>
/// Every text the player is shown, named by what it says rather than where it sits, so one caption used on two
/// screens is one entry. Texts holding "{0}" take a number.
/// </summary>
public enum TextKey
{
    /// <summary>"{0}" is the level number.</summary>
    LevelNumber,
    Attack,
    Defense,
    Weapons,
    Skins,
    CheckPoint,
    Close,
    NewWeapon,
    ReleaseToAttack,
    SwipeToAttack,
    Congratulations,
    Revive,
    Continue,
    NoThanks,
    Settings,
    Sound,
    Fullscreen,
    AntiAliasing,
    /// <summary>"{0}" is the samples a pixel (2, 4, 8).</summary>
    AntiAliasingSamples,
    /// <summary>The language's own name, shown on the row that switches to the other one.</summary>
    LanguageName,
    Controls,
    Privacy,
    Admin,
    LoadLevel,
    KeepLoading,
    ResetProgress,
    DebugCohort,
    ControlsMouse,
    ControlsDrag,
    ControlsRelease,
    ControlsKeyboard,
    ControlsPause,
    ControlsFullscreen,
    ControlsGamepad,
    ControlsStick,
    ControlsDash,
    ControlsStart,
    ControlsMenus,
    SaveFailed,
    SaveKeepsTrying,
    SaveDiskFull,
    SaveFileLocked,
    SavePathBlocked,
    SaveFolderNotWritable,
    SaveWriteFailed,
    AdvertPlaceholder,
    RewardedVideoPlaceholder,
    TapToSkip,
    TapToSkipUnwatched,
    Paused,
    Quit,
}
