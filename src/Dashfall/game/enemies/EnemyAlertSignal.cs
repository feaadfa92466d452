using Dashfall.Engine.Scenes;

namespace Dashfall.Enemies;

/// <summary>
/// A spherical trigger that wakes every enemy entering it. A timed signal removes itself 0.1 s after it
/// is first enabled; an untimed one stays.
/// </summary>
public sealed class EnemyAlertSignal : Component
{
    public bool TimedSignal;
    public float Radius = 5f;
    /// <summary>Tag of the colliders it wakes.</summary>
    public string EnemyTag = "Enemy";
}
