using Dashfall.Platform;
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Tests.Flow;

/// <summary>Clears the game's single instances and gives every test a fresh in-memory store.</summary>
public abstract class GameStaticsFixture : IDisposable
{
    protected GameStaticsFixture() => ResetStatics();
    public void Dispose() => ResetStatics();

    private static void ResetStatics()
    {
        Persistence.ResetForTests();
        TestManager.ResetForTests();
        GameDirector.ResetForTests();
    }
}

/// <summary>A pointer the test moves by hand: screen pixels, origin bottom-left.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position;
    public bool Pressed;
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);
    public PointerSample Sample() => new() { Position = Position, Pressed = Pressed };
}

public sealed class FakeAttack : IAttackMovement
{
    public float minMoveDistance { get; set; } = 2f;
    public float maxMoveDistance { get; set; } = 6f;
    public float movementDelayDuration { get; set; } = 0.1f;
    public float movementDuration { get; set; } = 0.3f;
}

public sealed class FakePlayer : IPlayer
{
    private readonly List<string> _log;
    public FakePlayer(SceneObject obj, List<string> log) { Transform = obj.Transform; _log = log; }
    public Transform Transform { get; }
    public float hitPoints { get; set; } = 1f;
    public bool isAttacking { get; set; }
    public bool isBusy { get; set; }
    public bool isStunned { get; set; }
    public IAttackMovement? currentAttack { get; set; } = new FakeAttack();
    public Vector3? resetAt;
    public (Vector3 direction, float magnitude, bool heavy)? attacked;
    public (bool shouldMove, Vector3 direction, float multiplier)? lastMove;
    public Vector3? dashTarget;
    public string? animKey;

    public void ResetPlayer(Vector3 position) { resetAt = position; Transform.Position = position; _log.Add($"ResetPlayer {position}"); }
    public void UpdateMaterialColor() => _log.Add("UpdateMaterialColor");
    public void UpdateMoveSpeed(bool shouldMove, Vector3 direction, float multiplier) => lastMove = (shouldMove, direction, multiplier);
    public void StopMovement() { lastMove = (false, Transform.Forward, 0f); _log.Add("StopMovement"); }
    public void PlayIdle() => _log.Add("PlayIdle");
    public void Attack(Vector3 direction, float attackMagnitude, bool isHeavyAttack) => attacked = (direction, attackMagnitude, isHeavyAttack);
    public void SelectAttackAnimKey(string key) => animKey = key;
    public void PlayAttackAnim() => _log.Add("PlayAttackAnim");
    public void DashTo(Vector3 target, IAttackMovement attack) => dashTarget = target;
}

public sealed class FakeBoard : ISectorManager, IEnemyManager, IProgressBarUI, IHomeUI, IInputHintManager, IComboManager,
    IPublisherServices, IFXManager, IAudioManager, ITimeScaleManager, ICameraDistanceController, IWeaponManager
{
    public readonly List<string> log;
    public FakeBoard(List<string> log) { this.log = log; }

    /// <summary>What a build leaves behind: live enemies and enemies counted as already defeated.</summary>
    public int enemiesToBuild = 5, defeatedBeforeCheckpoint;
    public int livingEnemyCount { get; set; }
    public int enemyCount { get; set; }
    public int defeatedEnemyCount { get; set; }
    public float lastProgress = -1;
    public string cohort = "";
    public float? zoom;

    public void ClearSectors() { livingEnemyCount = 0; log.Add("ClearSectors"); }
    public void BuildAndPopulateSectors(int levelNo)
    {
        livingEnemyCount = enemiesToBuild;
        defeatedEnemyCount += defeatedBeforeCheckpoint;
        log.Add($"Build {levelNo}");
    }
    public void CreateLevelEntrance() => log.Add("CreateLevelEntrance");
    public void DropBonusChests(int count) => log.Add($"DropBonusChests {count}");
    public void UpdateLevel(int currentLevel, int waveCount) => log.Add($"UpdateLevel {currentLevel} {waveCount}");
    public void UpdateProgress(float progress, bool animated, float duration) { lastProgress = progress; log.Add($"UpdateProgress {progress}"); }
    public void Show() => log.Add("HomeUI.Show");
    public void Hide() => log.Add("HomeUI.Hide");
    public void ShowCheckPointText() => log.Add("ShowCheckPointText");
    public void CheckForInputHintActivation() => log.Add("CheckForInputHintActivation");
    public void SetUp() => log.Add("Combo.SetUp");
    public void ResetCombo() => log.Add("ResetCombo");
    public string GetCohortName() => cohort;
    public void SetInterstitialConditions(InterstitialConditions conditions) => log.Add("SetInterstitialConditions");
    public void ShowBanner() => log.Add("ShowBanner");
    public void GameStarted(string levelText) => log.Add($"GameStarted {levelText}");
    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false, string? interstitialType = null) => log.Add($"Interstitial {ignoreConditions}");
    public void GameFinished(bool levelComplete, float score, string level, IReadOnlyDictionary<string, object?>? extraProperties = null) => log.Add($"GameFinished {levelComplete} {level}");
    public bool IsRewardedVideoAvailable() => false;
    public void SubscribeRewardedVideoLoaded(Action<bool> onAvailabilityChanged) { }
    public void ShowRewardedVideo(Action<bool> onFinished) => onFinished(false);
    public void ShowCrossPromotion() { }
    public void HideCrossPromotion() { }
    public void CheckPrivacyConsentApplies(Action<bool> onAnswer) => onAnswer(false);
    public void OpenPrivacySettings() { }
    public void OpenCohortDebugMenu() { }
    public void PlayPlayerDust() => log.Add("PlayPlayerDust");
    public void PlayUpgradeFX() => log.Add("PlayUpgradeFX");
    public void PlayBattlecry() => log.Add("PlayBattlecry");
    public void PlayButton(int pitchLevel = 0) => log.Add($"PlayButton {pitchLevel}");
    public void RestoreTimeScale() => log.Add("RestoreTimeScale");
    public void UpdateDistance(float defaultDistance) => log.Add($"UpdateDistance {defaultDistance}");
    public void PlayZoomOutAnimation(float m, float delay, float duration) => zoom = m;
    public Weapon? currentWeapon { get; set; } = new Weapon { weaponID = "Katana" };
    public void UpdateWeaponState() => log.Add("UpdateWeaponState");
    public string PickAttackAnimKey(bool heavy) => heavy ? "Heavy" : "Light";
}

