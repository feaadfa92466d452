using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Content.Models;
using Dashfall.Flow;
using Dashfall.Level;

namespace Dashfall.Content.Level;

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
    /// One 10 × 10 sector with its four outside spaces, all active, each turned so that its forward axis
    /// points back into the sector.
    /// </summary>
    public static readonly Template Sector = new("Sector", (scene, parent) =>
    {
        var root = scene.CreateObject("Sector", parent);
        var tile = Ground(scene, root, "Tile", new Vector2(BoardGeometry.SectorSize, BoardGeometry.SectorSize), Vector3.Zero);
        Models.Models.SectorTile.Instantiate(scene, tile.Transform);
        var forward = Blocker(scene, root, "Forward Space", new Vector3(0, 0, 5), 180f);
        var back = Blocker(scene, root, "Back Space", new Vector3(0, 0, -5), 0f);
        var left = Blocker(scene, root, "Left Space", new Vector3(-5, 0, 0), 90f);
        var right = Blocker(scene, root, "Right Space", new Vector3(5, 0, 0), -90f);
        root.AddComponent<Sector>(s =>
        {
            s.ForwardSpace = forward;
            s.BackSpace = back;
            s.LeftSpace = left;
            s.RightSpace = right;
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
            c.IsTrigger = true;
            c.Size = new Vector3(BoardGeometry.SectorSize, BlockerHeight, BlockerDepth);
            c.Center = new Vector3(0f, BlockerHeight / 2f - 1f, -BlockerDepth / 2f);
        });
        // The lip shows where the board ends; it goes with its blocker where the path goes on.
        Models.Models.OutsideEdge.Instantiate(scene, o.Transform);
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
            c.Size = new Vector3(size.X, GroundThickness, size.Y);
            c.Center = new Vector3(0f, -GroundThickness / 2f, 0f);
        });
        return o;
    }

    /// <summary>
    /// A scene coin: the gold coin model (spun by the coin) and a small trigger sphere around it on the
    /// "Zone" layer, which only the player meets. The coin object stands 0.4 above the board; the model
    /// is built standing on the ground, so it is lowered by as much.
    /// </summary>
    public static readonly Template Coin = new("Coin", (scene, parent) =>
    {
        var root = scene.CreateObject("Coin", parent);
        root.Layer = LayerIn(scene, GameLayers.Zone);
        var model = Models.Models.Coin.Instantiate(scene, root.Transform, new Vector3(0f, -CoinLift, 0f), Quaternion.Identity);
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.35f;
            c.Center = new Vector3(0f, Models.PropModels.CoinHeight - CoinLift, 0f);
        });
        root.AddComponent<Coin>(c =>
        {
            c.Model = model;
            c.DisappearParticlesBuilder = CoinBurst;
        });
        return root;
    });

    // Made when the coin is paid, and off until it plays: a board of coins makes and ticks no particle systems.
    private static ParticleSystem CoinBurst(Dashfall.Level.Coin coin)
    {
        var burst = ParticleKit.Particles(coin.Scene, coin.SceneObject, "Disappear Particles", CoinBurstColor, rate: 0f, lifetime: 0.4f, speed: 3f,
            size: 0.18f, loop: false, burst: 12, height: Models.PropModels.CoinHeight - CoinLift, sphereRadius: 0.2f);
        burst.SceneObject.SetActive(false);
        return burst;
    }

    private static readonly Color CoinBurstColor = Color.FromHex("#FFE27A");
    private static readonly Color ChestDustColor = new(0.86f, 0.8f, 0.7f, 0.8f);

    /// <summary>Size of the chest's one solid box; its bottom is the chest's origin.</summary>
    public static readonly Vector3 ChestSize = new(1.5f, 1.1f, 1f);
    public const string ChestBodyPivot = "Body Pivot";
    public const string ChestLidSwing = "Lid Swing";

    /// <summary>
    /// A chest facing −z, towards the player coming up the board: a kinematic body with one solid box on the
    /// "Chest" layer tagged "Chest", landing dust, and two joints the chest animates. "Body Pivot" sits on the
    /// back bottom edge, so turning it about x tips the chest back onto its back; "Lid Swing" sits on the lid's
    /// hinge line with its z axis along the chest's x, so turning it about z flips the lid open backwards.
    /// </summary>
    public static readonly Template Chest = new("Chest", (scene, parent) =>
    {
        var root = scene.CreateObject("Chest", parent);
        root.Tag = Dashfall.Level.Chest.ChestTag;
        root.Layer = LayerIn(scene, GameLayers.Chest);
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = ChestSize;
            b.Center = new Vector3(0f, ChestSize.Y / 2f, 0f);
        });

        var pivot = scene.CreateObject(ChestBodyPivot, root.Transform).Transform;
        pivot.LocalPosition = new Vector3(0f, 0f, ChestSize.Z / 2f);
        // The model is built facing +z with its own joints; turned round, its back bottom edge is the pivot.
        var model = Models.Models.Chest.Instantiate(scene, pivot, new Vector3(0f, 0f, -ChestSize.Z / 2f), MathEx.Euler(0f, 180f, 0f));
        var modelHinge = model.Transform.FindDeep(Models.PropModels.ChestHinge)!;
        var mount = scene.CreateObject("Lid Mount", modelHinge.Parent).Transform;
        mount.Position = modelHinge.Position;
        mount.Rotation = MathEx.Euler(0f, 90f, 0f);
        var swing = scene.CreateObject(ChestLidSwing, mount).Transform;
        modelHinge.SetParent(swing, worldPositionStays: true);

        var dust = ParticleKit.Particles(scene, root, "Landing Particles", ChestDustColor, rate: 0f, lifetime: 0.6f, speed: 3.5f,
            size: 0.45f, loop: false, burst: 24, height: 0.15f, sphereRadius: 0.7f);
        dust.Drag = 2f;
        root.AddComponent<Dashfall.Level.Chest>(c =>
        {
            c.BackBottomPivot = pivot;
            c.Hinge = swing;
            c.LandingParticleSystem = dust;
        });
        return root;
    });

    /// <summary>Height of a scene coin's object above the board.</summary>
    public const float CoinLift = 0.4f;

    /// <summary>The entrance: the piece the player arrives on, behind the first sector; it slides away once the level starts.</summary>
    public static readonly Template Entrance = new("Level Entrance", (scene, parent) =>
    {
        var root = Models.Models.LevelEntrance.Instantiate(scene, parent);
        Ground(scene, root, "Walkway", new Vector2(BoardGeometry.SectorSize, BoardGeometry.SectorSize), Vector3.Zero);
        return root;
    });

    /// <summary>The exit: a walkway under a gate, with the exit zone's trigger on the zone object under the gate.</summary>
    public static readonly Template Exit = new("Level Exit", (scene, parent) =>
    {
        var root = Models.Models.LevelExit.Instantiate(scene, parent);
        Ground(scene, root, "Walkway", new Vector2(BoardGeometry.SectorSize, BoardGeometry.SectorSize), Vector3.Zero);
        var zone = root.Transform.Find(Models.BoardModels.ExitZoneObject)?.SceneObject ?? scene.CreateObject(Models.BoardModels.ExitZoneObject, root.Transform);
        zone.Layer = LayerIn(scene, GameLayers.Zone);
        zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4.5f, 2f, 2f); c.Center = new Vector3(0f, 1f, 0f); });
        var drawing = new ExitZoneDrawing(
            zone.Transform.FindDeep(Models.BoardModels.ArrowIcon),
            HomeZoneDrawing.Image(zone, Models.BoardModels.ArrowIconGlow));
        zone.AddComponent<ExitZone>(z => z.Drawing = drawing);
        return root;
    });

    /// <summary>A checkpoint: the flag drawing flat in the middle of its sector and the trigger the player walks into.</summary>
    public static readonly Template CheckPoint = HomeZoneTemplate("Check Point", Models.Models.CheckpointDrawing);

    /// <summary>The start zone the player begins a fresh level in: the house drawing and its trigger (sector index 0).</summary>
    public static readonly Template StartZone = HomeZoneTemplate("Home Zone", Models.Models.HomeZoneDrawing);

    private static Template HomeZoneTemplate(string name, Template look) => new(name, (scene, parent) =>
    {
        var root = scene.CreateObject(name, parent);
        root.Layer = LayerIn(scene, GameLayers.Zone);
        var drawn = look.Instantiate(scene, root.Transform);
        var drawing = HomeZoneDrawing.Find(drawn, Models.BoardModels.HomeIconGlow, Models.BoardModels.Background, Models.BoardModels.BackgroundGlow);
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f, 2f, 4f); c.Center = new Vector3(0f, 1f, 0f); });
        root.AddComponent<HomeZone>(z => z.Drawing = drawing);
        return root;
    });

    /// <summary>
    /// The layer of that name in this scene, or the default layer when the scene has not registered the
    /// game's layers (a bare scene in a tool or a test that only looks at the layout).
    /// </summary>
    /// <summary>Gives the board builder every template it makes a board from.</summary>
    public static void Equip(SectorManager sectors)
    {
        sectors.SectorTemplate = Sector;
        sectors.CoinTemplate = Coin;
        sectors.ChestTemplate = Chest;
        sectors.LevelEntranceTemplate = Entrance;
        sectors.LevelExitTemplate = Exit;
        sectors.CheckPointTemplate = CheckPoint;
    }

    public static int LayerIn(Scene scene, string name)
    {
        int layer = scene.Layers.NameToLayer(name);
        return layer < 0 ? 0 : layer;
    }
}
