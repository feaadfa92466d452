using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

/// <summary>Something the UI paints in its object's rectangle: an image or a text.</summary>
public abstract class UIGraphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether the pointer can hit this graphic (and so reach the control it belongs to).</summary>
    public bool RaycastTarget = true;

    /// <summary>The control whose pressed and disabled tint this graphic shows, if any.</summary>
    internal UISelectable? _tintOwner;

    /// <summary>Appends this graphic's draw command; <paramref name="box"/> is its rectangle on screen and
    /// <paramref name="tint"/> its colour with the groups' opacity and its control's tint applied.</summary>
    internal abstract void Emit(List<UIDrawCommand> list, in UIScreenBox box, Color tint);
}

/// <summary>A rectangle, rounded rectangle, circle or named sprite, optionally partly filled.</summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public UIShape Shape = UIShape.Rectangle;
    /// <summary>Corner roundness in [0, 1] for <see cref="UIShape.RoundedRectangle"/>.</summary>
    public float Roundness = 0.3f;
    /// <summary>A sprite or render texture the window host knows by this name; null paints the plain shape.</summary>
    public string? Sprite;
    public UIFillMethod FillMethod = UIFillMethod.None;

    /// <summary>How much of the image shows, in [0, 1]: from the left (Horizontal) or clockwise from the top (Radial360).</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    internal override void Emit(List<UIDrawCommand> list, in UIScreenBox box, Color tint)
    {
        if (FillMethod != UIFillMethod.None && _fillAmount <= 0f) return;
        list.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Rect,
            Position = box.Position,
            Size = box.Size,
            Rotation = box.Rotation,
            Color = tint,
            Shape = Shape,
            Roundness = Math.Clamp(Roundness, 0f, 1f),
            Fill = FillMethod,
            FillAmount = FillMethod == UIFillMethod.None ? 1f : _fillAmount,
            Sprite = Sprite,
        });
    }
}

/// <summary>
/// A text label laid out in its rectangle: aligned horizontally, centred vertically, lines split at '\n'.
/// Its size is in reference pixels and does not shrink to fit. Not a pointer target unless asked, so labels
/// on buttons and over the board do not swallow touches.
/// </summary>
public sealed class UIText : UIGraphic
{
    public string Text = "";
    /// <summary>Font size in canvas units (reference pixels).</summary>
    public float FontSize = 48f;
    public UITextAlign Alignment = UITextAlign.Center;
    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;

    public UIText() { RaycastTarget = false; }

    /// <summary>Width of the widest line in canvas units, by <see cref="TextMeasure"/>.</summary>
    public float GetPreferredWidth() => TextMeasure.Width(Text, FontSize);

    public float GetPreferredHeight() => TextMeasure.Height(Text, FontSize);

    internal override void Emit(List<UIDrawCommand> list, in UIScreenBox box, Color tint)
    {
        if (string.IsNullOrEmpty(Text)) return;
        float outline = OutlineWidth * box.UnitsToPixels;
        list.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text,
            Position = box.Position,
            Size = box.Size,
            Rotation = box.Rotation,
            Color = tint,
            Text = Text,
            FontSize = FontSize * box.UnitsToPixels,
            Align = Alignment,
            Outline = outline,
            // The outline fades with the text.
            OutlineColor = outline > 0f ? OutlineColor.WithAlpha(OutlineColor.A * tint.A) : default,
        });
    }
}
