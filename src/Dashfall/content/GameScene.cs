/*
 * Builds the game's scene in code and returns an object that holds its main components. Build sets
 * the store and the layers, then runs Compose while wake-ups are held, so components can be
 * pointed at each other in both directions first. Compose works from the test manager through the
 * managers and the director to the player, camera and environment, and its order matters because
 * later steps read properties that earlier ones set. BuildBoard is a separate step for a scene
 * that is already composed.
 */
using Dashfall.Enemies;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;
using Velk;
using Dashfall.Content.Models;
using Dashfall.Engine.Rendering;
using PlayerComponent = Dashfall.Player.Player;

namespace Dashfall.Content;

/// <summary>What the composition root needs from outside the scene.</summary>
public sealed record GameSceneSettings
{
    /// <summary>
    /// Each settings record gets a fresh store unless one is supplied, so two builds with default
    /// settings do not share saved values.
    /// </summary>
    public KeyValueStore Store { get; init; } = new();
    public TestConfiguration TestConfiguration { get; init; } = TestConfiguration.Default;
    public string Cohort { get; init; } = "";
    /// <summary>
    /// May be null; it is handed on unchanged to both the options manager and the director.
    /// </summary>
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
    /// <summary>
    /// Null until Compose assigns it, as are the properties below; the private constructor makes
    /// Build the way to get an instance, so callers receive them filled in.
    /// </summary>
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
    public PlayerComponent Player { get; private set; } = null!;
    public CameraRigParts CameraRig { get; private set; } = null!;
    public EnvironmentManager Environment { get; private set; } = null!;

    private GameScene(Scene scene) { Scene = scene; }

    public static GameScene Build(Scene scene, GameSceneSettings settings)
    {
        // The store is static, so building a second scene replaces it for the first one too. It is
        // set before any component is created.
        Persistence.Store = settings.Store;
        // Layers come before any template is instantiated: LevelTemplates.LayerIn falls back to
        // layer 0 for an unknown name, so pieces built earlier would land on the default layer
        // without an error.
        GameLayers.Define(scene);
        var g = new GameScene(scene);
        // The hold ends when Compose returns or throws, so wake-ups wait until the references
        // below are set.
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
        // Switched off before the component is added, so the director starts out on an inactive
        // object. The other managers are still created and wired to it.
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
            // Passed as a method rather than a value, so the director gets a current answer each
            // time it asks.
            d.isPointerOverUIObject = scene.UI.IsPointerOverUI;
        });

        // The enemy and sector managers need the director, and it needs them. The director is
        // therefore created first and receives its side of the links after both exist.
        Enemies = managers.AddComponent<EnemyManager>(e =>
        {
            e.gameDirector = Director;
            e.testManager = test;
            e.enemyPrefab = EnemyTemplates.Enemy;
            e.enemyTheme = EnemyTemplates.DefaultTheme;
            // Negative z places the start position behind the origin, by the distance the director
            // defines.
            e.playerStartPosition = new System.Numerics.Vector3(0f, 0f, -GameDirector.PlayerDistanceBehindCheckpoint);
        });
        Sectors = managers.AddComponent<SectorManager>(s =>
        {
            s.gameDirector = Director;
            s.enemyManager = Enemies;
            s.optionsManager = Options;
            s.testManager = test;
            s.sectorPrefab = LevelTemplates.Sector;
            s.coinPrefab = LevelTemplates.Coin;
            s.levelEntrancePrefab = LevelTemplates.Entrance;
            s.levelExitPrefab = LevelTemplates.Exit;
            s.checkPointPrefab = LevelTemplates.CheckPoint;
        });
        Director.sectorManager = Sectors;
        Director.enemyManager = Enemies;

        // The template must carry the player component: a missing one would be null here and fail
        // on the next line, where the camera rig takes the player's transform.
        Player = PlayerTemplates.Player().Instantiate(scene).GetComponent<PlayerComponent>()!;
        CameraRig = PlayerTemplates.Parts(PlayerTemplates.CameraRig(Player.Transform, fieldOfView: 60f, distance: 14f, zOffset: -3.5f).Instantiate(scene));
        CameraRig.follow.testManager = test;
        Player.gameDirector = Director;
        Player.testManager = test;
        Player.cameraFollow = CameraRig.follow;
        Player.haptics = settings.Haptics;
        Director.player = Player;
        Sectors.player = Player;
        Enemies.playerTransform = Player.Transform;
        var homeZone = LevelTemplates.StartZone.Instantiate(scene).GetComponent<HomeZone>()!;
        homeZone.gameDirector = Director;
        Director.homeZone = homeZone;
        Director.cameraPivotTransform = CameraRig.pivot;
        Director.cameraDistanceController = CameraRig.distance;
        Director.cameraController = CameraRig.controller;
        Director.cameraFollow = CameraRig.follow;

        // Runs after the camera rig is assigned, because the environment view takes its camera
        // from it.
        ComposeEnvironment(test);
        Director.progressBarUI = UI.PlayScreen.BuildProgressBar(scene, Themes);
    }

    private void ComposeEnvironment(TestManager test)
    {
        var scene = Scene;
        var settings = scene.Rendering.Settings;
        settings.ambientLight = new Engine.Color(0.36f, 0.37f, 0.44f);
        // Normalising keeps the direction and makes the length 1: (0.35, -1, 0.55) is about 1.19
        // long and becomes roughly (0.29, -0.84, 0.46), pointing mostly downwards.
        settings.lightDirection = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.35f, -1f, 0.55f));
        settings.lightIntensity = 0.9f;
        settings.fogStartDistance = 22f;
        settings.fogEndDistance = 75f;

        var water = Models.Models.Water.Instantiate(scene);
        // Inactive children are searched too, so the renderer is found even if its object is
        // switched off. With no renderer at all, the view's water material is simply null.
        var waterRenderer = water.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var view = scene.CreateObject("Environment View").AddComponent<EnvironmentView>(v =>
        {
            v.camera = CameraRig.camera;
            v.waterMainMaterial = waterRenderer?.sharedMaterial;
        });
        Environment = scene.CreateObject("Environment Manager").AddComponent<EnvironmentManager>(e =>
        {
            e.testManager = test;
            e.view = view;
            // The water is the instance made above, while the rocks, buildings and columns are
            // passed as templates, not yet instantiated here.
            e.waterPlane = water;
            e.rocksPrefab = Models.Models.Rocks;
            e.buildingsPrefab = Models.Models.Buildings;
            e.columnsPrefab = Models.Models.Columns;
        });
        Director.environmentManager = Environment;

        scene.CreateObject("Ground").AddComponent<Ground>(gr =>
        {
            gr.themeManager = Themes;
            gr.material = BoardModels.Ground;
            gr.colorApplied = BoardModels.SetGroundColor;
        });
    }

    /// <summary>Builds the board of <paramref name="levelNo"/> as the level set-up does, resuming at <paramref name="checkPoint"/>.</summary>
    public void BuildBoard(int levelNo, int checkPoint)
    {
        // The level number and checkpoint are stored before the build starts, because the
        // checkpoint is not an argument of Director.BuildBoard and reaches it through the field.
        // Neither value is range-checked here.
        Levels.levelNo = levelNo;
        Director.checkPointSectorIndex = checkPoint;
        Director.BuildBoard(levelNo);
    }
}
