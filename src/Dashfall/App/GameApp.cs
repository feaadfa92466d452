using System.Text.Json;
using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Hosting.Window;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;
using Dashfall.Platform;
using Dashfall.Flow;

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
            Console.WriteLine(description);
            return 0;
        }

        if (options.ScreenshotPath != null && ScreenshotProblem(options.ScreenshotPath, create: false) is string badPath)
            return Fail(badPath);
        // Before anything writes to the disk: without a display there is nothing to run.
        if (!options.Headless && WindowHost.DisplayProblem() is string noDisplay)
        {
            Console.Error.WriteLine($"dashfall: {noDisplay}");
            Console.Error.WriteLine("  e.g. dotnet run --project src/Dashfall -- --headless --seconds 5");
            return 2;
        }
        if (options.ScreenshotPath != null && ScreenshotProblem(options.ScreenshotPath, create: true) is string badShot)
            return Fail(badShot);

        string dataDir;
        try { dataDir = DataFolder.Prepare(options.DataDir ?? KeyValueStore.DefaultDataDir()); }
        catch (DataFolderException e) { return Fail(e.Message); }
        using var logFile = FileLog.Attach(dataDir);
        KeyValueStore? store = null;
        // Read before the window opens, so a save the game must not touch stops it with nothing shown.
        try { if (!options.Demo) store = KeyValueStore.Open(dataDir); }
        catch (NewerSaveVersionException e) { return Fail(NewerSaveMessage(e)); }

        // The old board's memory is given back when a level is rebuilt, so a long session stays the size of a short one.
        var scene = new Scene { CollectsOnRequest = true };
        var publisher = new LocalPublisherServices(dataDir, options.Cohort, interactive: !options.Headless);
        // The window opens before the scene is built, so the camera and the drag input measure the real screen.
        // The trace is open before the game starts, so the first level's start is in it too.
        using var traceFile = OpenTrace(options, out string? traceProblem);
        if (traceProblem != null) return Fail(traceProblem);
        using var audioOut = AudioCapture.Open(options.AudioOutPath, scene, out string? audioProblem);
        if (audioProblem != null) return Fail(audioProblem);
        using var host = options.Headless ? null : OpenWindow(scene, options);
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

        int rc = host == null ? RunHeadless(scene, game, options) : RunWindow(host, scene, game, options, publisher);
        traceFile?.Flush();
        return rc;
    }

    /// <summary>The --trace file; null without --trace.</summary>
    private static StreamWriter? OpenTrace(LaunchOptions options, out string? problem)
    {
        problem = null;
        if (options.TracePath == null || options.Demo) return null;
        try
        {
            string full = Path.GetFullPath(options.TracePath);
            if (DataFolder.FileAbove(full) is string file) { problem = $"--trace: the folder for '{options.TracePath}' cannot be made: '{file}' is a file"; return null; }
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            return new StreamWriter(full, append: false) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--trace: '{options.TracePath}' cannot be written: {e.Message}";
            return null;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"dashfall: {message}");
        return 2;
    }

    internal static string NewerSaveMessage(NewerSaveVersionException e) =>
        $"the save '{e.FilePath}' belongs to a newer version of the game (save format {e.Version}; this version reads "
        + $"format {KeyValueStore.FormatVersion}). Run the newer version, or use another --data-dir; the file was left untouched.";

    /// <summary>What is wrong with the screenshot path, or null. With <paramref name="create"/> its folder is made
    /// now, so a path that cannot be written fails before the window opens rather than after the frames ran.</summary>
    private static string? ScreenshotProblem(string path, bool create)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"--screenshot: '{full}' is a folder";
            if (DataFolder.FileAbove(full) is string file)
                return $"--screenshot: the folder for '{path}' cannot be made: '{file}' is a file";
            string? dir = Path.GetDirectoryName(full);
            if (create && !string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--screenshot: the folder for '{path}' cannot be made: {e.Message}";
        }
    }

    private static int RunHeadless(Scene scene, GameScene? game, LaunchOptions options)
    {
        var host = new HeadlessHost(scene);
        // A bot that gets stuck must still end: an hour of game time at most unless told otherwise.
        int limit = options.FrameLimit ?? LaunchOptions.FramesFor(options.Levels != null ? 3600 : 10);
        if (options.Levels is int levels && game != null)
        {
            int target = game.Levels.LevelNo + levels;
            host.RunUntil(() => game.Levels.LevelNo >= target && game.Director.GameState == GameState.Ongoing, limit);
        }
        else host.RunFrames(limit);
        if (options.Report) Console.WriteLine(Report(scene, game, host.FramesRun, options.Autoplay ? null : host.RealSecondsElapsed));
        scene.Clear();
        return 0;
    }

    private static WindowHost OpenWindow(Scene scene, LaunchOptions options)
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
        };
        if (options.WindowSize is var (w, h)) { windowOptions.Width = w; windowOptions.Height = h; }
        var host = new WindowHost(windowOptions);
        host.Open();
        host.Attach(scene);
        return host;
    }

    private static int RunWindow(WindowHost host, Scene scene, GameScene? game, LaunchOptions options, LocalPublisherServices publisher)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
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
        var uiTree = options.UiTreePath != null ? new UITreeFile(options.UiTreePath) : null;
        host.BeforeFrame = (h, sc) =>
        {
            if (h.EscapePressed) game?.Screens.Keys.PressEscape();
            if (h.WheelMove != 0f) sc.UI.Scroll(sc.Pointer.Position, h.WheelMove);
            uiTree?.Update(sc, sc.Rendering.ScreenSize, sc.Clock.RealTime);
            // Indexed: foreach over the interface would box an enumerator every frame.
            var chars = h.TypedCharacters;
            for (int i = 0; i < chars.Count; i++) typed.Push(TextInputKey.Character(chars[i]));
            if (h.BackspacePressed) typed.Backspace();
            if (h.EnterPressed) typed.Enter();
            BreakOverlay.SkipOnPress(publisher, sc.Pointer);
            publisher.Tick(sc.Clock.UnscaledDeltaTime);
            sc.Audio.Update(sc.Clock.RealTime);
        };
        int rc = host.Run(scene);
        if (options.Report) Console.WriteLine(Report(scene, game, host.FramesRun, wall.Elapsed.TotalSeconds));
        scene.Clear();
        scene.Audio.Dispose();
        return rc;
    }

    private static double[] Round(System.Numerics.Vector3 v) =>
        new[] { Math.Round(v.X, 3), Math.Round(v.Y, 3), Math.Round(v.Z, 3) };

    /// <summary>The end-of-run summary. A headless bot run leaves out the wall-clock time, so a seed always prints the same.</summary>
    private static string Report(Scene scene, GameScene? game, int frames, double? realSeconds)
    {
        var report = new Dictionary<string, object?>
        {
            ["level"] = game?.Levels.LevelNo,
            ["playerPosition"] = game == null ? null : Round(game.Player.Transform.Position),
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

/// <summary>Mirrors the engine log into &lt;data-dir&gt;/dashfall.log for the length of a run.</summary>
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
        try
        {
            Directory.CreateDirectory(dataDir);
            var w = new StreamWriter(Path.Combine(dataDir, "dashfall.log"), append: true) { AutoFlush = true };
            return new FileLog(w);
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
        _writer.Dispose();
    }
}
