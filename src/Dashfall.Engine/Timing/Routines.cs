using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Timing;

/// <summary>A running iterator routine. Pooled; reach it through a <see cref="RoutineHandle"/>.</summary>
public sealed class Routine
{
    internal Component? Owner;
    internal IEnumerator<Wait>? Body;
    internal WaitKind Kind;
    internal float WakeAt;
    internal Func<bool>? Condition;
    internal int Generation;
    internal bool Running;
}

/// <summary>Stops or queries one routine; stale handles (the routine ended) are harmless.</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine? Routine;
    internal readonly int Generation;
    internal RoutineHandle(Routine r) { Routine = r; Generation = r.Generation; }
    public bool IsRunning => Routine != null && Routine.Running && Routine.Generation == Generation;
}

/// <summary>Runs the routines of one scene: physics-step waits in each step, the rest after Update.</summary>
public sealed class RoutineScheduler
{
    private readonly Clock _clock;
    private readonly List<Routine> _active = new();
    private readonly Stack<Routine> _pool = new();
    private int _passDepth;
    private bool _needsCompact;

    public RoutineScheduler(Clock clock) { _clock = clock; }

    public int Count { get { int n = 0; foreach (var r in _active) if (r.Running) n++; return n; } }

    /// <summary>Runs the routine up to its first wait right away, then schedules it.</summary>
    public RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Owner = owner; r.Body = body; r.Running = true; r.Generation++;
        owner._routineCount++;
        var handle = new RoutineHandle(r);
        if (!owner.IsActiveAndEnabled && !owner.SceneObject.ActiveInHierarchy)
        {
            // Routines cannot start on an inactive object.
            Finish(r);
            return handle;
        }
        _active.Add(r);
        Advance(r);
        return handle;
    }

    public void Stop(RoutineHandle h)
    {
        if (h.IsRunning) Finish(h.Routine!);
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
            if (r.Running && r.Owner == owner) Finish(r);
        }
        if (--_passDepth == 0 && _needsCompact) Compact();
    }

    internal void RunPhysicsStep() => Pass(physicsStep: true);
    internal void RunFrame() => Pass(physicsStep: false);

    private void Pass(bool physicsStep)
    {
        _passDepth++;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.Running) continue;
            if (r.Owner == null || !r.Owner.IsAlive) { Finish(r); continue; }
            bool due = r.Kind switch
            {
                WaitKind.PhysicsStep => physicsStep,
                WaitKind.Frame => !physicsStep,
                WaitKind.GameSeconds => !physicsStep && _clock.Time >= r.WakeAt,
                WaitKind.RealSeconds => !physicsStep && _clock.RealTime >= r.WakeAt,
                WaitKind.Until => !physicsStep && SafeCondition(r),
                _ => false,
            };
            if (due) Advance(r);
        }
        if (--_passDepth == 0 && _needsCompact) Compact();
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e) { Log.Error($"Routine condition on '{r.Owner?.Name}': {e}"); Finish(r); return false; }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body!.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"Routine on '{r.Owner?.Name}': {e}");
            more = false;
        }
        if (!r.Running) return; // stopped from inside its own body
        if (!more) { Finish(r); return; }
        var w = r.Body!.Current;
        r.Kind = w.Kind;
        r.Condition = w.Condition;
        r.WakeAt = w.Kind switch
        {
            WaitKind.GameSeconds => _clock.Time + w.Duration,
            WaitKind.RealSeconds => _clock.RealTime + w.Duration,
            _ => 0f,
        };
    }

    private void Finish(Routine r)
    {
        if (!r.Running) return;
        r.Running = false;
        r.Generation++;
        if (r.Owner != null) r.Owner._routineCount--;
        try { r.Body?.Dispose(); } catch (Exception e) { Log.Error($"Routine dispose: {e}"); }
        r.Body = null; r.Owner = null; r.Condition = null;
        _needsCompact = true;
        if (_passDepth == 0) Compact();
    }

    private void Compact()
    {
        _needsCompact = false;
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Running) _active[w++] = r;
            else _pool.Push(r);
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}

/// <summary>Ready-made routines.</summary>
public static class Routines
{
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
