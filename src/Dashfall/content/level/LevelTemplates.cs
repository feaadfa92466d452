using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;

namespace Dashfall.Content;

/// <summary>
/// The board's building blocks: the sector with its ground and its four edge volumes, the coin, the
/// entrance and exit pieces and the checkpoint zone. Each piece that can be walked on carries a thin solid
/// box on the "Ground" layer whose top is the walking height (y = 0), so the enemies' ground check sees it.
/// </summary>
public static class LevelTemplates
{
    /// <summary>Thickness of the walkable slabs; their top is at the piece's origin.</summary>
    public const float GroundThickness = 0.5f;
    /// <summary>How far an edge volume reaches out from its edge, and how high it stands.</summary>
    public const float BlockerDepth = 3f;
    public const float BlockerHeight = 4f;

    /// <summary>
    /// Shared by every tile, so a theme recolours the whole board through one material
    /// (the ground's colour applier holds any tile renderer).
    /// </summary>
    public static readonly Material BoardMaterial = new("Board", Color.FromHex("#8FA6B8"));
    public static readonly Material BoardEdgeMaterial = new("Board Edge", Color.FromHex("#5D6E7C"));
    public static readonly Material CoinMaterial = new("Coin", Color.FromHex("#F5C542"));
    public static readonly Material PieceMaterial = new("Piece", Color.FromHex("#B54A3C"));
    public static readonly Material ZoneMaterial = new("Zone", new Color(1f, 1f, 1f, 0.6f), MaterialShader.Transparent);

    /// <summary>
    /// One 10 × 10 sector with its four outside spaces, all active, each turned so that its forward axis
    /// points back into the sector.
    /// </summary>
    public static readonly Template Sector = new("Sector", (scene, parent) =>
    {
        var root = scene.CreateObject("Sector", parent);
        var tile = Ground(scene, root, "Tile", new Vector2(BoardGeometry.SectorSize, BoardGeometry.SectorSize), Vector3.Zero);
        AddTileLook(scene, tile);
        var forward = Blocker(scene, root, "Forward Space", new Vector3(0, 0, 5), 180f);
        var back = Blocker(scene, root, "Back Space", new Vector3(0, 0, -5), 0f);
        var left = Blocker(scene, root, "Left Space", new Vector3(-5, 0, 0), 90f);
        var right = Blocker(scene, root, "Right Space", new Vector3(5, 0, 0), -90f);
        root.AddComponent<Sector>(s =>
        {
            s.forwardSpace = forward;
            s.backSpace = back;
            s.leftSpace = left;
            s.rightSpace = right;
        });
        return root;
    });

