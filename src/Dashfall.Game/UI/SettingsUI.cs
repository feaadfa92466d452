using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Text;

namespace Dashfall.UI;

/// <summary>
/// The small settings panel under the gear: the sound switch, fullscreen and anti-aliasing (only with a window; the
/// second only where the renderer offers a choice), the language,
/// the way to the controls list, the privacy button where consent applies, and in test mode the way to the admin
/// screen. Haptic feedback is switched off at every start and never offered.
/// </summary>
public sealed class SettingsUI : Component
{
    public const float FadeSeconds = 0.25f;

    public AudioManager AudioManager = null!;
    /// <summary>The admin button is offered (test builds).</summary>
    public bool ShowAdminButton;
    public AdminUI? AdminUI;
    public IPublisherServices? Publisher;
    public HapticFeedback? Haptics;
    public CanvasGroup CanvasGroup = null!;
    public SceneObject SoundOnImage = null!;
    public SceneObject SoundOffImage = null!;
    public SceneObject? HapticButton;
    public SceneObject AdminButton = null!;
    public SceneObject PrivacyButton = null!;
    public Texts Texts = null!;
    /// <summary>The window fullscreen switches; without one the row is hidden.</summary>
    public IDisplayControls Display = NoDisplay.Instance;
    public SceneObject FullscreenButton = null!;
    public SceneObject FullscreenOnImage = null!;
    public SceneObject FullscreenOffImage = null!;
    public ControlsUI? ControlsUI;
    /// <summary>The anti-aliasing row: its caption with the level while on, grey while off.</summary>
    public SceneObject AntiAliasingButton = null!;
    public UIText AntiAliasingOnText = null!;
    public SceneObject AntiAliasingOffImage = null!;
    /// <summary>The on caption for a level (its icon, the words and the samples).</summary>
    public Func<Texts, int, string> AntiAliasingCaption = static (_, _) => "";

    /// <summary>Lays the panel's rows out again once the privacy and admin buttons have been shown or hidden.</summary>
    public Action Relayout = static () => { };

    private bool _isShown;
    private bool _enabledOnce;
    private bool _displayWasFullscreen;
    private int _antiAliasingShown = -1;

    public bool IsShown => _isShown;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        _isShown = false;
        CanvasHelper.Hide(CanvasGroup);
        AdminButton.SetActive(ShowAdminButton);
        PrivacyButton.SetActive(false);
        FullscreenButton.SetActive(Display.HasWindow);
        _displayWasFullscreen = Display.IsFullscreen;
        UpdateFullscreenButton(_displayWasFullscreen);
        AntiAliasingButton.SetActive(Display.HasWindow && Display.AntiAliasingLevels.Count > 1);
        UpdateAntiAliasingButton(Display.AntiAliasing);
        Relayout();
        Publisher?.CheckPrivacyConsentApplies(applies =>
        {
            PrivacyButton.SetActive(applies);
            Relayout();
        });
        UpdateSoundButton(AudioManager.SoundOn);
        if (Haptics != null) Haptics.On = false;
        HapticButton?.SetActive(false);
    }

    public void PressSettingsButton()
    {
        if (_isShown) Hide();
        else Show();
    }

    public void Show()
    {
        _isShown = true;
        CanvasHelper.DOShow(CanvasGroup, FadeSeconds);
    }

    public void Hide()
    {
        _isShown = false;
        CanvasHelper.DOHide(CanvasGroup, FadeSeconds);
    }

    public void PressSoundButton()
    {
        bool on = !SoundOnImage.ActiveSelf;
        AudioManager.SoundOn = on;
        UpdateSoundButton(on);
        if (on) AudioManager.PlayButton(1);
    }

    public void UpdateSoundButton(bool on)
    {
        SoundOnImage.SetActive(on);
        SoundOffImage.SetActive(!on);
    }

    /// <summary>The window's own keys (F11, Alt+Enter) switch it too: the row follows what the window does.</summary>
    protected override void Update()
    {
        // The row shows what the window draws with, whoever set it.
        if (Display.AntiAliasing != _antiAliasingShown) UpdateAntiAliasingButton(Display.AntiAliasing);
        bool now = Display.IsFullscreen;
        if (now == _displayWasFullscreen) return;
        _displayWasFullscreen = now;
        UpdateFullscreenButton(now);
    }

    public void PressFullscreenButton()
    {
        if (!Display.HasWindow) return;
        bool on = !FullscreenOnImage.ActiveSelf;
        Display.SetFullscreen(on);
        UpdateFullscreenButton(on);
        AudioManager.PlayButton(1);
    }

    public void UpdateFullscreenButton(bool on)
    {
        FullscreenOnImage.SetActive(on);
        FullscreenOffImage.SetActive(!on);
    }

    /// <summary>Steps to the next level the renderer allows (off after the highest), at once; the window remembers it.</summary>
    public void PressAntiAliasingButton()
    {
        var levels = Display.AntiAliasingLevels;
        if (!Display.HasWindow || levels.Count < 2) return;
        int now = Display.AntiAliasing, next = levels[0];
        foreach (int level in levels)
        {
            if (level <= now) continue;
            next = level;
            break;
        }
        Display.SetAntiAliasing(next);
        UpdateAntiAliasingButton(next);
        AudioManager.PlayButton(1);
    }

    public void UpdateAntiAliasingButton(int samples)
    {
        if (samples == _antiAliasingShown) return;
        _antiAliasingShown = samples;
        AntiAliasingOnText.SceneObject.SetActive(samples > 0);
        AntiAliasingOffImage.SetActive(samples <= 0);
        if (samples > 0) Texts.Bind(AntiAliasingOnText, t => AntiAliasingCaption(t, samples));
    }

    /// <summary>Steps to the next language: every shown text changes at once, and the choice is kept.</summary>
    public void PressLanguageButton()
    {
        Texts.Choose(Texts.Next());
        AudioManager.PlayButton(1);
    }

    public void PressControlsButton()
    {
        ControlsUI?.Show();
        AudioManager.PlayButton(1);
    }

    public void PressAdminButton() => AdminUI?.Show();

    public void PressPrivacyButton() => Publisher?.OpenPrivacySettings();
}
