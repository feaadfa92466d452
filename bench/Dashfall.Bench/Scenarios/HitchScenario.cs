using System.Diagnostics;
using Dashfall.App;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// The bot winning levels 1 to 6 from a fresh save on a store in a real folder, the scene set up as the app's (a
/// level change asks for the collection): where the hitches were (level changes, the frame after, the collection,
/// the first of each kind of event). Beyond the harness's figures it gives the worst frame, the frames over 8 ms
/// and a 120 Hz frame, the slowest frames by number, and the worst frame that built a board (a level change or a game over's rebuild)
/// and frame after it. The bench
/// runs with the runtime's defaults, not the app's settings (profile-guided recompiling is off in the app).
/// </summary>
public sealed class HitchScenario : IBenchScenario
{
    public string Name => "game-hitches";
    public string Description => "levels 1-6 of autoplay from a fresh save on a store in a real folder, set up as the app is: the slowest frames";
    public int WarmupFrames => 60;
    public int MeasuredFrames => 11_000;

    private const double SlowMs = 8.0, Frame120HzMs = 1000.0 / 120.0;

    private Scene _scene = null!;
    private GameScene _game = null!;
    private BenchStore _disk = null!;
    private int _frame, _levelNo, _boardChanges;
    private SceneObject? _board;
    private readonly List<(int Frame, double Ms)> _frames = new();
    private double _levelChangeMaxMs, _afterChangeMaxMs;
    private bool _changedLastFrame;

    public void Setup()
    {
        _disk = BenchStore.Open(background: true);
        _scene = new Scene { CollectsOnRequest = true };
        _game = GameScene.Build(_scene, new GameSceneSettings { Store = _disk.Store });
        _scene.Pointer.Source = new Autoplay(_game, seed: 1);
        _levelNo = _game.Levels.LevelNo;
        _board = _game.Sectors.SectorHolder;
    }

    public void RunFrame(FrameStats stats)
    {
        long t0 = Stopwatch.GetTimestamp();
        double before = _scene.Physics.TotalStepMilliseconds;
        FrameLoop.RunFrame(_scene, 1f / 60f);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        stats.PhysicsMs = _scene.Physics.TotalStepMilliseconds - before;
        _frame++;
        if (_frame <= WarmupFrames) return;
        _frames.Add((_frame, ms));
        if (_changedLastFrame) _afterChangeMaxMs = Math.Max(_afterChangeMaxMs, ms);
        // A new board: a level change or a game over's rebuild.
        _changedLastFrame = _game.Sectors.SectorHolder != _board;
        if (_changedLastFrame)
        {
            _levelChangeMaxMs = Math.Max(_levelChangeMaxMs, ms);
            _boardChanges++;
        }
        _board = _game.Sectors.SectorHolder;
        _levelNo = _game.Levels.LevelNo;
    }

    public void Teardown()
    {
        _scene.Clear();
        _disk.Dispose();
    }

    public IReadOnlyDictionary<string, object?>? Extra => new Dictionary<string, object?>
    {
        ["levelReached"] = _levelNo,
        ["maxFrameMs"] = Math.Round(_frames.Max(f => f.Ms), 3),
        ["framesOver8ms"] = _frames.Count(f => f.Ms > SlowMs),
        ["framesOver120HzFrame"] = _frames.Count(f => f.Ms > Frame120HzMs),
        ["boardsBuilt"] = _boardChanges,
        ["boardBuildFrameMaxMs"] = Math.Round(_levelChangeMaxMs, 3),
        ["frameAfterBoardBuildMaxMs"] = Math.Round(_afterChangeMaxMs, 3),
        ["slowestFrames"] = _frames.OrderByDescending(f => f.Ms).Take(10).Select(f => new object[] { f.Frame, Math.Round(f.Ms, 3) }).ToArray(),
    };
}
