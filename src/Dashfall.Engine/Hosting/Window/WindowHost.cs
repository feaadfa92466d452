using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;
using Raylib_cs;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowHostOptions
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "Dashfall";
    /// <summary>Anti-aliasing samples (0, 2, 4 or 8); null: 4, or 0 on a software GL renderer. Changed later through
    /// <see cref="SceneRenderer.MsaaSamples"/>, live.</summary>
    public int? Msaa;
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
    /// <summary>Open the window unseen; it shows at the first frame (so a start refused after the window opened shows nothing).</summary>
    public bool StartHidden;
    /// <summary>The status when the window or its display goes away under the game (the process exits with it when the display goes).</summary>
    public int LostExitCode = 2;
}

/// <summary>The window could not open; the message names --headless.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}

/// <summary>
/// Runs a scene in a raylib window: one <see cref="FrameLoop.RunFrame"/> per displayed frame, the 3D picture,
/// then the UI. Pauses the game while the window is minimised, and still answers a close request then. Everything
/// raylib is touched on the thread that calls <see cref="Open"/>. Check <see cref="HasDisplay"/> first: without a
/// display raylib ends the process. A window destroyed from outside ends <see cref="Run"/> like a close, with
/// <see cref="LostReason"/> set; a display that goes away calls <see cref="Lost"/> and ends the process.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const string NoDisplayMessage = "No display found. Run with --headless to play without a window.";

    /// <summary>Null when the window can open; otherwise a message for the user that names --headless.</summary>
    public static string? DisplayProblem() => DisplayProbe.Problem() is string why ? NoDisplay(why) : null;

    private static string NoDisplay(string why) => $"No display found ({why}). Run with --headless to play without a window.";

    private readonly WindowHostOptions _options;
    private readonly List<TextInputKey> _typed = new();
    // Filled by the window library's key and character events as they arrive, when those can be hooked.
    private readonly TypedKeys _arrived = new();
    private bool _keysHooked;
    private readonly List<UIDrawCommand> _noCommands = new();
    private readonly Action _render;
    private bool _open, _shown, _resumeAfterPause, _screenshotFailed, _stopAfterFrame;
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

    /// <summary>Asked before every frame, paused or not: true ends the run as a closed window does (a stop signal).</summary>
    public Func<bool>? StopRequested { get; set; }

    /// <summary>Called at the start of every unpaused frame, before the game loop (wire keyboard text here).</summary>
    public Action<WindowHost, Scene>? BeforeFrame { get; set; }

    public SceneRenderer Renderer { get; private set; } = null!;
    public UiPainter Painter { get; private set; } = null!;
    public RaylibPointerSource Pointer { get; } = new();
    /// <summary>Game frames run so far (paused frames do not count).</summary>
    public int FramesRun { get; private set; }
    /// <summary>What was typed since the last frame, in order, every press and repeat counted. (Should the window
    /// library's key events be out of reach, raylib's queues are read instead and within one frame the backspaces come
    /// first, then the characters, then enter.)</summary>
    public IReadOnlyList<TextInputKey> TypedKeys => _typed;
    /// <summary>The window has the keyboard focus now.</summary>
    public bool Focused => Raylib.IsWindowFocused();
    public bool EscapePressed { get; private set; }
    /// <summary>Why the window went away under the game (null after an ordinary close); <see cref="Run"/> then returns
    /// <see cref="WindowHostOptions.LostExitCode"/>.</summary>
    public string? LostReason { get; private set; }
    /// <summary>The run's orderly end (report, trace) when the display goes away: called with the message for the
    /// user, after which the process exits with <see cref="WindowHostOptions.LostExitCode"/>. Also called when the
    /// display goes away while the window is opening.</summary>
    public Action<string>? Lost { get; set; }
    /// <summary>Mouse wheel notches this frame, positive away from the user.</summary>
    public float WheelMove { get; private set; }

    /// <summary>True when an X display answers. Call before anything else: raylib cannot fail gracefully without one.</summary>
    public static bool HasDisplay() => DisplayProblem() == null;

    /// <summary>Opens the window. Throws <see cref="WindowUnavailableException"/> when it cannot.</summary>
    public void Open()
    {
        if (_open) return;
        // Asked again right before the window library starts: the display may have gone since the start-up check.
        if (DisplayProblem() is string problem) throw new WindowUnavailableException(problem);
        XErrors.Install();
        XErrors.Reset();
        XErrors.ConnectionLost = ConnectionLost;
        // raylib goes on drawing after its window library fails to start, and crashes; start that library first.
        if (GlfwInternals.Init() == false) throw new WindowUnavailableException(NoDisplay("the window library could not open DISPLAY"));
        // Always run: otherwise raylib waits inside its event poll while minimised and a close request waits with it.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.StartHidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(NoDisplay("the window could not be opened"));
        if (XErrors.WindowGone is string gone)
        {
            Raylib.CloseWindow();
            throw new WindowUnavailableException(NoDisplay(gone));
        }
        _shown = !_options.StartHidden;
        Pointer.Hook();
        _arrived.Clear();
        _keysHooked = GlfwInternals.HookKeys(_arrived.Key, _arrived.Character);
        Raylib.SetExitKey(KeyboardKey.Null);
        int target = _options.FallbackFps;
        if (_options.VSync && target > 0)
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            if (hz > 0) target = hz;
        }
        Raylib.SetTargetFPS(target);
        Renderer = new SceneRenderer(_options.FontPath, _options.PreloadText, _options.TextureFolder);
        Renderer.MsaaSamples = MultisampleTarget.ChooseSamples(_options.Msaa);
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
        if (LostReason != null) return _options.LostExitCode;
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
        if (StopRequested?.Invoke() == true) return false;
        if (WindowLost() || Raylib.WindowShouldClose()) return false;
        if (!_shown)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            _shown = true;
        }
        if (Raylib.IsWindowMinimized())
        {
            // Paused: no game time passes and nothing is drawn; keep the window answering, a close request too.
            Raylib.PollInputEvents();
            Raylib.WaitTime(0.05);
            _resumeAfterPause = true;
            return !WindowLost() && !Raylib.WindowShouldClose();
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

        if (WindowLost()) return false;
        if (_options.MaxFrames is int max && FramesRun >= max) return false;
        return !_stopAfterFrame;
    }

    private bool WindowLost()
    {
        if (XErrors.WindowGone is not string why) return false;
        LostReason ??= $"The window was lost ({why}). Run with --headless to play without a window.";
        return true;
    }

    // On the thread of the X call that found the connection gone, inside the window library: nothing native may run after it.
    private void ConnectionLost(string why)
    {
        string message = NoDisplay(why);
        try
        {
            if (Lost != null) Lost(message);
            else Console.Error.WriteLine(message);
        }
        finally { Environment.Exit(_options.LostExitCode); }
    }

    private bool DrawFrame(Scene scene)
    {
        Renderer.Render(scene);
        var size = scene.Rendering.ScreenSize;
        var commands = UiCommands?.Invoke(scene, size) ?? _noCommands;
        Painter.Paint(commands, scene.Rendering);
        Renderer.Present();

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
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[]? png = EncodePng(image);
        Raylib.UnloadImage(image);
        // Written by the runtime, not by raylib: its file writer reports success on a full disk.
        string? problem = png == null ? "the picture could not be encoded" : null;
        if (png != null)
        {
            try
            {
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                OutputFile.ReplaceWhole(full, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        }
        if (problem != null) { Log.Error($"Could not write the screenshot to '{full}': {problem}"); _screenshotFailed = true; }
        else Log.Info($"Screenshot saved to '{full}'.");
        return problem == null;
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null) return null;
        try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
        finally { Raylib.MemFree(data); }
    }

    private void GatherKeyboard()
    {
        if (_keysHooked)
        {
            _typed.Clear();
            _typed.AddRange(_arrived.Keys);
            EscapePressed = _arrived.EscapePresses > 0;
            _arrived.Clear();
            WheelMove = Raylib.GetMouseWheelMove();
            return;
        }
        // The queue of presses, not the keys' levels: a key pressed and released between two frames is down in neither.
        int backspaces = 0, enters = 0;
        EscapePressed = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.Backspace: backspaces++; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: enters++; break;
                case KeyboardKey.Escape: EscapePressed = true; break;
            }
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) backspaces++;
        _typed.Clear();
        for (int i = 0; i < backspaces; i++) _typed.Add(TextInputKey.Backspace);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _typed.Add(TextInputKey.Character(c));
        for (int i = 0; i < enters; i++) _typed.Add(TextInputKey.Enter);
        WheelMove = Raylib.GetMouseWheelMove();
    }

    public void Close()
    {
        if (!_open) return;
        if (_scene != null && ReferenceEquals(_scene.Pointer.Source, Pointer)) _scene.Pointer.Source = null;
        Pointer.Unhook();
        if (_keysHooked) GlfwInternals.UnhookKeys();
        _keysHooked = false;
        Renderer.Dispose();
        Raylib.CloseWindow();
        XErrors.ConnectionLost = null;
        _open = false;
    }

    public void Dispose() => Close();
}
