using System.Numerics;

namespace Dashfall.Engine.Rendering;

/// <summary>The built-in shapes. Sizes follow the usual unit conventions so models can be written in plain numbers.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 × 1 × 1, centred.</summary>
    Box,
    /// <summary>Diameter 1, centred.</summary>
    Sphere,
    /// <summary>Radius 0.5, height 2 (y from −1 to 1), capped.</summary>
    Cylinder,
    /// <summary>Radius 0.5, total height 2 (y from −1 to 1), round ends.</summary>
    Capsule,
    /// <summary>Base radius 0.5 at y = −0.5, apex at y = 0.5.</summary>
    Cone,
    /// <summary>1 × 1 in the local XY plane, facing −z (seen from a camera looking along +z).</summary>
    Quad,
    /// <summary>10 × 10 in the local XZ plane, facing +y.</summary>
    Plane,
}

/// <summary>
/// Triangle geometry in local space. Triangles are wound so that cross(b − a, c − a) points out of the
/// surface; the renderer accounts for the left-handed world when it culls. Meshes are shared: the
/// primitives are single instances, and a custom mesh may be used by any number of renderers.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;
    private static readonly Mesh?[] Primitives = new Mesh?[7];

    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Vector2[] _uv;
    private ushort[] _triangles;

    /// <summary>Unique per mesh; batching sorts and groups by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; set; }
    public PrimitiveMesh? Primitive { get; private set; }
    /// <summary>Increments whenever the geometry changes, so a host re-uploads it.</summary>
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<Vector2> Uv => _uv;
    public IReadOnlyList<ushort> Triangles => _triangles;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>
    /// A mesh from vertex arrays, e.g. a low-poly model. Normals are computed (flat per triangle when the
    /// vertices are not shared) when <paramref name="normals"/> is null; uv defaults to zero.
    /// </summary>
    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        Name = name;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _triangles = Array.Empty<ushort>();
        SetGeometry(vertices, triangles, normals, uv);
    }

    /// <summary>Replaces the geometry; hosts notice through <see cref="Version"/>.</summary>
    public void SetGeometry(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        if (vertices.Length > ushort.MaxValue) throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; at most {ushort.MaxValue} are supported.");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': triangle index count {triangles.Length} is not a multiple of 3.");
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices.");
        if (uv != null && uv.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}': {uv.Length} uv for {vertices.Length} vertices.");
        var tris = new ushort[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            int t = triangles[i];
            if ((uint)t >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{Name}': triangle index {t} is out of range (vertex count {vertices.Length}).");
            tris[i] = (ushort)t;
        }
        _vertices = (Vector3[])vertices.Clone();
        _triangles = tris;
        _normals = normals != null ? (Vector3[])normals.Clone() : ComputeNormals(_vertices, _triangles);
        _uv = uv != null ? (Vector2[])uv.Clone() : new Vector2[vertices.Length];
        var b = vertices.Length > 0 ? new Bounds(vertices[0], Vector3.Zero) : default;
        for (int i = 1; i < vertices.Length; i++) b.Encapsulate(vertices[i]);
        Bounds = b;
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, ushort[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized(minLengthSquared: 1e-10f);
        return n;
    }

    /// <summary>The shared instance of a primitive shape.</summary>
    public static Mesh Get(PrimitiveMesh primitive)
    {
        int i = (int)primitive;
        var m = Volatile.Read(ref Primitives[i]);
        if (m != null) return m;
        m = PrimitiveBuilder.Build(primitive);
        m.Primitive = primitive;
        return Interlocked.CompareExchange(ref Primitives[i], m, null) ?? m;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices)";
}

/// <summary>Generates the primitive shapes; every triangle winds outward (see <see cref="Mesh"/>).</summary>
internal static class PrimitiveBuilder
{
    private const int Slices = 16;

