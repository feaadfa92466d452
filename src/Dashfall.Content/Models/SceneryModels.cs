using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Models;

/// <summary>
/// The scenery under the board: the water plane and three sets (rocks, buildings, columns), each laid
/// out once around the whole length a board can reach. The sets are placed with their root below the
/// board (rocks and buildings 6 deeper, columns 1 deeper, plus the preset's offset), so everything is
/// authored below its root's height + 4.6 (rocks, buildings) or − 0.35 (columns): nothing ever pokes
/// through the board's underside at y = −1.2, wherever the path wanders. Seen through the water.
/// </summary>
public static class SceneryModels
{
    public const string Water = "Water";
    public const string Rocks = "Rocks";
    public const string Buildings = "Buildings";
    public const string Columns = "Columns";

    /// <summary>Highest point of a rocks or buildings set above its root.</summary>
    public const float DeepSetTop = 4.6f;
    /// <summary>Highest point of the columns set relative to its root (below it).</summary>
    public const float ColumnsTop = -0.35f;

    /// <summary>The region the sets cover, in world x and z: boards run from the origin towards +z.</summary>
    public const float MinX = -72f, MaxX = 72f, MinZ = -60f, MaxZ = 460f;

    /// <summary>
    /// What the environment copies for each level's water. Translucent, so the sunken sets show; a
    /// recolouring should keep this alpha.
    /// </summary>
    public static readonly Material BaseWaterMaterial = CreateBaseWater();

    private static Material CreateBaseWater()
    {
        var m = new Material("Water", new Color(0.24f, 0.55f, 0.82f, 0.72f), MaterialShader.Transparent);
        m.SetColor("_DepthColor", new Color(0.08f, 0.22f, 0.4f, 1f));
        m.SetColor("_SColor", new Color(0.45f, 0.75f, 0.9f, 1f));
        return m;
    }

    /// <summary>A water plane 1200 units across at the root's height; the environment sets its material and height.</summary>
    public static SceneObject WaterPlane(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Water", parent);
        Kit.Part(scene, root.Transform, "Water Surface", PrimitiveMesh.Plane, new Vector3(0, 0, (MinZ + MaxZ) / 2), new Vector3(1200f, 1f, 1200f), new Material(BaseWaterMaterial));
        return root;
    }

    /// <summary>Boulders with mossy tops, in loose clusters.</summary>
    public static SceneObject RockSet(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Rocks", parent);
        var t = root.Transform;

        foreach (var (p, k) in Scatter(13f, 0.62f, 11))
        {
            var cluster = Kit.Joint(scene, t, "Rock Cluster", p, new Vector3(0, Hash(k, 1) * 360f, 0));
            int pieces = 1 + (int)(Hash(k, 2) * 3f);
            for (int i = 0; i < pieces; i++)
            {
                float w = 2.2f + 3.5f * Hash(k, 10 + i), top = 1.2f + (DeepSetTop - 1.2f) * Hash(k, 20 + i);
                var offset = new Vector3((Hash(k, 30 + i) - 0.5f) * 5f, 0, (Hash(k, 40 + i) - 0.5f) * 5f);
                // The rock's centre sits low so its top lands at `top`.
                float height = top + 2f;
                // Boulders are faceted rocks; the few crags are tall boxes leaning a little.
                if (Hash(k, 50 + i) < 0.75f)
                    Kit.Custom(scene, cluster, "Boulder", Shapes.Rock((k + i) % 6), offset + new Vector3(0, top - height * 0.46f, 0),
                        new Vector3(w, height, w * (0.7f + 0.4f * Hash(k, 60 + i))), Hash(k, 55 + i) < 0.5f ? Palette.Stone : Palette.StoneDark,
                        new Vector3(0, Hash(k, 80 + i) * 360f, 0));
                else
                    Kit.Part(scene, cluster, "Crag", Box, offset + new Vector3(0, top - height / 2 - 0.3f, 0), new Vector3(w * 0.7f, height, w * 0.6f), Palette.StoneDark,
                        new Vector3(6f * (Hash(k, 70 + i) - 0.5f), Hash(k, 80 + i) * 90f, 6f * (Hash(k, 90 + i) - 0.5f)));
                if (i == 0) Kit.Custom(scene, cluster, "Moss", Shapes.Rock(7), offset + new Vector3(0, top - 0.35f, 0), new Vector3(w * 0.7f, 0.55f, w * 0.55f), Palette.Moss);

            }
        }
        return root;
    }

    /// <summary>Houses and pagodas on stone footings: a sunken village.</summary>
    public static SceneObject BuildingSet(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Buildings", parent);
        var t = root.Transform;
        foreach (var (p, k) in Scatter(15f, 0.6f, 23))
        {
            var b = Kit.Joint(scene, t, Hash(k, 3) < 0.35f ? "Pagoda" : "House", p, new Vector3(0, (int)(Hash(k, 1) * 4f) * 90f + (Hash(k, 2) - 0.5f) * 20f, 0));
            if (b.SceneObject.Name == "Pagoda") Pagoda(scene, b, 0.8f + 0.2f * Hash(k, 4)); else House(scene, b, Hash(k, 5));
        }
        return root;
    }

