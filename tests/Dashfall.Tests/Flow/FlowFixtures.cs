using Dashfall.Content.Flow;
using Dashfall.Platform;
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Level;
using Dashfall.Player;
using Dashfall.TestSupport;
using Dashfall.Enemies;

namespace Dashfall.Tests.Flow;

/// <summary>Gives every test its own in-memory progress, for the components it wires by hand.</summary>
public abstract class PersistenceFixture
{
    /// <summary>
    /// xUnit creates a new instance of the test class for each case, theory rows included, so
    /// stored values never carry over. It has to be passed to FlowRig as its persistence argument;
    /// otherwise the rig creates a separate, empty one.
    /// </summary>
    protected readonly Persistence Persistence = new();
}

/// <summary>A pointer the test moves by hand: screen pixels, origin bottom-left.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    /// <summary>
    /// Read only when Sample is called, so a test sets it before advancing the frame that should
    /// see it.
    /// </summary>
    public Vector2 Position;
    public bool Pressed;
    /// <summary>
    /// The default width makes one drag unit 90 pixels, because the drag controller measures in
    /// twelfths of the width: 1080 / 12.
    /// </summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);
    public PointerSample Sample() => new() { Position = Position, Pressed = Pressed };
}

/// <summary>
/// Plain settable numbers, so a test can choose the distances and durations the flow reads from the
/// current attack.
/// </summary>
public sealed class FakeAttack : IAttackMovement
{
    public float MinMoveDistance { get; set; } = 2f;
    public float MaxMoveDistance { get; set; } = 6f;
    public float MovementDelayDuration { get; set; } = 0.1f;
    public float MovementDuration { get; set; } = 0.3f;
}

/// <summary>
/// Records what the flow asks of the player in two ways: calls whose order matters go to the shared
/// log, while movement, attack and dash arguments overwrite a field, leaving just the latest
/// request visible.
/// </summary>
public sealed class FakePlayer : IPlayer
{
    private readonly List<string> _log;
    public FakePlayer(SceneObject obj, List<string> log) { Transform = obj.Transform; _log = log; }
    public Transform Transform { get; }
    public float HitPoints { get; set; } = 1f;
    public bool IsAttacking { get; set; }
    public bool IsBusy { get; set; }
    public bool IsStunned { get; set; }
    public IAttackMovement? CurrentAttack { get; set; } = new FakeAttack();
    /// <summary>
    /// Null until the first reset. Start-up already resets the player, so in a finished rig it
    /// holds the start position and a later reset replaces it.
    /// </summary>
    public Vector3? ResetAt;
    public (Vector3 direction, float magnitude, bool heavy)? Attacked;
    public (bool shouldMove, Vector3 direction, float multiplier)? LastMove;
    public Vector3? DashTarget;
    public string? AnimKey;

    /// <summary>
    /// Moves the transform as well, so code that reads the player's position afterwards sees the
    /// reset. The entry uses the vector's own text form, as in "ResetPlayer &lt;0, 0, -4.5&gt;".
    /// </summary>
    public void ResetPlayer(Vector3 position) { ResetAt = position; Transform.Position = position; _log.Add($"ResetPlayer {position}"); }
    public void UpdateMaterialColor() => _log.Add("UpdateMaterialColor");
    public void UpdateMoveSpeed(bool shouldMove, Vector3 direction, float moveSpeedMultiplier) => LastMove = (shouldMove, direction, moveSpeedMultiplier);
    /// <summary>
    /// Overwrites LastMove with a standstill facing the current forward, so a move recorded earlier
    /// is lost once the player is stopped.
    /// </summary>
    public void StopMovement() { LastMove = (false, Transform.Forward, 0f); _log.Add("StopMovement"); }
    public void PlayIdle() => _log.Add("PlayIdle");
    public void Attack(Vector3 direction, float attackMagnitude, bool isHeavyAttack) => Attacked = (direction, attackMagnitude, isHeavyAttack);
    public void SelectAttackAnimKey(string attackAnimKey) => AnimKey = attackAnimKey;
    public void PlayAttackAnim() => _log.Add("PlayAttackAnim");
    /// <summary>
    /// Keeps the target but does not move the transform, and ignores the attack; a test that needs
    /// the player at the target has to place it there.
    /// </summary>
    public void DashTo(Vector3 target, IAttackMovement attack) => DashTarget = target;
    public int CurrentHitID { get; set; }
    /// <summary>
    /// Subtracts without a lower limit: 0.3 hit points minus 0.5 damage leaves -0.2, so death has
    /// to be judged as zero or less.
    /// </summary>
    public void TakeDamage(float damage) { HitPoints -= damage; _log.Add($"TakeDamage {damage}"); }
    public void BecomeStunned(Vector3 directionVector, float distance, float duration) => _log.Add($"BecomeStunned {distance} {duration}");
    public void BecomePushed(Vector3 directionVector) => _log.Add("BecomePushed");
}

