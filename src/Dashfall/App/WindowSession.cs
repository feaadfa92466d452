using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting.Window;
using Dashfall.Engine.Scenes;
using Dashfall.UI;

namespace Dashfall.App;

/// <summary>
/// What a run in a window adds to the game: the pause the window drives (focus lost, minimised and restored,
/// the P key), the camera following a resized window, and the window's placement remembered in
/// <c>window.json</c> of the data folder (written once it has stood still a second, and at the end).
/// </summary>
internal sealed class WindowSession
{
    /// <summary>Real seconds a changed placement must stand before it is written.</summary>
    public const float SaveAfterSeconds = 1f;

    private readonly WindowHost _host;
    private readonly GameScene? _game;
    private readonly string _dataDir;
    private bool _wasFocused;
    private Vector2 _lastSize;
    private WindowPlacement? _written, _seen;
    private float _seenSince;

    public PauseUI? Pause { get; }

    private WindowSession(WindowHost host, GameScene? game, string dataDir, WindowPlacement? remembered)
    {
        _host = host;
        _game = game;
        _dataDir = dataDir;
        _written = remembered;
        if (game == null) return;
        Pause = PauseScreen.Equip(game, host.RequestClose);
        host.Minimised = Pause.WindowMinimised;
        host.Restored = Pause.WindowRestored;
    }

    /// <summary>The placement kept in the data folder at <paramref name="dataPath"/>, read before the window opens (nothing is written).</summary>
    public static WindowPlacement? LoadPlacement(string dataPath) =>
        Directory.Exists(dataPath) ? WindowPlacement.Load(dataPath) : null;

    public static WindowSession Start(WindowHost host, GameScene? game, string dataDir) =>
        new(host, game, dataDir, LoadPlacement(dataDir));

    /// <summary>At the start of every frame the window runs.</summary>
    public void BeforeFrame(Scene scene)
    {
        bool focused = _host.Focused;
        if (_wasFocused && !focused) Pause?.WindowFocusLost();
        _wasFocused = focused;
        // P typed into a text field is a letter, not the pause.
        if (scene.UI.FocusedInput == null)
            for (int i = 0; i < _host.PausePresses; i++) Pause?.PressPauseKey();

        var size = scene.Rendering.ScreenSize;
        if (size != _lastSize)
        {
            _lastSize = size;
            _game?.CameraRig.Controller.ResizeCamera();
        }
        KeepPlacement(scene.Clock.RealTime, force: false);
    }

    /// <summary>The end of the run: the last placement is written if it changed.</summary>
    public void End(float realTime) => KeepPlacement(realTime, force: true);

    private void KeepPlacement(float now, bool force)
    {
        var placement = _host.CurrentPlacement();
        if (placement == null) return;
        if (placement != _seen)
        {
            _seen = placement;
            _seenSince = now;
        }
        if (placement == _written || (!force && now - _seenSince < SaveAfterSeconds)) return;
        if (placement.Save(_dataDir)) _written = placement;
    }
}
