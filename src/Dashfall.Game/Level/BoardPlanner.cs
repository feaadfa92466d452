/*
 * Builds a board plan in one pass over shared instance state. Plan creates a planner, seeds the
 * generator and runs Draw, which lays out or copies the path, places checkpoints, fills the
 * sectors and then places accessory sets; Result turns the drafts into the returned plan. A
 * sector's Type links the stages: Reserved keeps later stages out, and accessory placement
 * searches for the Empty and HasEnemies marks left by population. All stages pull from one random
 * stream, so adding, dropping or moving a draw changes everything drawn after it.
 */
using System.Numerics;
using Dashfall.Engine.Randomness;
using Dashfall.Enemies;
using Dashfall.Level.Random;

namespace Dashfall.Level;

/// <summary>
/// Draws a level's board from its number and rules, without a scene: the path, the checkpoints, the groups and
/// coins of each sector and the accessory sets. The generator is seeded with the level number and put back as it
/// was, and every draw comes in the order the board has always been drawn in, so the same level gives the same board.
/// </summary>
public sealed class BoardPlanner
{
    /// <summary>
    /// The weights add up to 19, so a sector comes out empty 8 times in 19 and gets one slot 5
    /// times in 19.
    /// </summary>
    private static readonly WeightedPicker<int> DefaultSlotSelector = SlotSelector((1, 5), (0, 8), (2, 3), (3, 2), (4, 1));
    /// <summary>
    /// Used after a sector that got no slots, so two zero draws can't follow each other. The
    /// weights add up to 20, giving one slot 8 times in 20.
    /// </summary>
    private static readonly WeightedPicker<int> NeverZeroSlotSelector = SlotSelector((1, 8), (2, 6), (3, 4), (4, 2));
    private static readonly SectorSlot[] NoSlots = Array.Empty<SectorSlot>();

    private readonly int _levelNo;
    private readonly LevelBuildRules _rules;
    private readonly SharedRandom _random;
    private readonly BoardPlanInputs _inputs;
    /// <summary>
    /// In path order. Other code uses a sector's Index as its position in this list, so the two
    /// must agree.
    /// </summary>
    private readonly List<Draft> _sectors = new();
    private readonly List<AccessorySetPlan> _sets = new();
    /// <summary>
    /// Worked out once at the start of Draw, because both the path and the population depend on it.
    /// </summary>
    private bool _levelHasNewAccessorySet;
    /// <summary>
    /// Running totals that feed CoinChance. Level 1 groups and the last sector's boss group are not
    /// counted.
    /// </summary>
    private int _enemySlotCount;
    private int _nonEnemySlotCount;
    /// <summary>
    /// Starts at 0, so the first sector to be populated draws from the selector without zero.
    /// Reserved sectors leave it as it was.
    /// </summary>
    private int _previousSectorSlotCount;
    private int _enemyGroupIndex;
    private int _accessoryIndex;
    /// <summary>
    /// Lets the level's new set be picked outright once; after that it competes with the other
    /// eligible sets.
    /// </summary>
    private bool _hasPickedTheNewlyIntroducedAccessorySet;
    /// <summary>
    /// A one-shot request from PickAccessorySet to PickSectorForAccessoryType. It survives an
    /// attempt that finds no sector and is cleared by the next one that does.
    /// </summary>
    private bool _placeAccessorySetEarly;
    /// <summary>
    /// Counts tries, not placements: a try that finds no set or no sector still counts, so this can
    /// exceed the number of sets.
    /// </summary>
    private int _accessorySetAttempts;

    private BoardPlanner(int levelNo, LevelBuildRules rules, SharedRandom random, BoardPlanInputs inputs)
    {
        _levelNo = levelNo;
        _rules = rules;
        _random = random;
        _inputs = inputs;
    }

    /// <summary>The board of <paramref name="levelNo"/>; <paramref name="random"/> is left as it was found.</summary>
    public static BoardPlan Plan(int levelNo, LevelBuildRules rules, SharedRandom random, BoardPlanInputs inputs)
    {
        var planner = new BoardPlanner(levelNo, rules, random, inputs);
        // Must be read before InitState overwrites it. The finally block puts it back even when
        // drawing throws.
        var saved = random.State;
        random.InitState(levelNo);
        try
        {
            planner.Draw();
        }
        finally
        {
            random.State = saved;
        }
        // Reads the state again after the restore, so the plan records whether the generator
        // really returned to where it was.
        return planner.Result(random.State == saved);
    }

