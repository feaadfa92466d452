using System.Numerics;

namespace Dashfall.Engine.UI;

public enum UIDrawKind : byte { Rect, Text }

public enum UIFillMethod : byte { None, Horizontal, Radial360 }

public enum UITextAlign : byte { Left, Center, Right }

public enum UIShape : byte { Rectangle, RoundedRectangle, Circle }

/// <summary>
/// One thing the window host paints for the UI, in screen pixels with the origin at the TOP-left
/// (raylib's screen space), already scaled from the 1080 × 1920 reference. Emitted back to front by
/// <see cref="UISystem.BuildDrawCommands"/>.
/// <para>Rect: the shape (or the sprite named by <see cref="Sprite"/>, stretched to the rect) in <see cref="Color"/>,
/// showing only the filled part when <see cref="Fill"/> is set. Text: lines split at '\n', each aligned by
/// <see cref="Align"/> inside the rect's width, the block centred on the rect's height; text may overflow the rect.</para>
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    /// <summary>Top-left corner and size in screen pixels.</summary>
    public Vector2 Position, Size;
    /// <summary>Rotation in degrees about the rect's centre (clockwise on screen).</summary>
    public float Rotation;
    /// <summary>Colour with the group opacity already multiplied in.</summary>
    public Color Color;
    public UIShape Shape;
    /// <summary>Corner roundness in [0, 1] for rounded rectangles.</summary>
    public float Roundness;
    public UIFillMethod Fill;
    /// <summary>In [0, 1]; horizontal fills grow from the left, radial fills clockwise from the top.</summary>
    public float FillAmount;
    /// <summary>Optional sprite name (null: a plain shape).</summary>
    public string? Sprite;
    public string? Text;
    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;
    public UITextAlign Align;
    /// <summary>Outline width in screen pixels (0: none), painted behind text in <see cref="OutlineColor"/>.</summary>
    public float Outline;
    public Color OutlineColor;
}
