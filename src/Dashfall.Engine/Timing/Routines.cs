/*
 * Runs iterator routines for one scene, moving each from one yielded Wait to the next. Start takes
 * a Routine from the pool and runs its body to the first yield, and Advance stores the yielded
 * wait on it. RunPhysicsStep and RunFrame then walk _active and advance the routines whose wait is
 * over by the scene's Clock. Finish ends a routine when its body completes or throws, its owner
 * dies or it is stopped. Compact moves ended ones back to the pool, but only when no pass is
 * walking the list.
 */
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Timing;

/// <summary>A running iterator routine. Pooled; reach it through a <see cref="RoutineHandle"/>.</summary>
public sealed class Routine
{
    internal Component? _owner;
    internal IEnumerator<Wait>? _body;
    internal WaitKind _kind;
    /// <summary>
    /// Compared with Clock.Time for GameSeconds and with Clock.RealTime for RealSeconds; the other
    /// kinds leave it at 0.
    /// </summary>
    internal float _wakeAt;
    internal Func<bool>? _condition;
    /// <summary>
    /// Raised on start and again on finish, so a handle from an earlier use of a pooled object
    /// cannot match. A first run has 1, its end makes it 2, and the next run gets 3.
    /// </summary>
    internal int _generation;
    internal bool _running;
}

/// <summary>Stops or queries one routine; stale handles (the routine ended) are harmless.</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine? _routine;
    internal readonly int _generation;
    internal RoutineHandle(Routine r) { _routine = r; _generation = r._generation; }
    public bool IsRunning => _routine != null && _routine._running && _routine._generation == _generation;
}

/// <summary>Runs the routines of one scene: physics-step waits in each step, the rest after Update.</summary>
public sealed class RoutineScheduler
{
    private readonly Clock _clock;
    private readonly List<Routine> _active = new();
    private readonly Stack<Routine> _pool = new();
    /// <summary>
    /// Number of nested walks over _active. Above zero, entries may be marked as ended but not
    /// removed, so indexes stay valid.
    /// </summary>
    private int _passDepth;
    private bool _needsCompact;

    public RoutineScheduler(Clock clock) { _clock = clock; }

    public int Count { get { int n = 0; foreach (var r in _active) if (r._running) n++; return n; } }

    /// <summary>Runs the routine up to its first wait right away, then schedules it.</summary>
    public RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r._owner = owner; r._body = body; r._running = true; r._generation++;
        owner._routineCount++;
        var handle = new RoutineHandle(r);
        if (!owner.IsActiveAndEnabled && !owner.SceneObject.ActiveInHierarchy)
        {
            // Routines cannot start on an inactive object.
            Finish(r);
            return handle;
        }
        // Added before the first advance, so a body that ends without yielding is found by Compact
        // and returned to the pool.
        _active.Add(r);
        Advance(r);
        return handle;
    }

    public void Stop(RoutineHandle h)
    {
        if (h.IsRunning) Finish(h._routine!);
    }

    public void StopAll(Component owner)
    {
        // Every destroy and deactivation asks, and most components never start a routine.
        if (owner._routineCount == 0) return;
        // As a pass: a compaction after each stop would shift the next routine under the index.
        _passDepth++;
        for (int i = 0; i < _active.Count && owner._routineCount > 0; i++)
        {
            var r = _active[i];
            if (r._running && r._owner == owner) Finish(r);
        }
        if (--_passDepth == 0 && _needsCompact) Compact();
    }

    internal void RunPhysicsStep() => Pass(physicsStep: true);
    internal void RunFrame() => Pass(physicsStep: false);

    private void Pass(bool physicsStep)
    {
        _passDepth++;
        // Routines started during this pass are appended beyond n. Start has already run them to
        // their first wait, so they are first checked in the next pass.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r._running) continue;
            if (r._owner == null || !r._owner.IsAlive) { Finish(r); continue; }
            // Only PhysicsStep waits resume in a physics pass. A 0.5 s game wait set at Time 2.0
            // has _wakeAt 2.5 and resumes in the first frame pass at or after that.
            bool due = r._kind switch
            {
                WaitKind.PhysicsStep => physicsStep,
                WaitKind.Frame => !physicsStep,
                WaitKind.GameSeconds => !physicsStep && _clock.Time >= r._wakeAt,
                WaitKind.RealSeconds => !physicsStep && _clock.RealTime >= r._wakeAt,
                WaitKind.Until => !physicsStep && SafeCondition(r),
                _ => false,
            };
            if (due) Advance(r);
        }
        if (--_passDepth == 0 && _needsCompact) Compact();
    }

    private bool SafeCondition(Routine r)
    {
        try { return r._condition!(); }
        catch (Exception e) { Log.Error($"Routine condition on '{r._owner?.Name}': {e}"); Finish(r); return false; }
    }

    /// <summary>
    /// Runs the body to its next yield. An exception is logged and counts as the end, so one bad
    /// routine does not break the pass for the others.
    /// </summary>
    private void Advance(Routine r)
    {
        bool more;
        try { more = r._body!.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"Routine on '{r._owner?.Name}': {e}");
            more = false;
        }
        if (!r._running) return; // stopped from inside its own body
        if (!more) { Finish(r); return; }
        var w = r._body!.Current;
        r._kind = w.Kind;
        r._condition = w.Condition;
        r._wakeAt = w.Kind switch
        {
            WaitKind.GameSeconds => _clock.Time + w.Duration,
            WaitKind.RealSeconds => _clock.RealTime + w.Duration,
            _ => 0f,
        };
    }

    /// <summary>
    /// _running is cleared before Dispose, so a finally block in the body that stops the same
    /// routine returns at the guard. The owner's count drops once per run, which StopAll relies on
    /// to leave early.
    /// </summary>
    private void Finish(Routine r)
    {
        if (!r._running) return;
        r._running = false;
        r._generation++;
        if (r._owner != null) r._owner._routineCount--;
        try { r._body?.Dispose(); } catch (Exception e) { Log.Error($"Routine dispose: {e}"); }
        r._body = null; r._owner = null; r._condition = null;
        _needsCompact = true;
        if (_passDepth == 0) Compact();
    }

    /// <summary>
    /// Keeps the running routines in order: with B ended, A B C becomes A C and B goes to the pool.
    /// </summary>
    private void Compact()
    {
        _needsCompact = false;
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r._running) _active[w++] = r;
            else _pool.Push(r);
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}

/// <summary>Ready-made routines.</summary>
public static class Routines
{
    /// <summary>
    /// Even with 0 seconds the action waits for a frame pass and does not run inside Start.
    /// </summary>
    public static IEnumerator<Wait> After(float seconds, Action action, bool realTime = false)
    {
        yield return realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        action();
    }

    public static IEnumerator<Wait> NextFrame(Action action)
    {
        yield return Wait.NextFrame;
        action();
    }
}
