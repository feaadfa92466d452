using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in canvas units (reference pixels, x right, y up).
/// The anchors are fractions of the parent's rectangle; the pivot is the fraction of this rectangle that
/// sits at <see cref="AnchoredPosition"/> from the anchor point. Scale and rotation (about z, counter-clockwise)
/// come from the object's <see cref="Transform"/>, and <see cref="AnchoredPosition"/> is the x and y of its
/// local position, so position tweens on the transform move the element too.
/// An object under a canvas without a RectTransform fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Size minus the span of the anchors: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Both anchors at one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor) { AnchorMin = anchor; AnchorMax = anchor; }

    /// <summary>Anchors on the parent's corners with zero offsets: the same rectangle as the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// This rectangle in its own space (origin at the pivot), in canvas units, for the current screen size
    /// (the pointer's). Zero size when the object is not under a canvas.
    /// </summary>
    public UIRect Rect
    {
        get
        {
            var node = UILayout.Locate(SceneObject, Scene.UI.ScreenSize, visual: false);
            return node.HasValue ? new UIRect(node.Value.RectMin.X, node.Value.RectMin.Y, node.Value.RectSize.X, node.Value.RectSize.Y) : default;
        }
    }

    /// <summary>
    /// The bounds of this element on a screen of <paramref name="screenSize"/> pixels, in the draw commands' space:
    /// pixels with the origin at the top left. Null when the object is not under an active canvas.
    /// </summary>
    public UIRect? GetScreenRect(Vector2 screenSize) => UILayout.ScreenBounds(SceneObject, screenSize);
}
