using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Models;

/// <summary>
/// The board's looks: the sector tile, the edge lip under each outside space, the entrance and exit
/// pieces, and the glowing drawings of the home, checkpoint and exit zones. Tops of walkable surfaces
/// are at y = 0.
/// </summary>
public static class BoardModels
{
    /// <summary>
    /// The walkable top of every tile and piece. Shared by the whole board so the theme recolours it
    /// once (the ground takes the theme's background colour).
    /// </summary>
    public static readonly Material Ground = new("Ground", Color.HSVToRGB(0.58f, 0.4f, 0.65f));
    /// <summary>The tiles' sides, seams and corner marks; a darker companion of <see cref="Ground"/>.</summary>
    public static readonly Material GroundEdge = new("Ground Edge", Color.HSVToRGB(0.6f, 0.45f, 0.38f));
    public static readonly Material GroundUnderside = new("Ground Underside", Color.HSVToRGB(0.62f, 0.4f, 0.24f));

    /// <summary>Keeps the edge and underside a darker version of the ground colour.</summary>
    public static void SetGroundColor(Color ground)
    {
        Color.RGBToHSV(ground, out float h, out float s, out float v);
        Ground.Color = ground;
        GroundEdge.Color = Color.HSVToRGB(h, MathF.Min(1f, s + 0.05f), v * 0.58f);
        GroundUnderside.Color = Color.HSVToRGB(h, s, v * 0.37f);
    }

    public const float SectorSize = Dashfall.Level.BoardGeometry.SectorSize;
    /// <summary>Width of the darker seam each tile shows along its border.</summary>
    public const float Seam = 0.09f;
    public const float TileDepth = 1.2f;

