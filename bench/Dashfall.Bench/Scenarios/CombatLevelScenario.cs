/*
 * Measures the fight at level 60 twice: headless through FrameLoop, and in a window through
 * WindowHost. Both Setups seed a BenchStore with the highest level, build the game scene on it,
 * give the pointer to the autoplay bot and run one frame before activating the enemies. Harness
 * then calls RunFrame for the warm-up and measured frames, and Teardown clears the scene before it
 * disposes the store the game plays on.
 */
using Dashfall.App;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Hosting.Window;
using Dashfall.Engine.Scenes;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// A level-60 board headless with every enemy aware of the player and the autoplay bot fighting: the cost
/// of the whole fight (enemy minds, detectors, pushes, projectiles) on top of the game scene.
/// </summary>
public sealed class CombatLevelScenario : IBenchScenario
{
    public string Name => "combat-level-60";
    public string Description => "level 60 with every enemy aware and the autoplay bot fighting, headless";
    /// <summary>
    /// At 1/60 s a step, ten simulated seconds of fighting pass before the thirty that are
    /// measured.
    /// </summary>
    public int WarmupFrames => 600;
    public int MeasuredFrames => 1800;

    private Scene _scene = null!;
    private BenchStore _store = null!;

    public void Setup()
    {
        _store = BenchStore.Open(new Dictionary<string, int> { ["KEY_INT_HighestLevelReached"] = 60 });
        _scene = new Scene();
        var game = GameScene.Build(_scene, new GameSceneSettings { Store = _store.Store });
        _scene.Pointer.Source = new Autoplay(game, seed: 7);
        FrameLoop.RunFrame(_scene, 1f / 60f);
        // The loop walks a copy, so it stays valid even if activating an enemy changes the list.
        foreach (var enemy in game.Enemies.Enemies.ToArray()) enemy.Activate();
    }

    public void RunFrame(FrameStats stats)
    {
        // The physics total keeps running across frames, so the difference is this frame's share:
        // 812.4 before and 813.1 after gives 0.7 ms.
        double before = _scene.Physics.TotalStepMilliseconds;
        FrameLoop.RunFrame(_scene, 1f / 60f);
        stats.PhysicsMs = _scene.Physics.TotalStepMilliseconds - before;
    }

    public void Teardown()
    {
        _scene.Clear();
        _store.Dispose();
    }
}

/// <summary>The same fight in the window: what a player's machine draws, frame rate and draw calls (Xvfb in CI).</summary>
public sealed class CombatLevelWindowScenario : IBenchScenario
{
    public string Name => "combat-level-60-window";
    public string Description => "combat-level-60 drawn in the window by the scene renderer and the UI painter";
    public bool NeedsWindow => true;
    public int WarmupFrames => 240;
    public int MeasuredFrames => 900;

    private WindowHost? _host;
    private Scene _scene = null!;
    private BenchStore _store = null!;

    public void Setup()
    {
        _store = BenchStore.Open(new Dictionary<string, int> { ["KEY_INT_HighestLevelReached"] = 60 });
        _scene = new Scene();
        _host = new WindowHost(new WindowHostOptions { VSync = false, FallbackFps = 0, Title = "Dashfall bench", Msaa = BenchMsaa.Samples });
        _host.Open();
        _host.Attach(_scene);
        var game = GameScene.Build(_scene, new GameSceneSettings { Store = _store.Store });
        // The source in place after Attach is kept for its screen size alone; the bot takes over
        // as pointer and reads the size through the lambda when it needs it.
        var device = _scene.Pointer.Source!;
        _scene.Pointer.Source = new Autoplay(game, seed: 7, () => device.ScreenSize);
        var commands = new List<Dashfall.Engine.UI.UIDrawCommand>();
        // One captured list serves every frame, which saves allocating a new one; what it holds
        // lasts only until the next call.
        _host.UiCommands = (sc, size) => { sc.UI.BuildDrawCommands(commands, size); return commands; };
        _host.Step();
        foreach (var enemy in game.Enemies.Enemies.ToArray()) enemy.Activate();
    }

    public void RunFrame(FrameStats stats)
    {
        double before = _scene.Physics.TotalStepMilliseconds;
        _host!.Step();
        stats.PhysicsMs = _scene.Physics.TotalStepMilliseconds - before;
        stats.DrawCalls = _host.Renderer.LastFrameDrawCalls;
    }

    public void Teardown()
    {
        _scene.Clear();
        _host?.Close();
        _store.Dispose();
    }
}
