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
public readonly record struct EnemyComposition(EnemyType EnemyType, int EnemyCount, FormationType FormationType, bool IsElite);

/// <summary>Enemy looks: the model templates, the base material and the throwing-hand marker name.</summary>
public sealed record EnemyTheme
{
    public string Name { get; init; } = "";
    public Template? NinjaModelTemplate { get; init; }
    public Template? SamuraiModelTemplate { get; init; }
    public Template? SamuraiLeaderModelTemplate { get; init; }
    public Template? SamuraiGruntModelTemplate { get; init; }
    public Template? GeishaModelTemplate { get; init; }
    public Template? SenseiModelTemplate { get; init; }
    public Template? VillageManModelTemplate { get; init; }
    public Template? VillageWomanModelTemplate { get; init; }
    /// <summary>Every enemy material is a copy of this one; it is never changed itself.</summary>
    public Material BaseEnemyMaterial { get; init; } = new("Enemy", Color.White);
    public string HandTransformName { get; init; } = "Hand";
}

/// <summary>
/// One group as the builder laid it out, kept for progress, tools and the level description.
/// <see cref="MemberPositions"/> are the members' sector-local (x, z) positions, empty when the group
/// was only counted as defeated.
/// </summary>
public sealed class EnemyGroup
{
    public EnemyComposition Composition;
    public bool IsBoss;
    public bool AlreadyDefeated;
    public System.Numerics.Vector2 Center;
    public float GapSize;
    public readonly List<System.Numerics.Vector2> MemberPositions = new();
    public readonly List<Enemy> Members = new();
}