    /// <summary>One 10 × 10 sector: a slightly inset top over a darker slab, corner marks, a tapered underside.</summary>
    public static SceneObject SectorTile(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Sector Tile", parent);
        Slab(scene, root.Transform, SectorSize);
        const float C = SectorSize / 2 - 0.45f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -C : C, z = (i & 2) == 0 ? -C : C;
            Kit.Part(scene, root.Transform, "Corner Mark", Box, new Vector3(x, 0.002f, z), new Vector3(0.5f, 0.01f, 0.5f), GroundEdge, new Vector3(0, 45f, 0));
        }
        return root;
    }

    private static void Slab(Scene scene, Transform parent, float size)
    {
        Kit.Part(scene, parent, "Ground Top", Box, new Vector3(0, -0.06f, 0), new Vector3(size - 2 * Seam, 0.12f, size - 2 * Seam), Ground);
        Kit.Part(scene, parent, "Ground Slab", Box, new Vector3(0, -0.45f, 0), new Vector3(size, 0.74f, size), GroundEdge);
        Kit.Custom(scene, parent, "Ground Underside", Shapes.Frustum(new Vector2(size * 0.86f, size * 0.86f), new Vector2(size, size), TileDepth - 0.82f),
            new Vector3(0, -TileDepth, 0), Vector3.One, GroundUnderside);
    }

    /// <summary>
    /// A low lip along one side of a sector, 10 long on the local x axis, standing just inside the side
    /// (local +z is the board side). Parent it to an outside space so it disappears with it where the path goes on.
    /// </summary>
    public static SceneObject OutsideEdge(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Edge Lip", parent);
        Kit.Part(scene, root.Transform, "Lip", Box, new Vector3(0, 0.05f, 0.1f), new Vector3(SectorSize, 0.1f, 0.2f), GroundEdge);
        return root;
    }

    /// <summary>A gate of two posts, two beams and a tablet; the passage runs along z.</summary>
    public static Transform Gate(Scene scene, Transform parent, string name, Vector3 position, float width, float height, Material wood)
    {
        var g = Kit.Joint(scene, parent, name, position);
        float postX = width / 2;
        foreach (float x in new[] { -postX, postX })
        {
            Kit.Part(scene, g, "Post", Cylinder, new Vector3(x, height / 2, 0), new Vector3(0.4f, height, 0.4f), wood);
            Kit.Part(scene, g, "Post Foot", Cylinder, new Vector3(x, 0.2f, 0), new Vector3(0.52f, 0.4f, 0.52f), Palette.Dark);
        }
        Kit.Part(scene, g, "Top Beam", Box, new Vector3(0, height + 0.2f, 0), new Vector3(width + 1.8f, 0.34f, 0.5f), wood);
        Kit.Part(scene, g, "Top Cap", Box, new Vector3(0, height + 0.45f, 0), new Vector3(width + 2.2f, 0.18f, 0.62f), Palette.Dark);
        Kit.Part(scene, g, "Tie Beam", Box, new Vector3(0, height - 0.7f, 0), new Vector3(width + 0.6f, 0.24f, 0.3f), wood);
        Kit.Part(scene, g, "Tablet", Box, new Vector3(0, height - 0.25f, 0.02f), new Vector3(0.6f, 0.7f, 0.2f), Palette.Dark);
        return g;
    }

    private static void Lantern(Scene scene, Transform parent, Vector3 position)
    {
        var l = Kit.Joint(scene, parent, "Lantern", position);
        Kit.Part(scene, l, "Lantern Base", Box, new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.3f, 0.5f), Palette.Stone);
        Kit.Part(scene, l, "Lantern Post", Box, new Vector3(0, 0.55f, 0), new Vector3(0.22f, 0.6f, 0.22f), Palette.Stone);
        Kit.Part(scene, l, "Lantern Light", Box, new Vector3(0, 1.0f, 0), new Vector3(0.4f, 0.32f, 0.4f), new Material("Lantern Glow", new Color(1f, 0.85f, 0.55f, 1f), MaterialShader.Unlit));
        Kit.Part(scene, l, "Lantern Roof", Cone, new Vector3(0, 1.3f, 0), new Vector3(0.7f, 0.32f, 0.7f), Palette.StoneDark);
    }

    /// <summary>The piece the player arrives on: a tile with a gate at its far end, drifting away once left.</summary>
    public static SceneObject LevelEntrance(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Level Entrance", parent);
        Slab(scene, root.Transform, SectorSize);
        Gate(scene, root.Transform, "Entrance Gate", new Vector3(0, 0, -3.6f), 5.2f, 3.6f, Palette.Vermilion);
        Lantern(scene, root.Transform, new Vector3(-3.8f, 0, 3.8f));
        Lantern(scene, root.Transform, new Vector3(3.8f, 0, 3.8f));
        return root;
    }

    public const string ExitZoneObject = "Exit Zone";

    /// <summary>
    /// The piece that brings the way out: a tile with a large gate at its middle and, under it, the exit
    /// zone's object ("Exit Zone") carrying the arrow drawing. The zone and its trigger go on that object.
    /// </summary>
    public static SceneObject LevelExit(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Level Exit", parent);
        Slab(scene, root.Transform, SectorSize);
        Gate(scene, root.Transform, "Exit Gate", new Vector3(0, 0, 1.5f), 6f, 4.4f, Palette.Vermilion);
        Lantern(scene, root.Transform, new Vector3(-4f, 0, -3.6f));
        Lantern(scene, root.Transform, new Vector3(4f, 0, -3.6f));
        var zone = scene.CreateObject(ExitZoneObject, root.Transform);
        zone.Transform.LocalPosition = new Vector3(0, 0, 0);
        ExitDrawing(scene, zone.Transform);
        return root;
    }

    // The drawings' parts, by the names the zones' wiring looks them up with.
    public const string HomeIcon = "HomeIcon";
    public const string HomeIconGlow = "HomeIconGlow";
    public const string Background = "Background";
    public const string BackgroundGlow = "BackgroundGlow";
    public const string ArrowIcon = "ArrowIcon";
    public const string ArrowIconGlow = "ArrowIconGlow";
    public const string Ring = "Ring";

    /// <summary>Faded in by the zone while the player stands in it; grey and clear outside it.</summary>
    public static readonly Color ZoneInactive = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The start home zone's drawing: a house emblem in a ring on a diamond, over a soft glow.</summary>
    public static SceneObject HomeZoneDrawing(Scene scene, Transform? parent) =>
        ZoneDrawing(scene, parent, "Home Zone Drawing", Shapes.FlatQuads("House",
            // Roof, the two walls beside the door, the lintel over it.
            new(-0.62f, 0.08f), new(0f, 0.58f), new(0f, 0.58f), new(0.62f, 0.08f),
            new(-0.46f, -0.5f), new(-0.46f, 0.08f), new(-0.13f, 0.08f), new(-0.13f, -0.5f),
            new(0.13f, -0.5f), new(0.13f, 0.08f), new(0.46f, 0.08f), new(0.46f, -0.5f),
            new(-0.13f, -0.1f), new(-0.13f, 0.08f), new(0.13f, 0.08f), new(0.13f, -0.1f)));

    /// <summary>A checkpoint's drawing: a flag emblem in the same ring, diamond and glow.</summary>
    public static SceneObject CheckpointDrawing(Scene scene, Transform? parent) =>
        ZoneDrawing(scene, parent, "Checkpoint Drawing", Shapes.FlatQuads("Flag",
            // The pole, then the pennant flying from its top.
            new(-0.42f, -0.58f), new(-0.42f, 0.58f), new(-0.3f, 0.58f), new(-0.3f, -0.58f),
            new(-0.3f, 0.58f), new(0.5f, 0.33f), new(0.5f, 0.33f), new(-0.3f, 0.06f)));

    private static SceneObject ZoneDrawing(Scene scene, Transform? parent, string name, Mesh emblem)
    {
        var root = scene.CreateObject(name, parent);
        var t = root.Transform;
        var clear = ZoneInactive.WithAlpha(0f);
        Kit.GroundImage(scene, t, BackgroundGlow, new Vector2(8.5f, 8.5f), clear, ImageBlend.Additive, RenderBatcher.SoftDotTexture, 0.012f);
        Kit.GroundImage(scene, t, Background, new Vector2(3.6f, 3.6f), ZoneInactive, ImageBlend.Alpha, null, 0.02f, 45f);
        Kit.Custom(scene, t, Ring, Shapes.Ring(0.44f), new Vector3(0, 0.026f, 0), new Vector3(6.2f, 1f, 6.2f), Palette.ZoneIcon);
        Kit.GroundImage(scene, t, HomeIconGlow, new Vector2(3.4f, 3.4f), clear, ImageBlend.Additive, RenderBatcher.SoftDotTexture, 0.03f);
        Kit.Custom(scene, t, HomeIcon, emblem, new Vector3(0, 0.036f, 0), new Vector3(1.5f, 1f, 1.5f), Palette.ZoneIcon);
        return root;
    }

    /// <summary>The exit's drawing: a double chevron pointing forward over a soft glow.</summary>
    public static SceneObject ExitDrawing(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Exit Drawing", parent);
        var t = root.Transform;
        Kit.GroundImage(scene, t, ArrowIconGlow, new Vector2(5f, 5f), ZoneInactive.WithAlpha(0.6f), ImageBlend.Additive, RenderBatcher.SoftDotTexture, 0.015f);
        var arrow = Kit.Joint(scene, t, ArrowIcon, new Vector3(0, 0.03f, 0));
        var chevron = Shapes.FlatQuads("Chevron",
            new(0f, 0.2f), new(-0.5f, -0.3f), new(-0.5f, 0.05f), new(0f, 0.55f),
            new(0f, 0.2f), new(0f, 0.55f), new(0.5f, 0.05f), new(0.5f, -0.3f));
        var arrowMaterial = new Material("Exit Arrow", ZoneInactive, MaterialShader.Unlit);
        Kit.Custom(scene, arrow, "Chevron Near", chevron, new Vector3(0, 0, -0.6f), new Vector3(2f, 1f, 2f), arrowMaterial);
        Kit.Custom(scene, arrow, "Chevron Far", chevron, new Vector3(0, 0, 0.6f), new Vector3(2f, 1f, 2f), arrowMaterial);
        return root;
    }

    /// <summary>The material both chevrons of an exit drawing share (per drawing), for the pulse.</summary>
    public static Material? ArrowMaterial(SceneObject drawingOrAncestor) =>
        drawingOrAncestor.Transform.FindDeep(ArrowIcon)?.GetChild(0).SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial;
}
