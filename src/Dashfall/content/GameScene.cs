using Dashfall.Enemies;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;
using Velk;

namespace Dashfall.Content;

/// <summary>What the composition root needs from outside the scene.</summary>
public sealed record GameSceneSettings
{
    public KeyValueStore Store { get; init; } = new();
    public TestConfiguration TestConfiguration { get; init; } = TestConfiguration.Default;
    public string Cohort { get; init; } = "";
    public IPublisherServices? Publisher { get; init; }
    public IHapticsService? Haptics { get; init; }
    /// <summary>False builds every manager with the director asleep, so nothing starts (tools, tests).</summary>
    public bool StartGame { get; init; } = true;
}

/// <summary>
/// The composition root: builds the game's scene and sets every reference between its components, the
/// way a scene file would. Components never look each other up; everything they use is wired here.
/// </summary>
public sealed class GameScene
{
    public Scene Scene { get; }
    public GameDirector Director { get; private set; } = null!;
    public TestManager TestManager { get; private set; } = null!;
    public OptionsManager Options { get; private set; } = null!;
    public LevelManager Levels { get; private set; } = null!;
    public SectorManager Sectors { get; private set; } = null!;
    public EnemyManager Enemies { get; private set; } = null!;
    public ThemeManager Themes { get; private set; } = null!;
    public UpgradeManager Upgrades { get; private set; } = null!;
    public DragInputController Drag { get; private set; } = null!;
    public ChargeController Charge { get; private set; } = null!;

    private GameScene(Scene scene) { Scene = scene; }

    public static GameScene Build(Scene scene, GameSceneSettings settings)
    {
        Persistence.Store = settings.Store;
        GameLayers.Define(scene);
        var g = new GameScene(scene);
        using (scene.HoldWakeUps()) g.Compose(settings);
        return g;
    }

    private void Compose(GameSceneSettings settings)
    {
        var scene = Scene;
        var test = scene.CreateObject("Test Manager").AddComponent<TestManager>(t => t.testConfiguration = settings.TestConfiguration);
        TestManager = test;

        var managers = scene.CreateObject("Managers");
        Options = managers.AddComponent<OptionsManager>(o =>
        {
            o.testManager = test;
            o.publisher = settings.Publisher;
            o.cohortName = settings.Cohort;
        });
        Levels = managers.AddComponent<LevelManager>(l => { l.testManager = test; l.optionsManager = Options; });
        Themes = managers.AddComponent<ThemeManager>(t => t.testManager = test);
        Upgrades = managers.AddComponent<UpgradeManager>(u => u.testManager = test);
        Drag = managers.AddComponent<DragInputController>();
        Charge = managers.AddComponent<ChargeController>();

        var directorObject = scene.CreateObject("Game Director");
        if (!settings.StartGame) directorObject.SetActive(false);
        Director = directorObject.AddComponent<GameDirector>(d =>
        {
            d.testManager = test;
            d.optionsManager = Options;
            d.levelManager = Levels;
            d.themeManager = Themes;
            d.upgradeManager = Upgrades;
            d.dragInputController = Drag;
            d.chargeController = Charge;
            d.publisher = settings.Publisher;
            d.isPointerOverUIObject = scene.UI.IsPointerOverUI;
        });

        Enemies = managers.AddComponent<EnemyManager>(e =>
        {
            e.gameDirector = Director;
            e.testManager = test;
            e.enemyPrefab = EnemyTemplates.Enemy;
        });
        Sectors = managers.AddComponent<SectorManager>(s =>
        {
            s.gameDirector = Director;
            s.enemyManager = Enemies;
            s.optionsManager = Options;
            s.testManager = test;
            s.sectorPrefab = LevelTemplates.Sector;
            s.coinPrefab = LevelTemplates.Coin;
        });
        Director.sectorManager = Sectors;
        Director.enemyManager = Enemies;
    }

    /// <summary>Builds the board of <paramref name="levelNo"/> as the level set-up does, resuming at <paramref name="checkPoint"/>.</summary>
    public void BuildBoard(int levelNo, int checkPoint)
    {
        Levels.levelNo = levelNo;
        Director.checkPointSectorIndex = checkPoint;
        Enemies.defeatedEnemyCount = 0;
        Sectors.ClearSectors();
        Sectors.BuildAndPopulateSectors(levelNo);
        Enemies.enemyCount = Enemies.enemies.Count + Enemies.defeatedEnemyCount;
    }
}