/// <summary>
/// One object plays many roles so that they share state: building sectors sets the same enemy
/// counters that the enemy-manager role reports and lowers. Most methods only write their name and
/// chosen arguments to the log; the ones that change counters are the ones the flow's decisions
/// depend on.
/// </summary>
public sealed class FakeBoard : ISectorManager, IEnemyManager, IProgressBarUI, IHomeUI, IInputHintManager, IComboManager,
    IPublisherServices, IFXManager, IAudioManager, ITimeScaleManager, ICameraDistanceController, IWeaponManager
{
    public readonly List<string> Log;
    public FakeBoard(List<string> log) { this.Log = log; }

    /// <summary>What a build leaves behind: live enemies and enemies counted as already defeated.</summary>
    public int EnemiesToBuild = 5, DefeatedBeforeCheckpoint;
    /// <summary>
    /// Set by a build, lowered by RemoveEnemy and zeroed by the clearing methods. Tests also assign
    /// it directly, for example to 1 so that the next defeat is the last.
    /// </summary>
    public int LivingEnemyCount { get; set; }
    /// <summary>
    /// Nothing in this fake computes it. The flow writes the level's total here, which lets a test
    /// check the sum.
    /// </summary>
    public int EnemyCount { get; set; }
    public int DefeatedEnemyCount { get; set; }
    /// <summary>
    /// Starts at -1, a value outside the progress range, so a bar that was never updated differs
    /// from one updated to 0.
    /// </summary>
    public float LastProgress = -1;
    public string Cohort = "";
    public float? Zoom;

    /// <summary>
    /// Zeroes only the living enemies. DefeatedEnemyCount stays as it is, so starting the count
    /// afresh is left to the caller.
    /// </summary>
    public void ClearSectors(bool nextBoardFollows = false) { LivingEnemyCount = 0; Log.Add("ClearSectors"); }
    public void BuildAndPopulateSectors(int levelNo, LevelBuildRules rules)
    {
        // Assigned rather than added, so each rebuild starts with the full number whatever was
        // alive before.
        LivingEnemyCount = EnemiesToBuild;
        // Added to whatever the caller left in the counter. From zero, 6 to build and 4 already
        // defeated give a total of 10 and a progress of 4 / 10 = 0.4.
        DefeatedEnemyCount += DefeatedBeforeCheckpoint;
        Log.Add($"Build {levelNo}");
    }
    public void CreateLevelEntrance() => Log.Add("CreateLevelEntrance");
    public Transform? BoardHolder => null;
    public void CreateLevelExit(bool fastAnimation = false) => Log.Add($"CreateLevelExit {fastAnimation}");
    public void CreateRewardTargets(int levelNo) => Log.Add($"CreateRewardTargets {levelNo}");
    public void CreateRewardBallStand() => Log.Add("CreateRewardBallStand");
    public void RemoveRewardTargets() => Log.Add("RemoveRewardTargets");
    public void DropRewardChests(int chestCount) => Log.Add($"DropRewardChests {chestCount}");
    public void CreateChestCoins(Chest chest, int levelNo) => Log.Add($"CreateChestCoins {levelNo}");
    public bool RestOfTheEnemiesIrrelevant;
    /// <summary>
    /// Enemies that RemoveEnemy must refuse. The fake never adds to the set itself; a test fills it
    /// to imitate enemies that were already swept away.
    /// </summary>
    public readonly HashSet<Dashfall.Enemies.Enemy> Cleared = new();
    public bool RemoveEnemy(Dashfall.Enemies.Enemy enemy)
    {
        // A refused enemy changes neither the counter nor the log, so the false result is the only
        // sign of it.
        if (Cleared.Contains(enemy)) return false;
        // There is no lower limit and the enemy is not remembered: two removals while the count is
        // 1 leave it at -1. Code that checks for the last enemy can therefore meet negative
        // numbers here.
        LivingEnemyCount--;
        Log.Add("RemoveEnemy");
        return true;
    }
    public bool RestOfTheEnemiesAreIrrelevant() => RestOfTheEnemiesIrrelevant;
    /// <summary>
    /// The living are moved into the defeated count before they are zeroed; the other way round
    /// would add nothing. With 3 alive and 7 defeated the result is 0 and 10, so the total is
    /// unchanged.
    /// </summary>
    public void ClearTheRestofTheEnemies() { DefeatedEnemyCount += LivingEnemyCount; LivingEnemyCount = 0; Log.Add("ClearTheRest"); }
    public void DropBonusChests(int count) => Log.Add($"DropBonusChests {count}");
    public void UpdateLevel(int currentLevel, int waveCount) => Log.Add($"UpdateLevel {currentLevel} {waveCount}");
    /// <summary>
    /// The value is logged unrounded, so fractions can show float digits. LastProgress allows a
    /// comparison with a tolerance instead.
    /// </summary>
    public void UpdateProgress(float progress, bool animated, float duration) { LastProgress = progress; Log.Add($"UpdateProgress {progress}"); }
    public void Show() => Log.Add("HomeUI.Show");
    public void Hide() => Log.Add("HomeUI.Hide");
    public void ShowCheckPointText() => Log.Add("ShowCheckPointText");
    public void CheckForInputHintActivation() => Log.Add("CheckForInputHintActivation");
    public void SetUp() => Log.Add("Combo.SetUp");
    /// <summary>
    /// Only logs; ComboCount keeps its value, so a test that needs an empty combo sets the property
    /// itself.
    /// </summary>
    public void ResetCombo() => Log.Add("ResetCombo");
    public int ComboCount { get; set; }
    public int ComboThreshold => 10;
    /// <summary>
    /// Derived from the count on each read: nine increases from zero leave it false, the tenth
    /// turns it true.
    /// </summary>
    public bool OnFire => ComboCount >= ComboThreshold;
    public void IncreaseComboCount() { ComboCount++; Log.Add("IncreaseComboCount"); }
    public void RefreshCombo() => Log.Add("RefreshCombo");
    public string GetCohortName() => Cohort;
    public void SetInterstitialConditions(InterstitialConditions conditions) => Log.Add("SetInterstitialConditions");
    public void ShowBanner() => Log.Add("ShowBanner");
    public void GameStarted(string level) => Log.Add($"GameStarted {level}");
    /// <summary>
    /// Logs only whether the conditions were ignored, which is how tests tell the two kinds of
    /// request apart. The completion callback is not called, so work placed in it does not run
    /// under this fake.
    /// </summary>
    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false, string? interstitialType = null) => Log.Add($"Interstitial {ignoreConditions}");
    public void GameFinished(bool levelComplete, float score, string level, IReadOnlyDictionary<string, object?>? extraProperties = null) => Log.Add($"GameFinished {levelComplete} {level}");
    public bool RewardedAvailable;
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void SubscribeRewardedVideoLoaded(Action<bool> onAvailabilityChanged) { }
    /// <summary>
    /// Answers at once, inside the call, and always as not finished, so this fake exercises only
    /// the path without a reward.
    /// </summary>
    public void ShowRewardedVideo(Action<bool> onFinished) => onFinished(false);
    public void ShowCrossPromotion() { }
    public void HideCrossPromotion() { }
    /// <summary>
    /// Answers before returning, so the caller's callback has run by the next statement.
    /// </summary>
    public void CheckPrivacyConsentApplies(Action<bool> onAnswer) => onAnswer(false);
    public void OpenPrivacySettings() { }
    public void OpenCohortDebugMenu() { }
    public void PlayPlayerDust() => Log.Add("PlayPlayerDust");
    public void PlayUpgradeFX() => Log.Add("PlayUpgradeFX");
    public void PlayBlowFX(Vector3 position, Vector3 direction, FXStrength strength, int pitchLevel, HitStyle hitStyle = HitStyle.Impact) => Log.Add($"PlayBlowFX {strength} {pitchLevel} {hitStyle}");
    public void PlayBlowParticles(Vector3 position, Vector3 direction, FXStrength strength) => Log.Add($"PlayBlowParticles {strength}");
    public void PlayExplosionFX() => Log.Add("PlayExplosionFX");
    public void PlayDefaultSlowMotionEffect() => Log.Add("PlayDefaultSlowMotionEffect");
    public void PlayJumpParticles(Vector3 position) => Log.Add("PlayJumpParticles");
    public void PlayReviveFX() => Log.Add("PlayReviveFX");
    public void PlayCelebrationFX() => Log.Add("PlayCelebrationFX");
    public void PlayLevelCompleteFX() => Log.Add("PlayLevelCompleteFX");
    public void StopLevelCompleteFX() => Log.Add("StopLevelCompleteFX");
    public void PlayHapticFeedback(FXStrength hapticStrength) => Log.Add($"PlayHapticFeedback {hapticStrength}");
    public void PlayCoinCollectStartFX() => Log.Add("PlayCoinCollectStartFX");
    public void PlayCoinCollectCompleteFX(int coinMultiplier, Vector3 position) => Log.Add($"PlayCoinCollectCompleteFX {coinMultiplier}");
    public void PlayPop(int pitchLevel = 0) => Log.Add($"PlayPop {pitchLevel}");
    public void PlayFeverOn() => Log.Add("PlayFeverOn");
    public void PlayBattlecry() => Log.Add("PlayBattlecry");
    public void PlayButton(int pitchLevel = 0) => Log.Add($"PlayButton {pitchLevel}");
    public void PlaySoundEffect(SoundEffectType soundEffectType, int pitchLevel = 0) => Log.Add($"PlaySoundEffect {soundEffectType} {pitchLevel}");
    public void PlaySlash(int pitchLevel) => Log.Add($"PlaySlash {pitchLevel}");
    public void PlayStar(int level = 0) => Log.Add($"PlayStar {level}");
    public void PlayPerfectStars() => Log.Add("PlayPerfectStars");
    public void PlayBigExplosion(int pitchLevel = 0) => Log.Add("PlayBigExplosion");
    public void PlayEnergyExplosion(int pitchLevel = 0) => Log.Add("PlayEnergyExplosion");
    public void PlayEnemyDefeat() => Log.Add("PlayEnemyDefeat");
    public void PlayLevelComplete() => Log.Add("PlayLevelComplete");
    /// <summary>
    /// Like the slow-motion call below, it only logs and leaves the scene clock alone, so requested
    /// slow motion does not stretch the times a test advances by.
    /// </summary>
    public void RestoreTimeScale() => Log.Add("RestoreTimeScale");
    public void PlaySlowMotionEffect(float timeScale, float duration, float easeInDuration = 0f, float easeOutDuration = 0f) =>
        Log.Add($"PlaySlowMotionEffect {timeScale} {duration} {easeInDuration} {easeOutDuration}");
    public void UpdateDistance(float defaultDistance) => Log.Add($"UpdateDistance {defaultDistance}");
    /// <summary>
    /// Leaves no log entry, so exact log comparisons do not see a zoom; the multiplier is kept in
    /// Zoom, and the delay and duration are dropped.
    /// </summary>
    public void PlayZoomOutAnimation(float distanceMultiplier, float delay, float duration) => Zoom = distanceMultiplier;
    public Weapon? CurrentWeapon { get; set; } = new Weapon { WeaponID = "Katana" };
    public void UpdateWeaponState() => Log.Add("UpdateWeaponState");
    /// <summary>
    /// Depends on the heavy flag alone, not on the current weapon, which makes the chosen key
    /// predictable.
    /// </summary>
    public string? PickAttackAnimKey(bool heavy) => heavy ? "Heavy" : "Light";
    /// <summary>
    /// Empty together with the availability list below, so the two stay equal in length for code
    /// that walks them by the same index.
    /// </summary>
    public IReadOnlyList<Weapon> Weapons => Array.Empty<Weapon>();
    public IReadOnlyList<bool> WeaponAvailabilityIndex => Array.Empty<bool>();
    public void SelectWeapon(Weapon weapon) => CurrentWeapon = weapon;
    public WeaponProgress WeaponProgressForLevel(int completedLevelNo)
    {
        // The call is logged but the result is the type's default value, so nothing the flow
        // derives from it reflects the level number.
        Log.Add($"WeaponProgressForLevel {completedLevelNo}");
        return default;
    }
}

