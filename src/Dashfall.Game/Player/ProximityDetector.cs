using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Player;

/// <summary>Told of objects of a detector's tag entering and leaving its sphere.</summary>
public interface IProximityDetectorObserver
{
    void EntranceDetected(ProximityDetector detector, SceneObject detected);
    void ExitDetected(ProximityDetector detector, SceneObject detected);
}

/// <summary>
/// A spherical volume on its own object that reports objects of one tag to its observers. It is off
/// (its object inactive) until started; once switched on, the physics reports whatever is already inside
/// as entering. Switching it off drops what it held without exit reports.
/// </summary>
public sealed class ProximityDetector : Component
{
    public string TargetTag = "";

    private readonly List<IProximityDetectorObserver> _observers = new();
    private SphereCollider? _sphereCollider;

    public IReadOnlyList<IProximityDetectorObserver> Observers => _observers;

    /// <summary>The volume: the sphere trigger on the detector's object.</summary>
    public SphereCollider? SphereCollider => _sphereCollider ??= SceneObject.GetComponent<SphereCollider>();

    /// <summary>The sphere's radius before the object's scale.</summary>
    public float Radius => SphereCollider?.Radius ?? 0f;

    public bool IsRunning => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        _sphereCollider ??= SceneObject.GetComponent<SphereCollider>();
        // Started before it ever woke (its owner woke first): stay on.
        if (_observers.Count == 0) SceneObject.SetActive(false);
    }

    /// <summary>Registers <paramref name="observer"/> (twice registered, twice told) and switches the detector on.</summary>
    public void StartUp(IProximityDetectorObserver observer)
    {
        _observers.Add(observer);
        SceneObject.SetActive(true);
    }

    /// <summary>Forgets every observer and switches the detector off.</summary>
    public void Shutdown()
    {
        _observers.Clear();
        SceneObject.SetActive(false);
    }

    public void AddObserver(IProximityDetectorObserver observer) => _observers.Add(observer);

    public void RemoveObserver(IProximityDetectorObserver observer) => _observers.Remove(observer);

    public void UpdateRadius(float radius)
    {
        if (SphereCollider is { } sphere) sphere.Radius = radius;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(TargetTag)) return;
        Notify(other.SceneObject, entered: true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(TargetTag)) return;
        Notify(other.SceneObject, entered: false);
    }

    // Observers may start, stop or re-register while being told, so they are told from a copy.
    private void Notify(SceneObject detected, bool entered)
    {
        int n = _observers.Count;
        if (n == 0) return;
        if (n == 1)
        {
            var only = _observers[0];
            if (entered) only.EntranceDetected(this, detected);
            else only.ExitDetected(this, detected);
            return;
        }
        var copy = _observers.ToArray();
        foreach (var o in copy)
        {
            if (entered) o.EntranceDetected(this, detected);
            else o.ExitDetected(this, detected);
        }
    }
}
