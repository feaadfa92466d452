using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Content.Models;

/// <summary>
/// Every visual template of the game, ready to hand to skins, weapons, enemy themes, the board builder
/// and the environment. Templates build fresh hierarchies; recolourable materials are per instance.
/// </summary>
public static class Models
{
    public static readonly Template PlayerCharacter = new("Player Character", (s, p) => CharacterModels.Player(s, p));

    public static readonly Template Ninja = EnemyTemplate(EnemyModel.Ninja);
    public static readonly Template Samurai = EnemyTemplate(EnemyModel.Samurai);
    public static readonly Template SamuraiLeader = EnemyTemplate(EnemyModel.SamuraiLeader);
    public static readonly Template SamuraiGrunt = EnemyTemplate(EnemyModel.SamuraiGrunt);
    public static readonly Template Geisha = EnemyTemplate(EnemyModel.Geisha);
    public static readonly Template Sensei = EnemyTemplate(EnemyModel.Sensei);
    public static readonly Template VillageMan = EnemyTemplate(EnemyModel.VillageMan);
    public static readonly Template VillageWoman = EnemyTemplate(EnemyModel.VillageWoman);

    public static readonly Template Katana = new("Katana", (s, p) => PropModels.Katana(s, p));
    public static readonly Template ShortBlade = new("Short Blade", (s, p) => PropModels.ShortBlade(s, p));
    public static readonly Template Coin = new("Coin Model", (s, p) => PropModels.Coin(s, p));
    public static readonly Template Chest = new("Chest Model", (s, p) => PropModels.Chest(s, p));

    public static readonly Template SectorTile = new("Sector Tile", (s, p) => BoardModels.SectorTile(s, p));
    public static readonly Template OutsideEdge = new("Edge Lip", (s, p) => BoardModels.OutsideEdge(s, p));
    public static readonly Template LevelEntrance = new("Level Entrance", (s, p) => BoardModels.LevelEntrance(s, p));
    public static readonly Template LevelExit = new("Level Exit", (s, p) => BoardModels.LevelExit(s, p));
    public static readonly Template HomeZoneDrawing = new("Home Zone Drawing", (s, p) => BoardModels.HomeZoneDrawing(s, p));
    public static readonly Template CheckpointDrawing = new("Checkpoint Drawing", (s, p) => BoardModels.CheckpointDrawing(s, p));
    public static readonly Template ExitDrawing = new("Exit Drawing", (s, p) => BoardModels.ExitDrawing(s, p));

    public static readonly Template Water = new(SceneryModels.Water, (s, p) => SceneryModels.WaterPlane(s, p));
    public static readonly Template Rocks = new(SceneryModels.Rocks, (s, p) => SceneryModels.RockSet(s, p));
    public static readonly Template Buildings = new(SceneryModels.Buildings, (s, p) => SceneryModels.BuildingSet(s, p));
    public static readonly Template Columns = new(SceneryModels.Columns, (s, p) => SceneryModels.ColumnSet(s, p));

    /// <summary>All enemy looks, in <see cref="EnemyModel"/> order.</summary>
    public static readonly IReadOnlyList<Template> EnemyModels = new[] { Ninja, Samurai, SamuraiLeader, SamuraiGrunt, Geisha, Sensei, VillageMan, VillageWoman };

    /// <summary>The player's looks (each with its own animator), in the skins screen's order.</summary>
    public static readonly IReadOnlyList<Template> PlayerLooks = new[]
    {
        SkinModels.Fighter, SkinModels.Ronin, SkinModels.Monk, SkinModels.Oni, SkinModels.Kitsune, SkinModels.Shogun,
        SkinModels.ShadowLook, SkinModels.Tengu, SkinModels.Dragon,
    };

    /// <summary>The humanoid figures: the player's fighter, the enemies in <see cref="EnemyModel"/> order, the player's looks.</summary>
    public static readonly IReadOnlyList<Template> Characters = new[] { PlayerCharacter }.Concat(EnemyModels).Concat(PlayerLooks).ToArray();

    /// <summary>Every template above, for catalogs and checks.</summary>
    public static readonly IReadOnlyList<Template> All = Characters.Concat(new[]
    {
        Katana, ShortBlade, Coin, Chest, SectorTile, OutsideEdge, LevelEntrance, LevelExit,
        HomeZoneDrawing, CheckpointDrawing, ExitDrawing, Water, Rocks, Buildings, Columns,
    }).Concat(WeaponModels.All).ToArray();

    /// <summary>The template of an enemy look at unit scale.</summary>
    public static Template ForEnemy(EnemyModel model) => (uint)model < (uint)EnemyModels.Count ? EnemyModels[(int)model] : Ninja;

