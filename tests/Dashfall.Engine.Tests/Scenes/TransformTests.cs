/*
 * Pins down how scene transforms turn local values into world values and back. The first tests fix
 * the axis convention, the Euler conversion and the matrix order. The later ones build small
 * parent chains in a fresh scene, change a transform and read its relatives, using Version to tell
 * whether a change reached the descendants. Results come from float arithmetic, so vectors are
 * compared through Near and rotations by the angle between them.
 */
using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Passes when the points lie less than tol apart. A NaN component also fails, because a NaN
    /// distance is not less than anything.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // a positive yaw turns forward to the right
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]   // a negative pitch looks up
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_rotations_turn_forward_as_the_world_convention_says(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new Dashfall.Engine.Scenes.Scene().CreateObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var back = MathEx.Euler(MathEx.ToEuler(q));
        // Compares the rotations by angle, not the Euler numbers, because different angles can
        // describe one rotation: 350° about an axis may come back as -10°.
        Assert.True(MathEx.Angle(q, back) < 0.01f);
    }

    [Theory]
    [InlineData(1f, -2f, 3f, 10f, 20f, 30f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 2f, 0.5f, 3f)]
    [InlineData(-4f, 7f, 0.25f, -75f, 140f, 5f, -1f, 2f, 0.1f)] // a mirrored axis too
    public void A_local_matrix_is_scale_then_rotation_then_translation(float tx, float ty, float tz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var t = new Vector3(tx, ty, tz);
        var q = MathEx.Euler(new Vector3(ex, ey, ez));
        var s = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
        // scale, then rotation, then translation.
        var expected = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);
        var m = Transform.TRS(t, q, s);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], m[r, c], 5);
    }

    [Fact]
    public void Setting_a_local_value_again_unchanged_leaves_the_subtree_as_it_was()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var root = scene.CreateObject("root").Transform;
        var child = scene.CreateObject("child", root).Transform;
        root.SetLocalPositionAndRotation(new Vector3(1f, 2f, 3f), MathEx.Euler(new Vector3(0f, 30f, 0f)));
        root.LocalScale = new Vector3(2f);
        // Reads the world position before taking the version, so a version change caused by
        // computing it cannot be mistaken for one caused by the setters below.
        _ = child.Position;
        int version = child.Version;

        root.LocalPosition = root.LocalPosition;
        root.LocalRotation = root.LocalRotation;
        root.LocalScale = new Vector3(2f);
        root.SetLocalPositionAndRotation(root.LocalPosition, root.LocalRotation);
        Assert.Equal(version, child.Version);

        // The child sits at its parent's origin, so the parent's scale and rotation do not move
        // it: its world position is (1, 2, 3) plus X, which is (2, 2, 3).
        root.LocalPosition += Vector3.UnitX;
        Assert.NotEqual(version, child.Version);
        Near(new Vector3(2f, 2f, 3f), child.Position);
    }

    [Fact]
    public void World_values_follow_the_parent_chain()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child", new Vector3(0, 0, 1));
        // Local (0, 0, 1) is doubled to (0, 0, 2), yawed by 90° to (2, 0, 0), then moved by (10,
        // 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        // Moving the parent moves the child and bumps its version.
        int v = child.Transform.Version;
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Assert.NotEqual(v, child.Transform.Version);

        // A world position goes back through the parent: the offset (0, 0, 4) turned by -90° is
        // (-4, 0, 0), and the scale of 2 halves it.
        child.Transform.Position = new Vector3(0, 5, 4);
        // Parent at (0,5,0), yawed 90°, scale 2: world (0,5,4) is local (−2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
        Near(new Vector3(0, 5, 4), child.Transform.Position);

        // Both at once, under the turned parent; a grandchild's version moves in step with its parent's.
        var grandchild = child.CreateChild("grandchild");
        // The difference is kept, not the versions, because the test needs both to advance by
        // equal amounts and not by a particular amount.
        int gap = grandchild.Transform.Version - child.Transform.Version;
        child.Transform.SetPositionAndRotation(new Vector3(1, 5, 0), MathEx.Euler(0, 180, 0));
        Near(new Vector3(1, 5, 0), child.Transform.Position);
        Near(new Vector3(0, 0, -1), child.Transform.Forward);
        // The grandchild has no rotation of its own, so it faces where its parent now faces.
        Near(new Vector3(0, 0, -1), grandchild.Transform.Forward);
        Assert.Equal(gap, grandchild.Transform.Version - child.Transform.Version);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_when_asked()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var a = scene.CreateObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = scene.CreateObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        // Nothing preserves the world placement here; without a parent, the local position is the
        // world position.
        b.Transform.SetParent(null, worldPositionStays: false);
        Near(b.Transform.LocalPosition, b.Transform.Position);
        // A transform as its own parent would make the chain endless, so it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var o = new Dashfall.Engine.Scenes.Scene().CreateObject("o");
        o.Transform.Position = new Vector3(1, 0, 1);
        // The direction is the target minus the position: (0, 0, 4) here and (3, 0, 0) below. Both
        // targets are at the object's height, so up stays on Y.
        o.Transform.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(4, 0, 1));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }
}
