using Dashfall.Content.Installers;
using Dashfall.Content.Player;
using Dashfall.Enemies;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;
using PlayerComponent = Dashfall.Player.Player;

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
    /// <summary>The language of this run's texts, not remembered; none follows the save.</summary>
    public Dashfall.Text.Language? Language { get; init; }
    /// <summary>False builds every manager with the director asleep, so nothing starts (tools, tests).</summary>
    public bool StartGame { get; init; } = true;
}

/// <summary>
/// The composition root: builds the game's scene from one installer per subsystem, bottom-up, each handed
/// what the earlier ones made and returning what it made. Components never look each other up; everything
/// they use is wired here. The properties are what tools and tests read of the composed game.
/// </summary>
public sealed class GameScene
{
    public Scene Scene { get; }
    public Persistence Persistence { get; }
    public GameDirector Director { get; private set; } = null!;
    public FlowServices Flow { get; private set; } = null!;
    /// <summary>The shown texts in the language in use, and the labels that show them.</summary>
    public Dashfall.Text.Texts Texts { get; }

    // What each installer made; the properties below read them.
    private CoreParts _core = null!;
    private BoardParts _board = null!;
    private PlayerParts _player = null!;
    private FeedbackParts _feedback = null!;
    private EnvironmentManager _environment = null!;
    private PlayScreens _play = null!;
    private UI.ScreenParts _screens = null!;
    private SavingParts _saving = null!;

    public HapticFeedback Haptics => _core.Haptics;
    /// <summary>The run's counts the report and the checks read.</summary>
    public CombatStats Stats => _core.Stats;
    /// <summary>The event trace everything writes to (records nothing without a file).</summary>
    public GameTrace Trace => _core.Trace;
    public TestManager TestManager => _core.Test;
    public OptionsManager Options => _core.Options;
    public LevelManager Levels => _core.Levels;
    public ThemeManager Themes => _core.Themes;
    public CoinManager Coins => _core.Coins;
    public UpgradeManager Upgrades => _core.Upgrades;
    public DragInputController Drag => _core.Drag;
    public ChargeController Charge => _core.Charge;
    public SectorManager Sectors => _board.Sectors;
    public EnemyManager Enemies => _board.Enemies;
    public PlayerComponent Player => _player.Player;
    public CameraRigParts CameraRig => _player.CameraRig;
    public HomeZone StartZone => _player.StartZone;
    public AudioManager Audio => _feedback.Audio;
    public WeaponManager Weapons => _feedback.Weapons;
    public SkinManager Skins => _feedback.Skins;
    public TimeScaleManager TimeScale => _feedback.TimeScale;
    public FXManager Effects => _feedback.Effects;
    public ComboManager Combo => _feedback.Combo;
    public EnvironmentManager Environment => _environment;
    public UI.PlayScreenParts Hud => _play.Hud;
    public Dashfall.UI.InputHintManager InputHints => _play.InputHints;
    public Dashfall.UI.ReviveUI Revive => _play.Revive;
    public UI.ScreenParts Screens => _screens;
    public Dashfall.UI.SaveNoticeUI SaveNotice => _saving.Notice;
    public SaveScheduler Saves => _saving.Saves;

    /// <summary>How near the player comes before a group wakes.</summary>
    public const float PlayerAlertRadius = PlayerInstaller.PlayerAlertRadius;

    private GameScene(Scene scene, Persistence persistence, Dashfall.Text.Texts texts)
    {
        Scene = scene;
        Persistence = persistence;
        Texts = texts;
    }

    public static GameScene Build(Scene scene, GameSceneSettings settings)
    {
        // Once a process: the game's code compiles in the background, and the physics' first contacts run in a world
        // of their own; either would otherwise compile in play, the first time each thing happens.
        CodeWarmUp.Start(typeof(GameScene).Assembly, typeof(SectorManager).Assembly);
        PhysicsWorld.WarmUp();
        GameLayers.Define(scene);
        var g = new GameScene(scene, new Persistence(settings.Store), Text.Translations.Create(settings.Store, settings.Language));
        using (scene.HoldWakeUps()) g.Compose(settings);
        return g;
    }

    // The order is the scene's: objects are made in it, and the update order and the physics' ids follow.
    private void Compose(GameSceneSettings settings)
    {
        var core = _core = CoreInstaller.Install(Scene, settings, Persistence);
        var director = Director = FlowInstaller.MakeDirector(Scene, settings.StartGame);
        var board = _board = BoardInstaller.Install(Scene, core, director);
        var player = _player = PlayerInstaller.Install(Scene, core, board, director);
        var feedback = _feedback = FeedbackInstaller.Install(Scene, core, board, player);
        var environment = _environment = SceneryInstaller.Install(Scene, core, player.CameraRig);
        // The screens' layouts read the game made so far through this root.
        var play = _play = ScreensInstaller.InstallPlay(this, settings, core, feedback, director);
        var screens = _screens = UI.Screens.Equip(this, settings, feedback.Weapons, feedback.Skins, play.InputHints.ResetTutorial);
        _saving = ScreensInstaller.InstallSaving(this, core, feedback.TimeScale);
        Flow = FlowInstaller.Install(director, settings, core, board, player, feedback, environment, play, screens);
    }

    /// <summary>Builds the board of <paramref name="levelNo"/> as the level set-up does, resuming at <paramref name="checkPoint"/>.</summary>
    public void BuildBoard(int levelNo, int checkPoint)
    {
        Levels.LevelNo = levelNo;
        Flow.Session.CheckPointSectorIndex = checkPoint;
        Flow.Level.BuildBoard(levelNo);
    }
}
