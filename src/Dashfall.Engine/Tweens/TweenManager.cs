using System.Numerics;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Timing;

namespace Dashfall.Engine.Tweens;

/// <summary>Which clock drives a tween.</summary>
public enum TweenUpdateMode
{
    /// <summary>Once a frame, in game time (scaled; stands still at time scale 0).</summary>
    Frame,
    /// <summary>In each physics step, by the step length; there are no steps at time scale 0.</summary>
    PhysicsStep,
    /// <summary>Once a frame, in real (unscaled) time: keeps running in slow motion and at time scale 0.</summary>
    RealTime,
}

/// <summary>
/// Creates, pools and updates the tweens of one scene. The frame loop calls <see cref="Update"/> once per
/// physics step for <see cref="TweenUpdateMode.PhysicsStep"/> tweens and twice per frame for the others.
/// <para>
/// Allocation: after <see cref="Reserve"/>, <see cref="Update"/>, kills, sequences, transform tweens and
/// the overloads that take the tweened object with static lambdas allocate nothing. What can allocate:
/// delegates the caller creates (lambdas that capture, for the plain getter/setter overloads and for
/// callbacks), a path or shake whose point count outgrows what its pooled instance held before, growing
/// past the reserved capacity, and the warning text when a handle is misused.
/// </para>
/// <para>
/// Re-entrancy: callbacks may create, kill, complete or restart any tween, this one included. Tweens
/// created during an update first advance on the next update of their mode; killed ones go back to the
/// pool only when no update or callback is running, so code holding an instance never sees it reused
/// under it (and handles tell a reused instance by its generation).
/// </para>
/// </summary>
public sealed class TweenManager
{
    private readonly Clock _clock;
    private readonly List<TweenCore> _active = new();
    private readonly List<TweenCore> _recycle = new();
    private readonly Stack<Tweener> _tweenerPool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    private int _tweenersMade, _sequencesMade;
    private int _passDepth;
    private bool _needsCompact;

    /// <summary>Shakes draw from their own generator so they never disturb the game's shared random sequence.</summary>
    internal readonly SharedRandom _shakeRandom = new(0x5EED);

    public TweenManager(Clock clock) { _clock = clock; }

    /// <summary>The clock whose time the frame loop passes in.</summary>
    public Clock Clock => _clock;

    /// <summary>Easing given to every new tween that names none (a project setting). Sequences start Linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens and sequences, those nested in sequences included.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Instances made so far (live and pooled); grows only when the pool runs dry.</summary>
    public int TweenerCapacity => _tweenersMade;
    public int SequenceCapacity => _sequencesMade;

    /// <summary>Makes instances up front so play never allocates for up to this many at once.</summary>
    public void Reserve(int tweens, int sequences)
    {
        while (_tweenersMade < tweens) { _tweenerPool.Push(new Tweener(this)); _tweenersMade++; }
        while (_sequencesMade < sequences) { _sequencePool.Push(new SequenceCore(this)); _sequencesMade++; }
        int want = Math.Max(tweens, 0) + Math.Max(sequences, 0);
        if (_active.Capacity < want) _active.Capacity = want;
        if (_recycle.Capacity < want) _recycle.Capacity = want;
    }