    private static WeightedPicker<int> SlotSelector(params (int count, int weight)[] weights)
    {
        var picker = new WeightedPicker<int>();
        foreach (var (count, weight) in weights) picker.Add(count, weight);
        return picker;
    }

    // A sector while it is planned.
    private sealed class Draft(int index, Vector2Int grid, Vector3 position, SectorType type, bool active)
    {
        public readonly int Index = index;
        public readonly Vector2Int Grid = grid;
        public readonly Vector3 Position = position;
        /// <summary>
        /// The direction of travel into the sector, not the side it is entered by: a sector reached
        /// by going Right has Right here and its Left side open. It stays null for the first sector
        /// and for given layouts.
        /// </summary>
        public Direction? EnteredFrom;
        public SectorType Type = type;
        public bool Active = active;
        /// <summary>
        /// Indexed by the numeric value of Direction, which must therefore lie between 0 and 3.
        /// </summary>
        public readonly bool[] Open = new bool[4];
        public bool HasCheckPoint;
        public Direction? ClosedBehind;
        public readonly List<EnemyGroupPlan> Groups = new();
        public readonly List<CoinBlockPlan> CoinBlocks = new();

        public bool PathContinuesInDirection(Direction d) => Open[(int)d];

        /// <summary>
        /// Copies the lists and open sides into arrays, so later changes to the draft don't reach
        /// the plan. Open sides come out in the order of AllDirections.
        /// </summary>
        public SectorPlan Freeze() => new(Index, Grid, Position, EnteredFrom, Type, Active,
            DirectionMethods.AllDirections.Where(PathContinuesInDirection).ToArray(), HasCheckPoint, ClosedBehind,
            Groups.ToArray(), CoinBlocks.ToArray());
    }

    private BoardPlan Result(bool restored) => new()
    {
        LevelNo = _levelNo,
        Rules = _rules,
        Sectors = _sectors.Select(s => s.Freeze()).ToArray(),
        AccessorySets = _sets.ToArray(),
        AccessorySetAttempts = _accessorySetAttempts,
        Catalogue = _inputs.Catalogue,
        RandomStateRestored = restored,
    };

    /// <summary>
    /// The order of stages is fixed by what each one reads: checkpoints must reserve their sectors
    /// before population skips them, and population must set the types before accessory sets look
    /// for a place.
    /// </summary>
    private void Draw()
    {
        _levelHasNewAccessorySet = LevelHasNewAccessorySet(_inputs.Catalogue, _levelNo, _rules.AccessoryLevelRequirementMultiplier);
        // A given layout replaces the path and takes no draws for it, so population then starts at
        // the very beginning of the seeded stream.
        if (_inputs.GivenLayout is { } given)
        {
            foreach (var g in given)
            {
                // Sectors are added in the order given, so they must be listed by index from 0 for
                // the neighbour lookups to work.
                var d = new Draft(g.Index, g.Grid, g.Position, g.Type, g.Active);
                foreach (var side in g.OpenSides) d.Open[(int)side] = true;
                _sectors.Add(d);
            }
        }
        else
        {
            LayOutPath();
        }
        if (_rules.AddCheckPoints) PlaceCheckPoints();
        PopulateSectors();
        PlaceAccessorySets();
    }

    // ---- The path ----

    /// <summary>The number of path steps L; the board has L + 2 sectors.</summary>
    public static int LevelLength(SharedRandom random, int levelNo, LevelBuildRules rules)
    {
        float m = rules.LevelLengthMultiplier;
        int length;
        // Levels below 5 have a fixed length and draw nothing: with a multiplier of 1, level 3
        // gives 9. Above level 30 the upper bound grows by one every ten levels, from 24 to 26 at
        // level 50, and stops at 44 from level 230.
        if (levelNo < 5) length = Nearest(m * levelNo) + 6;
        else if (levelNo <= 30) length = Nearest(m * random.Range(8, 20));
        else length = Nearest(m * random.Range(9, 24 + Math.Min((levelNo - 30) / 10, 20)));

        // Applied after the draw, so an override changes the length without moving the stream.
        // Short levels ignore ExtraLength.
        if (rules.Overrides.ShortLevels) length = 2;
        else length += rules.Overrides.ExtraLength;
        return length;
    }

