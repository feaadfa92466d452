using System.Globalization;
using System.Numerics;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Level;

/// <summary>
/// Makes a level's board real: asks <see cref="BoardPlanner"/> for its plan, then makes the sectors, checkpoints,
/// enemy groups, coins and accessory sets it names, taking what the last board left for it first, and tears the
/// board down again. The shared generator is put back as it was afterwards.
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
    private LevelBuildRules _rules = new();
    private int _builtLevelNo;
    private bool _randomStateRestored;
    private BoardPlan? _plan;

    public IReadOnlyList<Sector> Sectors => _sectors;
    public int BuiltLevelNo => _builtLevelNo;
    public LevelBuildRules BuildRules => _rules;
    /// <summary>Whether the last build left the shared generator exactly as it found it.</summary>
    public bool RandomStateRestored => _randomStateRestored;

    /// <summary>The plan the last build made real.</summary>
    public BoardPlan? Plan => _plan;

    private SharedRandom Rng => Scene.Random;

    // ---- Building ----

    private bool _firstBuild = true;

    /// <summary>Plans the board of <paramref name="levelNo"/> as <paramref name="rules"/> ask and makes it.</summary>
    public void BuildAndPopulateSectors(int levelNo, LevelBuildRules rules)
    {
        _rules = rules;
        _builtLevelNo = levelNo;

        _plan = null;
        var saved = Rng.State;
        try
        {
            IReadOnlyList<GivenSector>? given = null;
            if (rules.Overrides.CustomLevel is { } customLevel)
            {
                SectorHolder = customLevel.Instantiate(Scene, null);
                foreach (var s in SectorHolder.GetComponentsInChildren<Sector>(includeInactive: true)) _sectors.Add(s);
                given = _sectors.Select(GivenSector.Of).ToArray();
            }
            var plan = BoardPlanner.Plan(levelNo, rules, Rng, PlanInputs(rules, given));
            _plan = plan;

            if (given == null) BuildSectors(plan);
            EnemyManager?.InitializeAttackerRegistry(levelNo);
            if (rules.AddCheckPoints) PlaceCheckPoints(plan);
            PopulateSectors(plan);
            PlaceSectorAccessorySets(plan);
        }
        finally
        {
            EnemyManager?.PutAwayPassingModels();
            DropPassingCoins();
            // The first board is made with the game, whose start-up leaves the most to move on to the older
            // generations: collected now, in the first second, that move is not paid at the first level change.
            if (_firstBuild) Scene.RequestCollection();
            _firstBuild = false;
            // A build that throws must not leave the rest of the game drawing from the level's seed.
            Rng.State = saved;
            _randomStateRestored = Rng.State == saved;
        }
    }

    /// <summary>
    /// The board <see cref="BuildAndPopulateSectors"/> would make, without making it: an authored board and the
    /// test run's sets are read from their templates in a scene of their own. The shared generator is left as it was.
    /// </summary>
    public BoardPlan PlanBoard(int levelNo, LevelBuildRules rules)
    {
        IReadOnlyList<GivenSector>? given = null;
        if (rules.Overrides.CustomLevel is { } customLevel)
        {
            var holder = customLevel.Instantiate(new Scene(), null);
            given = holder.GetComponentsInChildren<Sector>(includeInactive: true).Select(GivenSector.Of).ToArray();
        }
        return BoardPlanner.Plan(levelNo, rules, Rng, PlanInputs(rules, given));
    }

    private BoardPlanInputs PlanInputs(LevelBuildRules rules, IReadOnlyList<GivenSector>? given) =>
        new(SectorAccessorySets, TestSetsFor(rules), given, DrawsEnemyGroups: EnemyManager != null);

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
        ForgetRewardGame();
    }

    private void BuildSectors(BoardPlan plan)
    {
        SectorHolder = Scene.CreateObject("Sector Holder");
        Sector? previous = null;
        for (int i = 0; i < plan.Sectors.Count; i++)
        {
            var p = plan.Sectors[i];
            if (p.EnteredFrom is { } d) previous!.MarkDirectionAsLeadingInside(d);
            var sector = BuildSector(p.Grid);
            sector.SceneObject.Name = "Sector " + i.ToString(CultureInfo.InvariantCulture);
            sector.SectorIndex = i;
            _sectors.Add(sector);
            if (p.EnteredFrom is { } entered) sector.MarkDirectionAsLeadingInside(entered.Reversed());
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

    private void PlaceCheckPoints(BoardPlan plan)
    {
        for (int i = 0; i < plan.Sectors.Count; i++)
        {
            var p = plan.Sectors[i];
            if (!p.HasCheckPoint) continue;
            var sector = _sectors[i];
            sector.HasCheckPoint = true;
            sector.CheckPoint = CheckPointTemplate.Instantiate(Scene, sector.Transform);
            ConfigureCheckPoint(sector.CheckPoint, sector.SectorIndex);
            // Resuming here: the way back to the hidden part of the board is closed.
            if (p.ClosedBehind is { } closed) sector.MarkDirectionAsLeadingOutside(closed);
        }
    }

    // ---- Population ----

    private void PopulateSectors(BoardPlan plan)
    {
        EnemyManager?.Reset(_rules.Enemies);
        for (int i = 0; i < plan.Sectors.Count; i++)
        {
            var p = plan.Sectors[i];
            var sector = _sectors[i];
            sector.SectorType = p.Type;
            if (!p.Active) sector.SceneObject.SetActive(false);
            foreach (var g in p.Groups) CreateEnemyGroup(sector, g);
            foreach (var block in p.CoinBlocks) CreateCoins(sector, block);
        }
    }

    // The enemy manager draws the group itself: it is handed the stream where the plan drew it, and must leave
    // it where the plan did, or the board it makes is not the planned one.
    private void CreateEnemyGroup(Sector sector, EnemyGroupPlan g)
    {
        if (EnemyManager == null) return;
        Rng.State = g.DrawnFrom;
        var made = EnemyManager.CreateEnemyGroup(sector, g.Position, g.BehindCheckPoint, g.BossSlot);
        if (Rng.State != g.DrawnTo || made.Composition != g.Composition)
            throw new InvalidOperationException($"the enemy manager drew the group in sector {sector.SectorIndex} otherwise than the plan");
    }

    /// <summary>Offsets (x, z) of a group's members from its centre; see <see cref="BoardPlanner.PositionsForFormation"/>.</summary>
    public static Vector2[] PositionsForFormation(SharedRandom random, FormationType formationType, int positionCount, float gapSize) =>
        BoardPlanner.PositionsForFormation(random, formationType, positionCount, gapSize);

    // ---- Coins ----

    private void CreateCoins(Sector sector, CoinBlockPlan block)
    {
        var group = Scene.CreateObject("Coins", sector.Transform);
        group.Transform.LocalPosition = new Vector3(block.Center.X, 0f, block.Center.Y);
        for (int i = 0; i < block.XCount; i++)
            for (int j = 0; j < block.ZCount; j++)
            {
                CreateCoin(group, block.CoinPosition(i, j));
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
