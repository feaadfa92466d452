using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Level.Random;
using Dashfall.Presentation;

namespace Dashfall.Enemies;

/// <summary>The level, tier, options and test overrides that decide enemy groups, read once per board build.</summary>
public readonly record struct EnemyBuildRules
{
    public int LevelNo { get; init; }
    public int TierNo { get; init; }
    public EnemyStrengthRules Strength { get; init; }
    /// <summary>What a test run changes about enemy groups: none outside test mode.</summary>
    public EnemyGroupOverrides Overrides { get; init; }

    public EnemyBuildRules()
    {
        LevelNo = 1;
        Strength = new EnemyStrengthRules(3f, 5, true, null);
        Overrides = EnemyGroupOverrides.None;
    }

    public Color? EnemyColor => Overrides.EnemyColor;
}

/// <summary>What a test run changes about enemy groups; <see cref="None"/> changes nothing.</summary>
public sealed record EnemyGroupOverrides
{
    public static readonly EnemyGroupOverrides None = new();

    /// <summary>Every group is a single basic enemy.</summary>
    public bool SingleBasicEnemies { get; init; }
    /// <summary>Groups cycle through <see cref="Types"/> and <see cref="Counts"/>.</summary>
    public bool CycleCompositions { get; init; }
    /// <summary>Group i takes entry i modulo the length; empty gives groups of 10 basic enemies.</summary>
    public IReadOnlyList<EnemyType> Types { get; init; } = Array.Empty<EnemyType>();
    public IReadOnlyList<int> Counts { get; init; } = Array.Empty<int>();
    /// <summary>When set, every enemy wears this colour.</summary>
    public Color? EnemyColor { get; init; }
    /// <summary>When set, every enemy takes this colour index.</summary>
    public int? BaseColorIndex { get; init; }
}

/// <summary>
/// Decides which enemies stand in a level and makes them; keeps the live list, the defeated count and
/// the attacker quotas, and the shared enemy materials.
/// </summary>
public sealed partial class EnemyManager : Component, IEnemyManager
{
    /// <summary>What each enemy type is made as; authored with the content.</summary>
    public EnemyArchetypeTable Archetypes = null!;
    public Template? EnemyTemplate;
    public EnemyTheme EnemyTheme = new();

    /// <summary>Cached materials keyed "colourIndex_stage"; never cleared.</summary>
    public readonly Dictionary<string, Material> EnemyMaterialDictionary = new();
    public readonly List<Enemy> Enemies = new();
    public int EnemyCount;
    public int DefeatedEnemyCount;
    public int EnemyGroupIndex;
    public int GroundCheckLayerMask;

    public readonly Dictionary<AttackerRegistryKey, List<Enemy>> RegisteredAttackersListDictionary = new();
    public readonly Dictionary<AttackerRegistryKey, int> RegisteredAttackerQuotaDictionary = new();

    private EnemyBuildRules _rules = new();
    private int _lastEnemyId;

    public int UndefeatedEnemyCount => EnemyCount - DefeatedEnemyCount;

    int IEnemyManager.LivingEnemyCount => Enemies.Count;
    int IEnemyManager.EnemyCount { get => EnemyCount; set => EnemyCount = value; }
    int IEnemyManager.DefeatedEnemyCount { get => DefeatedEnemyCount; set => DefeatedEnemyCount = value; }
    public EnemyBuildRules Rules => _rules;

    protected override void OnEnable()
    {
        GroundCheckLayerMask = Scene.Layers.GetMask(GameLayers.Ground);
    }

    public void Reset(EnemyBuildRules rules)
    {
        _rules = rules;
        Enemies.Clear();
        EnemyGroupIndex = 0;
    }

