/*
 * Answers questions about test overrides from one TestConfiguration and publishes the first
 * instance to wake through a static property. On waking, a duplicate destroys itself, an instance
 * outside test mode deactivates its object, and an instance in test mode writes any coin override
 * to storage and then loads the stored level jump. The override properties keep no copies: they
 * read the configuration at each access, so a later change to it shows through them, while the
 * storage steps run only on waking.
 */
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>
/// Exposes the test configuration to the game. Switches answer false outside test mode, so callers never
/// check the master switch themselves; a switch's values are answered as stored, since they are only
/// consulted after their switch said yes. Theme-colour and enemy-composition overrides are read from
/// <see cref="TestConfiguration"/> directly by their consumers, after checking <see cref="IsInTestMode"/>.
/// Also carries the admin screen's level jump, loaded from storage when created.
/// </summary>
public sealed class TestManager : Component
{
    /// <summary>
    /// Stays set when the object is deactivated outside test mode, so a non-null instance does not
    /// mean test mode is on.
    /// </summary>
    public static TestManager? Instance { get; private set; }

    /// <summary>
    /// Must be in place before Awake, which decides once from it whether to deactivate and whether
    /// to write the coin count.
    /// </summary>
    public TestConfiguration TestConfiguration = TestConfiguration.Default;

    /// <summary>
    /// Plain fields, not combined with the master switch as the properties are. Outside test mode
    /// Awake leaves them untouched, so they stay false and 0 unless other code assigns them.
    /// </summary>
    public bool LoadSpecificLevel;
    public int SpecificLevel;
    public bool KeepLoadingSpecificLevel;

    private TestConfiguration C => TestConfiguration;
    /// <summary>
    /// The master switch. With it false, a stored OverrideCoinCount of true is still answered as
    /// false.
    /// </summary>
    private bool On => TestConfiguration.IsInTestMode;

    protected override void Awake()
    {
        // Registration comes before the test mode check, so the instance can be found even when it
        // is about to be deactivated.
        if (Instance == null) Instance = this;
        else if (Instance != this)
        {
            // A duplicate must not write the coin override or load admin values on its way out.
            SceneObject.Destroy();
            // Destroy does not end this method, so the return is what keeps a duplicate from
            // reaching the storage steps.
            return;
        }

        if (!On)
        {
            // Deactivated, yet still referenced: its properties keep answering (false) for everyone.
            SceneObject.SetActive(false);
            return;
        }
        // Replaces the stored count itself: with 40 stored and an override of 1000, storage holds
        // 1000, and turning the override off later does not bring back 40.
        if (OverrideCoinCount) Persistence.SetInt(KeyForInt.CoinCount, C.OverriddenCoinCount);
        // The level jump is read once here, so later writes to storage do not reach these fields.
        LoadSpecificLevel = Persistence.GetBool(KeyForBool.LoadSpecificLevel);
        KeepLoadingSpecificLevel = Persistence.GetBool(KeyForBool.KeepLoadingSpecificLevel);
        SpecificLevel = Persistence.GetInt(KeyForInt.SpecificLevel);
    }

