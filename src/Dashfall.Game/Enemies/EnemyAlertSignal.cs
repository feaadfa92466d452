using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Enemies;

/// <summary>
/// A spherical trigger that wakes every enemy entering it. A timed signal removes itself 0.1 s after it
/// is first enabled; an untimed one stays.
/// </summary>
public sealed class EnemyAlertSignal : Component
{
    public const float TimedLifetime = 0.1f;

    public bool TimedSignal;
    public float Radius = 5f;
    /// <summary>Tag of the colliders it wakes.</summary>
    public string EnemyTag = "Enemy";

    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        var sphere = SceneObject.GetComponent<SphereCollider>();
        if (sphere != null) sphere.Radius = Radius;
        if (TimedSignal) Schedule(TimedLifetime, () => SceneObject.Destroy());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(EnemyTag)) return;
        other.SceneObject.GetComponentInParent<Enemy>()?.Activate();
    }
}
