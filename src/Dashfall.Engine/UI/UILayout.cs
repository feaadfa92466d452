using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

/// <summary>One laid-out UI object: its rectangle in its own space and the map from that space to canvas units.</summary>
internal struct UINode
{
    public SceneObject Object;
    /// <summary>Own space (origin at the pivot) to canvas units, row-vector convention.</summary>
    public Matrix3x2 ToCanvas;
    public Vector2 RectMin, RectSize;
    /// <summary>Product of the enabled canvas groups' opacity at and above this object.</summary>
    public float Alpha;
    public bool BlocksRaycasts, Interactable;
}

/// <summary>A graphic's rectangle on screen, in the draw commands' terms.</summary>
internal readonly struct UIScreenBox
{
    public readonly Vector2 Position, Size;
    public readonly float Rotation;
    /// <summary>Screen pixels per canvas unit along the element's own y axis (its text size scale).</summary>
    public readonly float UnitsToPixels;

    public UIScreenBox(Vector2 position, Vector2 size, float rotation, float unitsToPixels)
    {
        Position = position; Size = size; Rotation = rotation; UnitsToPixels = unitsToPixels;
    }
}

/// <summary>The layout arithmetic shared by drawing, hit testing and rectangle queries. Stateless.</summary>
internal static class UILayout
{
    public static bool IsRootCanvas(Canvas canvas)
    {
        if (!canvas.IsActiveAndEnabled) return false;
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
            if (EnabledCanvas(t.SceneObject) != null) return false;
        return true;
    }

    public static Canvas? EnabledCanvas(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>The canvas rectangle itself, with the groups on the canvas object and above it applied.</summary>
    public static UINode RootNode(Canvas canvas, Vector2 screenSize)
    {
        var node = new UINode
        {
            Object = canvas.SceneObject,
            ToCanvas = Matrix3x2.Identity,
            RectMin = Vector2.Zero,
            RectSize = canvas.GetCanvasSize(screenSize),
            Alpha = 1f,
            BlocksRaycasts = true,
            Interactable = true,
        };
        for (var t = canvas.Transform; t != null; t = t.Parent) ApplyGroups(ref node, t.SceneObject);
        return node;
    }

    /// <summary>
    /// Lays <paramref name="child"/> out inside <paramref name="parent"/>. With <paramref name="visual"/>, a held
    /// control is drawn at its pressed scale.
    /// </summary>
    public static UINode Child(in UINode parent, SceneObject child, bool visual)
    {
        var rt = child.GetComponent<RectTransform>();
        Vector2 anchorMin, anchorMax, pivot, sizeDelta;
        if (rt != null) { anchorMin = rt.AnchorMin; anchorMax = rt.AnchorMax; pivot = rt.Pivot; sizeDelta = rt.SizeDelta; }
        else { anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f); sizeDelta = Vector2.Zero; }

        var tf = child.Transform;
        var local = tf.LocalPosition;
        Vector2 lo = parent.RectMin + anchorMin * parent.RectSize;
        Vector2 hi = parent.RectMin + anchorMax * parent.RectSize;
        Vector2 size = hi - lo + sizeDelta;
        Vector2 origin = lo + (hi - lo) * pivot + new Vector2(local.X, local.Y);

        var s = tf.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        if (visual)
        {
            var ui = child.Scene.UI;
            if (ui.PressedInside && ui.PressedControl is { } pressed && pressed.SceneObject == child)
            {
                scale *= pressed.PressedScale;
                origin += pressed.PressedOffset;
            }
        }
        var xAxis = Vector3.Transform(Vector3.UnitX, tf.LocalRotation);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X);
        var localToParent = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(origin);

        var node = new UINode
        {
            Object = child,
            ToCanvas = localToParent * parent.ToCanvas,
            RectMin = -pivot * size,
            RectSize = size,
            Alpha = parent.Alpha,
            BlocksRaycasts = parent.BlocksRaycasts,
            Interactable = parent.Interactable,
        };
        ApplyGroups(ref node, child);
        return node;
    }

    private static void ApplyGroups(ref UINode node, SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            node.Alpha *= g.Alpha;
            node.Interactable &= g.Interactable;
            node.BlocksRaycasts &= g.BlocksRaycasts;
        }
    }

    /// <summary>Lays out the chain from the object's root canvas down to it; null when no active canvas holds it.</summary>
    public static UINode? Locate(SceneObject o, Vector2 screenSize, bool visual)
    {
        if (!o.ActiveInHierarchy) return null;
        var parent = o.Transform.Parent?.SceneObject;
        var above = parent == null ? null : Locate(parent, screenSize, visual);
        if (above.HasValue) return Child(above.Value, o, visual);
        var canvas = EnabledCanvas(o);
        return canvas != null && IsRootCanvas(canvas) ? RootNode(canvas, screenSize) : null;
    }

    public static Canvas? RootCanvasOf(SceneObject o)
    {
        Canvas? root = null;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (EnabledCanvas(t.SceneObject) is { } c) root = c;
        return root;
    }

    public static bool GroupsAllowInteraction(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }

    public static UIScreenBox ToScreen(in UINode node, float scaleFactor, float screenHeight)
    {
        var m = node.ToCanvas * Matrix3x2.CreateScale(scaleFactor);
        var ux = Vector2.TransformNormal(Vector2.UnitX, m);
        var uy = Vector2.TransformNormal(Vector2.UnitY, m);
        var size = new Vector2(node.RectSize.X * ux.Length(), node.RectSize.Y * uy.Length());
        var c = Vector2.Transform(node.RectMin + node.RectSize * 0.5f, m);
        // y flips to the top-left origin, so a counter-clockwise turn in canvas space is a negative clockwise one.
        float clockwise = -MathF.Atan2(ux.Y, ux.X) * (180f / MathF.PI);
        if (MathF.Abs(clockwise) < 1e-4f) clockwise = 0f;
        return new UIScreenBox(new Vector2(c.X, screenHeight - c.Y) - size * 0.5f, size, clockwise, uy.Length());
    }

    /// <summary>Whether a canvas-space point falls on the node's rectangle (its ellipse for circles).</summary>
    public static bool Hits(in UINode node, Vector2 canvasPoint, bool ellipse)
    {
        if (node.RectSize.X <= 0f || node.RectSize.Y <= 0f) return false;
        if (!Matrix3x2.Invert(node.ToCanvas, out var inv)) return false;
        var p = Vector2.Transform(canvasPoint, inv);
        var d = (p - node.RectMin) / node.RectSize;
        if (d.X < 0f || d.X > 1f || d.Y < 0f || d.Y > 1f) return false;
        if (!ellipse) return true;
        var e = d * 2f - Vector2.One;
        return e.LengthSquared() <= 1f;
    }

    public static UIRect? ScreenBounds(SceneObject o, Vector2 screenSize)
    {
        var node = Locate(o, screenSize, visual: false);
        var canvas = RootCanvasOf(o);
        if (!node.HasValue || canvas == null) return null;
        var n = node.Value;
        var m = n.ToCanvas * Matrix3x2.CreateScale(canvas.GetScaleFactor(screenSize));
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = n.RectMin + n.RectSize * new Vector2(i & 1, i >> 1);
            var p = Vector2.Transform(corner, m);
            p.Y = screenSize.Y - p.Y;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
