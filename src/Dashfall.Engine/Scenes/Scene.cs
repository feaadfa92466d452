
using Dashfall.Engine.Audio;
using Dashfall.Engine.Input;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Scenes;

/// <summary>
/// The set of live scene objects and the engine services they share. Everything runs on one thread;
/// the frame loop (<see cref="Hosting.FrameLoop"/>) drives it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _pendingWake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private int _holdDepth;
    private PhysicsWorld? _physics;

    internal readonly TickList _fixedTicks = new(0), _updateTicks = new(1), _lateTicks = new(2);

    public Clock Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public LayerRegistry Layers { get; } = new();
    public Pointer Pointer { get; } = new();
    public Gamepad Gamepad { get; } = new();
    public UISystem UI { get; }
    public RenderWorld Rendering { get; }
    public AudioSystem Audio { get; }
    public SharedRandom Random { get; } = new();

    /// <summary>The physics world, made on first use so scenes without bodies pay nothing.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
    public bool HasPhysics => _physics != null;

    public Scene()
    {
        Routines = new RoutineScheduler(Clock);
        Tweens = new TweenManager(Clock);
        UI = new UISystem(this);
        Rendering = new RenderWorld(this);
        Audio = new AudioSystem();
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    private readonly Dictionary<Type, Component> _singleInstances = new();

    /// <summary>
    /// For components of which a scene holds one: true when <paramref name="c"/> is (or now becomes) the
    /// scene's instance of its type, false when another live one already is. Per scene, so two scenes
    /// (tests side by side, a tool beside the game) never see each other's.
    /// </summary>
    public bool ClaimSingleInstance(Component c)
    {
        var type = c.GetType();
        if (_singleInstances.TryGetValue(type, out var held) && held != c && !held._destroyed) return false;
        _singleInstances[type] = c;
        return true;
    }

    /// <summary>Gives the claim up if <paramref name="c"/> holds it, so a later instance can take over.</summary>
    public void ReleaseSingleInstance(Component c)
    {
        if (_singleInstances.TryGetValue(c.GetType(), out var held) && held == c) _singleInstances.Remove(c.GetType());
    }

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null) o.Transform.SetParent(parent, false);
        else { SetRoot(o, true); RefreshActive(o); }
        return o;
    }

    /// <summary>Keeps <see cref="Roots"/> in step with parenting.</summary>
    internal void SetRoot(SceneObject o, bool isRoot)
    {
        if (o._isRoot == isRoot) return;
        o._isRoot = isRoot;
        if (isRoot) { _roots.Add(o); return; }
        // Newest roots are the ones most often re-parented (a builder's fresh root), so search from the end.
        int i = _roots.LastIndexOf(o);
        if (i >= 0) _roots.RemoveAt(i);
    }

    /// <summary>Holds Awake and OnEnable of components added until the returned scope ends (templates, scene building).</summary>
    public WakeHold HoldWakeUps()
    {
        _holdDepth++;
        return new WakeHold(this, _pendingWake.Count);
    }

    public readonly struct WakeHold : IDisposable
    {
        private readonly Scene _scene;
        private readonly int _first;
        internal WakeHold(Scene scene, int first) { _scene = scene; _first = first; }
        public void Dispose() => _scene.ReleaseWakeUps(_first);
    }

    private void ReleaseWakeUps(int first)
    {
        if (--_holdDepth > 0) return;
        // Only what this hold gathered: a hold opened by an Awake that an outer release is running (a
        // template built in Awake) must not wake or enable the outer entries, that Awake's own component
        // included, before their turn. Outside a release, first is 0 and this is the whole list.
        // Index loop: Awake may add more components, which are appended and woken in turn.
        for (int i = first; i < _pendingWake.Count; i++)
        {
            var c = _pendingWake[i];
            c._wakePending = false;
            UpdateComponentState(c);
        }
        _pendingWake.RemoveRange(first, _pendingWake.Count - first);
    }

    internal void ComponentAdded(Component c)
    {
        if (_holdDepth > 0) { HoldWakeUp(c); return; }
        UpdateComponentState(c);
    }

    // A flag, not a list search: building a level re-parents and toggles many held components.
    private void HoldWakeUp(Component c)
    {
        if (c._wakePending) return;
        c._wakePending = true;
        _pendingWake.Add(c);
    }

    internal void RefreshEnabled(Component c) => UpdateComponentState(c);

    internal void RefreshActive(SceneObject o)
    {
        bool parentActive = o.Transform.Parent == null ? !o._destroyed : o.Transform.Parent.SceneObject._activeInHierarchy;
        bool now = o.ActiveSelf && parentActive && !o._destroyed;
        if (now == o._activeInHierarchy) return;
        o._activeInHierarchy = now;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) UpdateComponentState(comps[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i].SceneObject);
    }

    private void UpdateComponentState(Component c)
    {
        var o = c.SceneObject;
        if (c._destroyed) return;
        if (!c._awoken && o._activeInHierarchy)
        {
            if (_holdDepth > 0) { HoldWakeUp(c); return; }
            c._awoken = true;
            c.Awake();
            if (c._destroyed) return;
        }
        bool should = c._awoken && c.Enabled && o._activeInHierarchy && !c._destroyed;
        if (should == c._enabledInScene) return;
        if (should)
        {
            if (_holdDepth > 0) { HoldWakeUp(c); return; }
            c._enabledInScene = true;
            c.OnEnable();
            if (!c._enabledInScene) return;
            if (c._started) RegisterTicks(c);
            else _pendingStart.Add(c);
        }
        else
        {
            c._enabledInScene = false;
            UnregisterTicks(c);
            if (!o._activeInHierarchy) Routines.StopAll(c);
            c.OnDisable();
        }
    }

    /// <summary>Runs Start for every component enabled since the last call.</summary>
    internal void FlushStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c._started || !c._enabledInScene || c._destroyed) continue;
            c._started = true;
            c.Start();
            if (c._enabledInScene && !c._destroyed) RegisterTicks(c);
        }
        _pendingStart.Clear();
    }

    private void RegisterTicks(Component c)
    {
        var hooks = TickHookTable.For(c.GetType());
        if ((hooks & TickHooks.Fixed) != 0) _fixedTicks.Add(c);
        if ((hooks & TickHooks.Update) != 0) _updateTicks.Add(c);
        if ((hooks & TickHooks.Late) != 0) _lateTicks.Add(c);
    }

    private void UnregisterTicks(Component c)
    {
        _fixedTicks.Remove(c);
        _updateTicks.Remove(c);
        _lateTicks.Remove(c);
    }

    /// <summary>Destroys the object and its children at the end of the frame. Safe from any callback.</summary>
    public void Destroy(SceneObject o)
    {
        if (o._destroyRequested || o._destroyed) return;
        o._destroyRequested = true;
        _destroyObjects.Add(o);
    }

    public void Destroy(Component c)
    {
        if (c._destroyRequested || c._destroyed) return;
        c._destroyRequested = true;
        _destroyComponents.Add(c);
    }

    /// <summary>
    /// Does now what the next frame would otherwise do first for objects just made in bulk (a level's board):
    /// starts them, brings their bodies and colliders into the physics world, places kinematic bodies moved
    /// meanwhile where they stand (a jump, not a sweep across the board) and works out their renderers'
    /// bounds, so the frame after a rebuild costs about what any other frame does. Start still comes before
    /// each one's first step and frame.
    /// </summary>
    public void SettleNewObjects()
    {
        FlushStarts();
        if (HasPhysics)
        {
            Physics.Flush();
            Physics.PlaceMovedKinematicBodies();
        }
        Rendering.WarmBounds();
    }

    // Frames still to run before a requested collection; 0: none requested.
    private int _collectionDueIn;

    /// <summary>Frames after a <see cref="RequestCollection"/> that the collection waits for.</summary>
    public const int CollectionDelayFrames = 10;

    /// <summary>
    /// Whether <see cref="RequestCollection"/> is honoured. Off by default: a full collection stops every
    /// thread of the process, and tests build many scenes side by side. The app turns it on.
    /// </summary>
    public bool CollectsOnRequest { get; set; }

    /// <summary>What a requested collection runs (a full one in the background); tests see when it comes.</summary>
    public Action Collector { get; set; } = static () => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    /// <summary>
    /// Asks for a full garbage collection at the end of the <see cref="CollectionDelayFrames"/>th frame from this one:
    /// for a caller that lets a great many objects go at once behind a cover (a level's board), so their memory is
    /// given back then rather than piling up in the oldest generation until the collector next looks there. Not in
    /// the frame of the request: that frame builds the next board, and the collection's first pass, which moves the
    /// new board out of the youngest generation, cost 2-6 ms on top of it. It runs in the background, where a
    /// blocking, compacting one stopped the game for 5-9 ms more. A request while one waits keeps the earlier time.
    /// </summary>
    public void RequestCollection()
    {
        if (_collectionDueIn == 0) _collectionDueIn = CollectionDelayFrames + 1;
    }

    /// <summary>Carries out the destroys requested this frame, including those requested by OnDestroy.</summary>
    internal void FlushDestroys()
    {
        DestroyRequested();
        if (_collectionDueIn == 0 || --_collectionDueIn > 0) return;
        if (CollectsOnRequest) Collector();
    }

    private void DestroyRequested()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++)
            {
                var o = _destroyObjects[i];
                if (o._destroyed) continue;
                DisableTree(o);
                DestroyTree(o);
                if (o._isRoot) SetRoot(o, false);
                else o.Transform.DetachFromParentSilently();
            }
            _destroyObjects.Clear();
        }
    }

    /// <summary>Destroys every object now; used when a host shuts down or a test ends.</summary>
    public void Clear()
    {
        foreach (var r in _roots.ToArray()) Destroy(r);
        FlushDestroys();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c._enabledInScene) { c._enabledInScene = false; UnregisterTicks(c); c.OnDisable(); }
        Routines.StopAll(c);
        c._destroyed = true;
        if (c._awoken) c.OnDestroy();
        c.SceneObject.RemoveComponentInternal(c);
    }

    private void DisableTree(SceneObject o)
    {
        // Nothing below an inactive object is enabled: a board switched off before it goes is not walked twice.
        if (!o._activeInHierarchy) return;
        o._activeInHierarchy = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._enabledInScene) continue;
            c._enabledInScene = false;
            UnregisterTicks(c);
            c.OnDisable();
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].SceneObject);
    }

    private void DestroyTree(SceneObject o)
    {
        o._destroyed = true;
        o._destroyRequested = true;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            Routines.StopAll(c);
            c._destroyed = true;
            if (c._awoken) c.OnDestroy();
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].SceneObject);
    }
}

