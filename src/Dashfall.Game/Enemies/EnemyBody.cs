using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Level;

namespace Dashfall.Enemies;

/// <summary>
/// Sits on the object of the enemy's body collider and hands the body's own contacts to the enemy. The
/// enemy's root hears every volume riding on its body (the detectors, the attack), so only here is it
/// certain that a board edge touched the body itself.
/// </summary>
public sealed class EnemyBody : Component
{
    public Enemy? Enemy;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Enemy != null && other.SceneObject.CompareTag(MovementBlocker.OutsideTag)) Enemy.BodyEnteredOutside();
    }

    protected override void OnCollisionEnter(Collision collision) => Enemy?.BodyCollided(collision);
}
