using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Models;

/// <summary>Weapons for the hands, the coin and the chest. Nothing here is recoloured by the game.</summary>
public static class PropModels
{
    // Every weapon part is NOEDIT: a weapon is attached after the hand's model has listed its renderers,
    // but a weapon must never take the damage grey even if that order changes.
    private static MeshRenderer P(Scene s, Transform parent, string name, PrimitiveMesh shape, Vector3 pos, Vector3 size, Material m, Vector3 euler = default) =>
        Kit.Part(s, parent, name + " " + ModelParts.NoEdit, shape, pos, size, m, euler);

    /// <summary>Held blades point forward and 45° down from the hand at rest, so a forward-raised arm sweeps them level.</summary>
    public const float BladeRestPitch = 45f;

    /// <summary>A katana: its root is the grip, the blade runs along the grip's forward axis.</summary>
    public static SceneObject Katana(Scene scene, Transform? parent) => Blade(scene, parent, "Katana Model", 0.95f, 0.3f);

    /// <summary>A shorter blade for the left hand of a paired-blade weapon.</summary>
    public static SceneObject ShortBlade(Scene scene, Transform? parent) => Blade(scene, parent, "Short Blade Model", 0.6f, 0.22f);

    private static SceneObject Blade(Scene scene, Transform? parent, string name, float bladeLength, float handleLength)
    {
        var root = scene.CreateObject(name, parent);
        var grip = Kit.Joint(scene, root.Transform, "Grip", Vector3.Zero, new Vector3(BladeRestPitch, 0, 0));
        float guardZ = handleLength * 0.55f;
        P(scene, grip, "Handle", Cylinder, new Vector3(0, 0, guardZ - handleLength / 2), new Vector3(0.055f, handleLength, 0.055f), Palette.Dark, new Vector3(90f, 0, 0));
        P(scene, grip, "Pommel", Cylinder, new Vector3(0, 0, guardZ - handleLength), new Vector3(0.07f, 0.03f, 0.07f), Palette.Gold, new Vector3(90f, 0, 0));
        P(scene, grip, "Guard", Cylinder, new Vector3(0, 0, guardZ), new Vector3(0.16f, 0.025f, 0.16f), Palette.Gold, new Vector3(90f, 0, 0));
        P(scene, grip, "Blade", Box, new Vector3(0, 0, guardZ + bladeLength / 2), new Vector3(0.025f, 0.07f, bladeLength), Palette.Steel);
        P(scene, grip, "Blade Tip", Box, new Vector3(0, 0.012f, guardZ + bladeLength + 0.02f), new Vector3(0.025f, 0.05f, 0.07f), Palette.Steel, new Vector3(-30f, 0, 0));
        return root;
    }

    public const float CoinDiameter = 0.7f, CoinHeight = 0.6f;

    /// <summary>The coin: an upright gold disc with a square hole, its centre 0.6 above the root.</summary>
    public static SceneObject Coin(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Coin Model", parent);
        Kit.Custom(scene, root.Transform, "Coin Face " + ModelParts.NoEdit, Shapes.HoledCoin(0.14f, 0.3f), new Vector3(0, CoinHeight, 0),
            new Vector3(CoinDiameter), Palette.CoinGold);
        return root;
    }

    public const string ChestHinge = "Hinge";
    public const string ChestLid = "Lid";
    public const string ChestBackBottomPivot = "BackBottomPivot";

    /// <summary>
    /// A chest 1.5 wide, 1.1 tall, 1 deep. "BackBottomPivot" sits at the back bottom edge (squash about
    /// it); "Hinge" at the back top edge carries "Lid": turning the hinge about x by a negative angle opens it.
    /// </summary>
    public static SceneObject Chest(Scene scene, Transform? parent)
    {
        const float W = 1.5f, H = 0.75f, D = 1.0f, LidH = 0.34f;
        var root = scene.CreateObject("Chest Model", parent);
        var pivot = Kit.Joint(scene, root.Transform, ChestBackBottomPivot, new Vector3(0, 0, -D / 2));
        P(scene, pivot, "Chest Body", Box, new Vector3(0, H / 2, D / 2), new Vector3(W, H, D), Palette.ChestWood);
        P(scene, pivot, "Chest Base", Box, new Vector3(0, 0.05f, D / 2), new Vector3(W + 0.06f, 0.1f, D + 0.06f), Palette.WoodDark);
        foreach (float x in new[] { -W * 0.3f, W * 0.3f })
            P(scene, pivot, "Chest Band", Box, new Vector3(x, H / 2, D / 2), new Vector3(0.12f, H + 0.01f, D + 0.02f), Palette.Gold);
        var hinge = Kit.Joint(scene, pivot, ChestHinge, new Vector3(0, H, 0));
        var lid = Kit.Joint(scene, hinge, ChestLid, new Vector3(0, 0, D / 2));
        P(scene, lid, "Lid Top", Box, new Vector3(0, LidH / 2, 0), new Vector3(W + 0.04f, LidH, D + 0.04f), Palette.ChestWood);
        P(scene, lid, "Lid Ridge", Cylinder, new Vector3(0, LidH, 0), new Vector3(D * 0.7f, W + 0.04f, 0.28f), Palette.ChestWood, new Vector3(0, 0, 90f));
        foreach (float x in new[] { -W * 0.3f, W * 0.3f })
            P(scene, lid, "Lid Band", Box, new Vector3(x, LidH * 0.6f, 0), new Vector3(0.12f, LidH * 1.3f, D + 0.07f), Palette.Gold);
        P(scene, lid, "Lock", Box, new Vector3(0, 0.02f, D / 2 + 0.03f), new Vector3(0.22f, 0.26f, 0.06f), Palette.Gold);
        P(scene, lid, "Keyhole", Box, new Vector3(0, -0.01f, D / 2 + 0.065f), new Vector3(0.05f, 0.1f, 0.02f), Palette.Dark);
        return root;
    }
}
