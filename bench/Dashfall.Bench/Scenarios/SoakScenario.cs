using System.Diagnostics;
using System.Runtime.CompilerServices;
using Dashfall.App;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.TestSupport;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// A long session from a level-26 save, the bot playing and losing over and over, with the scene set up as
/// the app sets it (collections on request). Reports what memory does across the game overs: the settled
/// heap after the first board change and at the end, the growth per board change, how many of the boards
/// left behind are still reachable, and the peaks of the collector's committed memory and of the working set.
/// </summary>
public sealed class SoakScenario : IBenchScenario
{
    public string Name => "soak-level-26";
    public string Description => "3000 game-clock seconds of headless autoplay from a level-26 save: memory across game overs";
    public int WarmupFrames => 0;
    public int MeasuredFrames => 180_000;

    private Scene _scene = null!;
    private GameScene _game = null!;
    private BenchStore _store = null!;
    private SceneObject? _holder;
    private readonly List<WeakReference> _goneBoards = new();
    private long _firstSettledHeap = -1;
    private int _boardsAtFirstSettle;
    private long _peakCommitted, _peakWorkingSet;
    private int _frame;
    private TimeSpan _pauseAtStart;
    private int _gen2AtStart;
    private IReadOnlyDictionary<string, object?>? _extra;

    public IReadOnlyDictionary<string, object?>? Extra => _extra;

    public void Setup()
    {
        _store = BenchStore.Open(new Dictionary<string, int>
        {
            ["KEY_INT_HighestLevelReached"] = 26,
            ["KEY_BOOL_HasCompletedInputTutorial"] = 1,
        });
        _scene = new Scene { CollectsOnRequest = true };
        _game = GameScene.Build(_scene, new GameSceneSettings { Store = _store.Store, Publisher = new RecordingPublisherServices() });
        _scene.Pointer.Source = new Autoplay(_game, 1);
        _holder = _game.Sectors.SectorHolder;
        _pauseAtStart = GC.GetTotalPauseDuration();
        _gen2AtStart = GC.CollectionCount(2);
    }

    public void RunFrame(FrameStats stats)
    {
        FrameLoop.RunFrame(_scene, 1f / 60f);
        _frame++;
        if (NoteBoardChange() && _firstSettledHeap < 0)
        {
            _firstSettledHeap = GC.GetTotalMemory(true);
            _boardsAtFirstSettle = _goneBoards.Count;
        }
        if (_frame % 60 != 0) return;
        _peakCommitted = Math.Max(_peakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes);
        _peakWorkingSet = Math.Max(_peakWorkingSet, Environment.WorkingSet);
    }

    // Not inlined, so no temporary of the frame loop keeps the old board alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool NoteBoardChange()
    {
        var now = _game.Sectors.SectorHolder;
        if (ReferenceEquals(now, _holder)) return false;
        if (_holder != null) _goneBoards.Add(new WeakReference(_holder));
        _holder = now;
        return true;
    }

    public void Teardown()
    {
        var pauses = GC.GetTotalPauseDuration() - _pauseAtStart;
        int gen2 = GC.CollectionCount(2) - _gen2AtStart;
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long settled = GC.GetTotalMemory(true);
        int changes = _goneBoards.Count - _boardsAtFirstSettle;
        using var process = Process.GetCurrentProcess();
        _extra = new Dictionary<string, object?>
        {
            ["gameOvers"] = _game.Stats.GameOvers,
            ["revives"] = _game.Stats.Revives,
            ["boardsLeftBehind"] = _goneBoards.Count,
            ["boardsStillReachable"] = _goneBoards.Count(b => b.IsAlive),
            ["settledHeapMBAfterFirstChange"] = Math.Round(_firstSettledHeap / 1e6, 2),
            ["settledHeapMBAtEnd"] = Math.Round(settled / 1e6, 2),
            ["heapGrowthKBPerBoardChange"] = changes > 0 ? Math.Round((settled - _firstSettledHeap) / 1e3 / changes, 1) : null,
            ["peakCommittedMB"] = Math.Round(_peakCommitted / 1e6, 1),
            ["peakWorkingSetMB"] = Math.Round(Math.Max(_peakWorkingSet, process.PeakWorkingSet64) / 1e6, 1),
            ["gen2Collections"] = gen2,
            ["gcPauseMsTotal"] = Math.Round(pauses.TotalMilliseconds, 1),
        };
        _scene.Clear();
        _store.Dispose();
    }
}
