using System.Globalization;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Progress;

namespace Dashfall.UI;

/// <summary>
/// The reward game's multiplier panel: it slides in from the right with the first target hit, pulses while
/// it stays, shows "x" and the level's multiplier, and leaves when the next level resets the multiplier.
/// </summary>
public sealed class CoinMultiplierUI : Component, ICoinMultiplierUI
{
    public const float SlideDistance = 450f;
    public const float SlideSeconds = 0.1f;
    public const float PulseScale = 1.05f;
    public const float PulseSeconds = 0.25f;

    public CanvasGroup CanvasGroup = null!;
    public UIText CoinMultiplierText = null!;
    public RectTransform RectTransform = null!;
    public UIParticles? HighlightParticles;

    private float _originalRectTransformX;
    private bool _initialised;
    private bool _isShown;

    public bool IsShown => _isShown;
    public float OriginalRectTransformX => _originalRectTransformX;

    protected override void OnEnable()
    {
        if (_initialised) return;
        RememberRestingPlace();
        Hide();
    }

    public void UpdateCoinMultiplierText(int coinMultiplier)
    {
        // Shown before it ever woke: it must not then hide itself on waking.
        if (!_initialised) RememberRestingPlace();
        if (!_isShown)
        {
            _isShown = true;
            CanvasHelper.Show(CanvasGroup);
            HighlightParticles?.Play();
            var t = RectTransform.Transform;
            t.KillTweens();
            var p = RectTransform.AnchoredPosition;
            RectTransform.AnchoredPosition = p with { X = _originalRectTransformX + SlideDistance };
            t.TweenLocalPositionX(_originalRectTransformX, SlideSeconds).SetEase(Ease.OutBack);
            t.LocalScale = System.Numerics.Vector3.One;
            t.TweenScale(PulseScale, PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        CoinMultiplierText.Text = "x" + coinMultiplier.ToString(CultureInfo.InvariantCulture);
    }

    public void Hide()
    {
        _isShown = false;
        CanvasHelper.Hide(CanvasGroup);
        RectTransform.Transform.KillTweens();
        HighlightParticles?.Stop();
    }

    private void RememberRestingPlace()
    {
        _initialised = true;
        _originalRectTransformX = RectTransform.AnchoredPosition.X;
    }
}
