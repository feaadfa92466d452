using Dashfall.Enemies;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Content.Models;
using Dashfall.Engine.Rendering;
using PlayerComponent = Dashfall.Player.Player;
using Dashfall.Content.Enemies;
using Dashfall.Content.Level;
using Dashfall.Content.Player;
using Dashfall.Content.Presentation;
using Dashfall.Content.Flow;

namespace Dashfall.Content;

/// <summary>What the composition root needs from outside the scene.</summary>
public sealed record GameSceneSettings
{
    public KeyValueStore Store { get; init; } = new();
    public TestConfiguration TestConfiguration { get; init; } = TestConfiguration.Default;
    public string Cohort { get; init; } = "";
    public IPublisherServices? Publisher { get; init; }
    public IHapticsService? Haptics { get; init; }
    /// <summary>The event trace everything writes to; none records nothing.</summary>
    public GameTrace? Trace { get; init; }
    /// <summary>The window the settings screen may switch; none without one.</summary>
    public IDisplayControls Display { get; init; } = NoDisplay.Instance;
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
    public Persistence Persistence { get; private set; } = null!;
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
    public FXManager Effects { get; private set; } = null!;
    public TimeScaleManager TimeScale { get; private set; } = null!;
    public ComboManager Combo { get; private set; } = null!;
    public Dashfall.UI.ReviveUI Revive { get; private set; } = null!;
    public UI.PlayScreenParts Hud { get; private set; } = null!;
    public CoinManager Coins { get; private set; } = null!;
    public AudioManager Audio { get; private set; } = null!;
    public HapticFeedback Haptics { get; private set; } = null!;
    public Dashfall.UI.InputHintManager InputHints { get; private set; } = null!;
    public WeaponManager Weapons { get; private set; } = null!;
    public SkinManager Skins { get; private set; } = null!;
    public UI.ScreenParts Screens { get; private set; } = null!;
    public SaveScheduler Saves { get; private set; } = null!;
    public Dashfall.UI.SaveNoticeUI SaveNotice { get; private set; } = null!;

    /// <summary>How near the player comes before a group wakes.</summary>
    public const float PlayerAlertRadius = 7f;

    private GameScene(Scene scene) { Scene = scene; }

    public static GameScene Build(Scene scene, GameSceneSettings settings)
    {
        GameLayers.Define(scene);
        var g = new GameScene(scene) { Persistence = new Persistence(settings.Store) };
        using (scene.HoldWakeUps()) g.Compose(settings);
        return g;
    }