    public void InitializeAttackerRegistry(int levelNo)
    {
        int quota = levelNo <= 10 ? 1 : levelNo <= 25 ? 2 : 3;
        RegisteredAttackersListDictionary[AttackerRegistryKey.MainMelee] = new List<Enemy>();
        RegisteredAttackersListDictionary[AttackerRegistryKey.MainRanged] = new List<Enemy>();
        RegisteredAttackerQuotaDictionary[AttackerRegistryKey.MainMelee] = quota;
        RegisteredAttackerQuotaDictionary[AttackerRegistryKey.MainRanged] = quota;
    }

    /// <summary>An enemy holds one slot at most, however often it asks.</summary>
    public void RegisterAttacker(Enemy enemy)
    {
        var attackers = AttackersOf(enemy.AttackerRegistryKey);
        if (!attackers.Contains(enemy)) attackers.Add(enemy);
    }

    public void DeregisterAttacker(Enemy enemy) => AttackersOf(enemy.AttackerRegistryKey).Remove(enemy);

    public bool ExceededAttackQuota(Enemy enemy)
    {
        var key = enemy.AttackerRegistryKey;
        return AttackersOf(key).Count >= RegisteredAttackerQuotaDictionary[key];
    }

    // Enemies made outside a board build (a tool, a test) fight under the first level's quotas.
    private List<Enemy> AttackersOf(AttackerRegistryKey key)
    {
        if (!RegisteredAttackersListDictionary.TryGetValue(key, out var list))
        {
            InitializeAttackerRegistry(1);
            list = RegisteredAttackersListDictionary[key];
        }
        return list;
    }

    public bool RemoveEnemy(Enemy enemy) => Enemies.Remove(enemy);

    /// <summary>Counts every remaining enemy as defeated and removes them from the board.</summary>
    public void ClearTheRestofTheEnemies()
    {
        DefeatedEnemyCount += Enemies.Count;
        foreach (var e in Enemies) e.SceneObject.Destroy();
        Enemies.Clear();
    }

    // ---- Composition ----

    private static readonly EnemyType[] BossArchetypesAfter30 =
    {
        EnemyType.Basic, EnemyType.BasicRanged, EnemyType.Big, EnemyType.Fast, EnemyType.Giant, EnemyType.Sensei, EnemyType.Titan,
    };

    // Levels 1 to 30: archetype, count, formation, elite.
    private static readonly EnemyComposition[] BossTable =
    {
        new(EnemyType.BasicRanged, 5, FormationType.Triangle, false),
        new(EnemyType.Big, 1, FormationType.Circle, false),
        new(EnemyType.BasicRanged, 10, FormationType.Triangle, false),
        new(EnemyType.Big, 3, FormationType.Triangle, false),
        new(EnemyType.Fast, 5, FormationType.Rectangle, false),
        new(EnemyType.Big, 3, FormationType.Triangle, false),
        new(EnemyType.Fast, 10, FormationType.Triangle, false),
        new(EnemyType.Basic, 5, FormationType.Rectangle, true),
        new(EnemyType.Basic, 10, FormationType.Rectangle, true),
        new(EnemyType.Giant, 1, FormationType.Circle, false),
        new(EnemyType.Big, 10, FormationType.Rectangle, false),
        new(EnemyType.Giant, 1, FormationType.Circle, false),
        new(EnemyType.BasicRanged, 5, FormationType.Circle, true),
        new(EnemyType.BasicRanged, 10, FormationType.Circle, true),
        new(EnemyType.Sensei, 1, FormationType.Circle, false),
        new(EnemyType.Big, 10, FormationType.Rectangle, false),
        new(EnemyType.Giant, 1, FormationType.Circle, false),
        new(EnemyType.Spy, 1, FormationType.Circle, false),
        new(EnemyType.Fast, 10, FormationType.Circle, true),
        new(EnemyType.SwordMaster, 1, FormationType.Circle, false),
        new(EnemyType.Giant, 1, FormationType.Circle, false),
        new(EnemyType.Sensei, 1, FormationType.Circle, false),
        new(EnemyType.Spy, 3, FormationType.Circle, false),
        new(EnemyType.Basic, 10, FormationType.Rectangle, true),
        new(EnemyType.SwordMaster, 3, FormationType.Triangle, false),
        new(EnemyType.BasicRanged, 10, FormationType.Rectangle, true),
        new(EnemyType.Fast, 10, FormationType.Rectangle, true),
        new(EnemyType.Giant, 2, FormationType.Circle, false),
        new(EnemyType.Sensei, 1, FormationType.Circle, true),
        new(EnemyType.Titan, 1, FormationType.Circle, false),
    };

