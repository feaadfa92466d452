using System.Numerics;
using Dashfall.Engine.Rendering;

namespace Dashfall.Content.Models;

/// <summary>
/// Low-poly meshes the primitives lack: tapered blocks (torsos, skirts, roofs), flat emblems for the
/// ground, the holed coin. Each is made once per parameter set and shared, like the primitives.
/// </summary>
public static class Shapes
{
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);
    private static readonly object CacheLock = new();
    // Frustums are asked for by every body part of every character a board makes: keyed by value, not text.
    private static readonly Dictionary<(Vector2, Vector2, float, float), Mesh> Frustums = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    /// <summary>
    /// A block from y = 0 to y = <paramref name="height"/>, <paramref name="bottom"/> (width, depth) at the
    /// base and <paramref name="top"/> at the top; <paramref name="topOffsetZ"/> slides the top face forward.
    /// </summary>
    public static Mesh Frustum(Vector2 bottom, Vector2 top, float height, float topOffsetZ = 0f)
    {
        var key = (bottom, top, height, topOffsetZ);
        lock (CacheLock)
        {
            if (!Frustums.TryGetValue(key, out var m)) Frustums[key] = m = MakeFrustum(bottom, top, height, topOffsetZ);
            return m;
        }
    }

    private static Mesh MakeFrustum(Vector2 bottom, Vector2 top, float height, float topOffsetZ)
    {
        var b = new FlatBuilder();
        float bx = bottom.X / 2, bz = bottom.Y / 2, tx = top.X / 2, tz = top.Y / 2, h = height, o = topOffsetZ;
        var b0 = new Vector3(-bx, 0, -bz); var b1 = new Vector3(bx, 0, -bz); var b2 = new Vector3(bx, 0, bz); var b3 = new Vector3(-bx, 0, bz);
        var t0 = new Vector3(-tx, h, -tz + o); var t1 = new Vector3(tx, h, -tz + o); var t2 = new Vector3(tx, h, tz + o); var t3 = new Vector3(-tx, h, tz + o);
        var centre = new Vector3(0, h / 2, o / 2);
        b.Quad(b0, b1, t1, t0, centre);
        b.Quad(b1, b2, t2, t1, centre);
        b.Quad(b2, b3, t3, t2, centre);
        b.Quad(b3, b0, t0, t3, centre);
        if (tx > 0 || tz > 0) b.Quad(t0, t1, t2, t3, centre);
        b.Quad(b0, b1, b2, b3, centre);
        return b.ToMesh("Frustum");
    }

    /// <summary>A pyramid-like roof: a frustum whose top is a ridge along x (a hip roof) when <paramref name="ridge"/> &gt; 0.</summary>
    public static Mesh HipRoof(float width, float depth, float height, float ridge) =>
        Frustum(new Vector2(width, depth), new Vector2(ridge, 0.001f), height);

    /// <summary>
    /// A flat shape in the local XZ plane facing +y, made of convex pieces: every four points (x, z) are
    /// one quad in order around it (repeat a point for a triangle).
    /// </summary>
    public static Mesh FlatQuads(string name, params Vector2[] corners)
    {
        if (corners.Length % 4 != 0) throw new ArgumentException($"Flat shape '{name}' needs four corners per piece, got {corners.Length}.");
        return Cached("flat " + name, () =>
        {
            var verts = new Vector3[corners.Length];
            for (int i = 0; i < corners.Length; i++) verts[i] = new Vector3(corners[i].X, 0, corners[i].Y);
            var tris = new List<int>();
            for (int q = 0; q < corners.Length; q += 4)
            {
                AddUp(verts, tris, q, q + 1, q + 2);
                AddUp(verts, tris, q, q + 2, q + 3);
            }
            var normals = new Vector3[verts.Length];
            Array.Fill(normals, Vector3.UnitY);
            return new Mesh(name, verts, tris.ToArray(), normals);
        });
    }

    /// <summary>A flat ring in the XZ plane facing +y: outer radius 0.5, inner radius <paramref name="inner"/>.</summary>
    public static Mesh Ring(float inner, int segments = 32) =>
        Cached(FormattableString.Invariant($"ring {inner} {segments}"), () =>
        {
            var v = new Vector3[segments * 2];
            var t = new List<int>();
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                v[2 * i] = d * 0.5f;
                v[2 * i + 1] = d * inner;
            }
            for (int i = 0; i < segments; i++)
            {
                int o0 = 2 * i, i0 = o0 + 1, o1 = 2 * ((i + 1) % segments), i1 = o1 + 1;
                AddUp(v, t, o0, o1, i1);
                AddUp(v, t, o0, i1, i0);
            }
            var n = new Vector3[v.Length];
            Array.Fill(n, Vector3.UnitY);
            return new Mesh("Ring", v, t.ToArray(), n);
        });

    private static void AddUp(Vector3[] v, List<int> t, int a, int b, int c)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y >= 0) { t.Add(a); t.Add(b); t.Add(c); }
        else { t.Add(a); t.Add(c); t.Add(b); }
    }

    /// <summary>
    /// A coin: a disc of diameter 1 and thickness <paramref name="thickness"/> about the z axis (faces look
    /// along ±z) with a square hole of side <paramref name="hole"/> through it.
    /// </summary>
    public static Mesh HoledCoin(float thickness, float hole, int segments = 24) =>
        Cached(FormattableString.Invariant($"coin {thickness} {hole} {segments}"), () =>
        {
            var b = new FlatBuilder();
            float hz = thickness / 2, hs = hole / 2;
            var centre = Vector3.Zero;
            Vector2 Outer(int i) { float a = MathF.Tau * i / segments; return new Vector2(MathF.Sin(a), MathF.Cos(a)) * 0.5f; }
            Vector2 Inner(int i)
            {
                // The point of the square's outline on the same ray as the outer point.
                var d = Outer(i) * 2f;
                float s = hs / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
                return d * s;
            }
            for (int i = 0; i < segments; i++)
            {
                var o0 = Outer(i); var o1 = Outer(i + 1); var i0 = Inner(i); var i1 = Inner(i + 1);
                // Front and back faces.
                b.QuadFacing(new(o0, hz), new(o1, hz), new(i1, hz), new(i0, hz), Vector3.UnitZ);
                b.QuadFacing(new(o0, -hz), new(o1, -hz), new(i1, -hz), new(i0, -hz), -Vector3.UnitZ);
                // Rim, facing out.
                b.Quad(new(o0, hz), new(o1, hz), new(o1, -hz), new(o0, -hz), centre);
            }
            // The hole's four walls face inward, towards the axis.
            var corners = new[] { new Vector2(hs, hs), new Vector2(hs, -hs), new Vector2(-hs, -hs), new Vector2(-hs, hs) };
            for (int i = 0; i < 4; i++)
            {
                var c0 = corners[i]; var c1 = corners[(i + 1) % 4];
                var mid = (c0 + c1) / 2;
                b.QuadFacing(new(c0, hz), new(c1, hz), new(c1, -hz), new(c0, -hz), -Vector3.Normalize(new Vector3(mid, 0)));
            }
            return b.ToMesh("Coin");
        });

    /// <summary>
    /// A faceted boulder about one unit across, centred: a coarse sphere whose points are pushed in and
    /// out by a fixed pattern per <paramref name="variant"/>, flat-shaded.
    /// </summary>
    public static Mesh Rock(int variant) =>
        Cached(FormattableString.Invariant($"rock {variant}"), () =>
        {
            const int Rings = 4, Slices = 7;
            var pts = new Vector3[Rings + 1, Slices];
            for (int r = 0; r <= Rings; r++)
            {
                float lat = -MathF.PI / 2 + MathF.PI * r / Rings;
                for (int sl = 0; sl < Slices; sl++)
                {
                    float lon = MathF.Tau * (sl + 0.5f * (r & 1)) / Slices;
                    float k = 0.78f + 0.3f * SceneryModels.Hash(variant * 131 + r * 17 + sl, 5);
                    if (r == 0 || r == Rings) k = 0.85f;
                    pts[r, sl] = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)) * 0.5f * k;
                }
            }
            var b = new FlatBuilder();
            for (int r = 0; r < Rings; r++)
                for (int sl = 0; sl < Slices; sl++)
                {
                    int n = (sl + 1) % Slices;
                    b.Triangle(pts[r, sl], pts[r, n], pts[r + 1, sl], Vector3.Zero);
                    b.Triangle(pts[r, n], pts[r + 1, n], pts[r + 1, sl], Vector3.Zero);
                }
            return b.ToMesh("Rock");
        });

    /// <summary>Separate vertices per face, so every face is flat-shaded.</summary>
    private sealed class FlatBuilder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<int> _t = new();

        /// <summary>A quad of a convex solid: wound to face away from <paramref name="inside"/>.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
        {
            var mid = (a + b + c + d) / 4;
            QuadFacing(a, b, c, d, mid - inside);
        }

        /// <summary>A quad wound so that its normal agrees with <paramref name="outward"/>.</summary>
        public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            var f = Vector3.Cross(b - a, c - a);
            if (f.LengthSquared() < 1e-12f) f = Vector3.Cross(c - a, d - a);
            if (Vector3.Dot(f, outward) < 0) (b, d) = (d, b);
            int i = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
            _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
            _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
        }

        /// <summary>A triangle wound to face away from <paramref name="inside"/>; degenerate ones are dropped.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
        {
            var f = Vector3.Cross(b - a, c - a);
            if (f.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(f, (a + b + c) / 3 - inside) < 0) (b, c) = (c, b);
            int i = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        }

        public Mesh ToMesh(string name) => new(name, _v.ToArray(), _t.ToArray());
    }
}
