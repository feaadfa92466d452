/*
 * Builds the small scene that rendering tests start from: the constructor adds the camera, and Box
 * adds mesh renderers which the test then moves or reconfigures before stepping the scene.
 */
using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Rendering;

/// <summary>A scene with one camera at the origin looking along +z, and helpers to place renderers.</summary>
internal sealed class RenderTestScene
{
    public readonly Scene Scene = new();
    public readonly Camera Camera;

    public RenderTestScene(Action<Camera>? configure = null)
    {
        var cam = Scene.CreateObject("Camera");
        Camera = cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClipPlane = 0.3f;
            c.FarClipPlane = 100f;
            // Runs after the defaults, so a test can override any of them.
            configure?.Invoke(c);
        });
    }

    public MeshRenderer Box(Vector3 position, Material? material = null, Vector3? scale = null, string name = "Box")
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        // Scale applies to a unit cube, so it equals the box's size in world units.
        o.Transform.LocalScale = scale ?? Vector3.One;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.SetMesh(PrimitiveMesh.Box);
            r.SharedMaterial = material ?? new Material(Color.White);
        });
    }
}
