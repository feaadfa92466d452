/*
 * Checks the camera's conversions between world, screen and viewport, and how a render texture
 * affects a camera. The main test is a round trip: a world point goes to the screen, then back
 * both as a ray and as a point, for perspective and orthographic cameras. Since a round trip can
 * hide two errors that cancel out, other tests compare against fixed values such as the screen
 * centre and the field of view.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;

namespace Dashfall.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Whether the camera is orthographic, then a point in the camera's own space, where z is the
    /// depth in front of it.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 10f },
        { false, 3f, -2f, 7f },
        { false, -8f, 5f, 40f },
        { false, 0.5f, 0.5f, 0.5f },
        { true, 2f, 1f, 15f },
        { true, -4f, -3f, 60f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_through_the_ray_lands_on_the_same_point(bool ortho, float x, float y, float z)
    {
        var t = new RenderTestScene(c => { c.Orthographic = ortho; c.OrthographicSize = 8f; });
        // A tilted, turned camera away from the origin catches axis mix-ups a straight one would hide.
        t.Camera.Transform.Position = new Vector3(1f, 6f, -5f);
        t.Camera.Transform.Rotation = MathEx.Euler(25f, 15f, 0f);
        var cam = t.Camera;
        var world = cam.Transform.TransformPoint(new Vector3(x, y, z));

        var screen = cam.WorldToScreenPoint(world);
        // Screen z is the depth along the camera's forward axis, not the straight distance: the
        // point (3, -2, 7) gives 7, while its distance is about 7.87.
        Assert.Equal(z, screen.Z, 3);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Projects the point onto the ray to find the nearest place on it. This is a true distance
        // only because the direction has length 1, which is checked first.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0f, "the point must lie in front of the ray's origin");
        // The tolerance grows with depth as float error does: 0.001 up to z = 1 and 0.06 at z =
        // 60.
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * MathF.Max(1f, z), $"ray misses the point by {Vector3.Distance(ray.GetPoint(along), world)}");

        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, world) < 1e-3f * MathF.Max(1f, z), $"ScreenToWorldPoint gave {back}, expected {world}");
    }

    [Fact]
    public void Screen_axes_follow_the_pointer_convention_and_keep_plus_x_on_the_right()
    {
        var t = new RenderTestScene();
        var cam = t.Camera;
        var size = cam.PixelSize;
        Assert.Equal(new Vector2(1080, 1920), size);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X > 540f, "+x must appear right of centre");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 10)).Y > 960f, "+y must appear above centre (origin bottom left)");

        // The middle of the top edge. With a level camera and a unit direction, the arcsine of Y
        // is the ray's angle above the horizon.
        var edge = cam.ScreenPointToRay(new Vector2(540, 1920));
        // The top edge ray leans up by half the vertical field of view.
        Assert.Equal(30f, MathF.Asin(edge.Direction.Y) * MathEx.Rad2Deg, 2);
    }

    [Fact]
    public void Viewport_to_world_uses_the_distance_along_the_forward_axis()
    {
        var t = new RenderTestScene();
        var cam = t.Camera;
        cam.Transform.Rotation = MathEx.Euler(0f, 90f, 0f); // looking along +x
        var p = cam.ViewportToWorld(new Vector3(0.5f, 0.5f, 12f));
        Assert.True(Vector3.Distance(p, new Vector3(12f, 0f, 0f)) < 1e-3f, $"got {p}");
        var corner = cam.ViewportToWorld(new Vector3(1f, 1f, 12f));
        // X stays 12 even in the corner, because the distance counts along the forward axis;
        // measured along the slanted corner ray it would come out smaller.
        Assert.Equal(12f, corner.X, 3);
    }

    [Fact]
    public void A_render_texture_camera_takes_its_aspect_from_the_texture_and_is_never_the_main_camera()
    {
        var t = new RenderTestScene();
        var rt = t.Scene.Rendering.CreateRenderTexture("portrait", 256, 128);
        var o = t.Scene.CreateObject("PortraitCamera");
        var portrait = o.AddComponent<Camera>(c => { c.TargetTexture = rt; c.Depth = -10f; });

        // 256 / 128 = 2, whereas the 1080 by 1920 screen would give about 0.56.
        Assert.Equal(2f, portrait.Aspect, 4);
        Assert.Same(t.Camera, t.Scene.Rendering.MainCamera);
        // Asking again with the same name and size returns the existing texture; the same name
        // with another size is refused.
        Assert.Same(rt, t.Scene.Rendering.CreateRenderTexture("portrait", 256, 128));
        Assert.Throws<InvalidOperationException>(() => t.Scene.Rendering.CreateRenderTexture("portrait", 64, 64));
    }
}
