using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// Paints the UI's draw commands over the 3D picture, in order. Each rect is drawn about its centre so rotation
/// applies to every shape alike. Sprites are looked up by name (render textures included); an unknown sprite is
/// drawn as its plain shape.
/// </summary>
public sealed unsafe class UiPainter
{
    private const int CircleSegments = 48;
    private readonly SceneRenderer _renderer;
    private readonly Vector2[] _fan = new Vector2[20];

    public UiPainter(SceneRenderer renderer) { _renderer = renderer; }

    public void Paint(IReadOnlyList<UIDrawCommand> commands, RenderWorld world)
    {
        // Fans and rotated quads come in either winding; none of them has a back to hide.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == UIDrawKind.Text) PaintText(c);
            else PaintRect(c, world);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void PaintText(in UIDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f) return;
        var (color, outline) = TextColors(c);
        if (c.Rotation == 0f)
        {
            _renderer.Text.DrawInRect(c.Text, c.Position, c.Size, c.FontSize, c.Align, color, c.Outline, outline);
            return;
        }
        var centre = c.Position + c.Size * 0.5f;
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
        _renderer.Text.DrawInRect(c.Text, -c.Size * 0.5f, c.Size, c.FontSize, c.Align, color, c.Outline, outline);
        Rlgl.PopMatrix();
    }

    /// <summary>The text and outline colours as painted. The command's outline colour already fades with the
    /// text, so it is taken as it is.</summary>
    internal static (RlColor text, RlColor outline) TextColors(in UIDrawCommand c) =>
        (SceneRenderer.ToRl(c.Color), SceneRenderer.ToRl(c.OutlineColor));

    private void PaintRect(in UIDrawCommand c, RenderWorld world)
    {
        if (c.Color.A <= 0f || c.Size.X <= 0f || c.Size.Y <= 0f) return;
        float fill = c.Fill == UIFillMethod.None ? 1f : Math.Clamp(c.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var color = SceneRenderer.ToRl(c.Color);
        var half = c.Size * 0.5f;
        var centre = c.Position + half;

        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        if (c.Rotation != 0f) Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);

        if (c.Sprite != null && c.Fill != UIFillMethod.Radial360 && _renderer.TryGetTexture(world, c.Sprite, out var tex, out bool flipped))
        {
            float w = c.Fill == UIFillMethod.Horizontal ? c.Size.X * fill : c.Size.X;
            float srcW = tex.Width * (w / c.Size.X);
            var src = new Rectangle(0, 0, srcW, flipped ? -tex.Height : tex.Height);
            Raylib.DrawTexturePro(tex, src, new Rectangle(-half.X, -half.Y, w, c.Size.Y), Vector2.Zero, 0f, color);
        }
        else if (c.Shape == UIShape.Circle)
        {
            // A unit circle scaled to the rect gives ellipses and radial fills in one path.
            Rlgl.Scalef(half.X, half.Y, 1f);
            if (c.Fill == UIFillMethod.Radial360) Raylib.DrawCircleSector(Vector2.Zero, 1f, -90f, -90f + 360f * fill, CircleSegments, color);
            else if (c.Fill == UIFillMethod.Horizontal) DrawClippedCircle(fill, color);
            else Raylib.DrawCircleSector(Vector2.Zero, 1f, 0f, 360f, CircleSegments, color);
        }
        else if (c.Fill == UIFillMethod.Radial360)
        {
            DrawRadialRect(half, fill, color);
        }
        else
        {
            float w = c.Fill == UIFillMethod.Horizontal ? c.Size.X * fill : c.Size.X;
            var rect = new Rectangle(-half.X, -half.Y, w, c.Size.Y);
            if (c.Shape == UIShape.RoundedRectangle && c.Roundness > 0f) Raylib.DrawRectangleRounded(rect, c.Roundness, 8, color);
            else Raylib.DrawRectangleRec(rect, color);
        }
        Rlgl.PopMatrix();
    }

    /// <summary>The left part of a unit circle up to x = −1 + 2·fill, as a triangle fan.</summary>
    private void DrawClippedCircle(float fill, RlColor color)
    {
        float xCut = -1f + 2f * fill;
        int n = 0;
        // The arc left of the cut runs from angle acos(xCut) round through π to 2π − acos(xCut).
        float start = MathF.Acos(Math.Clamp(xCut, -1f, 1f));
        _fan[n++] = new Vector2(xCut * 0.5f - 0.5f, 0f);
        const int Steps = 14;
        for (int i = 0; i <= Steps; i++)
        {
            float a = start + (MathF.Tau - 2f * start) * i / Steps;
            _fan[n++] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        _fan[n++] = _fan[1];
        fixed (Vector2* p = _fan) Raylib.DrawTriangleFan(p, n, color);
    }

    /// <summary>A rect filled clockwise from 12 o'clock by <paramref name="fill"/> of a turn.</summary>
    private void DrawRadialRect(Vector2 half, float fill, RlColor color)
    {
        // Corners at their angles (measured clockwise from up); the fan runs from the top centre to the cut.
        int n = 0;
        _fan[n++] = Vector2.Zero;
        _fan[n++] = new Vector2(0f, -half.Y);
        float end = fill * MathF.Tau;
        Span<Vector2> corners = stackalloc Vector2[] { new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y), new(-half.X, -half.Y) };
        for (int i = 0; i < 4; i++)
        {
            float a = AngleOf(corners[i]);
            if (a >= end) break;
            _fan[n++] = corners[i];
        }
        _fan[n++] = PointOnRect(half, end);
        fixed (Vector2* p = _fan) Raylib.DrawTriangleFan(p, n, color);
    }

    private static float AngleOf(Vector2 p)
    {
        float a = MathF.Atan2(p.X, -p.Y);
        return a < 0f ? a + MathF.Tau : a;
    }

    private static Vector2 PointOnRect(Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }
}
