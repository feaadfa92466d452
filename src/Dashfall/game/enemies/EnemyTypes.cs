using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Level;

namespace Dashfall.Enemies;

/// <summary>The nine enemy archetypes.</summary>
public enum EnemyType
{
    Basic = 0,
    BasicRanged = 1,
    Fast = 2,
    Big = 3,
    Giant = 4,
    Sensei = 5,
    Titan = 6,
    SwordMaster = 7,
    Spy = 8,
}

/// <summary>Which model template an enemy wears.</summary>
public enum EnemyModel
{
    Ninja = 0,
    Samurai = 1,
    SamuraiLeader = 2,
    SamuraiGrunt = 3,
    Geisha = 4,
    Sensei = 5,
    VillageMan = 6,
    VillageWoman = 7,
}

/// <summary>Attackers are capped separately for melee and ranged enemies.</summary>
public enum AttackerRegistryKey
{
    MainMelee = 0,
    MainRanged = 1,
}

/// <summary>One enemy group: archetype, head count, formation and elite flag.</summary>
public readonly record struct EnemyComposition(EnemyType enemyType, int enemyCount, FormationType formationType, bool isElite);

/// <summary>Enemy looks: the model templates, the base material and the throwing-hand marker name.</summary>
public sealed record EnemyTheme
{
    public string name { get; init; } = "";
    public Template? ninjaModelPrefab { get; init; }
    public Template? samuraiModelPrefab { get; init; }
    public Template? samuraiLeaderModelPrefab { get; init; }
    public Template? samuraiGruntModelPrefab { get; init; }
    public Template? geishaModelPrefab { get; init; }
    public Template? senseiModelPrefab { get; init; }
    public Template? villageManModelPrefab { get; init; }
    public Template? villageWomanModelPrefab { get; init; }
    /// <summary>Every enemy material is a copy of this one; it is never changed itself.</summary>
    public Material baseEnemyMaterial { get; init; } = new("Enemy", Color.White);
    public string handTransformName { get; init; } = "Hand";
}

/// <summary>
/// One group as the builder laid it out, kept for progress, tools and the level description.
/// <see cref="memberPositions"/> are the members' sector-local (x, z) positions, empty when the group
/// was only counted as defeated.
/// </summary>
public sealed class EnemyGroup
{
    public EnemyComposition composition;
    public bool isBoss;
    public bool alreadyDefeated;
    public System.Numerics.Vector2 center;
    public float gapSize;
    public readonly List<System.Numerics.Vector2> memberPositions = new();
    public readonly List<Enemy> members = new();
}
