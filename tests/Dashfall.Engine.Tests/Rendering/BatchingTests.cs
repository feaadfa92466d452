/*
 * Checks how visible renderers are gathered into draw batches: what splits a batch, in which order
 * batches and their instances come, and how shared and copied materials show up in them. Tests
 * place boxes in a RenderTestScene, whose camera looks along +z, and read the batches that
 * RenderBatcher builds. Most go through Collect, which runs one frame and uses a new batcher each
 * time. The reuse test keeps one batcher of its own, because reuse can only show across two
 * collections by the same object.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;

namespace Dashfall.Engine.Tests.Rendering;

public class BatchingTests
{
    /// <summary>
    /// The frame has to run before collecting, so that components such as the particle system have
    /// been updated and have something to draw.
    /// </summary>
    private static RenderBatcher Collect(RenderTestScene t)
    {
        t.Scene.AdvanceFrames(1);
        var b = new RenderBatcher();
        b.Collect(t.Scene.Rendering, t.Camera);
        return b;
    }

    [Fact]
    public void Renderers_group_by_mesh_shader_texture_and_emission_but_not_colour()
    {
        var t = new RenderTestScene();
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        var textured = new Material(Color.White) { Texture = "wood" };
        var glowing = new Material(Color.White) { Emission = new Color(1, 1, 0) };
        var unlit = new Material(Color.White, MaterialShader.Unlit);
        t.Box(new Vector3(-2, 0, 10), red);
        t.Box(new Vector3(0, 0, 10), blue);
        t.Box(new Vector3(2, 0, 10), red);
        t.Box(new Vector3(0, 2, 10), textured);
        t.Box(new Vector3(0, -2, 10), glowing);
        t.Box(new Vector3(2, 2, 10), unlit);
        var sphere = t.Box(new Vector3(-2, 2, 10), red);
        // The sphere shares the red material with two boxes, so only its mesh can put it in a
        // batch of its own.
        sphere.SetMesh(PrimitiveMesh.Sphere);
        t.Box(new Vector3(0, 0, -10), red); // behind the camera: not collected
        var noMaterial = t.Box(new Vector3(0, 0, 12));
        noMaterial.SharedMaterial = null;

        var batches = Collect(t).Batches;
        var summary = batches.Select(b => (b.Mesh.Primitive, b.Key.Shader, b.Key.Texture, b.Key.Emission, b.Count)).ToList();
        // Nine objects are placed and two are left out, the one behind the camera and the one
        // without a material. The other seven make five batches: three plain boxes together, then
        // wood, glowing, unlit and sphere alone.
        Assert.Equal(5, batches.Count);
        Assert.Contains((PrimitiveMesh.Box, MaterialShader.Lit, (string?)null, Color.Black, 3), summary);
        Assert.Contains((PrimitiveMesh.Box, MaterialShader.Lit, "wood", Color.Black, 1), summary);
        Assert.Contains((PrimitiveMesh.Box, MaterialShader.Lit, (string?)null, new Color(1, 1, 0), 1), summary);
        Assert.Contains((PrimitiveMesh.Box, MaterialShader.Unlit, (string?)null, Color.Black, 1), summary);
        Assert.Contains((PrimitiveMesh.Sphere, MaterialShader.Lit, (string?)null, Color.Black, 1), summary);
        var plain = batches.Single(b => b.Mesh.Primitive == PrimitiveMesh.Box && b.Key.Shader == MaterialShader.Lit && b.Key.Texture == null && b.Key.Emission == Color.Black);
        // The order of opaque instances is not being tested, so both sides are sorted by the blue
        // channel. The two reds tie, but they are equal, so their order cannot matter.
        Assert.Equal(new[] { Color.Red, Color.Blue, Color.Red }.OrderBy(c => c.B), plain.Instances.ToArray().Select(i => i.Color).OrderBy(c => c.B));
    }

    [Fact]
    public void Transparent_things_come_after_opaque_ones_and_draw_far_to_near()
    {
        var t = new RenderTestScene();
        var glass = new Material(new Color(1, 1, 1, 0.5f), MaterialShader.Transparent);
        // Added as near, far, middle, so neither the order of creation nor its reverse would pass
        // as far to near.
        t.Box(new Vector3(0, 0, 5), glass, name: "near");
        t.Box(new Vector3(0, 0, 30), glass, name: "far");
        t.Box(new Vector3(0, 0, 15), glass, name: "middle");
        // Farther away than all the glass, so it comes first for being opaque and not for its
        // depth.
        t.Box(new Vector3(0, 0, 50), new Material(Color.Gray));
        var fx = t.Scene.CreateObject("FX");
        fx.Transform.Position = new Vector3(0, 0, 60);
        // No speed and a point shape keep the three particles at z = 60, behind everything else.
        fx.AddComponent<ParticleSystem>(p => { p.Bursts = new[] { new ParticleBurst(0f, 3) }; p.RateOverTime = 0; p.StartSpeed = 0; p.Shape = ParticleShape.Point; });

        var batches = Collect(t).Batches;
        Assert.Equal(3, batches.Count);
        Assert.False(batches[0].IsTransparent);
        Assert.True(batches[1].IsTransparent && batches[1].Key.Billboard, "the particle batch is farthest, so first of the transparent ones");
        // M43 is the z translation of the world matrix, which equals the depth here as the camera
        // looks along +z.
        var depths = batches[2].Instances.ToArray().Select(i => i.World.M43).ToArray();
        Assert.Equal(new[] { 30f, 15f, 5f }, depths);
    }

    [Fact]
    public void Changing_a_shared_material_recolours_every_renderer_using_it_but_a_copy_stays_apart()
    {
        var t = new RenderTestScene();
        var shared = new Material("Enemy", Color.Red);
        var a = t.Box(new Vector3(-1, 0, 10), shared);
        var b = t.Box(new Vector3(1, 0, 10), shared);
        var c = t.Box(new Vector3(0, 1, 10), shared);

        shared.Color = Color.Green;
        var own = c.Material; // first read copies
        own.Color = Color.Blue;

        Assert.Same(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, c.SharedMaterial);
        // Only the first read makes a copy; later reads must return that same one, or changes made
        // through it would be lost.
        Assert.Same(own, c.Material);
        Assert.Equal(Color.Green, shared.Color);
        // Colour is not part of the batch key, so the recoloured copy still shares one batch with
        // the other two, and Single holds.
        var colours = Collect(t).Batches.Single().Instances.ToArray().Select(i => i.Color).ToList();
        Assert.Equal(2, colours.Count(x => x == Color.Green));
        Assert.Equal(1, colours.Count(x => x == Color.Blue));

        var copy = new Material(shared);
        // Set on the copy alone; the check below shows that named colours are not shared between a
        // material and its copy.
        copy.SetColor("_DepthColor", Color.Black);
        copy.Color = Color.White;
        Assert.Equal(Color.Green, shared.Color);
        Assert.False(shared.HasColor("_DepthColor"));
    }

    [Fact]
    public void Steady_frames_reuse_the_same_batches()
    {
        var t = new RenderTestScene();
        t.Box(new Vector3(0, 0, 10), new Material(Color.Red));
        var b = new RenderBatcher();
        t.Scene.AdvanceFrames(1);
        b.Collect(t.Scene.Rendering, t.Camera);
        var first = b.Batches[0];
        // No frame runs in between, so the scene is unchanged and the batch object must be the
        // same one.
        b.Collect(t.Scene.Rendering, t.Camera);
        Assert.Same(first, b.Batches[0]);
        // The reused batch has to be emptied before it is filled again, otherwise the box would be
        // counted twice.
        Assert.Equal(1, b.Batches[0].Count);
    }
}
