using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Content;

/// <summary>
/// Switches for designers and testers. Nothing here has any effect unless <see cref="isInTestMode"/> is on;
/// the game reads the switches through the test manager, which answers false for gated ones outside test mode.
/// </summary>
public sealed record TestConfiguration
{
    /// <summary>Master switch; also shows the admin button of the settings screen.</summary>
    public bool isInTestMode { get; init; }
    /// <summary>Generated levels get length 2 and every group is one basic enemy.</summary>
    public bool skipThroughLevels { get; init; }
    public bool overrideLevel { get; init; }
    /// <summary>A ready-made board whose sectors are used as they are.</summary>
    public Template? customLevel { get; init; }
    public bool extendLevelLength { get; init; }
    public int extraLevelLength { get; init; }
    public bool disableCheckpoints { get; init; }
    public bool overrideSlotCount { get; init; }
    public int slotCount { get; init; }
    /// <summary>Only read once <see cref="overrideSlotCount"/> has answered true.</summary>
    public bool noZeroSlots { get; init; }
    public bool overrideSkin { get; init; }
    public Skin? skin { get; init; }
    public bool enablePlayerModelOutlines { get; init; }
    public bool overridePlayerSize { get; init; }
    public float playerSize { get; init; } = 1f;
    public bool overridePlayerSpeed { get; init; }
    /// <summary>World units per second.</summary>
    public float playerSpeed { get; init; } = 10f;
    public bool overrideWeapon { get; init; }
    public Weapon? weapon { get; init; }
    public bool overrideAttackAnimKey { get; init; }
    /// <summary>Animation trigger name.</summary>
    public string? attackAnimKey { get; init; }
    public bool overrideThemeColor { get; init; }
    public Color overridingThemeColor { get; init; } = Color.Clear;
    public bool preventThemeColorAdjustments { get; init; }
    public bool overrideWaterColor { get; init; }
    public Color waterColor { get; init; } = new(0, 0, 1, 1);
    public bool overrideEnvironment { get; init; }
    public LevelEnvironment? environment { get; init; }
    public bool overrideEnemyBaseColorIndex { get; init; }
    public int overriddenEnemyBaseColorIndex { get; init; }
    public bool overrideEnemyColorDirectly { get; init; }
    public Color enemyColor { get; init; } = Color.Clear;
    public bool overrideEnemyComposition { get; init; }
    /// <summary>Group i takes entry i modulo the length; empty gives groups of 10 basic enemies.</summary>
    public IReadOnlyList<EnemyType> overridingEnemyTypes { get; init; } = Array.Empty<EnemyType>();
    public IReadOnlyList<int> overridingEnemyCounts { get; init; } = Array.Empty<int>();
    public bool testChest { get; init; }
    public bool hideHomeZone { get; init; }
    public bool disableBonusChests { get; init; }
    public bool disableRewardedAds { get; init; }
    public bool hideEnemyCoins { get; init; }
    public bool hideSceneCoins { get; init; }
    public bool overrideUpgradeLevels { get; init; }
    public int overriddenAttackUpgradeLevel { get; init; }
    public int overriddenDefenseUpgradeLevel { get; init; }
    public bool overrideCoinCount { get; init; }
    public int overriddenCoinCount { get; init; }
    public bool overrideSASCount { get; init; }
    public int overriddenSASCount { get; init; }
    public bool overrideSASPrefab { get; init; }
    /// <summary>Accessory-set templates, picked by index modulo the length.</summary>
    public IReadOnlyList<Template> overriddenSASPrefabs { get; init; } = Array.Empty<Template>();
    public bool placeSASEarly { get; init; }
    public bool overrideEnemyModels { get; init; }
    public EnemyTheme? overriddenEnemyTheme { get; init; }
    /// <summary>Slow motion on every hit, lasting 1 s instead of 0.5 s.</summary>
    public bool alwaysPlaySlowMoFX { get; init; }
    public bool overrideCameraPosition { get; init; }
    /// <summary>Degrees; used with its sign inverted as the camera tilt.</summary>
    public float overriddenCameraAngle { get; init; }
    public float overriddenCameraDistance { get; init; }
    public float cameraXOffset { get; init; }
    public float cameraYOffset { get; init; }
    public float cameraZOffset { get; init; }
    public bool overrideDynamicCameraRotation { get; init; }
    public bool enableDynamicCameraRotation { get; init; } = true;
    /// <summary>Degrees.</summary>
    public float maxDynamicCameraRotationAngle { get; init; } = 10f;
    /// <summary>Seconds.</summary>
    public float dynamicCameraRotationSmoothFollowTime { get; init; } = 0.2f;
    public bool overrideZoomOutAfterAttack { get; init; }
    public bool zoomOutAfterAttack { get; init; }
    public float minZoomOutMultiplier { get; init; } = 1.1f;
    public float maxZoomOutMultiplier { get; init; } = 1.5f;
    public bool overrideTimeScale { get; init; }
    public float timeScale { get; init; } = 0.5f;

    /// <summary>The record a scene gets when it supplies none: test mode off, every default.</summary>
    public static readonly TestConfiguration Default = new();
}
