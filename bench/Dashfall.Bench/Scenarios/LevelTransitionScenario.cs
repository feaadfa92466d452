using System.Diagnostics;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// The way to the next level, over and over: each measured frame clears the board, builds and fills the
/// next one and destroys the old one (as the level change's frame does), then runs the frame after it. Reports the change's own cost, the
/// frame after it against an ordinary frame, and whether memory and objects come back to where they were.
/// </summary>
public sealed class LevelTransitionScenario : IBenchScenario
{
    public string Name => "level-transition";
    public string Description => "clear + build + populate of the next level (levels 20-39 in turn), and the frame after it";
    public int WarmupFrames => 20;
    public int MeasuredFrames => 200;

    private Scene _scene = null!;
    private GameScene _game = null!;
    private BenchStore _store = null!;
    private int _level = 20;
    private readonly List<double> _buildMs = new(), _buildBytes = new(), _afterMs = new(), _normalMs = new();
    private long _baselineMemory;
    private int _baselineObjects;
    private IReadOnlyDictionary<string, object?>? _extra;

    public IReadOnlyDictionary<string, object?>? Extra => _extra;

    public void Setup()
    {
        _store = BenchStore.Open(new Dictionary<string, int> { ["KEY_INT_HighestLevelReached"] = 20 });
        // As the app sets its scene up: the old board's memory is collected when a level is rebuilt.
        _scene = new Scene { CollectsOnRequest = true };
        _game = GameScene.Build(_scene, new GameSceneSettings { Store = _store.Store });
        for (int i = 0; i < 60; i++) FrameLoop.RunFrame(_scene, 1f / 60f);
    }

    public void RunFrame(FrameStats stats)
    {
        for (int i = 0; i < 3; i++)
        {
            long n0 = Stopwatch.GetTimestamp();
            FrameLoop.RunFrame(_scene, 1f / 60f);
            _normalMs.Add(Stopwatch.GetElapsedTime(n0).TotalMilliseconds);
        }
        _level = _level >= 39 ? 20 : _level + 1;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _game.BuildBoard(_level, 0);
        // In the game the change runs inside a frame whose end destroys the old board: that belongs to its cost.
        _scene.FlushDestroys();
        _buildMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        _buildBytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        long a0 = Stopwatch.GetTimestamp();
        FrameLoop.RunFrame(_scene, 1f / 60f);
        _afterMs.Add(Stopwatch.GetElapsedTime(a0).TotalMilliseconds);
        // The first level of the cycle again: memory and objects are compared on the same board.
        if (_buildMs.Count == 20) TakeBaseline();
    }

    private void TakeBaseline()
    {
        _baselineMemory = SettledMemory();
        _baselineObjects = CountObjects(_scene);
    }

    private static long SettledMemory()
    {
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private static int CountObjects(Scene scene)
    {
        int n = 0;
        var stack = new Stack<Transform>();
        foreach (var r in scene.Roots) stack.Push(r.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            n++;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return n;
    }

    public void Teardown()
    {
        // Twenty more changes after the baseline, back on the baseline's level.
        long memory = SettledMemory();
        int objects = CountObjects(_scene);
        _extra = new Dictionary<string, object?>
        {
            ["medianTransitionMs"] = Math.Round(Harness.Percentile(_buildMs.ToArray(), 0.5), 3),
            ["p99TransitionMs"] = Math.Round(Harness.Percentile(_buildMs.ToArray(), 0.99), 3),
            ["medianTransitionBytes"] = Harness.Percentile(_buildBytes.ToArray(), 0.5),
            ["medianFrameAfterTransitionMs"] = Math.Round(Harness.Percentile(_afterMs.ToArray(), 0.5), 3),
            ["medianOrdinaryFrameMs"] = Math.Round(Harness.Percentile(_normalMs.ToArray(), 0.5), 3),
            ["memoryGrowthBytesAfterTransitions"] = memory - _baselineMemory,
            ["objectsLeftBehind"] = objects - _baselineObjects,
        };
        _scene.Clear();
        _store.Dispose();
    }
}
