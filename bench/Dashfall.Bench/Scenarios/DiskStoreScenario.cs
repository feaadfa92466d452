using Dashfall.App;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// A minute of the bot playing from level 1 on a store kept in a real folder on this machine's disk (under
/// the temp folder, or DASHFALL_BENCH_STORE_DIR), saving as the game does. Beyond the harness's figures it
/// gives the cost of the frames in which coins reached the wallet (where saving used to stall the frame)
/// and how many saves reached the disk.
/// </summary>
public class DiskStoreScenario : IBenchScenario
{
    public virtual string Name => "game-disk-store";
    public virtual string Description => "a minute of autoplay from level 1 on a store in a real folder, saves written off the game thread";
    public int WarmupFrames => 60;
    public int MeasuredFrames => 3600;

    /// <summary>False saves on the game thread as soon as anything changed, as every write once did.</summary>
    protected virtual bool Background => true;

    private Scene _scene = null!;
    private GameScene _game = null!;
    private KeyValueStore _store = null!;
    private BenchStore _disk = null!;
    private readonly List<double> _coinFrameMs = new();

    public void Setup()
    {
        _disk = BenchStore.Open(background: Background);
        _store = _disk.Store;
        if (!Background) _store.CoalesceSeconds = 0;
        _scene = new Scene();
        _game = GameScene.Build(_scene, new GameSceneSettings { Store = _store });
        _scene.Pointer.Source = new Autoplay(_game, seed: 1);
    }

    public void RunFrame(FrameStats stats)
    {
        int coins = _game.Coins.GetCoinCount();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        double before = _scene.Physics.TotalStepMilliseconds;
        FrameLoop.RunFrame(_scene, 1f / 60f);
        stats.PhysicsMs = _scene.Physics.TotalStepMilliseconds - before;
        if (_game.Coins.GetCoinCount() != coins)
            _coinFrameMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    public void Teardown()
    {
        _scene.Clear();
        _disk.Dispose();
    }

    public IReadOnlyDictionary<string, object?>? Extra
    {
        get
        {
            var ms = _coinFrameMs.ToArray();
            return new Dictionary<string, object?>
            {
                ["storeFolder"] = Path.GetDirectoryName(_disk.Folder),
                ["savesWritten"] = _store.SavesWritten,
                ["coinFrames"] = ms.Length,
                ["coinFrameMedianMs"] = ms.Length > 0 ? Math.Round(Harness.Percentile(ms, 0.5), 3) : null,
                ["coinFrameP99Ms"] = ms.Length > 0 ? Math.Round(Harness.Percentile(ms, 0.99), 3) : null,
                ["coinFrameMaxMs"] = ms.Length > 0 ? Math.Round(ms.Max(), 3) : null,
            };
        }
    }
}

/// <summary>The same minute with every change saved on the game thread at once: what each coin used to cost.</summary>
public sealed class DiskStoreOnGameThreadScenario : DiskStoreScenario
{
    public override string Name => "game-disk-store-sync";
    public override string Description => "game-disk-store with every change saved on the game thread at once, as before saves were gathered";
    protected override bool Background => false;
}
