using System.Numerics;

namespace Dashfall.Engine.Input;

/// <summary>
/// A pointer driven by a plan, for tests and bots. Every action is a step that takes effect on the next
/// sample, one step per frame, so no press or release is ever lost between two frames. Once the plan runs
/// out the last state holds (a finger left down stays down).
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly Queue<PointerSample> _plan = new();
    private PointerSample _state;

    public Vector2 ScreenSize { get; set; } = Pointer.DefaultScreenSize;

    /// <summary>The state the last sample returned.</summary>
    public Vector2 Position => _state.Position;
    public bool Pressed => _state.Pressed;

    /// <summary>Frames still to play; 0 when the plan has run out.</summary>
    public int PendingFrames => _plan.Count;
    public bool IsIdle => _plan.Count == 0;

    public ScriptedPointer() { }
    public ScriptedPointer(Vector2 screenSize) { ScreenSize = screenSize; }

    public PointerSample Sample()
    {
        if (_plan.Count > 0) _state = _plan.Dequeue();
        return _state;
    }

    // The state after the whole plan has played: what the next step builds on.
    private PointerSample _tail;

    private void Enqueue(PointerSample s) { _plan.Enqueue(s); _tail = s; }

    /// <summary>Next frame: the finger goes down at <paramref name="position"/>.</summary>
    public ScriptedPointer PressAt(Vector2 position) { Enqueue(new PointerSample(position, true)); return this; }

    /// <summary>Next frame: the pointer is at <paramref name="position"/>, pressed or not as before.</summary>
    public ScriptedPointer MoveTo(Vector2 position) { Enqueue(new PointerSample(position, _tail.Pressed)); return this; }

    /// <summary>Next frame: the finger lifts where it is.</summary>
    public ScriptedPointer Release() { Enqueue(new PointerSample(_tail.Position, false)); return this; }

    /// <summary>Keeps the current state for <paramref name="frames"/> more frames.</summary>
    public ScriptedPointer Hold(int frames)
    {
        var s = _tail;
        for (int i = 0; i < frames; i++) Enqueue(s);
        return this;
    }

    /// <summary>Press for one frame, then release.</summary>
    public ScriptedPointer Tap(Vector2 position) => PressAt(position).Release();

    /// <summary>
    /// Press at <paramref name="from"/> and move in a straight line to reach <paramref name="to"/> on the
    /// last of <paramref name="frames"/> held samples, then release: the press and the release are exactly
    /// <paramref name="frames"/> frames apart. Returns the frames the plan adds (frames + 1).
    /// </summary>
    public int DragFrames(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(2, frames);
        for (int i = 0; i < frames; i++) Enqueue(new PointerSample(Vector2.Lerp(from, to, (float)i / (frames - 1)), true));
        Release();
        return frames + 1;
    }

    /// <summary>
    /// A drag whose press and release are <paramref name="seconds"/> apart at <paramref name="frameTime"/>
    /// per frame, stepping once per frame. Returns the frames the plan adds, for <c>scene.AdvanceFrames</c>.
    /// </summary>
    public int Drag(Vector2 from, Vector2 to, float seconds, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "frame time must be positive");
        int frames = Math.Max(2, (int)MathF.Round(seconds / frameTime));
        return DragFrames(from, to, frames);
    }

    /// <summary>Drops the rest of the plan; the state stays as last sampled.</summary>
    public void ClearPlan() { _plan.Clear(); _tail = _state; }
}
