using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

/// <summary>
/// A viewport over a taller <see cref="Content"/>: the content hangs from the viewport's top edge and
/// <see cref="ScrollBy"/> slides it up and down, never past its own top or bottom. The mouse wheel reaches it
/// through <see cref="UISystem.Scroll"/>. Nothing is clipped: the viewport should sit where overflow reads
/// as part of the screen.
/// </summary>
public sealed class UIScrollRect : Component
{
    public RectTransform Content = null!;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep = 150f;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float Offset => Content.AnchoredPosition.Y;

    /// <summary>The most the content can scroll: its height beyond the viewport's.</summary>
    public float MaxOffset
    {
        get
        {
            var viewport = GetComponent<RectTransform>();
            if (viewport == null) return 0f;
            return MathF.Max(0f, Content.Rect.Height - viewport.Rect.Height);
        }
    }

    /// <summary>Moves the content up by <paramref name="canvasUnits"/> (down when negative), clamped.</summary>
    public void ScrollBy(float canvasUnits) => ScrollTo(Offset + canvasUnits);

    public void ScrollTo(float offset)
    {
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X, Math.Clamp(offset, 0f, MaxOffset));
    }
}
