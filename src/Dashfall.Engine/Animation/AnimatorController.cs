namespace Dashfall.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A float or int is above the threshold.</summary>
    Greater,
    /// <summary>A float or int is below the threshold.</summary>
    Less,
    /// <summary>An int equals the threshold.</summary>
    Equals,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One declared parameter: its name, hashed id, type and the value a rebind restores.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Id = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public int Id { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Default as a float; bools and triggers use 0 or 1, ints their value.</summary>
    public float DefaultValue { get; }
    internal int Index { get; }
}

/// <summary>One condition of a transition; every condition of a transition must hold at once.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, int ParameterId, float Threshold);

/// <summary>
/// A state: a named pose played for <see cref="Length"/> seconds (at speed 1), looping or holding its last
/// frame. Its playback speed is <see cref="Speed"/> times every float parameter named in
/// <see cref="SpeedParameters"/> (the per-character "Animation Speed", a walk's speed share…).
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    internal int[] _speedParameterIds = Array.Empty<int>();

    internal AnimatorState(AnimatorController controller, string name, string poseId, float length, bool loop)
    {
        if (length <= 0f || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), "a state lasts a positive time");
        Controller = controller;
        Name = name;
        NameHash = Animator.StringToHash(name);
        PoseId = poseId;
        Length = length;
        Loop = loop;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int NameHash { get; }
    /// <summary>Which pose the pose layer plays for this state.</summary>
    public string PoseId { get; }
    /// <summary>Seconds one cycle lasts at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>Id of a float parameter whose value (0–1) is the normalized time the state starts at, or 0 for none.</summary>
    public int CycleOffsetParameterId { get; private set; }
    public IReadOnlyList<int> SpeedParameterIds => _speedParameterIds;
    /// <summary>Transitions leaving this state, in the order they are checked.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Multiplies the playback speed by the float parameter <paramref name="parameterName"/>.</summary>
    public AnimatorState MultiplySpeedBy(string parameterName)
    {
        int id = Controller.RequireParameter(parameterName, AnimatorParameterType.Float).Id;
        var ids = new int[_speedParameterIds.Length + 1];
        _speedParameterIds.CopyTo(ids, 0);
        ids[^1] = id;
        _speedParameterIds = ids;
        return this;
    }

    /// <summary>Starts the state at the normalized time held by the float parameter <paramref name="parameterName"/>.</summary>
    public AnimatorState OffsetCycleBy(string parameterName)
    {
        CycleOffsetParameterId = Controller.RequireParameter(parameterName, AnimatorParameterType.Float).Id;
        return this;
    }

    public AnimatorState WithSpeed(float speed) { Speed = speed; return this; }

    internal void AddTransition(AnimatorTransition t) => _transitions.Add(t);
    public override string ToString() => Name;
}

