using System.Numerics;
using Dashfall.Engine.Scenes;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dashfall.Engine.Physics;

/// <summary>
/// A collision volume on a scene object. With a <see cref="Rigidbody"/> on the object or a parent it moves with
/// that body; without one it is static and follows its own transform. A trigger reports overlaps
/// (<c>OnTriggerEnter/Stay/Exit</c>) and never pushes anything.
/// Disabling a collider (or its object) removes it from the world without reporting exits; enabling it again
/// reports everything it then touches as entering.
/// Size and centre are in the object's local space; the transform's scale applies.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    /// <summary>Stable order key for contact dispatch: colliders made earlier sort first.</summary>
    internal readonly int _id = Interlocked.Increment(ref _nextId);

    private bool _isTrigger;
    private Vector3 _center;

    // State below belongs to PhysicsWorld.
    internal PhysicsWorld? _world;
    internal RigidBodyShape? _shape;      // what the world holds; null while out of the world
    internal RigidBodyShape? _primitive;  // the sized primitive (the same object as _shape unless wrapped)
    internal JRigidBody? _body;           // the body carrying _shape (none for triggers)
    internal TriggerProxy? _trigger;      // set while in the world as a trigger
    internal Rigidbody? _attached;
    internal bool _ownsBody;              // static collider with a body of its own
    internal bool _drivenStatic;          // static body that has moved and now follows its transform by velocity
    // _listed: in the world's list as far as the game knows; _inList: its entry is there (until the next rebuild).
    internal bool _queued, _listed, _inList;
    internal int _attachStep;             // world step count when it entered the world
    internal int _epoch;                  // bumped whenever the collider leaves the world; stale contacts are dropped
    internal int _syncedVersion;          // static: own transform version; attached: version offset to the body's object
    internal Vector3 _syncedScale;
    internal int _stayCheckedAt = -1;
    internal bool _listensToStay;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    /// <summary>
    /// For a trigger: when set, it pairs only with colliders whose object carries this tag; nothing else
    /// hears of it or is heard by it. Detectors that look for one kind of object skip everything else before
    /// the narrow phase, which matters on a board full of scenery.
    /// </summary>
    public string? OnlyMeetsTag { get; set; }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Changed(); }
    }

    /// <summary>The nearest enabled <see cref="Rigidbody"/> on this object or its parents; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindAttachedRigidbody();

    /// <summary>World-space bounds of the volume as the physics world holds it (empty when out of the world).</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            if (_shape == null) return (Transform.Position, Transform.Position);
            var b = _trigger != null ? _trigger.Box : _shape.WorldBoundingBox;
            return (b.Min.ToNumerics(), b.Max.ToNumerics());
        }
    }

    protected internal override void OnEnable() => Scene.Physics.MarkDirty(this);
    protected internal override void OnDisable() => Scene.Physics.MarkDirty(this);
    protected internal override void OnDestroy() => _world?.MarkDirty(this);

    /// <summary>Size, centre or trigger flag changed: the world rebuilds the volume before the next step or query.</summary>
    protected void Changed()
    {
        if (_world != null && IsActiveAndEnabled) _world.MarkDirty(this);
    }

    internal Rigidbody? FindAttachedRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Local rotation that turns the primitive's own axis onto the collider's (capsules lie along Y).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;
    internal virtual bool HasAxisRotation => false;

    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    private protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; Changed(); }
    }

    private Jitter2.LinearMath.JVector Scaled(Vector3 s) =>
        new(Positive(_size.X * s.X), Positive(_size.Y * s.Y), Positive(_size.Z * s.Z));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new OwnedBox(this, Scaled(scale));
    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => ((BoxShape)primitive).Size = Scaled(scale);
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Changed(); }
    }

    // A sphere stays a sphere: the largest scale axis wins.
    private float Scaled(Vector3 s) =>
        Positive(_radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new OwnedSphere(this, Scaled(scale));
    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => ((SphereShape)primitive).Radius = Scaled(scale);
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Changed(); }
    }

    /// <summary>Total height, end caps included.</summary>
    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; Changed(); }
    }

    /// <summary>Local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "0 (X), 1 (Y) or 2 (Z)");
            if (_direction == value) return;
            _direction = value;
            Changed();
        }
    }

    internal override bool HasAxisRotation => _direction != 1;

    private static readonly Quaternion YOntoX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion YOntoZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    // Read whenever a sideways capsule trigger is posed, so the turns are made once.
    internal override Quaternion AxisRotation => _direction switch { 0 => YOntoX, 2 => YOntoZ, _ => Quaternion.Identity };

    private (float radius, float length) Scaled(Vector3 s)
    {
        s = Vector3.Abs(s);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Positive(_radius * across);
        return (r, MathF.Max(0f, _height * along - 2f * r));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, l) = Scaled(scale);
        return new OwnedCapsule(this, r, l);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        var (r, l) = Scaled(scale);
        var c = (CapsuleShape)primitive;
        c.Radius = r;
        c.Length = l;
    }
}
