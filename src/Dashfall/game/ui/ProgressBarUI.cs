/*
 * Lays out the bar from a level's number and wave count, moves its fill, and repaints it when the
 * theme changes. OnEnable subscribes to the theme manager, which hands colours back through
 * ThemeUpdated, while UpdateLevel and UpdateProgress are driven from outside. Positions are worked
 * out from the fill image's width, so progressBarFill has to be wired before UpdateLevel for the
 * marks to spread out. The nullable parts may be left unwired, and the steps that need them are
 * then skipped.
 */
using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Presentation;

namespace Dashfall.UI;

/// <summary>
/// The level bar at the top of the play screen: "等级" and the level number, the current and next level
/// badges, and a fill that grows as the level's enemies fall, in the level's theme colour.
/// </summary>
public sealed class ProgressBarUI : Component, IProgressBarUI, IThemeUpdateListener
{
    public const string LevelPrefix = "等级";
    public const float LevelTextFadeSeconds = 0.25f;

    public ThemeManager? themeManager;
    public IAudioManager? audioManager;
    public UIText? levelText;
    public UIImage? currentLevelBG, nextLevelBG;
    public UIText? currentLevelText, nextLevelText;
    public UIImage? progressBarFill;
    public List<UIImage> progressBarBorders = new();
    public List<UIImage> segmentSeparators = new();
    public List<UIImage> stars = new();
    public UIImage? animationStar;

    private Tween _fillTween;
    private bool _registered;

    protected override void OnEnable()
    {
        // OnEnable can run more than once; the flag keeps this bar from being added as a listener
        // a second time.
        if (_registered) return;
        _registered = true;
        animationStar?.SceneObject.SetActive(false);
        themeManager?.AddThemeListener(this);
    }

    public void UpdateLevel(int currentLevel, int waveCount)
    {
        if (levelText != null)
        {
            // The fade starts from the label's present alpha, so a label that is already opaque
            // shows no change.
            Scene.Tweens.ToAlpha(levelText, static t => t.color, static (t, c) => t.color = c, 1f, LevelTextFadeSeconds)
                .SetTarget(levelText);
            levelText.text = LevelPrefix + currentLevel.ToString(CultureInfo.InvariantCulture);
        }
        if (currentLevelText != null) currentLevelText.text = currentLevel.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText != null) nextLevelText.text = (currentLevel + 1).ToString(CultureInfo.InvariantCulture);

        // Zero or negative counts become one wave, which keeps the divisions below valid and gives
        // one centred star and no separators.
        int n = Math.Max(1, waveCount);
        float w = BarWidth();
        float separatorOrigin = n % 2 == 1 ? 0.5f : 1f;
        for (int i = 0; i < segmentSeparators.Count; i++)
        {
            var s = segmentSeparators[i];
            bool on = i < n - 1;
            s.SceneObject.SetActive(on);
            // Separators sit on the borders between waves, measured from the bar's centre. With w
            // = 300 and n = 3 they land at -50 and 50; with w = 400 and n = 4, at -100, 0 and 100.
            // n / 2 must stay an integer division, since separatorOrigin makes up for the dropped
            // half.
            if (on) SetX(s, w / n * (separatorOrigin + i - n / 2));
        }
        float starOrigin = n % 2 == 1 ? 0f : 0.5f;
        for (int i = 0; i < stars.Count; i++)
        {
            var s = stars[i];
            bool on = i < n;
            s.SceneObject.SetActive(on);
            if (!on) continue;
            // Stars sit in the middle of their segments: -100, 0, 100 for w = 300 and n = 3; -150,
            // -50, 50, 150 for w = 400 and n = 4.
            SetX(s, w / n * (starOrigin + i - n / 2));
            s.color = s.color.WithAlpha(0f);
        }
    }

    public void UpdateProgress(float progress, bool animated, float duration)
    {
        if (progressBarFill == null) return;
        // Kill comes before the instant path too, or a running tween would overwrite the new fill
        // on its next step.
        _fillTween.Kill();
        if (!animated)
        {
            progressBarFill.fillAmount = progress;
            return;
        }
        // An elastic ease overshoots, so the value passes progress for a moment before settling on
        // it.
        _fillTween = Scene.Tweens.To(progressBarFill, static f => f.fillAmount, static (f, v) => f.fillAmount = v, progress, duration)
            .SetEase(Ease.OutElastic)
            .SetTarget(progressBarFill);
    }

    public void ThemeUpdated(Theme theme)
    {
        var positive = theme.positiveColor;
        if (currentLevelBG != null) currentLevelBG.color = positive;
        if (nextLevelBG != null) nextLevelBG.color = positive;
        if (progressBarFill != null) progressBarFill.color = positive;
        foreach (var s in segmentSeparators) s.color = positive;
        var border = ColorHelper.ColorWithSaturation(positive, 0.1f);
        foreach (var b in progressBarBorders) b.color = border;
    }

    /// <summary>
    /// Without a fill or its RectTransform the width is 0, and the marks pile up at x = 0. The
    /// width is read at the call, so a later resize needs another UpdateLevel.
    /// </summary>
    private float BarWidth() => progressBarFill?.GetComponent<RectTransform>()?.rect.width ?? 0f;

    private static void SetX(UIImage image, float x)
    {
        var rt = image.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = new Vector2(x, 0f);
    }
}
