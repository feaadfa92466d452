namespace Dashfall.Engine.Timing;

public enum WaitKind : byte { Frame, PhysicsStep, GameSeconds, RealSeconds, Until }

/// <summary>What a routine waits for before it resumes. A value type, so yielding never allocates.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float seconds, Func<bool>? condition) { Kind = kind; Duration = seconds; Condition = condition; }

    /// <summary>Resumes in the next frame's routine pass.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0, null);
    /// <summary>Resumes in the next physics step.</summary>
    public static Wait NextPhysicsStep => new(WaitKind.PhysicsStep, 0, null);
    /// <summary>Resumes once this many seconds of game (scaled) time have passed; never at time scale 0.</summary>
    public static Wait Seconds(float s) => new(WaitKind.GameSeconds, s, null);
    /// <summary>Resumes once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float s) => new(WaitKind.RealSeconds, s, null);
    /// <summary>Checked every frame; resumes when true.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}
