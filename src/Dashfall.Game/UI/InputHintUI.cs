using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Text;

namespace Dashfall.UI;

/// <summary>
/// The tutorial's overlay: a hand tracing a figure eight for free movement, a hand pressing and letting go
/// under an attack icon for the release, the same hand flicking upwards for the swipe, and a short
/// congratulation. Every tween runs on game time, so the hints freeze with the game.
/// </summary>
public sealed class InputHintUI : Component
{
    public const float FadeSeconds = 0.2f;
    public const float LapSeconds = 2f;

    /// <summary>The figure eight, in the hand's local space; it starts and ends at the first point.</summary>
    public static readonly Vector3[] FigureEight =
    {
        new(-120f, 75f, 0f), new(0f, 0f, 0f), new(120f, -75f, 0f), new(190f, 0f, 0f), new(120f, 75f, 0f),
        new(0f, 0f, 0f), new(-120f, -75f, 0f), new(-190f, 0f, 0f), new(-120f, 75f, 0f),
    };

    /// <summary>The hand of the free-movement hint; its origin is the fingertip.</summary>
    public Transform HandImage = null!;
    /// <summary>The attack icon; a group so the whole drawing fades as one.</summary>
    public CanvasGroup AttackImage = null!;
    public CanvasGroup AttackHandImage = null!;
    public UIImage TouchImage = null!;
    public CanvasGroup FreeMovementCanvasGroup = null!;
    public CanvasGroup AttackHintCanvasGroup = null!;
    public Texts Texts = null!;
    public UIText AttackHintText = null!;
    public UIText CongratzText = null!;
    public CanvasGroup CongratzCanvasGroup = null!;

    private Tween _handPathTween;
    private Sequence _attackImageFadeSeq, _attackImagePositionSeq;
    private Sequence _attackHandImageFadeSeq, _attackHandImageScaleSeq, _attackHandImageMoveSeq;
    private Sequence _touchImageFadeSeq, _touchImageScaleSeq, _touchImageMoveSeq;
    private Sequence _congratzFadeSequence;

    /// <summary>True while any attack-hand or touch-ring loop runs.</summary>
    public bool HandIsAnimating =>
        _attackHandImageFadeSeq.IsActive || _attackHandImageScaleSeq.IsActive || _attackHandImageMoveSeq.IsActive
        || _touchImageFadeSeq.IsActive || _touchImageScaleSeq.IsActive || _touchImageMoveSeq.IsActive;
    public bool AttackImageIsAnimating => _attackImageFadeSeq.IsActive || _attackImagePositionSeq.IsActive;
    public bool FreeMovementHandIsMoving => _handPathTween.IsActive;

    protected override void Awake()
    {
        FreeMovementCanvasGroup.Alpha = 0f;
        AttackHintCanvasGroup.Alpha = 0f;
        CongratzCanvasGroup.Alpha = 0f;
    }

    // ---- The hints ----

    public void ShowFreeMovementHint()
    {
        Scene.Tweens.KillAll(FreeMovementCanvasGroup);
        FreeMovementCanvasGroup.Alpha = 1f;
        _handPathTween.Kill();
        HandImage.KillTweens();
        HandImage.LocalPosition = FigureEight[0];
        _handPathTween = HandImage.TweenLocalPath(FigureEight.AsSpan(1), LapSeconds, closed: true, PathType.CatmullRom, resolution: 10)
            .SetEase(Ease.Linear)
            .SetLoops(-1);
    }

    public void HideFreeMovementHint() =>
        FadeGroup(FreeMovementCanvasGroup, 0f).OnComplete(() =>
        {
            _handPathTween.Kill();
            _handPathTween = default;
        });

    public void ShowReleaseTouchHint()
    {
        FadeGroup(AttackHintCanvasGroup, 1f);
        Texts.Bind(AttackHintText, TextKey.ReleaseToAttack);
        StartAttackImageAnimation(true);
        StartReleaseTouchAnimation();
    }

    public void HideReleaseTouchHint() => HideAttackHint();

    public void ShowSwipeHint()
    {
        FadeGroup(AttackHintCanvasGroup, 1f);
        Texts.Bind(AttackHintText, TextKey.SwipeToAttack);
        StartAttackImageAnimation(false);
        StopHandAnimation();
        StartSwipeAnimation();
    }

    public void HideSwipeHint() => HideAttackHint();

    private void HideAttackHint()
    {
        FadeGroup(AttackHintCanvasGroup, 0f);
        StopHandAnimation();
        StopAttackImageAnimation();
    }

    /// <summary>
    /// The message fades in, holds, fades out and takes the overlay down; its caption springs in from the left.
    /// While the swipe hint is still fading out the message waits for it: two captions at once read as one jumble.
    /// </summary>
    public void ShowCongratzMessage()
    {
        float wait = AttackHintCanvasGroup.Alpha > 0f ? FadeSeconds : 0f;
        _congratzFadeSequence.Kill();
        _congratzFadeSequence = Scene.Tweens.CreateSequence()
            .AppendInterval(wait)
            .Append(Fade(CongratzCanvasGroup, 1f, FadeSeconds))
            .AppendInterval(1f)
            .Append(Fade(CongratzCanvasGroup, 0f, 0.5f))
            .AppendCallback(() => SceneObject.SetActive(false));

        var caption = CongratzText.Transform;
        caption.KillTweens();
        caption.LocalPosition = new Vector3(-200f, 0f, caption.LocalPosition.Z);
        caption.TweenLocalPositionX(0f, 0.75f).SetEase(Ease.OutElastic).SetDelay(wait);
    }

    // ---- The loops ----