/// <summary>The cover and the revive offer, writing what they are asked into the rig's log.</summary>
public sealed class FakeOverlays(List<string> log) : ICover, IReviveUI, IScoreUI, ITestChestDropper, IHomeUI, IWeaponProgressUI
{
    /// <summary>
    /// Implemented explicitly because several of these interfaces have a Show or Hide of their own;
    /// each needs its own body so that its log entry names the right screen.
    /// </summary>
    void IScoreUI.UpdateComboCounter(int comboCount, float timeUntilComboEnds) => log.Add($"ScoreUI.Update {comboCount}");
    void IScoreUI.Hide() => log.Add("ScoreUI.Hide");
    public void DropTestChest() => log.Add("DropTestChest");
    /// <summary>
    /// Runs the callback before returning, so whatever waits for full cover happens in the same
    /// call, without advancing the clock. The entry is written first and thus comes before anything
    /// the callback logs.
    /// </summary>
    public void Show(Dashfall.Engine.Color color, float duration, Action onShown) { log.Add("Cover.Show"); onShown(); }
    public void Hide(Dashfall.Engine.Color color, float duration) => log.Add("Cover.Hide");
    public void Flash(Dashfall.Engine.Color color, float delay, float fadeIn, float hold, float fadeOut) =>
        log.Add($"Cover.Flash {delay:0.##} {fadeIn:0.##} {hold:0.##} {fadeOut:0.##}");
    void IReviveUI.Show() => log.Add("ReviveUI.Show");
    void IReviveUI.Hide() => log.Add("ReviveUI.Hide");
    void IHomeUI.Show() => log.Add("HomeUI.Show");
    void IHomeUI.Hide() => log.Add("HomeUI.Hide");
    /// <summary>
    /// Its entry carries the "HomeUI." prefix, while the board's version of the same call does not.
    /// The rig uses the board as its home screen, so its tests look for the short text.
    /// </summary>
    void IHomeUI.ShowCheckPointText() => log.Add("HomeUI.ShowCheckPointText");
    void IWeaponProgressUI.Show(Dashfall.Progress.Weapon weapon, bool newUnlock, float unlockProgress) => log.Add($"WeaponProgressUI.Show {weapon.WeaponID}");
    void IWeaponProgressUI.Hide() => log.Add("WeaponProgressUI.Hide");
}

