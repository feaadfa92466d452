/*
 * Builds the level bar in code and hands its parts to a ProgressBarUI. BuildProgressBar makes a
 * canvas and a root rectangle, hangs the text, bar, marks and two badges under that root, then
 * adds the component to the root and fills in its references. Nothing is kept here between calls,
 * so a second call builds a second canvas. Texts start empty and the marks start at the centre,
 * because ProgressBarUI supplies the content and positions later.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Presentation;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>The play screen's layout: the level bar at the top, under the safe margin of a phone screen.</summary>
public static class PlayScreen
{
    public const float BarWidth = 560f, BarHeight = 34f, BadgeSize = 92f;
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// Returns the component with its references set; the caller still has to give it a level and a
    /// progress value, as GameDirector does through UpdateLevel and UpdateProgress.
    /// </summary>
    public static ProgressBarUI BuildProgressBar(Scene scene, ThemeManager themes)
    {
        var canvas = UIBuild.Canvas(scene, "Play Screen");
        var root = UIBuild.Rect(canvas.Transform, "Progress Bar", new Vector2(0f, -230f), new Vector2(BarWidth + 2 * BadgeSize, 200f), Top);
        var t = root.Transform;

        // Starts with zero alpha as well as no text, so the label stays unseen until something
        // raises its alpha.
        var levelText = UIBuild.Text(t, "Level Text", new Vector2(0f, 58f), new Vector2(700f, 90f), "", 68f, new Color(1f, 1f, 1f, 0f));
        levelText.OutlineWidth = 5f;
        levelText.OutlineColor = new Color(0.1f, 0.1f, 0.14f, 0.85f);

        // Shares the track's centre and is 16 units larger both ways, 576 by 50 around 560 by 34,
        // which leaves an 8 unit rim.
        var border = UIBuild.Image(t, "Bar Border", new Vector2(0f, -20f), new Vector2(BarWidth + 16f, BarHeight + 16f), Color.White, UIShape.RoundedRectangle);
        border.Roundness = 1f;
        // Raycasts are off on the images here so that they do not count as interface under the
        // pointer, which would make GameDirector ignore the drag.
        border.RaycastTarget = false;
        var track = UIBuild.Image(t, "Bar Track", new Vector2(0f, -20f), new Vector2(BarWidth, BarHeight), new Color(0f, 0f, 0f, 0.25f), UIShape.RoundedRectangle);
        track.Roundness = 1f;
        track.RaycastTarget = false;
        var fill = UIBuild.FilledImage(t, "Bar Fill", new Vector2(0f, -20f), new Vector2(BarWidth, BarHeight), Color.White,
            UIFillMethod.Horizontal, 0f, UIShape.RoundedRectangle);
        fill.Roundness = 1f;
        fill.RaycastTarget = false;

        // Separators and stars sit on the bar's centre line; the bar places them along x.
        var marks = UIBuild.Rect(t, "Bar Marks", new Vector2(0f, -20f), new Vector2(BarWidth, BarHeight));
        var separators = new List<UIImage>();
        var stars = new List<UIImage>();
        // Four separators can cut the bar into five segments, which matches the five stars below;
        // change both counts together.
        for (int i = 0; i < 4; i++)
        {
            var s = UIBuild.Image(marks.Transform, $"Separator {i}", Vector2.Zero, new Vector2(6f, BarHeight), Color.White);
            s.RaycastTarget = false;
            separators.Add(s);
        }
        for (int i = 0; i < 5; i++)
        {
            var s = UIBuild.Image(marks.Transform, $"Star {i}", Vector2.Zero, new Vector2(26f, 26f), new Color(1f, 0.9f, 0.4f, 0f), UIShape.Circle);
            s.RaycastTarget = false;
            stars.Add(s);
        }
        var animationStar = UIBuild.Image(marks.Transform, "Animation Star", Vector2.Zero, new Vector2(40f, 40f), new Color(1f, 0.9f, 0.4f, 1f), UIShape.Circle);
        animationStar.RaycastTarget = false;

        var badges = new List<UIImage>();
        var badgeBorders = new List<UIImage>();
        var numbers = new List<UIText>();
        // The left side comes first, so index 0 in the three lists is the current level and index
        // 1 the next.
        foreach (float side in new[] { -1f, 1f })
        {
            // The 6 tucks the badge over the bar's end: x is 280 + 46 - 6 = 320, so the badge's
            // inner edge lies at 274 while the bar ends at 280.
            var x = side * (BarWidth / 2f + BadgeSize / 2f - 6f);
            var ring = UIBuild.Image(t, side < 0 ? "Current Level Border" : "Next Level Border", new Vector2(x, -20f), new Vector2(BadgeSize + 14f, BadgeSize + 14f), Color.White, UIShape.Circle);
            ring.RaycastTarget = false;
            badgeBorders.Add(ring);
            var badge = UIBuild.Image(t, side < 0 ? "Current Level BG" : "Next Level BG", new Vector2(x, -20f), new Vector2(BadgeSize, BadgeSize), Color.White, UIShape.Circle);
            badge.RaycastTarget = false;
            badges.Add(badge);
            var number = UIBuild.Text(t, side < 0 ? "Current Level Text" : "Next Level Text", new Vector2(x, -20f), new Vector2(BadgeSize, BadgeSize), "", 46f, Color.White);
            number.OutlineWidth = 3f;
            number.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
            numbers.Add(number);
        }

        return root.SceneObject.AddComponent<ProgressBarUI>(p =>
        {
            p.ThemeManager = themes;
            p.LevelText = levelText;
            p.CurrentLevelBG = badges[0];
            p.NextLevelBG = badges[1];
            p.CurrentLevelText = numbers[0];
            p.NextLevelText = numbers[1];
            p.ProgressBarFill = fill;
            // The bar's rim and both badge rings go in one list, so the component can treat them
            // as one border.
            p.ProgressBarBorders = new List<UIImage> { border, badgeBorders[0], badgeBorders[1] };
            p.SegmentSeparators = separators;
            p.Stars = stars;
            p.AnimationStar = animationStar;
        });
    }
}