    private void Compose(GameSceneSettings settings)
    {
        var scene = Scene;
        var persistence = Persistence;
        // One switch over the motor: the player's "HapticOff" silences every pulse the game makes.
        var haptics = new HapticFeedback(settings.Haptics, persistence.Store);
        Haptics = haptics;
        var test = scene.CreateObject("Test Manager").AddComponent<TestManager>(t =>
        {
            t.TestConfiguration = settings.TestConfiguration;
            t.Persistence = persistence;
        });
        TestManager = test;
        // Read once here; every component below gets the record it obeys, never the manager.
        var overrides = settings.TestConfiguration.InForce;

        var managers = scene.CreateObject("Managers");
        Options = managers.AddComponent<OptionsManager>(o =>
        {
            TestOverrides.Apply(overrides, o);
            o.Publisher = settings.Publisher;
            o.CohortName = settings.Cohort;
        });
        Levels = managers.AddComponent<LevelManager>(l => { l.LevelJump = test; l.OptionsManager = Options; l.Persistence = persistence; });
        Themes = managers.AddComponent<ThemeManager>(t => TestOverrides.Apply(overrides, t));
        Coins = managers.AddComponent<CoinManager>(c =>
        {
            c.Persistence = persistence;
            c.Haptics = haptics;
        });
        Upgrades = managers.AddComponent<UpgradeManager>(u =>
        {
            TestOverrides.Apply(overrides, u);
            u.Persistence = persistence;
            u.CoinWallet = Coins;
        });
        Drag = managers.AddComponent<DragInputController>();
        Charge = managers.AddComponent<ChargeController>();

        var directorObject = scene.CreateObject("Game Director");
        if (!settings.StartGame) directorObject.SetActive(false);
        Director = directorObject.AddComponent<GameDirector>(d =>
        {
            TestOverrides.Apply(overrides, d);
            d.OptionsManager = Options;
            d.LevelManager = Levels;
            d.ThemeManager = Themes;
            d.UpgradeManager = Upgrades;
            d.DragInputController = Drag;
            d.ChargeController = Charge;
            d.Publisher = settings.Publisher;
            d.IsPointerOverUIObject = scene.UI.IsPointerOverUI;
            d.ShurikenTemplate = CombatTemplates.Shuriken;
            d.ExplosionTemplate = CombatTemplates.Explosion;
            d.EnemyAlertSignalTemplate = EnemyTemplates.AlertSignal;
            // Effects, audio, combo, time, input hints, weapons, skins and the screens are wired below.
        });
        Upgrades.Stats = Director.Stats;

        Enemies = managers.AddComponent<EnemyManager>(e =>
        {
            e.GameDirector = Director;
            e.Archetypes = EnemyArchetypeContent.Table;
            e.EnemyTemplate = EnemyTemplates.Enemy;
            e.EnemyTheme = EnemyTemplates.DefaultTheme;
            TestOverrides.Apply(overrides, e);
            e.PlayerStartPosition = new System.Numerics.Vector3(0f, 0f, -GameDirector.PlayerDistanceBehindCheckpoint);
        });
        Sectors = managers.AddComponent<SectorManager>(s =>
        {
            s.GameDirector = Director;
            s.EnemyManager = Enemies;
            LevelTemplates.Equip(s);
            RewardTemplates.Equip(s);
            AccessorySets.Equip(scene, s, Themes);
        });
        Enemies.SectorManager = Sectors;
        Sectors.CoinManager = Coins;
        Sectors.Haptics = haptics;
        Director.CoinManager = Coins;
        Director.TestChests = Sectors;
        Director.SectorManager = Sectors;
        Director.EnemyManager = Enemies;

        Player = PlayerTemplates.Player(overrides: overrides).Instantiate(scene).GetComponent<PlayerComponent>()!;
        CameraRig = PlayerTemplates.Parts(PlayerTemplates.CameraRig(Player.Transform, fieldOfView: 60f, distance: 14f, zOffset: -3.5f).Instantiate(scene));
        TestOverrides.Apply(overrides, CameraRig.Follow);
        Player.GameDirector = Director;
        Player.StunListener = Director;
        Player.CameraFollow = CameraRig.Follow;
        Player.Haptics = haptics;
        Director.Player = Player;
        Sectors.Player = Player;
        Enemies.PlayerTransform = Player.Transform;
        // The player carries a standing alarm: groups wake as it comes near, then wake each other.
        EnemyTemplates.PlayerAlertSignal(PlayerAlertRadius).Instantiate(scene, Player.Transform);
        var homeZone = LevelTemplates.StartZone.Instantiate(scene).GetComponent<HomeZone>()!;
        homeZone.GameDirector = Director;
        Director.HomeZone = homeZone;
        Director.CameraPivotTransform = CameraRig.Pivot;
        Director.CameraDistanceController = CameraRig.Distance;
        Director.CameraController = CameraRig.Controller;
        Director.CameraFollow = CameraRig.Follow;

        Audio = SoundBank.BuildAudioManager(scene, persistence);
        Director.AudioManager = Audio;
        Player.AudioManager = Audio;
        (Weapons, Skins) = Armoury.Equip(managers, overrides, persistence, Levels, Options, Player, Audio, Director, Upgrades);
        var chargeEffects = new ChargeEffects(Audio, haptics);
        EffectTemplates.EquipCharge(chargeEffects, scene, Player.Transform);
        Charge.Effects = chargeEffects;
        // Its own object: a second time owner destroys its object, which must not take the managers with it.
        TimeScale = scene.CreateObject("Time Scale Manager").AddComponent<TimeScaleManager>(t => TestOverrides.Apply(overrides, t));
        Effects = managers.AddComponent<FXManager>(f =>
        {
            f.CameraController = CameraRig.Controller;
            f.TimeScaleManager = TimeScale;
            f.AudioManager = Audio;
            f.OptionsManager = Options;
            f.Haptics = haptics;
            TestOverrides.Apply(overrides, f);
        });
        Combo = managers.AddComponent<ComboManager>(c =>
        {
            c.OptionsManager = Options;
            c.FxManager = Effects;
        });
        Director.TimeScaleManager = TimeScale;
        Director.FxManager = Effects;
        Director.ComboManager = Combo;

        ComposeEnvironment(overrides);
        var hud = UI.PlayScreen.Build(scene, Themes, Audio, () => Director.CoinManager.GetCoinCount());
        EffectTemplates.Equip(Effects, scene, Player.Transform, hud.SceneMessages);
        Director.InputHintManager = InputHints = UI.InputHintScreen.Wire(this);
        if (settings.Trace is { } trace) UseTrace(trace);
        Director.ProgressBarUI = hud.ProgressBar;
        Director.ScoreUI = hud.Score;
        Combo.ScoreUI = hud.Score;
        Hud = hud;
        Coins.CoinsUI = hud.Coins;
        Coins.CoinMultiplierUI = hud.CoinMultiplier;
        Director.Cover = UI.CoverScreen.Build(scene);
        Revive = UI.ReviveScreen.Build(scene, Director, settings.Publisher, Themes);
        Director.ReviveUI = Revive;
        Screens = UI.Screens.Equip(this, settings, Weapons, Skins, InputHints.ResetTutorial);
        ComposeSaving();
    }

