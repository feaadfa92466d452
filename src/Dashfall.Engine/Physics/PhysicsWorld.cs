using System.Numerics;
using Dashfall.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dashfall.Engine.Physics;

/// <summary>
/// The scene's physics: rigid bodies, colliders, layers, contact reports and queries over one simulation world.
/// <para>The frame loop calls <see cref="Step"/> once per physics step, after FixedUpdate, physics-step tweens and
/// routines. A step: apply the changes made since the last step (bodies and colliders enabled, disabled, resized);
/// carry transform changes into the bodies (kinematic bodies by velocity, dynamic ones by teleport); simulate;
/// write dynamic poses back to their transforms; find trigger overlaps and kinematic contacts; then send every
/// contact callback of the step, sorted by collider ids so each run sees the same order.</para>
/// <para>Callbacks may destroy objects, switch colliders and bodies on or off or add new ones: those changes are
/// queued and applied once the step's callbacks are done. Everything runs on the scene's thread.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int LayerCount = 32;

    private readonly Scene _scene;
    private readonly World _world;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _dynamic = new(), _kinematic = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _static = new(), _triggers = new(), _kinematicSolids = new();

    private readonly List<Rigidbody> _dirtyBodies = new(), _massDirty = new();
    private readonly List<Collider> _dirtyColliders = new();
    private bool _bodyCreated;
    // Simulation bodies of removed colliders and rigidbodies, emptied and asleep, for the next ones: making one
    // is the dearest part of bringing a new board into the world, and a level change makes hundreds.
    private readonly Stack<JRigidBody> _spareBodies = new();
    private const int MaxSpareBodies = 1024;
    private bool _listsDirty, _flushing;
    private int _stepCount;

    private readonly uint[] _layerMasks = new uint[LayerCount];

    // Triggers live in a tree of their own; it tracks no pairs (the filter refuses them all).
    private readonly DynamicTree _triggerTree = new(static (_, _) => false);
    private const float TriggerBoxMargin = 1f;

    public PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        Array.Fill(_layerMasks, uint.MaxValue);
        InitQueries();
    }

    public Scene Scene => _scene;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>
    /// A kinematic body or moving static collider whose transform jumps farther than this in one step is placed there
    /// instead of travelling (a respawn must not fling everything in between).
    /// </summary>
    public float KinematicTeleportDistance { get; set; } = 5f;

    /// <summary>Colliders in the world, after the queued changes (for diagnostics).</summary>
    public int ColliderCount
    {
        get
        {
            Flush();
            return _colliders.Count;
        }
    }

    /// <summary>Bodies in the simulation, static colliders' own bodies included; triggers have none (for diagnostics).</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            // The library keeps one fixed body of its own; spare bodies are out of play.
            return _world.RigidBodies.Count - 1 - _spareBodies.Count;
        }
    }

    // ---------------------------------------------------------------- layers

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (collide)
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetLayerCollision(layerA, layerB, !ignore);

    public void SetLayerCollision(string layerA, string layerB, bool collide) =>
        SetLayerCollision(LayerIndex(layerA), LayerIndex(layerB), collide);

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return LayersInteract(layerA, layerB);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !GetLayerCollision(layerA, layerB);

    internal bool LayersInteract(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    private int LayerIndex(string name)
    {
        int l = _scene.Layers.NameToLayer(name);
        if (l < 0) throw new ArgumentException($"Unknown layer \"{name}\".", nameof(name));
        return l;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    // ---------------------------------------------------------------- step

    /// <summary>One physics step of <paramref name="dt"/> game seconds, contact dispatch included.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { StepCore(dt); }
        finally { _stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started; }
    }

    /// <summary>Wall-clock time spent in <see cref="Step"/> since the world was made (callbacks included), for benchmarks.</summary>
    public double TotalStepMilliseconds => _stepTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private long _stepTicks;

    private void StepCore(float dt)
    {
        Flush();
        PrepareBodies(dt);
        _world.Step(dt, false);
        _stepCount++;
        WriteBack();
        PoseTriggers();
        VerifyTeleportedPairs();
        DetectOverlaps();
        Dispatch();
        Flush();
    }

    /// <summary>Applies registrations and volume changes made since the last step (all of them queued).</summary>
    internal void Flush()
    {
        if (_flushing || _dispatching) return;
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0 && _massDirty.Count == 0 && !_listsDirty) return;
        _flushing = true;
        try
        {
            _bodyCreated = false;
            for (int i = 0; i < _dirtyBodies.Count; i++) ApplyBody(_dirtyBodies[i]);
            _dirtyBodies.Clear();
            if (_bodyCreated) RequeueCollidersUnderNewBodies();
            // Index loop: applying a body queues the colliders it gains or loses.
            for (int i = 0; i < _dirtyColliders.Count; i++) ApplyCollider(_dirtyColliders[i]);
            _dirtyColliders.Clear();
            for (int i = 0; i < _massDirty.Count; i++)
            {
                var rb = _massDirty[i];
                rb._massQueued = false;
                // The solver gives kinematic bodies infinite mass: theirs is worked out if one turns dynamic.
                if (rb.IsKinematic && rb._body != null) continue;
                UpdateMass(rb); // does nothing for a body removed since it was queued
            }
            _massDirty.Clear();
            if (_listsDirty) RebuildLists();
        }
        finally { _flushing = false; }
    }

    internal void MarkDirty(Collider c)
    {
        c._world = this;
        if (c._queued) return;
        c._queued = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        rb._world = this;
        if (rb._queued) return;
        rb._queued = true;
        _dirtyBodies.Add(rb);
    }

    internal void MarkMassDirty(Rigidbody rb)
    {
        rb._massDirty = true;
        if (rb._body != null) QueueMass(rb);
    }

    private void QueueMass(Rigidbody rb)
    {
        if (rb._massQueued) return;
        rb._massQueued = true;
        _massDirty.Add(rb);
    }

    private void ApplyBody(Rigidbody rb)
    {
        rb._queued = false;
        bool want = rb.IsActiveAndEnabled;
        if (want && rb._body == null) CreateBody(rb);
        else if (!want && rb._body != null) RemoveBody(rb);
        else if (rb._body != null && rb._settingsDirty) rb.ApplySettingsToBody();
        _listsDirty = true;
    }

    private JRigidBody TakeBody(object owner, Vector3 position, Quaternion rotation)
    {
        JRigidBody b;
        if (_spareBodies.Count > 0) b = _spareBodies.Pop();
        else
        {
            b = _world.CreateRigidBody();
            Subscribe(b);
        }
        b.Tag = owner;
        b.Position = position.ToJ();
        b.Orientation = rotation.ToJ();
        return b;
    }

    /// <summary>Takes a body out of play: its shapes must be gone already.</summary>
    private void ReleaseBody(JRigidBody b)
    {
        if (_spareBodies.Count >= MaxSpareBodies) { _world.Remove(b); return; }
        b.Tag = null;
        b.MotionType = MotionType.Static; // drops its connections, stops it and puts it to sleep
        b.EnableCcd = false;
        b.AffectedByGravity = true;
        b.AllowedMotion = MotionAxes.All;
        b.Position = JVector.Zero;
        b.Orientation = JQuaternion.Identity;
        _spareBodies.Push(b);
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var b = TakeBody(rb, t.Position, t.Rotation);
        rb._body = b;
        rb.ApplySettingsToBody();
        rb.TakeHeldVelocities();
        rb._syncedVersion = t.Version;
        rb._syncedScale = t.LossyScale;
        rb._teleportNext = true; // the first step places it wherever its builder put it
        rb._massDirty = true;
        QueueMass(rb);
        rb._listed = true;
        _bodies.Add(rb);
        _bodyCreated = true;
    }

    /// <summary>
    /// Colliders already in the world that were static (or on a farther body) and now ride on a body made
    /// in this flush. Only those unchanged since the last flush can be missed: any other is queued already.
    /// Cheaper than walking each new body's subtree, which for a board's enemies means every model part.
    /// </summary>
    private void RequeueCollidersUnderNewBodies()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c._listed || c._queued || c._shape == null) continue;
            var rb = c.FindAttachedRigidbody();
            if (rb != null && rb._body == null) rb = null;
            if (rb != c._attached) MarkDirty(c);
        }
    }

    private void RemoveBody(Rigidbody rb)
    {
        rb.KeepVelocitiesForLater();
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            LeaveWorld(c);
            MarkDirty(c); // may live on as a static collider or on a body farther up
        }
        rb._colliders.Clear();
        var b = rb._body!;
        for (int i = b.Shapes.Count - 1; i >= 0; i--) b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);
        ReleaseBody(b);
        rb._body = null;
        rb._listed = false; // leaves _bodies when the lists are rebuilt: thousands of removals stay linear
        _listsDirty = true;
    }

    private void ApplyCollider(Collider c)
    {
        c._queued = false;
        if (!c.IsActiveAndEnabled)
        {
            if (c._shape != null) Detach(c);
            c._listed = false; // leaves _colliders when the lists are rebuilt
            _listsDirty = true;
            return;
        }
        var rb = c.FindAttachedRigidbody();
        if (rb != null && rb._body == null) rb = null; // not applied yet; it will queue this collider again
        if (c._shape != null && c._attached == rb && (c._trigger != null) == c.IsTrigger)
        {
            UpdateVolume(c);
            return;
        }
        if (c._shape != null) Detach(c);
        Attach(c, rb);
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        if (c.IsTrigger) { AttachTrigger(c, rb); return; }
        var scale = c.Transform.LossyScale;
        var prim = c.CreatePrimitive(scale);
        bool wrap = NeedsWrap(c, rb);
        RigidBodyShape shape = prim;
        if (wrap)
        {
            Placement(c, rb, out var t, out var r);
            shape = new OwnedTransformed(c, prim, t.ToJ(), r.ToJMatrix());
        }
        if (rb != null)
        {
            rb._body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb._colliders.Add(c);
            c._body = rb._body;
            c._ownsBody = false;
            c._syncedVersion = c.Transform.Version - rb.Transform.Version;
            MarkMassDirty(rb);
        }
        else
        {
            var b = TakeBody(c, c.Transform.Position, c.Transform.Rotation);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            c._body = b;
            c._ownsBody = true;
            c._drivenStatic = false;
            c._attachStep = _stepCount;
            c._syncedVersion = c.Transform.Version;
        }
        c._shape = shape;
        c._primitive = prim;
        c._attached = rb;
        c._syncedScale = scale;
        ListCollider(c);
        _listsDirty = true;
    }

    private void AttachTrigger(Collider c, Rigidbody? rb)
    {
        var scale = c.Transform.LossyScale;
        var prim = c.CreatePrimitive(scale);
        c._shape = prim;
        c._primitive = prim;
        c._body = null;
        c._ownsBody = false;
        c._attached = rb;
        c._syncedScale = scale;
        c._trigger = new TriggerProxy(c);
        rb?._colliders.Add(c);
        PoseTrigger(c, insert: true);
        ListCollider(c);
        _listsDirty = true;
    }

    /// <summary>Places a trigger at its transform's pose; re-inserts it in the tree only when it leaves its fattened box.</summary>
    private void PoseTrigger(Collider c, bool insert = false)
    {
        var t = c.Transform;
        var px = c._trigger!;
        c._syncedVersion = t.Version;
        var scale = t.LossyScale;
        if (scale != c._syncedScale)
        {
            c.ResizePrimitive(c._primitive!, scale);
            c._syncedScale = scale;
        }
        var pos = c.Center == Vector3.Zero ? t.Position : t.TransformPoint(c.Center);
        var rot = c.HasAxisRotation ? t.Rotation * c.AxisRotation : t.Rotation;
        px.Position = pos.ToJ();
        px.Orientation = rot.ToJ();
        c._primitive!.CalculateBoundingBox(px.Orientation, px.Position, out px.Box);
        if (!insert && px.WorldBoundingBox.Contains(px.Box) == JBoundingBox.ContainmentType.Contains) return;
        var margin = new JVector(TriggerBoxMargin);
        px.WorldBoundingBox = new JBoundingBox(px.Box.Min - margin, px.Box.Max + margin);
        if (insert) _triggerTree.AddProxy(px, false);
        else _triggerTree.Update(px);
    }

    private void Detach(Collider c)
    {
        if (c._trigger != null) c._attached?._colliders.Remove(c);
        else if (c._ownsBody)
        {
            c._body!.RemoveShape(c._shape!, MassInertiaUpdateMode.Preserve);
            ReleaseBody(c._body);
        }
        else if (c._attached != null)
        {
            c._body!.RemoveShape(c._shape!, MassInertiaUpdateMode.Preserve);
            c._attached._colliders.Remove(c);
            MarkMassDirty(c._attached);
        }
        LeaveWorld(c);
    }

    /// <summary>Forgets the collider's place in the world; contacts it had are dropped without exit reports.</summary>
    private void LeaveWorld(Collider c)
    {
        if (c._trigger != null)
        {
            _triggerTree.RemoveProxy(c._trigger);
            c._trigger = null;
        }
        c._shape = null;
        c._primitive = null;
        c._body = null;
        c._attached = null;
        c._ownsBody = false;
        c._epoch++;
        _listsDirty = true;
        _pairsStale = true;
    }

    private static bool NeedsWrap(Collider c, Rigidbody? rb)
    {
        var owner = rb != null ? rb.SceneObject : c.SceneObject;
        return c.SceneObject != owner || c.Center != Vector3.Zero || c.HasAxisRotation;
    }

    /// <summary>The collider's volume relative to the body that carries it.</summary>
    private static void Placement(Collider c, Rigidbody? rb, out Vector3 translation, out Quaternion rotation)
    {
        var ct = c.Transform;
        if (rb == null || rb.SceneObject == c.SceneObject)
        {
            translation = c.Center * ct.LossyScale;
            rotation = c.AxisRotation;
            return;
        }
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        translation = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv);
        rotation = Quaternion.Normalize(inv * ct.Rotation * c.AxisRotation);
    }

    /// <summary>Size, scale, centre or placement changed while the collider stays on the same body.</summary>
    private void UpdateVolume(Collider c)
    {
        if (c._trigger == null && !(c._shape is OwnedTransformed) && NeedsWrap(c, c._attached))
        {
            // A centre appeared on a bare primitive: it needs a wrapper, which is a new volume.
            var rb = c._attached;
            Detach(c);
            Attach(c, rb);
            return;
        }
        var scale = c.Transform.LossyScale;
        c.ResizePrimitive(c._primitive!, scale);
        c._syncedScale = scale;
        if (c._trigger != null)
        {
            PoseTrigger(c);
            _triggerTree.Update(c._trigger); // a resize may outgrow the fattened box
            return;
        }
        if (c._shape is OwnedTransformed w)
        {
            Placement(c, c._attached, out var t, out var r);
            w.Translation = t.ToJ();
            w.Transformation = r.ToJMatrix();
        }
        if (c._attached != null)
        {
            c._syncedVersion = c.Transform.Version - c._attached.Transform.Version;
            MarkMassDirty(c._attached);
        }
        _world.DynamicTree.Update(c._shape!);
        _listsDirty = true; // the trigger flag may be what changed
    }

    private static void UpdateMass(Rigidbody rb)
    {
        rb._massDirty = false;
        var b = rb._body;
        if (b == null) return;
        // Only solid volumes give the body its inertia; triggers riding on it weigh nothing.
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            if (c._trigger != null || c._shape == null) continue;
            c._shape.CalculateMassInertia(out var ci, out _, out var cm);
            inertia = inertia + ci;
            shapeMass += cm;
        }
        if (shapeMass <= 1e-9f || !JSymmetricMatrix.Inverse(inertia, out _))
            inertia = JSymmetricMatrix.Identity * (rb.Mass * 0.4f); // no solid volume: a unit ball's proportions
        else
            inertia = inertia * (rb.Mass / shapeMass);
        b.SetMassInertia(inertia, rb.Mass, false);
    }

    private void ListCollider(Collider c)
    {
        c._listed = true;
        if (c._inList) return;
        c._inList = true;
        _colliders.Add(c);
    }

    private void RebuildLists()
    {
        _listsDirty = false;
        _colliders.RemoveAll(static c => { if (c._listed) return false; c._inList = false; return true; });
        _bodies.RemoveAll(static rb => !rb._listed);
        _static.Clear(); _triggers.Clear(); _kinematicSolids.Clear();
        _dynamic.Clear(); _kinematic.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._shape == null) continue;
            if (c._ownsBody) _static.Add(c);
            if (c._trigger != null) _triggers.Add(c);
            else if (c._attached != null && c._attached.IsKinematic) _kinematicSolids.Add(c);
        }
        for (int i = 0; i < _bodies.Count; i++)
            (_bodies[i].IsKinematic ? _kinematic : _dynamic).Add(_bodies[i]);
    }

    // ---------------------------------------------------------------- transform sync

    private void PrepareBodies(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var rb = _dynamic[i];
            var b = rb._body!;
            var t = rb.Transform;
            if (t.Version != rb._syncedVersion)
            {
                // Game code placed the object: the body follows at once, keeping its velocity.
                b.Position = t.Position.ToJ();
                b.Orientation = t.Rotation.ToJ();
                OnBodyObjectChanged(rb);
                AfterTeleport(rb);
            }
            CheckChildVolumes(rb);
            rb.ApplyPendingForces(dt);
            rb.UpdateDamping(dt);
        }
        for (int i = 0; i < _kinematic.Count; i++) FollowTransform(_kinematic[i], invDt, jump: false);
        for (int i = 0; i < _static.Count; i++)
        {
            var c = _static[i];
            var t = c.Transform;
            if (t.Version == c._syncedVersion)
            {
                if (c._drivenStatic && c._body!.Velocity != JVector.Zero) { c._body.Velocity = JVector.Zero; c._body.AngularVelocity = JVector.Zero; }
                continue;
            }
            c._syncedVersion = t.Version;
            if (t.LossyScale != c._syncedScale) UpdateVolume(c);
            if (!c._drivenStatic)
            {
                // First move: from now on it is carried by velocity so it pushes dynamic bodies properly.
                c._drivenStatic = true;
                c._body!.MotionType = MotionType.Kinematic;
            }
            // Placed before it ever took part in a step (templates position after building): no travel.
            if (Drive(c._body!, t.Position, t.Rotation, invDt, c._attachStep == _stepCount)) AfterTeleport(c);
        }
    }

    /// <summary>
    /// Places the kinematic bodies whose objects were moved since the last step where they now stand, as a
    /// jump: what a rebuild moves behind a cover (enemies carried onto a new board) must not sweep across the
    /// board in the next step, nor cost that step the placing.
    /// </summary>
    internal void PlaceMovedKinematicBodies()
    {
        for (int i = 0; i < _kinematic.Count; i++)
            if (_kinematic[i].Transform.Version != _kinematic[i]._syncedVersion) FollowTransform(_kinematic[i], 0f, jump: true);
    }

    // A kinematic body catches up with its transform: by velocity over the coming step, or at once for a jump.
    private void FollowTransform(Rigidbody rb, float invDt, bool jump)
    {
        var t = rb.Transform;
        var b = rb._body!;
        bool moved = t.Version != rb._syncedVersion;
        if (moved) OnBodyObjectChanged(rb);
        CheckChildVolumes(rb);
        // At rest and not moved: leave it alone so it can sleep.
        if (!moved && !rb._teleportNext && b.Velocity == JVector.Zero && b.AngularVelocity == JVector.Zero) return;
        if (Drive(b, t.Position, t.Rotation, invDt, jump || rb._teleportNext)) AfterTeleport(rb);
        rb._teleportNext = false;
    }

    private void OnBodyObjectChanged(Rigidbody rb)
    {
        var t = rb.Transform;
        rb._syncedVersion = t.Version;
        var s = t.LossyScale;
        if (s == rb._syncedScale) return;
        rb._syncedScale = s;
        for (int i = 0; i < rb._colliders.Count; i++)
            if (rb._colliders[i]._trigger == null) UpdateVolume(rb._colliders[i]); // triggers are posed every step
    }

    /// <summary>Children between the body and a collider moved (a tilted hit box): refresh that volume's placement.</summary>
    private void CheckChildVolumes(Rigidbody rb)
    {
        int bodyVersion = rb.Transform.Version;
        var list = rb._colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._trigger != null) continue;
            // PERF: a version offset rather than a pose comparison; it changes only when something between the
            // body's object and the collider's object (inclusive) changed.
            if (c.Transform.Version - bodyVersion != c._syncedVersion) UpdateVolume(c);
        }
    }

    /// <summary>Gives a non-dynamic body the velocity that takes it to the target pose in one step. True when it teleported.</summary>
    private bool Drive(JRigidBody b, Vector3 targetPos, Quaternion targetRot, float invDt, bool teleport)
    {
        var pos = b.Position.ToNumerics();
        var delta = targetPos - pos;
        // A body made where its object already stands (a settled board) has nothing to jump: placing it
        // again would only drop contacts it cannot have yet and re-check every pair of the world.
        if (teleport && delta == Vector3.Zero && b.Orientation.ToNumerics() == targetRot)
        {
            if (b.Velocity != JVector.Zero) b.Velocity = JVector.Zero;
            if (b.AngularVelocity != JVector.Zero) b.AngularVelocity = JVector.Zero;
            return false;
        }
        if (teleport || delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            // One re-placing in the broadphase for both: each of the two setters would move the shapes anew.
            b.Data.Position = targetPos.ToJ();
            b.Orientation = targetRot.ToJ();
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return true;
        }
        var v = delta * invDt;
        if (v.LengthSquared() < 1e-12f) v = Vector3.Zero;
        b.Velocity = v.ToJ();

        var current = b.Orientation.ToNumerics();
        var dq = targetRot * Quaternion.Conjugate(current);
        if (dq.W < 0f) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        Vector3 w = Vector3.Zero;
        if (s > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(s, dq.W);
            w = axis * (angle / s * invDt);
        }
        b.AngularVelocity = w.ToJ();
        return false;
    }

    private void PoseTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var c = _triggers[i];
            if (c.Transform.Version != c._syncedVersion) PoseTrigger(c);
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var rb = _dynamic[i];
            var b = rb._body!;
            if (!b.IsActive) continue;
            var t = rb.Transform;
            t.Position = b.Position.ToNumerics();
            t.Rotation = b.Orientation.ToNumerics();
            rb._syncedVersion = t.Version;
        }
    }
}