    /// <summary>The archetypes an ordinary group can have on a level, with their weights, in picker order.</summary>
    public static WeightedPicker<EnemyType> OrdinaryArchetypePicker(int levelNo)
    {
        var picker = new WeightedPicker<EnemyType>();
        picker.Add(EnemyType.Basic, 16);
        if (levelNo >= 4) picker.Add(EnemyType.BasicRanged, levelNo >= 9 ? 16 : 8);
        if (levelNo >= 6) picker.Add(EnemyType.Big, 8);
        if (levelNo >= 11) picker.Add(EnemyType.Fast, 8);
        if (levelNo >= 16) picker.Add(EnemyType.Giant, 4);
        if (levelNo >= 26) picker.Add(EnemyType.SwordMaster, 4);
        if (levelNo >= 31) picker.Add(EnemyType.Spy, 4);
        if (levelNo >= 36) picker.Add(EnemyType.Sensei, 2);
        if (levelNo >= 41) picker.Add(EnemyType.Titan, 2);
        return picker;
    }

    /// <summary>The group's archetype, head count, formation and elite flag; every draw from the shared generator.</summary>
    public EnemyComposition DetermineEnemyComposition(int levelNo, bool isBoss) =>
        DetermineEnemyComposition(Scene.Random, levelNo, isBoss);

    public static EnemyComposition DetermineEnemyComposition(Engine.Randomness.SharedRandom random, int levelNo, bool isBoss)
    {
        if (isBoss)
        {
            if (levelNo >= 1 && levelNo <= 30) return BossTable[levelNo - 1];
            var type = RandomHelper.RandomElement(random, BossArchetypesAfter30);
            return type switch
            {
                EnemyType.Giant => new(type, random.Value < 0.25f ? 2 : 1, FormationType.Circle, false),
                EnemyType.Sensei => new(type, 1, FormationType.Circle, random.Value < 0.25f),
                EnemyType.Titan => new(type, 1, FormationType.Circle, false),
                _ => new(type, 10, FormationType.Circle, true),
            };
        }

        var archetype = OrdinaryArchetypePicker(levelNo).SelectOne(random);
        int count = archetype switch
        {
            EnemyType.Basic or EnemyType.BasicRanged or EnemyType.Fast => random.Range(5, 11),
            EnemyType.Big => random.Range(1, 5),
            EnemyType.Giant => levelNo >= 31 ? random.Range(1, 4) : 1,
            EnemyType.SwordMaster or EnemyType.Spy => random.Range(1, 4),
            _ => 1,
        };
        bool elite = false;
        if (levelNo >= 36 && archetype is EnemyType.Basic or EnemyType.BasicRanged or EnemyType.Fast)
            elite = random.Value < 0.05f;
        var formation = (((levelNo % 3) + 3) % 3) switch
        {
            0 => FormationType.Rectangle,
            1 => FormationType.Circle,
            _ => FormationType.Triangle,
        };
        return new EnemyComposition(archetype, count, formation, elite);
    }

    /// <summary>Spacing between the members of a group.</summary>
    public static float GapSize(FormationType formation, int count) => formation switch
    {
        FormationType.Rectangle => count > 9 ? 0.9f : count < 5 ? 1.5f : 1.25f,
        FormationType.Triangle => count > 6 ? 1.0f : count < 4 ? 1.5f : 1.25f,
        _ => 1.5f,
    };

    // ---- Making groups and enemies ----

