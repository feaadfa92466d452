using Dashfall.Content.Installers;
using Dashfall.Content.Player;
using Dashfall.Enemies;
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
    public GameDirector Director { get; private set; } = null!;
    public FlowServices Flow { get; private set; } = null!;
    public TestManager TestManager { get; private set; } = null!;
    public Persistence Persistence { get; }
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
    public HomeZone StartZone { get; private set; } = null!;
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
    public const float PlayerAlertRadius = PlayerInstaller.PlayerAlertRadius;

    private GameScene(Scene scene, Persistence persistence)
    {
        Scene = scene;
        Persistence = persistence;
    }

    public static GameScene Build(Scene scene, GameSceneSettings settings)
    {
        GameLayers.Define(scene);
        var g = new GameScene(scene, new Persistence(settings.Store));
        using (scene.HoldWakeUps()) g.Compose(settings);
        return g;
    }

    // The order is the scene's: objects are made in it, and the update order and the physics' ids follow.
    private void Compose(GameSceneSettings settings)
    {
        var core = CoreInstaller.Install(Scene, settings, Persistence);
        (Haptics, TestManager, Options, Levels, Themes, Coins, Upgrades, Drag, Charge) =
            (core.Haptics, core.Test, core.Options, core.Levels, core.Themes, core.Coins, core.Upgrades, core.Drag, core.Charge);

        var director = Director = FlowInstaller.MakeDirector(Scene, settings.StartGame);

        var board = BoardInstaller.Install(Scene, core, director);
        (Enemies, Sectors) = (board.Enemies, board.Sectors);

        var player = PlayerInstaller.Install(Scene, core, board, director);
        (Player, CameraRig, StartZone) = (player.Player, player.CameraRig, player.StartZone);

        var feedback = FeedbackInstaller.Install(Scene, core, player);
        (Audio, Weapons, Skins, TimeScale, Effects, Combo) =
            (feedback.Audio, feedback.Weapons, feedback.Skins, feedback.TimeScale, feedback.Effects, feedback.Combo);

        Environment = SceneryInstaller.Install(Scene, core, player.CameraRig);

        var play = ScreensInstaller.InstallPlay(this, settings, core, feedback, director);
        (Hud, InputHints, Revive) = (play.Hud, play.InputHints, play.Revive);
        Screens = UI.Screens.Equip(this, settings, feedback.Weapons, feedback.Skins, play.InputHints.ResetTutorial);
        var saving = ScreensInstaller.InstallSaving(this, core, feedback.TimeScale);
        (SaveNotice, Saves) = (saving.Notice, saving.Saves);

        Flow = FlowInstaller.Install(director, settings, core, board, player, feedback, Environment, play, Screens);
    }

    /// <summary>Builds the board of <paramref name="levelNo"/> as the level set-up does, resuming at <paramref name="checkPoint"/>.</summary>
    public void BuildBoard(int levelNo, int checkPoint)
    {
        Levels.LevelNo = levelNo;
        Flow.Session.CheckPointSectorIndex = checkPoint;
        Flow.Level.BuildBoard(levelNo);
    }
}
