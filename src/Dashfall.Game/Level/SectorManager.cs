using System.Globalization;
using System.Numerics;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Level.Random;

namespace Dashfall.Level;

/// <summary>
/// Builds the board of a level from its number, fills it with enemy groups and coins, marks checkpoints
/// and tears it down again. A build is a pure function of the level number: the shared generator is
/// seeded with it and put back as it was afterwards.
/// </summary>
public sealed partial class SectorManager : Component
{
    public EnemyManager? EnemyManager;

    // Templates supplied with the scene; the composition root sets every one.
    public Template SectorTemplate = null!;
    public Template LevelEntranceTemplate = null!;
    public Template LevelExitTemplate = null!;
    public Template CheckPointTemplate = null!;
    public Template CoinTemplate = null!;

    /// <summary>Parent of everything that belongs to the current board; destroying it clears the board.</summary>
    public SceneObject? SectorHolder;

    // Made with the component rather than on first enable, so a manager on an inactive object still works.
    private readonly List<Sector> _sectors = new();
    private readonly WeightedPicker<int> _defaultSlotSelector = SlotSelector((1, 5), (0, 8), (2, 3), (3, 2), (4, 1));
    private readonly WeightedPicker<int> _neverZeroSlotSelector = SlotSelector((1, 8), (2, 6), (3, 4), (4, 2));
    private bool _levelHasNewAccessorySet;
    private int _enemySlotCount;
    private int _nonEnemySlotCount;
    private int _previousSectorSlotCount;
    private LevelBuildRules _rules = new();
    private int _builtLevelNo;
    private bool _randomStateRestored;

    public IReadOnlyList<Sector> Sectors => _sectors;
    public int BuiltLevelNo => _builtLevelNo;
    public LevelBuildRules BuildRules => _rules;
    /// <summary>Whether the last build left the shared generator exactly as it found it.</summary>
    public bool RandomStateRestored => _randomStateRestored;

    private static WeightedPicker<int> SlotSelector(params (int count, int weight)[] weights)
    {
        var picker = new WeightedPicker<int>();
        foreach (var (count, weight) in weights) picker.Add(count, weight);
        return picker;
    }

    private SharedRandom Rng => Scene.Random;

    // ---- Building ----

    /// <summary>Builds and fills the whole board of <paramref name="levelNo"/> as <paramref name="rules"/> ask.</summary>
    public void BuildAndPopulateSectors(int levelNo, LevelBuildRules rules)
    {
        _rules = rules;
        _builtLevelNo = levelNo;
        _levelHasNewAccessorySet = LevelHasNewAccessorySet(levelNo);

        var saved = Rng.State;
        Rng.InitState(levelNo);
        try
        {
            if (rules.Overrides.CustomLevel is { } customLevel)
            {
                SectorHolder = customLevel.Instantiate(Scene, null);
                foreach (var s in SectorHolder.GetComponentsInChildren<Sector>(includeInactive: true)) _sectors.Add(s);
            }
            else
            {
                BuildSectors(levelNo);
            }

            EnemyManager?.InitializeAttackerRegistry(levelNo);
            if (rules.AddCheckPoints) PlaceCheckPoints();
            PopulateSectors(levelNo, rules.Enemies);
            PlaceSectorAccessorySets(levelNo);
        }
        finally
        {
            EnemyManager?.PutAwayPassingModels();
            DropPassingCoins();
            // A build that throws must not leave the rest of the game drawing from the level's seed.
            Rng.State = saved;
            _randomStateRestored = Rng.State == saved;
        }
    }

    /// <summary>
    /// Destroys the board with everything on it. When <paramref name="nextBoardFollows"/>, the untouched
    /// enemies and coins and the enemies' models wait, still on, for the board <see cref="BuildAndPopulateSectors"/>
    /// builds next, which takes what it can use and lets the rest go.
    /// </summary>
    public void ClearSectors(bool nextBoardFollows = false)
    {
        // Off at once, destroyed at the end of the frame: the new board's first physics step must not carry the old one too.
        if (SectorHolder != null)
        {
            // The models step off first, still on: the next board, built at once, wears them again; so do
            // the coins still lying untouched.
            EnemyManager?.ShelveModels(nextBoardFollows);
            if (nextBoardFollows) PassUntouchedCoins();
            SectorHolder.SetActive(false);
            SectorHolder.Destroy();
            // Thousands of objects go at the frame's end, behind the cover: a good moment to give their memory back.
            Scene.RequestCollection();
        }
        SectorHolder = null;
        _sectors.Clear();
        _boardCoins.Clear();
        // The reward game went with its board; kept here, it would hold that board through the next level.
        _rewardBallStand = null;
        _rewardTargets = new List<RewardTarget>();
    }

