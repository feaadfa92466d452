using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dashfall.Engine.Physics;

/// <summary>A shape in the physics world that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

// The primitives are subclassed rather than always wrapped, so a centred collider on its body's own
// object costs no extra transform in every support-map call.
internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A primitive offset and turned inside its body: child colliders, centres, capsule axes.</summary>
internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// A trigger's entry in the trigger tree. Triggers stay out of the simulation's broad phase (nothing there needs
/// them, and big detector spheres would flood its pair set); the tree holds a fattened box so a moving trigger is
/// re-inserted only now and then.
/// </summary>
internal sealed class TriggerProxy(Collider owner) : Jitter2.Collision.IDynamicTreeProxy, IColliderShape
{
    public Collider Owner { get; } = owner;
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public Jitter2.LinearMath.JBoundingBox WorldBoundingBox { get; set; }

    /// <summary>The exact box at the current pose.</summary>
    public Jitter2.LinearMath.JBoundingBox Box;
    public JQuaternion Orientation = JQuaternion.Identity;
    public JVector Position;
}
