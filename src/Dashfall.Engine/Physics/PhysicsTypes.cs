using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the coming physics step; depends on mass.</summary>
    Force,
    /// <summary>An instant impulse (mass × velocity change); acts at once.</summary>
    Impulse,
    /// <summary>An instant velocity change, whatever the mass.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration over the coming physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>Axes a dynamic body may not move along or turn about (world axes). Kinematic bodies ignore them.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode
{
    /// <summary>Overlaps found at each step; fast bodies may pass through thin ones.</summary>
    Discrete,
    /// <summary>Swept detection for fast bodies (projectiles); costs more.</summary>
    Continuous,
}

/// <summary>One point where two solid colliders touch.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal;
    /// <summary>Negative while the colliders overlap.</summary>
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>
/// What a collision callback receives. The object is reused for every callback: read what you need
/// inside the callback and keep copies, not the object itself.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] _contacts = new ContactPoint[1];
    internal int _contactCount;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other collider's rigidbody, if it has one.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>The scene object the other collider is on.</summary>
    public SceneObject GameObject => Collider.SceneObject;
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    /// <summary>Velocity of the other collider relative to this one at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount => _contactCount;
    /// <summary>The contact points; enter reports one, exit reports none.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _contactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    // Reused for every contact; emptied after a dispatch so it holds no collider of a board gone since.
    internal void Release()
    {
        Collider = null!;
        Rigidbody = null;
        RelativeVelocity = default;
        _contactCount = 0;
        _contacts[0] = default;
    }
}

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}