    private static void House(Scene scene, Transform b, float variety)
    {
        float w = 4f + 2f * variety, d = 3.2f + variety, wallH = 1.6f + 0.6f * variety;
        Kit.Part(scene, b, "Footing", Box, new Vector3(0, -0.5f, 0), new Vector3(w + 0.6f, 1.6f, d + 0.6f), Palette.StoneDark);
        Kit.Part(scene, b, "Walls", Box, new Vector3(0, 0.3f + wallH / 2, 0), new Vector3(w, wallH, d), Palette.Plaster);
        Kit.Part(scene, b, "Beam", Box, new Vector3(0, 0.3f + wallH - 0.1f, 0), new Vector3(w + 0.1f, 0.2f, d + 0.1f), Palette.WoodDark);
        float roofH = MathF.Min(DeepSetTop - 0.3f - wallH, 1.6f);
        Kit.Custom(scene, b, "Roof", Shapes.HipRoof(w + 1.2f, d + 1.2f, roofH, w * 0.45f), new Vector3(0, 0.3f + wallH, 0), Vector3.One, Palette.Roof);
    }

    private static void Pagoda(Scene scene, Transform b, float size)
    {
        Kit.Part(scene, b, "Footing", Box, new Vector3(0, -0.4f, 0), new Vector3(4.6f * size, 1.4f, 4.6f * size), Palette.Stone);
        float y = 0.3f, w = 3.2f * size;
        for (int tier = 0; tier < 3; tier++)
        {
            float wallH = 0.7f - 0.1f * tier;
            Kit.Part(scene, b, "Storey", Box, new Vector3(0, y + wallH / 2, 0), new Vector3(w, wallH, w), tier == 0 ? Palette.Vermilion : Palette.Plaster);
            y += wallH;
            Kit.Custom(scene, b, "Eaves", Shapes.Frustum(new Vector2(w + 1.3f, w + 1.3f), new Vector2(w * 0.7f, w * 0.7f), 0.42f), new Vector3(0, y, 0), Vector3.One, Palette.Roof);
            y += 0.42f;
            w *= 0.76f;
        }
        Kit.Part(scene, b, "Spire", Cone, new Vector3(0, y + 0.4f, 0), new Vector3(w * 0.9f, MathF.Min(0.8f, DeepSetTop - y), w * 0.9f), Palette.Gold);
    }

    /// <summary>Rows of tall columns rising from the deep to just under the surface; some broken short.</summary>
    public static SceneObject ColumnSet(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("Columns", parent);
        var t = root.Transform;
        const float Shaft = 26f;
        int k = 0;
        for (float z = MinZ + 8f; z < MaxZ; z += 17f)
        {
            for (float x = -40.5f; x <= 40.5f; x += 13.5f)
            {
                k++;
                if (Hash(k, 1) < 0.3f) continue;
                float top = Hash(k, 2) < 0.35f ? ColumnsTop - 1f - 2.5f * Hash(k, 3) : ColumnsTop;
                var c = Kit.Joint(scene, t, "Column", new Vector3(x + (Hash(k, 4) - 0.5f) * 3f, 0, z + (Hash(k, 5) - 0.5f) * 4f));
                Kit.Part(scene, c, "Shaft", Cylinder, new Vector3(0, top - 0.35f - Shaft / 2, 0), new Vector3(1.3f, Shaft, 1.3f), Palette.Plaster);
                Kit.Part(scene, c, "Capital", Box, new Vector3(0, top - 0.2f, 0), new Vector3(2f, 0.4f, 2f), Palette.Stone);
            }
        }
        return root;
    }

    /// <summary>The scenery templates by identifier: "Water", "Rocks", "Buildings", "Columns".</summary>
    public static Template? ForId(string id) => id switch
    {
        Water => Models.Water,
        Rocks => Models.Rocks,
        Buildings => Models.Buildings,
        Columns => Models.Columns,
        _ => null,
    };

    /// <summary>Jittered grid points over the region, each kept with chance <paramref name="keep"/>.</summary>
    private static IEnumerable<(Vector3 position, int key)> Scatter(float spacing, float keep, int salt)
    {
        int k = salt * 100000;
        for (float z = MinZ; z < MaxZ; z += spacing)
        {
            for (float x = MinX; x <= MaxX; x += spacing)
            {
                k++;
                if (Hash(k, 0) > keep) continue;
                yield return (new Vector3(x + (Hash(k, 7) - 0.5f) * spacing * 0.8f, 0, z + (Hash(k, 8) - 0.5f) * spacing * 0.8f), k);
            }
        }
    }

    /// <summary>A fixed pseudo-random value in [0, 1) per (key, salt): the layout never touches the shared generator.</summary>
    internal static float Hash(int key, int salt)
    {
        uint h = (uint)key * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
