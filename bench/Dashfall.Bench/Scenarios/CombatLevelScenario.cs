using Dashfall.App;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// A level-60 board headless with every enemy aware of the player and the autoplay bot fighting: the cost
/// of the whole fight (enemy minds, detectors, pushes, projectiles) on top of the game scene.
/// </summary>
public sealed class CombatLevelScenario : IBenchScenario
{
    public string Name => "combat-level-60";
    public string Description => "level 60 with every enemy aware and the autoplay bot fighting, headless";
    public int WarmupFrames => 600;
    public int MeasuredFrames => 1800;

    private Scene _scene = null!;

    public void Setup()
    {
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", 60);
        _scene = new Scene();
        var game = GameScene.Build(_scene, new GameSceneSettings { Store = store });
        _scene.Pointer.Source = new Autoplay(game, seed: 7);
        FrameLoop.RunFrame(_scene, 1f / 60f);
        foreach (var enemy in game.Enemies.Enemies.ToArray()) enemy.Activate();
    }

    public void RunFrame(FrameStats stats)
    {
        double before = _scene.Physics.TotalStepMilliseconds;
        FrameLoop.RunFrame(_scene, 1f / 60f);
        stats.PhysicsMs = _scene.Physics.TotalStepMilliseconds - before;
    }

    public void Teardown() => _scene.Clear();
}
