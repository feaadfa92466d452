using System.Numerics;

namespace Dashfall.Engine.Input;

/// <summary>
/// A button's presses and releases as they arrived, turned into one state a frame without losing any. A device
/// can deliver a press and its release between two frames (a touchpad's tap, a synthetic click); sampling the
/// button's level would then see nothing. Queued changes play out one a frame, so such a tap is a press this
/// frame and a release the next. With nothing queued the state follows the device's level.
/// </summary>
public sealed class PressQueue
{
    /// <summary>Changes kept while nobody samples (a bot drives the pointer); the oldest go first.</summary>
    public const int Capacity = 32;

    private readonly Queue<PointerSample> _changes = new();
    private bool _pressed;

    public int Pending => _changes.Count;

    /// <summary>The button went down (or up) at <paramref name="position"/>.</summary>
    public void Push(bool pressed, Vector2 position)
    {
        if (_changes.Count == Capacity) _changes.Dequeue();
        _changes.Enqueue(new PointerSample(position, pressed));
    }

    /// <summary>This frame's state: the next queued change, else the device's level at its position now.</summary>
    public PointerSample Next(bool levelPressed, Vector2 position)
    {
        while (_changes.TryDequeue(out var change))
        {
            // A change to the state already shown (the level got there first, or an overflow split a pair) is no change.
            if (change.Pressed == _pressed) continue;
            _pressed = change.Pressed;
            return change;
        }
        _pressed = levelPressed;
        return new PointerSample(position, levelPressed);
    }

    public void Clear()
    {
        _changes.Clear();
        _pressed = false;
    }
}
