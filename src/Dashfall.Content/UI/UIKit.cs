using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

public enum ButtonStyle : byte { Primary, Secondary, Destructive }

/// <summary>A kit button's parts: the holder (lip and face together), the face that takes the pointer, its label.</summary>
public sealed record KitButton(RectTransform Root, UIButton Button, UIImage Face, UIImage Lip, UIText? Label);

/// <summary>
/// The house look shared by every overlay, at the 1080 × 1920 reference: rounded panels with a soft shadow,
/// buttons with a darker lip that the face drops onto when pressed, ringed badges, one type scale. Colours
/// that follow the theme are handed to a <see cref="ThemeTint"/>.
/// </summary>
public static class UIKit
{
    public const float Margin = 48f;
    public const float TitleSize = 96f, LabelSize = 64f, CaptionSize = 44f, SmallSize = 36f;
    public const float PanelRadius = 36f, ButtonRadius = 32f, LipDepth = 14f, PressDrop = 10f;
    public const float ShadowDrop = 12f, BadgeSize = 72f, BadgeRing = 6f;
    public const float CellSize = 264f, CellBorder = 10f;

    public static readonly Color Gold = new(1f, 0.776f, 0.161f, 1f);
    public static readonly Color DarkGold = new(0.85f, 0.55f, 0.05f, 1f);
    public static readonly Color NearBlack = new(0.12f, 0.12f, 0.16f, 1f);
    public static readonly Color TextOutline = new(0.1f, 0.1f, 0.14f, 0.85f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.25f);
    public static readonly Color BackdropColor = new(0.05f, 0.06f, 0.09f, 0.72f);
    public static readonly Color DefaultPositive = new(0.3f, 0.8f, 0.45f, 1f);
    public static readonly Color Destructive = new(0.9f, 0.25f, 0.27f, 1f);
    public static readonly Color DefaultPanel = new(0.95f, 0.96f, 0.98f, 0.92f);
    public static readonly Color Badge = new(0.93f, 0.22f, 0.3f, 1f);

    private static readonly Vector2 Middle = new(0.5f);

    /// <summary>The roundness that gives corners of <paramref name="radius"/> to a rectangle of <paramref name="size"/>.</summary>
    public static float Roundness(float radius, Vector2 size)
    {
        float shorter = MathF.Min(size.X, size.Y);
        return shorter <= 0f ? 0f : MathF.Min(1f, 2f * radius / shorter);
    }

    public static UIImage Decor(UIImage image)
    {
        image.RaycastTarget = false;
        return image;
    }

    public static UIImage Rounded(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius, Vector2? anchor = null)
    {
        var image = UIBuild.Image(parent, name, position, size, color, UIShape.RoundedRectangle, anchor);
        image.Roundness = Roundness(radius, size);
        return image;
    }

