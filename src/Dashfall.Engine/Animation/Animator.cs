using System.Text;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Animation;

public enum AnimatorCullingMode
{
    /// <summary>Advance and pose every frame, seen or not.</summary>
    AlwaysAnimate,
    /// <summary>While unseen, states keep advancing (so triggers and exit times still play out) but no pose is applied.</summary>
    CullUpdateTransforms,
    /// <summary>While unseen, nothing advances and nothing is posed; set triggers wait.</summary>
    CullCompletely,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds the parameter values, runs the state machine
/// once per frame in game time (scaled by <see cref="Speed"/>) and hands the result to a <see cref="PoseDriver"/>.
/// <para>
/// Each frame, in <c>Update</c>: the current state (and the one it is blending from) advance; then the first
/// transition whose conditions hold fires — transitions from any state first, then the current state's own, in
/// the order they were added; at most one per frame. Its triggers are consumed. A trigger no transition uses
/// stays set until one does, or until <see cref="ResetTrigger(int)"/> or <see cref="Rebind"/>.
/// </para>
/// Parameters are addressed by name or, cheaper, by the id <see cref="StringToHash"/> gives for the name.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private HashSet<int>? _warned;

    private AnimatorState? _current, _previous;
    private float _time, _previousTime;           // raw normalized time, counting from the state's start
    private float _blendElapsed, _blendDuration;
    private IPoseDriver? _poseDriver;
    private bool _poseBound;
    private float _speed = 1f;

