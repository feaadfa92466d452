/*
 * Tests which renderers count as visible to a camera and how renderer bounds react to their
 * settings. Most tests build a RenderTestScene, place something, run one frame and read IsVisible;
 * the frame is needed because the flag reflects the last one run. Later steps within a test
 * restore the previous condition first, so that a single cause explains each result. The bounds
 * test reads Bounds directly, without running a frame.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;

namespace Dashfall.Engine.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// Boxes are unit cubes times the scale. At z 100.4 the near face is at 99.9, inside the far
    /// plane at 100. The one at x -5.5 spans -8.5 to -2.5 and crosses the edge at -3.25, while the
    /// one at -7 ends at -4. At z 0.1 the box reaches 0.6, past the near plane at 0.3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Cases => new()
    {
        { "in front", new Vector3(0, 0, 10), Vector3.One, true },
        { "behind", new Vector3(0, 0, -10), Vector3.One, false },
        { "beyond the far plane", new Vector3(0, 0, 150), Vector3.One, false },
        { "straddling the far plane", new Vector3(0, 0, 100.4f), Vector3.One, true },
        { "off to the side", new Vector3(30, 0, 10), Vector3.One, false },
        // Portrait view at 10 units: x within ±3.25. The first box's centre is outside, its right end inside.
        { "partly inside", new Vector3(-5.5f, 0, 10), new Vector3(6, 1, 1), true },
        { "just outside the left edge", new Vector3(-7, 0, 10), new Vector3(6, 1, 1), false },
        { "closer than the near plane, reaching past it", new Vector3(0, 0, 0.1f), new Vector3(1, 1, 1), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Renderers_are_visible_when_their_bounds_touch_the_frustum(string what, Vector3 position, Vector3 scale, bool expected)
    {
        var t = new RenderTestScene();
        var box = t.Box(position, scale: scale);
        t.Scene.AdvanceFrames(1);
        Assert.True(expected == box.IsVisible, $"{what}: expected visible = {expected}");
    }

    [Fact]
    public void Visibility_follows_moves_culling_masks_and_enabling()
    {
        var t = new RenderTestScene();
        var box = t.Box(new Vector3(0, 0, 10));
        t.Scene.AdvanceFrames(1);
        Assert.True(box.IsVisible);

        box.Transform.Position = new Vector3(0, 0, -10);
        t.Scene.AdvanceFrames(1);
        Assert.False(box.IsVisible);

        // Back in view, so that only the layer can hide the box in this step.
        box.Transform.Position = new Vector3(0, 0, 10);
        box.SceneObject.Layer = 5;
        // Sets every mask bit except bit 5, the box's layer.
        t.Camera.CullingMask = ~(1 << 5);
        t.Scene.AdvanceFrames(1);
        Assert.False(box.IsVisible);

        // All bits set lets layer 5 through again, leaving the disabled renderer as the only
        // reason to be hidden.
        t.Camera.CullingMask = -1;
        box.Enabled = false;
        t.Scene.AdvanceFrames(1);
        Assert.False(box.IsVisible);
        box.Enabled = true;
        t.Scene.AdvanceFrames(1);
        Assert.True(box.IsVisible);

        // With its one camera off, the scene has nothing left that could see the box.
        t.Camera.Enabled = false;
        t.Scene.AdvanceFrames(1);
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void A_second_camera_makes_things_it_sees_visible()
    {
        var t = new RenderTestScene();
        var behind = t.Box(new Vector3(0, 0, -10));
        var rt = t.Scene.Rendering.CreateRenderTexture("portrait", 64, 64);
        var o = t.Scene.CreateObject("BackCamera");
        // Half a turn about y makes this camera look along -z, towards the box behind the first
        // one.
        o.Transform.Rotation = MathEx.Euler(0, 180, 0);
        o.AddComponent<Camera>(c => c.TargetTexture = rt);
        t.Scene.AdvanceFrames(1);
        Assert.True(behind.IsVisible);
    }

    [Fact]
    public void Child_renderers_use_the_world_placement_of_their_parents()
    {
        var t = new RenderTestScene();
        var parent = t.Scene.CreateObject("Figure");
        var child = parent.CreateChild("Head", new Vector3(0, 0, 0));
        var r = child.AddComponent<MeshRenderer>(m => { m.SetMesh(PrimitiveMesh.Sphere); m.SharedMaterial = new Material(Color.White); });
        // Only the parent moves; the child's local position stays zero, so it is in view only if
        // the parent's placement is applied.
        parent.Transform.Position = new Vector3(0, 0, 10);
        t.Scene.AdvanceFrames(1);
        Assert.True(r.IsVisible);
        // Turning the parent half a turn about the camera swings the child behind it.
        parent.Transform.Position = Vector3.Zero;
        // The half turn takes local (0, 0, 10) to world (0, 0, -10).
        child.Transform.LocalPosition = new Vector3(0, 0, 10);
        parent.Transform.Rotation = MathEx.Euler(0, 180, 0);
        t.Scene.AdvanceFrames(1);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void Bounds_follow_the_flags_that_shape_them_after_they_were_first_read()
    {
        var t = new RenderTestScene();
        var image = t.Scene.CreateObject("Mark").AddComponent<ImageRenderer>(i => i.Size = new Vector2(4f, 1f));
        // This first read matters: a value kept from here and not refreshed would fail the check
        // after the flag changes.
        Assert.Equal(0.01f, image.Bounds.Size.Z, 4);
        image.Billboard = true;
        // A billboard can turn any way, so its bounds become a cube with the longer side, 4, as
        // its edge.
        Assert.Equal(new Vector3(4f), image.Bounds.Size);

        var label = t.Scene.CreateObject("Label").AddComponent<TextLabel3D>(l => l.Text = "ab");
        Assert.Equal(0f, label.Bounds.Center.X, 4);
        label.Alignment = Dashfall.Engine.UI.UITextAlign.Left;
        // Left alignment puts the text to the right of its origin, so a centre at 0.6 means a
        // width of 1.2.
        Assert.Equal(0.6f, label.Bounds.Center.X, 4);
        label.Billboard = true;
        // Turning about its left end, the text can reach 1.2 to either side, hence a cube of 2 ×
        // 1.2 = 2.4.
        Assert.Equal(new Vector3(2.4f), label.Bounds.Size);
    }
}