    // ---- creation ----

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(NewDelegateTween(ValueKind.Float, getter, setter, new Vector4(end, 0, 0, 0), duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(NewDelegateTween(ValueKind.Vector2, getter, setter, new Vector4(end.X, end.Y, 0, 0), duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(NewDelegateTween(ValueKind.Vector3, getter, setter, new Vector4(end, 0), duration));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(NewDelegateTween(ValueKind.Color, getter, setter, end.ToVector4(), duration));

    /// <summary>Tweens only the alpha of a colour; the other channels are read fresh at every write.</summary>
    public Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        new(NewDelegateTween(ValueKind.Alpha, getter, setter, new Vector4(endAlpha, 0, 0, 0), duration));

    // Overloads taking the tweened object: pass static lambdas and nothing is allocated. The object
    // becomes the tween's target, so KillAll(obj) stops it (and, for a component, destroying it ends it).

    public Tween To<T>(T target, Func<T, float> getter, Action<T, float> setter, float end, float duration) where T : class =>
        new(NewBoundTween(ValueKind.Float, target, getter, setter, new Vector4(end, 0, 0, 0), duration));

    public Tween To<T>(T target, Func<T, Vector2> getter, Action<T, Vector2> setter, Vector2 end, float duration) where T : class =>
        new(NewBoundTween(ValueKind.Vector2, target, getter, setter, new Vector4(end.X, end.Y, 0, 0), duration));

    public Tween To<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, Vector3 end, float duration) where T : class =>
        new(NewBoundTween(ValueKind.Vector3, target, getter, setter, new Vector4(end, 0), duration));

    public Tween To<T>(T target, Func<T, Color> getter, Action<T, Color> setter, Color end, float duration) where T : class =>
        new(NewBoundTween(ValueKind.Color, target, getter, setter, end.ToVector4(), duration));

    public Tween ToAlpha<T>(T target, Func<T, Color> getter, Action<T, Color> setter, float endAlpha, float duration) where T : class =>
        new(NewBoundTween(ValueKind.Alpha, target, getter, setter, new Vector4(endAlpha, 0, 0, 0), duration));

    private Tweener NewBoundTween<T>(ValueKind kind, T target, Delegate getter, Delegate setter, Vector4 end, float duration) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = NewDelegateTween(kind, getter, setter, end, duration);
        t._subject = target;
        t._access = BoundAccess<T>._instance;
        t._target = target;
        t._owner = TweenCore.OwnerOf(target);
        return t;
    }

    /// <summary>Shortest way to <paramref name="end"/>.</summary>
    public Tween ToRotation(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    {
        var t = NewDelegateTween(ValueKind.Rotation, getter, setter, default, duration);
        t._endIsQuaternion = true;
        t._endQuaternion = Quaternion.Normalize(end);
        return new Tween(t);
    }

    /// <summary>To Euler angles <paramref name="endEuler"/> (degrees) the way <paramref name="mode"/> says; additive modes add them.</summary>
    public Tween ToRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = NewDelegateTween(ValueKind.Rotation, getter, setter, new Vector4(endEuler, 0), duration);
        t._rotateMode = mode;
        return new Tween(t);
    }

    /// <summary>
    /// Along a curve from the value at the start through <paramref name="waypoints"/> (copied), at even
    /// speed; <paramref name="resolution"/> samples per segment measure its length. A closed path returns
    /// to the start.
    /// </summary>
    public Tween ToPath(Func<Vector3> getter, Action<Vector3> setter, ReadOnlySpan<Vector3> waypoints, float duration,
        bool closed = false, PathType pathType = PathType.CatmullRom, int resolution = 10)
    {
        var t = NewDelegateTween(ValueKind.Path, getter, setter, default, duration);
        ConfigurePath(t, waypoints, closed, pathType, resolution);
        return new Tween(t);
    }

    /// <summary>
    /// Shakes about the value at the start and ends there. <paramref name="strength"/> is the reach per
    /// axis (an axis with 0 never moves); <paramref name="vibrato"/> oscillations per second;
    /// <paramref name="randomness"/> from 0 (a clean back-and-forth) to 180 degrees (directions fully random).
    /// </summary>
    public Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = NewDelegateTween(ValueKind.Shake, getter, setter, default, duration);
        ConfigureShake(t, strength, vibrato, randomness, fadeOut);
        return new Tween(t);
    }

    /// <summary>Swings towards start + <paramref name="punch"/> and back, dying out, ending at the start value.</summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = NewDelegateTween(ValueKind.Punch, getter, setter, default, duration);
        ConfigurePunch(t, punch, vibrato, elasticity);
        return new Tween(t);
    }

    /// <summary>An empty sequence; fill it before its first update.</summary>
    public Sequence CreateSequence()
    {
        SweepIfDry(_sequencePool.Count);
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : MakeSequence();
        s.ResetForReuse();
        Activate(s);
        return new Sequence(s);
    }

    private SequenceCore MakeSequence() { _sequencesMade++; return new SequenceCore(this); }

    private Tweener NewDelegateTween(ValueKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = NewTweener(kind, end, duration);
        t._getter = getter;
        t._setter = setter;
        return t;
    }

    internal Tweener NewTweener(ValueKind kind, Vector4 end, float duration)
    {
        SweepIfDry(_tweenerPool.Count);
        var t = _tweenerPool.Count > 0 ? _tweenerPool.Pop() : MakeTweener();
        t.ResetForReuse();
        t._kind = kind;
        t._endArg = end;
        t._duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        t._ease = kind is ValueKind.Shake or ValueKind.Punch ? Ease.Linear : DefaultEase;
        Activate(t);
        return t;
    }

    private Tweener MakeTweener() { _tweenersMade++; return new Tweener(this); }

    internal static void ConfigurePath(Tweener t, ReadOnlySpan<Vector3> waypoints, bool closed, PathType pathType, int resolution)
    {
        t.SetWaypoints(waypoints);
        t._closed = closed;
        t._pathType = pathType;
        t._resolution = Math.Clamp(resolution, 1, 100);
    }

    internal static void ConfigureShake(Tweener t, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        t._strength = strength;
        t._vibrato = Math.Max(1, vibrato);
        t._randomness = randomness;
        t._fadeOut = fadeOut;
    }