/// <summary>A whole flow scene: the real managers of this area, fakes for the rest, wired as the game wires them.</summary>
public sealed class FlowRig
{
    public readonly Scene scene = new();
    public readonly List<string> log = new();
    public readonly ScriptedPointer pointer = new();
    public FakeBoard board = null!;
    public FakePlayer player = null!;
    public GameDirector director = null!;
    public TestManager testManager = null!;
    public LevelManager levelManager = null!;
    public OptionsManager options = null!;
    public ChargeController charge = null!;
    public ThemeManager theme = null!;
    public UpgradeManager upgrades = null!;
    public HomeZone homeZone = null!;
    public SceneObject cameraPivot = null!;
    public bool pointerOverUI;

    public FlowRig(TestConfiguration? config = null, Action<FlowRig>? beforeStart = null)
    {
        scene.Pointer.Source = pointer;
        board = new FakeBoard(log);
        var root = scene.CreateObject("Managers");
        using (scene.HoldWakeUps())
        {
            testManager = scene.CreateObject("Test").AddComponent<TestManager>(t => t.testConfiguration = config ?? TestConfiguration.Default);
            options = root.AddComponent<OptionsManager>(o => { o.testManager = testManager; o.publisher = board; });
            levelManager = root.AddComponent<LevelManager>(l => { l.testManager = testManager; l.optionsManager = options; });
            upgrades = root.AddComponent<UpgradeManager>(u => { u.testManager = testManager; u.weaponManager = board; });
            theme = root.AddComponent<ThemeManager>(t => t.testManager = testManager);
            charge = root.AddComponent<ChargeController>();
            var drag = root.AddComponent<Velk.DragInputController>();
            homeZone = scene.CreateObject("HomeZone").AddComponent<HomeZone>();
            cameraPivot = scene.CreateObject("CameraPivot");
            player = new FakePlayer(scene.CreateObject("Player"), log);
            beforeStart?.Invoke(this);
            director = scene.CreateObject("Director").AddComponent<GameDirector>(d =>
            {
                d.dragInputController = drag;
                d.testManager = testManager;
                d.themeManager = theme;
                d.levelManager = levelManager;
                d.optionsManager = options;
                d.upgradeManager = upgrades;
                d.chargeController = charge;
                d.homeZone = homeZone;
                d.cameraPivotTransform = cameraPivot.Transform;
                d.player = player;
                d.sectorManager = board; d.enemyManager = board; d.progressBarUI = board; d.homeUI = board;
                d.inputHintManager = board; d.comboManager = board; d.publisher = board; d.fxManager = board;
                d.audioManager = board; d.timeScaleManager = board; d.cameraDistanceController = board; d.weaponManager = board;
                d.isPointerOverUIObject = () => pointerOverUI;
            });
            homeZone.gameDirector = director;
        }
    }

    /// <summary>One frame with the pointer at <paramref name="at"/>, pressed or not.</summary>
    public void Frame(Vector2 at, bool pressed)
    {
        pointer.Position = at;
        pointer.Pressed = pressed;
        scene.AdvanceFrames(1);
    }
}
