using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Models;

/// <summary>
/// The armoury's hand models beyond the katana. Each root is the grip, placed at the hand joint; what it
/// holds runs along the grip's forward axis, pitched by the grip's rest angle. Every part is NOEDIT, so a
/// weapon never takes the damage grey.
/// </summary>
public static class WeaponModels
{
    /// <summary>The spear stands nearly upright at rest; the thrust turns the hand to level it.</summary>
    public const float SpearRestPitch = -60f;
    /// <summary>The hammer's handle points a little down and forward from the fist.</summary>
    public const float HammerRestPitch = 20f;

    private static readonly Material DarkSteel = new("Dark Steel", Color.FromHex("#5A6470")) { Emission = new Color(0.05f, 0.06f, 0.08f, 1f) };
    private static readonly Material BlackSteel = new("Black Steel", Color.FromHex("#2C3038")) { Emission = new Color(0.04f, 0.04f, 0.06f, 1f) };
    private static readonly Material Wrap = new("Wrap Red", Color.FromHex("#C23B3B"));
    private static readonly Material Tassel = new("Tassel", Color.FromHex("#E8473F"));
    private static readonly Material ShaftLacquer = new("Shaft Lacquer", Color.FromHex("#7A2E24"));
    private static readonly Material Iron = new("Iron", Color.FromHex("#767D86")) { Emission = new Color(0.06f, 0.06f, 0.07f, 1f) };
    private static readonly Material Bronze = new("Bronze", Color.FromHex("#C98A3A")) { Emission = new Color(0.12f, 0.07f, 0.02f, 1f) };
    private static readonly Material Leather = new("Leather", Color.FromHex("#6B4228"));

    public static readonly Template Dagger = new("Dagger", (s, p) => DaggerModel(s, p, "Dagger Model"));
    public static readonly Template LeftDagger = new("Left Dagger", (s, p) => DaggerModel(s, p, "Left Dagger Model"));
    public static readonly Template Hammer = new("Hammer", (s, p) => HammerModel(s, p));
    public static readonly Template Spear = new("Spear", (s, p) => SpearModel(s, p));
    public static readonly Template Gauntlet = new("Gauntlet", (s, p) => GauntletModel(s, p, "Gauntlet Model", 1f));
    public static readonly Template LeftGauntlet = new("Left Gauntlet", (s, p) => GauntletModel(s, p, "Left Gauntlet Model", -1f));
    public static readonly Template Kunai = new("Kunai", (s, p) => KunaiModel(s, p, "Kunai Model"));
    public static readonly Template LeftKunai = new("Left Kunai", (s, p) => KunaiModel(s, p, "Left Kunai Model"));

    public static readonly IReadOnlyList<Template> All = new[] { Dagger, LeftDagger, Hammer, Spear, Gauntlet, LeftGauntlet, Kunai, LeftKunai };

    private static MeshRenderer P(Scene s, Transform parent, string name, PrimitiveMesh shape, Vector3 pos, Vector3 size, Material m, Vector3 euler = default) =>
        Kit.Part(s, parent, name + " " + ModelParts.NoEdit, shape, pos, size, m, euler);

    private static Transform Grip(Scene scene, SceneObject root, float pitch) => Kit.Joint(scene, root.Transform, "Grip", Vector3.Zero, new Vector3(pitch, 0, 0));

    /// <summary>A tanto: a broad short blade, a gold collar, a red-wrapped grip.</summary>
    private static SceneObject DaggerModel(Scene scene, Transform? parent, string name)
    {
        var root = scene.CreateObject(name, parent);
        var g = Grip(scene, root, PropModels.BladeRestPitch);
        P(scene, g, "Handle", Cylinder, new Vector3(0, 0, -0.03f), new Vector3(0.06f, 0.2f, 0.06f), Wrap, new Vector3(90f, 0, 0));
        P(scene, g, "Pommel", Sphere, new Vector3(0, 0, -0.14f), new Vector3(0.075f), Palette.Gold);
        P(scene, g, "Collar", Box, new Vector3(0, 0, 0.085f), new Vector3(0.1f, 0.1f, 0.04f), Palette.Gold);
        P(scene, g, "Blade", Box, new Vector3(0, 0, 0.32f), new Vector3(0.035f, 0.12f, 0.46f), Palette.Steel);
        P(scene, g, "Blade Tip", Box, new Vector3(0, 0.025f, 0.56f), new Vector3(0.035f, 0.08f, 0.08f), Palette.Steel, new Vector3(-35f, 0, 0));
        P(scene, g, "Back Edge", Box, new Vector3(0, 0.06f, 0.31f), new Vector3(0.04f, 0.02f, 0.44f), DarkSteel);
        return root;
    }

    /// <summary>A war hammer: a long wooden haft bound in leather, an iron head banded in bronze, a spike behind.</summary>
    private static SceneObject HammerModel(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Hammer Model", parent);
        var g = Grip(scene, root, HammerRestPitch);
        P(scene, g, "Haft", Cylinder, new Vector3(0, 0, 0.42f), new Vector3(0.075f, 1.15f, 0.075f), Palette.Wood, new Vector3(90f, 0, 0));
        P(scene, g, "Haft Wrap", Cylinder, new Vector3(0, 0, 0.02f), new Vector3(0.09f, 0.26f, 0.09f), Leather, new Vector3(90f, 0, 0));
        P(scene, g, "Butt", Sphere, new Vector3(0, 0, -0.16f), new Vector3(0.11f), Bronze);
        var head = Kit.Joint(scene, g, "Hammer Head", new Vector3(0, 0, 0.98f));
        P(scene, head, "Head", Box, Vector3.Zero, new Vector3(0.28f, 0.5f, 0.28f), Iron);
        P(scene, head, "Band Top", Box, new Vector3(0, 0.16f, 0), new Vector3(0.31f, 0.06f, 0.31f), Bronze);
        P(scene, head, "Band Bottom", Box, new Vector3(0, -0.16f, 0), new Vector3(0.31f, 0.06f, 0.31f), Bronze);
        P(scene, head, "Face", Cylinder, new Vector3(0, -0.28f, 0), new Vector3(0.24f, 0.07f, 0.24f), Iron);
        P(scene, head, "Spike", Cone, new Vector3(0, 0.34f, 0), new Vector3(0.15f, 0.2f, 0.15f), Iron);
        P(scene, head, "Cap", Box, new Vector3(0, 0, 0.155f), new Vector3(0.11f, 0.11f, 0.04f), Bronze);
        return root;
    }

