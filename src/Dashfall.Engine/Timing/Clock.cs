namespace Dashfall.Engine.Timing;

/// <summary>
/// The one clock of a scene. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// Physics steps are due whenever game time has run ahead of physics time by <see cref="FixedDeltaTime"/>;
/// the time-scale owner keeps that step at 0.02 × scale so there are 50 steps per real second at any
/// scale, and none at scale 0.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>A stalled frame is clamped to this so a hitch never snowballs into a burst of steps.</summary>
    public const float MaxFrameTime = 0.1f;
    private const float MinFixedDeltaTime = 1e-4f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private float _frameDelta;

    /// <summary>Game seconds since start (advances by scaled frame time).</summary>
    public float Time { get; internal set; }
    /// <summary>Unscaled seconds since start.</summary>
    public float RealTime { get; internal set; }
    /// <summary>Game time at the start of the current physics step.</summary>
    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public int PhysicsStepCount { get; internal set; }
    /// <summary>True while physics-step hooks run; then <see cref="DeltaTime"/> is the step length.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled seconds of this frame, or the physics step length while in a physics step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = MathF.Max(MinFixedDeltaTime, value);
    }

    internal float _fixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, MaxFrameTime);
        UnscaledDeltaTime = realDelta;
        _frameDelta = realDelta * _timeScale;
        RealTime += realDelta;
        _fixedAccumulator += _frameDelta;
    }

    internal void EndPhysics()
    {
        Time += _frameDelta;
        FrameCount++;
    }
}