    /// <summary>
    /// Chooses a group for the slot at <paramref name="position"/> (sector-local x, z) and makes its members.
    /// A group behind the checkpoint being resumed is drawn all the same, so the rest of the level is
    /// unchanged, and only counted as defeated.
    /// </summary>
    public EnemyGroup CreateEnemyGroup(Sector sector, Vector2 position, bool alreadyDefeated, bool isBoss = false)
    {
        if (_rules.Overrides.SingleBasicEnemies)
        {
            var single = new EnemyGroup
            {
                Composition = new EnemyComposition(EnemyType.Basic, 1, FormationType.Circle, false),
                IsBoss = true,
                Center = Vector2.Zero,
            };
            single.MemberPositions.Add(Vector2.Zero);
            sector.EnemyGroups.Add(single);
            single.Members.Add(CreateEnemy(sector, 0f, 0f, 1, EnemyType.Basic, 0, false, true, single));
            return single;
        }

        int levelNo = _rules.LevelNo;
        int tierNo = _rules.TierNo;
        var composition = DetermineEnemyComposition(levelNo, isBoss);

        if (_rules.Overrides.CycleCompositions)
        {
            var types = _rules.Overrides.Types;
            if (types.Count > 0)
            {
                var counts = _rules.Overrides.Counts;
                var type = types[EnemyGroupIndex % types.Count];
                // A short or missing count list would be an authoring slip; fall back to the drawn count.
                int count = counts.Count > 0 ? counts[EnemyGroupIndex % counts.Count] : composition.EnemyCount;
                composition = composition with { EnemyType = type, EnemyCount = count };
                EnemyGroupIndex++;
            }
            else
            {
                composition = composition with { EnemyType = EnemyType.Basic, EnemyCount = 10 };
            }
        }

        int n = composition.EnemyCount;
        float gap = GapSize(composition.FormationType, n);
        var offsets = SectorManager.PositionsForFormation(Scene.Random, composition.FormationType, n, gap);

        var group = new EnemyGroup
        {
            Composition = composition,
            IsBoss = isBoss,
            AlreadyDefeated = alreadyDefeated,
            Center = position,
            GapSize = gap,
        };
        sector.EnemyGroups.Add(group);

        if (alreadyDefeated)
        {
            // Count the members the formation would have made (a rectangle of 5 makes 4, a triangle of 5
            // makes 6), so a level resumed at a checkpoint has the same enemy total as a fresh one.
            DefeatedEnemyCount += offsets.Length;
            return group;
        }

        for (int i = 0; i < offsets.Length; i++)
        {
            var p = offsets[i];
            float x = position.X + p.X, z = position.Y + p.Y;
            group.MemberPositions.Add(new Vector2(x, z));
            group.Members.Add(CreateEnemy(sector, x, z, i, composition.EnemyType, tierNo, composition.IsElite, isBoss, group));
        }
        return group;
    }

    public Enemy CreateEnemy(Sector sector, float x, float z, int index, EnemyType enemyType, int tier, bool isElite, bool isBoss) =>
        CreateEnemy(sector, x, z, index, enemyType, tier, isElite, isBoss, null);

    private Enemy CreateEnemy(Sector sector, float x, float z, int index, EnemyType enemyType, int tier, bool isElite, bool isBoss, EnemyGroup? group)
    {
        var archetype = Archetypes.For(enemyType);
        if (TakePassingEnemy(archetype) is { } carried)
        {
            carried.Transform.SetParent(sector.Transform, false);
            carried.Transform.SetLocalPositionAndRotation(new Vector3(x, 0f, z), Quaternion.Identity);
            Enlist(carried, index, group);
            carried.CarryOver(archetype, tier, isElite, isBoss, _rules.Strength);
            return carried;
        }
        // Configure before the enemy wakes: its creation reads the configured model and size.
        using (Scene.HoldWakeUps())
        {
            SceneObject obj;
            if (EnemyTemplate != null) obj = EnemyTemplate.Instantiate(Scene, sector.Transform, new Vector3(x, 0f, z), Quaternion.Identity);
            else
            {
                obj = Scene.CreateObject("Enemy", sector.Transform);
                obj.Transform.LocalPosition = new Vector3(x, 0f, z);
            }
            var enemy = obj.GetComponent<Enemy>() ?? obj.AddComponent<Enemy>();
            enemy.EnemyManager = this;
            Enlist(enemy, index, group);
            enemy.UpdateEnemy(archetype, tier, isElite, isBoss, _rules.Strength);
            return enemy;
        }
    }

