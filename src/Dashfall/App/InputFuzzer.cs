using System.Numerics;
using Dashfall.Engine.Input;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;

namespace Dashfall.App;

/// <summary>
/// A pointer gone wild, from its own seeded generator: about five events a frame of presses, drags, releases,
/// flicks, taps that press and release between two frames, and presses on the interface's controls, now and then
/// off the screen's edge. Presses and releases go through the queue the window's mouse uses, so a tap shorter than
/// a frame reaches the game as it would from a real button.
/// </summary>
public sealed class InputFuzzer : IPointerSource
{
    /// <summary>Events a frame on average.</summary>
    public const float EventsPerFrame = 5f;
    private const int InterfaceLookEvery = 30;

    private readonly Scene _scene;
    private readonly SharedRandom _random;
    private readonly PressQueue _queue = new();
    private readonly List<UIRect> _controls = new();
    private Vector2 _position;
    private bool _down;
    private int _controlsFrame = int.MinValue;
    private readonly Func<Vector2> _screenSize;

    public InputFuzzer(Scene scene, int seed, Func<Vector2>? screenSize = null)
    {
        _scene = scene;
        _random = new SharedRandom(seed);
        _screenSize = screenSize ?? (() => Pointer.DefaultScreenSize);
        _position = ScreenSize * 0.5f;
    }

    /// <summary>Events made so far: every move, press and release.</summary>
    public long Events { get; private set; }

    public Vector2 ScreenSize => _screenSize();

    public PointerSample Sample()
    {
        // Ten coin flips: five events on average, from none to ten.
        int events = 0;
        for (int i = 0; i < 10; i++) if (_random.Value < EventsPerFrame / 10f) events++;
        for (int i = 0; i < events; i++) OneEvent();
        return _queue.Next(_down, _position);
    }

    private void OneEvent()
    {
        float roll = _random.Value;
        var size = ScreenSize;
        if (!_down)
        {
            if (roll < 0.45f) Move(_position + _random.InsideUnitCircle * size.X * 0.1f);
            else if (roll < 0.75f) Press(PressPoint());
            else if (roll < 0.9f)
            {
                // A tap that presses and lifts before the next frame samples.
                Press(PressPoint());
                Release();
            }
            else Move(AnyPoint());
            return;
        }
        if (roll < 0.55f) Move(_position + _random.InsideUnitCircle * size.X / 12f);
        else if (roll < 0.7f) Move(_position + _random.InsideUnitCircle * size.X * 0.8f); // a flick
        else if (roll < 0.9f) Release();
        else
        {
            Release();
            Press(_position);
        }
    }

    private void Move(Vector2 p)
    {
        _position = p;
        Events++;
    }

    private void Press(Vector2 p)
    {
        _position = p;
        _down = true;
        _queue.Push(true, p);
        Events++;
    }

    private void Release()
    {
        _down = false;
        _queue.Push(false, _position);
        Events++;
    }

    /// <summary>A third of presses land on a control the interface shows, the rest anywhere.</summary>
    private Vector2 PressPoint()
    {
        if (_random.Value < 1f / 3f && Controls() is { Count: > 0 } controls)
        {
            var r = controls[_random.Range(0, controls.Count)];
            var inside = new Vector2(r.X + r.Width * _random.Value, r.Y + r.Height * _random.Value);
            // Interface rectangles run top-down; the pointer counts from the bottom.
            return new Vector2(inside.X, ScreenSize.Y - inside.Y);
        }
        return AnyPoint();
    }

    /// <summary>Anywhere on the screen, and one time in fifty a little past its edge.</summary>
    private Vector2 AnyPoint()
    {
        var size = ScreenSize;
        float margin = _random.Value < 0.02f ? 0.1f : 0f;
        return new Vector2(_random.Range(-margin, 1f + margin) * size.X, _random.Range(-margin, 1f + margin) * size.Y);
    }

    private List<UIRect> Controls()
    {
        int frame = _scene.Clock.FrameCount;
        if (frame - _controlsFrame < InterfaceLookEvery) return _controls;
        _controlsFrame = frame;
        _controls.Clear();
        foreach (var e in UITree.Collect(_scene, ScreenSize))
            if (e.Visible && e.Interactable && e.Rect.Width > 0f && e.Rect.Height > 0f) _controls.Add(e.Rect);
        return _controls;
    }
}
