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
    /// <summary>The name desktops group the window by (X11's WM_CLASS, which a .desktop file's StartupWMClass names);
    /// the window library takes it from the title the window is made with, so it is made with this and retitled.</summary>
    public string ClassName = "Dashfall";
    /// <summary>A PNG for the window's icon (the title bar, the task bar); none when null or unreadable.</summary>
    public string? IconPath;
    /// <summary>Anti-aliasing samples (0, 2, 4 or 8) for this run (the command line's), over the level the placement
    /// remembers; with neither, 4, or 0 on a software GL renderer. Changed later through
    /// <see cref="WindowHost.SetAntiAliasing"/>, live.</summary>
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
    /// <summary>Where the window was last time (size, position, fullscreen); fitted to the monitors there are now.
    /// Its size gives way to <see cref="Width"/> and <see cref="Height"/> when <see cref="SizeGiven"/>.</summary>
    public WindowPlacement? Placement;
    /// <summary>The size was asked for (the command line): a remembered size does not replace it.</summary>
    public bool SizeGiven;
    /// <summary>The caller found the display answering (<see cref="WindowHost.DisplayProblem"/>) just before
    /// <see cref="WindowHost.Open"/>; it is not asked again when the window library can tell a display that went since.</summary>
    public bool DisplayJustChecked;
    /// <summary>Told the name of each step of <see cref="WindowHost.Open"/> as it ends (a start-up timing trace).</summary>
    public Action<string>? StartStep;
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
    private int _functionKeys;
    private readonly List<UIDrawCommand> _noCommands = new();
    private readonly Action _render;
    private bool _open, _shown, _resumeAfterPause, _screenshotFailed, _stopAfterFrame;
    private Scene? _scene;
    private readonly WindowKeys _shortcuts = new();
    private bool _fullscreenAtShow, _wasMinimised;
    // The window's own rectangle while it is fullscreen: what leaving fullscreen returns to, and what is remembered.
    private ScreenRect? _windowed;
    private AntiAliasingChoice? _antiAliasing;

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

    /// <summary>The length of the coming frame instead of the measured one (a replay's recorded frames), asked before <see cref="BeforeFrame"/>.</summary>
    public Func<float>? NextFrameTime { get; set; }

    /// <summary>Called after every game frame, once it has been drawn and counted.</summary>
    public Action<WindowHost, Scene>? AfterFrame { get; set; }

    public SceneRenderer Renderer { get; private set; } = null!;
    public UiPainter Painter { get; private set; } = null!;
    public RaylibPointerSource Pointer { get; } = new();
    /// <summary>The window's first pad; the scene reads it once attached.</summary>
    public RaylibGamepadSource Gamepad { get; } = new();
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
    /// <summary>Wall-clock seconds of the last frame's own work: input, the game loop and the drawing handed to the
    /// GPU, not the wait for the display.</summary>
    public double LastFrameWorkSeconds { get; private set; }
    /// <summary>Called after every game frame (frame statistics).</summary>
    public Action<WindowHost>? FrameEnded { get; set; }
    /// <summary>Mouse wheel notches this frame, positive away from the user.</summary>
    public float WheelMove { get; private set; }
    /// <summary>Presses of the pause key (P) since the last frame.</summary>
    public int PausePresses { get; private set; }
    private bool _closeRequested;

    /// <summary>Ends the run at the next frame, as closing the window does (the pause screen's quit).</summary>
    public void RequestClose() => _closeRequested = true;
    /// <summary>Called when the window is minimised (no frames run until it is restored) and when it is restored.</summary>
    public Action? Minimised { get; set; }
    public Action? Restored { get; set; }

    /// <summary>Whether function key F<paramref name="n"/> (1 to 12) went down since the last frame.</summary>
    public bool FunctionKeyPressed(int n) => n is >= 1 and <= 12 && (_functionKeys & (1 << (n - 1))) != 0;

    /// <summary>True when an X display answers. Call before anything else: raylib cannot fail gracefully without one.</summary>
    public static bool HasDisplay() => DisplayProblem() == null;

    /// <summary>Opens the window. Throws <see cref="WindowUnavailableException"/> when it cannot.</summary>
    public void Open()
    {
        if (_open) return;
        // Asked again right before the window library starts (the display may have gone since the start-up check),
        // unless the caller asked a moment ago and the window library's own start can tell a display that went since:
        // a second connection costs a few tens of milliseconds of the start under some servers.
        if ((!_options.DisplayJustChecked || !GlfwInternals.CanInit) && DisplayProblem() is string problem)
            throw new WindowUnavailableException(problem);
        // The font's glyphs are drawn on another thread while the window library and the GL driver start.
        var fontRaster = _options.FontPath is string font && File.Exists(font) ? FontRaster.Start(font, _options.PreloadText) : null;
        XErrors.Install();
        XErrors.Reset();
        XErrors.ConnectionLost = ConnectionLost;
        // raylib goes on drawing after its window library fails to start, and crashes; start that library first.
        if (GlfwInternals.Init() == false) throw new WindowUnavailableException(NoDisplay("the window library could not open DISPLAY"));
        _options.StartStep?.Invoke("window library start");
        // Always run: otherwise raylib waits inside its event poll while minimised and a close request waits with it.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.StartHidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.ClassName);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(NoDisplay("the window could not be opened"));
        if (_options.Title != _options.ClassName) Raylib.SetWindowTitle(_options.Title);
        SetIcon(_options.IconPath);
        if (XErrors.WindowGone is string gone)
        {
            Raylib.CloseWindow();
            throw new WindowUnavailableException(NoDisplay(gone));
        }
        _options.StartStep?.Invoke("window and GL context");
        _shown = !_options.StartHidden;
        Pointer.Hook();
        _arrived.Clear();
        _shortcuts.Clear();
        _keysHooked = GlfwInternals.HookKeys((key, action) =>
        {
            _arrived.Key(key, action);
            _shortcuts.Key(key, action, AltHeld());
        }, _arrived.Character);
        Raylib.SetExitKey(KeyboardKey.Null);
        int target = _options.FallbackFps;
        if (_options.VSync && target > 0)
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            if (hz > 0) target = hz;
        }
        Raylib.SetTargetFPS(target);
        PlaceWindow();
        _options.StartStep?.Invoke("input hooks and placement");
        Renderer = new SceneRenderer(_options.FontPath, _options.PreloadText, _options.TextureFolder, _options.StartStep, fontRaster);
        _antiAliasing = new AntiAliasingChoice(_options.Msaa, _options.Placement?.Msaa);
        Renderer.MsaaSamples = MultisampleTarget.ChooseSamples(_antiAliasing.Requested);
        AntiAliasingLevels = MultisampleTarget.AllowedLevels();
        _options.StartStep?.Invoke("anti-aliasing choice");
        Painter = new UiPainter(Renderer);
        _open = true;
    }

    // A missing or broken icon is not worth a refused start: the window keeps the desktop's default.
    private static void SetIcon(string? path)
    {
        if (path == null || !File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) { Log.Warning($"the window icon '{path}' could not be read"); return; }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        Log.Info($"window icon set from '{path}' ({image.Width} x {image.Height})");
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
        if (StopRequested?.Invoke() == true || _closeRequested) return false;
        if (WindowLost() || Raylib.WindowShouldClose()) return false;
        if (!_shown)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            _shown = true;
            if (_fullscreenAtShow) SetFullscreen(true);
        }
        if (Raylib.IsWindowMinimized())
        {
            if (!_wasMinimised) { _wasMinimised = true; Minimised?.Invoke(); }
            // Paused: no game time passes and nothing is drawn; keep the window answering, a close request too.
            Raylib.PollInputEvents();
            Raylib.WaitTime(0.05);
            _resumeAfterPause = true;
            return !WindowLost() && !Raylib.WindowShouldClose();
        }
        if (_wasMinimised) { _wasMinimised = false; Restored?.Invoke(); }

        long workStart = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = Raylib.GetFrameTime();
        if (_resumeAfterPause || FramesRun == 0 || dt <= 0f) { dt = 1f / 60f; _resumeAfterPause = false; }
        if (NextFrameTime != null) dt = NextFrameTime();
        GatherKeyboard();
        for (int i = 0; i < _shortcuts.FullscreenToggles; i++) ToggleFullscreen();
        PausePresses = _shortcuts.PausePresses;
        _shortcuts.Clear();
        scene.Rendering.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        BeforeFrame?.Invoke(this, scene);
        if (!WindowTakesFrame()) return !WindowLost();

        Raylib.BeginDrawing();
        _stopAfterFrame = false;
        FrameLoop.RunFrame(scene, dt, _render);
        double waitSeconds = SwapBuffers();
        if (FramesRun == 0) _options.StartStep?.Invoke("first frame: shown (the swap)");
        Renderer.EndFrame();
        LastFrameWorkSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(workStart).TotalSeconds - waitSeconds;
        FramesRun++;
        AfterFrame?.Invoke(this, scene);
        FrameEnded?.Invoke(this);

        if (WindowLost()) return false;
        if (_options.MaxFrames is int max && FramesRun >= max) return false;
        return !_stopAfterFrame;
    }

    // Ends the frame; returns the seconds spent waiting for the display. The drawing is handed over first, so what
    // EndDrawing adds is the swap, the frame-rate wait and the event poll, not the frame's own work.
    private static double SwapBuffers()
    {
        Rlgl.DrawRenderBatchActive();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    // A software GL driver asks the X server for the window's size at the first drawing after each swap and does not
    // look at the answer: from a window another program destroyed meanwhile it takes nonsense, remakes the window's
    // buffers at that size, and the frame drawn into them crashes its rasterizer. So that first drawing is made here,
    // with every write masked off: the X error of a lost window reaches XErrors inside it (the size request waits for
    // its answer), and then nothing is drawn. A window destroyed after it leaves the buffers as they were, sound; the
    // frame's swap then fails harmlessly and the next frame stops here.
    private static bool WindowTakesFrame()
    {
        if (XErrors.WindowGone != null) return false;
        SceneRenderer.TakeWindowBuffers();
        return XErrors.WindowGone == null;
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
        var step = FramesRun == 0 ? _options.StartStep : null;
        step?.Invoke("first frame: input and game update");
        Renderer.Render(scene);
        step?.Invoke("first frame: world drawn");
        var size = scene.Rendering.ScreenSize;
        var commands = UiCommands?.Invoke(scene, size) ?? _noCommands;
        Painter.Paint(commands, scene.Rendering);
        step?.Invoke("first frame: interface drawn");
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
            _functionKeys = _arrived.FunctionKeys;
            _arrived.Clear();
            WheelMove = Raylib.GetMouseWheelMove();
            return;
        }
        // The queue of presses, not the keys' levels: a key pressed and released between two frames is down in neither.
        int backspaces = 0, enters = 0;
        EscapePressed = false;
        _functionKeys = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.Backspace: backspaces++; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: enters++; break;
                case KeyboardKey.Escape: EscapePressed = true; break;
                case >= KeyboardKey.F1 and <= KeyboardKey.F12: _functionKeys |= 1 << (k - (int)KeyboardKey.F1); break;
            }
            _shortcuts.Key(k, 1, AltHeld());
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) backspaces++;
        _typed.Clear();
        for (int i = 0; i < backspaces; i++) _typed.Add(TextInputKey.Backspace);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _typed.Add(TextInputKey.Character(c));
        for (int i = 0; i < enters; i++) _typed.Add(TextInputKey.Enter);
        WheelMove = Raylib.GetMouseWheelMove();
    }

    private static bool AltHeld() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>Borderless fullscreen on the monitor the window is on.</summary>
    public bool IsFullscreen => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Fullscreen covers the monitor the window is on, without a border; off returns the window to where it was and its size.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (!_open || fullscreen == IsFullscreen) return;
        if (fullscreen) _windowed = CurrentRect();
        Raylib.ToggleBorderlessWindowed();
        if (!fullscreen && _windowed is { } was)
        {
            // Put back exactly: the window library may land it a border's width off.
            Raylib.SetWindowSize(was.Width, was.Height);
            Raylib.SetWindowPosition(was.X, was.Y);
            _windowed = null;
        }
    }

    public void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    /// <summary>The anti-aliasing levels this window's renderer can draw with, ascending from 0.</summary>
    public IReadOnlyList<int> AntiAliasingLevels { get; private set; } = new[] { 0 };

    /// <summary>The samples a pixel the window draws with now.</summary>
    public int AntiAliasing => _open ? Renderer.MsaaSamples : 0;

    /// <summary>The level chosen in the settings, kept in the placement; null while none ever was.</summary>
    public int? RememberedAntiAliasing => _antiAliasing?.Remembered;

    /// <summary>The player's choice: drawn with from the next frame, and remembered. A level the renderer cannot draw is ignored.</summary>
    public void SetAntiAliasing(int samples)
    {
        if (!_open || _antiAliasing == null || !AntiAliasingLevels.Contains(samples)) return;
        Renderer.MsaaSamples = samples;
        _antiAliasing.Choose(samples);
    }

    /// <summary>The window as it should be remembered: its own rectangle (the one before fullscreen, while fullscreen) and the fullscreen state.</summary>
    public WindowPlacement? CurrentPlacement()
    {
        // A window destroyed under the game cannot be asked: the window library would touch what is gone.
        if (!_open || LostReason != null || XErrors.WindowGone != null) return null;
        bool fullscreen = IsFullscreen;
        var rect = fullscreen && _windowed is { } was ? was : CurrentRect();
        return new WindowPlacement
        {
            Width = rect.Width, Height = rect.Height, X = rect.X, Y = rect.Y, Fullscreen = fullscreen, Msaa = RememberedAntiAliasing,
        };
    }

    private static ScreenRect CurrentRect()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The desktop's monitors as the window library sees them now.</summary>
    public static IReadOnlyList<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenRect((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    // While the window is still unseen: the remembered size and place, fitted to the monitors there are now.
    private void PlaceWindow()
    {
        if (_options.Placement is not { } remembered) return;
        if (_options.SizeGiven) remembered = remembered with { Width = _options.Width, Height = _options.Height };
        var fitted = remembered.FitTo(Monitors());
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        if (fitted.X is int x && fitted.Y is int y) Raylib.SetWindowPosition(x, y);
        _fullscreenAtShow = fitted.Fullscreen;
    }

    public void Close()
    {
        if (!_open) return;
        if (_scene != null && ReferenceEquals(_scene.Pointer.Source, Pointer)) _scene.Pointer.Source = null;
        if (_scene != null && ReferenceEquals(_scene.Gamepad.Source, Gamepad)) _scene.Gamepad.Source = null;
        // Sources wrapped by others (a recorder, the pad's pointer) stay held: they go quiet instead.
        Pointer.Closed = true;
        Gamepad.Closed = true;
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
