/*
 * Lays out one equal segment per wave and shows progress as the fill amount of a single image.
 * UpdateLevel sets the captions and places separators and stars from the bar's width, while
 * UpdateProgress moves only the fill, so neither resets what the other drew. Colours arrive
 * separately through ThemeUpdated, once the first enable has registered this component with the
 * theme manager.
 */
using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Text;

namespace Dashfall.UI;

/// <summary>
/// The level bar at the top of the play screen: the level caption ("等级7", "Level 7"), the current and next level
/// badges, and a fill that grows as the level's enemies fall, in the level's theme colour.
/// </summary>
public sealed class ProgressBarUI : Component, IProgressBarUI, IThemeUpdateListener
{
    public const float LevelTextFadeSeconds = 0.25f;

    public ThemeManager? ThemeManager;
    public Texts Texts = null!;
    public IAudioManager AudioManager = Silent.Audio;
    public UIText? LevelText;
    public UIImage? CurrentLevelBG, NextLevelBG;
    public UIText? CurrentLevelText, NextLevelText;
    public UIImage? ProgressBarFill;
    public List<UIImage> ProgressBarBorders = new();
    public List<UIImage> SegmentSeparators = new();
    public List<UIImage> Stars = new();
    public UIImage? AnimationStar;

    private Tween _fillTween;
    private bool _registered;

    protected override void OnEnable()
    {
        // Enabling again must not register a second time. The flag is set even when ThemeManager
        // is null, so the manager has to be assigned before the first enable.
        if (_registered) return;
        _registered = true;
        AnimationStar?.SceneObject.SetActive(false);
        ThemeManager?.AddThemeListener(this);
    }

    public void UpdateLevel(int currentLevel, int waveCount)
    {
        if (LevelText != null)
        {
            Scene.Tweens.ToAlpha(LevelText, static t => t.Color, static (t, c) => t.Color = c, 1f, LevelTextFadeSeconds)
                .SetTarget(LevelText);
            // The level is captured in a function rather than a finished string, so the caption's
            // wording stays with Texts.
            Texts.Bind(LevelText, t => t.Level(currentLevel));
        }
        if (CurrentLevelText != null) CurrentLevelText.Text = currentLevel.ToString(CultureInfo.InvariantCulture);
        if (NextLevelText != null) NextLevelText.Text = (currentLevel + 1).ToString(CultureInfo.InvariantCulture);

        // At least one segment keeps the divisions below valid: zero waves give one star and no
        // separators.
        int n = Math.Max(1, waveCount);
        float w = BarWidth();
        // Positions count from the bar's middle and n / 2 is integer division, so odd and even
        // counts need different origins. Three waves put separators at -0.5 and 0.5 segment
        // widths; four put them at -1, 0 and 1.
        float separatorOrigin = n % 2 == 1 ? 0.5f : 1f;
        // The list is a fixed pool: spares are switched off, and waves beyond its size get no
        // separator.
        for (int i = 0; i < SegmentSeparators.Count; i++)
        {
            var s = SegmentSeparators[i];
            bool on = i < n - 1;
            s.SceneObject.SetActive(on);
            if (on) SetX(s, w / n * (separatorOrigin + i - n / 2));
        }
        // Stars sit at segment centres: -1, 0, 1 for three waves; -1.5, -0.5, 0.5, 1.5 for four.
        float starOrigin = n % 2 == 1 ? 0f : 0.5f;
        for (int i = 0; i < Stars.Count; i++)
        {
            var s = Stars[i];
            bool on = i < n;
            s.SceneObject.SetActive(on);
            if (!on) continue;
            SetX(s, w / n * (starOrigin + i - n / 2));
            s.Color = s.Color.WithAlpha(0f);
        }
    }

    public void UpdateProgress(float progress, bool animated, float duration)
    {
        if (ProgressBarFill == null) return;
        // Killed before either branch, else a running tween would overwrite a value set at once.
        _fillTween.Kill();
        if (!animated)
        {
            ProgressBarFill.FillAmount = progress;
            return;
        }
        // The elastic ease overshoots, so the fill briefly passes the target before settling on
        // it.
        _fillTween = Scene.Tweens.To(ProgressBarFill, static f => f.FillAmount, static (f, v) => f.FillAmount = v, progress, duration)
            .SetEase(Ease.OutElastic)
            .SetTarget(ProgressBarFill);
    }

    public void ThemeUpdated(Theme theme)
    {
        var positive = theme.PositiveColor;
        if (CurrentLevelBG != null) CurrentLevelBG.Color = positive;
        if (NextLevelBG != null) NextLevelBG.Color = positive;
        if (ProgressBarFill != null) ProgressBarFill.Color = positive;
        foreach (var s in SegmentSeparators) s.Color = positive;
        var border = ColorHelper.ColorWithSaturation(positive, 0.1f);
        foreach (var b in ProgressBarBorders) b.Color = border;
    }

    /// <summary>
    /// Without a fill or its rect the width is 0, which puts every marker at x = 0.
    /// </summary>
    private float BarWidth() => ProgressBarFill?.GetComponent<RectTransform>()?.Rect.Width ?? 0f;

    private static void SetX(UIImage image, float x)
    {
        var rt = image.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = new Vector2(x, 0f);
    }
}
