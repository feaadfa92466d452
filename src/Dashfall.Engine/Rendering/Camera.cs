using Dashfall.Engine.Scenes;
using System.Numerics;

namespace Dashfall.Engine.Rendering;

/// <summary>
/// A view of the scene from the object's transform, looking along its forward (+z) with +x to the right of the
/// picture. Screen points are pixels with the origin at the bottom left and y up (the pointer's convention);
/// viewport points run from (0, 0) bottom left to (1, 1) top right. The z of a screen or viewport point is the
/// distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public bool Orthographic;
    /// <summary>Half the view's height in world units (orthographic only).</summary>
    public float OrthographicSize = 5f;
    /// <summary>Layers this camera draws, as a bit mask (see <see cref="Scenes.LayerRegistry.GetMask"/>).</summary>
    public int CullingMask = -1;
    /// <summary>Cameras draw in increasing depth; the main camera is the lowest-depth one drawing to the screen.</summary>
    public float Depth;
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public Vector2 PixelSize => TargetTexture != null ? new Vector2(TargetTexture.Width, TargetTexture.Height) : Scene.Rendering.ScreenSize;
    public float Aspect { get { var s = PixelSize; return s.Y > 0 ? s.X / s.Y : 1f; } }

    /// <summary>World to camera space, GL style (the camera looks down −z). Because the world is left-handed
    /// this includes a mirror, so the renderer culls front faces instead of back ones.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var rot = Transform.Rotation;
            var r = rot.Rotate(Vector3.UnitX);
            var u = rot.Rotate(Vector3.UnitY);
            var f = rot.Rotate(Vector3.UnitZ);
            var e = Transform.Position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(e, r), -Vector3.Dot(e, u), Vector3.Dot(e, f), 1);
        }
    }

    /// <summary>GL clip-space projection (depth −1..1), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, fa = FarClipPlane, a = Aspect;
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * a;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, -2f / (fa - n), 0,
                    0, 0, -(fa + n) / (fa - n), 1);
            }
            float t = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2f * fa * n / (n - fa), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>Viewport coordinates of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float depthAlong = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0.5f, 0.5f, depthAlong);
        return new Vector3((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f, depthAlong);
    }

    /// <summary>Pixel coordinates of a world point (origin bottom left, y up); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = PixelSize;
        return new Vector3(v.X * s.X, v.Y * s.Y, v.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Unproject(viewport, out var near, out var far);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = PixelSize;
        return ViewportPointToRay(new Vector2(screen.X / s.X, screen.Y / s.Y));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The world point at viewport (x, y) lying <c>viewport.Z</c> in front of the camera.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        Unproject(new Vector2(viewport.X, viewport.Y), out var near, out var far);
        var eye = Transform.Position;
        var f = Transform.Forward;
        var d = far - near;
        float along = Vector3.Dot(d, f);
        float t = MathF.Abs(along) < 1e-12f ? 0f : (viewport.Z - Vector3.Dot(near - eye, f)) / along;
        return near + d * t;
    }

    /// <summary>The world point at a screen pixel lying <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = PixelSize;
        return ViewportToWorld(new Vector3(screen.X / s.X, screen.Y / s.Y, screen.Z));
    }

    private void Unproject(Vector2 viewport, out Vector3 near, out Vector3 far)
    {
        Matrix4x4.Invert(ViewProjectionMatrix, out var inv);
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f;
        var n = Vector4.Transform(new Vector4(x, y, -1f, 1f), inv);
        var fa = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        near = new Vector3(n.X, n.Y, n.Z) / n.W;
        far = new Vector3(fa.X, fa.Y, fa.Z) / fa.W;
    }

    protected internal override void OnEnable() => Scene.Rendering.AddCamera(this);
    protected internal override void OnDisable() => Scene.Rendering.RemoveCamera(this);
}

/// <summary>
/// An off-screen picture a camera draws into (small character portraits). UI images show it by its name;
/// it has no multisampling.
/// </summary>
public sealed class RenderTexture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Colour the texture is cleared to before its camera draws (transparent by default, for portraits).</summary>
    public Color ClearColor = Color.Clear;

    internal RenderTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture '{name}' needs a positive size, got {width} × {height}.");
        this.Name = name;
        this.Width = width;
        this.Height = height;
    }

    public override string ToString() => $"RenderTexture({Name}, {Width} × {Height})";
}
