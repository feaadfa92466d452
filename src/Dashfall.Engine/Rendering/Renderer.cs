using Dashfall.Engine.Scenes;
using System.Numerics;

namespace Dashfall.Engine.Rendering;

/// <summary>
/// Something drawn in the world. While enabled and active it is listed in the scene's <see cref="RenderWorld"/>,
/// which sets <see cref="IsVisible"/> every frame from the cameras' frustums in every host, so logic that
/// depends on visibility runs the same without a window.
/// </summary>
public abstract class Renderer : Component
{
    internal int _listIndex = -1;
    private int _boundsTransformVersion = -1, _boundsContentVersion = -1;
    private Bounds _worldBounds;

    /// <summary>True when the world bounds touch the view of any enabled camera that draws this object's layer.
    /// Updated once a frame, after LateUpdate; false while disabled.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Counts as out of view until the next visibility pass, as a renderer just switched on does
    /// (for one moved somewhere else while it stays on).</summary>
    public void ForgetVisibility() => IsVisible = false;

    /// <summary>World-space bounding box (cached until the transform or the content changes).</summary>
    public Bounds Bounds
    {
        get
        {
            int tv = Transform.Version, cv = ContentVersion;
            if (tv != _boundsTransformVersion || cv != _boundsContentVersion)
            {
                _worldBounds = LocalBounds().Transformed(Transform.LocalToWorldMatrix);
                _boundsTransformVersion = tv;
                _boundsContentVersion = cv;
            }
            return _worldBounds;
        }
    }

    /// <summary>Bounds in the object's local space.</summary>
    protected abstract Bounds LocalBounds();

    /// <summary>Changes whenever <see cref="LocalBounds"/> would return something new.</summary>
    protected virtual int ContentVersion => 0;

    protected internal override void OnEnable() => Scene.Rendering.Add(this);

    protected internal override void OnDisable()
    {
        Scene.Rendering.Remove(this);
        IsVisible = false;
    }
}

/// <summary>Draws a mesh with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    private bool _ownsMaterial;
    private Material? _sharedMaterial;
    private int _contentVersion;
    private Mesh? _mesh;
    private int _meshVersion = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; _contentVersion++; }
    }

    /// <summary>The material as given; shared with every other renderer holding it.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so changes stay local.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial != null ? new Material(_sharedMaterial) : new Material(Color.White);
                _ownsMaterial = true;
            }
            return _sharedMaterial!;
        }
        set { _sharedMaterial = value; _ownsMaterial = true; }
    }

    /// <summary>Kept for authored data; this renderer draws no shadows.</summary>
    public bool CastShadows = true;

    public void SetMesh(PrimitiveMesh primitive) => Mesh = Mesh.Get(primitive);

    protected override Bounds LocalBounds() => _mesh?.Bounds ?? default;

    protected override int ContentVersion
    {
        get
        {
            if (_mesh != null && _mesh.Version != _meshVersion) { _meshVersion = _mesh.Version; _contentVersion++; }
            return _contentVersion;
        }
    }
}

public enum ImageBlend { Alpha, Additive }

/// <summary>
/// A flat quad in the scene (a glowing mark on the ground, a decal, a sign): textured by name or a plain colour,
/// lying in the object's local XY plane and facing −z, or turned to face the camera when billboarded.
/// </summary>
public sealed class ImageRenderer : Renderer
{
    private Vector2 _size = Vector2.One;
    private int _contentVersion;

    private bool _billboard;

    public Color Color = Color.White;
    /// <summary>Texture name (file in the assets' textures folder or a render texture); null draws the plain colour.</summary>
    public string? Sprite;
    public ImageBlend Blend = ImageBlend.Alpha;
    /// <summary>Lit images shade like ground; unlit ones (the default) keep their colour, which suits glowing marks.</summary>
    public bool Lit;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = value; _contentVersion++; }
    }

    /// <summary>Turned to face the camera; its bounds then cover every way it may turn.</summary>
    public bool Billboard
    {
        get => _billboard;
        set { _billboard = value; _contentVersion++; }
    }

    protected override int ContentVersion => _contentVersion;

    protected override Bounds LocalBounds()
    {
        if (_billboard)
        {
            float r = MathF.Max(_size.X, _size.Y) * 0.5f;
            return new Bounds(Vector3.Zero, new Vector3(2 * r));
        }
        return new Bounds(Vector3.Zero, new Vector3(_size.X, _size.Y, 0.01f));
    }
}

/// <summary>
/// Text in the world, laid out in the object's local XY plane (reading along +x, facing −z), or facing the
/// camera when billboarded. <see cref="Size"/> is the height of one line in local units.
/// </summary>
public sealed class TextLabel3D : Renderer
{
    private string _text = "";
    private float _size = 1f;
    private UI.UITextAlign _alignment = UI.UITextAlign.Center;
    private bool _billboard;
    private int _contentVersion;

    public Color Color = Color.White;
    /// <summary>Outline width as a fraction of <see cref="Size"/> (0: none).</summary>
    public float Outline;
    public Color OutlineColor = Color.Black;

    public string Text
    {
        get => _text;
        set { _text = value ?? ""; _contentVersion++; }
    }

    public float Size
    {
        get => _size;
        set { _size = value; _contentVersion++; }
    }

    public UI.UITextAlign Alignment
    {
        get => _alignment;
        set { _alignment = value; _contentVersion++; }
    }

    public bool Billboard
    {
        get => _billboard;
        set { _billboard = value; _contentVersion++; }
    }

    protected override int ContentVersion => _contentVersion;

    /// <summary>Layout-free estimate (no font metrics exist headless): wide glyphs count one line height, others 0.6.</summary>
    protected override Bounds LocalBounds()
    {
        float width = 0f, lineWidth = 0f;
        int lines = 1;
        foreach (var ch in _text)
        {
            if (ch == '\n') { lines++; width = MathF.Max(width, lineWidth); lineWidth = 0f; continue; }
            lineWidth += ch >= 0x2E80 ? 1f : 0.6f;
        }
        width = MathF.Max(width, lineWidth) * _size;
        float height = lines * _size;
        float cx = _alignment switch { UI.UITextAlign.Left => width * 0.5f, UI.UITextAlign.Right => -width * 0.5f, _ => 0f };
        if (_billboard)
        {
            float r = MathF.Max(width, height);
            return new Bounds(Vector3.Zero, new Vector3(r * 2f));
        }
        return new Bounds(new Vector3(cx, 0f, 0f), new Vector3(width, height, 0.01f));
    }
}
