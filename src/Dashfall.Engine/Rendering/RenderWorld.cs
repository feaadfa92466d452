using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Rendering;

/// <summary>
/// The scene's drawable state: cameras, renderers, light and fog, render textures. It draws nothing itself;
/// <see cref="ComputeVisibility"/> runs every frame in every host, and the window host reads the lists to draw.
/// </summary>
public sealed class RenderWorld
{
    private readonly Scene _scene;
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<ImageRenderer> _images = new();
    private readonly List<TextLabel3D> _labels = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly Dictionary<string, RenderTexture> _renderTextures = new();
    private Frustum[] _frusta = new Frustum[4];
    private int[] _masks = new int[4];

    public RenderWorld(Scene scene) { _scene = scene; }

    public RenderSettings Settings { get; } = new();

    /// <summary>Size of the screen in pixels; the window host keeps it current. Headless it stays at the
    /// 1080 × 1920 portrait reference so screen-space logic has the phone's proportions.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;
    public IReadOnlyList<ImageRenderer> ImageRenderers => _images;
    public IReadOnlyList<TextLabel3D> TextLabels => _labels;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyCollection<RenderTexture> RenderTextures => _renderTextures.Values;

    /// <summary>The lowest-depth enabled camera that draws to the screen, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.TargetTexture != null) continue;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>Makes (or returns the existing) render texture of that name.</summary>
    public RenderTexture CreateRenderTexture(string name, int width, int height)
    {
        if (_renderTextures.TryGetValue(name, out var existing))
        {
            if (existing.Width != width || existing.Height != height)
                throw new InvalidOperationException($"Render texture '{name}' already exists at {existing.Width} × {existing.Height}.");
            return existing;
        }
        var rt = new RenderTexture(name, width, height);
        _renderTextures.Add(name, rt);
        return rt;
    }

    public RenderTexture? GetRenderTexture(string name) => _renderTextures.TryGetValue(name, out var rt) ? rt : null;

    public void ReleaseRenderTexture(RenderTexture rt)
    {
        if (_renderTextures.TryGetValue(rt.Name, out var cur) && ReferenceEquals(cur, rt)) _renderTextures.Remove(rt.Name);
    }

    /// <summary>Sets every enabled renderer's <c>isVisible</c> from the enabled cameras' frustums and their
    /// culling masks, and takes the light from an enabled <see cref="DirectionalLight"/>.</summary>
    public void ComputeVisibility()
    {
        if (_lights.Count > 0)
        {
            var l = _lights[0];
            Settings.LightDirection = l.Transform.Forward;
            Settings.LightColor = l.Color;
            Settings.LightIntensity = l.Intensity;
        }

        int n = _cameras.Count;
        if (_frusta.Length < n) { _frusta = new Frustum[n * 2]; _masks = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            _frusta[i] = _cameras[i].Frustum;
            _masks[i] = _cameras[i].CullingMask;
        }
        Mark(_meshes, n);
        Mark(_images, n);
        Mark(_labels, n);
        Mark(_particles, n);
    }

    /// <summary>Works out the world bounds of every renderer whose cached bounds are out of date.</summary>
    public void WarmBounds()
    {
        Warm(_meshes);
        Warm(_images);
        Warm(_labels);
    }

    // Optimised at once (by the code warm-up, before play): a hot loop left to the tiers is recompiled in play.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Warm<T>(List<T> list) where T : Renderer
    {
        for (int i = 0; i < list.Count; i++) _ = list[i].Bounds;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Mark<T>(List<T> list, int cameraCount) where T : Renderer
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            int bit = 1 << (r.SceneObject.Layer & 31);
            bool visible = false;
            if (cameraCount > 0 && (r is not ParticleSystem ps || ps.ParticleCount > 0))
            {
                var b = r.Bounds;
                for (int c = 0; c < cameraCount && !visible; c++)
                    visible = (_masks[c] & bit) != 0 && _frusta[c].Intersects(b);
            }
            r.IsVisible = visible;
        }
    }

    /// <summary>True when the renderer is in view of <paramref name="camera"/> and on a layer it draws
    /// (the window host asks this per camera; <c>isVisible</c> is the answer for any camera).</summary>
    public static bool IsVisibleTo(Renderer r, Camera camera, in Frustum frustum) =>
        (camera.CullingMask & (1 << (r.SceneObject.Layer & 31))) != 0 && frustum.Intersects(r.Bounds);

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: Insert(_meshes, m); break;
            case ImageRenderer im: Insert(_images, im); break;
            case TextLabel3D t: Insert(_labels, t); break;
            case ParticleSystem p: Insert(_particles, p); break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: Erase(_meshes, m); break;
            case ImageRenderer im: Erase(_images, im); break;
            case TextLabel3D t: Erase(_labels, t); break;
            case ParticleSystem p: Erase(_particles, p); break;
        }
    }

    private static void Insert<T>(List<T> list, T r) where T : Renderer
    {
        if (r._listIndex >= 0) return;
        r._listIndex = list.Count;
        list.Add(r);
    }

    // PERF: swap-remove keeps removal O(1) with thousands of renderers; draw order does not depend on list order.
    private static void Erase<T>(List<T> list, T r) where T : Renderer
    {
        int i = r._listIndex;
        if (i < 0) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i]._listIndex = i;
        }
        list.RemoveAt(last);
        r._listIndex = -1;
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddLight(DirectionalLight l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(DirectionalLight l) => _lights.Remove(l);
}
