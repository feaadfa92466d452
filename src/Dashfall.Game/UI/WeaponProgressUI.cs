/*
 * Plays the weapon unlock progress once per Show call. Show resets the panel, then starts a slide,
 * a delayed fill tween and the CountUp routine side by side; when the fill completes, a new unlock
 * gets its effects and is selected through the weapon manager. The resting position is read on
 * first enable, so OnEnable has to run before Show. Both Show and Hide go through StopPanelTweens,
 * which keeps an earlier run from writing over the panel.
 */
using System.Globalization;
using System.Numerics;
using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.UI;

/// <summary>
/// The panel after a won level: it slides in with the weapon being worked towards and fills from where the
/// last level left it to where this one brings it. A weapon that has just been unlocked sparkles, pulses and is
/// taken into the player's hand.
/// </summary>
public sealed class WeaponProgressUI : Engine.Scenes.Component, IWeaponProgressUI
{
    public const float FadeSeconds = 0.2f;
    public const float SlideDistance = 450f;
    public const float SlideSeconds = 0.5f;
    public const float FillDelay = 0.5f;
    public const float FillSeconds = 1f;

    public IWeaponManager WeaponManager = null!;
    public IFXManager? FxManager;
    public CanvasGroup CanvasGroup = null!;
    public UIImage WeaponImage = null!;
    public UIImage ProgressFillImage = null!;
    public UIText ProgressText = null!;
    public RectTransform Panel = null!;
    public UIParticles? HighlightParticles;

    private float _restingX;
    private bool _enabledOnce;
    private Tween _fillTween;
    private RoutineHandle _textRoutine;

    public float RestingX => _restingX;
    public bool IsShown => CanvasGroup.SceneObject.ActiveSelf && CanvasGroup.Alpha > 0f;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        // Read once, before a slide moves the panel; a second reading in mid-slide would shift the
        // place it returns to.
        _restingX = Panel.AnchoredPosition.X;
        CanvasHelper.Hide(CanvasGroup);
    }

    public void Show(Weapon weapon, bool newUnlock, float unlockProgress)
    {
        CanvasHelper.DOShow(CanvasGroup, FadeSeconds);
        WeaponImage.Sprite = WeaponsUI.SpriteName(weapon);

        // The pulse loops without end and the slide writes the position, so both must stop before
        // scale and position are reset below.
        StopPanelTweens();
        var panel = Panel.Transform;
        panel.LocalScale = Vector3.One;
        Panel.AnchoredPosition = new Vector2(_restingX - SlideDistance, Panel.AnchoredPosition.Y);
        panel.TweenLocalPositionX(_restingX, SlideSeconds).SetEase(Ease.OutBack);

        // One level is worth a tenth of the bar: a progress of 0.3 starts the fill at 0.2 and the
        // text at 20%.
        float p0 = unlockProgress - 0.1f;
        ProgressFillImage.FillAmount = p0;
        _fillTween = Scene.Tweens.To(ProgressFillImage, static i => i.FillAmount, static (i, v) => i.FillAmount = v, unlockProgress, FillSeconds)
            .SetDelay(FillDelay)
            .OnComplete(() =>
            {
                // Reached 1.5 seconds after Show (0.5 delay plus 1 of filling), so the weapon
                // changes hands only once the bar has filled.
                if (!newUnlock) return;
                HighlightParticles?.Play();
                panel.LocalScale = Vector3.One;
                panel.TweenScale(1.05f, 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                WeaponManager.SelectWeapon(weapon);
                FxManager?.PlayUpgradeFX();
            });
        _textRoutine = StartRoutine(CountUp(p0, unlockProgress));
    }

    /// <summary>The percentage shown for a progress value: rounded to whole percent, halves to even.</summary>
    public static string Percent(float value) =>
        Math.Round(value * 100f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Shares the fill's delay and duration so the number moves with the bar; from 0.5 to 0.6, half
    /// a second in shows 55%.
    /// </summary>
    private IEnumerator<Wait> CountUp(float from, float to)
    {
        ProgressText.Text = Percent(from);
        yield return Wait.Seconds(FillDelay);
        float t = 0f;
        while (t <= FillSeconds)
        {
            ProgressText.Text = Percent(from + (to - from) * t);
            yield return Wait.NextFrame;
            t += Scene.Clock.DeltaTime;
        }
    }

    public void Hide()
    {
        CanvasHelper.Hide(CanvasGroup);
        StopPanelTweens();
        HighlightParticles?.Clear();
    }

    private void StopPanelTweens()
    {
        Panel.Transform.KillTweens();
        // The fill tween targets the image, not the panel's transform, so it needs its own kill.
        _fillTween.Kill();
        StopRoutine(_textRoutine);
    }
}
