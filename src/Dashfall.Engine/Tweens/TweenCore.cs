using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tweens;

/// <summary>How a tween repeats: from the start again, back and forth, or onwards from where the last loop ended.</summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// The timeline shared by value tweens and sequences: delay, loops, easing, callbacks, play state.
/// Pooled by <see cref="TweenManager"/>; reached only through <see cref="Tween"/> handles, whose
/// generation check keeps a stale handle from touching a recycled instance.
/// </summary>
internal abstract class TweenCore
{
    // Float sums of frame times land a hair short of round durations; this much short counts as there.
    internal const float TimeEpsilon = 1e-5f;

    internal readonly TweenManager _manager;
    internal readonly bool _isSequence;
    internal int _generation;
    internal bool _alive;
    /// <summary>The sequence that drives this one, or null for a root tween the manager updates.</summary>
    internal SequenceCore? _parent;

    // Settings.
    internal float _delay;
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal float _backOvershoot = Easing.BackOvershoot;
    internal Func<float, float>? _customEase;
    internal TweenUpdateMode _updateMode;
    internal object? _target;
    /// <summary>Scene object behind <see cref="_target"/>; once it is destroyed the tween stops writing and dies.</summary>
    internal SceneObject? _owner;
    internal bool _autoKill;
    internal Action? _onStartAction, _onUpdateAction, _onStepCompleteAction, _onCompleteAction, _onKillAction;

    // State.
    internal bool _playing;
    internal bool _started;
    internal bool _completed;
    internal float _delayElapsed;
    internal int _loop;
    internal float _loopTime;

    protected TweenCore(TweenManager manager, bool isSequence)
    {
        _manager = manager;
        _isSequence = isSequence;
    }

    internal bool IsInfinite => _loops < 0;
    internal float FullDuration => IsInfinite ? float.PositiveInfinity : _duration * _loops;
    internal float Position => _completed ? FullDuration : _loop * _duration + _loopTime;
    /// <summary>Delay plus every loop: the room this tween takes inside a sequence.</summary>
    internal float Span => _delay + FullDuration;
    internal bool OwnerDead => _owner != null && !_owner.IsAlive;

    internal virtual void ResetForReuse()
    {
        _parent = null;
        _delay = 0f; _duration = 0f; _loops = 1; _loopType = LoopType.Restart;
        _ease = Ease.Linear; _backOvershoot = Easing.BackOvershoot; _customEase = null;
        _updateMode = TweenUpdateMode.Frame; _target = null; _owner = null; _autoKill = true;
        _onStartAction = _onUpdateAction = _onStepCompleteAction = _onCompleteAction = _onKillAction = null;
        _playing = true; _started = false; _completed = false;
        _delayElapsed = 0f; _loop = 0; _loopTime = 0f;
    }

    /// <summary>Reads start values; runs once, when the delay has passed (or a sequence reaches this tween).</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value for a point of the timeline.</summary>
    protected abstract void Apply(int loop, float loopTime);

    /// <summary>
    /// A loop that plays forward from the start is about to begin. Sequences rewind their children here,
    /// last first, so earlier tweens of the same property end up showing their start values.
    /// </summary>
    protected virtual void BeginForwardLeg() { }

    internal float EasedFraction(float p) =>
        _customEase != null ? _customEase(p) : Easing.Evaluate(_ease, p, _backOvershoot);