/// <summary>
/// A way from one state (or from any state) to another. It fires when all its conditions hold and, with an
/// exit time, once the source state has played that far. Triggers it names are consumed when it fires.
/// The change cross-fades over <see cref="BlendDuration"/> seconds of animator time.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        Controller = controller;
        Source = source;
        Destination = destination;
    }

    public AnimatorController Controller { get; }
    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }
    /// <summary>Normalized time of the source state from which the transition may fire. For a looping state with
    /// an exit time below 1 it is the point within each cycle; otherwise it counts from the state's start.</summary>
    public float ExitTime { get; private set; }
    public float BlendDuration { get; private set; }
    /// <summary>Whether a transition from any state may restart the state it leads to. Off by default, so a
    /// condition that stays true does not restart the state every frame.</summary>
    public bool CanTransitionToSelf { get; set; }
    /// <summary>Normalized time the destination starts at (added to its cycle offset).</summary>
    public float DestinationOffset { get; private set; }

    public AnimatorTransition OnTrigger(string trigger)
    {
        int id = Controller.RequireParameter(trigger, AnimatorParameterType.Trigger).Id;
        _conditions.Add(new AnimatorCondition(AnimatorConditionMode.If, id, 0f));
        return this;
    }

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        int id = Controller.RequireParameter(parameter, AnimatorParameterType.Bool).Id;
        _conditions.Add(new AnimatorCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, id, 0f));
        return this;
    }

    public AnimatorTransition WhenFloatAbove(string parameter, float threshold) => WhenFloat(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenFloatBelow(string parameter, float threshold) => WhenFloat(parameter, AnimatorConditionMode.Less, threshold);

    private AnimatorTransition WhenFloat(string parameter, AnimatorConditionMode mode, float threshold)
    {
        int id = Controller.RequireParameter(parameter, AnimatorParameterType.Float).Id;
        _conditions.Add(new AnimatorCondition(mode, id, threshold));
        return this;
    }

    public AnimatorTransition WhenInt(string parameter, AnimatorConditionMode mode, int threshold)
    {
        if (mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot)
            throw new ArgumentException("an int condition compares with a threshold", nameof(mode));
        int id = Controller.RequireParameter(parameter, AnimatorParameterType.Int).Id;
        _conditions.Add(new AnimatorCondition(mode, id, threshold));
        return this;
    }

    /// <summary>Lets the transition fire only once the source state has reached <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        if (Source == null) throw new InvalidOperationException("a transition from any state has no exit time");
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition Blend(float seconds) { BlendDuration = MathF.Max(0f, seconds); return this; }
    public AnimatorTransition StartAt(float normalizedTime) { DestinationOffset = normalizedTime; return this; }
    public AnimatorTransition AllowSelf() { CanTransitionToSelf = true; return this; }
}

/// <summary>
/// A character's animation set: parameters with their defaults, states and the transitions between them.
/// Authored once (usually in content) and shared by every <see cref="Animator"/> that plays it; the run-time
/// values live in the animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<int, AnimatorParameter> _parametersById = new();
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _statesByHash = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>Transitions checked from every state, before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;
    /// <summary>The state a rebind returns to: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        var p = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        if (_parametersById.TryGetValue(p.Id, out var existing))
            throw new InvalidOperationException(existing.Name == name
                ? $"parameter \"{name}\" is declared twice in \"{Name}\""
                : $"parameters \"{existing.Name}\" and \"{name}\" hash alike in \"{Name}\"");
        _parameters.Add(p);
        _parametersById.Add(p.Id, p);
        return this;
    }

    public AnimatorParameter? FindParameter(int id) => _parametersById.GetValueOrDefault(id);
    public AnimatorParameter? FindParameter(string name) => FindParameter(Animator.StringToHash(name));

    internal AnimatorParameter RequireParameter(string name, AnimatorParameterType type)
    {
        var p = FindParameter(name) ?? throw new InvalidOperationException($"\"{Name}\" has no parameter \"{name}\"");
        if (p.Type != type) throw new InvalidOperationException($"parameter \"{name}\" of \"{Name}\" is a {p.Type}, not a {type}");
        return p;
    }

    /// <summary>Adds a state; <paramref name="poseId"/> defaults to the state's name.</summary>
    public AnimatorState AddState(string name, float length, bool loop, string? poseId = null)
    {
        var s = new AnimatorState(this, name, poseId ?? name, length, loop);
        if (!_statesByHash.TryAdd(s.NameHash, s)) throw new InvalidOperationException($"state \"{name}\" is declared twice in \"{Name}\"");
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(int nameHash) => _statesByHash.GetValueOrDefault(nameHash);
    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        CheckOwn(from); CheckOwn(to);
        var t = new AnimatorTransition(this, from, to);
        from.AddTransition(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        CheckOwn(to);
        var t = new AnimatorTransition(this, null, to);
        _anyStateTransitions.Add(t);
        return t;
    }

    private void CheckOwn(AnimatorState s)
    {
        if (s.Controller != this) throw new ArgumentException($"state \"{s.Name}\" belongs to another controller");
    }
}
