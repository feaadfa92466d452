using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Presentation;

namespace Dashfall.UI;

/// <summary>The list of controls for mouse or touch, keyboard and gamepad, opened from the settings panel. It
/// only shows: the game goes on beneath it.</summary>
public sealed class ControlsUI : Component
{
    public const float FadeSeconds = 0.2f;

    public CanvasGroup CanvasGroup = null!;
    public IAudioManager AudioManager = Silent.Audio;

    private bool _isShown;

    public bool IsShown => _isShown;

    protected override void Awake() => CanvasHelper.Hide(CanvasGroup);

    public void Show()
    {
        _isShown = true;
        CanvasHelper.DOShow(CanvasGroup, FadeSeconds);
    }

    public void PressCloseButton()
    {
        if (!_isShown) return;
        _isShown = false;
        CanvasHelper.DOHide(CanvasGroup, FadeSeconds);
        AudioManager.PlayButton(1);
    }
}
