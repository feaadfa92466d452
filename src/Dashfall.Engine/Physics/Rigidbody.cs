using System.Numerics;
using Dashfall.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dashfall.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under physics.
/// <para>Dynamic bodies are moved by the simulation, which writes their pose back to the transform after each
/// step; setting the transform from game code teleports them. Kinematic bodies follow their transform: before
/// each step the body is given the velocity that carries it to the transform's pose, so it pushes what it meets
/// and reports contacts with other kinematic bodies.</para>
/// <para>Every setting may be made before the body exists (it is made when the component is enabled and removed
/// when it is disabled or destroyed); held values are applied then.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic, _useGravity = true;
    private RigidbodyConstraints _constraints;
    private float _drag, _angularDrag = 0.05f;
    private CollisionDetectionMode _detection;
    private Vector3 _heldVelocity, _heldAngularVelocity;

    // State below belongs to PhysicsWorld.
    internal PhysicsWorld? _world;
    internal JRigidBody? _body;
    internal readonly List<Collider> _colliders = new();
    internal bool _queued, _massDirty, _massQueued, _listed, _teleportNext, _settingsDirty;
    internal int _syncedVersion;
    internal Vector3 _syncedScale;
    internal float _dampingDt = -1f;
    // Continuous forces gathered until the next step: linear acceleration and world torque.
    internal Vector3 _pendingAcceleration, _pendingTorque, _pendingAngularAcceleration;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive and finite");
            if (_mass == value) return;
            _mass = value;
            _massDirty = true;
            _world?.MarkMassDirty(this);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; SettingsChanged(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { if (_useGravity == value) return; _useGravity = value; if (_body != null) _body.AffectedByGravity = value; }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { if (_constraints == value) return; _constraints = value; if (_body != null) ApplyAllowedMotion(); }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag · dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); _dampingDt = -1f; }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); _dampingDt = -1f; }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (_body != null) _body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    /// <summary>World velocity. For a kinematic body: the velocity it moved with in the last step (setting it does nothing).</summary>
    public Vector3 Velocity
    {
        get => _body != null ? _body.Velocity.ToNumerics() : _heldVelocity;
        set
        {
            if (_isKinematic) return;
            if (_body != null) _body.Velocity = value.ToJ();
            else _heldVelocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity.ToNumerics() : _heldAngularVelocity;
        set
        {
            if (_isKinematic) return;
            if (_body != null) _body.AngularVelocity = value.ToJ();
            else _heldAngularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => _body != null ? _body.Position.ToNumerics() : Transform.Position;
        set
        {
            Transform.Position = value;
            if (_body != null)
            {
                _body.Position = value.ToJ();
                _world!.AfterTeleport(this);
            }
        }
    }

    /// <summary>The body's rotation; setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => _body != null ? _body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (_body != null)
            {
                _body.Orientation = Quaternion.Normalize(value).ToJ();
                _world!.AfterTeleport(this);
            }
        }
    }

    public bool IsSleeping() => _body != null && !_body.IsActive;
    public void Sleep() => _body?.SetActivationState(false);
    public void WakeUp() => _body?.SetActivationState(true);

    /// <summary>
    /// Moves the body to <paramref name="target"/>: a kinematic body travels there during the next step (pushing what
    /// is in the way); a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (_isKinematic) Transform.Position = target;
        else Position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (_isKinematic) Transform.Rotation = target;
        else Rotation = target;
    }

    /// <summary>Velocity of the body at a world point, rotation included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (_body == null) return _heldVelocity + Vector3.Cross(_heldAngularVelocity, worldPoint - Transform.Position);
        return _body.Velocity.ToNumerics() + Vector3.Cross(_body.AngularVelocity.ToNumerics(), worldPoint - _body.Position.ToNumerics());
    }

    /// <summary>Pushes the body. Force and Acceleration act over the coming physics step; Impulse and VelocityChange at once. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: AddVelocity(force / _mass); break;
            case ForceMode.VelocityChange: AddVelocity(force); break;
        }
    }

    /// <summary>As <see cref="AddForce"/>, acting at a world point, so an off-centre push also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        Vector3 lever = worldPoint - Position;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingAcceleration += force / _mass;
                _pendingTorque += Vector3.Cross(lever, force);
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                _pendingTorque += Vector3.Cross(lever, force * _mass);
                break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                Vector3 impulse = mode == ForceMode.Impulse ? force : force * _mass;
                if (_body != null)
                {
                    var j = impulse.ToJ();
                    var p = worldPoint.ToJ();
                    _body.ApplyImpulse(j, p);
                }
                else AddVelocity(impulse / _mass); // no inertia before the body exists: the linear part is kept
                break;
        }
    }

    /// <summary>Turns the body. Force and Acceleration act over the coming step; Impulse and VelocityChange at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse:
                if (_body != null) _body.AngularVelocity += JVector.Transform(torque.ToJ(), _body.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                if (_body != null) _body.AngularVelocity += torque.ToJ();
                else _heldAngularVelocity += torque;
                break;
        }
    }

    /// <summary>
    /// A radial push away from <paramref name="explosionPosition"/>. Bodies whose centre lies farther than
    /// <paramref name="radius"/> get nothing; inside, the push falls off linearly from full at the centre to zero at
    /// the radius (a radius of 0 or less means no falloff). The push points away from a point
    /// <paramref name="upwardsModifier"/> units below the explosion, which lifts what it throws.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        Vector3 center = Position;
        float distance = Vector3.Distance(center, explosionPosition);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance >= radius) return;
            falloff = 1f - distance / radius;
        }
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = center - from;
        // At the very centre there is no "away": throw it straight up.
        dir = dir.Normalized(Vector3.UnitY);
        AddForce(dir * (explosionForce * falloff), mode);
    }

    protected internal override void OnEnable() => Scene.Physics.MarkDirty(this);
    protected internal override void OnDisable() => Scene.Physics.MarkDirty(this);
    protected internal override void OnDestroy() => _world?.MarkDirty(this);

    private void SettingsChanged()
    {
        _settingsDirty = true;
        if (_world != null && IsActiveAndEnabled) _world.MarkDirty(this);
    }

    private void AddVelocity(Vector3 dv)
    {
        if (_body != null) _body.Velocity += dv.ToJ();
        else _heldVelocity += dv;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // --- used by PhysicsWorld ---

    internal void ApplySettingsToBody()
    {
        var b = _body!;
        var wanted = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != wanted)
        {
            b.MotionType = wanted;
            // A body let go by its transform starts at rest, not with the driving velocity of its last step.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            _teleportNext = true;
            if (!_isKinematic && _massDirty) _world?.MarkMassDirty(this);
        }
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _detection == CollisionDetectionMode.Continuous;
        ApplyAllowedMotion();
        _dampingDt = -1f;
        _settingsDirty = false;
    }

    internal void TakeHeldVelocities()
    {
        if (_isKinematic) return;
        _body!.Velocity = _heldVelocity.ToJ();
        _body.AngularVelocity = _heldAngularVelocity.ToJ();
    }

    internal void KeepVelocitiesForLater()
    {
        if (_body == null) return;
        _heldVelocity = _isKinematic ? Vector3.Zero : _body.Velocity.ToNumerics();
        _heldAngularVelocity = _isKinematic ? Vector3.Zero : _body.AngularVelocity.ToNumerics();
    }

    private void ApplyAllowedMotion()
    {
        var axes = MotionAxes.All;
        if (!_isKinematic)
        {
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        }
        if (_body!.AllowedMotion != axes) _body.AllowedMotion = axes;
    }

    /// <summary>Applies the gathered continuous forces as a velocity change for a step of <paramref name="dt"/>.</summary>
    internal void ApplyPendingForces(float dt)
    {
        var b = _body!;
        if (_pendingAcceleration != Vector3.Zero)
        {
            b.Velocity += (_pendingAcceleration * dt).ToJ();
            _pendingAcceleration = Vector3.Zero;
        }
        if (_pendingTorque != Vector3.Zero || _pendingAngularAcceleration != Vector3.Zero)
        {
            var dw = JVector.Transform((_pendingTorque * dt).ToJ(), b.Data.InverseInertiaWorld) + (_pendingAngularAcceleration * dt).ToJ();
            b.AngularVelocity += dw;
            _pendingTorque = Vector3.Zero;
            _pendingAngularAcceleration = Vector3.Zero;
        }
    }

    internal void UpdateDamping(float dt)
    {
        if (_dampingDt == dt) return;
        _dampingDt = dt;
        float lin = _drag * dt, ang = _angularDrag * dt;
        _body!.Damping = (lin / (1f + lin), ang / (1f + ang));
    }
}
