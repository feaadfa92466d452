using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Raylib_cs;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowHostOptions
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "Dashfall";
    public bool Msaa = true;
    /// <summary>Pace frames to the display; a frame-rate target (the monitor's rate, else 60) backs it up where vsync does not work.</summary>
    public bool VSync = true;
    /// <summary>Frame-rate target when the monitor's rate is unknown; 0 means unlimited (benchmarks).</summary>
    public int FallbackFps = 60;
    /// <summary>Font for world labels and UI text; raylib's built-in font when null or missing.</summary>
    public string? FontPath;
    /// <summary>Strings whose glyphs the font atlas should hold from the first frame.</summary>
    public IEnumerable<string>? PreloadText;
    /// <summary>Folder of named PNG textures.</summary>
    public string? TextureFolder;
    /// <summary>Stop after this many frames (null: run until the window closes).</summary>
    public int? MaxFrames;
    /// <summary>With <see cref="ScreenshotAfterFrames"/>: save frame N of the screen to this PNG path, then exit.</summary>
    public string? ScreenshotPath;
    public int? ScreenshotAfterFrames;
}

/// <summary>
/// Runs a scene in a raylib window: one <see cref="FrameLoop.RunFrame"/> per displayed frame, the 3D picture,
/// then the UI. Pauses the game while the window is minimised. Everything raylib is touched on the thread that
/// calls <see cref="Open"/>. Check <see cref="HasDisplay"/> first: without a display raylib ends the process.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const string NoDisplayMessage = "No display found. Run with --headless to play without a window.";

    /// <summary>Null when the window can open; otherwise a message for the user that names --headless.</summary>
    public static string? DisplayProblem() =>
        DisplayProbe.Problem() is string why ? $"No display found ({why}). Run with --headless to play without a window." : null;

    private readonly WindowHostOptions _options;
    private readonly List<int> _typed = new();
    private readonly List<UIDrawCommand> _noCommands = new();
    private readonly Action _render;
    private bool _open, _resumeAfterPause, _screenshotFailed, _stopAfterFrame;
    private Scene? _scene;

    public WindowHost(WindowHostOptions? options = null)
    {
        _options = options ?? new WindowHostOptions();
        // One delegate for the host's lifetime: a lambda per frame would allocate every frame.
        _render = () => _stopAfterFrame = DrawFrame(_scene!);
    }

    /// <summary>What to paint over the 3D pass: (scene, screen size in pixels) → commands, usually
    /// <see cref="UISystem.BuildDrawCommands"/> plus whatever the game lays on top.</summary>
    public Func<Scene, Vector2, IReadOnlyList<UIDrawCommand>>? UiCommands { get; set; }

    /// <summary>Called at the start of every unpaused frame, before the game loop (wire keyboard text here).</summary>
    public Action<WindowHost, Scene>? BeforeFrame { get; set; }

    public SceneRenderer Renderer { get; private set; } = null!;
    public UiPainter Painter { get; private set; } = null!;
    public RaylibPointerSource Pointer { get; } = new();
    /// <summary>Game frames run so far (paused frames do not count).</summary>
    public int FramesRun { get; private set; }
    /// <summary>The window has the keyboard focus now.</summary>
    public bool Focused => Raylib.IsWindowFocused();
    /// <summary>Codepoints typed this frame, in order.</summary>
    public IReadOnlyList<int> TypedCharacters => _typed;
    public bool BackspacePressed { get; private set; }
    public bool EnterPressed { get; private set; }
    public bool EscapePressed { get; private set; }
    /// <summary>Mouse wheel notches this frame, positive away from the user.</summary>
    public float WheelMove { get; private set; }

    /// <summary>True when an X display answers. Call before anything else: raylib cannot fail gracefully without one.</summary>
    public static bool HasDisplay() => DisplayProblem() == null;

    public void Open()
    {
        if (_open) return;
        if (DisplayProblem() is string problem) throw new InvalidOperationException(problem);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetExitKey(KeyboardKey.Null);
        int target = _options.FallbackFps;
        if (_options.VSync && target > 0)
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            if (hz > 0) target = hz;
        }
        Raylib.SetTargetFPS(target);
        Renderer = new SceneRenderer(_options.FontPath, _options.PreloadText, _options.TextureFolder);
        Painter = new UiPainter(Renderer);
        _open = true;
    }

    /// <summary>Opens the window if needed and runs <paramref name="scene"/> until the window closes or a frame
    /// limit or screenshot ends it. Returns 0, or 1 when the screenshot could not be written.</summary>
    public int Run(Scene scene)
    {
        Open();
        // Attached already, the scene may have swapped in a pointer of its own (a bot): keep it.
        if (!ReferenceEquals(_scene, scene)) Attach(scene);
        while (Step()) { }
        return _screenshotFailed ? 1 : 0;
    }

    /// <summary>Makes <paramref name="scene"/> the one this host drives and feeds it the window's pointer.</summary>
    public void Attach(Scene scene)
    {
        _scene = scene;
        scene.Pointer.Source = Pointer;
        scene.Rendering.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>One displayed frame. False once the host should stop.</summary>
    public bool Step()
    {
        var scene = _scene ?? throw new InvalidOperationException("Attach a scene first.");
        if (Raylib.WindowShouldClose()) return false;
        if (Raylib.IsWindowMinimized())
        {
            // Paused: no game time passes and nothing is drawn; keep the window answering.
            Raylib.PollInputEvents();
            Raylib.WaitTime(0.05);
            _resumeAfterPause = true;
            return true;
        }

        float dt = Raylib.GetFrameTime();
        if (_resumeAfterPause || FramesRun == 0 || dt <= 0f) { dt = 1f / 60f; _resumeAfterPause = false; }
        GatherKeyboard();
        scene.Rendering.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        BeforeFrame?.Invoke(this, scene);

        Raylib.BeginDrawing();
        _stopAfterFrame = false;
        FrameLoop.RunFrame(scene, dt, _render);
        Raylib.EndDrawing();
        Renderer.EndFrame();
        FramesRun++;

        if (_options.MaxFrames is int max && FramesRun >= max) return false;
        return !_stopAfterFrame;
    }

    private bool DrawFrame(Scene scene)
    {
        Renderer.Render(scene);
        var size = scene.Rendering.ScreenSize;
        var commands = UiCommands?.Invoke(scene, size) ?? _noCommands;
        Painter.Paint(commands, scene.Rendering);

        if (_options.ScreenshotPath is string path && _options.ScreenshotAfterFrames is int n && FramesRun + 1 >= n)
        {
            SaveScreenshot(path);
            return true;
        }
        return false;
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG at exactly <paramref name="path"/>.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) { Log.Error($"Could not write the screenshot to '{full}'."); _screenshotFailed = true; }
        else Log.Info($"Screenshot saved to '{full}'.");
        return ok;
    }

    private void GatherKeyboard()
    {
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _typed.Add(c);
        BackspacePressed = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        EnterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        EscapePressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
        WheelMove = Raylib.GetMouseWheelMove();
    }

    public void Close()
    {
        if (!_open) return;
        if (_scene != null && ReferenceEquals(_scene.Pointer.Source, Pointer)) _scene.Pointer.Source = null;
        Renderer.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }

    public void Dispose() => Close();
}
