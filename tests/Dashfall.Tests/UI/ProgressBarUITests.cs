/*
 * Checks the level progress bar: its captions and badges, where separators and stars land for a
 * given wave count, how the fill moves, and which colours a theme gives it. The constructor builds
 * a scene, a theme manager and a bar, and xUnit creates a new instance per test case, so no
 * running tween or colour carries over. A test calls an update method, steps the scene clock where
 * something moves, then reads the parts back.
 */
using System.Numerics;
using Dashfall.Content.UI;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Presentation;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class ProgressBarUITests
{
    private readonly Scene _scene = new();
    private readonly ThemeManager _themes;
    private readonly ProgressBarUI _bar;

    public ProgressBarUITests()
    {
        _themes = _scene.CreateObject("Themes").AddComponent<ThemeManager>();
        _bar = PlayScreen.BuildProgressBar(_scene, _themes);
    }

    private static float X(UIImage i) => i.GetComponent<RectTransform>()!.AnchoredPosition.X;

    [Fact]
    public void One_wave_shows_the_level_caption_both_badges_no_separators_and_one_hidden_star_in_the_middle()
    {
        _bar.UpdateLevel(7, 1);
        Assert.Equal("等级7", _bar.LevelText!.Text);
        Assert.Equal("7", _bar.CurrentLevelText!.Text);
        Assert.Equal("8", _bar.NextLevelText!.Text);
        Assert.All(_bar.SegmentSeparators, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.True(_bar.Stars[0].SceneObject.ActiveSelf);
        Assert.Equal(0f, X(_bar.Stars[0]), 3);
        // The star is hidden by zero alpha while its object stays active, unlike the spare stars,
        // which are switched off.
        Assert.Equal(0f, _bar.Stars[0].Color.A);
        Assert.All(_bar.Stars.Skip(1), s => Assert.False(s.SceneObject.ActiveSelf));

        // The caption fades in over a quarter second.
        _scene.Advance(0.3f);
        Assert.Equal(1f, _bar.LevelText.Color.A, 3);
    }

    [Fact]
    public void Three_waves_place_two_separators_and_three_stars_across_the_bar()
    {
        _bar.UpdateLevel(4, 3);
        float w = PlayScreen.BarWidth;
        // Positions count from the bar's centre. Three segments of w/3 start at -w/2, so the
        // dividers fall at -w/2 + w/3 = -w/6 and at w/6.
        Assert.Equal(new[] { -w / 6f, w / 6f }, _bar.SegmentSeparators.Take(2).Select(s => MathF.Round(X(s), 3)).ToArray(),
            new FloatComparer());
        Assert.False(_bar.SegmentSeparators[2].SceneObject.ActiveSelf);
        // Stars sit in the middle of their segments: the first at -w/2 + w/6 = -w/3.
        Assert.Equal(new[] { -w / 3f, 0f, w / 3f }, _bar.Stars.Take(3).Select(X).ToArray(), new FloatComparer());
    }

    [Fact]
    public void Progress_jumps_when_not_animated_and_springs_past_its_target_when_animated()
    {
        var fill = _bar.ProgressBarFill!;
        _bar.UpdateProgress(0.25f, false, 1f);
        Assert.Equal(0.25f, fill.FillAmount);

        _bar.UpdateProgress(0.5f, true, 1f);
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            _scene.AdvanceFrames(1);
            // The peak is sampled frame by frame because the overshoot is over by the time the
            // fill rests on 0.5.
            peak = MathF.Max(peak, fill.FillAmount);
        }
        Assert.True(peak > 0.5f, $"an elastic ease overshoots; peak was {peak}");
        Assert.Equal(0.5f, fill.FillAmount, 3);
    }

    [Fact]
    public void The_theme_colours_the_fill_and_badges_and_a_pale_border()
    {
        _scene.AdvanceFrames(1);
        var theme = ThemeManager.ThemeForHue(0.3f, Color.Blue);
        _bar.ThemeUpdated(theme);
        Assert.Equal(theme.PositiveColor, _bar.ProgressBarFill!.Color);
        Assert.Equal(theme.PositiveColor, _bar.CurrentLevelBG!.Color);
        Assert.Equal(theme.PositiveColor, _bar.NextLevelBG!.Color);
        Assert.All(_bar.ProgressBarBorders, b => Assert.Equal(ColorHelper.ColorWithSaturation(theme.PositiveColor, 0.1f), b.Color));
        Assert.False(_bar.AnimationStar!.SceneObject.ActiveSelf);
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so one constant
        /// serves for them all.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
