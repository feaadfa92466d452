using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

public enum CanvasScaleMode : byte
{
    /// <summary>
    /// The smaller of width / reference width and height / reference height: the whole reference layout
    /// always fits, and the canvas grows along the other axis (a wide window gets a wider canvas; elements
    /// anchored to its edges follow them). This keeps a portrait layout intact on any window.
    /// </summary>
    ShrinkToFit,
    /// <summary>A geometric blend of the width and height factors by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a UI tree: it covers the whole screen, scaled from <see cref="ReferenceResolution"/>.
/// Everything under it is laid out by <see cref="RectTransform"/>s and drawn in hierarchy order (parents
/// behind children, earlier siblings behind later ones). Canvases are drawn in ascending
/// <see cref="SortingOrder"/> (ties in the order they were enabled); the pointer meets the top one first.
/// A canvas under another canvas is part of the outer one and adds nothing of its own.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ShrinkToFit;
    public float MatchWidthOrHeight = 0.5f;
    public int SortingOrder;

    internal int _enableSerial;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float GetScaleFactor(Vector2 screenSize)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        float fx = screenSize.X / ReferenceResolution.X, fy = screenSize.Y / ReferenceResolution.Y;
        if (ScaleMode == CanvasScaleMode.ShrinkToFit) return MathF.Min(fx, fy);
        float t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, MathF.Log2(fx) * (1f - t) + MathF.Log2(fy) * t);
    }

    /// <summary>The size of the canvas rectangle in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 GetCanvasSize(Vector2 screenSize) => screenSize / GetScaleFactor(screenSize);

    protected internal override void OnEnable() => Scene.UI.Register(this);
    protected internal override void OnDisable() => Scene.UI.Unregister(this);
}

/// <summary>
/// Opacity and pointer rules for everything under its object. Nested groups multiply their
/// <see cref="Alpha"/> and must all allow interaction or pointer blocking for it to apply. An alpha of 0
/// on its own hides but does not let the pointer through: only <see cref="BlocksRaycasts"/> false does.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>Buttons, toggles and inputs under the group react to the pointer.</summary>
    public bool Interactable = true;
    /// <summary>Elements under the group can be hit by the pointer (and count for "is the pointer over UI").</summary>
    public bool BlocksRaycasts = true;
}
