using System.Numerics;
using System.Runtime.InteropServices;
using Dashfall.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dashfall.Engine.Physics;

// Contacts come from two sources. Pairs with a dynamic body get real contacts from the simulation, reported
// through its begin/end events. Everything else the game needs (triggers, which the simulation does not have,
// and kinematic-kinematic bumps, for which it makes no contacts) is found after the step by querying the
// broad phase with each trigger and each kinematic solid and confirming with an exact overlap test. Both feed
// one list of events, sorted and sent after the step.
public sealed partial class PhysicsWorld
{
    private struct Pair
    {
        public Collider A, B;
        public int EpochA, EpochB;
        public int Seen; // step count when last found overlapping
    }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public Collider A, B;           // A has the lower id
        public int EpochA, EpochB;
        public bool HasContact;
        public Vector3 Point, Normal;   // normal points from A towards B
        public float Separation;
        public Vector3 VelocityA, VelocityB;
    }

    // PERF: a cached delegate; sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<ContactEvent> EventOrder = CompareEvents;

    private static int CompareEvents(ContactEvent x, ContactEvent y)
    {
        int c = x.A._id.CompareTo(y.A._id);
        if (c != 0) return c;
        c = x.B._id.CompareTo(y.B._id);
        return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
    }

    /// <summary>Rejects every pair the simulation must not resolve: triggers, and layers the matrix keeps apart.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return owner.LayersInteract(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }

    private readonly Dictionary<long, Pair> _triggerPairs = new();
    private Dictionary<long, Pair> _kinematicPairs = new(), _nextKinematicPairs = new();
    private readonly Dictionary<long, Pair> _simulatedPairs = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private readonly List<JRigidBody> _teleported = new();
    private readonly List<long> _dropKeys = new();
    private readonly Collision _collisionA = new(), _collisionB = new();
    private bool _dispatching, _pairsStale;

    /// <summary>True while contact callbacks run; world changes are queued until they are done.</summary>
    public bool IsDispatching => _dispatching;

    private static long Key(Collider a, Collider b) => ((long)a._id << 32) | (uint)b._id;

    private void Subscribe(JRigidBody body)
    {
        // The simulation raises each event on both bodies; handling it only for the first body sees it once.
        body.BeginCollide += arbiter => { if (arbiter.Body1 == body) OnBeginCollide(arbiter); };
        body.EndCollide += arbiter => { if (arbiter.Body1 == body) OnEndCollide(arbiter); };
    }

    private static Collider? ShapeOwner(JRigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId) return (shapes[i] as IColliderShape)?.Owner;
        return null;
    }

    private static Vector3 PointVelocity(JRigidBody b, Vector3 p) =>
        b.Velocity.ToNumerics() + Vector3.Cross(b.AngularVelocity.ToNumerics(), p - b.Position.ToNumerics());

    // Raised inside the step, before the solver: the velocities read here are the ones the bodies met with.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var c1 = ShapeOwner(arbiter.Body1, data.Key.Key1);
        var c2 = ShapeOwner(arbiter.Body2, data.Key.Key2);
        if (c1 == null || c2 == null) return;

        var contact = (data.UsageMask & ContactData.MaskContact0) != 0 ? data.Contact0
            : (data.UsageMask & ContactData.MaskContact1) != 0 ? data.Contact1
            : (data.UsageMask & ContactData.MaskContact2) != 0 ? data.Contact2
            : data.Contact3;
        var p1 = arbiter.Body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
        var p2 = arbiter.Body2.Position.ToNumerics() + contact.RelativePosition2.ToNumerics();
        var n = contact.Normal.ToNumerics();
        var point = (p1 + p2) * 0.5f;
        var v1 = PointVelocity(arbiter.Body1, point);
        var v2 = PointVelocity(arbiter.Body2, point);
        float separation = Vector3.Dot(p2 - p1, n);
        if (c2._id < c1._id) { (c1, c2) = (c2, c1); (v1, v2) = (v2, v1); n = -n; }

        long key = Key(c1, c2);
        if (_simulatedPairs.TryGetValue(key, out var known) && known.EpochA == c1._epoch && known.EpochB == c2._epoch)
            return; // the same pair again after a teleport cleared its contact: still touching, not a new contact
        _simulatedPairs[key] = new Pair { A = c1, B = c2, EpochA = c1._epoch, EpochB = c2._epoch };
        _events.Add(new ContactEvent
        {
            Kind = ContactKind.CollisionEnter, A = c1, B = c2, EpochA = c1._epoch, EpochB = c2._epoch,
            HasContact = true, Point = point, Normal = n, Separation = separation, VelocityA = v1, VelocityB = v2,
        });
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var c1 = ShapeOwner(arbiter.Body1, data.Key.Key1);
        var c2 = ShapeOwner(arbiter.Body2, data.Key.Key2);
        if (c1 == null || c2 == null) return;
        if (c2._id < c1._id) (c1, c2) = (c2, c1);
        long key = Key(c1, c2);
        if (!_simulatedPairs.TryGetValue(key, out var known) || known.EpochA != c1._epoch || known.EpochB != c2._epoch) return;
        _simulatedPairs.Remove(key);
        AddExit(ContactKind.CollisionExit, known);
    }

    private void AddExit(ContactKind kind, in Pair pair)
    {
        _events.Add(new ContactEvent
        {
            Kind = kind, A = pair.A, B = pair.B, EpochA = pair.EpochA, EpochB = pair.EpochB,
            VelocityA = pair.A._body != null ? pair.A._body.Velocity.ToNumerics() : Vector3.Zero,
            VelocityB = pair.B._body != null ? pair.B._body.Velocity.ToNumerics() : Vector3.Zero,
        });
    }

    internal void AfterTeleport(Rigidbody rb)
    {
        if (rb._body != null) _teleported.Add(rb._body);
    }

    internal void AfterTeleport(Collider c)
    {
        if (c._body != null) _teleported.Add(c._body);
    }

    private static bool InWorld(Collider c, int epoch) => c._shape != null && c._epoch == epoch;

    /// <summary>
    /// Placing a body clears its simulated contacts without an end event. After the step, a pair of a teleported
    /// body that has no contact any more has ended; pairs of colliders that left the world are forgotten.
    /// </summary>
    private void VerifyTeleportedPairs()
    {
        if (_teleported.Count == 0 && !_pairsStale) return;
        _dropKeys.Clear();
        foreach (var (key, pair) in _simulatedPairs)
        {
            if (!InWorld(pair.A, pair.EpochA) || !InWorld(pair.B, pair.EpochB)) { _dropKeys.Add(key); continue; }
            if (_teleported.Count == 0) continue;
            if (!_teleported.Contains(pair.A._body!) && !_teleported.Contains(pair.B._body!)) continue;
            ulong idA = pair.A._shape!.ShapeId, idB = pair.B._shape!.ShapeId;
            if (_world.GetArbiter(Math.Min(idA, idB), Math.Max(idA, idB), out _)) continue;
            _dropKeys.Add(key);
            AddExit(ContactKind.CollisionExit, pair);
        }
        for (int i = 0; i < _dropKeys.Count; i++) _simulatedPairs.Remove(_dropKeys[i]);
        _teleported.Clear();
        _pairsStale = false;
    }

    // ---------------------------------------------------------------- overlap queries after the step

    // Optimised at once (by the code warm-up, before play): its loops, left to the tiers, were recompiled in play
    // (on-stack replacement, 1-5 ms a time on the game thread).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void DetectOverlaps()
    {
        uint triggerLayers = 0;
        for (int i = 0; i < _triggers.Count; i++) triggerLayers |= 1u << (_triggers[i].SceneObject.Layer & 31);
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var tp = t._trigger;
            if (tp == null) continue;
            int layer = t.SceneObject.Layer;

            _hits.Clear();
            _world.DynamicTree.Query(_hits, tp.Box);
            for (int h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] is not IColliderShape hit) continue;
                var o = hit.Owner;
                if (o._shape == null || o._body == null) continue;
                if (t._attached == null ? o._attached == null : o._attached == t._attached) continue; // two statics, or one body
                if (!LayersInteract(layer, o.SceneObject.Layer)) continue;
                if (!TagsMeet(t, o)) continue;
                ref var od = ref o._body.Data;
                bool touching = t._shape is SphereShape ts
                    ? FastOverlap.SphereAgainst(tp.Position.ToNumerics(), ts.Radius, o._shape, od.Orientation, od.Position, out bool handled) : (handled = false);
                if (!handled) touching = NarrowPhase.Overlap(t._shape!, o._shape, tp.Orientation, od.Orientation, tp.Position, od.Position);
                if (touching) AddTriggerPair(t, o);
            }

            // PERF: detectors on a layer that meets no trigger layer skip the trigger tree altogether.
            if ((_layerMasks[layer & 31] & triggerLayers) == 0) continue;
            _hits.Clear();
            _triggerTree.Query(_hits, tp.Box);
            for (int h = 0; h < _hits.Count; h++)
            {
                var op = (TriggerProxy)_hits[h];
                var o = op.Owner;
                if (o._id <= t._id || o._shape == null) continue; // the lower id's query covers the pair
                if (t._attached == null ? o._attached == null : o._attached == t._attached) continue;
                if (!LayersInteract(layer, o.SceneObject.Layer)) continue;
                if (!TagsMeet(t, o)) continue;
                if (JBoundingBox.Disjoint(tp.Box, op.Box)) continue; // the tree holds fattened boxes
                bool touching = t._shape is SphereShape ts && o._shape is SphereShape os
                    ? Vector3.DistanceSquared(tp.Position.ToNumerics(), op.Position.ToNumerics()) <= (ts.Radius + os.Radius) * (ts.Radius + os.Radius)
                    : NarrowPhase.Overlap(t._shape!, o._shape, tp.Orientation, op.Orientation, tp.Position, op.Position);
                if (touching) AddTriggerPair(t, o);
            }
        }
        EndTriggerPairs();

        _nextKinematicPairs.Clear();
        for (int i = 0; i < _kinematicSolids.Count; i++)
        {
            var k = _kinematicSolids[i];
            if (k._shape == null) continue;
            _hits.Clear();
            _world.DynamicTree.Query(_hits, k._shape.WorldBoundingBox);
            for (int h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] is not IColliderShape hit) continue;
                var o = hit.Owner;
                // Only kinematic-kinematic: pairs with a dynamic body are the simulation's, statics never report.
                if (o._id <= k._id || o.IsTrigger || o._body == k._body || o._shape == null) continue;
                if (o._attached == null || !o._attached.IsKinematic) continue;
                if (!LayersInteract(k.SceneObject.Layer, o.SceneObject.Layer)) continue;
                if (!Overlaps(k, o)) continue;
                long key = Key(k, o);
                var pair = new Pair { A = k, B = o, EpochA = k._epoch, EpochB = o._epoch };
                _nextKinematicPairs[key] = pair;
                if (!_kinematicPairs.TryGetValue(key, out var old) || old.EpochA != pair.EpochA || old.EpochB != pair.EpochB)
                    AddKinematicEnter(pair);
            }
        }
        EndKinematicPairs();
    }

    // PERF: one persistent table stamped with the step that last saw each pair: one hash lookup per overlap,
    // where diffing two sets costs three.
    private static bool TagsMeet(Collider a, Collider b) =>
        (a.OnlyMeetsTag == null || b.SceneObject.CompareTag(a.OnlyMeetsTag)) &&
        (b.OnlyMeetsTag == null || a.SceneObject.CompareTag(b.OnlyMeetsTag));

    private void AddTriggerPair(Collider x, Collider y)
    {
        var (a, b) = x._id < y._id ? (x, y) : (y, x);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, Key(a, b), out bool known);
        if (known && pair.Seen == _stepCount) return;
        bool kept = known && pair.EpochA == a._epoch && pair.EpochB == b._epoch;
        pair = new Pair { A = a, B = b, EpochA = a._epoch, EpochB = b._epoch, Seen = _stepCount };
        if (kept && !ListensToStay(a) && !ListensToStay(b)) return;
        _events.Add(new ContactEvent { Kind = kept ? ContactKind.TriggerStay : ContactKind.TriggerEnter, A = a, B = b, EpochA = a._epoch, EpochB = b._epoch });
    }

    /// <summary>Pairs not seen this step have parted (exit) or lost a collider (dropped silently).</summary>
    private void EndTriggerPairs()
    {
        _dropKeys.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Seen == _stepCount) continue;
            _dropKeys.Add(key);
            if (InWorld(pair.A, pair.EpochA) && InWorld(pair.B, pair.EpochB)) AddExit(ContactKind.TriggerExit, pair);
        }
        for (int i = 0; i < _dropKeys.Count; i++) _triggerPairs.Remove(_dropKeys[i]);
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        ref var da = ref a._body!.Data;
        ref var db = ref b._body!.Data;
        var sa = a._shape!;
        var sb = b._shape!;
        return NarrowPhase.Overlap(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    private void AddKinematicEnter(in Pair pair)
    {
        ref var da = ref pair.A._body!.Data;
        ref var db = ref pair.B._body!.Data;
        var sa = pair.A._shape!;
        var sb = pair.B._shape!;
        NarrowPhase.Collision(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position,
            out JVector pA, out JVector pB, out JVector normal, out float penetration);
        var point = (pA.ToNumerics() + pB.ToNumerics()) * 0.5f;
        _events.Add(new ContactEvent
        {
            Kind = ContactKind.CollisionEnter, A = pair.A, B = pair.B, EpochA = pair.EpochA, EpochB = pair.EpochB,
            HasContact = true, Point = point, Normal = normal.ToNumerics(), Separation = -penetration,
            VelocityA = PointVelocity(pair.A._body, point), VelocityB = PointVelocity(pair.B._body, point),
        });
    }

    /// <summary>Kinematic pairs of the last step that this step no longer has: they exit (enters are sent as found).</summary>
    private void EndKinematicPairs()
    {
        foreach (var (key, old) in _kinematicPairs)
        {
            if (_nextKinematicPairs.TryGetValue(key, out var pair) && old.EpochA == pair.EpochA && old.EpochB == pair.EpochB) continue;
            // A collider switched off or destroyed leaves without an exit; only a real separation reports one.
            if (!InWorld(old.A, old.EpochA) || !InWorld(old.B, old.EpochB)) continue;
            AddExit(ContactKind.CollisionExit, old);
        }
        (_kinematicPairs, _nextKinematicPairs) = (_nextKinematicPairs, _kinematicPairs);
    }

    /// <summary>Whether any component that would hear this collider's stays overrides the hook; worked out once per step.</summary>
    private bool ListensToStay(Collider c)
    {
        if (c._stayCheckedAt == _stepCount) return c._listensToStay;
        c._stayCheckedAt = _stepCount;
        bool listens = Listens(c.SceneObject);
        var bodyObject = c._attached?.SceneObject;
        if (!listens && bodyObject != null && bodyObject != c.SceneObject) listens = Listens(bodyObject);
        c._listensToStay = listens;
        return listens;

        static bool Listens(SceneObject o)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (ContactHooks.Has(comps[i].GetType(), ContactKind.TriggerStay)) return true;
            return false;
        }
    }

    // ---------------------------------------------------------------- dispatch

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        CollectionsMarshal.AsSpan(_events).Sort(EventOrder);
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        }
        finally
        {
            _dispatching = false;
            _events.Clear();
            _collisionA.Release();
            _collisionB.Release();
        }
    }

    /// <summary>Still there for the game: in the world, enabled, and its object not on its way out.</summary>
    private static bool Live(Collider c, int epoch) =>
        c._shape != null && c._epoch == epoch && c.IsActiveAndEnabled && !c._destroyRequested && !c.SceneObject.IsDestroying;

    private void Deliver(in ContactEvent e)
    {
        if (!Live(e.A, e.EpochA) || !Live(e.B, e.EpochB)) return;
        if (e.Kind <= ContactKind.TriggerExit)
        {
            SendSide(e.Kind, e.A, e.B, null);
            if (Live(e.A, e.EpochA) && Live(e.B, e.EpochB)) SendSide(e.Kind, e.B, e.A, null);
            return;
        }
        Fill(_collisionA, e, forA: true);
        SendSide(e.Kind, e.A, e.B, _collisionA);
        if (!Live(e.A, e.EpochA) || !Live(e.B, e.EpochB)) return;
        Fill(_collisionB, e, forA: false);
        SendSide(e.Kind, e.B, e.A, _collisionB);
    }

    private static void Fill(Collision c, in ContactEvent e, bool forA)
    {
        var self = forA ? e.A : e.B;
        var other = forA ? e.B : e.A;
        c.Collider = other;
        c.Rigidbody = other._attached;
        c.RelativeVelocity = forA ? e.VelocityB - e.VelocityA : e.VelocityA - e.VelocityB;
        if (e.HasContact)
        {
            c._contactCount = 1;
            c._contacts[0] = new ContactPoint
            {
                Point = e.Point,
                Normal = forA ? -e.Normal : e.Normal,
                Separation = e.Separation,
                ThisCollider = self,
                OtherCollider = other,
            };
        }
        else c._contactCount = 0;
    }

    // The collider's own object hears about it, and so does its body's object when the collider sits on a child.
    private static void SendSide(ContactKind kind, Collider self, Collider other, Collision? collision)
    {
        Send(self.SceneObject, kind, other, collision);
        var bodyObject = self._attached?.SceneObject;
        if (bodyObject != null && bodyObject != self.SceneObject) Send(bodyObject, kind, other, collision);
    }

    private static void Send(SceneObject target, ContactKind kind, Collider other, Collision? collision)
    {
        if (!target.ActiveInHierarchy) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var comp = comps[i];
            // Disabled components hear contacts too, so a handler can switch itself back on.
            if (comp._destroyed || !comp._awoken) continue;
            if (!ContactHooks.Has(comp.GetType(), kind)) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: comp.OnTriggerStay(other); break;
                    case ContactKind.TriggerExit: comp.OnTriggerExit(other); break;
                    case ContactKind.CollisionEnter: comp.OnCollisionEnter(collision!); break;
                    case ContactKind.CollisionExit: comp.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{comp.GetType().Name} on '{target.Name}' failed in {kind}: {ex}");
            }
        }
    }
}