    /// <summary>The number of path steps L; the board has L + 2 sectors.</summary>
    public static int LevelLength(SharedRandom random, int levelNo, LevelBuildRules rules)
    {
        float m = rules.LevelLengthMultiplier;
        int length;
        if (levelNo < 5) length = Nearest(m * levelNo) + 6;
        else if (levelNo <= 30) length = Nearest(m * random.Range(8, 20));
        else length = Nearest(m * random.Range(9, 24 + Math.Min((levelNo - 30) / 10, 20)));

        if (rules.Overrides.ShortLevels) length = 2;
        else length += rules.Overrides.ExtraLength;
        return length;
    }

    /// <summary>Rounds to the nearest integer, exact halves to the even neighbour.</summary>
    public static int Nearest(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    private void BuildSectors(int levelNo)
    {
        SectorHolder = Scene.CreateObject("Sector Holder");
        int length = LevelLength(Rng, levelNo, _rules);
        if (length + 2 <= 0) return;

        var coordinate = new Vector2Int(0, 0);
        Direction d = Direction.Up, p = Direction.Up;
        Sector? previous = null;
        for (int i = 0; i <= length + 1; i++)
        {
            if (i > 0) previous!.MarkDirectionAsLeadingInside(d);
            var sector = BuildSector(coordinate);
            sector.SceneObject.Name = "Sector " + i.ToString(CultureInfo.InvariantCulture);
            sector.SectorIndex = i;
            _sectors.Add(sector);
            if (i > 0) sector.MarkDirectionAsLeadingInside(d.Reversed());

            Direction n;
            if (i == 0 || i == 1 || i == length) n = Direction.Up;
            else if (i == 2 && _rules.PlaceNewAccessorySetEarly && _levelHasNewAccessorySet) n = Direction.Up;
            else
            {
                // Right after a sideways step and a turn Up, turning back the other way would put two
                // sectors side by side that are not neighbours on the path.
                var q = (p is Direction.Right or Direction.Left) && d == Direction.Up ? p.Reversed() : Direction.Down;
                n = sector.PickADirectionThatLeadsToOutside(Rng, q);
            }

            coordinate += n.ToVector2Int();
            p = d;
            d = n;
            previous = sector;
        }
    }

    private Sector BuildSector(Vector2Int grid)
    {
        var position = BoardGeometry.SectorWorldPosition(grid);
        var obj = SectorTemplate.Instantiate(Scene, SectorHolder!.Transform, position, Quaternion.Identity);
        var sector = obj.GetComponent<Sector>()!;
        sector.GridPosition = grid;
        return sector;
    }

    // ---- Checkpoints ----

    /// <summary>Sector indices that receive a checkpoint on a board of <paramref name="sectorCount"/> sectors.</summary>
    public static int[] CheckPointSectorIndices(int sectorCount)
    {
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
            for (int j = c - 2; j <= c + 1; j++)
                if (j >= 0 && j < _sectors.Count) _sectors[j].SectorType = SectorType.Reserved;
            PlaceCheckPoint(_sectors[index]);
        }
    }

    private void PlaceCheckPoint(Sector sector)
    {
        sector.HasCheckPoint = true;
        sector.CheckPoint = CheckPointTemplate.Instantiate(Scene, sector.Transform);
        ConfigureCheckPoint(sector.CheckPoint, sector.SectorIndex);

        if (sector.SectorIndex != _rules.CheckPointSectorIndex || sector.SectorIndex == 0) return;
        // Resuming here: close the way back to the hidden part of the board.
        var here = sector.WorldPosition;
        var before = _sectors[sector.SectorIndex - 1].WorldPosition;
        if (here.Z > before.Z + 1f) sector.MarkDirectionAsLeadingOutside(Direction.Down);
        else if (here.X > before.X + 1f) sector.MarkDirectionAsLeadingOutside(Direction.Left);
        else sector.MarkDirectionAsLeadingOutside(Direction.Right);
    }

    // ---- Population ----

