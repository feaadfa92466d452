using Dashfall.Engine.Physics;
using Dashfall.Engine.Timing;

namespace Dashfall.Engine.Scenes;

/// <summary>
/// One behaviour of a scene object. Hooks, in the order they first run:
/// <list type="bullet">
/// <item><c>Awake</c>: once, when the object is first active, after every component of the template it came with was added
/// and configured, so references set by the builder are in place.</item>
/// <item><c>OnEnable</c>: each time the component becomes enabled and its object active in the hierarchy.</item>
/// <item><c>Start</c>: once, just before the component's first physics step or frame update.</item>
/// <item><c>FixedUpdate</c> each physics step, <c>Update</c> then <c>LateUpdate</c> each frame; only ticked when overridden.</item>
/// <item><c>OnDisable</c> when disabled or deactivated, <c>OnDestroy</c> at the end of the frame it was destroyed in.</item>
/// <item>Contact hooks run after the physics step that found the contact, in a stable order.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _awoken, _started, _enabledInScene, _destroyRequested, _destroyed, _wakePending;
    // Position + 1 in each tick list (0: not listed); inline so that making a component allocates no array.
    internal TickSlots _tickSlots;
    // Routines this component owns, so destroying or deactivating one that has none skips the scheduler scan.
    internal int _routineCount;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>Shortcut for the scene's clock.</summary>
    protected Clock Time => SceneObject.Scene.Clock;

    /// <summary>False once destroyed (at the end of the frame of the request).</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabledInScene;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene.RefreshEnabled(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it stops when the component is destroyed or its object deactivated.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Scene.Routines.Stop(handle);
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time).</summary>
    public RoutineHandle Schedule(float seconds, Action action, bool realTime = false) =>
        StartRoutine(Routines.After(seconds, action, realTime));

    public void Destroy() => Scene.Destroy(this);
}