    // A board's enemy, new or carried over: its name, id, group and references, and a place in the lists.
    private void Enlist(Enemy enemy, int index, EnemyGroup? group)
    {
        enemy.SceneObject.Name = "Enemy " + index.ToString(CultureInfo.InvariantCulture);
        enemy.EnemyId = ++_lastEnemyId;
        enemy.Group = group;
        AssignSceneReferences(enemy);
        Enemies.Add(enemy);
        _boardEnemies.Add(enemy);
    }

    // ---- Looks ----

    /// <summary>0 at full health, 4 when defeated; the material darkens with each stage.</summary>
    public static int DamageStage(float hitPoints) =>
        hitPoints >= 1f ? 0 : hitPoints >= 0.7f ? 1 : hitPoints >= 0.35f ? 2 : hitPoints > 0f ? 3 : 4;

    public static string MaterialKey(int colorIndex, int stage) =>
        colorIndex.ToString(CultureInfo.InvariantCulture) + "_" + stage.ToString(CultureInfo.InvariantCulture);

    public static Color BaseColorForIndex(int colorIndex)
    {
        return ColorHelper.FromHSV(ColorHelper.Normalized(colorIndex * 0.06513f), 1f, 1f);
    }

    /// <summary>The shared material for the enemy's colour index and damage stage.</summary>
    public Material MaterialForEnemy(Enemy enemy)
    {
        int stage = DamageStage(enemy.HitPoints);
        string key = MaterialKey(enemy.ColorIndex, stage);
        if (EnemyMaterialDictionary.TryGetValue(key, out var cached)) return cached;

        var baseColor = _rules.EnemyColor ?? BaseColorForIndex(enemy.ColorIndex);
        var material = new Material(EnemyTheme.BaseEnemyMaterial) { Name = "Enemy " + key };
        switch (stage)
        {
            case 0: material.Color = baseColor; break;
            case 1: material.Color = ColorHelper.ColorWithValue(baseColor, 0.85f); break;
            case 2: material.Color = ColorHelper.ColorWithValue(baseColor, 0.7f); break;
            case 3: material.Color = ColorHelper.ColorWithValue(baseColor, 0.55f); break;
            default:
                material.Color = ColorHelper.ColorWithSaturation(ColorHelper.ColorWithValue(baseColor, 0.4f), 0f);
                material.Texture = null;
                break;
        }
        EnemyMaterialDictionary[key] = material;
        return material;
    }

    public Template? ModelTemplateForEnemy(Enemy enemy) => ModelTemplateForModel(enemy.EnemyModel);

    private Template? ModelTemplateForModel(EnemyModel model) => model switch
    {
        EnemyModel.Samurai => EnemyTheme.SamuraiModelTemplate,
        EnemyModel.SamuraiLeader => EnemyTheme.SamuraiLeaderModelTemplate,
        EnemyModel.SamuraiGrunt => EnemyTheme.SamuraiGruntModelTemplate,
        EnemyModel.Geisha => EnemyTheme.GeishaModelTemplate,
        EnemyModel.Sensei => EnemyTheme.SenseiModelTemplate,
        EnemyModel.VillageMan => EnemyTheme.VillageManModelTemplate,
        EnemyModel.VillageWoman => EnemyTheme.VillageWomanModelTemplate,
        _ => EnemyTheme.NinjaModelTemplate,
    };
}
