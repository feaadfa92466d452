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
    private WindowPlacement? _written;
    // What changes are watched by: the size and the fullscreen state, which the window library keeps at hand. The
    // position is asked of the X server, so only when a placement is written.
    private (Vector2 size, bool fullscreen) _seen;
    private float _seenSince;
    private bool _seenWritten = true;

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
        var state = (size, _host.IsFullscreen);
        float now = scene.Clock.RealTime;
        if (state != _seen)
        {
            _seen = state;
            _seenSince = now;
            _seenWritten = false;
        }
        if (!_seenWritten && now - _seenSince >= SaveAfterSeconds)
        {
            _seenWritten = true;
            Write();
        }
    }

    /// <summary>The end of the run: the last placement (a move too) is written if it changed.</summary>
    public void End() => Write();

    private void Write()
    {
        // Null once the window is gone: then the last placement written stands.
        var placement = _host.CurrentPlacement();
        if (placement == null || placement == _written) return;
        if (placement.Save(_dataDir)) _written = placement;
    }
}