/// <summary>A whole flow scene: the real managers of this area, fakes for the rest, wired as the game wires them.</summary>
public sealed class FlowRig
{
    public readonly Scene Scene = new();
    public readonly List<string> Log = new();
    public readonly ScriptedPointer Pointer = new();
    public FakeBoard Board = null!;
    public FakePlayer Player = null!;
    public GameDirector Director = null!;
    public TestManager TestManager = null!;
    public LevelManager LevelManager = null!;
    public OptionsManager Options = null!;
    public ChargeController Charge = null!;
    public ThemeManager Theme = null!;
    public UpgradeManager Upgrades = null!;
    public HomeZone HomeZone = null!;
    public SceneObject CameraPivot = null!;
    /// <summary>
    /// Read through a lambda each time the flow asks, so a test can change it between frames.
    /// </summary>
    public bool PointerOverUI;
    public readonly Persistence Persistence;
    public FakeOverlays Overlays = null!;
    public CoinManager Coins = null!;

    /// <param name="parts">Changes the flow's parts before they are attached, to swap one for a recorder.</param>
    public FlowRig(TestConfiguration? config = null, Action<FlowRig>? beforeStart = null, Persistence? persistence = null,
        Action<FlowRigParts>? parts = null)
    {
        // Passing a store in lets a test save values, such as the highest level reached, before
        // start-up reads them.
        Persistence = persistence ?? new Persistence();
        config ??= TestConfiguration.Default;
        var overrides = config.InForce;
        Scene.Pointer.Source = Pointer;
        Board = new FakeBoard(Log);
        Overlays = new FakeOverlays(Log);
        var root = Scene.CreateObject("Managers");
        // Components added in this block do not wake until it ends. This allows references to be
        // set after AddComponent, as with the director's parts and the home zone's events; without
        // it they could start half wired.
        using (Scene.HoldWakeUps())
        {
            // Created before the level manager, which takes it as its level jump. The same rule
            // orders the rest: options before levels, coins before upgrades.
            TestManager = Scene.CreateObject("Test").AddComponent<TestManager>(t => { t.TestConfiguration = config; t.Persistence = Persistence; });
            Options = root.AddComponent<OptionsManager>(o => { TestOverrides.Apply(overrides, o); o.Publisher = Board; });
            LevelManager = root.AddComponent<LevelManager>(l => { l.LevelJump = TestManager; l.OptionsManager = Options; l.Persistence = Persistence; });
            Coins = root.AddComponent<CoinManager>(c => c.Persistence = Persistence);
            Upgrades = root.AddComponent<UpgradeManager>(u =>
            {
                TestOverrides.Apply(overrides, u);
                u.Persistence = Persistence;
                u.CoinWallet = Coins;
                u.WeaponManager = Board;
            });
            Theme = root.AddComponent<ThemeManager>(t => TestOverrides.Apply(overrides, t));
            Charge = root.AddComponent<ChargeController>();
            var drag = root.AddComponent<DragInputController>();
            HomeZone = Scene.CreateObject("HomeZone").AddComponent<HomeZone>();
            CameraPivot = Scene.CreateObject("CameraPivot");
            Player = new FakePlayer(Scene.CreateObject("Player"), Log);
            // The managers, board and player exist here but the director does not, so Director is
            // still null in this callback. It is the place to shape the first build, for example
            // through Board.EnemiesToBuild; after the constructor that build is already done.
            beforeStart?.Invoke(this);
            Director = Scene.CreateObject("Director").AddComponent<GameDirector>();
            var flowParts = new FlowRigParts
            {
                Player = Player, Publisher = Board, Overrides = TestOverrides.ForFlow(overrides),
                Drag = drag, Charge = Charge, IsPointerOverUI = () => PointerOverUI,
                Levels = LevelManager, Options = Options, Upgrades = Upgrades, Weapons = Board, Combo = Board, Coins = Coins,
                Sectors = Board, Enemies = Board, TestChests = Overlays, HomeZone = HomeZone,
                ProgressBar = Board, Score = Overlays, Home = Board, WeaponProgress = Overlays, Revive = Overlays, Cover = Overlays, InputHints = Board,
                Effects = Board, Audio = Board, TimeScale = Board,
                Camera = TestOverrides.Apply(overrides, new FlowCamera(CameraPivot.Transform, Board, null, null)),
                Themes = Theme,
            };
            // Runs before the parts are attached, so a replaced part is the one the director
            // receives.
            parts?.Invoke(flowParts);
            flowParts.AttachTo(Director);
            // Has to wait until the director exists, and still falls inside the held block, so the
            // zone has its listener when it wakes.
            HomeZone.Events = Director;
        }
    }

    /// <summary>One frame with the pointer at <paramref name="at"/>, pressed or not.</summary>
    public void Frame(Vector2 at, bool pressed)
    {
        // The pointer is set before the frame advances, so this frame samples the new state. It
        // then stays that way through later advances until the next change.
        Pointer.Position = at;
        Pointer.Pressed = pressed;
        Scene.AdvanceFrames(1);
    }
}
