/*
 * Runs a test panel whose edits take effect as they are made: each edit handler writes its value
 * both to TestManager, which holds it for the session, and to Persistence. Closing therefore
 * gathers nothing from the toggles; it refreshes what depends on the stored values, chooses the
 * level, restarts it and hides the panel. A progress reset clears the stored values and then goes
 * through that same closing path. Show stops game time, and both closing and Hide restore it.
 */
using System.Globalization;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.UI;

/// <summary>
/// The testers' screen, reached from the settings panel in test mode. It pauses the game while open and offers
/// a level to load (and to keep loading), a reset of all progress and the cohort debug menu; closing it applies
/// everything and restarts the level.
/// </summary>
public sealed class AdminUI : Component
{
    public const float ShowSeconds = 0.5f;
    public const float HideSeconds = 0.25f;
    public const string InvalidLevelMessage = "Invalid level";

    public ILevelRestart LevelRestart = null!;
    public TestManager TestManager = null!;
    public TimeScaleManager TimeScaleManager = null!;
    public UpgradeManager UpgradeManager = null!;
    public OptionsManager OptionsManager = null!;
    public LevelManager LevelManager = null!;
    public Persistence Persistence = null!;
    public IWeaponManager WeaponManager = null!;
    /// <summary>Starts the input tutorial over (the tutorial's own reset).</summary>
    public Action ResetInputTutorial = static () => { };
    public HomeUI? HomeUI;
    public SettingsUI? SettingsUI;
    public ICoinCounterUI? CoinsUI;
    public IPublisherServices? Publisher;

    public CanvasGroup CanvasGroup = null!;
    public UIToggle LevelToggle = null!;
    public UITextInput LevelInputText = null!;
    public UIToggle KeepLoadingLevelToggle = null!;

    /// <summary>
    /// Limits the setup in OnEnable to the first enable, so a later one neither hides the panel
    /// again nor overwrites its fields.
    /// </summary>
    private bool _enabledOnce;

    /// <summary>
    /// Any alpha above zero counts, so a half-faded panel is still shown.
    /// </summary>
    public bool IsShown => CanvasGroup.SceneObject.ActiveSelf && CanvasGroup.Alpha > 0f;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        CanvasHelper.Hide(CanvasGroup);
        // The panel is already hidden by now, so outside test mode it stays hidden with its
        // controls unfilled.
        if (!TestManager.IsInTestMode) return;
        // Filling in the current values is not an edit, so the toggles are set without raising
        // their change notification.
        LevelToggle.SetIsOnWithoutNotify(TestManager.LoadSpecificLevel);
        LevelInputText.Text = TestManager.SpecificLevel.ToString(CultureInfo.InvariantCulture);
        KeepLoadingLevelToggle.SetIsOnWithoutNotify(TestManager.KeepLoadingSpecificLevel);
    }

    public void Show()
    {
        CanvasHelper.DOShow(CanvasGroup, ShowSeconds);
        TimeScaleManager.TimeScale = 0f;
        ResetInputTutorial();
    }

    public void Hide()
    {
        TimeScaleManager.RestoreTimeScale();
        CanvasHelper.DOHide(CanvasGroup, HideSeconds);
    }

    public void PressCloseButton()
    {
        // The field may still hold focus: its edit ends before the level is chosen.
        LevelInputText.DeactivateInputField();
        HomeUI?.UpdateUpgradeButtons();
        SettingsUI?.PressSettingsButton();
        CoinsUI?.UpdateCoinText();
        OptionsManager.SetUp();
        WeaponManager.UpdateWeaponState();
        // Stopped first, so a running time animation cannot move the scale again once it is
        // restored.
        TimeScaleManager.StopTimeAnimation();
        TimeScaleManager.RestoreTimeScale();
        // Must come before the restart, which would otherwise begin without the newly chosen
        // level.
        LevelManager.SetInitialLevel();
        LevelRestart.ResetLevel();
        Hide();
    }

    public void PressResetProgressButton()
    {
        Persistence.SetInt(KeyForInt.HighestLevelReached, 0);
        Persistence.SetInt(KeyForInt.CoinCount, 0);
        Persistence.SetBool(KeyForBool.HasCompletedInputTutorial, false);
        Persistence.SetString(KeyForString.WeaponID, "");
        Persistence.SetInt(KeyForInt.AlreadySeenSkinCount, 0);
        // The upgrade levels are also held in memory, so the manager resets them itself: clearing
        // the store alone would leave the old levels in play.
        UpgradeManager.ResetPersistentStatus();
        PressCloseButton();
    }

    public void PressDebugCohortButton() => Publisher?.OpenCohortDebugMenu();

    public void EditedLevelInputText()
    {
        // Accepts digits with an optional sign; spaces, decimals and numbers too large for an int
        // fail and leave the last valid level in force.
        if (!int.TryParse(LevelInputText.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level))
        {
            Log.Warning(InvalidLevelMessage);
            return;
        }
        // Zero and negative numbers parse, so they are raised to the first level: -3 is stored as
        // 1.
        if (level < 2) level = 1;
        TestManager.SpecificLevel = level;
        Persistence.SetInt(KeyForInt.SpecificLevel, level);
    }

    /// <summary>
    /// Settles text that never became a usable level. If 12 was in force and the text is now "12x",
    /// EditedLevelInputText kept 12, but ending the edit sets 1.
    /// </summary>
    public void EndedEditingLevelInputText()
    {
        if (IsLevelAboveZero()) return;
        Persistence.SetInt(KeyForInt.SpecificLevel, 1);
        TestManager.SpecificLevel = 1;
    }

    public void ChangedLevelToggle()
    {
        TestManager.LoadSpecificLevel = LevelToggle.IsOn;
        Persistence.SetBool(KeyForBool.LoadSpecificLevel, LevelToggle.IsOn);
        // The level matters only when the toggle is turned on; turning it off leaves the field and
        // the stored level alone.
        if (!LevelToggle.IsOn || IsLevelAboveZero()) return;
        LevelInputText.Text = "1";
        Persistence.SetInt(KeyForInt.SpecificLevel, 1);
        // What the field shows is what the level manager loads on close.
        TestManager.SpecificLevel = 1;
    }

    public void ChangedKeepLoadingLevelToggle()
    {
        TestManager.KeepLoadingSpecificLevel = KeepLoadingLevelToggle.IsOn;
        Persistence.SetBool(KeyForBool.KeepLoadingSpecificLevel, KeepLoadingLevelToggle.IsOn);
    }

    /// <summary>
    /// Judges the text in the field, not the stored level: "+3" passes, while "0", "2.5" and an
    /// empty field do not.
    /// </summary>
    private bool IsLevelAboveZero() =>
        int.TryParse(LevelInputText.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level) && level > 0;
}
