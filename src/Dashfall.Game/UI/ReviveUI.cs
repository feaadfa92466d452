using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Platform;
using Dashfall.Presentation;

namespace Dashfall.UI;

/// <summary>
/// The revive offer after a knock-out: a beating heart inside a countdown ring, a pulsing continue button
/// that plays a rewarded video, and a refuse button from the second second on. The countdown only takes the
/// continue button away; the player still has to refuse to end the level.
/// </summary>
public sealed class ReviveUI : Component, IReviveUI, IThemeUpdateListener
{
    public const float OverlayFadeSeconds = 0.1f;
    public const float TimerSeconds = 5f;
    public const float RefuseButtonDelay = 2f;
    public const float RefuseButtonFadeSeconds = 0.5f;
    public const float HeartSectionFadeSeconds = 0.2f;

    public IReviveOutcome? Outcome;
    public IPublisherServices? Publisher;
    public ThemeManager? ThemeManager;
    public CanvasGroup CanvasGroup = null!;
    public UIImage TimerCircle = null!;
    public Transform HeartTransform = null!;
    public CanvasGroup HeartSectionCanvasGroup = null!;
    public CanvasGroup ContinueButtonCanvasGroup = null!;
    public CanvasGroup RefuseButtonCanvasGroup = null!;
    public UIParticles? FireParticles;
    /// <summary>Tinted with the theme's positive colour: the continue button's face and the refuse button's caption.</summary>
    public UIImage? ContinueButtonFace;
    public UIText? RefuseButtonLabel;

    private Sequence _heartScaleSeq;
    private Sequence _continueScaleSeq;
    private Tween _timerTween;
    private RoutineHandle _refuseRoutine;
    private bool _enabledOnce;
    // Set by Show, cleared by the first answer: a second press must not answer the same offer twice.
    private bool _awaitingAnswer;

    public bool IsOffering => _awaitingAnswer;
    public bool HasTimedOut { get; private set; }
    public Sequence HeartScaleSequence => _heartScaleSeq;
    public Sequence ContinueScaleSequence => _continueScaleSeq;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        CanvasHelper.Hide(CanvasGroup);
        ThemeManager?.AddThemeListener(this);
    }

    public void Show()
    {
        _awaitingAnswer = true;
        HasTimedOut = false;

        ContinueButtonCanvasGroup.SceneObject.SetActive(true);
        RefuseButtonCanvasGroup.SceneObject.SetActive(false);

        CanvasHelper.DOShow(CanvasGroup, OverlayFadeSeconds);

        _timerTween.Kill();
        TimerCircle.FillAmount = 1f;
        _timerTween = Scene.Tweens.To(TimerCircle, static i => i.FillAmount, static (i, v) => i.FillAmount = v, 0f, TimerSeconds)
            .SetEase(Ease.Linear)
            .OnComplete(TimeOut);

        Scene.Tweens.KillAll(HeartSectionCanvasGroup);
        HeartSectionCanvasGroup.Alpha = 1f;

        _heartScaleSeq.Kill();
        HeartTransform.LocalScale = Vector3.One;
        _heartScaleSeq = Scene.Tweens.CreateSequence()
            .Append(HeartTransform.TweenScale(1.1f, 0.1f))
            .Append(HeartTransform.TweenScale(1f, 0.1f))
            .Append(HeartTransform.TweenScale(1.2f, 0.1f))
            .Append(HeartTransform.TweenScale(1f, 0.1f))
            .AppendInterval(0.6f)
            .SetLoops(-1);

        FireParticles?.Play();

        var button = ContinueButtonCanvasGroup.Transform;
        _continueScaleSeq.Kill();
        button.LocalScale = Vector3.One;
        _continueScaleSeq = Scene.Tweens.CreateSequence()
            .AppendInterval(0.4f)
            .Append(button.TweenScale(1.1f, 0.15f))
            .Append(button.TweenScale(1f, 0.35f).SetEase(Ease.InOutSine))
            .AppendInterval(0.1f)
            .SetLoops(-1);

        // An earlier offer's wait must not bring the button in early on this one.
        StopRoutine(_refuseRoutine);
        _refuseRoutine = StartRoutine(ShowRefuseButtonLater());
    }

    public void Hide()
    {
        KillLoops();
        _timerTween.Kill();
        StopRoutine(_refuseRoutine);
        CanvasHelper.Hide(CanvasGroup);
        FireParticles?.Stop();
    }

    public void PressContinueButton()
    {
        if (!_awaitingAnswer) return;
        _awaitingAnswer = false;
        Hide();
        if (Publisher == null)
        {
            Outcome?.RefuseRevive();
            return;
        }
        Publisher.ShowRewardedVideo(watched =>
        {
            if (watched) Outcome?.AcceptRevive();
            else Outcome?.RefuseRevive();
        });
    }

    /// <summary>Escape presses the refuse button once it is shown; before that the offer keeps it.</summary>
    public void PressEscape()
    {
        if (_awaitingAnswer && RefuseButtonCanvasGroup.SceneObject.ActiveSelf) PressRefuseButton();
    }

    public void PressRefuseButton()
    {
        if (!_awaitingAnswer) return;
        _awaitingAnswer = false;
        Hide();
        Outcome?.RefuseRevive();
    }

    public void ThemeUpdated(Theme theme)
    {
        TimerCircle.Color = theme.PositiveColor;
        if (ContinueButtonFace != null) ContinueButtonFace.Color = theme.PositiveColor;
        if (RefuseButtonLabel != null) RefuseButtonLabel.Color = theme.PositiveColor;
    }

    private IEnumerator<Wait> ShowRefuseButtonLater()
    {
        yield return Wait.Seconds(RefuseButtonDelay);
        if (CanvasGroup.Alpha <= 0f) yield break;
        RefuseButtonCanvasGroup.SceneObject.SetActive(true);
        Scene.Tweens.KillAll(RefuseButtonCanvasGroup);
        RefuseButtonCanvasGroup.Alpha = 0f;
        Scene.Tweens.To(RefuseButtonCanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, RefuseButtonFadeSeconds);
    }

    private void TimeOut()
    {
        HasTimedOut = true;
        Scene.Tweens.To(HeartSectionCanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, HeartSectionFadeSeconds);
        KillLoops();
        ContinueButtonCanvasGroup.SceneObject.SetActive(false);
    }

    private void KillLoops()
    {
        _heartScaleSeq.Kill();
        _heartScaleSeq = default;
        _continueScaleSeq.Kill();
        _continueScaleSeq = default;
    }
}