    public static Mesh Build(PrimitiveMesh p)
    {
        var b = new Builder();
        switch (p)
        {
            case PrimitiveMesh.Box: Box(b); break;
            case PrimitiveMesh.Sphere: Lathe(b, SphereProfile(0.5f, 10), Slices); break;
            case PrimitiveMesh.Cylinder: Cylinder(b); break;
            case PrimitiveMesh.Capsule: Lathe(b, CapsuleProfile(0.5f, 0.5f, 6), Slices); break;
            case PrimitiveMesh.Cone: Cone(b); break;
            case PrimitiveMesh.Quad:
                b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ);
                break;
            case PrimitiveMesh.Plane:
                b.Quad(new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5), Vector3.UnitY);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(p));
        }
        return b.ToMesh(p.ToString());
    }

    private static void Box(Builder b)
    {
        const float H = 0.5f;
        b.Quad(new(-H, -H, H), new(-H, H, H), new(H, H, H), new(H, -H, H), Vector3.UnitZ);
        b.Quad(new(H, -H, -H), new(H, H, -H), new(-H, H, -H), new(-H, -H, -H), -Vector3.UnitZ);
        b.Quad(new(H, -H, H), new(H, H, H), new(H, H, -H), new(H, -H, -H), Vector3.UnitX);
        b.Quad(new(-H, -H, -H), new(-H, H, -H), new(-H, H, H), new(-H, -H, H), -Vector3.UnitX);
        b.Quad(new(-H, H, -H), new(H, H, -H), new(H, H, H), new(-H, H, H), Vector3.UnitY);
        b.Quad(new(-H, -H, H), new(H, -H, H), new(H, -H, -H), new(-H, -H, -H), -Vector3.UnitY);
    }

    private static void Cylinder(Builder b)
    {
        Lathe(b, new[] { (0.5f, -1f, new Vector2(1, 0)), (0.5f, 1f, new Vector2(1, 0)) }, Slices);
        Disc(b, 1f, 0.5f, up: true);
        Disc(b, -1f, 0.5f, up: false);
    }

    private static void Cone(Builder b)
    {
        // Slant normal of a cone with radius 0.5 and height 1.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        Lathe(b, new[] { (0.5f, -0.5f, n), (0f, 0.5f, n) }, Slices);
        Disc(b, -0.5f, 0.5f, up: false);
    }

    private static (float r, float y, Vector2 n)[] SphereProfile(float radius, int rings)
    {
        var pts = new (float, float, Vector2)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts[i] = (radius * n.X, radius * n.Y, n);
        }
        return pts;
    }

    private static (float r, float y, Vector2 n)[] CapsuleProfile(float radius, float halfCylinder, int capRings)
    {
        var pts = new List<(float, float, Vector2)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts.Add((radius * n.X, -halfCylinder + radius * n.Y, n));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts.Add((radius * n.X, halfCylinder + radius * n.Y, n));
        }
        return pts.ToArray();
    }

    /// <summary>Revolves a profile (radius, height, normal in the r-y plane) from bottom to top about +y.</summary>
    private static void Lathe(Builder b, (float r, float y, Vector2 n)[] profile, int slices)
    {
        int baseIndex = b.Count;
        int rows = profile.Length;
        for (int s = 0; s <= slices; s++)
        {
            float a = MathF.Tau * s / slices;
            float cx = MathF.Sin(a), cz = MathF.Cos(a);
            for (int r = 0; r < rows; r++)
            {
                var (rad, y, n) = profile[r];
                b.Vertex(new Vector3(cx * rad, y, cz * rad), Vector3.Normalize(new Vector3(cx * n.X, n.Y, cz * n.X)),
                    new Vector2((float)s / slices, 1f - (float)r / (rows - 1)));
            }
        }
        for (int s = 0; s < slices; s++)
        {
            for (int r = 0; r < rows - 1; r++)
            {
                int i0 = baseIndex + s * rows + r, i1 = i0 + 1;
                int j0 = i0 + rows, j1 = j0 + 1;
                b.Triangle(i0, j0, i1);
                b.Triangle(i1, j0, j1);
            }
        }
    }

    private static void Disc(Builder b, float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int s = 0; s <= Slices; s++)
        {
            float a = MathF.Tau * s / Slices;
            b.Vertex(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), n, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f - MathF.Cos(a) * 0.5f));
        }
        for (int s = 0; s < Slices; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = new(), _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();
        public int Count => _v.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>Adds a triangle, ordered so that its winding agrees with the (outward) vertex normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var f = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (Vector3.Dot(f, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        /// <summary>Four corners in order around the quad; uv (0, 0), the image's top-left, goes to the second.</summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
        {
            int a = Vertex(p0, n, new(0, 1)), b = Vertex(p1, n, new(0, 0)), c = Vertex(p2, n, new(1, 0)), d = Vertex(p3, n, new(1, 1));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh ToMesh(string name) => new(name, _v.ToArray(), _t.ToArray(), _n.ToArray(), _uv.ToArray());
    }
}