    /// <summary>A panel: its shadow and its face, under one holder that content goes into. The face is a pointer
    /// target, so touches on the panel stop there.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 position, Vector2 size, ThemeTint? tint,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var holder = UIBuild.Rect(parent, name, position, size, anchor, pivot);
        Decor(Rounded(holder.Transform, "Shadow", new Vector2(0f, -ShadowDrop), size, Shadow, PanelRadius));
        var face = Rounded(holder.Transform, "Face", Vector2.Zero, size, DefaultPanel, PanelRadius);
        tint?.Panels.Add(face);
        return holder;
    }

    /// <summary>
    /// A button named <paramref name="name"/> (the name scripts click by): a lip under a face that drops onto it
    /// and darkens while held. Primary faces follow the theme's positive colour, secondary captions do.
    /// </summary>
    public static KitButton Button(Transform parent, string name, Vector2 position, Vector2 size, ButtonStyle style,
        string? label, ThemeTint? tint, float fontSize = LabelSize, Vector2? anchor = null, Vector2? pivot = null)
    {
        var root = UIBuild.Rect(parent, name + " Frame", position, size + new Vector2(0f, LipDepth), anchor, pivot ?? Middle);
        var r = root.Transform;
        var faceColor = style switch { ButtonStyle.Primary => DefaultPositive, ButtonStyle.Destructive => Destructive, _ => Color.White };
        var lipColor = style == ButtonStyle.Secondary ? new Color(0.78f, 0.8f, 0.84f, 1f) : ThemeTint.Lip(faceColor);
        var lip = Decor(Rounded(r, "Lip", new Vector2(0f, -LipDepth / 2f), size, lipColor, ButtonRadius));
        var face = Rounded(r, name, new Vector2(0f, LipDepth / 2f), size, faceColor, ButtonRadius);
        var button = face.SceneObject.AddComponent<UIButton>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.97f;
            b.PressedOffset = new Vector2(0f, -PressDrop);
            b.PressedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        });
        UIText? text = null;
        if (label != null)
        {
            var textColor = style == ButtonStyle.Secondary ? DefaultPositive : Color.White;
            text = UIBuild.Text(face.Transform, "Label", Vector2.Zero, size, label, fontSize, textColor);
            if (style == ButtonStyle.Secondary) tint?.PositiveTexts.Add(text);
        }
        if (style == ButtonStyle.Primary && tint != null)
        {
            tint.PositiveImages.Add(face);
            tint.PositiveLips.Add(lip);
        }
        return new KitButton(root, button, face, lip, text);
    }

    /// <summary>Shows <paramref name="key"/>'s text on <paramref name="label"/> in every language, after
    /// <paramref name="icon"/> and <paramref name="gap"/> when there is an icon.</summary>
    public static UIText Caption(Texts texts, UIText label, TextKey key, string? icon = null, string gap = "  ")
    {
        if (icon == null) texts.Bind(label, key);
        else texts.Bind(label, t => icon + gap + t[key]);
        return label;
    }

    /// <summary>A ringed circle with a number in it; its holder is what pulses and what hides.</summary>
    public static (SceneObject badge, UIText count) CountBadge(Transform parent, string name, Vector2 position, Vector2? anchor = null)
    {
        var holder = UIBuild.Rect(parent, name, position, new Vector2(BadgeSize + 2f * BadgeRing), anchor);
        Decor(UIBuild.Image(holder.Transform, "Ring", Vector2.Zero, new Vector2(BadgeSize + 2f * BadgeRing), Color.White, UIShape.Circle));
        Decor(UIBuild.Image(holder.Transform, "Disc", Vector2.Zero, new Vector2(BadgeSize), Badge, UIShape.Circle));
        var count = UIBuild.Text(holder.Transform, "Count", new Vector2(0f, 2f), new Vector2(BadgeSize), "", SmallSize + 4f, Color.White);
        return (holder.SceneObject, count);
    }

    /// <summary>Text over the board: white with the dark outline that reads on any theme.</summary>
    public static UIText BoardText(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Vector2? anchor = null)
    {
        var t = UIBuild.Text(parent, name, position, size, text, fontSize, Color.White, UITextAlign.Center, anchor);
        t.OutlineWidth = 6f * fontSize / 64f;
        t.OutlineColor = TextOutline;
        return t;
    }

    public static UIText PanelText(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize,
        UITextAlign align = UITextAlign.Center, Vector2? anchor = null) =>
        UIBuild.Text(parent, name, position, size, text, fontSize, NearBlack, align, anchor);

    /// <summary>A coin of plain shapes: a darker rim, the gold face and a small shine.</summary>
    public static void CoinIcon(Transform parent, Vector2 position, float size)
    {
        var holder = UIBuild.Rect(parent, "Coin Icon", position, new Vector2(size));
        var h = holder.Transform;
        Decor(UIBuild.Image(h, "Rim", Vector2.Zero, new Vector2(size), DarkGold, UIShape.Circle));
        Decor(UIBuild.Image(h, "Face", Vector2.Zero, new Vector2(size * 0.76f), Gold, UIShape.Circle));
        Decor(UIBuild.Image(h, "Shine", new Vector2(-size * 0.16f, size * 0.16f), new Vector2(size * 0.2f), new Color(1f, 1f, 1f, 0.7f), UIShape.Circle));
    }

    /// <summary>
    /// A modal screen's frame: a canvas of its own, the overlay that shows and hides it (named
    /// <paramref name="key"/> + " Overlay"), the board dimmed and kept from touches, and a panel
    /// (<paramref name="key"/> + "Panel") in the middle that the content goes into.
    /// </summary>
    public static (Canvas canvas, CanvasGroup overlay, Transform panel) Modal(Scene scene, string canvasName, int sortingOrder, string key,
        Vector2 panelSize, ThemeTint tint)
    {
        var canvas = UIBuild.Canvas(scene, canvasName, sortingOrder);
        var overlay = UIBuild.Group(canvas.Transform, key + " Overlay");
        Backdrop(overlay.Transform);
        var panel = Panel(overlay.Transform, key + "Panel", Vector2.Zero, panelSize, tint);
        return (canvas, overlay, panel.Transform);
    }

    /// <summary>A full-screen dimming layer that also keeps touches from the board.</summary>
    public static UIImage Backdrop(Transform parent)
    {
        var image = UIBuild.Stretch(parent, "Backdrop").SceneObject.AddComponent<UIImage>(i => i.Color = BackdropColor);
        return image;
    }
}
