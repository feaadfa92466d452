using System.Numerics;
using Dashfall.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dashfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Takes only a proxy, so the current query's mask and trigger flag reach it through the two
    /// fields below.
    /// </summary>
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// One sphere reused by OverlapSphere, which sets its radius before each use.
    /// </summary>
    private readonly SphereShape _querySphere = new(1f);
    private readonly List<IDynamicTreeProxy> _queryHits = new();

    /// <summary>
    /// Equal distances fall back to the collider id: the span sort is unstable and could otherwise
    /// order ties either way.
    /// </summary>
    private static readonly Comparison<RaycastHit> HitOrder = static (x, y) =>
    {
        int c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Collider._id.CompareTo(y.Collider._id);
    };

    private static readonly Comparison<Collider> ColliderOrder = static (x, y) => x._id.CompareTo(y._id);

    private void InitQueries()
    {
        // Cached once: the tree's ray cast takes delegates, and making them per call would allocate.
        _rayPre = Accepts;
        _rayPost = static r => r.Lambda > 0f; // a ray that starts inside a volume does not hit it
    }

    /// <summary>
    /// Decides whether a candidate may be reported. It reads _queryMask and _queryTriggers, so both
    /// must be set before a tree is searched.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (c.IsTrigger && !_queryTriggers) return false;
        // Layer 3 gives bit 8, so a mask of 8 or ~0 lets it through and a mask of 4 does not. The
        // & 31 keeps the shift within the 32 mask bits.
        if ((_queryMask & (1 << (c.SceneObject.Layer & 31))) == 0) return false;
        // Switched off inside a contact callback: gone for the game even before the queued removal.
        return c._shape != null && c.IsActiveAndEnabled;
    }

    /// <summary>
    /// The nearest collider on a layer in <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/> (may be infinite). Triggers are skipped unless asked for; a collider the
    /// ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values.
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        // Does nothing while contact callbacks are being dispatched, so a query made from one sees
        // the trees without the queued changes; Accepts still drops colliders that were switched
        // off.
        Flush();
        // With a unit direction, lambda is a distance in world units and can be compared with
        // maxDistance.
        var dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        Collider? best = found && proxy is IColliderShape s && lambda <= maxDistance ? s.Owner : null;
        // From here lambda is the distance a trigger has to beat: the solid hit's, or the full
        // range if there was none. With a solid at 4, a trigger at 3 replaces it and one at 5 is
        // skipped; at exactly 4 the trigger wins.
        if (best == null) lambda = maxDistance;
        if (includeTriggers)
        {
            var o = origin.ToJ();
            var d = dir.ToJ();
            _queryHits.Clear();
            // Finds triggers whose enlarged tree box the ray meets, in no useful order, so each
            // one is tested and the nearest kept.
            _triggerTree.Query(_queryHits, o, d);
            for (int i = 0; i < _queryHits.Count; i++)
            {
                if (!Accepts(_queryHits[i])) continue;
                var px = (TriggerProxy)_queryHits[i];
                var shape = px.Owner._shape!;
                if (!NarrowPhase.RayCast(shape, px.Orientation, px.Position, o, d, out float l, out JVector n2)) continue;
                // The first test applies the same rule as _rayPost: a ray starting inside a volume
                // does not hit it.
                if (!(l > 0f) || l > lambda) continue;
                lambda = l;
                normal = n2;
                best = px.Owner;
            }
        }
        if (best == null) return false;
        hit = MakeHit(best, origin, dir, lambda, normal);
        return true;
    }

    private static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 dir, float distance, in JVector normal)
    {
        var n = normal.ToNumerics();
        return new RaycastHit
        {
            Collider = collider,
            Point = origin + dir * distance,
            Normal = n.Normalized(-dir, minLengthSquared: 0f),
            Distance = distance,
        };
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, out _, includeTriggers);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool includeTriggers = false)
    {
        // Cleared before the input check, so a refused ray leaves an empty list and not the
        // previous results.
        results.Clear();
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return 0;
        Flush();
        var dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryHits.Clear();
        var o = origin.ToJ();
        var d = dir.ToJ();
        _world.DynamicTree.Query(_queryHits, o, d);
        for (int i = 0; i < _queryHits.Count; i++)
        {
            var proxy = _queryHits[i];
            if (!Accepts(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            // No pose is passed for a solid, whose shape belongs to a body; a trigger has no body,
            // so its proxy's pose is handed over below.
            if (!shape.RayCast(o, d, out var normal, out var lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            results.Add(MakeHit(((IColliderShape)proxy).Owner, origin, dir, lambda, normal));
        }
        if (includeTriggers)
        {
            // The list still holds solid proxies, which would fail the cast to TriggerProxy.
            _queryHits.Clear();
            _triggerTree.Query(_queryHits, o, d);
            for (int i = 0; i < _queryHits.Count; i++)
            {
                if (!Accepts(_queryHits[i])) continue;
                var px = (TriggerProxy)_queryHits[i];
                if (!NarrowPhase.RayCast(px.Owner._shape!, px.Orientation, px.Position, o, d, out float lambda, out JVector normal)) continue;
                if (!(lambda > 0f) || lambda > maxDistance) continue;
                results.Add(MakeHit(px.Owner, origin, dir, lambda, normal));
            }
        }
        // Sorts the list's own storage in place, merging solids and triggers into one order by
        // distance.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results).Sort(HitOrder);
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, layerMask, list, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Colliders on layers in <paramref name="layerMask"/> that overlap the sphere, into <paramref name="results"/> (cleared first), in creation order.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        if (!(radius > 0f)) return 0;
        Flush();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _querySphere.Radius = radius;
        var c = center.ToJ();
        // The tree is searched by box: centre (1, 2, 3) with radius 2 covers (-1, 0, 1) to (3, 4,
        // 5). Corners outside the sphere are weeded out by the overlap test.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _queryHits.Count; i++)
        {
            var proxy = _queryHits[i];
            if (!Accepts(proxy)) continue;
            var owner = ((IColliderShape)proxy).Owner;
            // The body's pose is enough, because Attach wraps a shape that has an offset or turned
            // axis. Accepts has checked _shape, and a solid's _body is set and cleared together
            // with it.
            ref var data = ref owner._body!.Data;
            var shape = (RigidBodyShape)proxy;
            if (NarrowPhase.Overlap(_querySphere, shape, identity, data.Orientation, c, data.Position)) results.Add(owner);
        }
        if (includeTriggers)
        {
            _queryHits.Clear();
            _triggerTree.Query(_queryHits, box);
            for (int i = 0; i < _queryHits.Count; i++)
            {
                if (!Accepts(_queryHits[i])) continue;
                var px = (TriggerProxy)_queryHits[i];
                // Tree boxes are enlarged by TriggerBoxMargin. If the query box ends at x = 2 and
                // a trigger starts at 2.5, its tree box can start at 1.5 and be returned; the
                // tight box rules it out cheaply.
                if (JBoundingBox.Disjoint(box, px.Box)) continue;
                if (NarrowPhase.Overlap(_querySphere, px.Owner._shape!, identity, px.Orientation, c, px.Position)) results.Add(px.Owner);
            }
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results).Sort(ColliderOrder);
        return results.Count;
    }

    // ---------------------------------------------------------------- warm-up

    private static int _warmedUp;

    /// <summary>The physics package's own assembly, for warming its code (no type of it leaves this folder).</summary>
    public static System.Reflection.Assembly PackageAssembly => typeof(Jitter2.World).Assembly;

    /// <summary>
    /// Runs a small throwaway world through first contacts of every pair of shapes, a heap of resting bodies, kinematic
    /// bumps, triggers, removals and queries, so the one-off cost of those paths (compiling them: 10-20 ms in the
    /// first step after a board is made) is paid while the game loads rather than in play. Process-wide; later calls
    /// return at once. It touches no other scene: its objects only take ids, and ids only order.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) == 1) return;
        RunWarmUp();
    }

    internal static void RunWarmUp()
    {
        var scene = new Scene();
        var floor = scene.CreateObject("warm-up floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
        floor.AddComponent<WarmUpListener>();
        var heap = new List<SceneObject>();
        for (int i = 0; i < 24; i++)
        {
            var piece = scene.CreateObject("warm-up piece");
            piece.Transform.Position = new Vector3(-3f + (i % 6) * 1.05f, 0.6f + (i / 6) * 1.1f, -4f + (i % 3) * 0.3f);
            switch (i % 3)
            {
                case 0: piece.AddComponent<BoxCollider>(); break;
                case 1: piece.AddComponent<SphereCollider>(); break;
                default: piece.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1f; }); break;
            }
            piece.AddComponent<Rigidbody>();
            piece.AddComponent<WarmUpListener>();
            heap.Add(piece);
        }
        var movers = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var k = scene.CreateObject("warm-up mover");
            k.Transform.Position = new Vector3(i == 0 ? -3f : 3f, 1f, 3f);
            k.AddComponent<CapsuleCollider>();
            k.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            k.AddComponent<WarmUpListener>();
            k.CreateChild("sense").AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 1.5f; });
            movers[i] = k;
        }
        var zone = scene.CreateObject("warm-up zone");
        zone.Transform.Position = new Vector3(0f, 1f, 3f);
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 2f, 2f); });
        zone.AddComponent<WarmUpListener>();

        var physics = scene.Physics;
        var found = new List<Collider>();
        var hits = new List<RaycastHit>();
        for (int step = 0; step < 100; step++)
        {
            float x = step < 40 ? 3f - step * 0.1f : -1f;
            movers[0].Transform.Position = new Vector3(-x, 1f, 3f);
            movers[1].Transform.Position = new Vector3(x, 1f, 3f);
            // Half the heap goes and a new half comes, as a board's pieces are let go and made again.
            if (step == 50)
                for (int i = 0; i < heap.Count; i += 2) heap[i].Destroy();
            if (step == 60)
                for (int i = 0; i < 8; i++)
                {
                    var piece = scene.CreateObject("warm-up piece");
                    piece.Transform.Position = new Vector3(-2f + i * 0.6f, 3f, -4f);
                    piece.AddComponent<BoxCollider>();
                    piece.AddComponent<Rigidbody>();
                }
            Hosting.FrameLoop.RunFrame(scene, Timing.Clock.DefaultFixedDeltaTime);
        }
        physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, ~0, out _);
        physics.RaycastAll(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, ~0, hits);
        physics.OverlapSphere(Vector3.Zero, 2f, ~0, found);
        scene.Clear();
    }

    /// <summary>Hears every contact of the warm-up, so the dispatch to listeners is run too.</summary>
    private sealed class WarmUpListener : Component
    {
        private int _heard;
        protected internal override void OnCollisionEnter(Collision collision) => _heard++;
        protected internal override void OnCollisionExit(Collision collision) => _heard++;
        protected internal override void OnTriggerEnter(Collider other) => _heard++;
        protected internal override void OnTriggerStay(Collider other) => _heard++;
        protected internal override void OnTriggerExit(Collider other) => _heard++;
    }
}