    protected override void OnDestroy()
    {
        // The check keeps a destroyed duplicate from clearing the reference to the surviving
        // instance.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Static state outlives a scene; clearing it lets the next instance to wake register as the
    /// first. The old component is not destroyed.
    /// </summary>
    internal static void ResetForTests() => Instance = null;

    // Switches: true only in test mode.
    public bool OverrideLevel => On && C.OverrideLevel;
    public bool DisableCheckpoints => On && C.DisableCheckpoints;
    public bool OverrideSlotCount => On && C.OverrideSlotCount;
    public bool OverrideSkin => On && C.OverrideSkin;
    public bool EnablePlayerModelOutlines => On && C.EnablePlayerModelOutlines;
    public bool OverridePlayerSize => On && C.OverridePlayerSize;
    public bool OverridePlayerSpeed => On && C.OverridePlayerSpeed;
    public bool OverrideWeapon => On && C.OverrideWeapon;
    public bool OverrideAttackAnimKey => On && C.OverrideAttackAnimKey;
    public bool PreventThemeColorAdjustments => On && C.PreventThemeColorAdjustments;
    public bool OverrideWaterColor => On && C.OverrideWaterColor;
    public bool OverrideEnvironment => On && C.OverrideEnvironment;
    public bool OverrideEnemyBaseColorIndex => On && C.OverrideEnemyBaseColorIndex;
    public bool OverrideEnemyColorDirectly => On && C.OverrideEnemyColorDirectly;
    public bool TestChest => On && C.TestChest;
    public bool HideHomeZone => On && C.HideHomeZone;
    public bool DisableBonusChests => On && C.DisableBonusChests;
    public bool DisableRewardedAds => On && C.DisableRewardedAds;
    public bool HideEnemyCoins => On && C.HideEnemyCoins;
    public bool HideSceneCoins => On && C.HideSceneCoins;
    public bool OverrideUpgradeLevels => On && C.OverrideUpgradeLevels;
    public bool OverrideCoinCount => On && C.OverrideCoinCount;
    public bool OverrideAccessorySetCount => On && C.OverrideAccessorySetCount;
    public bool OverrideAccessorySetTemplate => On && C.OverrideAccessorySetTemplate;
    public bool PlaceAccessorySetEarly => On && C.PlaceAccessorySetEarly;
    public bool OverrideEnemyModels => On && C.OverrideEnemyModels;
    public bool AlwaysPlaySlowMoFX => On && C.AlwaysPlaySlowMoFX;
    public bool OverrideCameraPosition => On && C.OverrideCameraPosition;
    public bool OverrideDynamicCameraRotation => On && C.OverrideDynamicCameraRotation;
    public bool OverrideZoomOutAfterAttack => On && C.OverrideZoomOutAfterAttack;
    public bool OverrideTimeScale => On && C.OverrideTimeScale;

    // Values of the switches, as stored.
    public bool IsInTestMode => C.IsInTestMode;
    /// <summary>
    /// Not gated, although it is a flag: stored as true, it answers true even outside test mode, so
    /// IsInTestMode has to be checked separately. The same holds for ExtendLevelLength.
    /// </summary>
    public bool SkipThroughLevels => C.SkipThroughLevels;
    public Template? CustomLevel => C.CustomLevel;
    public bool ExtendLevelLength => C.ExtendLevelLength;
    public int ExtraLevelLength => C.ExtraLevelLength;
    public int SlotCount => C.SlotCount;
    public bool NoZeroSlots => C.NoZeroSlots;
    public Skin? Skin => C.Skin;
    public float PlayerSize => C.PlayerSize;
    public float PlayerSpeed => C.PlayerSpeed;
    public Weapon? Weapon => C.Weapon;
    public string? AttackAnimKey => C.AttackAnimKey;
    public Color WaterColor => C.WaterColor;
    public LevelEnvironment? Environment => C.Environment;
    public int OverriddenEnemyBaseColorIndex => C.OverriddenEnemyBaseColorIndex;
    public Color EnemyColor => C.EnemyColor;
    public int OverriddenAttackUpgradeLevel => C.OverriddenAttackUpgradeLevel;
    public int OverriddenDefenseUpgradeLevel => C.OverriddenDefenseUpgradeLevel;
    public int OverriddenCoinCount => C.OverriddenCoinCount;
    public int OverriddenAccessorySetCount => C.OverriddenAccessorySetCount;
    public IReadOnlyList<Template> OverriddenAccessorySetTemplates => C.OverriddenAccessorySetTemplates;
    public EnemyTheme? OverriddenEnemyTheme => C.OverriddenEnemyTheme;
    public float OverriddenCameraAngle => C.OverriddenCameraAngle;
    public float OverriddenCameraDistance => C.OverriddenCameraDistance;
    public float CameraXOffset => C.CameraXOffset;
    public float CameraYOffset => C.CameraYOffset;
    public float CameraZOffset => C.CameraZOffset;
    public bool EnableDynamicCameraRotation => C.EnableDynamicCameraRotation;
    public float MaxDynamicCameraRotationAngle => C.MaxDynamicCameraRotationAngle;
    public float DynamicCameraRotationSmoothFollowTime => C.DynamicCameraRotationSmoothFollowTime;
    /// <summary>
    /// The value to apply, not permission to apply it: OverrideZoomOutAfterAttack true with this
    /// false means the zoom is forced off.
    /// </summary>
    public bool ZoomOutAfterAttack => C.ZoomOutAfterAttack;
    public float MinZoomOutMultiplier => C.MinZoomOutMultiplier;
    public float MaxZoomOutMultiplier => C.MaxZoomOutMultiplier;
    public float TimeScale => C.TimeScale;
}