    public void StartAttackImageAnimation(bool chargeUp)
    {
        StopAttackImageAnimation();
        var icon = AttackImage.Transform;
        SetLocalY(icon, 0f);
        _attackImagePositionSeq = PressBeat(chargeUp ? icon.TweenLocalPositionY(-50f, 1f) : null,
            icon.TweenLocalPositionY(chargeUp ? 750f : 500f, 0.25f));
        AttackImage.Alpha = 1f;
        _attackImageFadeSeq = PressBeat(null, Fade(AttackImage, 0f, 0.25f));
    }

    /// <summary>Press (the hand sinks a little, the ring spreads) for a second, then let go.</summary>
    public void StartReleaseTouchAnimation()
    {
        StopHandAnimation();
        var hand = AttackHandImage.Transform;
        var ring = TouchImage.Transform;

        hand.LocalScale = Vector3.One;
        _attackHandImageScaleSeq = PressBeat(hand.TweenScale(0.95f, 1f), hand.TweenScale(1.3f, 0.25f));
        AttackHandImage.Alpha = 1f;
        SetLocalY(hand, 0f);
        _attackHandImageFadeSeq = PressBeat(null, Fade(AttackHandImage, 0.5f, 0.25f));

        TouchImage.Color = new Color(0f, 0f, 0f, 0.5f);
        _touchImageFadeSeq = PressBeat(null, Fade(TouchImage, 0f, 0.25f));
        ring.LocalScale = Vector3.One;
        PlaceRingUnderHand();
        _touchImageScaleSeq = PressBeat(ring.TweenScale(1.05f, 1f), ring.TweenScale(0.2f, 0.25f));
    }

    /// <summary>A touch, a quick flick upwards, and the hand drifts back down.</summary>
    public void StartSwipeAnimation()
    {
        StopHandAnimation();
        var hand = AttackHandImage.Transform;
        var ring = TouchImage.Transform;

        hand.LocalScale = new Vector3(1.5f);
        _attackHandImageScaleSeq = TouchBeat(hand.TweenScale(1f, 0.1f), hand.TweenScale(1.5f, 0.3f));
        AttackHandImage.Alpha = 0.5f;
        _attackHandImageFadeSeq = TouchBeat(Fade(AttackHandImage, 1f, 0.1f), Fade(AttackHandImage, 0.5f, 0.3f));
        SetLocalY(hand, 0f);
        _attackHandImageMoveSeq = Flick(hand);

        TouchImage.Color = new Color(0f, 0f, 0f, 0f);
        _touchImageFadeSeq = TouchBeat(Fade(TouchImage, 0.5f, 0.1f), Fade(TouchImage, 0f, 0.3f));
        ring.LocalScale = new Vector3(0.2f);
        _touchImageScaleSeq = TouchBeat(ring.TweenScale(1f, 0.1f), ring.TweenScale(0.2f, 0.3f));
        PlaceRingUnderHand();
        _touchImageMoveSeq = Flick(ring);
    }

    // The release hint's beat: a second held (or the tween that fills it), a quarter second letting go, half a second's rest.
    private Sequence PressBeat(Tween? hold, Tween letGo)
    {
        var s = Scene.Tweens.CreateSequence();
        if (hold is { } h) s.Append(h);
        else s.AppendInterval(1f);
        return s.Append(letGo).AppendInterval(0.5f).SetLoops(-1);
    }

    // The swipe hint's beat: touch down at 0.8 s, hold a tenth, ease off over 0.3 s, rest until 1.75 s.
    private Sequence TouchBeat(Tween touch, Tween release) => Scene.Tweens.CreateSequence()
        .AppendInterval(0.8f)
        .Append(touch)
        .AppendInterval(0.1f)
        .Append(release)
        .AppendInterval(0.45f)
        .SetLoops(-1);

    private Sequence Flick(Transform t) => Scene.Tweens.CreateSequence()
        .AppendInterval(0.9f)
        .Append(t.TweenLocalPositionY(250f, 0.1f))
        .AppendInterval(0.3f)
        .Append(t.TweenLocalPositionY(0f, 0.45f))
        .SetLoops(-1);

    public void StopHandAnimation()
    {
        Stop(ref _attackHandImageFadeSeq);
        Stop(ref _attackHandImageScaleSeq);
        Stop(ref _attackHandImageMoveSeq);
        Stop(ref _touchImageFadeSeq);
        Stop(ref _touchImageScaleSeq);
        Stop(ref _touchImageMoveSeq);
    }

    public void StopAttackImageAnimation()
    {
        Stop(ref _attackImageFadeSeq);
        Stop(ref _attackImagePositionSeq);
    }

    private static void Stop(ref Sequence sequence)
    {
        sequence.Kill();
        sequence = default;
    }

    // A later fade on the same group replaces the earlier one, so a quick show-then-hide cannot fight itself.
    private Tween FadeGroup(CanvasGroup group, float alpha)
    {
        Scene.Tweens.KillAll(group);
        return Fade(group, alpha, FadeSeconds);
    }

    private Tween Fade(CanvasGroup group, float alpha, float seconds) =>
        Scene.Tweens.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, seconds);

    private Tween Fade(UIImage image, float alpha, float seconds) =>
        Scene.Tweens.ToAlpha(image, static i => i.Color, static (i, c) => i.Color = c, alpha, seconds);

    private void PlaceRingUnderHand()
    {
        var ring = TouchImage.Transform;
        ring.LocalPosition = new Vector3(AttackHandImage.Transform.LocalPosition.X, 0f, ring.LocalPosition.Z);
    }

    private static void SetLocalY(Transform t, float y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
