using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Physics;

// PLACEHOLDER: the physics module replaces this file.
public sealed class PhysicsWorld
{
    public PhysicsWorld(Scene scene) { }
    /// <summary>One physics step of <paramref name="dt"/> game seconds, contact dispatch included.</summary>
    public void Step(float dt) { }
}

public abstract class Collider : Component { }

public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
}