    /// <summary>The frame-driven saves and the notice that tells the player when they fail.</summary>
    private void ComposeSaving()
    {
        var tint = Scene.CreateObject("Save Notice Colours").AddComponent<Dashfall.UI.ThemeTint>(t => t.ThemeManager = Themes);
        SaveNotice = UI.SaveNoticeScreen.Build(Scene, tint);
        var timeScale = TimeScale;
        Saves = Scene.CreateObject("Save Scheduler").AddComponent<SaveScheduler>(s =>
        {
            s.Persistence = Persistence;
            s.Notice = SaveNotice;
            s.IsPaused = () => timeScale.IsPaused;
        });
    }

    private void ComposeEnvironment(TestConfiguration overrides)
    {
        var scene = Scene;
        var settings = scene.Rendering.Settings;
        settings.AmbientLight = new Engine.Color(0.36f, 0.37f, 0.44f);
        settings.LightDirection = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.35f, -1f, 0.55f));
        settings.LightIntensity = 0.9f;
        settings.FogStartDistance = 22f;
        settings.FogEndDistance = 75f;

        var water = Models.Models.Water.Instantiate(scene);
        var waterRenderer = water.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var view = scene.CreateObject("Environment View").AddComponent<EnvironmentView>(v =>
        {
            v.Camera = CameraRig.Camera;
            v.WaterMainMaterial = waterRenderer?.SharedMaterial;
        });
        Environment = scene.CreateObject("Environment Manager").AddComponent<EnvironmentManager>(e =>
        {
            TestOverrides.Apply(overrides, e);
            e.Environments = new List<LevelEnvironment>(LevelEnvironments.All);
            e.View = view;
            e.WaterPlane = water;
            e.RocksTemplate = Models.Models.Rocks;
            e.BuildingsTemplate = Models.Models.Buildings;
            e.ColumnsTemplate = Models.Models.Columns;
        });
        Director.EnvironmentManager = Environment;

        scene.CreateObject("Ground").AddComponent<Ground>(gr =>
        {
            gr.ThemeManager = Themes;
            gr.Material = BoardModels.Ground;
            gr.ColorApplied = BoardModels.SetGroundColor;
        });
    }

    /// <summary>Gives everything that writes to the event trace the same one.</summary>
    public void UseTrace(GameTrace trace)
    {
        Director.Trace = trace;
        TimeScale.Trace = trace;
        Upgrades.Trace = trace;
        InputHints.Trace = trace;
    }

    /// <summary>Builds the board of <paramref name="levelNo"/> as the level set-up does, resuming at <paramref name="checkPoint"/>.</summary>
    public void BuildBoard(int levelNo, int checkPoint)
    {
        Levels.LevelNo = levelNo;
        Director.CheckPointSectorIndex = checkPoint;
        Director.BuildBoard(levelNo);
    }
}
