using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Level;
using Dashfall.Enemies;
using Dashfall.Player;

namespace Dashfall.TestSupport;

/// <summary>
/// The flow's parts for a rig that builds only some of the game: quiet stand-ins for every part the flow
/// requires, nothing for the ones it can do without. A rig sets what its test looks at, then attaches.
/// </summary>
public sealed class FlowRigParts
{
    public IPlayer? Player;
    public IPublisherServices? Publisher;
    public FlowOverrides Overrides = FlowOverrides.None;
    public DragInputController? Drag;
    public ChargeController? Charge;
    public Func<bool>? IsPointerOverUI;
    public LevelManager? Levels;
    public OptionsManager? Options;
    public UpgradeManager? Upgrades;
    public IWeaponManager? Weapons;
    public ISkinManager? Skins;
    public IComboManager Combo = QuietFlowParts.Instance;
    public ICoinManager Coins = QuietFlowParts.Instance;
    public ISectorManager? Sectors;
    public IEnemyManager? Enemies;
    public ITestChestDropper TestChests = QuietFlowParts.Instance;
    public HomeZone? HomeZone;
    public IProgressBarUI? ProgressBar;
    public IScoreUI Score = QuietFlowParts.Instance;
    public IHomeUI Home = QuietFlowParts.Instance;
    public IWeaponProgressUI WeaponProgress = QuietFlowParts.Instance;
    public IReviveUI Revive = QuietFlowParts.Instance;
    public ICover Cover = QuietFlowParts.Instance;
    public IInputHintManager? InputHints;
    public IFXManager Effects = Silent.Effects;
    public IAudioManager Audio = Silent.Audio;
    public ITimeScaleManager TimeScale = QuietFlowParts.Instance;
    public GameTrace Trace = new();
    public CombatStats Stats = new();
    public FlowCamera Camera = new(null, null, null, null);
    public ThemeManager? Themes;
    public EnvironmentManager? Environment;
    /// <summary>What the fight makes; a stand-in that makes an empty object unless the rig gives the game's.</summary>
    public Template? Shuriken, Explosion, AlertSignal;

    private static readonly Template Nothing = new("Nothing", (scene, parent) => scene.CreateObject("Nothing", parent));

    public FlowParts Build(Scene scene) => new(
        scene, Player, Publisher, Overrides,
        new FlowInput(Drag, Charge, IsPointerOverUI),
        new FlowProgress(Levels, Options, Upgrades, Weapons, Skins, Combo, Coins),
        new FlowBoard(Sectors, Enemies, TestChests, HomeZone),
        new FlowScreens(ProgressBar, Score, Home, WeaponProgress, Revive, Cover, InputHints),
        new FlowFeedback(Effects, Audio, TimeScale, Trace, Stats),
        Camera,
        new FlowScenery(Themes, Environment),
        new FightTemplates(Shuriken ?? Nothing, Explosion ?? Nothing, AlertSignal ?? Nothing));

    /// <summary>Makes the flow from these parts and gives it to <paramref name="director"/>, as the composition root does.</summary>
    public FlowServices AttachTo(GameDirector director)
    {
        var flow = FlowServices.Compose(Build(director.Scene), director, director);
        director.Attach(flow);
        return flow;
    }
}

/// <summary>Stand-ins that do nothing for the flow's required parts a rig leaves out.</summary>
public sealed class QuietFlowParts : IComboManager, ICoinManager, ITimeScaleManager, ITestChestDropper, IScoreUI, IHomeUI, IWeaponProgressUI,
    IReviveUI, ICover
{
    public static readonly QuietFlowParts Instance = new();

    public int ComboCount => 0;
    public int ComboThreshold => 10;
    public bool OnFire => false;
    public void SetUp() { }
    public void ResetCombo() { }
    public void IncreaseComboCount() { }
    public void RefreshCombo() { }
    public int CoinMultiplier => 1;
    public void CollectCoin() { }
    public void ResetCoinMultiplier() { }
    public void IncreaseCoinMultiplier(int coinMultiplierIncrease) { }
    public int GetCoinCount() => 0;
    public bool CanAfford(int coinCount) => false;
    public void SpendCoins(int spentCoinCount) { }
    public void RestoreTimeScale() { }
    public void PlaySlowMotionEffect(float timeScale, float duration, float easeInDuration = 0f, float easeOutDuration = 0f) { }
    public void DropTestChest() { }
    public void UpdateComboCounter(int comboCount, float timeUntilComboEnds) { }
    public void Show() { }
    public void Hide() { }
    public void ShowCheckPointText() { }
    public void Show(Progress.Weapon weapon, bool newUnlock, float unlockProgress) { }
    public void Show(Engine.Color color, float duration, Action onShown) { }
    public void Hide(Engine.Color color, float duration) { }
    public void Flash(Engine.Color color, float delay, float fadeIn, float hold, float fadeOut) { }
}