    /// <summary>
    /// A stable 32-bit id for a parameter or state name (FNV-1a over its UTF-8 bytes): the same on every run
    /// and machine, so ids may be computed once into static fields.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int max = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = max <= 512 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(name, bytes);
        uint h = 2166136261u;
        for (int i = 0; i < n; i++) { h ^= bytes[i]; h *= 16777619u; }
        return unchecked((int)h);
    }

    /// <summary>The animation set played; assigning another one starts it afresh, as <see cref="Rebind"/> does.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            int n = value?.Parameters.Count ?? 0;
            _floats = new float[n];
            _ints = new int[n];
            _bools = new bool[n];
            _warned?.Clear();
            Rebind();
        }
    }

    /// <summary>Receives the pose to show each frame the model is posed; null plays the states without posing anything.</summary>
    public IPoseDriver? PoseDriver
    {
        get => _poseDriver;
        set { _poseDriver = value; _poseBound = false; }
    }

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Whether the model is seen by the camera; the renderer keeps it up to date. Culling reads it.</summary>
    public bool IsVisible
    {
        get => VisibilitySource?.Invoke() ?? _isVisible;
        set => _isVisible = value;
    }
    private bool _isVisible = true;

    /// <summary>When set, <see cref="IsVisible"/> asks it instead (e.g. the model's first renderer's visibility).</summary>
    public Func<bool>? VisibilitySource { get; set; }

    /// <summary>Playback speed factor of the whole animator; not reset by a rebind.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public AnimatorState? CurrentState => _current;
    public string CurrentStateName => _current?.Name ?? "";
    public int CurrentStateHash => _current?.NameHash ?? 0;
    /// <summary>Normalized time of the current state, counting cycles (1.5 is halfway through the second loop).</summary>
    public float NormalizedTime => _current == null ? 0f : EffectiveTime(_current, _time);
    /// <summary>The state being blended from, while a transition's cross-fade runs.</summary>
    public AnimatorState? PreviousState => _previous;
    public bool IsInTransition => _previous != null;
    /// <summary>Weight of the current state in the shown pose: rises from 0 to 1 over a transition's blend.</summary>
    public float BlendWeight => _previous == null ? 1f : Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);

    public bool IsInState(string stateName) => _current != null && _current.NameHash == StringToHash(stateName);

    protected internal override void Awake()
    {
        if (_current == null && _controller != null) Rebind();
    }

    protected internal override void Update() => Evaluate(Time.DeltaTime);

    // Whoever the visibility was asked of may live on elsewhere; a destroyed animator keeps no hold on it.
    protected internal override void OnDestroy() => VisibilitySource = null;

    /// <summary>
    /// Back to the start: every parameter to its default, triggers cleared, the default state from its
    /// beginning, no blend, and the model's parts back to their rest pose.
    /// </summary>
    public void Rebind()
    {
        var c = _controller;
        if (c != null)
        {
            var ps = c.Parameters;
            for (int i = 0; i < ps.Count; i++)
            {
                float d = ps[i].DefaultValue;
                _floats[i] = d;
                _ints[i] = (int)d;
                _bools[i] = d != 0f;
            }
        }
        _current = c?.DefaultState;
        _time = 0f;
        _previous = null;
        _previousTime = _blendElapsed = _blendDuration = 0f;
        if (_poseBound) _poseDriver!.ResetPose();
    }

    /// <summary>Jumps straight into a state, with no blend.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateName);
        if (s == null)
        {
            int id = StringToHash(stateName);
            if (!AlreadyWarned(id)) WarnOnce(id, $"no state \"{stateName}\"");
            return;
        }
        _current = s;
        _time = normalizedTime;
        _previous = null;
    }

    /// <summary>
    /// Runs the state machine for <paramref name="deltaTime"/> seconds of game time and poses the model, as a
    /// frame does. Exposed so a caller that owns its own timing (a portrait preview) can drive it.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        var c = _controller;
        if (c == null || _current == null) return;
        bool visible = CullingMode == AnimatorCullingMode.AlwaysAnimate || IsVisible;
        if (!visible && CullingMode == AnimatorCullingMode.CullCompletely) return;

        float dt = MathF.Max(0f, deltaTime) * _speed;
        _time += dt * StateSpeed(_current) / _current.Length;
        if (_previous != null)
        {
            _previousTime += dt * StateSpeed(_previous) / _previous.Length;
            _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration) _previous = null;
        }

        var fired = FindTransition(c);
        if (fired != null) Fire(fired);

        if (visible && _poseDriver != null) ApplyPose();
    }

    private AnimatorTransition? FindTransition(AnimatorController c)
    {
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == _current && !t.CanTransitionToSelf) continue;
            if (ConditionsHold(t)) return t;
        }
        var own = _current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.HasExitTime && !ExitTimeReached(t)) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    private bool ExitTimeReached(AnimatorTransition t)
    {
        float time = EffectiveTime(_current!, _time);
        if (_current!.Loop && t.ExitTime < 1f) return time - MathF.Floor(time) >= t.ExitTime;
        return time >= t.ExitTime;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var cond = conds[i];
            var p = _controller!.FindParameter(cond.ParameterId);
            if (p == null) return false;
            int k = p.Index;
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => _bools[k],
                AnimatorConditionMode.IfNot => !_bools[k],
                AnimatorConditionMode.Greater => p.Type == AnimatorParameterType.Int ? _ints[k] > cond.Threshold : _floats[k] > cond.Threshold,
                AnimatorConditionMode.Less => p.Type == AnimatorParameterType.Int ? _ints[k] < cond.Threshold : _floats[k] < cond.Threshold,
                AnimatorConditionMode.Equals => _ints[k] == (int)cond.Threshold,
                AnimatorConditionMode.NotEqual => _ints[k] != (int)cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var p = _controller!.FindParameter(conds[i].ParameterId);
            if (p is { Type: AnimatorParameterType.Trigger }) _bools[p.Index] = false;
        }
        if (t.BlendDuration > 0f)
        {
            _previous = _current;
            _previousTime = _time;
            _blendElapsed = 0f;
            _blendDuration = t.BlendDuration;
        }
        else _previous = null;
        _current = t.Destination;
        _time = t.DestinationOffset;
    }

    private float StateSpeed(AnimatorState s)
    {
        float v = s.Speed;
        var ids = s._speedParameterIds;
        for (int i = 0; i < ids.Length; i++)
        {
            var p = _controller!.FindParameter(ids[i]);
            if (p != null) v *= _floats[p.Index];
        }
        return v;
    }

    private float EffectiveTime(AnimatorState s, float raw)
    {
        if (s.CycleOffsetParameterId == 0) return raw;
        var p = _controller!.FindParameter(s.CycleOffsetParameterId);
        return p == null ? raw : raw + _floats[p.Index];
    }

    private static float CycleTime(AnimatorState s, float t) =>
        s.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);

    private void ApplyPose()
    {
        var driver = _poseDriver!;
        if (!_poseBound) { driver.Bind(this); _poseBound = true; }
        var cur = _current!;
        float ct = EffectiveTime(cur, _time);
        PoseFrame frame;
        if (_previous != null)
        {
            float pt = EffectiveTime(_previous, _previousTime);
            frame = new PoseFrame(cur, CycleTime(cur, ct), ct * cur.Length,
                _previous, CycleTime(_previous, pt), pt * _previous.Length, BlendWeight);
        }
        else frame = new PoseFrame(cur, CycleTime(cur, ct), ct * cur.Length, null, 0f, 0f, 1f);
        driver.Apply(this, in frame);
    }

    // ---- parameters ----

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);
    private void SetTrigger(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Trigger);
        if (p != null) _bools[p.Index] = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int id) => ResetTrigger(id, null);
    private void ResetTrigger(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Trigger);
        if (p != null) _bools[p.Index] = false;
    }

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));
    public bool IsTriggerSet(int id)
    {
        var p = Find(id, null, AnimatorParameterType.Trigger);
        return p != null && _bools[p.Index];
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    private void SetBool(int id, bool value, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Bool);
        if (p != null) _bools[p.Index] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    private bool GetBool(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Bool);
        return p != null && _bools[p.Index];
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    private void SetFloat(int id, float value, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Float);
        if (p != null) _floats[p.Index] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    private float GetFloat(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Float);
        return p != null ? _floats[p.Index] : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    private void SetInteger(int id, int value, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Int);
        if (p != null) _ints[p.Index] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);
    private int GetInteger(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Int);
        return p != null ? _ints[p.Index] : 0;
    }

    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;
    public bool HasParameter(int id) => _controller?.FindParameter(id) != null;

    /// <summary>
    /// The parameter behind an id, when it has the expected type. A bool and a trigger share their storage, so
    /// either call works on either. A missing or mistyped parameter is ignored with one warning per animator
    /// and id: setting "Animation Offset" on a model whose set has none must not flood the log.
    /// </summary>
    private AnimatorParameter? Find(int id, string? name, AnimatorParameterType expected)
    {
        var c = _controller;
        if (c == null) return null;
        var p = c.FindParameter(id);
        // PERF: the message is built only the first time; a missing parameter may be set every frame.
        if (p == null) { if (!AlreadyWarned(id)) WarnOnce(id, $"no parameter {Describe(id, name)}"); return null; }
        bool boolLike = expected is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        bool matches = p.Type == expected || (boolLike && p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);
        if (!matches) { if (!AlreadyWarned(id)) WarnOnce(id, $"parameter \"{p.Name}\" is a {p.Type}, used as a {expected}"); return null; }
        return p;
    }

    private static string Describe(int id, string? name) => name != null ? $"\"{name}\"" : $"with id {id}";

    private bool AlreadyWarned(int id) => _warned != null && _warned.Contains(id);

    private void WarnOnce(int id, string what)
    {
        _warned ??= new HashSet<int>();
        if (!_warned.Add(id)) return;
        string owner = SceneObject != null ? SceneObject.Name : "(unattached)";
        Log.Warning($"Animator on '{owner}' with \"{_controller?.Name}\": {what}.");
    }
}

/// <summary>
/// What the pose layer shows this frame: the current state at its cycle time and, during a cross-fade, the
/// state it blends from. <see cref="BlendWeight"/> is the current state's share (1 once the blend is over).
/// </summary>
public readonly record struct PoseFrame(
    AnimatorState State, float NormalizedTime, float StateTime,
    AnimatorState? PreviousState, float PreviousNormalizedTime, float PreviousStateTime,
    float BlendWeight);

/// <summary>
/// Turns a <see cref="PoseFrame"/> into transforms. <see cref="Bind"/> runs once, on the first frame posed,
/// to find and cache the model's parts; <see cref="ResetPose"/> puts them back at rest (on a rebind).
/// </summary>
public interface IPoseDriver
{
    void Bind(Animator animator);
    void Apply(Animator animator, in PoseFrame frame);
    void ResetPose();
}
