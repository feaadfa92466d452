using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// The whole game scene at level 7, headless: board, enemy groups, coins, player and camera, with a scripted
/// finger that keeps walking and dashing up the board. The frame cost every later issue adds to.
/// </summary>
public sealed class GameLevelScenario : IBenchScenario
{
    public string Name => "game-level-7";
    public string Description => "the game scene at level 7 with a scripted finger walking and dashing, headless";
    // Ten strokes of warm-up: the first dashes grow pools and lists once.
    public int WarmupFrames => 600;
    public int MeasuredFrames => 1200;

    private Scene _scene = null!;
    private ScriptedPointer _finger = null!;
    private BenchStore _store = null!;

    public void Setup()
    {
        _store = BenchStore.Open(new Dictionary<string, int> { ["KEY_INT_HighestLevelReached"] = 7 });
        _scene = new Scene();
        _finger = new ScriptedPointer();
        _scene.Pointer.Source = _finger;
        GameScene.Build(_scene, new GameSceneSettings { Store = _store.Store });
    }

    public void RunFrame(FrameStats stats)
    {
        // PERF: plan the next stroke only when the last one is spent, so planning stays out of most frames.
        if (_finger.IsIdle)
        {
            var from = new Vector2(540f, 600f);
            _finger.PressAt(from);
            _finger.DragFrames(from, from + new Vector2(0f, 180f), 40);
            _finger.Release();
            _finger.Hold(20);
        }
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
