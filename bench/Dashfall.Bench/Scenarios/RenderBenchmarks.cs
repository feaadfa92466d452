/*
 * Times rendering at several depths: the figures board through WindowHost's renderer, the same
 * board with a DrawMesh call per visible renderer, its frame loop and batch building with no
 * window, and a bare window of spheres. The first three take their scene from RenderBenchScene,
 * the headless one with particles added. The two raw scenarios open their own raylib window in
 * Setup, so their Teardown must free meshes and material before closing it.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Hosting.Window;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Raylib_cs;
using EngineMesh = Dashfall.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Dashfall.Bench.Scenarios;

/// <summary>The anti-aliasing the window benchmarks draw with: 4 samples, or DASHFALL_BENCH_MSAA (0, 2, 4 or 8;
/// DASHFALL_BENCH_NO_MSAA=1 is 0). The raw twins only know 0 and 4 (the window's own multisampling).</summary>
internal static class BenchMsaa
{
    /// <summary>
    /// Read once, when the class is first used. The mere presence of DASHFALL_BENCH_NO_MSAA decides
    /// first, whatever its value; after that a number in DASHFALL_BENCH_MSAA counts, and an absent
    /// or unreadable one gives 4.
    /// </summary>
    public static int Samples { get; } =
        Environment.GetEnvironmentVariable("DASHFALL_BENCH_NO_MSAA") != null ? 0
        : int.TryParse(Environment.GetEnvironmentVariable("DASHFALL_BENCH_MSAA"), out int n) ? n : 4;
}

/// <summary>The figures board through our renderer: instanced batches by mesh, shader and texture.</summary>
public sealed class RenderFiguresBenchmark : IBenchScenario
{
    private WindowHost? _host;
    private Scene? _scene;

    public string Name => "render-150-figures";
    public string Description => "150 six-primitive figures on 30 tiles, drawn by the scene renderer (instanced)";
    public bool NeedsWindow => true;

    public void Setup()
    {
        _scene = RenderBenchScene.Build();
        _host = new WindowHost(new WindowHostOptions { VSync = false, FallbackFps = 0, Title = "Dashfall bench", Msaa = BenchMsaa.Samples });
        _host.Open();
        _host.Attach(_scene);
    }

    public void RunFrame(FrameStats stats)
    {
        _host!.Step();
        stats.DrawCalls = _host.Renderer.LastFrameDrawCalls;
    }

    public void Teardown()
    {
        // Runs after the measured frames, so the extra drawing does not touch the figures. The
        // picture is saved before EndDrawing, which swaps the buffers.
        var shot = Environment.GetEnvironmentVariable("DASHFALL_BENCH_SCREENSHOT");
        if (!string.IsNullOrEmpty(shot))
        {
            Raylib.BeginDrawing();
            _host!.Renderer.Render(_scene!);
            _host.Renderer.Present();
            _host.SaveScreenshot(shot);
            Raylib.EndDrawing();
        }
        _host?.Close();
    }
}

/// <summary>The same board drawn the naive way: one raylib DrawMesh call per primitive, default shader.</summary>
public sealed unsafe class RenderFiguresRawBenchmark : IBenchScenario
{
    private Scene? _scene;
    /// <summary>
    /// GPU copies by engine mesh, filled by Draw the first time it meets a mesh and unloaded in
    /// Teardown.
    /// </summary>
    private readonly Dictionary<EngineMesh, RlMesh> _meshes = new();
    private Raylib_cs.Material _material;
    private int _calls;
    private Action? _draw;

    public string Name => "render-150-figures-raw";
    public string Description => "the render-150-figures board drawn with one raw DrawMesh call per primitive";
    public bool NeedsWindow => true;

    public void Setup()
    {
        // Checked before InitWindow so that a machine without a display fails with a clear
        // message.
        if (!WindowHost.HasDisplay()) throw new InvalidOperationException(WindowHost.NoDisplayMessage);
        _scene = RenderBenchScene.Build();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads this flag when the window is created, so it has to come before InitWindow.
        // Any count above 0 asks for the same 4 samples.
        if (BenchMsaa.Samples > 0) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Dashfall bench (raw)");
        // A target of 0 turns off raylib's pacing, so a frame's time is its work and not a wait.
        Raylib.SetTargetFPS(0);
        // No WindowHost looks after this scene, so its screen size is set by hand once the window
        // exists.
        _scene.Rendering.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _material = Raylib.LoadMaterialDefault();
    }

    public void RunFrame(FrameStats stats)
    {
        var scene = _scene!;
        Raylib.BeginDrawing();
        // The delegate is made on the first frame and kept, which spares each later frame an
        // allocation. The loop calls Draw back between BeginDrawing and EndDrawing, so _calls is
        // ready when it is read below.
        FrameLoop.RunFrame(scene, 1f / 60f, _draw ??= Draw);
        Raylib.EndDrawing();
        stats.DrawCalls = _calls;
    }

    private void Draw()
    {
        var world = _scene!.Rendering;
        var cam = world.MainCamera!;
        Raylib.ClearBackground(new Raylib_cs.Color(204, 217, 255, 255));
        SceneRenderer.BeginCamera(cam);
        _calls = 0;
        var renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || r.Mesh == null || r.SharedMaterial == null) continue;
            // Uploading happens on first sight, so meshes visible from the start are paid for in
            // the warm-up.
            if (!_meshes.TryGetValue(r.Mesh, out var gpu)) _meshes[r.Mesh] = gpu = SceneRenderer.Upload(r.Mesh);
            var c = r.SharedMaterial.Color;
            // Channels from 0 to 1 become bytes by truncation, 0.5 giving 127; alpha is fixed at
            // opaque.
            _material.Maps[0].Color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
            // System.Numerics keeps the translation in the fourth row and raylib expects it in the
            // fourth column, hence the transpose.
            Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            _calls++;
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    public void Teardown()
    {
        // The meshes and the material live in the window's graphics context, so they go before
        // CloseWindow ends it.
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        Raylib.UnloadMaterial(_material);
        Raylib.CloseWindow();
    }
}

/// <summary>What every host pays for rendering data without drawing: visibility, particles and batching.</summary>
public sealed class RenderDataBenchmark : IBenchScenario
{
    private Scene? _scene;
    private Action? _collect;
    private readonly RenderBatcher _batcher = new();

    public string Name => "render-data-headless";
    public string Description => "frame loop with visibility, 8 particle systems and batch building for the figures board, no window";

    public void Setup()
    {
        _scene = RenderBenchScene.Build(withParticles: true);
        // Built once and passed to the frame loop each frame, so the measured frames allocate no
        // closure.
        _collect = () => _batcher.Collect(_scene.Rendering, _scene.Rendering.MainCamera!);
    }

    public void RunFrame(FrameStats stats)
    {
        var scene = _scene!;
        FrameLoop.RunFrame(scene, 1f / 60f, _collect);
        // Nothing is drawn here: the figure is the number of batches the last Collect left.
        stats.DrawCalls = _batcher.Batches.Count;
    }

    public void Teardown() => _scene?.Clear();
}

/// <summary>
/// A bare raylib window drawing as many spheres as the level-7 board has instances (981), one DrawMesh each with
/// raylib's own material, paced to 60 frames a second like the game's window: what the game's window costs
/// against the least any window of that size and load could, timed as whole processes.
/// </summary>
public sealed class BareWindowSpheresBenchmark : IBenchScenario
{
    public const int Spheres = 981;
    private RlMesh _sphere;
    private Raylib_cs.Material _material;
    private Camera3D _camera;

    public string Name => "bare-window-981-spheres";
    public string Description => "a bare raylib window drawing 981 spheres at 60 frames a second (DASHFALL_BENCH_MSAA 0 or 4)";
    public bool NeedsWindow => true;

    public void Setup()
    {
        if (!WindowHost.HasDisplay()) throw new InvalidOperationException(WindowHost.NoDisplayMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (BenchMsaa.Samples > 0) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Dashfall bench (bare)");
        // The wait for the 60 Hz pace falls inside the timed frame, so the harness's frame time
        // stays near 16.7 ms while the load fits.
        Raylib.SetTargetFPS(60);
        _sphere = Raylib.GenMeshSphere(0.5f, 12, 16);
        _material = Raylib.LoadMaterialDefault();
        _camera = new Camera3D(new Vector3(0, 30, -25), new Vector3(0, 0, 20), Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    public void RunFrame(FrameStats stats)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(204, 217, 255, 255));
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < Spheres; i++)
        {
            // Fills rows of 31, x from -15 to 15, with integer division picking the row. Sphere 0
            // lands at x -15, z 0; sphere 980 at x 4, z 46.5, in a last row of 20.
            var at = new Vector3(i % 31 - 15, 0.5f, i / 31 * 1.5f);
            Raylib.DrawMesh(_sphere, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)));
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        stats.DrawCalls = Spheres;
    }

    public void Teardown()
    {
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMaterial(_material);
        Raylib.CloseWindow();
    }
}