    /// <summary>Rounds to the nearest integer, exact halves to the even neighbour.</summary>
    public static int Nearest(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// Walks from sector to sector. In each turn d is the step that led into the current sector and
    /// p the step before it. The path never goes down and can't turn back through an open side, so
    /// it doesn't cross itself.
    /// </summary>
    private void LayOutPath()
    {
        int length = LevelLength(_random, _levelNo, _rules);
        // A strongly negative ExtraLength can bring this to zero or less, which leaves the board
        // empty.
        if (length + 2 <= 0) return;

        var coordinate = new Vector2Int(0, 0);
        Direction d = Direction.Up, p = Direction.Up;
        Draft? previous = null;
        for (int i = 0; i <= length + 1; i++)
        {
            // Each step opens two sides: the exit of the previous sector here, and the matching
            // entrance of the new one below.
            if (i > 0) previous!.Open[(int)d] = true;
            var sector = new Draft(i, coordinate, BoardGeometry.SectorWorldPosition(coordinate), SectorType.Empty, true);
            _sectors.Add(sector);
            if (i > 0)
            {
                sector.EnteredFrom = d;
                sector.Open[(int)d.Reversed()] = true;
            }

            Direction n;
            // Fixed steps draw nothing. The start runs straight up, and the step out of sector
            // number length makes the final sector be entered from below.
            if (i == 0 || i == 1 || i == length) n = Direction.Up;
            else if (i == 2 && _rules.PlaceNewAccessorySetEarly && _levelHasNewAccessorySet) n = Direction.Up;
            else
            {
                // Right after a sideways step and a turn Up, turning back the other way would put two
                // sectors side by side that are not neighbours on the path.
                var q = (p is Direction.Right or Direction.Left) && d == Direction.Up ? p.Reversed() : Direction.Down;
                // Example: going Right from (0,0) to (1,0), then Up to (1,1), a step Left would
                // reach (0,1), right above the start. Left is barred, so Up has weight 4 and Right
                // 1. The final sector draws here as well, though no step follows; skipping that
                // would shift all later draws.
                n = PickDirectionThatLeadsToOutside(_random, side => !sector.PathContinuesInDirection(side), q);
            }

            coordinate += n.ToVector2Int();
            p = d;
            d = n;
            previous = sector;
        }
    }

    /// <summary>
    /// Draws where the path leaves a sector: never back down, never the disallowed side, never a side already
    /// open; forward is four times as likely as each side.
    /// </summary>
    public static Direction PickDirectionThatLeadsToOutside(SharedRandom random, Func<Direction, bool> leadsToOutside, Direction disallowedDirection)
    {
        var picker = new WeightedPicker<Direction>();
        foreach (var d in DirectionMethods.AllDirections)
        {
            // Passing Down as the disallowed side adds no restriction, since Down is ruled out
            // anyway. Callers use it to mean that nothing extra is barred.
            if (d == Direction.Down || d == disallowedDirection || !leadsToOutside(d)) continue;
            picker.Add(d, d == Direction.Up ? 4 : 1);
        }
        return picker.SelectOne(random);
    }

    // ---- Checkpoints ----

    /// <summary>Sector indices that receive a checkpoint on a board of <paramref name="sectorCount"/> sectors.</summary>
    public static int[] CheckPointSectorIndices(int sectorCount)
    {
        // Boards of 20 sectors get one checkpoint and each further ten add one, spread evenly.
        // With 35 sectors k is 2 and s is 11, giving indices 10 and 21; with 20 the only index is
        // 9.
        if (sectorCount < 20) return Array.Empty<int>();
        int k = (sectorCount - 20) / 10 + 1;
        int s = sectorCount / (k + 1);
        var result = new int[k];
        for (int i = 1; i <= k; i++) result[i - 1] = i * s - 1;
        return result;
    }

    private void PlaceCheckPoints()
    {
        foreach (int index in CheckPointSectorIndices(_sectors.Count))
        {
            int c = index + 1;
            // Reserves the sector before the checkpoint, the checkpoint itself and the two after
            // it, so a checkpoint at index 9 keeps 8 to 11 free of groups, coins and sets.
            for (int j = c - 2; j <= c + 1; j++)
                if (j >= 0 && j < _sectors.Count) _sectors[j].Type = SectorType.Reserved;
            PlaceCheckPoint(_sectors[index]);
        }
    }

    private void PlaceCheckPoint(Draft sector)
    {
        sector.HasCheckPoint = true;
        // Other checkpoints stay open on both sides; only the one play resumes from is closed
        // behind.
        if (sector.Index != _rules.CheckPointSectorIndex || sector.Index == 0) return;
        // Resuming here: close the way back to the hidden part of the board.
        var here = sector.Position;
        var before = _sectors[sector.Index - 1].Position;
        // Compares positions because EnteredFrom is null on a given layout. Higher Z means the
        // sector was entered going up, so Down closes; higher X means going right, so Left closes.
        // Only this sector's side changes, not the exit of the one before.
        var closed = here.Z > before.Z + 1f ? Direction.Down : here.X > before.X + 1f ? Direction.Left : Direction.Right;
        sector.ClosedBehind = closed;
        sector.Open[(int)closed] = false;
    }

    // ---- Population ----

    private void PopulateSectors()
    {
        // Must run in index order: the slot totals and the previous slot count carry over from one
        // sector to the next.
        for (int i = 0; i < _sectors.Count; i++)
        {
            var sector = _sectors[i];
            if (i <= 1) sector.Type = SectorType.Reserved;
            else if (i == 2)
            {
                // When a new set is to come early, sector 2 keeps its type. Left Empty, it can
                // take a set that leads into the enemies planned for sector 3.
                if (!(_rules.PlaceNewAccessorySetEarly && _levelHasNewAccessorySet)) sector.Type = SectorType.Reserved;
            }
            else PopulateSector(sector, i);
        }
    }

    /// <summary>The slots a sector of <paramref name="slotCount"/> slots uses; draws once for 2 or 3.</summary>
    public static SectorSlot[] SlotsForCount(SharedRandom random, int slotCount)
    {
        switch (slotCount)
        {
            // Covers negative counts too, and takes no draw.
            case <= 0: return NoSlots;
            case 1: return new[] { SectorSlot.Center };
            case 2:
                return random.Range(0, 2) == 1
                    ? new[] { SectorSlot.Top, SectorSlot.Bottom }
                    : new[] { SectorSlot.Left, SectorSlot.Right };
            case 3:
                return random.Range(0, 4) switch
                {
                    0 => new[] { SectorSlot.Left, SectorSlot.TopRight, SectorSlot.BottomRight },
                    1 => new[] { SectorSlot.Right, SectorSlot.TopLeft, SectorSlot.BottomLeft },
                    2 => new[] { SectorSlot.Top, SectorSlot.BottomLeft, SectorSlot.BottomRight },
                    _ => new[] { SectorSlot.Bottom, SectorSlot.TopLeft, SectorSlot.TopRight },
                };
            // Four or more slots all give the four corners, so a larger override adds nothing.
            default: return new[] { SectorSlot.TopLeft, SectorSlot.TopRight, SectorSlot.BottomLeft, SectorSlot.BottomRight };
        }
    }

    /// <summary>Chance that a sector holds coins, given the enemy and coin slots placed so far.</summary>
    public static float CoinChance(int enemySlots, int coinSlots) => enemySlots * 0.5f / (enemySlots + coinSlots + 4);

    private void PopulateSector(Draft sector, int index)
    {
        int n = _sectors.Count;
        // Sectors before the resume checkpoint are switched off but still populated in full, so
        // the sectors after it get the same draws as on a board played from the start.
        bool behindCheckPoint = index < _rules.CheckPointSectorIndex;
        if (behindCheckPoint) sector.Active = false;

        if (index == n - 2) sector.Type = SectorType.Reserved;
        // The last sector gets one boss group at its centre and is then skipped below, like every
        // other reserved sector.
        if (index == n - 1)
        {
            sector.Type = SectorType.Reserved;
            PlanEnemyGroup(sector, Vector2.Zero, behindCheckPoint, true);
        }
        if (sector.Type == SectorType.Reserved) return;

        int k = (_previousSectorSlotCount == 0 ? NeverZeroSlotSelector : DefaultSlotSelector).SelectOne(_random);
        // Levels 1 and 2 hold at most one slot per sector. The cap comes after the draw, so the
        // stream moves on as usual.
        if (_levelNo < 3 && k > 1) k = 1;

        SectorSlot[] slots;
        // With a slot count override that allows empty sectors, a drawn 0 stays 0 and any other
        // draw is replaced by the override. With NoZeroSlots the override replaces the 0 as well.
        if (_rules.Overrides.SlotCount != null && !_rules.Overrides.NoZeroSlots && k == 0)
        {
            _previousSectorSlotCount = 0;
            slots = NoSlots;
        }
        else
        {
            if (_rules.Overrides.SlotCount is { } slotCount) k = slotCount;
            _previousSectorSlotCount = k;
            slots = SlotsForCount(_random, k);
            if (k <= 0) sector.Type = SectorType.Empty;
        }

        // Level 1 has enemies only. It returns before the coin draw and leaves the slot totals
        // untouched.
        if (_levelNo == 1)
        {
            foreach (var slot in slots)
            {
                sector.Type = SectorType.HasEnemies;
                PlanEnemyGroup(sector, PositionForSlot(_random, slot), behindCheckPoint, false);
            }
            return;
        }

        // Decides for the whole sector, not per slot. With 6 enemy and 2 coin slots the chance is
        // 3 / 12, or 0.25. With no enemy slots so far it is 0, so the first sector to get here
        // holds no coins.
        bool coins = _random.Value < CoinChance(_enemySlotCount, _nonEnemySlotCount);
        if (_rules.Overrides.SlotCount != null && _rules.Overrides.NoZeroSlots) coins = false;

        // Gives the early set a single central group to lead into. The slots and the coin chance
        // were already drawn above, so only their results are replaced.
        if (index == 3 && _rules.PlaceNewAccessorySetEarly && _levelHasNewAccessorySet)
        {
            slots = new[] { SectorSlot.Center };
            coins = false;
        }

        foreach (var slot in slots)
        {
            if (coins)
            {
                sector.Type = SectorType.HasCoins;
                _nonEnemySlotCount++;
                PlanCoins(sector, slot);
            }
            else
            {
                sector.Type = SectorType.HasEnemies;
                _enemySlotCount++;
                // The position is drawn before PlanEnemyGroup notes the generator's state, so the
                // recorded stretch doesn't include it.
                PlanEnemyGroup(sector, PositionForSlot(_random, slot), behindCheckPoint, false);
            }
        }
    }

    /// <summary>Sector-local (x, z) of a slot; the edge-centred and centre slots draw their free axis from −2 to 2.</summary>
    public static Vector2 PositionForSlot(SharedRandom random, SectorSlot slot)
    {
        switch (slot)
        {
            case SectorSlot.TopLeft: return new Vector2(-2f, 2f);
            case SectorSlot.TopRight: return new Vector2(2f, 2f);
            case SectorSlot.BottomLeft: return new Vector2(-2f, -2f);
            case SectorSlot.BottomRight: return new Vector2(2f, -2f);
            case SectorSlot.Top: return new Vector2(random.Range(-2f, 2f), 2f);
            case SectorSlot.Bottom: return new Vector2(random.Range(-2f, 2f), -2f);
            case SectorSlot.Left: return new Vector2(-2f, random.Range(-2f, 2f));
            case SectorSlot.Right: return new Vector2(2f, random.Range(-2f, 2f));
            default:
                // Two draws, x first; swapping them would mirror the position.
                float x = random.Range(-2f, 2f);
                float z = random.Range(-2f, 2f);
                return new Vector2(x, z);
        }
    }

    // ---- Enemy groups ----

    // The draws the enemy manager makes for a group, made here in the same order: its composition, then the
    // formation's offsets. The builder checks that the manager drew the same stretch of the stream.
    private void PlanEnemyGroup(Draft sector, Vector2 position, bool behindCheckPoint, bool isBoss)
    {
        // Without these draws no group is recorded, but the caller has still marked the sector as
        // holding enemies.
        if (!_inputs.DrawsEnemyGroups) return;
        var from = _random.State;
        var overrides = _rules.Enemies.Overrides;
        // Takes no draws, so the start and end states recorded for the group are the same.
        if (overrides.SingleBasicEnemies)
        {
            sector.Groups.Add(new EnemyGroupPlan(position, behindCheckPoint, isBoss,
                new EnemyComposition(EnemyType.Basic, 1, FormationType.Circle, false), IsBoss: true, AlreadyDefeated: false,
                Vector2.Zero, new[] { Vector2.Zero }, 0, from, from));
            return;
        }

        // Drawn even when the cycle below replaces the type and count. The formation is kept from
        // this draw, and the level used is the one in the enemy rules.
        var composition = EnemyManager.DetermineEnemyComposition(_random, _rules.Enemies.LevelNo, isBoss);
        if (overrides.CycleCompositions)
        {
            var types = overrides.Types;
            if (types.Count > 0)
            {
                var counts = overrides.Counts;
                // Types and counts cycle independently. With types A, B and counts 3, 5, 8 the
                // groups are A3, B5, A8, B3. An empty count list keeps the drawn count; an empty
                // type list gives ten Basic enemies and doesn't advance the index.
                var type = types[_enemyGroupIndex % types.Count];
                int count = counts.Count > 0 ? counts[_enemyGroupIndex % counts.Count] : composition.EnemyCount;
                composition = composition with { EnemyType = type, EnemyCount = count };
                _enemyGroupIndex++;
            }
            else
            {
                composition = composition with { EnemyType = EnemyType.Basic, EnemyCount = 10 };
            }
        }

        // Worked out after the overrides, so spacing and offsets fit the final count.
        float gap = EnemyManager.GapSize(composition.FormationType, composition.EnemyCount);
        var offsets = PositionsForFormation(_random, composition.FormationType, composition.EnemyCount, gap);
        // Groups behind the checkpoint get no members, but their offsets are still drawn to keep
        // the stream in step, and their number is recorded instead.
        var members = behindCheckPoint ? Array.Empty<Vector2>() : offsets.Select(o => position + o).ToArray();
        sector.Groups.Add(new EnemyGroupPlan(position, behindCheckPoint, isBoss, composition, isBoss, behindCheckPoint, position,
            members, behindCheckPoint ? offsets.Length : 0, from, _random.State));
    }

    /// <summary>
    /// Offsets (x, z) of a group's members from its centre. The count follows from the formation: a
    /// rectangle gives 4, 9 or 12, a triangle 3, 6 or 10, a circle exactly <paramref name="positionCount"/>.
    /// </summary>
    public static Vector2[] PositionsForFormation(SharedRandom random, FormationType formationType, int positionCount, float gapSize)
    {
        int n = positionCount;
        float g = gapSize;
        // A single member stands at the centre whatever the formation, with no draw even for a
        // circle.
        if (n == 1) return new[] { Vector2.Zero };
        switch (formationType)
        {
            case FormationType.Rectangle:
            {
                // Rounds to a full grid: 7 asked for gives 3 by 3, so 9 members, and anything from
                // 10 up gives 4 by 3, so 12.
                int rows = n <= 6 ? 2 : n <= 9 ? 3 : 4;
                int cols = n <= 6 ? 2 : 3;
                var result = new Vector2[rows * cols];
                int k = 0;
                // Subtracting half the total span centres the grid: three rows with a gap of 2 lie
                // at -2, 0 and 2.
                for (int r = 0; r < rows; r++)
                    for (int q = 0; q < cols; q++)
                        result[k++] = new Vector2(r * g - (rows - 1) * g / 2f, q * g - (cols - 1) * g / 2f);
                return result;
            }
            case FormationType.Triangle:
            {
                int t = n <= 4 ? 2 : n <= 8 ? 3 : 4;
                var result = new Vector2[t * (t + 1) / 2];
                int k = 0;
                for (int r = 0; r < t; r++)
                {
                    // Row r holds r + 1 members, so the tip has the lowest z. With two rows and a
                    // gap of 2 the tip is at (0, -1) and the others at (-1, 1) and (1, 1).
                    float z = r * g - (t - 1) * g / 2f;
                    for (int j = 0; j <= r; j++) result[k++] = new Vector2(j * g - r * g / 2f, z);
                }
                return result;
            }
            default:
            {
                if (n <= 0) return Array.Empty<Vector2>();
                // The only draw a formation makes; rectangles and triangles take none. It turns
                // the whole ring by up to half a circle.
                float v = random.Value;
                var result = new Vector2[n];
                result[0] = Vector2.Zero;
                for (int i = 1; i < n; i++)
                {
                    // One member stands in the centre and the other n - 1 share the ring, 90
                    // degrees apart for n = 5. A count of 1 has returned above, so the divisor is
                    // at least 1.
                    float theta = (180f * v + i * 360f / (n - 1)) * Engine.MathEx.Deg2Rad;
                    result[i] = new Vector2(g * MathF.Sin(theta), g * MathF.Cos(theta));
                }
                return result;
            }
        }
    }

    // ---- Coins ----

    private void PlanCoins(Draft sector, SectorSlot slot)
    {
        // The position is drawn first, then the coin flip where there is one, then the block's
        // size. Corner slots have a fixed place and skip the flip, since a line wouldn't stay in
        // its corner.
        var p = PositionForSlot(_random, slot);
        switch (slot)
        {
            case SectorSlot.TopLeft:
            case SectorSlot.TopRight:
            case SectorSlot.BottomLeft:
            case SectorSlot.BottomRight:
                PlanSquareOfCoins(sector, p);
                break;
            case SectorSlot.Top:
            case SectorSlot.Bottom:
                if (RandomHelper.CoinFlip(_random)) PlanSquareOfCoins(sector, p);
                else PlanLineOfCoins(sector, p, true);
                break;
            case SectorSlot.Left:
            case SectorSlot.Right:
                if (RandomHelper.CoinFlip(_random)) PlanSquareOfCoins(sector, p);
                else PlanLineOfCoins(sector, p, false);
                break;
            default:
                PlanLineOfCoins(sector, p, RandomHelper.CoinFlip(_random));
                break;
        }
    }

    private void PlanSquareOfCoins(Draft sector, Vector2 p)
    {
        // One draw sets both sides, which keeps the block square.
        int size = _random.Range(3, 5);
        sector.CoinBlocks.Add(new CoinBlockPlan(p, size, size));
    }

    private void PlanLineOfCoins(Draft sector, Vector2 p, bool horizontal)
    {
        int a = _random.Range(2, 4);
        // A line is centred on the sector along its length and keeps the slot's position only
        // across it. For a Top slot the drawn x is dropped and z stays at 2. The Y of p is the
        // sector's z.
        sector.CoinBlocks.Add(horizontal ? new CoinBlockPlan(new Vector2(0f, p.Y), 10, a) : new CoinBlockPlan(new Vector2(p.X, 0f), a, 10));
    }

    // ---- Accessory sets ----

    /// <summary>No set is ever available before level 2.</summary>
    public static int AdjustedLevelRequirement(int levelRequirement, float multiplier) =>
        Math.Max(Nearest(multiplier * levelRequirement), 2);

    /// <summary>Whether some set of <paramref name="catalogue"/> is first available at <paramref name="levelNo"/>.</summary>
    public static bool LevelHasNewAccessorySet(IEnumerable<SectorAccessorySetEntry> catalogue, int levelNo, float multiplier) =>
        catalogue.Any(e => AdjustedLevelRequirement(e.LevelRequirement, multiplier) == levelNo);

    private int AdjustedLevelRequirement(int levelRequirement) =>
        AdjustedLevelRequirement(levelRequirement, _rules.AccessoryLevelRequirementMultiplier);

    private void PlaceAccessorySets()
    {
        if (_levelNo == 1) return;
        // Drawn even when a fixed count replaces it. On a board of 22 sectors the bounds are 1 and
        // 11.
        int count = _random.Range(1, _sectors.Count / 2);
        if (_rules.Overrides.AccessorySetCount is { } fixedCount) count = fixedCount;
        _accessorySetAttempts = count;
        for (int i = 0; i < count; i++) PlaceAccessorySet();
    }

    private void PlaceAccessorySet()
    {
        // The set comes first because its type decides which sectors qualify. If none does, the
        // attempt ends without a retry, and the draws already made stay spent.
        var chosen = PickAccessorySet(out bool fromTestList);
        if (chosen == null) return;
        var sector = PickSectorForAccessoryType(chosen.SectorAccessorySetType);
        if (sector == null) return;

        // Takes the sector out of every later search, so it holds no second set.
        sector.Type = SectorType.Reserved;
        // The chance is drawn only for sets that may turn, so changing RandomRotate90 on a
        // catalogue entry shifts the draws that follow.
        bool quarterTurn = chosen.RandomRotate90 && _random.Value < chosen.RandomRotate90Chance;
        float? nextSectorTurn = null;
        if (chosen.SectorAccessorySetType == SectorAccesorySetType.BeforeEnemy && sector.Index + 1 < _sectors.Count)
        {
            // Keeps a second set from landing on, or before, the enemies this one leads into.
            var next = _sectors[sector.Index + 1];
            next.Type = SectorType.Reserved;
            if (chosen.RotateNextSectorTransform) nextSectorTurn = NextSectorTurn(next.PathContinuesInDirection);
        }
        _sets.Add(new AccessorySetPlan(chosen, fromTestList, new AccessorySetPlacement(sector.Index, chosen.Name,
            chosen.SectorAccessorySetType, chosen.LevelRequirement, AdjustedLevelRequirement(chosen.LevelRequirement), quarterTurn, nextSectorTurn)));
    }

    /// <summary>
    /// The yaw that aims a part reaching into the next sector along the way the path leaves it:
    /// 0 going on up, +90 turning right, −90 turning left.
    /// </summary>
    public static float NextSectorTurn(Func<Direction, bool> pathContinues) =>
        pathContinues(Direction.Right) ? 90f
        : pathContinues(Direction.Up) ? 0f
        : -90f;

    private SectorAccessorySetEntry? PickAccessorySet(out bool fromTestList)
    {
        fromTestList = false;
        if (_rules.Overrides.AccessorySetTemplates is { } list)
        {
            fromTestList = true;
            // An empty list means that no sets are placed, while a null list means the catalogue
            // is used. The sets themselves come from TestSets, taken in turn and starting over at
            // the end.
            if (list.Count == 0) return null;
            var tests = _inputs.TestSets ?? throw new InvalidOperationException("the rules name test sets, but none were read for the plan");
            var t = tests[_accessoryIndex % tests.Count];
            _accessoryIndex++;
            return t;
        }

        var eligible = new List<SectorAccessorySetEntry>();
        foreach (var accessorySet in _inputs.Catalogue)
        {
            int requirement = AdjustedLevelRequirement(accessorySet.LevelRequirement);
            // The first entry in catalogue order that becomes available at this level is returned
            // without a draw. Others with the same requirement join the eligible ones on later
            // attempts, as does this one.
            if (requirement == _levelNo && !_hasPickedTheNewlyIntroducedAccessorySet)
            {
                _hasPickedTheNewlyIntroducedAccessorySet = true;
                if (_rules.PlaceNewAccessorySetEarly) _placeAccessorySetEarly = true;
                return accessorySet;
            }
            if (requirement <= _levelNo) eligible.Add(accessorySet);
        }
        return eligible.Count == 0 ? null : RandomHelper.RandomElement(_random, eligible);
    }

    private Draft? PickSectorForAccessoryType(SectorAccesorySetType type)
    {
        var candidates = new List<Draft>();
        for (int i = 0; i < _sectors.Count; i++)
        {
            var s = _sectors[i];
            // Sets for enemies go on a sector that has them. Other types need an Empty sector
            // whose Up side is open and whose next sector holds enemies. Inactive sectors count
            // too. The boss sector is Reserved, so it never qualifies.
            if (type == SectorAccesorySetType.OnEnemy)
            {
                if (s.Type == SectorType.HasEnemies) candidates.Add(s);
            }
            else if (s.Type == SectorType.Empty && s.PathContinuesInDirection(Direction.Up)
                     && i + 1 < _sectors.Count && _sectors[i + 1].Type == SectorType.HasEnemies)
            {
                candidates.Add(s);
            }
        }
        if (candidates.Count == 0) return null;
        // Candidates are in path order, so an early placement takes the first one without a draw.
        // The rules' override makes every placement early, while the flag does so for one.
        if (!_rules.Overrides.PlaceAccessorySetEarly && !_placeAccessorySetEarly) return RandomHelper.RandomElement(_random, candidates);
        _placeAccessorySetEarly = false;
        return candidates[0];
    }
}
