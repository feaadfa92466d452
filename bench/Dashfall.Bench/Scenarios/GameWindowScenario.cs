/*
 * Plays level 7 in a window with a scripted finger and reports time, draw calls and allocated
 * bytes. Setup opens the window, attaches the scene, builds the game and then puts the scripted
 * pointer in charge; RunFrame plans strokes and steps the host. Teardown starts with MeasureParts,
 * which needs the scene and window still alive and leaves its figures in _extra, where Harness
 * finds them after the teardown.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine.Hosting.Window;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// game-level-7 drawn in the window, the UI painted over it as the app does: the frame cost and the bytes a
/// frame of play allocates on the game thread in the window (the median should be 0).
/// </summary>
public sealed class GameLevelWindowScenario : IBenchScenario
{
    public string Name => "game-level-7-window";
    public string Description => "game-level-7 drawn in the window with its UI, the scripted finger walking and dashing";
    public bool NeedsWindow => true;
    public int WarmupFrames => 600;
    public int MeasuredFrames => 1200;

    private WindowHost? _host;
    private Scene _scene = null!;
    private ScriptedPointer _finger = null!;

    public void Setup()
    {
        // Made directly and not through BenchStore, so Teardown has no bench folder to remove.
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", 7);
        _scene = new Scene();
        _host = new WindowHost(new WindowHostOptions
        {
            VSync = false, FallbackFps = 0, Title = "Dashfall bench", Msaa = BenchMsaa.Samples,
            FontPath = Path.Combine(AppContext.BaseDirectory, FontGlyphs.FontPath),
            TextureFolder = Path.Combine(AppContext.BaseDirectory, "assets", "textures"),
        });
        _host.Open();
        _host.Attach(_scene);
        GameScene.Build(_scene, new GameSceneSettings { Store = store });
        _finger = new ScriptedPointer { ScreenSize = new Vector2(540f, 960f) };
        // Set after Attach, so that the script replaces whatever source the scene had by then.
        _scene.Pointer.Source = _finger;
        var commands = new List<UIDrawCommand>();
        _host.UiCommands = (sc, size) => { sc.UI.BuildDrawCommands(commands, size); return commands; };
    }

    public void RunFrame(FrameStats stats)
    {
        // A new stroke is planned only when the last is spent: y goes from 600 to 420 over 40
        // frames, then 20 frames of hold. At roughly 60 frames a stroke, most frames plan nothing.
        if (_finger.IsIdle)
        {
            var from = new Vector2(270f, 600f);
            _finger.PressAt(from);
            _finger.DragFrames(from, from + new Vector2(0f, -180f), 40);
            _finger.Release();
            _finger.Hold(20);
        }
        double before = _scene.Physics.TotalStepMilliseconds;
        _host!.Step();
        stats.PhysicsMs = _scene.Physics.TotalStepMilliseconds - before;
        stats.DrawCalls = _host.Renderer.LastFrameDrawCalls;
    }

    /// <summary>Bytes the window's own parts allocate a frame, apart from the game: the 3D pass, building the UI's
    /// draw commands and painting them, each measured alone over the frames after the measured ones.</summary>
    public IReadOnlyDictionary<string, object?>? Extra => _extra;
    /// <summary>
    /// Null until Teardown has run MeasureParts.
    /// </summary>
    private Dictionary<string, object?>? _extra;
    private const int PartFrames = 300;

    private void MeasureParts()
    {
        var render = new double[PartFrames];
        var build = new double[PartFrames];
        var paint = new double[PartFrames];
        var commands = new List<UIDrawCommand>();
        var size = _scene.Rendering.ScreenSize;
        for (int i = 0; i < PartFrames; i++)
        {
            // Step plays and draws a whole frame so the scene moves on; the parts are then drawn
            // once more by hand, in a drawing of their own.
            _host!.Step();
            Raylib_cs.Raylib.BeginDrawing();
            // Neighbouring readings of this thread's counter split the bytes by part: 1000, 1000,
            // 1064, 1064 means 0 for the render, 64 for the UI build and 0 for the paint. Present
            // counts as paint, while BeginDrawing and EndDrawing fall outside.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            _host.Renderer.Render(_scene);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            _scene.UI.BuildDrawCommands(commands, size);
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            _host.Painter.Paint(commands, _scene.Rendering);
            _host.Renderer.Present();
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            Raylib_cs.Raylib.EndDrawing();
            render[i] = b1 - b0; build[i] = b2 - b1; paint[i] = b3 - b2;
        }
        // The median shows what a steady frame allocates; the maximum shows a single spike the
        // median would hide.
        _extra = new Dictionary<string, object?>
        {
            ["renderBytesMedian"] = Harness.Percentile(render, 0.5), ["renderBytesMax"] = render.Max(),
            ["uiBuildBytesMedian"] = Harness.Percentile(build, 0.5), ["uiBuildBytesMax"] = build.Max(),
            ["paintBytesMedian"] = Harness.Percentile(paint, 0.5), ["paintBytesMax"] = paint.Max(),
        };
    }

    public void Teardown()
    {
        MeasureParts();
        _scene.Clear();
        _host?.Close();
    }
}
