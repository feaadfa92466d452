using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;

namespace Dashfall.Presentation;

/// <summary>
/// Owns the speed of game time: the short slow-motion moments, linear changes of speed, the pause, and the
/// way back to normal. Every change of scale changes the physics step with it, so physics runs 50 steps per
/// real second however slow the game goes. Its own routines run on real time, unaffected by the scale they set.
/// </summary>
public sealed class TimeScaleManager : Component, ITimeScaleManager
{
    /// <summary>The event trace; records nothing unless the app gave it a file.</summary>
    public GameTrace Trace = new();

    public float DefaultTimeScale = 1f;

    private float _originalFixedDeltaTime = Clock.DefaultFixedDeltaTime;
    private bool _enabledOnce;
    private RoutineHandle _lastRoutine;
    private bool _paused;
    private float _timeScaleAtPause = 1f;

    public float OriginalFixedDeltaTime => _originalFixedDeltaTime;
    public bool IsPaused => _paused;
    /// <summary>A slow-motion effect or a change of speed is under way.</summary>
    public bool IsAnimating => _lastRoutine.IsRunning;

    /// <summary>The scale of game time; setting it scales the physics step in proportion.</summary>
    public float TimeScale
    {
        get => Time.TimeScale;
        set
        {
            Time.TimeScale = value;
            Time.FixedDeltaTime = _originalFixedDeltaTime * Time.TimeScale;
        }
    }

    public bool IsInNormalTimeScale => MathF.Abs(TimeScale - DefaultTimeScale) <= 1e-5f * MathF.Max(1f, DefaultTimeScale);

    protected override void Awake()
    {
        if (!Scene.ClaimSingleInstance(this)) SceneObject.Destroy();
    }

    protected override void OnDestroy() => Scene.ReleaseSingleInstance(this);

    protected override void OnEnable()
    {
        if (_enabledOnce || !Scene.ClaimSingleInstance(this)) return;
        _enabledOnce = true;
        _originalFixedDeltaTime = Time.FixedDeltaTime;
        TimeScale = DefaultTimeScale;
    }

    /// <summary>
    /// From the default scale down to <paramref name="timeScale"/> and back, over <paramref name="duration"/>
    /// real seconds, the eases included. Restarts from the default scale if another effect is running.
    /// </summary>
    public void PlaySlowMotionEffect(float timeScale, float duration, float easeInDuration = 0f, float easeOutDuration = 0f)
    {
        Trace.SlowMotion(timeScale, duration, easeInDuration, easeOutDuration);
        StopTimeAnimation();
        _lastRoutine = StartRoutine(SlowMotion(DefaultTimeScale, timeScale, duration, easeInDuration, easeOutDuration));
    }

    /// <summary>A linear change from the current scale to <paramref name="timeScale"/> over <paramref name="duration"/> real seconds.</summary>
    public void AnimateTimeScale(float timeScale, float duration)
    {
        StopTimeAnimation();
        _lastRoutine = StartRoutine(Animate(TimeScale, timeScale, duration));
    }

    /// <summary>Stops the running routine; the scale stays where it is.</summary>
    public void StopTimeAnimation() => StopRoutine(_lastRoutine);

    /// <summary>Back to the default scale; a running routine keeps going and overwrites it on its next step.</summary>
    public void RestoreTimeScale() => TimeScale = DefaultTimeScale;

    public void Pause()
    {
        // A second pause must not remember the paused scale of 0, or the resume would leave the game frozen.
        if (!_paused) _timeScaleAtPause = TimeScale;
        _paused = true;
        TimeScale = 0f;
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        TimeScale = _timeScaleAtPause;
    }

    private IEnumerator<Wait> SlowMotion(float from, float to, float duration, float easeIn, float easeOut)
    {
        // Summed in double: thirty frames of 1/60 s must reach the half second, not fall a rounding short of it.
        double t = 0;
        while (true)
        {
            if (t >= duration)
            {
                TimeScale = from;
                yield break;
            }
            if (_paused) TimeScale = 0f;
            else if (t < easeIn) TimeScale = Lerp(from, to, (float)(t / easeIn));
            else if (t > duration - easeOut) TimeScale = Lerp(to, from, (float)((t - duration + easeOut) / easeOut));
            else TimeScale = to;
            yield return Wait.NextFrame;
            // The clock stands still while paused.
            if (!_paused) t += Time.UnscaledDeltaTime;
        }
    }

    private IEnumerator<Wait> Animate(float from, float to, float duration)
    {
        double t = 0;
        while (true)
        {
            if (t >= duration)
            {
                TimeScale = to;
                yield break;
            }
            TimeScale = _paused ? 0f : Lerp(from, to, (float)(t / duration));
            yield return Wait.NextFrame;
            if (!_paused) t += Time.UnscaledDeltaTime;
        }
    }

    private static float Lerp(float a, float b, float u) => a + (b - a) * Math.Clamp(u, 0f, 1f);
}
