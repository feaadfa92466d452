using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Content.Text;
using Dashfall.Presentation;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>The play screen's displays, as the composition root wires them.</summary>
public sealed record PlayScreenParts(
    ProgressBarUI ProgressBar,
    ScoreUI Score,
    CoinsUI Coins,
    CoinMultiplierUI CoinMultiplier,
    SceneMessages SceneMessages,
    UIButton PauseButton);

/// <summary>
/// The play screen's layout at the 1080 × 1920 reference, kept to a short band along the top edge so the far
/// end of the board stays in view: the level caption and bar at the top centre, the coin counter in the top
/// right corner with the reward multiplier under it, the combo counter on the left below the band. The top
/// left corner stays free for the settings button; the pause button stands in the right column under the coins.
/// Everything is anchored to the canvas edges.
/// </summary>
public static class PlayScreen
{
    public const float Margin = 48f;

    public const float BarWidth = 340f, BarHeight = 30f, BadgeSize = 84f;
    public const float LevelCaptionSize = 60f, LevelCaptionWidth = 280f;
    /// <summary>Caption above, badges and bar below: the whole bar fits this tall band under the margin.</summary>
    public const float BarBlockHeight = 172f;

    public const float CoinCounterWidth = 350f, CoinCounterHeight = 72f, CoinIconSize = 68f;
    public static readonly Vector2 CoinMultiplierPosition = new(-Margin, -136f), CoinMultiplierSize = new(220f, 100f);
    public static readonly Vector2 ComboCounterPosition = new(Margin, -250f), ComboCounterSize = new(420f, 130f);
    /// <summary>The pause button: the settings gear's size, in the top right corner under the coin counter and the
    /// place of the reward multiplier (the combo counter under the gear leaves no room on the left).</summary>
    public const float PauseButtonSize = 130f;
    public static readonly Vector2 PauseButtonPosition = new(-Margin, -252f);

    public const float NumberSize = 64f, MultiplierSize = 60f, ComboSize = 96f;
    /// <summary>World units: the height of one line of a floating message.</summary>
    public const float SceneMessageSize = 0.9f;

    public static readonly Color Gold = new(1f, 0.776f, 0.161f, 1f);
    private static readonly Color DarkGold = new(0.85f, 0.55f, 0.05f, 1f);
    private static readonly Color NearBlack = new(0.1f, 0.1f, 0.14f, 1f);
    private static readonly Color TextOutline = new(0.1f, 0.1f, 0.14f, 0.85f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.25f);

    private static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>The label a floating message is made from: billboarded text with the board's dark outline.</summary>
    public static readonly Template SceneMessage = new("Scene Message", (scene, parent) =>
    {
        var o = scene.CreateObject("Scene Message", parent);
        var label = o.AddComponent<TextLabel3D>(t =>
        {
            t.Size = SceneMessageSize;
            t.Billboard = true;
            t.Outline = 0.08f;
            t.OutlineColor = TextOutline;
            t.Color = Gold;
        });
        o.AddComponent<SceneMessage>(m => m.MessageText = label);
        return o;
    });

    /// <summary>Every display of the play screen on one canvas. <paramref name="coinCount"/> reads the stored coin count;
    /// <paramref name="texts"/> are the game's (none: Chinese texts of their own).</summary>
    public static PlayScreenParts Build(Scene scene, ThemeManager? themes, IAudioManager? audio, Func<int> coinCount, Texts? texts = null)
    {
        var canvas = UIBuild.Canvas(scene, "Play Screen");
        var t = canvas.Transform;
        var bar = BuildProgressBar(t, themes, texts ?? Translations.Create());
        if (audio != null) bar.AudioManager = audio;
        var score = BuildComboCounter(t);
        var coins = BuildCoinCounter(t, coinCount);
        var multiplier = BuildCoinMultiplier(t);
        var messages = scene.CreateObject("Scene Messages").AddComponent<SceneMessages>(m => m.SceneMessageTemplate = SceneMessage);
        var pause = BuildPauseButton(scene, t, themes);
        return new PlayScreenParts(bar, score, coins, multiplier, messages, pause);
    }

    /// <summary>A white button with two bars in the theme's positive colour; the pause screen wires its press.</summary>
    private static UIButton BuildPauseButton(Scene scene, Transform canvas, ThemeManager? themes)
    {
        var tint = scene.CreateObject("Pause Button Colours").AddComponent<ThemeTint>(c => c.ThemeManager = themes);
        var button = UIKit.Button(canvas, "PauseButton", PauseButtonPosition, new Vector2(PauseButtonSize), ButtonStyle.Secondary, null, tint,
            anchor: TopRight, pivot: TopRight);
        var barSize = new Vector2(PauseButtonSize * 0.16f, PauseButtonSize * 0.46f);
        foreach (float side in new[] { -1f, 1f })
        {
            var bar = UIKit.Decor(UIKit.Rounded(button.Face.Transform, side < 0 ? "Left Bar" : "Right Bar",
                new Vector2(side * PauseButtonSize * 0.14f, 0f), barSize, UIKit.DefaultPositive, barSize.X / 2f));
            tint.PositiveImages.Add(bar);
        }
        return button.Button;
    }