    /// <summary>A yari: a red lacquered shaft over two metres, a leaf blade on a steel collar, a red tassel, a butt cap.</summary>
    private static SceneObject SpearModel(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Spear Model", parent);
        var g = Grip(scene, root, SpearRestPitch);
        P(scene, g, "Shaft", Cylinder, new Vector3(0, 0, 0.45f), new Vector3(0.065f, 2.2f, 0.065f), ShaftLacquer, new Vector3(90f, 0, 0));
        P(scene, g, "Butt Cap", Cylinder, new Vector3(0, 0, -0.66f), new Vector3(0.08f, 0.1f, 0.08f), Palette.Gold, new Vector3(90f, 0, 0));
        P(scene, g, "Collar", Cylinder, new Vector3(0, 0, 1.58f), new Vector3(0.09f, 0.1f, 0.09f), Palette.Gold, new Vector3(90f, 0, 0));
        P(scene, g, "Tassel", Cone, new Vector3(0, 0, 1.47f), new Vector3(0.2f, 0.18f, 0.2f), Tassel, new Vector3(-90f, 0, 0));
        // A diamond stretched along the shaft reads as a leaf blade from any side.
        var leaf = Kit.Joint(scene, g, "Leaf", new Vector3(0, 0, 1.82f));
        leaf.LocalScale = new Vector3(1f, 1f, 3.2f);
        P(scene, leaf, "Blade", Box, Vector3.Zero, new Vector3(0.13f, 0.03f, 0.13f), Palette.Steel, new Vector3(0, 45f, 0));
        P(scene, g, "Ridge", Box, new Vector3(0, 0, 1.8f), new Vector3(0.02f, 0.05f, 0.36f), DarkSteel);
        return root;
    }

    /// <summary>
    /// An armoured fist: a bronze-trimmed iron shell over the hand, three studs on the knuckles (which face
    /// along the arm), a cuff up the forearm. <paramref name="side"/> mirrors the thumb guard.
    /// </summary>
    private static SceneObject GauntletModel(Scene scene, Transform? parent, string name, float side)
    {
        var root = scene.CreateObject(name, parent);
        var t = root.Transform;
        P(scene, t, "Shell", Box, new Vector3(0, -0.02f, 0.01f), new Vector3(0.25f, 0.24f, 0.27f), Iron);
        P(scene, t, "Knuckle Plate", Box, new Vector3(0, -0.14f, 0.02f), new Vector3(0.27f, 0.06f, 0.25f), DarkSteel);
        for (int i = -1; i <= 1; i++)
            P(scene, t, "Stud", Cone, new Vector3(0.08f * i, -0.2f, 0.03f), new Vector3(0.07f, 0.09f, 0.07f), Palette.Gold, new Vector3(180f, 0, 0));
        P(scene, t, "Thumb Guard", Box, new Vector3(-side * 0.14f, -0.04f, 0.07f), new Vector3(0.07f, 0.14f, 0.1f), Iron, new Vector3(0, 0, side * 12f));
        P(scene, t, "Cuff", Cylinder, new Vector3(0, 0.17f, 0), new Vector3(0.22f, 0.2f, 0.22f), Iron);
        P(scene, t, "Cuff Trim", Cylinder, new Vector3(0, 0.27f, 0), new Vector3(0.24f, 0.04f, 0.24f), Bronze);
        P(scene, t, "Wrist Band", Cylinder, new Vector3(0, 0.09f, 0), new Vector3(0.25f, 0.04f, 0.25f), Bronze);
        return root;
    }

    /// <summary>A kunai: a black leaf blade, a cord-wrapped grip and a ring, with a red ribbon on the ring.</summary>
    private static SceneObject KunaiModel(Scene scene, Transform? parent, string name)
    {
        var root = scene.CreateObject(name, parent);
        var g = Grip(scene, root, PropModels.BladeRestPitch);
        var leaf = Kit.Joint(scene, g, "Leaf", new Vector3(0, 0, 0.22f));
        leaf.LocalScale = new Vector3(1f, 1f, 2.4f);
        P(scene, leaf, "Blade", Box, Vector3.Zero, new Vector3(0.12f, 0.025f, 0.12f), BlackSteel, new Vector3(0, 45f, 0));
        P(scene, g, "Grip Cord", Cylinder, new Vector3(0, 0, -0.01f), new Vector3(0.045f, 0.18f, 0.045f), Palette.Rope, new Vector3(90f, 0, 0));
        Kit.Custom(scene, g, "Ring " + ModelParts.NoEdit, Shapes.Ring(0.32f, 16), new Vector3(0, 0, -0.14f), new Vector3(0.1f), BlackSteel, new Vector3(90f, 0, 0));
        P(scene, g, "Ribbon", Box, new Vector3(0, -0.05f, -0.2f), new Vector3(0.035f, 0.12f, 0.01f), Wrap, new Vector3(20f, 0, 0));
        return root;
    }
}
