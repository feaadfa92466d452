using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

/// <summary>
/// Short-hands for scene builders: each makes a child object with a <see cref="RectTransform"/> anchored at a
/// point of its parent (the centre unless told otherwise) and the components of one kind of element.
/// Positions and sizes are canvas units, y up.
/// </summary>
public static class UIBuild
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static Canvas Canvas(Scene scene, string name, int sortingOrder = 0) =>
        scene.CreateObject(name).AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);

    /// <summary>An empty element: a container, a group, or the base of a custom one.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = parent.SceneObject.Scene.CreateObject(name, parent);
        return o.AddComponent<RectTransform>(r =>
        {
            r.SetAnchor(anchor ?? Middle);
            r.Pivot = pivot ?? Middle;
            r.SizeDelta = size;
            r.AnchoredPosition = position;
        });
    }

    /// <summary>An element covering its parent's rectangle.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var o = parent.SceneObject.Scene.CreateObject(name, parent);
        return o.AddComponent<RectTransform>(r => r.Stretch());
    }

    public static CanvasGroup Group(Transform parent, string name) =>
        Stretch(parent, name).SceneObject.AddComponent<CanvasGroup>();

    public static UIImage Image(Transform parent, string name, Vector2 position, Vector2 size, Color color,
        UIShape shape = UIShape.Rectangle, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        return rt.SceneObject.AddComponent<UIImage>(i => { i.Color = color; i.Shape = shape; });
    }

    public static UIImage FilledImage(Transform parent, string name, Vector2 position, Vector2 size, Color color,
        UIFillMethod fill, float amount = 1f, UIShape shape = UIShape.Rectangle, Vector2? anchor = null)
    {
        var image = Image(parent, name, position, size, color, shape, anchor);
        image.FillMethod = fill;
        image.FillAmount = amount;
        return image;
    }

    public static UIText Text(Transform parent, string name, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, UITextAlign align = UITextAlign.Center, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        return rt.SceneObject.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = align;
        });
    }

    /// <summary>A button: a background image that takes the pointer and, when <paramref name="label"/> is given, a centred label.</summary>
    public static UIButton Button(Transform parent, string name, Vector2 position, Vector2 size, Color color,
        string? label = null, float fontSize = 48f, UIShape shape = UIShape.RoundedRectangle, Vector2? anchor = null)
    {
        var image = Image(parent, name, position, size, color, shape, anchor);
        if (label != null) Text(image.Transform, "Label", Vector2.Zero, size, label, fontSize, Color.White);
        return image.SceneObject.AddComponent<UIButton>(b => b.TargetGraphic = image);
    }

    /// <summary>A toggle: a box that takes the pointer and a check mark inside it, shown while on.</summary>
    public static UIToggle Toggle(Transform parent, string name, Vector2 position, float boxSize, Color boxColor,
        Color checkColor, bool isOn = false, Vector2? anchor = null)
    {
        var box = Image(parent, name, position, new Vector2(boxSize), boxColor, UIShape.RoundedRectangle, anchor);
        var check = Image(box.Transform, "Checkmark", Vector2.Zero, new Vector2(boxSize * 0.6f), checkColor);
        check.RaycastTarget = false;
        return box.SceneObject.AddComponent<UIToggle>(t =>
        {
            t.TargetGraphic = box;
            t.Graphic = check;
            t.SetIsOnWithoutNotify(isOn);
        });
    }

    /// <summary>A text field: a background that takes the pointer, the text and a dimmed placeholder.</summary>
    public static UITextInput TextInput(Transform parent, string name, Vector2 position, Vector2 size, Color background,
        Color textColor, string placeholder = "", float fontSize = 48f, UIContentType contentType = UIContentType.Standard,
        Vector2? anchor = null)
    {
        var bg = Image(parent, name, position, size, background, UIShape.RoundedRectangle, anchor);
        var inner = new Vector2(MathF.Max(0f, size.X - 24f), size.Y);
        var hint = Text(bg.Transform, "Placeholder", Vector2.Zero, inner, placeholder, fontSize, textColor.WithAlpha(textColor.A * 0.5f), UITextAlign.Left);
        var shown = Text(bg.Transform, "Text", Vector2.Zero, inner, "", fontSize, textColor, UITextAlign.Left);
        return bg.SceneObject.AddComponent<UITextInput>(f =>
        {
            f.TargetGraphic = bg;
            f.TextComponent = shown;
            f.Placeholder = hint;
            f.ContentType = contentType;
        });
    }
}