[Flags]
internal enum TickHooks { None = 0, Fixed = 1, Update = 2, Late = 4 }

/// <summary>Which per-frame hooks a component type overrides; only those are ticked.</summary>
internal static class TickHookTable
{
    // Read on every component start; tests build scenes on several threads at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TickHooks> Cache = new();

    public static TickHooks For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var h = TickHooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) h |= TickHooks.Fixed;
        if (Overrides(type, nameof(Component.Update))) h |= TickHooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) h |= TickHooks.Late;
        return h;
    });

    private static bool Overrides(Type t, string name) => Overrides(t, name, Type.EmptyTypes);

    /// <summary>True when <paramref name="t"/> overrides the <see cref="Component"/> hook of that name and parameters.</summary>
    internal static bool Overrides(Type t, string name, Type[] parameters)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

[System.Runtime.CompilerServices.InlineArray(3)]
internal struct TickSlots
{
    private int _element;
}

/// <summary>
/// Components ticked by one hook. Removal leaves a hole that is compacted before the next pass,
/// so a pass never skips or repeats a component.
/// </summary>
internal sealed class TickList
{
    private Component?[] _items = new Component?[64];
    private int _count, _holes, _iterating;
    private readonly int _slot;

    public TickList(int slot) { _slot = slot; }
    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c._tickSlots[_slot] > 0) return;
        if (_count == _items.Length)
        {
            if (_holes > 0 && _iterating == 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = c;
        c._tickSlots[_slot] = _count;
    }

    // Holes are closed before the next pass, not on each removal: a board of thousands going at once
    // would otherwise shift the list once per component.
    public void Remove(Component c)
    {
        int i = c._tickSlots[_slot] - 1;
        if (i < 0) return;
        _items[i] = null;
        c._tickSlots[_slot] = 0;
        _holes++;
    }

    /// <summary>Calls the hook on each component present when the pass began and still present.</summary>
    public void Run(Action<Component> hook)
    {
        if (_iterating == 0 && _holes > 0) Compact();
        _iterating++;
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                try { hook(c); }
                catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Name}': {e}"); }
            }
        }
        finally
        {
            if (--_iterating == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            w++;
            c._tickSlots[_slot] = w;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