    private void PopulateSectors(int levelNo, EnemyBuildRules enemyRules)
    {
        EnemyManager?.Reset(enemyRules);
        _enemySlotCount = 0;
        _nonEnemySlotCount = 0;
        _previousSectorSlotCount = 0;

        for (int i = 0; i < _sectors.Count; i++)
        {
            var sector = _sectors[i];
            if (i <= 1) sector.SectorType = SectorType.Reserved;
            else if (i == 2)
            {
                if (!(_rules.PlaceNewAccessorySetEarly && _levelHasNewAccessorySet)) sector.SectorType = SectorType.Reserved;
            }
            else PopulateSector(sector, levelNo, i);
        }
    }

    private static readonly SectorSlot[] NoSlots = Array.Empty<SectorSlot>();

    /// <summary>The slots a sector of <paramref name="slotCount"/> slots uses; draws once for 2 or 3.</summary>
    public static SectorSlot[] SlotsForCount(SharedRandom random, int slotCount)
    {
        switch (slotCount)
        {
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
            default: return new[] { SectorSlot.TopLeft, SectorSlot.TopRight, SectorSlot.BottomLeft, SectorSlot.BottomRight };
        }
    }

    /// <summary>Chance that a sector holds coins, given the enemy and coin slots placed so far.</summary>
    public static float CoinChance(int enemySlots, int coinSlots) => enemySlots * 0.5f / (enemySlots + coinSlots + 4);

    private void PopulateSector(Sector sector, int levelNo, int index)
    {
        int n = _sectors.Count;
        int c = _rules.CheckPointSectorIndex;
        bool behindCheckPoint = index < c;
        if (behindCheckPoint) sector.SceneObject.SetActive(false);

        if (index == n - 2) sector.SectorType = SectorType.Reserved;
        if (index == n - 1)
        {
            sector.SectorType = SectorType.Reserved;
            EnemyManager?.CreateEnemyGroup(sector, Vector2.Zero, behindCheckPoint, true);
        }
        if (sector.SectorType == SectorType.Reserved) return;

        int k = (_previousSectorSlotCount == 0 ? _neverZeroSlotSelector : _defaultSlotSelector).SelectOne(Rng);
        if (levelNo < 3 && k > 1) k = 1;

        SectorSlot[] slots;
        if (_rules.Overrides.SlotCount != null && !_rules.Overrides.NoZeroSlots && k == 0)
        {
            _previousSectorSlotCount = 0;
            slots = NoSlots;
        }
        else
        {
            if (_rules.Overrides.SlotCount is { } slotCount) k = slotCount;
            _previousSectorSlotCount = k;
            slots = SlotsForCount(Rng, k);
            if (k <= 0) sector.SectorType = SectorType.Empty;
        }

        if (levelNo == 1)
        {
            foreach (var slot in slots)
            {
                sector.SectorType = SectorType.HasEnemies;
                EnemyManager?.CreateEnemyGroup(sector, PositionForSlot(slot), behindCheckPoint, false);
            }
            return;
        }

        bool coins = Rng.Value < CoinChance(_enemySlotCount, _nonEnemySlotCount);
        if (_rules.Overrides.SlotCount != null && _rules.Overrides.NoZeroSlots) coins = false;

        if (index == 3 && _rules.PlaceNewAccessorySetEarly && _levelHasNewAccessorySet)
        {
            slots = new[] { SectorSlot.Center };
            coins = false;
        }

        foreach (var slot in slots)
        {
            if (coins)
            {
                sector.SectorType = SectorType.HasCoins;
                _nonEnemySlotCount++;
                CreateCoins(sector, slot);
            }
            else
            {
                sector.SectorType = SectorType.HasEnemies;
                _enemySlotCount++;
                EnemyManager?.CreateEnemyGroup(sector, PositionForSlot(slot), behindCheckPoint, false);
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
                float x = random.Range(-2f, 2f);
                float z = random.Range(-2f, 2f);
                return new Vector2(x, z);
        }
    }

    private Vector2 PositionForSlot(SectorSlot slot) => PositionForSlot(Rng, slot);

    /// <summary>
    /// Offsets (x, z) of a group's members from its centre. The count follows from the formation: a
    /// rectangle gives 4, 9 or 12, a triangle 3, 6 or 10, a circle exactly <paramref name="positionCount"/>.
    /// </summary>
    public static Vector2[] PositionsForFormation(SharedRandom random, FormationType formationType, int positionCount, float gapSize)
    {
        int n = positionCount;
        float g = gapSize;
        if (n == 1) return new[] { Vector2.Zero };
        switch (formationType)
        {
            case FormationType.Rectangle:
            {
                int rows = n <= 6 ? 2 : n <= 9 ? 3 : 4;
                int cols = n <= 6 ? 2 : 3;
                var result = new Vector2[rows * cols];
                int k = 0;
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
                    float z = r * g - (t - 1) * g / 2f;
                    for (int j = 0; j <= r; j++) result[k++] = new Vector2(j * g - r * g / 2f, z);
                }
                return result;
            }
            default:
            {
                if (n <= 0) return Array.Empty<Vector2>();
                float v = random.Value;
                var result = new Vector2[n];
                result[0] = Vector2.Zero;
                for (int i = 1; i < n; i++)
                {
                    float theta = (180f * v + i * 360f / (n - 1)) * Engine.MathEx.Deg2Rad;
                    result[i] = new Vector2(g * MathF.Sin(theta), g * MathF.Cos(theta));
                }
                return result;
            }
        }
    }

