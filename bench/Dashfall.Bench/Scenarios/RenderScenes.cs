/*
 * Builds the board that the render scenarios share: camera and sun, a checkered floor of 30 tiles,
 * 150 spinning figures and, on request, eight particle systems. Random values come from a fixed
 * seed, so each build places the figures alike and results can be compared between scenarios. The
 * spinner component then turns the figures every frame, which moves their child parts and keeps
 * the world matrices changing.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Bench.Scenarios;

/// <summary>Turns its object slowly, so every figure's transforms change each frame as they do in play.</summary>
internal sealed class RenderBenchSpinner : Component
{
    public float DegreesPerSecond = 45f;
    protected internal override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}

/// <summary>The board the render benchmarks draw: 30 tiles of 10 × 10 and 150 figures of 6 primitives each.</summary>
internal static class RenderBenchScene
{
    public const int Tiles = 30, Figures = 150, PartsPerFigure = 6;

    public static Scene Build(bool withParticles = false)
    {
        var scene = new Scene();
        var rw = scene.Rendering;
        rw.Settings.Fog = true;
        rw.Settings.FogColor = new Color(0.8f, 0.85f, 1f);
        rw.Settings.FogStartDistance = 40f;
        rw.Settings.FogEndDistance = 120f;

        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(10, 55, -20);
        cam.Transform.Rotation = MathEx.Euler(55, 0, 0);
        // The background takes the fog colour so that distant tiles fade into it; the fog colour
        // must therefore be set before this line.
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60; c.BackgroundColor = rw.Settings.FogColor; c.FarClipPlane = 300; });
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(50, 30, 0);
        sun.AddComponent<DirectionalLight>();

        var groundA = new Material("GroundA", new Color(0.55f, 0.7f, 0.6f));
        var groundB = new Material("GroundB", new Color(0.5f, 0.63f, 0.55f));
        // A winding path, three tiles wide.
        for (int i = 0; i < Tiles; i++)
        {
            // Gives ten rows of three. Tile 7 is row 2, column 1, centered at (10, -0.5, 20) and
            // coloured with groundB because 2 + 1 is odd. With a height of 1, the tile tops lie at
            // y = 0, where the figures stand.
            int row = i / 3, col = i % 3;
            var t = scene.CreateObject("Tile" + i);
            t.Transform.Position = new Vector3(col * 10, -0.5f, row * 10);
            t.Transform.LocalScale = new Vector3(10, 1, 10);
            t.AddComponent<MeshRenderer>(r => { r.SetMesh(PrimitiveMesh.Box); r.SharedMaterial = (row + col) % 2 == 0 ? groundA : groundB; });
        }

        // Materials are made once, outside the loop, and shared by the figures; making them per
        // figure would multiply the materials the renderer has to deal with.
        var bodies = new[] { new Material(new Color(0.9f, 0.2f, 0.2f)), new Material(new Color(0.2f, 0.4f, 1f)), new Material(new Color(0.95f, 0.75f, 0.2f)), new Material(new Color(0.4f, 0.8f, 0.3f)) };
        var skin = new Material("Skin", new Color(1f, 0.85f, 0.7f));
        var steel = new Material("Steel", new Color(0.6f, 0.6f, 0.65f));
        var rng = new Random(7);
        for (int i = 0; i < Figures; i++)
        {
            var f = scene.CreateObject("Figure" + i);
            // X runs from -4 to 24 and z from -3 to 93, just inside the floor's -5 to 25 and -5 to
            // 95. The order of the draws is x, z, then heading; changing it gives another board.
            f.Transform.Position = new Vector3((float)rng.NextDouble() * 28f - 4f, 0, (float)rng.NextDouble() * 96f - 3f);
            f.Transform.Rotation = MathEx.Euler(0, (float)rng.NextDouble() * 360f, 0);
            // Speeds run from 30 to 90 degrees per second in steps of 10: figure 9 gets 30 + 2 ×
            // 10 = 50.
            f.AddComponent<RenderBenchSpinner>(s => s.DegreesPerSecond = 30f + i % 7 * 10f);
            var body = bodies[i % bodies.Length];
            Part(f, "Body", PrimitiveMesh.Capsule, new Vector3(0, 1, 0), new Vector3(0.8f, 0.5f, 0.8f), body);
            Part(f, "Head", PrimitiveMesh.Sphere, new Vector3(0, 1.9f, 0), new Vector3(0.6f), skin);
            Part(f, "Hat", PrimitiveMesh.Cone, new Vector3(0, 2.35f, 0), new Vector3(0.9f, 0.4f, 0.9f), body);
            Part(f, "HandL", PrimitiveMesh.Sphere, new Vector3(-0.5f, 1f, 0.2f), new Vector3(0.25f), skin);
            Part(f, "HandR", PrimitiveMesh.Sphere, new Vector3(0.5f, 1f, 0.2f), new Vector3(0.25f), skin);
            Part(f, "Sword", PrimitiveMesh.Box, new Vector3(0.55f, 1.1f, 0.8f), new Vector3(0.08f, 0.08f, 1.4f), steel);
        }

        if (withParticles)
        {
            for (int i = 0; i < 8; i++)
            {
                var fx = scene.CreateObject("FX" + i);
                fx.Transform.Position = new Vector3(i % 3 * 10, 0.5f, i * 12);
                // Pitched by -90 degrees so that the system's forward axis points up.
                fx.Transform.Rotation = MathEx.Euler(-90, 0, 0);
                fx.AddComponent<ParticleSystem>(p =>
                {
                    // At 60 particles a second living at most 1 second, about 60 are alive at
                    // once, so the cap of 100 isn't reached.
                    p.RateOverTime = 60; p.StartLifetime = new MinMax(0.5f, 1f); p.StartSpeed = new MinMax(2, 5);
                    p.StartSize = new MinMax(0.2f, 0.5f); p.GravityModifier = 0.5f; p.MaxParticles = 100;
                    p.StartColor = ParticleColor.RandomFromList(Color.Red, Color.Yellow);
                });
            }
        }
        return scene;
    }

    private static void Part(SceneObject figure, string name, PrimitiveMesh mesh, Vector3 pos, Vector3 scale, Material mat)
    {
        // The position is relative to the figure, whose own scale stays untouched, so a part's
        // scale is also its size in the world.
        var o = figure.CreateChild(name, pos);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.SetMesh(mesh); r.SharedMaterial = mat; });
    }
}
