/*
 * Checks the built-in primitive meshes and hand-made ones through their bounds, winding, normals
 * and version number. The primitive tests fetch meshes through Mesh.Get, which hands back one
 * shared instance per primitive, and walk the triangle list three indices at a time. Closed shapes
 * are tested against their own centre, while the two flat ones are tested by the direction of
 * their first triangle.
 */
using System.Numerics;
using Dashfall.Engine.Rendering;

namespace Dashfall.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveMesh, Vector3> Sizes => new()
    {
        { PrimitiveMesh.Box, new Vector3(1, 1, 1) },
        { PrimitiveMesh.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveMesh.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveMesh.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveMesh.Cone, new Vector3(1, 1, 1) },
        { PrimitiveMesh.Quad, new Vector3(1, 1, 0) },
        { PrimitiveMesh.Plane, new Vector3(10, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Primitives_have_their_documented_size_centred_on_the_origin(PrimitiveMesh p, Vector3 size)
    {
        var b = Mesh.Get(p).Bounds;
        Assert.True(Vector3.Distance(b.Size, size) < 0.02f, $"{p}: size {b.Size}");
        Assert.True(b.Center.Length() < 0.02f, $"{p}: centre {b.Center}");
        Assert.Same(Mesh.Get(p), Mesh.Get(p));
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cone)]
    public void Closed_primitives_wind_every_triangle_outwards_and_their_normals_point_out(PrimitiveMesh p)
    {
        // Culling relies on this; a face wound inwards disappears from the outside in the window host.
        var m = Mesh.Get(p);
        var v = m.Vertices;
        var t = m.Triangles;
        var centre = m.Bounds.Center;
        for (int i = 0; i < t.Count; i += 3)
        {
            // The cross product's direction depends on the corner order, so swapping two indices
            // would flip its sign.
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has a cross product near zero, which would fail the
            // strict test below whichever way it winds.
            if (cross.LengthSquared() < 1e-10f) continue; // pole slivers
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(cross, outward) > 0f, $"{p}: triangle {i / 3} winds inwards");
        }
        for (int i = 0; i < v.Count; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 3);
            // The small negative limit admits normals perpendicular to the line from the centre,
            // give or take rounding.
            Assert.True(Vector3.Dot(m.Normals[i], v[i] - centre) > -1e-4f, $"{p}: normal {i} points inwards");
        }
    }

    [Fact]
    public void Flat_primitives_face_the_way_they_are_documented()
    {
        static Vector3 FaceNormal(Mesh m)
        {
            var v = m.Vertices; var t = m.Triangles;
            return Vector3.Normalize(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]));
        }
        Assert.Equal(-Vector3.UnitZ, FaceNormal(Mesh.Get(PrimitiveMesh.Quad)));
        Assert.Equal(Vector3.UnitY, FaceNormal(Mesh.Get(PrimitiveMesh.Plane)));
    }

    [Fact]
    public void Custom_meshes_compute_normals_and_reject_bad_indices()
    {
        // Edges (0,0,1) and (1,0,0) cross to (0,1,0), so this order faces up.
        var verts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) };
        var m = new Mesh("Tri", verts, new[] { 0, 1, 2 });
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        int v0 = m.Version;
        m.SetGeometry(verts, new[] { 0, 2, 1 });
        Assert.NotEqual(v0, m.Version);

        // Three vertices allow indices 0 to 2, so 3 is out of range; next come an incomplete
        // triangle and two normals for three vertices.
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", verts, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", verts, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", verts, new[] { 0, 1, 2 }, normals: new Vector3[2]));
    }
}