    /// <summary>Fraction through the current leg, with yoyo legs played backwards; before easing.</summary>
    internal float LegFraction(int loop, float loopTime)
    {
        float f = _duration > 0f ? loopTime / _duration : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) f = 1f - f;
        return f;
    }

    internal void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        // Looping an empty timeline forever would never return.
        if (IsInfinite && _duration <= 0f) _loops = 1;
        CaptureStart();
        Invoke(_onStartAction);
    }

    /// <summary>Root tweens: advance by a pass of the manager.</summary>
    internal void Tick(float dt)
    {
        if (!_playing || _completed) return;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay - TimeEpsilon) return;
            dt = _delayElapsed - _delay;
            _delayElapsed = _delay;
        }
        EnsureStarted();
        if (!_alive) return;
        Advance(dt, isRoot: true);
    }

    /// <summary>
    /// Plays forward by <paramref name="delta"/>, firing OnUpdate after each write and OnStepComplete at
    /// every loop boundary crossed. A callback that pauses or kills a root tween stops it right there,
    /// so "pause at the end of each leg" leaves the value exactly at the leg's end.
    /// </summary>
    internal void Advance(float delta, bool isRoot)
    {
        if (_completed) return;
        while (true)
        {
            float room = _duration - _loopTime;
            if (delta < room - TimeEpsilon)
            {
                _loopTime += delta;
                Write(_loop, _loopTime);
                return;
            }
            delta -= room;
            _loopTime = _duration;
            Write(_loop, _loopTime);
            if (!_alive) return;
            if (!IsInfinite && _loop >= _loops - 1)
            {
                FinishLoops(isRoot, fireStep: true);
                return;
            }
            _loop++;
            _loopTime = 0f;
            Invoke(_onStepCompleteAction);
            if (!_alive || (isRoot && (!_playing || _completed))) return;
            if (_loopType != LoopType.Yoyo || (_loop & 1) == 0) BeginForwardLeg();
            if (delta <= TimeEpsilon && _loopType == LoopType.Restart)
            {
                // Show the restart at once rather than the old end for one more frame.
                Write(_loop, 0f);
                return;
            }
            if (delta <= 0f) return;
        }
    }

    /// <summary>Jumps to a point of the timeline without loop or completion callbacks (OnUpdate still runs).</summary>
    internal void Seek(float position)
    {
        if (position < 0f || float.IsNaN(position)) position = 0f;
        if (!IsInfinite && position >= FullDuration - TimeEpsilon)
        {
            _loop = Math.Max(0, _loops - 1);
            _loopTime = _duration;
            _completed = false;
            Write(_loop, _loopTime);
            _completed = true;
            return;
        }
        _completed = false;
        if (_duration > 0f)
        {
            _loop = (int)MathF.Floor(position / _duration);
            _loopTime = position - _loop * _duration;
        }
        else { _loop = 0; _loopTime = 0f; }
        Write(_loop, _loopTime);
    }

    private void Write(int loop, float loopTime)
    {
        if (OwnerDead) return;
        Apply(loop, loopTime);
        Invoke(_onUpdateAction);
    }

    /// <summary>The last loop has ended: callbacks, then a root tween with auto-kill dies.</summary>
    internal void FinishLoops(bool isRoot, bool fireStep)
    {
        _completed = true;
        if (isRoot) _playing = false;
        if (fireStep) Invoke(_onStepCompleteAction);
        if (!_alive) return;
        Invoke(_onCompleteAction);
        if (isRoot && _alive && _autoKill && _completed) _manager.KillCore(this);
    }

    /// <summary>Jumps to the end and completes; forever-looping tweens end at the end of their current loop.</summary>
    internal void CompleteNow()
    {
        if (!_alive || _completed) return;
        _delayElapsed = _delay;
        EnsureStarted();
        if (!_alive) return;
        if (IsInfinite)
        {
            _loopTime = _duration;
            Write(_loop, _loopTime);
        }
        else Seek(FullDuration);
        if (!_alive) return;
        _completed = false;
        FinishLoops(isRoot: _parent == null, fireStep: false);
    }

    /// <summary>Back to the start of the delay, showing the start values again if they were ever read.</summary>
    internal void Rewind()
    {
        _delayElapsed = 0f;
        _completed = false;
        if (!_started) return;
        _loop = 0;
        _loopTime = 0f;
        if (_isSequence) BeginForwardLeg();
        else Write(0, 0f);
    }

    /// <summary>Sequences drive their children here; <paramref name="position"/> counts from the child's insert time.</summary>
    internal void DriveAsChild(float position, bool forward)
    {
        float inner = position - _delay;
        if (inner < 0f)
        {
            if (!_started) return;
            inner = 0f;
        }
        if (inner > FullDuration) inner = FullDuration;
        if (!_started)
        {
            EnsureStarted();
            if (!_alive) return;
        }
        float current = Position;
        if (forward && inner > current) Advance(inner - current, isRoot: false);
        else if (inner != current) Seek(inner);
    }

    /// <summary>Runs a callback; a throwing callback is logged and never breaks the pass or the pool.</summary>
    internal static void Invoke(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"Tween callback failed: {e}"); }
    }

    /// <summary>Its target is <paramref name="target"/>; a scene object also matches tweens of its transform and components.</summary>
    internal bool HasTarget(object target)
    {
        if (ReferenceEquals(_target, target)) return true;
        if (_owner != null && ReferenceEquals(_owner, target)) return true;
        return _isSequence && ((SequenceCore)this).AnyChildHasTarget(target);
    }

    /// <summary>Its target's object (or a nested tween's) is <paramref name="root"/>'s or below it.</summary>
    internal bool HasOwnerIn(Transform root)
    {
        if (_owner != null && _owner.Transform.IsChildOf(root)) return true;
        return _isSequence && ((SequenceCore)this).AnyChildHasOwnerIn(root);
    }

    internal static SceneObject? OwnerOf(object? target) => target switch
    {
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        SceneObject o => o,
        _ => null,
    };
}
