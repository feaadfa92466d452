using System.Numerics;
using Dashfall.Content.Models;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Props;

/// <summary>
/// Props a blow sends flying: tagged "MovableProp" on the "MovableProp" layer, each a dynamic body with one
/// box collider on its root (the object the attack, the player and the explosions read the tag from).
/// A light barrel flies; a crate heavier than 3 stops the dash that strikes it.
/// </summary>
public static class MovablePropTemplates
{
    public const string MovablePropTag = "MovableProp";
    public const float BarrelMass = 1.5f;
    public const float CrateMass = 4f;
    public static readonly Vector3 BarrelSize = new(0.9f, 1.1f, 0.9f);
    public static readonly Vector3 CrateSize = new(1.2f, 1.2f, 1.2f);

    private static readonly Material BarrelWood = new("Barrel Wood", Color.FromHex("#A8683C"));
    private static readonly Material Hoop = new("Barrel Hoop", Color.FromHex("#4B4650"));
    private static readonly Material CrateWood = new("Crate Wood", Color.FromHex("#C89B5E"));
    private static readonly Material CrateFrame = new("Crate Frame", Color.FromHex("#7A5233"));

    /// <summary>An upright wooden barrel, 0.9 wide and 1.1 tall, of mass 1.5.</summary>
    public static readonly Template Barrel = Prop("Barrel", BarrelMass, BarrelSize, BarrelModel);

    /// <summary>A framed wooden crate, 1.2 on a side, of mass 4.</summary>
    public static readonly Template Crate = Prop("Crate", CrateMass, CrateSize, CrateModel);

    internal static Template Prop(string name, float mass, Vector3 size, Action<Scene, Transform, Vector3> model) => new(name, (scene, parent) =>
    {
        var root = scene.CreateObject(name, parent);
        root.Tag = MovablePropTag;
        root.Layer = scene.Layers.Define(GameLayers.MovableProp);
        root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = mass;
            r.Drag = 0.5f;
            r.AngularDrag = 0.5f;
        });
        // The root stands on the ground; the box rises from it.
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = new Vector3(0f, size.Y / 2f, 0f);
        });
        model(scene, root.Transform, size);
        return root;
    });

    // A round body with a belly, two dark hoops and a lid: the silhouette reads as a barrel from any side.
    private static void BarrelModel(Scene scene, Transform parent, Vector3 size)
    {
        float w = size.X, h = size.Y;
        var m = scene.CreateObject("Barrel Model", parent).Transform;
        Kit.Part(scene, m, "Staves " + ModelParts.NoEdit, Cylinder, new Vector3(0f, h / 2f, 0f), new Vector3(w * 0.92f, h, w * 0.92f), BarrelWood);
        Kit.Part(scene, m, "Belly " + ModelParts.NoEdit, Cylinder, new Vector3(0f, h / 2f, 0f), new Vector3(w, h * 0.5f, w), BarrelWood);
        foreach (float y in new[] { h * 0.2f, h * 0.8f })
            Kit.Part(scene, m, "Hoop " + ModelParts.NoEdit, Cylinder, new Vector3(0f, y, 0f), new Vector3(w * 0.97f, 0.07f, w * 0.97f), Hoop);
        Kit.Part(scene, m, "Lid " + ModelParts.NoEdit, Cylinder, new Vector3(0f, h + 0.005f, 0f), new Vector3(w * 0.8f, 0.02f, w * 0.8f), CrateFrame);
    }

    // A pale box inside a darker frame of edge beams, with a diagonal brace on two faces.
    private static void CrateModel(Scene scene, Transform parent, Vector3 size)
    {
        float s = size.X, beam = 0.12f, half = s / 2f - beam / 2f;
        var m = scene.CreateObject("Crate Model", parent).Transform;
        Kit.Part(scene, m, "Boards " + ModelParts.NoEdit, Box, new Vector3(0f, s / 2f, 0f), new Vector3(s * 0.96f, s * 0.96f, s * 0.96f), CrateWood);
        foreach (float x in new[] { -half, half })
            foreach (float z in new[] { -half, half })
                Kit.Part(scene, m, "Post " + ModelParts.NoEdit, Box, new Vector3(x, s / 2f, z), new Vector3(beam, s, beam), CrateFrame);
        foreach (float y in new[] { beam / 2f, s - beam / 2f })
        {
            foreach (float z in new[] { -half, half })
                Kit.Part(scene, m, "Rail " + ModelParts.NoEdit, Box, new Vector3(0f, y, z), new Vector3(s, beam, beam), CrateFrame);
            foreach (float x in new[] { -half, half })
                Kit.Part(scene, m, "Rail " + ModelParts.NoEdit, Box, new Vector3(x, y, 0f), new Vector3(beam, beam, s), CrateFrame);
        }
        float brace = s * 1.2f;
        foreach (float z in new[] { -s / 2f, s / 2f })
            Kit.Part(scene, m, "Brace " + ModelParts.NoEdit, Box, new Vector3(0f, s / 2f, z), new Vector3(brace, beam * 0.8f, 0.04f), CrateFrame,
                new Vector3(0f, 0f, 45f));
    }
}