    /// <summary>The level bar alone, on a canvas of its own.</summary>
    public static ProgressBarUI BuildProgressBar(Scene scene, ThemeManager themes, Texts? texts = null) =>
        BuildProgressBar(UIBuild.Canvas(scene, "Play Screen").Transform, themes, texts ?? Translations.Create());

    private static ProgressBarUI BuildProgressBar(Transform canvas, ThemeManager? themes, Texts texts)
    {
        var root = UIBuild.Rect(canvas, "Progress Bar", new Vector2(0f, -Margin), new Vector2(BarWidth + 2 * BadgeSize, BarBlockHeight), Top, Top);
        // The caption row is only as wide as its longest text, so the corners beside it stay free.
        var levelText = UIBuild.Text(root.Transform, "Level Text", new Vector2(0f, 0f), new Vector2(LevelCaptionWidth, 64f), "",
            LevelCaptionSize, new Color(1f, 1f, 1f, 0f), anchor: Top);
        levelText.GetComponent<RectTransform>()!.Pivot = Top;
        levelText.OutlineWidth = 6f;
        levelText.OutlineColor = TextOutline;

        var row = UIBuild.Rect(root.Transform, "Bar Row", Vector2.Zero, new Vector2(BarWidth + 2 * BadgeSize, BadgeSize + 12f),
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        var t = row.Transform;

        var border = Decor(UIBuild.Image(t, "Bar Border", Vector2.Zero, new Vector2(BarWidth + 16f, BarHeight + 16f), Color.White, UIShape.RoundedRectangle));
        border.Roundness = 1f;
        var track = Decor(UIBuild.Image(t, "Bar Track", Vector2.Zero, new Vector2(BarWidth, BarHeight), new Color(0f, 0f, 0f, 0.25f), UIShape.RoundedRectangle));
        track.Roundness = 1f;
        var fill = Decor(UIBuild.FilledImage(t, "Bar Fill", Vector2.Zero, new Vector2(BarWidth, BarHeight), Color.White,
            UIFillMethod.Horizontal, 0f, UIShape.RoundedRectangle));
        fill.Roundness = 1f;

        // Separators and stars sit on the bar's centre line; the bar places them along x.
        var marks = UIBuild.Rect(t, "Bar Marks", Vector2.Zero, new Vector2(BarWidth, BarHeight));
        var separators = new List<UIImage>();
        var stars = new List<UIImage>();
        for (int i = 0; i < 4; i++)
            separators.Add(Decor(UIBuild.Image(marks.Transform, $"Separator {i}", Vector2.Zero, new Vector2(6f, BarHeight), Color.White)));
        for (int i = 0; i < 5; i++)
            stars.Add(Decor(UIBuild.Image(marks.Transform, $"Star {i}", Vector2.Zero, new Vector2(24f, 24f), Gold.WithAlpha(0f), UIShape.Circle)));
        var animationStar = Decor(UIBuild.Image(marks.Transform, "Animation Star", Vector2.Zero, new Vector2(38f, 38f), Gold, UIShape.Circle));

        var badges = new List<UIImage>();
        var badgeBorders = new List<UIImage>();
        var numbers = new List<UIText>();
        foreach (float side in new[] { -1f, 1f })
        {
            var at = new Vector2(side * (BarWidth / 2f + BadgeSize / 2f - 6f), 0f);
            string which = side < 0 ? "Current" : "Next";
            badgeBorders.Add(Decor(UIBuild.Image(t, which + " Level Border", at, new Vector2(BadgeSize + 12f), Color.White, UIShape.Circle)));
            badges.Add(Decor(UIBuild.Image(t, which + " Level BG", at, new Vector2(BadgeSize), Color.White, UIShape.Circle)));
            var number = UIBuild.Text(t, which + " Level Text", at, new Vector2(BadgeSize), "", 42f, Color.White);
            number.OutlineWidth = 3f;
            number.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
            numbers.Add(number);
        }

        return root.SceneObject.AddComponent<ProgressBarUI>(p =>
        {
            p.ThemeManager = themes;
            p.Texts = texts;
            p.LevelText = levelText;
            p.CurrentLevelBG = badges[0];
            p.NextLevelBG = badges[1];
            p.CurrentLevelText = numbers[0];
            p.NextLevelText = numbers[1];
            p.ProgressBarFill = fill;
            p.ProgressBarBorders = new List<UIImage> { border, badgeBorders[0], badgeBorders[1] };
            p.SegmentSeparators = separators;
            p.Stars = stars;
            p.AnimationStar = animationStar;
        });
    }

    /// <summary>
    /// Under the band on the left, clear of the board's middle. It grows from its left edge, so its pop to
    /// 1.3 never leaves the canvas; its rest position is the holder's, which the hide drops it away from.
    /// </summary>
    private static ScoreUI BuildComboCounter(Transform canvas)
    {
        var holder = UIBuild.Rect(canvas, "Combo Counter", ComboCounterPosition, ComboCounterSize, TopLeft, TopLeft);
        var counter = UIBuild.Rect(holder.Transform, "Counter", Vector2.Zero, ComboCounterSize, Left, Left);
        var group = counter.SceneObject.AddComponent<CanvasGroup>(g => { g.Interactable = false; g.BlocksRaycasts = false; });
        var text = UIBuild.Text(counter.Transform, "Combo Count Text", Vector2.Zero, ComboCounterSize, "", ComboSize, Color.White, UITextAlign.Left);
        text.OutlineWidth = 9f;
        text.OutlineColor = TextOutline;
        return holder.SceneObject.AddComponent<ScoreUI>(s =>
        {
            s.CanvasGroup = group;
            s.ComboCounterTransform = counter;
            s.ComboCountText = text;
        });
    }

    /// <summary>The icon holds the corner; the count grows leftwards from it, so it never moves as digits come.</summary>
    private static CoinsUI BuildCoinCounter(Transform canvas, Func<int> coinCount)
    {
        var root = UIBuild.Rect(canvas, "Coin Counter", new Vector2(-Margin, -Margin), new Vector2(CoinCounterWidth, CoinCounterHeight), TopRight, TopRight);
        var r = root.Transform;
        var icon = UIBuild.Rect(r, "Coin Icon", new Vector2(-CoinIconSize / 2f, 0f), new Vector2(CoinIconSize), Right);
        CoinIcon(icon.Transform, CoinIconSize);
        var text = UIBuild.Text(r, "Coin Count Text", new Vector2(-CoinIconSize - 14f, 0f),
            new Vector2(CoinCounterWidth - CoinIconSize - 14f, CoinCounterHeight), "", NumberSize, Color.White, UITextAlign.Right, Right);
        text.GetComponent<RectTransform>()!.Pivot = Right;
        text.OutlineWidth = 6f;
        text.OutlineColor = TextOutline;
        return root.SceneObject.AddComponent<CoinsUI>(c =>
        {
            c.CoinCount = coinCount;
            c.CoinCountText = text;
            c.CoinIconTransform = icon;
        });
    }

    /// <summary>A gold panel under the coin counter: a coin and "x" with the multiplier.</summary>
    private static CoinMultiplierUI BuildCoinMultiplier(Transform canvas)
    {
        var size = CoinMultiplierSize;
        var panel = UIBuild.Rect(canvas, "Coin Multiplier", CoinMultiplierPosition, size, TopRight, TopRight);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var p = panel.Transform;
        var shadow = Decor(UIBuild.Image(p, "Shadow", new Vector2(0f, -12f), size, Shadow, UIShape.RoundedRectangle));
        shadow.Roundness = 0.72f;
        var face = Decor(UIBuild.Image(p, "Face", Vector2.Zero, size, Gold, UIShape.RoundedRectangle));
        face.Roundness = 0.72f;
        float iconSize = 52f;
        var icon = UIBuild.Rect(p, "Coin Icon", new Vector2(20f + iconSize / 2f, 0f), new Vector2(iconSize), Left);
        CoinIcon(icon.Transform, iconSize);
        var text = UIBuild.Text(p, "Coin Multiplier Text", new Vector2(-16f, 0f), new Vector2(size.X - 20f - iconSize - 8f - 16f, size.Y),
            "x1", MultiplierSize, NearBlack, UITextAlign.Center, Right);
        text.GetComponent<RectTransform>()!.Pivot = Right;
        var sparks = UIBuild.Rect(p, "HighlightParticles", Vector2.Zero, size).SceneObject.AddComponent<UIParticles>(s =>
        {
            s.Color = Color.White;
            s.Burst = 12;
            s.Rate = 6f;
            s.SizeRange = new Vector2(10f, 20f);
            s.SpeedRange = new Vector2(120f, 320f);
            s.Gravity = 0f;
        });
        return panel.SceneObject.AddComponent<CoinMultiplierUI>(c =>
        {
            c.HighlightParticles = sparks;
            c.CanvasGroup = group;
            c.CoinMultiplierText = text;
            c.RectTransform = panel;
        });
    }

    /// <summary>A coin of plain shapes: a darker rim, the gold face and a small shine.</summary>
    private static void CoinIcon(Transform parent, float size)
    {
        Decor(UIBuild.Image(parent, "Outline", Vector2.Zero, new Vector2(size + 8f), TextOutline, UIShape.Circle));
        Decor(UIBuild.Image(parent, "Rim", Vector2.Zero, new Vector2(size), DarkGold, UIShape.Circle));
        Decor(UIBuild.Image(parent, "Face", Vector2.Zero, new Vector2(size * 0.76f), Gold, UIShape.Circle));
        Decor(UIBuild.Image(parent, "Shine", new Vector2(-size * 0.16f, size * 0.16f), new Vector2(size * 0.2f), new Color(1f, 1f, 1f, 0.7f), UIShape.Circle));
    }

    private static UIImage Decor(UIImage image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