    // ---- Coins ----

    private void CreateCoins(Sector sector, SectorSlot slot)
    {
        var p = PositionForSlot(slot);
        switch (slot)
        {
            case SectorSlot.TopLeft:
            case SectorSlot.TopRight:
            case SectorSlot.BottomLeft:
            case SectorSlot.BottomRight:
                CreateSquareOfCoins(sector, p);
                break;
            case SectorSlot.Top:
            case SectorSlot.Bottom:
                if (RandomHelper.CoinFlip(Rng)) CreateSquareOfCoins(sector, p);
                else CreateLineOfCoins(sector, p, true);
                break;
            case SectorSlot.Left:
            case SectorSlot.Right:
                if (RandomHelper.CoinFlip(Rng)) CreateSquareOfCoins(sector, p);
                else CreateLineOfCoins(sector, p, false);
                break;
            default:
                CreateLineOfCoins(sector, p, RandomHelper.CoinFlip(Rng));
                break;
        }
    }

    private void CreateSquareOfCoins(Sector sector, Vector2 p)
    {
        int size = Rng.Range(3, 5);
        CreateCoins(sector, p, size, size);
    }

    private void CreateLineOfCoins(Sector sector, Vector2 p, bool horizontal)
    {
        int a = Rng.Range(2, 4);
        if (horizontal) CreateCoins(sector, new Vector2(0f, p.Y), 10, a);
        else CreateCoins(sector, new Vector2(p.X, 0f), a, 10);
    }

    private void CreateCoins(Sector sector, Vector2 p, float xCount, float zCount)
    {
        var group = Scene.CreateObject("Coins", sector.Transform);
        group.Transform.LocalPosition = new Vector3(p.X, 0f, p.Y);
        for (int i = 0; i < xCount; i++)
            for (int j = 0; j < zCount; j++)
            {
                CreateCoin(group, new Vector2(i + 0.5f - xCount / 2f, j + 0.5f - zCount / 2f));
                sector.SceneCoinCount++;
            }
    }

    /// <summary>One scene coin under <paramref name="parent"/> at local (x, 0.4, z).</summary>
    public Coin CreateCoin(SceneObject parent, Vector2 p)
    {
        var position = new Vector3(p.X, 0.4f, p.Y);
        if (!_rules.Overrides.HideSceneCoins && TakePassingCoin() is { } carried)
        {
            carried.Transform.SetParent(parent.Transform, false);
            carried.Transform.LocalPosition = position;
            AssignCoinReferences(carried);
            _boardCoins.Add(carried);
            return carried;
        }
        var coin = MakeCoin(parent, position);
        _boardCoins.Add(coin);
        return coin;
    }

    private Coin MakeCoin(SceneObject parent, Vector3 position)
    {
        using (Scene.HoldWakeUps())
        {
            var obj = CoinTemplate.Instantiate(Scene, parent.Transform, position, Quaternion.Identity);
            var coin = obj.GetComponent<Coin>() ?? obj.AddComponent<Coin>();
            AssignCoinReferences(coin);
            coin.CoinType = CoinType.SceneCoin;
            // Hidden before it ever starts, so it never spins or takes a trigger.
            if (_rules.Overrides.HideSceneCoins) obj.SetActive(false);
            return coin;
        }
    }
}
