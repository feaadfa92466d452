/*
 * Holds one node's own state and leaves the consequences of a change to the Scene. SetActive,
 * re-parenting and AddComponent record the change here, then call the Scene, which recomputes
 * activity down the tree and wakes, enables or disables components. Destroy only queues the
 * object; the destroyed flags are set when the Scene flushes its queue. Component lookups skip
 * destroyed components, and those that search descendants follow the Transform's children.
 */
using System.Numerics;

namespace Dashfall.Engine.Scenes;

/// <summary>A node of the scene: name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Combines this object's flag with its ancestors' and is written by the Scene's RefreshActive
    /// and DisableTree. It starts false, so a new object counts as inactive until it is rooted or
    /// parented.
    /// </summary>
    internal bool _activeInHierarchy;
    internal bool _destroyRequested, _destroyed;
    internal bool _isRoot;

    public Scene Scene { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsAlive => !_destroyed;
    /// <summary>Destroy was asked for; the object still exists until the end of the frame.</summary>
    public bool IsDestroying => _destroyRequested;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.RefreshActive(this);
    }

    internal void OnParentChanged()
    {
        // A destroyed object is never put back among the roots; a live one joins them when it has
        // no parent and leaves them when it gains one.
        if (!_destroyed) Scene.SetRoot(this, Transform.Parent == null);
        Scene.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before its Awake, for authored values.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        c.SceneObject = this;
        _components.Add(c);
        // The component is already linked and listed, so the callback can use its SceneObject. The
        // Scene is told afterwards because that call may run Awake and OnEnable at once.
        configure?.Invoke(c);
        Scene.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Called after OnDestroy when a single component goes; when the whole object is destroyed, the
    /// list is left as it is.
    /// </summary>
    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) results.Add(t);
    }

    /// <summary>On this object or the nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>On this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since nothing below it is
        // active in the hierarchy.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => $"SceneObject({Name})";

    /// <summary>Convenience for builders: a named child at a local placement.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var o = Scene.CreateObject(name, Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
