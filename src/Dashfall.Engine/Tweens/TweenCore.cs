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

    internal readonly TweenManager Manager;
    internal readonly bool IsSequence;
    internal int Generation;
    internal bool Alive;
    /// <summary>The sequence that drives this one, or null for a root tween the manager updates.</summary>
    internal SequenceCore? Parent;

    // Settings.
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float BackOvershoot = Easing.BackOvershoot;
    internal Func<float, float>? CustomEase;
    internal TweenUpdateMode UpdateMode;
    internal object? Target;
    /// <summary>Scene object behind <see cref="Target"/>; once it is destroyed the tween stops writing and dies.</summary>
    internal SceneObject? Owner;
    internal bool AutoKill;
    internal Action? OnStartAction, OnUpdateAction, OnStepCompleteAction, OnCompleteAction, OnKillAction;

    // State.
    internal bool Playing;
    internal bool Started;
    internal bool Completed;
    internal float DelayElapsed;
    internal int Loop;
    internal float LoopTime;

    protected TweenCore(TweenManager manager, bool isSequence)
    {
        Manager = manager;
        IsSequence = isSequence;
    }

    internal bool IsInfinite => Loops < 0;
    internal float FullDuration => IsInfinite ? float.PositiveInfinity : Duration * Loops;
    internal float Position => Completed ? FullDuration : Loop * Duration + LoopTime;
    /// <summary>Delay plus every loop: the room this tween takes inside a sequence.</summary>
    internal float Span => Delay + FullDuration;
    internal bool OwnerDead => Owner != null && !Owner.IsAlive;

    internal virtual void ResetForReuse()
    {
        Parent = null;
        Delay = 0f; Duration = 0f; Loops = 1; LoopType = LoopType.Restart;
        Ease = Ease.Linear; BackOvershoot = Easing.BackOvershoot; CustomEase = null;
        UpdateMode = TweenUpdateMode.Frame; Target = null; Owner = null; AutoKill = true;
        OnStartAction = OnUpdateAction = OnStepCompleteAction = OnCompleteAction = OnKillAction = null;
        Playing = true; Started = false; Completed = false;
        DelayElapsed = 0f; Loop = 0; LoopTime = 0f;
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
        CustomEase != null ? CustomEase(p) : Easing.Evaluate(Ease, p, BackOvershoot);

    /// <summary>Fraction through the current leg, with yoyo legs played backwards; before easing.</summary>
    internal float LegFraction(int loop, float loopTime)
    {
        float f = Duration > 0f ? loopTime / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) f = 1f - f;
        return f;
    }

    internal void EnsureStarted()
    {
        if (Started) return;
        Started = true;
        // Looping an empty timeline forever would never return.
        if (IsInfinite && Duration <= 0f) Loops = 1;
        CaptureStart();
        Invoke(OnStartAction);
    }

    /// <summary>Root tweens: advance by a pass of the manager.</summary>
    internal void Tick(float dt)
    {
        if (!Playing || Completed) return;
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay - TimeEpsilon) return;
            dt = DelayElapsed - Delay;
            DelayElapsed = Delay;
        }
        EnsureStarted();
        if (!Alive) return;
        Advance(dt, isRoot: true);
    }

    /// <summary>
    /// Plays forward by <paramref name="delta"/>, firing OnUpdate after each write and OnStepComplete at
    /// every loop boundary crossed. A callback that pauses or kills a root tween stops it right there,
    /// so "pause at the end of each leg" leaves the value exactly at the leg's end.
    /// </summary>
    internal void Advance(float delta, bool isRoot)
    {
        if (Completed) return;
        while (true)
        {
            float room = Duration - LoopTime;
            if (delta < room - TimeEpsilon)
            {
                LoopTime += delta;
                Write(Loop, LoopTime);
                return;
            }
            delta -= room;
            LoopTime = Duration;
            Write(Loop, LoopTime);
            if (!Alive) return;
            if (!IsInfinite && Loop >= Loops - 1)
            {
                FinishLoops(isRoot, fireStep: true);
                return;
            }
            Loop++;
            LoopTime = 0f;
            Invoke(OnStepCompleteAction);
            if (!Alive || (isRoot && (!Playing || Completed))) return;
            if (LoopType != LoopType.Yoyo || (Loop & 1) == 0) BeginForwardLeg();
            if (delta <= TimeEpsilon && LoopType == LoopType.Restart)
            {
                // Show the restart at once rather than the old end for one more frame.
                Write(Loop, 0f);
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
            Loop = Math.Max(0, Loops - 1);
            LoopTime = Duration;
            Completed = false;
            Write(Loop, LoopTime);
            Completed = true;
            return;
        }
        Completed = false;
        if (Duration > 0f)
        {
            Loop = (int)MathF.Floor(position / Duration);
            LoopTime = position - Loop * Duration;
        }
        else { Loop = 0; LoopTime = 0f; }
        Write(Loop, LoopTime);
    }

    private void Write(int loop, float loopTime)
    {
        if (OwnerDead) return;
        Apply(loop, loopTime);
        Invoke(OnUpdateAction);
    }

    /// <summary>The last loop has ended: callbacks, then a root tween with auto-kill dies.</summary>
    internal void FinishLoops(bool isRoot, bool fireStep)
    {
        Completed = true;
        if (isRoot) Playing = false;
        if (fireStep) Invoke(OnStepCompleteAction);
        if (!Alive) return;
        Invoke(OnCompleteAction);
        if (isRoot && Alive && AutoKill && Completed) Manager.KillCore(this);
    }

    /// <summary>Jumps to the end and completes; forever-looping tweens end at the end of their current loop.</summary>
    internal void CompleteNow()
    {
        if (!Alive || Completed) return;
        DelayElapsed = Delay;
        EnsureStarted();
        if (!Alive) return;
        if (IsInfinite)
        {
            LoopTime = Duration;
            Write(Loop, LoopTime);
        }
        else Seek(FullDuration);
        if (!Alive) return;
        Completed = false;
        FinishLoops(isRoot: Parent == null, fireStep: false);
    }

    /// <summary>Back to the start of the delay, showing the start values again if they were ever read.</summary>
    internal void Rewind()
    {
        DelayElapsed = 0f;
        Completed = false;
        if (!Started) return;
        Loop = 0;
        LoopTime = 0f;
        if (IsSequence) BeginForwardLeg();
        else Write(0, 0f);
    }

    /// <summary>Sequences drive their children here; <paramref name="position"/> counts from the child's insert time.</summary>
    internal void DriveAsChild(float position, bool forward)
    {
        float inner = position - Delay;
        if (inner < 0f)
        {
            if (!Started) return;
            inner = 0f;
        }
        if (inner > FullDuration) inner = FullDuration;
        if (!Started)
        {
            EnsureStarted();
            if (!Alive) return;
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
        if (ReferenceEquals(Target, target)) return true;
        if (Owner != null && ReferenceEquals(Owner, target)) return true;
        return IsSequence && ((SequenceCore)this).AnyChildHasTarget(target);
    }

    internal static SceneObject? OwnerOf(object? target) => target switch
    {
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        SceneObject o => o,
        _ => null,
    };
}
