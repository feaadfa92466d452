using System.Text.Json;
using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Content.Flow;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Hosting.Window;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Platform;

namespace Dashfall.App;

/// <summary>Turns launch options into a running host: opens the data folder, builds the scene, runs it.</summary>
public static class GameApp
{
    public static int Run(LaunchOptions options)
    {
        TestConfiguration config = TestConfiguration.Default;
        if (options.TestConfigPath != null)
        {
            try { config = TestConfigurationJson.Load(options.TestConfigPath); }
            catch (TestConfigurationException e) { return Fail($"--test-config: {e.Message}"); }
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
        if (!options.Headless && WindowHost.DisplayProblem() is string noDisplay) return NoDisplay(noDisplay);
        // The window opens (unseen until the first frame) before anything is written: a display that is gone by now
        // ends the run with nothing touched.
        string? windowProblem = null;
        using var host = options.Headless ? null : OpenWindow(options, out windowProblem);
        if (windowProblem != null) return NoDisplay(windowProblem);
        if (outputs.PrepareFolders() is string badFolder) return Fail(badFolder);

        string dataDir;
        try { dataDir = DataFolder.Prepare(dataPath); }
        catch (DataFolderException e) { return Fail(e.Message); }
        using var folderLock = LockDataFolder(dataDir, out string? lockProblem);
        if (lockProblem != null) return Fail(lockProblem);
        int rc;
        using (var stop = StopSignals.Listen())
        {
            if (host != null) host.StopRequested = () => stop.Requested;
            rc = RunGame(options, config, dataDir, outputs, stop, host);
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
        WindowHost? host)
    {
        using var logFile = FileLog.Attach(dataDir);
        KeyValueStore? store = null;
        // Read before the scene is built: a save the game must not touch stops the run before play could change it.
        try { if (!options.Demo) store = KeyValueStore.Open(dataDir); }
        catch (NewerSaveVersionException e) { return Fail(NewerSaveMessage(e)); }
        store?.StartBackgroundWrites();

        // The old board's memory is given back when a level is rebuilt, so a long session stays the size of a short one.
        var scene = new Scene { CollectsOnRequest = true };
        var publisher = LocalPublisherServices.OnClock(scene.Clock, dataDir, options.Cohort, interactive: !options.Headless, DateTimeOffset.UtcNow);
        // The window opens before the scene is built, so the camera and the drag input measure the real screen.
        // The trace is open before the game starts, so the first level's start is in it too.
        using var traceFile = OpenTrace(options, outputs, out string? traceProblem);
        if (traceProblem != null) return Fail(traceProblem);
        using var audioOut = AudioCapture.Open(options.AudioOutPath, scene, out string? audioProblem,
            e => outputs.WriteFailed("--audio-out", options.AudioOutPath!, e));
        if (audioProblem != null) return Fail(audioProblem);
        host?.Attach(scene);
        GameScene? game = null;
        if (options.Demo) DemoScene.Build(scene);
        else
        {
            game = GameScene.Build(scene, new GameSceneSettings
            {
                Store = store!,
                TestConfiguration = config,
                Cohort = options.Cohort,
                Publisher = publisher,
                Trace = traceFile != null ? new GameTrace(traceFile, scene.Clock) : null,
            });
        }
        if (options.Autoplay && game != null)
        {
            var device = scene.Pointer.Source;
            scene.Pointer.Source = new Autoplay(game, options.Seed, device != null ? () => device.ScreenSize : null);
        }

        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Losing the display ends the process inside the window library: what the ordinary end does, done there.
        if (host != null)
            host.Lost = message =>
            {
                ConsoleText.Error(message);
                EndRun(scene, game, options, host.FramesRun, wall.Elapsed.TotalSeconds, outputs);
                FlushProgress(store);
                traceFile?.Flush();
            };
        int rc = host == null ? RunHeadless(scene, game, options, stop, outputs) : RunWindow(host, scene, game, options, publisher, outputs, wall);
        FlushProgress(store);
        traceFile?.Flush();
        return rc;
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

    /// <summary>Losing the focus is a moment that matters: the player may not come back.</summary>
    private static void SaveOnFocusLoss(WindowHost host, GameScene? game, ref bool wasFocused)
    {
        bool focused = host.Focused;
        if (wasFocused && !focused) game?.Persistence.SaveNow();
        wasFocused = focused;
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

    internal static string NewerSaveMessage(NewerSaveVersionException e) =>
        $"the save '{e.FilePath}' belongs to a newer version of the game (save format {e.Version}; this version reads "
        + $"format {KeyValueStore.FormatVersion}). Run the newer version, or use another --data-dir; the file was left untouched.";

    /// <summary>Prints the --report summary; a standard output that cannot take it fails the run.</summary>
    private static void PrintReport(string report, RunOutputs outputs)
    {
        if (!ConsoleText.Out(report)) outputs.MarkFailed();
    }

    private static int RunHeadless(Scene scene, GameScene? game, LaunchOptions options, StopSignals stop, RunOutputs outputs)
    {
        var host = new HeadlessHost(scene);
        // A bot that gets stuck must still end: an hour of game time at most unless told otherwise.
        int limit = options.FrameLimit ?? LaunchOptions.FramesFor(options.Levels != null ? 3600 : 10);
        if (options.Levels is int levels && game != null)
        {
            int target = game.Levels.LevelNo + levels;
            host.RunUntil(() => stop.Requested || (game.Levels.LevelNo >= target && game.Director.GameState == GameState.Ongoing), limit);
        }
        else host.RunUntil(() => stop.Requested, limit);
        EndRun(scene, game, options, host.FramesRun, options.Autoplay ? null : host.RealSecondsElapsed, outputs);
        return 0;
    }

    /// <summary>The open window, or null with <paramref name="problem"/> saying why it could not open.</summary>
    private static WindowHost? OpenWindow(LaunchOptions options, out string? problem)
    {
        int? frames = options.FrameLimit;
        if (options.ScreenshotPath != null) frames ??= 120;
        var windowOptions = new WindowHostOptions
        {
            FontPath = Path.Combine(AppContext.BaseDirectory, FontGlyphs.FontPath),
            TextureFolder = Path.Combine(AppContext.BaseDirectory, "assets", "textures"),
            MaxFrames = options.ScreenshotPath == null ? frames : null,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterFrames = options.ScreenshotPath != null ? frames : null,
            StartHidden = true,
            Msaa = options.Msaa,
        };
        if (options.WindowSize is var (w, h)) { windowOptions.Width = w; windowOptions.Height = h; }
        var host = new WindowHost(windowOptions);
        problem = null;
        try { host.Open(); }
        catch (WindowUnavailableException e) { problem = e.Message; host.Dispose(); return null; }
        return host;
    }

    private static int RunWindow(WindowHost host, Scene scene, GameScene? game, LaunchOptions options, LocalPublisherServices publisher,
        RunOutputs outputs, System.Diagnostics.Stopwatch wall)
    {
        scene.Audio.Open(preferDevice: true);
        var typed = new QueuedTextInput();
        scene.UI.TextInput = typed;
        var uiCommands = new List<UIDrawCommand>();
        host.UiCommands = (sc, size) =>
        {
            sc.UI.BuildDrawCommands(uiCommands, size);
            BreakOverlay.Append(uiCommands, publisher.CurrentBreak, size);
            return uiCommands;
        };
        string? uiTreePath = options.UiTreePath;
        var uiTree = uiTreePath != null ? new UITreeFile(uiTreePath, e => outputs.WriteFailed("--ui-tree", uiTreePath, e)) : null;
        bool wasFocused = false;
        host.BeforeFrame = (h, sc) =>
        {
            SaveOnFocusLoss(h, game, ref wasFocused);
            if (h.EscapePressed) game?.Screens.Keys.PressEscape();
            if (h.WheelMove != 0f) sc.UI.Scroll(sc.Pointer.Position, h.WheelMove);
            uiTree?.Update(sc, sc.Rendering.ScreenSize, sc.Clock.RealTime);
            // Indexed: foreach over the interface would box an enumerator every frame.
            var keys = h.TypedKeys;
            for (int i = 0; i < keys.Count; i++) typed.Push(keys[i]);
            BreakOverlay.SkipOnPress(publisher, sc.Pointer);
            publisher.Tick(sc.Clock.UnscaledDeltaTime);
            sc.Audio.Update(sc.Clock.RealTime);
        };
        int rc = host.Run(scene);
        if (host.LostReason != null) ConsoleText.Error(host.LostReason);
        EndRun(scene, game, options, host.FramesRun, wall.Elapsed.TotalSeconds, outputs);
        scene.Audio.Dispose();
        return rc;
    }

    private static double[] Round(System.Numerics.Vector3 v) =>
        new[] { Math.Round(v.X, 3), Math.Round(v.Y, 3), Math.Round(v.Z, 3) };

    /// <summary>
    /// Clears the scene, then prints the report. Clearing pays the coins still flying to the wallet, so the
    /// counts are read after it: the report then holds what the save and the trace hold.
    /// </summary>
    private static void EndRun(Scene scene, GameScene? game, LaunchOptions options, int frames, double? realSeconds, RunOutputs outputs)
    {
        var playerPosition = game == null ? null : Round(game.Player.Transform.Position);
        scene.Clear();
        if (options.Report) PrintReport(Report(scene, game, playerPosition, frames, realSeconds), outputs);
    }

    /// <summary>The end-of-run summary. A headless bot run leaves out the wall-clock time, so a seed always prints the same.</summary>
    private static string Report(Scene scene, GameScene? game, double[]? playerPosition, int frames, double? realSeconds)
    {
        var report = new Dictionary<string, object?>
        {
            ["level"] = game?.Levels.LevelNo,
            ["playerPosition"] = playerPosition,
            ["frames"] = frames,
            ["gameSeconds"] = Math.Round(scene.Clock.Time, 3),
            ["realSeconds"] = realSeconds is double r ? Math.Round(r, 3) : null,
            ["enemiesDefeated"] = game?.Director.Stats.EnemiesDefeated,
            ["hits"] = game?.Director.Stats.Hits,
            ["maxCombo"] = game?.Director.Stats.MaxCombo,
            ["knockouts"] = game?.Director.Stats.Knockouts,
            ["revives"] = game?.Director.Stats.Revives,
            ["gameOvers"] = game?.Director.Stats.GameOvers,
            ["levelsCompleted"] = game?.Director.Stats.LevelsCompleted,
            ["coinsCollected"] = game?.Director.Stats.CoinsCollected,
            ["coinsCredited"] = game?.Director.Stats.CoinsCredited,
            ["coinCount"] = game?.Director.CoinManager.GetCoinCount(),
            ["upgradesBought"] = game?.Director.Stats.UpgradesBought,
            ["coinsSpent"] = game?.Director.Stats.CoinsSpent,
            ["chestsOpened"] = game?.Director.Stats.ChestsOpened,
            ["rewardMultipliers"] = game?.Director.Stats.RewardMultipliers.ToArray(),
            ["interstitialRequests"] = game?.Director.Stats.InterstitialRequests,
            ["explosions"] = game?.Director.Stats.Explosions,
            ["buttonsPressed"] = game?.Director.Stats.ButtonsPressed,
        };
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
    private readonly StreamWriter? _writer;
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
        Log.RemoveSink(_sink);
        // The guarded stream under it swallows a failed last write; nothing here may throw at exit.
        _writer.Dispose();
    }
}
