namespace Dashfall.Engine.Tweens;

/// <summary>
/// Handle to a tween or sequence. Cheap to copy and safe to keep: once the tween dies (completes,
/// is killed, or its target is destroyed) the handle goes stale and every call on it does nothing,
/// even after the pooled instance behind it has been reused. <c>default(Tween)</c> is an empty handle.
/// Setters return the handle so they chain; they allocate nothing (the delegates you pass are yours).
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? _core;
    internal readonly int _generation;

    internal Tween(TweenCore core) : this(core, core._generation) { }

    internal Tween(TweenCore core, int generation)
    {
        _core = core;
        _generation = generation;
    }

    internal TweenCore? Live => _core != null && _core._alive && _core._generation == _generation ? _core : null;

    /// <summary>Live and not inside a sequence: the tween may be controlled directly.</summary>
    private TweenCore? Controllable(string what)
    {
        var c = Live;
        if (c == null) return null;
        if (c._parent != null)
        {
            Log.Warning($"{what} on a tween inside a sequence is ignored; control the sequence instead.");
            return null;
        }
        return c;
    }

    /// <summary>Live and not yet started: timing may still change.</summary>
    private TweenCore? Configurable(string what)
    {
        var c = Live;
        if (c == null) return null;
        if (c._parent != null || c._started)
        {
            Log.Warning($"{what} after the tween started or joined a sequence is ignored.");
            return null;
        }
        return c;
    }

    // ---- queries ----

    /// <summary>False once the tween has died; stays false for good.</summary>
    public bool IsActive => Live != null;
    /// <summary>Running (not paused, not complete). A tween inside a sequence plays when its sequence does.</summary>
    public bool IsPlaying
    {
        get
        {
            var c = Live;
            if (c == null) return false;
            while (c._parent != null) c = c._parent;
            return c._playing && !c._completed;
        }
    }
    public bool IsComplete => Live?._completed ?? false;
    public bool IsSequence => Live?._isSequence ?? false;
    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => Live?.Position ?? 0f;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?._duration ?? 0f;
    /// <summary>Seconds of every loop (infinity for a forever-looping tween), without the delay.</summary>
    public float FullDuration => Live?.FullDuration ?? 0f;
    public float Delay => Live?._delay ?? 0f;
    /// <summary>Loop count; −1 means forever.</summary>
    public int Loops => Live?._loops ?? 0;
    public int CompletedLoops { get { var c = Live; return c == null ? 0 : (c._completed ? c._loops : c._loop); } }
    public object? Target => Live?._target;
    public TweenUpdateMode UpdateMode => Live?._updateMode ?? TweenUpdateMode.Frame;

    // ---- settings ----

    /// <summary>Seconds to wait before starting; start values are read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        var c = Configurable(nameof(SetDelay));
        if (c != null) c._delay = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        var c = Live;
        if (c != null) { c._ease = ease; c._customEase = null; c._backOvershoot = Easing.BackOvershoot; }
        return this;
    }

    /// <summary>A Back curve with its own overshoot (1.70158 is the standard).</summary>
    public Tween SetEase(Ease ease, float backOvershoot)
    {
        var c = Live;
        if (c != null) { c._ease = ease; c._customEase = null; c._backOvershoot = backOvershoot; }
        return this;
    }

    /// <summary>Any curve of the fraction played, e.g. an authored animation curve. Keep it allocation-free.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        var c = Live;
        if (c != null) c._customEase = curve;
        return this;
    }

    /// <summary>Number of loops (−1 forever) and how each one follows the last. Sequences treat Incremental as Restart.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        var c = Configurable(nameof(SetLoops));
        if (c == null) return this;
        c._loops = loops < 0 ? -1 : Math.Max(1, loops);
        c._loopType = c._isSequence && loopType == LoopType.Incremental ? LoopType.Restart : loopType;
        return this;
    }

    /// <summary>Which clock drives it: frame (game time), physics step, or real time (runs at time scale 0).</summary>
    public Tween SetUpdate(TweenUpdateMode mode)
    {
        var c = Live;
        if (c != null) c._updateMode = mode;
        return this;
    }

    /// <summary>The object <see cref="TweenManager.KillAll(object,bool)"/> finds it by. A scene object, transform or component target also ends the tween when destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        var c = Live;
        if (c != null) { c._target = target; c._owner = TweenCore.OwnerOf(target); }
        return this;
    }

    /// <summary>The end value is an offset from the start value read when the tween starts. Call before <see cref="From()"/>.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Configurable(nameof(SetRelative)) is Tweener t)
        {
            if (t._fromApplied) Log.Warning("SetRelative after From() is ignored.");
            else t._relative = relative;
        }
        return this;
    }

    /// <summary>When false, a completed tween stays alive (and can be restarted) until killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        var c = Live;
        if (c != null) c._autoKill = autoKill;
        return this;
    }

    /// <summary>Plays from the given end value to the current value; the value jumps to the given one at once.</summary>
    public Tween From()
    {
        if (Configurable(nameof(From)) is Tweener t) t.ApplyFrom();
        return this;
    }

    public Tween OnStart(Action? action) { var c = Live; if (c != null) c._onStartAction = action; return this; }
    /// <summary>After every write of the value.</summary>
    public Tween OnUpdate(Action? action) { var c = Live; if (c != null) c._onUpdateAction = action; return this; }
    /// <summary>At the end of every loop, the last one included.</summary>
    public Tween OnStepComplete(Action? action) { var c = Live; if (c != null) c._onStepCompleteAction = action; return this; }
    /// <summary>When the last loop ends, or on <see cref="Complete"/>; not when killed without completing.</summary>
    public Tween OnComplete(Action? action) { var c = Live; if (c != null) c._onCompleteAction = action; return this; }
    /// <summary>When the tween dies for any reason; the handle already reads as inactive.</summary>
    public Tween OnKill(Action? action) { var c = Live; if (c != null) c._onKillAction = action; return this; }

    // ---- controls ----

    public void Pause()
    {
        var c = Controllable(nameof(Pause));
        if (c != null) c._playing = false;
    }

    public void Play()
    {
        var c = Controllable(nameof(Play));
        if (c != null && !c._completed) c._playing = true;
    }

    public void TogglePause()
    {
        var c = Controllable(nameof(TogglePause));
        if (c != null && !c._completed) c._playing = !c._playing;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        var c = Controllable(nameof(Kill));
        if (c == null) return;
        var m = c._manager;
        m.EnterPass();
        try
        {
            if (complete) c.CompleteNow();
            if (c._alive && c._generation == _generation) m.KillCore(c);
        }
        finally { m.ExitPass(); }
    }

    /// <summary>Jumps to the end and runs OnComplete (a forever-looping tween ends its current loop).</summary>
    public void Complete()
    {
        var c = Controllable(nameof(Complete));
        if (c == null) return;
        c._manager.EnterPass();
        try { c.CompleteNow(); }
        finally { c._manager.ExitPass(); }
    }

    /// <summary>Back to the start, delay included, and plays.</summary>
    public void Restart()
    {
        var c = Controllable(nameof(Restart));
        if (c == null) return;
        c._manager.EnterPass();
        try
        {
            c.Rewind();
            if (c._alive && c._generation == _generation) c._playing = true;
        }
        finally { c._manager.ExitPass(); }
    }

    /// <summary>
    /// Jumps to <paramref name="position"/> seconds after the delay (loops counted), without loop callbacks;
    /// pauses unless <paramref name="andPlay"/>. Going to or past the end completes the tween.
    /// </summary>
    public void Goto(float position, bool andPlay = false)
    {
        var c = Controllable(nameof(Goto));
        if (c == null) return;
        var m = c._manager;
        m.EnterPass();
        try
        {
            c._delayElapsed = c._delay;
            c.EnsureStarted();
            if (!c._alive || c._generation != _generation) return;
            if (!c.IsInfinite && position >= c.FullDuration - TweenCore.TimeEpsilon)
            {
                c._completed = false;
                c.CompleteNow();
                return;
            }
            c.Seek(position);
            if (c._alive && c._generation == _generation) c._playing = andPlay;
        }
        finally { m.ExitPass(); }
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>
/// Handle to a sequence: a timeline of tweens, intervals and callbacks that plays as one tween.
/// Build it before its first update; the tweens put in it are owned by it and die with it.
/// Converts to <see cref="Tween"/> for everything a tween can do.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly SequenceCore? _core;
    internal readonly int _generation;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _generation = core._generation;
    }

    private SequenceCore? Live => _core != null && _core._alive && _core._generation == _generation ? _core : null;

    public static implicit operator Tween(Sequence s) => s._core == null ? default : new Tween(s._core, s._generation);

    public Tween AsTween => this;

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) { var c = Live; c?.AddTween(c.EndTime, tween.Live); return this; }
    /// <summary>Adds the tween at the start time of the item added last, so the two play together.</summary>
    public Sequence Join(Tween tween) { var c = Live; c?.AddTween(c.LastStart, tween.Live); return this; }
    /// <summary>Adds the tween at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween) { Live?.AddTween(time, tween.Live); return this; }
    public Sequence AppendInterval(float seconds) { Live?.AppendInterval(seconds); return this; }
    /// <summary>Pushes everything already in the sequence later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds) { Live?.PrependInterval(seconds); return this; }
    public Sequence AppendCallback(Action callback) { var c = Live; c?.AddCallback(c.EndTime, callback); return this; }
    public Sequence InsertCallback(float time, Action callback) { Live?.AddCallback(time, callback); return this; }

    public Sequence SetDelay(float seconds) { AsTween.SetDelay(seconds); return this; }
    public Sequence SetEase(Ease ease) { AsTween.SetEase(ease); return this; }
    public Sequence SetEase(Func<float, float> curve) { AsTween.SetEase(curve); return this; }
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { AsTween.SetLoops(loops, loopType); return this; }
    public Sequence SetUpdate(TweenUpdateMode mode) { AsTween.SetUpdate(mode); return this; }
    public Sequence SetTarget(object? target) { AsTween.SetTarget(target); return this; }
    public Sequence SetAutoKill(bool autoKill) { AsTween.SetAutoKill(autoKill); return this; }
    public Sequence OnStart(Action? action) { AsTween.OnStart(action); return this; }
    public Sequence OnUpdate(Action? action) { AsTween.OnUpdate(action); return this; }
    public Sequence OnStepComplete(Action? action) { AsTween.OnStepComplete(action); return this; }
    public Sequence OnComplete(Action? action) { AsTween.OnComplete(action); return this; }
    public Sequence OnKill(Action? action) { AsTween.OnKill(action); return this; }

    public bool IsActive => Live != null;
    public bool IsPlaying => AsTween.IsPlaying;
    public bool IsComplete => AsTween.IsComplete;
    public float Elapsed => AsTween.Elapsed;
    public float Duration => AsTween.Duration;
    public int CompletedLoops => AsTween.CompletedLoops;

    public void Pause() => AsTween.Pause();
    public void Play() => AsTween.Play();
    public void Kill(bool complete = false) => AsTween.Kill(complete);
    public void Complete() => AsTween.Complete();
    public void Restart() => AsTween.Restart();
    public void Goto(float position, bool andPlay = false) => AsTween.Goto(position, andPlay);

    public bool Equals(Sequence other) => ReferenceEquals(_core, other._core) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(_core, _generation);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
