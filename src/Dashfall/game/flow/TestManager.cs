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
/// <see cref="testConfiguration"/> directly by their consumers, after checking <see cref="isInTestMode"/>.
/// Also carries the admin screen's level jump, loaded from storage when created.
/// </summary>
public sealed class TestManager : Component
{
    public static TestManager? Instance { get; private set; }

    public TestConfiguration testConfiguration = TestConfiguration.Default;

    public bool loadSpecificLevel;
    public int specificLevel;
    public bool keepLoadingSpecificLevel;

    private TestConfiguration C => testConfiguration;
    private bool On => testConfiguration.isInTestMode;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
        else if (Instance != this)
        {
            // A duplicate must not write the coin override or load admin values on its way out.
            SceneObject.Destroy();
            return;
        }

        if (!On)
        {
            // Deactivated, yet still referenced: its properties keep answering (false) for everyone.
            SceneObject.SetActive(false);
            return;
        }
        if (overrideCoinCount) Persistence.SetInt(KeyForInt.CoinCount, C.overriddenCoinCount);
        loadSpecificLevel = Persistence.GetBool(KeyForBool.LoadSpecificLevel);
        keepLoadingSpecificLevel = Persistence.GetBool(KeyForBool.KeepLoadingSpecificLevel);
        specificLevel = Persistence.GetInt(KeyForInt.SpecificLevel);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;

    // Switches: true only in test mode.
    public bool overrideLevel => On && C.overrideLevel;
    public bool disableCheckpoints => On && C.disableCheckpoints;
    public bool overrideSlotCount => On && C.overrideSlotCount;
    public bool overrideSkin => On && C.overrideSkin;
    public bool enablePlayerModelOutlines => On && C.enablePlayerModelOutlines;
    public bool overridePlayerSize => On && C.overridePlayerSize;
    public bool overridePlayerSpeed => On && C.overridePlayerSpeed;
    public bool overrideWeapon => On && C.overrideWeapon;
    public bool overrideAttackAnimKey => On && C.overrideAttackAnimKey;
    public bool preventThemeColorAdjustments => On && C.preventThemeColorAdjustments;
    public bool overrideWaterColor => On && C.overrideWaterColor;
    public bool overrideEnvironment => On && C.overrideEnvironment;
    public bool overrideEnemyBaseColorIndex => On && C.overrideEnemyBaseColorIndex;
    public bool overrideEnemyColorDirectly => On && C.overrideEnemyColorDirectly;
    public bool testChest => On && C.testChest;
    public bool hideHomeZone => On && C.hideHomeZone;
    public bool disableBonusChests => On && C.disableBonusChests;
    public bool disableRewardedAds => On && C.disableRewardedAds;
    public bool hideEnemyCoins => On && C.hideEnemyCoins;
    public bool hideSceneCoins => On && C.hideSceneCoins;
    public bool overrideUpgradeLevels => On && C.overrideUpgradeLevels;
    public bool overrideCoinCount => On && C.overrideCoinCount;
    public bool overrideSASCount => On && C.overrideSASCount;
    public bool overrideSASPrefab => On && C.overrideSASPrefab;
    public bool placeSASEarly => On && C.placeSASEarly;
    public bool overrideEnemyModels => On && C.overrideEnemyModels;
    public bool alwaysPlaySlowMoFX => On && C.alwaysPlaySlowMoFX;
    public bool overrideCameraPosition => On && C.overrideCameraPosition;
    public bool overrideDynamicCameraRotation => On && C.overrideDynamicCameraRotation;
    public bool overrideZoomOutAfterAttack => On && C.overrideZoomOutAfterAttack;
    public bool overrideTimeScale => On && C.overrideTimeScale;

    // Values of the switches, as stored.
    public bool isInTestMode => C.isInTestMode;
    public bool skipThroughLevels => C.skipThroughLevels;
    public Template? customLevel => C.customLevel;
    public bool extendLevelLength => C.extendLevelLength;
    public int extraLevelLength => C.extraLevelLength;
    public int slotCount => C.slotCount;
    public bool noZeroSlots => C.noZeroSlots;
    public Skin? skin => C.skin;
    public float playerSize => C.playerSize;
    public float playerSpeed => C.playerSpeed;
    public Weapon? weapon => C.weapon;
    public string? attackAnimKey => C.attackAnimKey;
    public Color waterColor => C.waterColor;
    public LevelEnvironment? environment => C.environment;
    public int overriddenEnemyBaseColorIndex => C.overriddenEnemyBaseColorIndex;
    public Color enemyColor => C.enemyColor;
    public int overriddenAttackUpgradeLevel => C.overriddenAttackUpgradeLevel;
    public int overriddenDefenseUpgradeLevel => C.overriddenDefenseUpgradeLevel;
    public int overriddenCoinCount => C.overriddenCoinCount;
    public int overriddenSASCount => C.overriddenSASCount;
    public IReadOnlyList<Template> overriddenSASPrefabs => C.overriddenSASPrefabs;
    public EnemyTheme? overriddenEnemyTheme => C.overriddenEnemyTheme;
    public float overriddenCameraAngle => C.overriddenCameraAngle;
    public float overriddenCameraDistance => C.overriddenCameraDistance;
    public float cameraXOffset => C.cameraXOffset;
    public float cameraYOffset => C.cameraYOffset;
    public float cameraZOffset => C.cameraZOffset;
    public bool enableDynamicCameraRotation => C.enableDynamicCameraRotation;
    public float maxDynamicCameraRotationAngle => C.maxDynamicCameraRotationAngle;
    public float dynamicCameraRotationSmoothFollowTime => C.dynamicCameraRotationSmoothFollowTime;
    public bool zoomOutAfterAttack => C.zoomOutAfterAttack;
    public float minZoomOutMultiplier => C.minZoomOutMultiplier;
    public float maxZoomOutMultiplier => C.maxZoomOutMultiplier;
    public float timeScale => C.timeScale;
}
