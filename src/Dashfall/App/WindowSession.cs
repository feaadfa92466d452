using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting.Window;
using Dashfall.Engine.Input;
using Dashfall.Engine.UI;
using Dashfall.Engine.Scenes;
using Dashfall.UI;

namespace Dashfall.App;

/// <summary>
/// What a run in a window adds to the game: the pause the window drives (focus lost, minimised and restored,
/// the P key), the camera following a resized window, and the window's placement and anti-aliasing remembered in
/// <c>window.json</c> of the data folder (written once it has stood still a second, and at the end).
/// </summary>
internal sealed class WindowSession
{
    /// <summary>Real seconds a changed placement must stand before it is written.</summary>
    public const float SaveAfterSeconds = 1f;

    private readonly WindowHost _host;
    private readonly GameScene? _game;
    private readonly string _dataDir;
    private bool _minimised, _restored;
    private Vector2 _lastSize;
    private WindowPlacement? _written;
    // What changes are watched by: the size, the fullscreen state and the anti-aliasing chosen, which are at hand. The
    // position is asked of the X server, so only when a placement is written.
    private (Vector2 size, bool fullscreen, int? msaa) _seen;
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
        var pause = Pause;
        host.Minimised = () => { _minimised = true; pause.WindowMinimised(); };
        host.Restored = () => { _restored = true; pause.WindowRestored(); };
    }

    /// <summary>The placement kept in the data folder at <paramref name="dataPath"/>, read before the window opens (nothing is written).</summary>
    public static WindowPlacement? LoadPlacement(string dataPath) =>
        Directory.Exists(dataPath) ? WindowPlacement.Load(dataPath) : null;

    public static WindowSession Start(WindowHost host, GameScene? game, string dataDir) =>
        new(host, game, dataDir, LoadPlacement(dataDir));

    /// <summary>
    /// What the window gave this frame besides the pointer and the pad: the keys, Escape, the wheel, the focus, the
    /// pause key and whether it was minimised and restored since the frame before. The game takes it through
    /// <c>GameApp.ApplyFrameInput</c>, as a replay of it does.
    /// </summary>
    public FrameInput LiveInput(WindowHost h)
    {
        var keys = h.TypedKeys;
        TextInputKey[]? typed = null;
        if (keys.Count > 0)
        {
            typed = new TextInputKey[keys.Count];
            for (int i = 0; i < keys.Count; i++) typed[i] = keys[i];
        }
        var input = new FrameInput
        {
            Keys = typed, EscapePresses = h.EscapePressed ? 1 : 0, Wheel = h.WheelMove, Focused = h.Focused,
            PausePresses = h.PausePresses, Minimised = _minimised, Restored = _restored,
        };
        _minimised = _restored = false;
        return input;
    }

    /// <summary>At the start of every frame the window runs, after its input has reached the game.</summary>
    public void BeforeFrame(Scene scene)
    {
        var size = scene.Rendering.ScreenSize;
        if (size != _lastSize)
        {
            _lastSize = size;
            _game?.CameraRig.Controller.ResizeCamera();
        }
        var state = (size, _host.IsFullscreen, _host.RememberedAntiAliasing);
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
