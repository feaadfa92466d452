using System.Numerics;
using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Hosting.Window;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;

namespace Dashfall.App;

/// <summary>
/// While the window opens (the window library and the GL driver keep the game thread busy for a good part of the
/// start), a throwaway game is built and played for a few frames on another thread, in memory only: the code, types
/// and shared tables the real game's build and first frame need are then ready, and those take a tenth of the time.
/// </summary>
internal sealed class StartWarmUp
{
    private readonly Thread _thread;

    private StartWarmUp(LaunchOptions options, WindowPlacement? placement, string dataPath)
    {
        _thread = new Thread(() => _played = Run(ScreenOf(options, placement), dataPath)) { IsBackground = true, Name = "start warm-up" };
        _thread.Start();
    }

    /// <summary>Starts the throwaway game on a copy of the progress in <paramref name="dataPath"/> (read, never
    /// written: nothing may be written before the window stands), so it builds the level the player will see, on
    /// the screen the window is likely to open at.</summary>
    public static StartWarmUp Begin(LaunchOptions options, WindowPlacement? placement, string dataPath) => new(options, placement, dataPath);

    private static Vector2 ScreenOf(LaunchOptions options, WindowPlacement? placement)
    {
        if (options.WindowSize is var (w, h)) return new(w, h);
        var defaults = new WindowHostOptions();
        return placement is { } p ? new(p.Width, p.Height) : new(defaults.Width, defaults.Height);
    }

    private bool _played;

    /// <summary>Waits for the throwaway game to be done with (the real one shares its process-wide tables). True when
    /// it was built and played through; false when something failed on the way (the real game meets it again).</summary>
    public bool Join()
    {
        _thread.Join();
        return _played;
    }

    private static bool Run(Vector2 screen, string dataPath)
    {
        // Its lines would repeat the real game's.
        Log.MutedOnThisThread = true;
        try
        {
            RendererWarmUp.Run();
            var store = Directory.Exists(dataPath) ? KeyValueStore.ReadSnapshot(dataPath) : new KeyValueStore();
            var scene = new Scene();
            scene.Rendering.ScreenSize = screen;
            GameScene.Build(scene, new GameSceneSettings { Store = store });
            var commands = new List<UIDrawCommand>();
            var batcher = new RenderBatcher();
            for (int i = 0; i < 3; i++)
            {
                FrameLoop.RunFrame(scene, HeadlessHost.FrameTime);
                if (scene.Rendering.MainCamera is { } camera) batcher.Collect(scene.Rendering, camera);
                scene.UI.BuildDrawCommands(commands, screen);
            }
            scene.Clear();
            return true;
        }
        catch (Exception)
        {
            // Only a head start: whatever failed here the real build meets again, and reports, on the game thread.
            return false;
        }
    }
}
