using System.Numerics;
using Dashfall.Engine.Randomness;
using Dashfall.Enemies;

namespace Dashfall.Level;

/// <summary>
/// A level's board as data, before anything is made: its sectors along the path, checkpoints, enemy groups,
/// coins and accessory sets, drawn by <see cref="BoardPlanner"/> and made real by <see cref="SectorManager"/>.
/// </summary>
public sealed record BoardPlan
{
    public required int LevelNo { get; init; }
    public required LevelBuildRules Rules { get; init; }
    /// <summary>In path order; a sector's position in this list is where population and the sets look for it.</summary>
    public required IReadOnlyList<SectorPlan> Sectors { get; init; }
    /// <summary>In placement order.</summary>
    public required IReadOnlyList<AccessorySetPlan> AccessorySets { get; init; }
    /// <summary>How many placements were tried; one that finds no set or sector places nothing.</summary>
    public required int AccessorySetAttempts { get; init; }
    /// <summary>Every set of the game the plan chose from, in authored order.</summary>
    public required IReadOnlyList<SectorAccessorySetEntry> Catalogue { get; init; }
    /// <summary>Whether planning left the generator exactly as it found it.</summary>
    public required bool RandomStateRestored { get; init; }

    /// <summary>Members of the groups that are made (those behind the resumed checkpoint are only counted).</summary>
    public int LiveEnemyCount => Sectors.Sum(s => s.Groups.Sum(g => g.MemberPositions.Count));

    /// <summary>Members of the groups behind the resumed checkpoint, counted as the formation would have made them.</summary>
    public int DefeatedEnemyCount => Sectors.Sum(s => s.Groups.Sum(g => g.CountedAsDefeated));

    /// <summary>Indices of the sectors holding a checkpoint, ascending.</summary>
    public IReadOnlyList<int> CheckPointSectors => Sectors.Where(s => s.HasCheckPoint).Select(s => s.Index).Order().ToList();

    /// <summary>
    /// Where <paramref name="chestCount"/> chests drop: bonus chests into the sector after the checkpoint the level
    /// starts from, end chests onto the far side of the last sector; none on a board too short for them.
    /// </summary>
    public IReadOnlyList<ChestDropPlan> ChestDrops(int chestCount, bool bonusChests)
    {
        int sector = bonusChests ? Rules.CheckPointSectorIndex + 1 : Sectors.Count - 1;
        if (sector < 0 || sector >= Sectors.Count) return Array.Empty<ChestDropPlan>();
        float z = bonusChests ? 0f : 3f;
        var drops = new ChestDropPlan[Math.Max(chestCount, 0)];
        for (int i = 0; i < drops.Length; i++) drops[i] = ChestDropPlan.InRow(sector, i, chestCount, z, bonusChests);
        return drops;
    }
}

/// <summary>
/// One chest dropping into the sector at position <see cref="Sector"/> of the plan's list: sector-local spot and the
/// delay of its fall.
/// </summary>
public sealed record ChestDropPlan(int Sector, Vector3 Position, float Delay, bool BonusChest)
{
    /// <summary>Chest <paramref name="index"/> of a row: centred, 2.15 apart, each 0.2 s after the one before.</summary>
    public static ChestDropPlan InRow(int sector, int index, int chestCount, float z, bool bonusChest) =>
        new(sector, new Vector3(2.15f * index - 2.15f * (chestCount - 1) / 2f, 0f, z), 0.2f * index, bonusChest);
}

/// <summary>One sector of a plan, as it stands once the whole board is planned.</summary>
/// <param name="Index">The sector's index along the path (the checkpoint zones and the sets name it).</param>
/// <param name="EnteredFrom">The step of the path that led into it; none for the first, or an authored board.</param>
/// <param name="Active">False behind the checkpoint the level resumes at.</param>
/// <param name="OpenSides">Where the path continues, in <see cref="DirectionMethods.AllDirections"/> order.</param>
/// <param name="ClosedBehind">The side closed again because the level resumes at this sector's checkpoint.</param>
public sealed record SectorPlan(
    int Index,
    Vector2Int Grid,
    Vector3 Position,
    Direction? EnteredFrom,
    SectorType Type,
    bool Active,
    IReadOnlyList<Direction> OpenSides,
    bool HasCheckPoint,
    Direction? ClosedBehind,
    IReadOnlyList<EnemyGroupPlan> Groups,
    IReadOnlyList<CoinBlockPlan> CoinBlocks)
{
    public int SceneCoinCount => CoinBlocks.Sum(b => b.Count);

    public bool PathContinuesInDirection(Direction d) => OpenSides.Contains(d);
}

/// <summary>
/// One enemy group: what the enemy manager is asked for (the slot's position, whether the group lies behind the
/// checkpoint, whether it is the boss) and what it draws from the level's stream for it, from
/// <see cref="DrawnFrom"/> to <see cref="DrawnTo"/>.
/// </summary>
public sealed record EnemyGroupPlan(
    Vector2 Position,
    bool BehindCheckPoint,
    bool BossSlot,
    EnemyComposition Composition,
    bool IsBoss,
    bool AlreadyDefeated,
    Vector2 Center,
    IReadOnlyList<Vector2> MemberPositions,
    int CountedAsDefeated,
    RandomState DrawnFrom,
    RandomState DrawnTo);

/// <summary>A block of scene coins one unit apart, centred on <see cref="Center"/> (sector-local x, z).</summary>
public sealed record CoinBlockPlan(Vector2 Center, int XCount, int ZCount)
{
    public int Count => XCount * ZCount;

    /// <summary>Coin i·ZCount + j, local to the block.</summary>
    public Vector2 CoinPosition(int i, int j) => new(i + 0.5f - XCount / 2f, j + 0.5f - ZCount / 2f);
}

/// <summary>One accessory set: which, where (<see cref="AccessorySetPlacement.SectorIndex"/>), and how it is turned.</summary>
/// <param name="FromTestList">A test run's set: made as its template authors it, not from the catalogue's values.</param>
public sealed record AccessorySetPlan(SectorAccessorySetEntry Entry, bool FromTestList, AccessorySetPlacement Placement);

/// <summary>What the planner is given besides the level, the rules and the generator.</summary>
/// <param name="Catalogue">Every set of the game, in authored order.</param>
/// <param name="TestSets">The test run's sets as read from their templates, when the rules name any.</param>
/// <param name="GivenLayout">An authored board's sectors, used instead of a generated path.</param>
/// <param name="DrawsEnemyGroups">Whether an enemy manager makes the groups: without one nothing is drawn for them.</param>
public sealed record BoardPlanInputs(
    IReadOnlyList<SectorAccessorySetEntry> Catalogue,
    IReadOnlyList<SectorAccessorySetEntry>? TestSets = null,
    IReadOnlyList<GivenSector>? GivenLayout = null,
    bool DrawsEnemyGroups = true);

/// <summary>A sector of an authored board, as its template has it.</summary>
public sealed record GivenSector(int Index, Vector2Int Grid, Vector3 Position, SectorType Type, bool Active, IReadOnlyList<Direction> OpenSides)
{
    public static GivenSector Of(Sector s) => new(s.SectorIndex, s.GridPosition, s.WorldPosition, s.SectorType, s.SceneObject.ActiveSelf,
        DirectionMethods.AllDirections.Where(s.PathContinuesInDirection).ToArray());
}
