using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Raylib_cs;
using EngineCamera = Dashfall.Engine.Rendering.Camera;
using EngineColor = Dashfall.Engine.Color;
using EngineMesh = Dashfall.Engine.Rendering.Mesh;
using RenderBatch = Dashfall.Engine.Rendering.RenderBatch;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// Draws a scene's <see cref="RenderWorld"/> with raylib: render-texture cameras first, then the main camera to
/// the screen. Geometry goes through one lit/unlit/fogged shader in instanced batches (see
/// <see cref="RenderBatcher"/>); text labels are glyph quads. Must be made and used on the thread that opened
/// the window.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Dictionary<EngineMesh, (RlMesh mesh, int version)> _meshes = new();
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly HashSet<string> _missingTextures = new();
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new();
    private readonly List<RenderTexture> _staleTargets = new();
    private readonly List<EngineCamera> _cameraOrder = new();
    private readonly RenderBatcher _batcher = new();
    private readonly MultisampleTarget _multisample = new();
    private readonly string? _textureFolder;
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private RlShader _shader;
    private RlMaterial _material;
    private Texture2D _white, _softDot;
    private bool _disposed;

    private int _locViewPos, _locLightDir, _locLightColor, _locAmbient, _locEmission, _locLit, _locOpaque,
        _locFogOn, _locFogColor, _locFogRange, _locTextured, _locBillboard, _locCamRight, _locCamUp, _locCamForward;

    /// <summary>Draw calls submitted in the last <see cref="Render"/>: instanced batches plus text passes.</summary>
    public int LastFrameDrawCalls { get; private set; }
    /// <summary>Instances drawn in the last frame (meshes, images and particles).</summary>
    public int LastFrameInstances { get; private set; }
    public TextRenderer Text { get; }

    /// <summary>Anti-aliasing samples a pixel of the frame gets (0 off; 2, 4 or 8). Takes effect at the next
    /// <see cref="Render"/>: the multisampled buffers are made again then.</summary>
    public int MsaaSamples
    {
        get => _msaaSamples;
        set => _msaaSamples = AntiAliasing.IsLevel(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Anti-aliasing takes 0, 2, 4 or 8 samples.");
    }
    private int _msaaSamples;

    /// <param name="fontPath">Font file for labels and UI text; raylib's built-in font when null or missing.</param>
    /// <param name="preloadText">Strings whose glyphs should be in the font atlas from the first frame.</param>
    /// <param name="textureFolder">Folder holding named textures as PNG files (name + ".png").</param>
    /// <param name="startStep">Told the name of each step of the start as it ends (a start-up timing trace).</param>
    /// <param name="fontRaster">The font's atlas, already being drawn on another thread; null draws it here.</param>
    public SceneRenderer(string? fontPath = null, IEnumerable<string>? preloadText = null, string? textureFolder = null,
        Action<string>? startStep = null, FontRaster? fontRaster = null)
    {
        _textureFolder = textureFolder;
        NativeHeap.KeepFreedMemory();
        Text = new TextRenderer(fontPath, preloadText, fontRaster);
        startStep?.Invoke("renderer: font atlas");
        _shader = Raylib.LoadShaderFromMemory(SceneShader.Vertex, SceneShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The scene shader failed to compile; see the log above.");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locViewPos = Loc("viewPos"); _locLightDir = Loc("lightDir"); _locLightColor = Loc("lightColor");
        _locAmbient = Loc("ambient"); _locEmission = Loc("emission"); _locLit = Loc("lit"); _locOpaque = Loc("opaque");
        _locFogOn = Loc("fogOn"); _locFogColor = Loc("fogColor"); _locFogRange = Loc("fogRange");
        _locBillboard = Loc("billboard"); _locTextured = Loc("textured"); _locCamRight = Loc("camRight"); _locCamUp = Loc("camUp"); _locCamForward = Loc("camForward");
        startStep?.Invoke("renderer: scene shader");

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;

        var dot = Raylib.GenImageGradientRadial(64, 64, 0.2f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _softDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
        startStep?.Invoke("renderer: textures");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    /// <summary>Makes a texture available to materials, images and the UI under <paramref name="name"/>.</summary>
    public void RegisterTexture(string name, Texture2D texture)
    {
        _textures[name] = texture;
        _missingTextures.Remove(name);
    }

    /// <summary>Looks a texture up by name: render textures, registered or file textures. False when none exists.
    /// <paramref name="flipped"/> is true for render textures, which are stored upside down.</summary>
    public bool TryGetTexture(RenderWorld world, string name, out Texture2D texture, out bool flipped)
    {
        flipped = false;
        var rt = world.GetRenderTexture(name);
        if (rt != null)
        {
            texture = Target(rt).Texture;
            flipped = true;
            return true;
        }
        if (name == RenderBatcher.SoftDotTexture) { texture = _softDot; return true; }
        if (_textures.TryGetValue(name, out texture)) return true;
        if (_missingTextures.Contains(name) || _textureFolder == null) { texture = _white; return false; }
        var path = Path.Combine(_textureFolder, name + ".png");
        if (File.Exists(path))
        {
            texture = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                _textures[name] = texture;
                return true;
            }
        }
        Log.Warning($"Texture '{name}' not found; drawing it plain.");
        _missingTextures.Add(name);
        texture = _white;
        return false;
    }

    private RenderTexture2D Target(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var t))
        {
            t = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            _targets[rt] = t;
        }
        return t;
    }

    /// <summary>Draws the scene: every render-texture camera into its texture, then the main camera to the
    /// current screen (cleared to its background colour; black when there is no camera).</summary>
    public void Render(Scene scene)
    {
        var world = scene.Rendering;
        LastFrameDrawCalls = 0;
        LastFrameInstances = 0;
        ReleaseStaleTargets(world);

        _cameraOrder.Clear();
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].TargetTexture != null) _cameraOrder.Add(cams[i]);
        _cameraOrder.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        for (int i = 0; i < _cameraOrder.Count; i++)
        {
            var cam = _cameraOrder[i];
            var rt = cam.TargetTexture!;
            Raylib.BeginTextureMode(Target(rt));
            Raylib.ClearBackground(ToRl(rt.ClearColor));
            DrawWorld(world, cam);
            Raylib.EndTextureMode();
        }

        // Render-texture passes end by binding the window again, so the multisampled target starts after them.
        _multisample.Begin(MsaaSamples, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var main = world.MainCamera;
        Raylib.ClearBackground(main != null ? ToRl(main.BackgroundColor) : new RlColor(0, 0, 0, 255));
        if (main != null) DrawWorld(world, main);
    }

    /// <summary>
    /// Has the GL driver take the window's buffers as they are now, drawing nothing: a clear with every write masked
    /// off, which makes the driver check the window's size as the first drawing after a swap does. Call with the
    /// window bound and nothing drawn yet this frame.
    /// </summary>
    internal static void TakeWindowBuffers()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Puts what was drawn since <see cref="Render"/> (the world and the UI over it) into the window,
    /// averaging the samples. Call before reading the screen and before the frame ends.</summary>
    public void Present() => _multisample.Resolve();

    /// <summary>Between frames: grows the font atlas for glyphs met this frame.</summary>
    public void EndFrame() => Text.EndFrame();

    private void ReleaseStaleTargets(RenderWorld world)
    {
        if (_targets.Count == 0) return;
        _staleTargets.Clear();
        foreach (var rt in _targets.Keys)
            if (!ReferenceEquals(world.GetRenderTexture(rt.Name), rt)) _staleTargets.Add(rt);
        foreach (var rt in _staleTargets)
        {
            Raylib.UnloadRenderTexture(_targets[rt]);
            _targets.Remove(rt);
        }
    }

    /// <summary>Loads the camera's projection and view into raylib and sets depth and culling for the world pass.</summary>
    internal static void BeginCamera(EngineCamera cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode((int)MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var proj = cam.ProjectionMatrix;
        Rlgl.MultMatrixf(&proj.M11);
        Rlgl.MatrixMode((int)MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = cam.WorldToCameraMatrix;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        // The view mirrors the left-handed world into GL's right-handed space, which turns outward faces
        // clockwise on screen: cull the GL "front" faces to drop the real back faces.
        Rlgl.SetCullFace(0);
    }

    private void DrawWorld(RenderWorld world, EngineCamera cam)
    {
        BeginCamera(cam);

        SetFrameUniforms(world.Settings, cam);
        _batcher.Collect(world, cam);
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++) DrawBatch(world, batches[i]);
        LastFrameInstances += _batcher.InstanceCount;

        DrawLabels(world, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndMode3D();
    }

    private void SetFrameUniforms(RenderSettings s, EngineCamera cam)
    {
        var t = cam.Transform;
        Raylib.SetShaderValue(_shader, _locViewPos, t.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locCamRight, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locCamUp, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locCamForward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightDir, s.LightDirection.Normalized(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, Rgb(s.LightColor) * s.LightIntensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, Rgb(s.AmbientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogOn, s.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locFogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(s.FogStartDistance, s.FogEndDistance), ShaderUniformDataType.Vec2);
    }

    private void DrawBatch(RenderWorld world, RenderBatch batch)
    {
        var key = batch.Key;
        int n = batch.Count;
        if (n == 0) return;
        var gpu = GpuMesh(batch.Mesh);
        if (gpu.VertexCount == 0) return;

        Texture2D tex = _white;
        bool textured = key.Texture != null && TryGetTexture(world, key.Texture, out tex, out _);
        Raylib.SetShaderValue(_shader, _locTextured, textured ? 1 : 0, ShaderUniformDataType.Int);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);

        Raylib.SetShaderValue(_shader, _locLit, key.Shader != MaterialShader.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locOpaque, key.Blend == BatchBlend.Opaque ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locBillboard, key.Billboard ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locEmission, Rgb(key.Emission), ShaderUniformDataType.Vec3);

        switch (key.Blend)
        {
            // PERF: opaque batches draw with blending off; blending every sample under 4x MSAA was the
            // largest cost of a frame on software GL.
            case BatchBlend.Opaque: Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); Rlgl.EnableBackfaceCulling(); break;
            case BatchBlend.Alpha: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.Alpha); Rlgl.DisableDepthMask(); break;
            case BatchBlend.Additive: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.Additive); Rlgl.DisableDepthMask(); break;
        }
        // Flat quads (images, particles) show from both sides.
        if (key.Billboard || batch.Mesh.Primitive == PrimitiveMesh.Quad) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();

        if (_instanceBuffer.Length < n) _instanceBuffer = new Matrix4x4[Math.Max(n, _instanceBuffer.Length * 2)];
        var inst = batch.Instances;
        for (int i = 0; i < n; i++)
        {
            // raylib reads matrices in its own (transposed) layout; the free bottom row carries the colour.
            var m = Matrix4x4.Transpose(inst[i].World);
            var c = inst[i].Color;
            m.M41 = c.R; m.M42 = c.G; m.M43 = c.B; m.M44 = c.A;
            _instanceBuffer[i] = m;
        }
        fixed (Matrix4x4* p = _instanceBuffer) Raylib.DrawMeshInstanced(gpu, _material, p, n);
        LastFrameDrawCalls++;
    }

    private void DrawLabels(RenderWorld world, EngineCamera cam)
    {
        var labels = world.TextLabels;
        if (labels.Count == 0) return;
        var frustum = cam.Frustum;
        bool any = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var ct = cam.Transform;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l.Text.Length == 0 || !RenderWorld.IsVisibleTo(l, cam, frustum)) continue;
            any = true;
            var t = l.Transform;
            // A billboard lies in the camera's plane; other labels in their own.
            var plane = l.Billboard ? ct : t;
            Vector3 right = plane.Right, up = plane.Up, forward = plane.Forward;
            float scale = t.LossyScale.Y;
            // Outline: the same text nudged around behind the face, a hair further from the camera.
            if (l.Outline > 0f)
            {
                float o = l.Outline * l.Size * scale;
                var oc = ToRl(l.OutlineColor);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var off = (right * MathF.Cos(a) + up * MathF.Sin(a)) * o;
                    Text.Draw3D(l.Text, t.Position + off, right, up, l.Size * scale, l.Alignment, oc, 0.002f, forward);
                }
            }
            Text.Draw3D(l.Text, t.Position, right, up, l.Size * scale, l.Alignment, ToRl(l.Color), 0f, forward);
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            LastFrameDrawCalls++;
        }
    }

    private RlMesh GpuMesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.version == mesh.Version) return entry.mesh;
        if (entry.mesh.VaoId != 0) Raylib.UnloadMesh(entry.mesh);
        var m = Upload(mesh);
        _meshes[mesh] = (m, mesh.Version);
        return m;
    }

    /// <summary>Copies an engine mesh into a raylib mesh on the GPU.</summary>
    internal static RlMesh Upload(EngineMesh src)
    {
        var m = new RlMesh(src.VertexCount, src.TriangleCount);
        if (src.VertexCount == 0) return m;
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var nn = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < src.VertexCount; i++) { v[i] = src.Vertices[i]; nn[i] = src.Normals[i]; uv[i] = src.Uv[i]; }
        for (int i = 0; i < idx.Length; i++) idx[i] = src.Triangles[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    internal static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (m, _) in _meshes.Values) if (m.VaoId != 0) Raylib.UnloadMesh(m);
        _meshes.Clear();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        Raylib.UnloadTexture(_softDot);
        _multisample.Dispose();
        // The material's map still points at raylib's default texture, which UnloadMaterial leaves alone.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Raylib.UnloadMaterial(_material);
        Text.Dispose();
    }
}