    internal static void ConfigurePunch(Tweener t, Vector3 punch, int vibrato, float elasticity)
    {
        t._strength = punch;
        t._vibrato = Math.Max(0, vibrato);
        t._elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private void Activate(TweenCore c)
    {
        c._alive = true;
        c._generation++;
        _active.Add(c);
        ActiveCount++;
    }

    // ---- updating ----

    /// <summary>Advances every playing root tween of <paramref name="mode"/> by <paramref name="deltaTime"/> seconds.</summary>
    public void Update(TweenUpdateMode mode, float deltaTime)
    {
        if (!(deltaTime > 0f)) deltaTime = 0f;
        _passDepth++;
        try
        {
            // Tweens created by callbacks during the pass are appended past n and wait for the next pass.
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _active[i];
                if (!c._alive || c._parent != null) { _needsCompact = true; continue; }
                if (c._updateMode != mode) continue;
                if (c.OwnerDead) { KillCore(c); continue; }
                try { c.Tick(deltaTime); }
                catch (Exception e)
                {
                    // A throwing getter or setter would throw every frame: log once and drop the tween.
                    Log.Error($"Tween on {c._target ?? "(no target)"} failed and was killed: {e}");
                    if (c._alive && c._parent == null) KillCore(c);
                }
            }
        }
        finally
        {
            if (--_passDepth == 0 && _needsCompact) Compact();
        }
    }

    /// <summary>Brackets work that runs callbacks; nothing is recycled while any bracket is open.</summary>
    internal void EnterPass() => _passDepth++;

    // PERF: dead tweens are swept at the end of the next update (or when the pool runs dry), not at
    // each kill, so a burst of kills costs one pass over the list instead of one per kill.
    internal void ExitPass() => _passDepth--;

    private void SweepIfDry(int pooled)
    {
        if (pooled == 0 && _needsCompact && _passDepth == 0) Compact();
    }

    // ---- killing ----

    /// <summary>
    /// Kills every tween and sequence whose target is <paramref name="target"/> (or that holds a tween with
    /// it); given a scene object, also those of its transform and components. Returns how many.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(target, complete);
    }

    /// <summary>Kills every tween and sequence. Returns how many.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>
    /// Kills every tween and sequence whose target belongs to <paramref name="root"/> or an object below it
    /// (or that holds such a tween): one pass over the tweens for a whole model, not one per part.
    /// </summary>
    public int KillAllInTree(Dashfall.Engine.Scenes.Transform root, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        return KillWhere(null, complete, root);
    }

    /// <summary>Kills the root tweens with that target (or whose object is <paramref name="tree"/> or below it),
    /// or all of them when both are null.</summary>
    private int KillWhere(object? target, bool complete, Dashfall.Engine.Scenes.Transform? tree = null)
    {
        int killed = 0;
        if (_active.Count == 0) return 0;
        EnterPass();
        try
        {
            // Tweens that callbacks start along the way are new and are not killed.
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _active[i];
                if (!c._alive || c._parent != null) continue;
                if (tree != null ? !c.HasOwnerIn(tree) : target != null && !c.HasTarget(target)) continue;
                if (complete) c.CompleteNow();
                if (c._alive) KillCore(c);
                killed++;
            }
        }
        finally { ExitPass(); }
        return killed;
    }

    /// <summary>True while a live, unfinished tween or sequence has this target (nested tweens count).</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c._alive && c._parent == null && !c._completed && c.HasTarget(target)) return true;
        }
        return false;
    }

    internal void KillCore(TweenCore c)
    {
        if (!c._alive) return;
        if (c._parent != null) { Log.Warning("Kill on a tween inside a sequence is ignored; kill the sequence."); return; }
        KillNow(c);
    }

    internal void KillNested(TweenCore c)
    {
        if (c._alive) KillNow(c);
    }

    private void KillNow(TweenCore c)
    {
        EnterPass();
        try
        {
            c._alive = false;
            c._generation++;
            ActiveCount--;
            _needsCompact = true;
            if (c is SequenceCore s) s.KillChildren();
            TweenCore.Invoke(c._onKillAction);
        }
        finally { ExitPass(); }
    }

    private void Compact()
    {
        _needsCompact = false;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            // Nested tweens leave the list (their sequence drives them); dead roots go back to the pool.
            if (c._parent != null) continue;
            if (!c._alive) { _recycle.Add(c); continue; }
            _active[w++] = c;
        }
        _active.RemoveRange(w, _active.Count - w);
        // Only now, with nothing referring to them, are the instances reset and pooled.
        for (int i = 0; i < _recycle.Count; i++) Recycle(_recycle[i]);
        _recycle.Clear();
    }

    private void Recycle(TweenCore c)
    {
        if (c is SequenceCore s)
        {
            for (int i = 0; i < s._items.Count; i++)
            {
                var child = s._items[i].Tween;
                if (child != null) Recycle(child);
            }
            s.ResetForReuse();
            _sequencePool.Push(s);
        }
        else
        {
            var t = (Tweener)c;
            t.ResetForReuse();
            _tweenerPool.Push(t);
        }
    }
}