    /// <summary>
    /// An edge volume: a trigger box standing just outside the edge (on the blocker's local −z side), as
    /// wide as the edge. A character touching it is pushed back along the blocker's forward axis.
    /// </summary>
    private static MovementBlocker Blocker(Scene scene, SceneObject sector, string name, Vector3 localPosition, float yaw)
    {
        var o = scene.CreateObject(name, sector.Transform);
        o.Tag = MovementBlocker.OutsideTag;
        o.Layer = LayerIn(scene, GameLayers.Outside);
        o.Transform.SetLocalPositionAndRotation(localPosition, MathEx.Euler(0f, yaw, 0f));
        o.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(BoardGeometry.SectorSize, BlockerHeight, BlockerDepth);
            c.center = new Vector3(0f, BlockerHeight / 2f - 1f, -BlockerDepth / 2f);
        });
        return o.AddComponent<MovementBlocker>();
    }

    /// <summary>A walkable slab of <paramref name="size"/> (x, z) whose top lies at the local height of <paramref name="localPosition"/>.</summary>
    public static SceneObject Ground(Scene scene, SceneObject parent, string name, Vector2 size, Vector3 localPosition)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.Layer = LayerIn(scene, GameLayers.Ground);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(size.X, GroundThickness, size.Y);
            c.center = new Vector3(0f, -GroundThickness / 2f, 0f);
        });
        return o;
    }

    // The tile's look: a slab with a darker rim a little below it, so neighbouring sectors read apart.
    private static void AddTileLook(Scene scene, SceneObject tile)
    {
        Box(scene, tile, "Slab", new Vector3(0f, -GroundThickness / 2f, 0f), new Vector3(9.8f, GroundThickness, 9.8f), BoardMaterial);
        Box(scene, tile, "Rim", new Vector3(0f, -GroundThickness / 2f - 0.05f, 0f), new Vector3(10f, GroundThickness, 10f), BoardEdgeMaterial);
    }

    private static MeshRenderer Box(Scene scene, SceneObject parent, string name, Vector3 localPosition, Vector3 size, Material material)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.SetMesh(PrimitiveMesh.Box);
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// A scene coin: a thin gold disc standing on its edge (the model, spun by the coin) and a small
    /// trigger sphere on the "Zone" layer, which only the player meets.
    /// </summary>
    public static readonly Template Coin = new("Coin", (scene, parent) =>
    {
        var root = scene.CreateObject("Coin", parent);
        root.Layer = LayerIn(scene, GameLayers.Zone);
        var model = scene.CreateObject("Model", root.Transform);
        var disc = Box(scene, model, "Disc", Vector3.Zero, Vector3.One, CoinMaterial);
        disc.SetMesh(PrimitiveMesh.Cylinder);
        // A cylinder lies along y: turn it onto z and flatten it into a coin 0.6 across, 0.1 thick.
        disc.Transform.SetLocalPositionAndRotation(Vector3.Zero, MathEx.Euler(90f, 0f, 0f));
        disc.Transform.LocalScale = new Vector3(0.6f, 0.05f, 0.6f);
        // Its bottom stays above the ground slab so the trigger never reports the board.
        root.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.35f; });
        root.AddComponent<Coin>(c => c.model = model);
        return root;
    });

    /// <summary>The entrance: a short walkway behind the first sector that slides away once the level starts.</summary>
    public static readonly Template Entrance = new("Level Entrance", (scene, parent) =>
    {
        var root = scene.CreateObject("Level Entrance", parent);
        var ground = Ground(scene, root, "Walkway", new Vector2(BoardGeometry.SectorSize, BoardGeometry.SectorSize), Vector3.Zero);
        Box(scene, ground, "Slab", new Vector3(0f, -GroundThickness / 2f, 0f), new Vector3(6f, GroundThickness, 10f), BoardEdgeMaterial);
        return root;
    });

    /// <summary>The exit: a walkway with a gate over it and the exit zone inside the gate.</summary>
    public static readonly Template Exit = new("Level Exit", (scene, parent) =>
    {
        var root = scene.CreateObject("Level Exit", parent);
        var ground = Ground(scene, root, "Walkway", new Vector2(BoardGeometry.SectorSize, BoardGeometry.SectorSize), Vector3.Zero);
        Box(scene, ground, "Slab", new Vector3(0f, -GroundThickness / 2f, 0f), new Vector3(6f, GroundThickness, 10f), BoardEdgeMaterial);
        Box(scene, root, "Post L", new Vector3(-2.5f, 2f, 0f), new Vector3(0.4f, 4f, 0.4f), PieceMaterial);
        Box(scene, root, "Post R", new Vector3(2.5f, 2f, 0f), new Vector3(0.4f, 4f, 0.4f), PieceMaterial);
        Box(scene, root, "Beam", new Vector3(0f, 4.1f, 0f), new Vector3(6.4f, 0.4f, 0.5f), PieceMaterial);
        Box(scene, root, "Tie", new Vector3(0f, 3.4f, 0f), new Vector3(5.4f, 0.25f, 0.3f), PieceMaterial);

        var zone = scene.CreateObject("Exit Zone", root.Transform);
        zone.Layer = LayerIn(scene, GameLayers.Zone);
        zone.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        zone.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(4.5f, 2f, 2f); c.center = new Vector3(0f, 1f, 0f); });
        Box(scene, zone, "Mark", new Vector3(0f, 0.02f, 0f), new Vector3(4.5f, 0.02f, 2f), ZoneMaterial);
        zone.AddComponent<ExitZone>();
        return root;
    });

    /// <summary>A checkpoint: a flat glowing square in the middle of its sector that the player walks into.</summary>
    public static readonly Template CheckPoint = new("Check Point", (scene, parent) =>
    {
        var root = scene.CreateObject("Check Point", parent);
        root.Layer = LayerIn(scene, GameLayers.Zone);
        root.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(4f, 2f, 4f); c.center = new Vector3(0f, 1f, 0f); });
        Box(scene, root, "Mark", new Vector3(0f, 0.02f, 0f), new Vector3(4f, 0.02f, 4f), ZoneMaterial);
        root.AddComponent<HomeZone>();
        return root;
    });

    /// <summary>
    /// The layer of that name in this scene, or the default layer when the scene has not registered the
    /// game's layers (a bare scene in a tool or a test that only looks at the layout).
    /// </summary>
    public static int LayerIn(Scene scene, string name)
    {
        int layer = scene.Layers.NameToLayer(name);
        return layer < 0 ? 0 : layer;
    }
}