    /// <summary>A template of an enemy look built at a scale (its own template, so make it once and keep it).</summary>
    public static Template EnemyTemplate(EnemyModel model, float scale = 1f) =>
        new(scale == 1f ? model + " Model" : FormattableString.Invariant($"{model} Model x{scale}"), (s, p) => CharacterModels.Enemy(model, s, p, scale));

    /// <summary>
    /// An enemy theme wearing these models: the throwing hand is the right hand, and every enemy
    /// material is copied from <paramref name="baseEnemyMaterial"/> (a plain white one by default).
    /// </summary>
    public static EnemyTheme CreateEnemyTheme(string name = "Default", Material? baseEnemyMaterial = null) => new()
    {
        Name = name,
        NinjaModelTemplate = Ninja,
        SamuraiModelTemplate = Samurai,
        SamuraiLeaderModelTemplate = SamuraiLeader,
        SamuraiGruntModelTemplate = SamuraiGrunt,
        GeishaModelTemplate = Geisha,
        SenseiModelTemplate = Sensei,
        VillageManModelTemplate = VillageMan,
        VillageWomanModelTemplate = VillageWoman,
        BaseEnemyMaterial = baseEnemyMaterial ?? new Material("Enemy", Color.White),
        HandTransformName = ModelParts.RightHand,
    };

    /// <summary>
    /// Every model in rows on a few tiles starting at the origin: the player with its weapons and the
    /// enemies on the first, props and zone drawings on the next, the entrance and exit beyond.
    /// The figures face −z, towards a camera behind the board looking along +z.
    /// </summary>
    public static SceneObject Gallery(Scene scene, Transform? parent = null)
    {
        var root = scene.CreateObject("Model Gallery", parent);
        var t = root.Transform;
        var faceCamera = MathEx.Euler(0, 180f, 0);
        for (int i = 0; i < 3; i++) SectorTile.Instantiate(scene, t, new Vector3(0, 0, 10f * i), Quaternion.Identity);
        for (int i = 0; i < 2; i++) SectorTile.Instantiate(scene, t, new Vector3(-10f, 0, 10f * i), Quaternion.Identity);
        for (int i = 0; i < 2; i++) SectorTile.Instantiate(scene, t, new Vector3(10f, 0, 10f * i), Quaternion.Identity);
        OutsideEdge.Instantiate(scene, t, new Vector3(0, 0, -5f), Quaternion.Identity);

        var player = PlayerCharacter.Instantiate(scene, t, new Vector3(-4f, 0, -2f), faceCamera);
        Katana.Instantiate(scene, player.Transform.FindDeep(ModelParts.RightHand));
        ShortBlade.Instantiate(scene, player.Transform.FindDeep(ModelParts.LeftHand));
        var back = PlayerCharacter.Instantiate(scene, t, new Vector3(-5.6f, 0, -2f), Quaternion.Identity);
        Katana.Instantiate(scene, back.Transform.FindDeep(ModelParts.RightHand));

        for (int i = 0; i < EnemyModels.Count; i++)
        {
            float x = -2.2f + 1.55f * (i % 5), z = i < 5 ? -2f : 1f;
            EnemyModels[i].Instantiate(scene, t, new Vector3(x + (i < 5 ? 0 : 0.8f), 0, z), faceCamera);
        }
        // The same eight from behind, as the camera mostly sees enemies walking away.
        for (int i = 0; i < EnemyModels.Count; i++)
            EnemyModels[i].Instantiate(scene, t, new Vector3(-4f + 1.2f * i, 0, 4f), Quaternion.Identity);

        HomeZoneDrawing.Instantiate(scene, t, new Vector3(-10f, 0, 0), Quaternion.Identity);
        CheckpointDrawing.Instantiate(scene, t, new Vector3(10f, 0, 0), Quaternion.Identity);
        ExitDrawing.Instantiate(scene, t, new Vector3(10f, 0, 10f), Quaternion.Identity);
        Chest.Instantiate(scene, t, new Vector3(-11f, 0, 8f), faceCamera);
        var open = Chest.Instantiate(scene, t, new Vector3(-8.5f, 0, 8f), faceCamera);
        open.Transform.FindDeep(PropModels.ChestHinge)!.LocalRotation = MathEx.Euler(-70f, 0, 0);
        for (int i = 0; i < 4; i++)
            Coin.Instantiate(scene, t, new Vector3(-12f + 1.1f * i, 0, 11.5f), MathEx.Euler(0, 180f + 25f * i, 0));
        LevelExit.Instantiate(scene, t, new Vector3(0, 0, 30f), Quaternion.Identity);
        LevelEntrance.Instantiate(scene, t, new Vector3(0, 0, -10f), Quaternion.Identity);
        return root;
    }
}
