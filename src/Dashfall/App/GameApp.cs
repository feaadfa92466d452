using System.Text.Json;
using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Content.Flow;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Hosting.Window;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Platform;

namespace Dashfall.App;

/// <summary>Turns launch options into a running host: opens the data folder, builds the scene, runs it.</summary>
public static class GameApp
{
    public static int Run(LaunchOptions options, StartTiming? timing = null)
    {
        // A replay without --data-dir runs in a folder of its own, so it never touches the player's progress.
        string? temporary = null;
        if (options.ReplayPath != null && options.DataDir == null && options.DescribeLevel == null)
            options = options with { DataDir = temporary = Replaying.TemporaryDataFolder() };
        try { return RunOnce(options, timing); }
        finally
        {
            if (temporary != null)
            {
                try { Directory.Delete(temporary, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private static int RunOnce(LaunchOptions options, StartTiming? timing)
    {
        Replaying? replay = null;
        if (options.ReplayPath != null)
        {
            if (ReadReplay(ref options, out string? replayProblem) is not { } read) return Fail(replayProblem!);
            replay = read;
        }
        TestConfiguration config = TestConfiguration.Default;
        string? configText = null;
        if (replay?.Header.TestConfig is string recordedConfig)
        {
            try { config = TestConfigurationJson.Parse(recordedConfig, source: options.ReplayPath!); }
            catch (TestConfigurationException e) { return Fail($"--replay: the recording's test configuration: {e.Message}"); }
        }
        else if (options.TestConfigPath != null)
        {
            try
            {
                config = TestConfigurationJson.Load(options.TestConfigPath);
                if (options.RecordPath != null) configText = BoundedFile.ReadAllText(options.TestConfigPath, TestConfigurationJson.MaxBytes);
            }
            catch (TestConfigurationException e) { return Fail($"--test-config: {e.Message}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail($"--test-config: {e.Message}"); }
        }
        if (options.DescribeLevel != null)
        {
            string description;
            try { description = LevelTool.Describe(options, config); }
            catch (CommandLineException e) { return Fail(e.Message); }
            catch (NewerSaveVersionException e) { return Fail(NewerSaveMessage(e)); }
            return ConsoleText.Out(description) ? 0 : 1;
        }

        // Where everything goes is decided and checked before the display is asked or anything is written.
        if (ChooseDataFolder(options, out string? dataProblem) is not string dataPath) return Fail(dataProblem!);
        var outputs = new RunOutputs(options);
        if (outputs.Problem(dataPath) is string badOutput) return Fail(badOutput);
        // Without a display there is nothing to run.
        timing?.Step("checks of the options and outputs");
        if (!options.Headless && WindowHost.DisplayProblem() is string noDisplay) return NoDisplay(noDisplay);
        if (!options.Headless) timing?.Step("display probe");
        // The window opens (unseen until the first frame) before anything is written: a display that is gone by now
        // ends the run with nothing touched.
        string? windowProblem = null;
        var placement = options.Headless ? null : WindowSession.LoadPlacement(dataPath);
        if (!options.Headless) timing?.Step("window.json read");
        var warmUp = options.Headless || options.Demo ? null : StartWarmUp.Begin(options, placement, dataPath);
        using var host = options.Headless ? null : OpenWindow(options, placement, timing, out windowProblem);
        if (windowProblem != null) return NoDisplay(windowProblem);
        if (outputs.PrepareFolders() is string badFolder) return Fail(badFolder);

        if (replay != null && Replaying.DataFolderProblem(dataPath) is string replayFolder) return Fail(replayFolder);

        string dataDir;
        try { dataDir = DataFolder.Prepare(dataPath); }
        catch (DataFolderException e) { return Fail(e.Message); }
        using var folderLock = LockDataFolder(dataDir, out string? lockProblem);
        if (lockProblem != null) return Fail(lockProblem);
        if (replay != null)
        {
            try { replay.WriteSave(dataDir); }
            catch (IOException e) { return Fail($"--replay: the recording's save cannot be put in '{dataDir}': {e.Message}"); }
        }
        int rc;
        using (var stop = StopSignals.Listen())
        {
            timing?.Step("data folder and its lock");
            rc = RunGame(options, config, dataDir, outputs, stop, host, replay, configText, timing, warmUp);
            if (stop.ExitStatus is int signalled)
            {
                ConsoleText.Error($"stopped by {stop.SignalName}; the run was ended in order");
                return signalled;
            }
        }
        return rc == 0 && outputs.Failed ? 1 : rc;
    }

    /// <summary>The data folder's full path: --data-dir, or the user's default; null with <paramref name="problem"/> when there is none.</summary>
    private static string? ChooseDataFolder(LaunchOptions options, out string? problem)
    {
        problem = null;
        try { return Path.GetFullPath(options.DataDir ?? DataFolder.DefaultPath()); }
        catch (DataFolderException e) { problem = $"{e.Message}; pass --data-dir DIR to say where saves and logs go"; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"the data folder '{options.DataDir}' is not a usable path: {e.Message}";
        }
        return null;
    }

    /// <summary>Opens the data folder's files and the outputs, builds the scene and runs it; every file is finished
    /// (closed, moved into place) before this returns, however the run ended.</summary>
    private static int RunGame(LaunchOptions options, TestConfiguration config, string dataDir, RunOutputs outputs, StopSignals stop,
        WindowHost? host, Replaying? replay, string? configText, StartTiming? timing, StartWarmUp? warmUp)
    {
        using var logFile = FileLog.Attach(dataDir);
        KeyValueStore? store = null;
        // Read before the scene is built: a save the game must not touch stops the run before play could change it.
        try { if (!options.Demo) store = KeyValueStore.Open(dataDir); }
        catch (NewerSaveVersionException e) { return Fail(NewerSaveMessage(e)); }
        store?.StartBackgroundWrites();
        timing?.Step("log and save");

        // The old board's memory is given back when a level is rebuilt, so a long session stays the size of a short one.
        var scene = new Scene { CollectsOnRequest = true };
        // A replay's advertisement breaks last as the recording's did: real time in the window, none headless.
        bool interactive = replay?.Header.Window ?? !options.Headless;
        var publisher = LocalPublisherServices.OnClock(scene.Clock, dataDir, options.Cohort, interactive, DateTimeOffset.UtcNow);
        // The window opens before the scene is built, so the camera and the drag input measure the real screen.
        // The trace is open before the game starts, so the first level's start is in it too.
        using var traceFile = OpenTrace(options, outputs, out string? traceProblem);
        if (traceProblem != null) return Fail(traceProblem);
        using var audioOut = AudioCapture.Open(options.AudioOutPath, scene, out string? audioProblem,
            e => outputs.WriteFailed("--audio-out", options.AudioOutPath!, e));
        if (audioProblem != null) return Fail(audioProblem);
        timing?.Step("services, trace and sound capture");
        host?.Attach(scene);
        if (host != null) UseGamepad(host, scene);
        var device = scene.Pointer.Source;
        if (replay != null) UseRecordedScreen(scene, replay);
        var recordHeader = options.RecordPath != null && store != null ? RecordHeader(options, scene, store, configText, interactive) : null;
        // The fuzzer's checks count the trace, so a fuzzed run always has one, passed on to --trace when it is given.
        var tally = options.FuzzSeed != null || replay?.Header.FuzzInput != null ? new TraceTally(traceFile) : null;
        TextWriter? traceSink = tally ?? (TextWriter?)traceFile;
        var trace = traceSink != null ? new GameTrace(traceSink, scene.Clock) : null;
        GameScene? game = null;
        if (options.Demo) DemoScene.Build(scene);
        else
        {
            _ = warmUp?.Join();
            timing?.Step("waiting for the warm-up");
            game = GameScene.Build(scene, new GameSceneSettings
            {
                Store = store!,
                TestConfiguration = config,
                Cohort = options.Cohort,
                Publisher = publisher,
                Trace = trace,
                Language = options.Language,
                Display = DisplayOf(host),
            });
        }
        timing?.Step("GameScene.Build");
        if (options.Autoplay && game != null)
            scene.Pointer.Source = new Autoplay(game, options.Seed, device != null ? () => device.ScreenSize : null);
        Func<System.Numerics.Vector2>? deviceScreen = device != null ? () => device.ScreenSize : null;
        using var tools = game != null ? RunTools.Attach(options, outputs, scene, game, trace, tally, replay, recordHeader, deviceScreen) : null;
        var levelsWon = LevelsWon(game, options);
        if (host != null) host.StopRequested = () => stop.Requested || tools?.StopRequested == true || levelsWon();

        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The window keeps the last seconds for the frame overlay; every frame is kept only for a report.
        var frames = options.Report || host != null ? new FrameStats(keepAll: options.Report) : null;
        // Losing the display ends the process inside the window library: what the ordinary end does, done there.
        if (host != null)
            host.Lost = message =>
            {
                ConsoleText.Error(message);
                EndRun(scene, game, options, host.FramesRun, wall.Elapsed.TotalSeconds, frames, outputs, tools);
                FlushProgress(store);
                traceFile?.Flush();
            };
        int rc = host == null
            ? RunHeadless(scene, game, options, stop, levelsWon, frames, outputs, tools, publisher, timing)
            : RunWindow(host, scene, game, options, publisher, outputs, wall, frames!, tools, dataDir, timing);
        FlushProgress(store);
        traceFile?.Flush();
        timing?.Step("end: last save flushed");
        return rc == 0 && tools?.FailedStatus is int failed ? failed : rc;
    }

    /// <summary>
    /// One game per data folder: a second copy would overwrite the first one's progress with its own. Taken
    /// before anything is written there; the system drops it when the process ends, however it ends.
    /// </summary>
    private static DataFolderLock? LockDataFolder(string dataDir, out string? problem)
    {
        problem = null;
        try { return DataFolderLock.Acquire(dataDir); }
        catch (DataFolderLockedException e) { problem = e.Message; }
        catch (DataFolderException e) { problem = e.Message; }
        return null;
    }

    /// <summary>The orderly end of a run (and a closed window): the last coins are on the disk before the process goes.</summary>
    private static void FlushProgress(KeyValueStore? store)
    {
        if (store == null) return;
        if (!store.Flush(TimeSpan.FromSeconds(10)))
            Log.Warning($"The last progress could not be saved to '{store.FilePath}'" + (store.Problem is { } p ? $": {p.Describe()}." : " in time."));
    }

    /// <summary>The recording --replay names, read and checked; the options take its frames and cohort. Null with <paramref name="problem"/> when it cannot be played.</summary>
    private static Replaying? ReadReplay(ref LaunchOptions options, out string? problem)
    {
        problem = null;
        try
        {
            var (header, frames) = Recording.Read(options.ReplayPath!);
            options = options with { Frames = header.Frames, Cohort = header.Cohort };
            // In the window the replay opens at the size the recording started on, so its picture is the one recorded.
            var (w, h) = ((int)MathF.Round(header.Screen[0]), (int)MathF.Round(header.Screen[1]));
            if (!options.Headless && w >= LaunchOptions.MinWindowSide && w <= LaunchOptions.MaxWindowSide
                && h >= LaunchOptions.MinWindowSide && h <= LaunchOptions.MaxWindowSide)
                options = options with { WindowSize = (w, h) };
            return new Replaying(header, frames, new ReplayPointerSource(Recording.Screen(header.PointerScreen)));
        }
        catch (RecordingException e) { problem = e.Message; return null; }
    }

    /// <summary>A replay measures the screen it was recorded on, whatever this one is: the game is built on it.</summary>
    private static void UseRecordedScreen(Scene scene, Replaying replay)
    {
        scene.Rendering.ScreenSize = Recording.Screen(replay.Header.Screen);
        replay.Pointer.ScreenSize = Recording.Screen(replay.Header.PointerScreen);
        scene.Pointer.Source = replay.Pointer;
    }

    /// <summary>What a recording must know to start the run again the same way, taken before the game is built.</summary>
    private static RecordingHeader RecordHeader(LaunchOptions options, Scene scene, KeyValueStore store, string? configText, bool window) => new()
    {
        Window = window,
        Screen = [scene.Rendering.ScreenSize.X, scene.Rendering.ScreenSize.Y],
        PointerScreen = [scene.Pointer.ScreenSize.X, scene.Pointer.ScreenSize.Y],
        Cohort = options.Cohort,
        TestConfig = configText,
        Save = store.ToJsonText(),
        Autoplay = options.Autoplay,
        Seed = options.Autoplay ? options.Seed : null,
        FuzzInput = options.FuzzSeed,
        Args = [.. options.Arguments],
    };

    /// <summary>The headless loop's part in recording, replaying and fuzzing; a replay runs its recording's frames, of their lengths.</summary>
    private static void HookHeadless(HeadlessHost host, RunTools tools, LocalPublisherServices publisher, ref int limit)
    {
        var tape = tools.Tape;
        host.AfterFrame = tools.AfterFrame;
        if (!tape.IsReplay)
        {
            host.BeforeFrame = () => tape.BeforeFrame(default);
            return;
        }
        limit = tape.Frames;
        host.NextFrameTime = tape.NextFrameTime;
        // A window's recording carries its keys, wheel and focus, and its breaks were skipped by presses: played as the window played them.
        bool window = tools.ReplayHeader!.Window;
        var scene = tools.Game.Scene;
        var typed = new QueuedTextInput();
        if (window) scene.UI.TextInput = typed;
        bool wasFocused = false;
        // The pause a window recording may hold is played as the window played it.
        var pause = window ? Dashfall.Content.UI.PauseScreen.Equip(tools.Game, static () => { }) : null;
        host.BeforeFrame = () =>
        {
            var input = tape.BeforeFrame(default);
            if (window) ApplyFrameInput(input, scene, tools.Game, typed, publisher, ref wasFocused, pause, replaying: true);
        };
    }

    private static void HookWindow(WindowHost host, RunTools tools)
    {
        host.AfterFrame = (_, _) => tools.AfterFrame();
        if (tools.Tape.IsReplay) host.NextFrameTime = tools.Tape.NextFrameTime;
    }

    /// <summary>
    /// A frame's input besides the pointer, as the window hands it to the game: the focus (losing it saves: the player
    /// may not come back), Escape, the wheel, the typed keys, and a press that skips an advertisement break, whose time runs on.
    /// </summary>
    private static void ApplyFrameInput(in FrameInput input, Scene sc, GameScene? game, QueuedTextInput typed, LocalPublisherServices publisher,
        ref bool wasFocused, Dashfall.UI.PauseUI? pause, bool replaying)
    {
        // A live window paused the moment it was minimised (the sound too); a replay pauses where that happened.
        if (replaying && input.Minimised) pause?.WindowMinimised();
        if (replaying && input.Restored) pause?.WindowRestored();
        if (wasFocused && !input.Focused)
        {
            game?.Persistence.SaveNow();
            pause?.WindowFocusLost();
        }
        wasFocused = input.Focused;
        // P typed into a text field is a letter, not the pause.
        if (sc.UI.FocusedInput == null)
            for (int i = 0; i < input.PausePresses; i++) pause?.PressPauseKey();
        if (input.EscapePresses > 0) game?.Screens.Keys.PressEscape();
        if (input.Wheel != 0f) sc.UI.Scroll(sc.Pointer.Position, input.Wheel);
        if (input.Keys is { } keys)
            foreach (var k in keys) typed.Push(k);
        BreakOverlay.SkipOnPress(publisher, sc.Pointer);
        publisher.Tick(sc.Clock.UnscaledDeltaTime);
    }

    /// <summary>The --trace file; null without --trace. A write that fails later is reported once and the rest of the trace dropped.</summary>
    private static StreamWriter? OpenTrace(LaunchOptions options, RunOutputs outputs, out string? problem)
    {
        problem = null;
        if (options.TracePath == null || options.Demo) return null;
        string path = options.TracePath;
        try
        {
            string full = Path.GetFullPath(path);
            if (OutputFile.Problem(full) is string bad) { problem = $"--trace: {bad}"; return null; }
            var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            var guarded = new GuardedStream(file, e => outputs.WriteFailed("--trace", path, e));
            return new StreamWriter(guarded, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--trace: '{path}' cannot be written: {e.Message}";
            return null;
        }
    }

    /// <summary>The no-display refusal: one line, with the command that plays without a window.</summary>
    private static int NoDisplay(string message) =>
        Fail($"{message} For example: dotnet run --project src/Dashfall -- --headless --seconds 5");

    private static int Fail(string message)
    {
        ConsoleText.Error(message);
        return 2;
    }

    /// <summary>
    /// Shared by the two places that can meet such a save: describing a level and opening the
    /// store.
    /// </summary>
    internal static string NewerSaveMessage(NewerSaveVersionException e) =>
        $"the save '{e.FilePath}' belongs to a newer version of the game (save format {e.Version}; this version reads "
        + $"format {KeyValueStore.FormatVersion}). Run the newer version, or use another --data-dir; the file was left untouched.";

    /// <summary>Prints the --report summary; a standard output that cannot take it fails the run.</summary>
    private static void PrintReport(string report, RunOutputs outputs)
    {
        if (!ConsoleText.Out(report)) outputs.MarkFailed();
    }

    /// <summary>With --levels: true once that many levels are won and the next one has begun; never without.</summary>
    private static Func<bool> LevelsWon(GameScene? game, LaunchOptions options)
    {
        if (options.Levels is not int levels || game == null) return () => false;
        int target = game.Levels.LevelNo + levels;
        return () => game.Levels.LevelNo >= target && game.Director.GameState == GameState.Ongoing;
    }

    private static int RunHeadless(Scene scene, GameScene? game, LaunchOptions options, StopSignals stop, Func<bool> levelsWon, FrameStats? frames,
        RunOutputs outputs, RunTools? tools, LocalPublisherServices publisher, StartTiming? timing)
    {
        var host = new HeadlessHost(scene);
        // Nothing is drawn headless.
        if (frames != null) host.FrameEnded = () => frames.RecordFrame(scene.Clock.RealTime, host.LastFrameWorkSeconds, 0, 0);
        if (timing != null) host.FrameEnded += timing.FirstFrame;
        timing?.Step("the run's tools");
        // A bot that gets stuck must still end: an hour of game time at most unless told otherwise.
        int limit = options.FrameLimit ?? LaunchOptions.FramesFor(options.Levels != null ? 3600 : 10);
        if (tools != null) HookHeadless(host, tools, publisher, ref limit);
        try
        {
            host.RunUntil(() => stop.Requested || tools?.StopRequested == true || levelsWon(), limit);
        }
        catch (Exception e) when (tools?.Checks != null)
        {
            // Under the fuzzer a frame that throws is what it looks for: counted, traced, and the run ends in order.
            tools.Checks.FrameThrew(e);
        }
        timing?.Step("the run after its first frame");
        EndRun(scene, game, options, host.FramesRun, options.Autoplay || tools?.Tape.IsReplay == true ? null : host.RealSecondsElapsed, frames, outputs, tools);
        timing?.Step("end: scene cleared, report");
        return 0;
    }

    /// <summary>What the settings screen may switch: the window, or nothing headless.</summary>
    private static IDisplayControls DisplayOf(WindowHost? host) => host != null ? new WindowDisplay(host) : Platform.NoDisplay.Instance;

    /// <summary>The open window, or null with <paramref name="problem"/> saying why it could not open. It opens where
    /// <paramref name="placement"/> (the last run's) says, fitted to the monitors there are; --window keeps its size.</summary>
    /// <summary>The window's first pad plays as a finger (its stick) and walks the screens (d-pad, A, B) once one has the focus.</summary>
    private static void UseGamepad(WindowHost host, Scene scene)
    {
        scene.Gamepad.Source = host.Gamepad;
        var ui = scene.UI;
        scene.Pointer.Source = new GamepadPointer(scene.Pointer.Source, scene.Gamepad) { PadWalksScreens = () => ui.PadFocus != null };
    }

    private static WindowHost? OpenWindow(LaunchOptions options, WindowPlacement? placement, StartTiming? timing, out string? problem)
    {
        int? frames = options.FrameLimit;
        if (options.ScreenshotPath != null) frames ??= 120;
        var windowOptions = new WindowHostOptions
        {
            FontPath = Path.Combine(AppContext.BaseDirectory, FontGlyphs.FontPath),
            TextureFolder = Path.Combine(AppContext.BaseDirectory, "assets", "textures"),
            Title = Dashfall.Engine.BuildInfo.NameAndVersion,
            IconPath = Path.Combine(AppContext.BaseDirectory, "assets", "icon", "dashfall.png"),
            MaxFrames = options.ScreenshotPath == null ? frames : null,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterFrames = options.ScreenshotPath != null ? frames : null,
            StartHidden = true,
            Msaa = options.Msaa,
            StartStep = timing != null ? timing.Step : null,
        };
        if (options.WindowSize is var (w, h)) { windowOptions.Width = w; windowOptions.Height = h; windowOptions.SizeGiven = true; }
        windowOptions.Placement = placement;
        var host = new WindowHost(windowOptions);
        problem = null;
        try { host.Open(); }
        catch (WindowUnavailableException e) { problem = e.Message; host.Dispose(); return null; }
        return host;
    }

    private static int RunWindow(WindowHost host, Scene scene, GameScene? game, LaunchOptions options, LocalPublisherServices publisher,
        RunOutputs outputs, System.Diagnostics.Stopwatch wall, FrameStats frames, RunTools? tools, string dataDir, StartTiming? timing)
    {
        timing?.Step("the run's tools");
        scene.Audio.Open(preferDevice: true);
        var overlay = new FrameOverlay(frames);
        timing?.Step("sound device");
        host.FrameEnded = h => frames.RecordFrame(scene.Clock.RealTime, h.LastFrameWorkSeconds, h.Renderer.LastFrameDrawCalls,
            h.Renderer.LastFrameInstances);
        if (timing != null) host.FrameEnded += _ => timing.FirstFrame();
        var typed = new QueuedTextInput();
        scene.UI.TextInput = typed;
        var uiCommands = new List<UIDrawCommand>();
        var texts = game?.Texts ?? Dashfall.Content.Text.Translations.Create();
        host.UiCommands = (sc, size) =>
        {
            sc.UI.BuildDrawCommands(uiCommands, size);
            BreakOverlay.Append(uiCommands, publisher.CurrentBreak, size, texts);
            overlay.Append(uiCommands, size, sc.Clock.RealTime);
            return uiCommands;
        };
        string? uiTreePath = options.UiTreePath;
        var uiTree = uiTreePath != null ? new UITreeFile(uiTreePath, e => outputs.WriteFailed("--ui-tree", uiTreePath, e)) : null;
        bool wasFocused = false;
        var session = WindowSession.Start(host, game, dataDir);
        if (tools != null) HookWindow(host, tools);
        host.BeforeFrame = (h, sc) =>
        {
            var input = tools?.Tape.BeforeFrame(session.LiveInput(h)) ?? session.LiveInput(h);
            ApplyFrameInput(input, sc, game, typed, publisher, ref wasFocused, session.Pause, replaying: false);
            session.BeforeFrame(sc);
            if (h.FunctionKeyPressed(FrameOverlay.ToggleKey)) overlay.Toggle();
            uiTree?.Update(sc, sc.Rendering.ScreenSize, sc.Clock.RealTime);
            sc.Audio.Update(sc.Clock.RealTime);
        };
        timing?.Step("window session and hooks");
        int rc = host.Run(scene);
        timing?.Step("the run after its first frame");
        session.End();
        if (host.LostReason != null) ConsoleText.Error(host.LostReason);
        timing?.Step("end: window.json");
        EndRun(scene, game, options, host.FramesRun, wall.Elapsed.TotalSeconds, frames, outputs, tools);
        timing?.Step("end: scene cleared, report");
        scene.Audio.Dispose();
        timing?.Step("end: sound closed");
        return rc;
    }

    /// <summary>
    /// Gives an array so that JSON shows the position as [x, y, z]; 2.71828 becomes 2.718.
    /// </summary>
    private static double[] Round(System.Numerics.Vector3 v) =>
        new[] { Math.Round(v.X, 3), Math.Round(v.Y, 3), Math.Round(v.Z, 3) };

    /// <summary>
    /// Clears the scene, then prints the report. Clearing pays the coins still flying to the wallet, so the
    /// counts are read after it: the report then holds what the save and the trace hold.
    /// </summary>
    private static void EndRun(Scene scene, GameScene? game, LaunchOptions options, int frames, double? realSeconds, FrameStats? frameStats,
        RunOutputs outputs, RunTools? tools)
    {
        var playerPosition = game == null ? null : Round(game.Player.Transform.Position);
        // Taken before the clear: emptying the scene is no frame's work.
        var summary = frameStats?.Summarise();
        tools?.Finish();
        scene.Clear();
        if (options.Report) PrintReport(Report(scene, game, playerPosition, frames, realSeconds, summary, tools), outputs);
    }

    /// <summary>The end-of-run summary. A headless bot run leaves out the wall-clock time, so a seed always prints the same.</summary>
    private static string Report(Scene scene, GameScene? game, double[]? playerPosition, int frames, double? realSeconds,
        FrameSummary? summary, RunTools? tools)
    {
        var report = new Dictionary<string, object?>
        {
            ["level"] = game?.Levels.LevelNo,
            ["playerPosition"] = playerPosition,
            ["frames"] = frames,
            ["gameSeconds"] = Math.Round(scene.Clock.Time, 3),
            ["realSeconds"] = realSeconds is double r ? Math.Round(r, 3) : null,
            ["enemiesDefeated"] = game?.Stats.EnemiesDefeated,
            ["hits"] = game?.Stats.Hits,
            ["maxCombo"] = game?.Stats.MaxCombo,
            ["knockouts"] = game?.Stats.Knockouts,
            ["revives"] = game?.Stats.Revives,
            ["gameOvers"] = game?.Stats.GameOvers,
            ["levelsCompleted"] = game?.Stats.LevelsCompleted,
            ["coinsCollected"] = game?.Stats.CoinsCollected,
            ["coinsCredited"] = game?.Stats.CoinsCredited,
            ["coinCount"] = game?.Coins.GetCoinCount(),
            ["upgradesBought"] = game?.Stats.UpgradesBought,
            ["coinsSpent"] = game?.Stats.CoinsSpent,
            ["chestsOpened"] = game?.Stats.ChestsOpened,
            ["rewardMultipliers"] = game?.Stats.RewardMultipliers.ToArray(),
            ["interstitialRequests"] = game?.Stats.InterstitialRequests,
            ["explosions"] = game?.Stats.Explosions,
            ["buttonsPressed"] = game?.Stats.ButtonsPressed,
        };
        if (tools != null) tools.AddReportFields(report);
        else report["stateHash"] = null;
        // Timing figures, last: they differ from run to run, so the golden comparison leaves them out.
        report["frameMs"] = summary == null ? null : new Dictionary<string, double>
        {
            ["median"] = Math.Round(summary.MedianMs, 3),
            ["p99"] = Math.Round(summary.P99Ms, 3),
            ["max"] = Math.Round(summary.MaxMs, 3),
        };
        report["framesOver8ms"] = summary?.FramesOver8Ms;
        report["drawCallsPerFrame"] = summary?.DrawCallsPerFrame;
        report["instancesPerFrame"] = summary?.InstancesPerFrame;
        report["bytesPerFrame"] = summary?.BytesPerFrame;
        report["slowestFrames"] = summary?.SlowestFrames.Select(f => new object[] { f.Frame, Math.Round(f.WorkMs, 3) }).ToArray();
        // Removed last: a key added after a removal would take the removed one's place in the order.
        if (realSeconds == null) report.Remove("realSeconds");
        return JsonSerializer.Serialize(report);
    }
}

/// <summary>
/// Mirrors the engine log into &lt;data-dir&gt;/dashfall.log for the length of a run. The log is a help, not
/// the run's work: a log that cannot be written (a full disk) is reported once and the run goes on without it.
/// </summary>
internal sealed class FileLog : IDisposable
{
    /// <summary>
    /// Null when the log file could not be opened; the object then registers no sink and Dispose
    /// does nothing.
    /// </summary>
    private readonly StreamWriter? _writer;
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate the constructor added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    private FileLog(StreamWriter? writer)
    {
        _writer = writer;
        _sink = (level, message) => _writer?.WriteLine($"{DateTime.UtcNow:O} [{level.ToString().ToLowerInvariant()}] {message}");
        if (_writer != null) Log.AddSink(_sink);
    }

    public static FileLog Attach(string dataDir)
    {
        string path = Path.Combine(dataDir, "dashfall.log");
        try
        {
            Directory.CreateDirectory(dataDir);
            // A pipe or a device under the name would block the start or swallow the log.
            if (OutputFile.KindProblem(path) is string problem) throw new IOException(problem);
            var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            var guarded = new GuardedStream(file, e => ConsoleText.Error($"the log '{path}' cannot be written ({e.Message}); the run goes on without it"));
            return new FileLog(new StreamWriter(guarded, new System.Text.UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not open the log file in '{dataDir}': {e.Message}");
            return new FileLog(null);
        }
    }

    public void Dispose()
    {
        if (_writer == null) return;
        // The sink is removed before the writer closes, so a later message is not written to a
        // closed file.
        Log.RemoveSink(_sink);
        // The guarded stream under it swallows a failed last write; nothing here may throw at exit.
        _writer.Dispose();
    }
}
