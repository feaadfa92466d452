using System.Globalization;
using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Progress;

namespace Dashfall.UI;

/// <summary>
/// The combo counter that pops up while the player is on fire: "x12!" springs in with every hit, stands for
/// the first half of the combo window and fades over the second. Its tweens run on game time like the
/// window itself, so slow motion stretches both alike.
/// </summary>
public sealed class ScoreUI : Component, IScoreUI
{
    public const float PopStartScale = 0.8f;
    public const float PopSeconds = 0.5f;
    public const int ScaleCountCap = 7;
    public const float HideDrop = -300f;
    public const float HideSeconds = 1.5f;

    public CanvasGroup CanvasGroup = null!;
    public RectTransform ComboCounterTransform = null!;
    public UIText ComboCountText = null!;

    private Tween _fade;
    private Tween _scale;
    private Tween _move;
    private bool _enabledOnce;
    // The counter starts out of sight, so the combo manager's first Hide has nothing to animate.
    private bool _hiding = true;

    public bool Hiding => _hiding;

    /// <summary>The scale a pop settles at: grows with the count and stops growing at seven.</summary>
    public static float TargetScale(int comboCount) => 0.95f + 0.05f * Math.Min(ScaleCountCap, comboCount);

    public static string ComboText(int comboCount) => "x" + comboCount.ToString(CultureInfo.InvariantCulture) + "!";

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        CanvasGroup.Alpha = 0f;
    }

    public void UpdateComboCounter(int comboCount, float timeUntilComboEnds)
    {
        _hiding = false;
        _fade.Kill();
        CanvasGroup.Alpha = 1f;

        ComboCountText.Text = ComboText(comboCount);

        _scale.Kill();
        _move.Kill();
        var t = ComboCounterTransform.Transform;
        t.LocalScale = new Vector3(PopStartScale);
        ComboCounterTransform.AnchoredPosition = Vector2.Zero;
        _scale = t.TweenScale(TargetScale(comboCount), PopSeconds).SetEase(Ease.OutElastic);

        float half = MathF.Max(0f, timeUntilComboEnds) / 2f;
        _fade = FadeTo(0f, half).SetDelay(half);
    }

    public void Hide()
    {
        if (_hiding) return;
        _hiding = true;
        _move.Kill();
        _move = ComboCounterTransform.Transform.TweenLocalPositionY(HideDrop, HideSeconds);
        _fade.Kill();
        _fade = FadeTo(0f, HideSeconds);
    }

    private Tween FadeTo(float alpha, float seconds) =>
        Scene.Tweens.To(CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, seconds).SetTarget(CanvasGroup);
}
