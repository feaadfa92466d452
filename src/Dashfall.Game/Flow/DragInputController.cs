using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Flow;

/// <summary>Receives drags in drag units (one twelfth of the screen width), x right, y up.</summary>
public interface IDragListener
{
    /// <summary>Every frame the pointer is held, with the current drag vector.</summary>
    void Dragged(Vector2 dragVector);
    /// <summary>The frame the pointer is lifted, with the final drag vector.</summary>
    void DragReleased(Vector2 dragVector);
}

/// <summary>
/// Turns the pointer into drag vectors measured from where it went down. The frame it goes down only
/// records the start; no listener hears of it until the next frame.
/// </summary>
public sealed class DragInputController : Component
{
    private Vector3 _initialPosition;
    private float _dragUnit;
    private bool _dragUnitFromScreen;
    private readonly List<IDragListener> _dragListeners = new();
    // PERF: one reused snapshot instead of a copy per frame; dispatches never nest.
    private readonly List<IDragListener> _dispatch = new();

    public float DragUnit => _dragUnit;

    protected override void Awake() => MeasureDragUnit();

    // Once, as designed: a window resized later keeps the unit it started with. The game scene is
    // composed before the window exists, though, so a unit taken with no pointer attached is only a
    // placeholder until the first frame that has the real screen.
    private void MeasureDragUnit()
    {
        _dragUnitFromScreen = Scene.Pointer.Source != null;
        _dragUnit = Scene.Pointer.ScreenSize.X / 12f;
        if (_dragUnit <= 0f) _dragUnit = 1f;
    }

    public void AddListener(IDragListener listener) => _dragListeners.Add(listener);
    public void RemoveListener(IDragListener listener) => _dragListeners.Remove(listener);

    protected override void Update()
    {
        var pointer = Scene.Pointer;
        if (!_dragUnitFromScreen && pointer.Source != null) MeasureDragUnit();
        if (pointer.WentDown)
        {
            _initialPosition = new Vector3(pointer.Position, 0f);
            return;
        }
        if (pointer.IsHeld) Dispatch(DragVector(pointer.Position), released: false);
        else if (pointer.WentUp) Dispatch(DragVector(pointer.Position), released: true);
    }

    private Vector2 DragVector(Vector2 position)
    {
        var d = (new Vector3(position, 0f) - _initialPosition) / _dragUnit;
        return new Vector2(d.X, d.Y);
    }

    private void Dispatch(Vector2 dragVector, bool released)
    {
        // A listener may add or remove listeners (itself included) from its callback.
        _dispatch.Clear();
        _dispatch.AddRange(_dragListeners);
        for (int i = 0; i < _dispatch.Count; i++)
        {
            if (released) _dispatch[i].DragReleased(dragVector);
            else _dispatch[i].Dragged(dragVector);
        }
        _dispatch.Clear();
    }
}
