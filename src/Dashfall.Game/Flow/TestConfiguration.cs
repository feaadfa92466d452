using System.Text.Json.Serialization;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>
/// Switches for designers and testers. Nothing here has any effect unless <see cref="IsInTestMode"/> is on:
/// the composition root reads <see cref="InForce"/> once and hands that record to the components it shapes,
/// so outside test mode every component sees the all-off default.
/// </summary>
public sealed record TestConfiguration
{
    /// <summary>Master switch; also shows the admin button of the settings screen.</summary>
    public bool IsInTestMode { get; init; }
    /// <summary>Generated levels get length 2 and every group is one basic enemy.</summary>
    public bool SkipThroughLevels { get; init; }
    public bool OverrideLevel { get; init; }
    /// <summary>A ready-made board whose sectors are used as they are.</summary>
    public Template? CustomLevel { get; init; }
    public bool ExtendLevelLength { get; init; }
    [ValueRange(-100, 100)]
    public int ExtraLevelLength { get; init; }
    public bool DisableCheckpoints { get; init; }
    public bool OverrideSlotCount { get; init; }
    [ValueRange(0, 9)]
    public int SlotCount { get; init; }
    /// <summary>Only read once <see cref="OverrideSlotCount"/> has answered true.</summary>
    public bool NoZeroSlots { get; init; }
    public bool OverrideSkin { get; init; }
    public Skin? Skin { get; init; }
    public bool EnablePlayerModelOutlines { get; init; }
    public bool OverridePlayerSize { get; init; }
    [ValueRange(0.1, 10)]
    public float PlayerSize { get; init; } = 1f;
    public bool OverridePlayerSpeed { get; init; }
    /// <summary>World units per second.</summary>
    [ValueRange(0, 100)]
    public float PlayerSpeed { get; init; } = 10f;
    public bool OverrideWeapon { get; init; }
    public Weapon? Weapon { get; init; }
    public bool OverrideAttackAnimKey { get; init; }
    /// <summary>Animation trigger name.</summary>
    public string? AttackAnimKey { get; init; }
    public bool OverrideThemeColor { get; init; }
    public Color OverridingThemeColor { get; init; } = Color.Clear;
    public bool PreventThemeColorAdjustments { get; init; }
    public bool OverrideWaterColor { get; init; }
    public Color WaterColor { get; init; } = new(0, 0, 1, 1);
    public bool OverrideEnvironment { get; init; }
    public LevelEnvironment? Environment { get; init; }
    public bool OverrideEnemyBaseColorIndex { get; init; }
    [ValueRange(0, 100)]
    public int OverriddenEnemyBaseColorIndex { get; init; }
    public bool OverrideEnemyColorDirectly { get; init; }
    public Color EnemyColor { get; init; } = Color.Clear;
    public bool OverrideEnemyComposition { get; init; }
    /// <summary>Group i takes entry i modulo the length; empty gives groups of 10 basic enemies.</summary>
    public IReadOnlyList<EnemyType> OverridingEnemyTypes { get; init; } = Array.Empty<EnemyType>();
    [ValueRange(0, 50)]
    public IReadOnlyList<int> OverridingEnemyCounts { get; init; } = Array.Empty<int>();
    public bool TestChest { get; init; }
    public bool HideHomeZone { get; init; }
    public bool DisableBonusChests { get; init; }
    public bool DisableRewardedAds { get; init; }
    public bool HideEnemyCoins { get; init; }
    public bool HideSceneCoins { get; init; }
    public bool OverrideUpgradeLevels { get; init; }
    [ValueRange(0, 1000)]
    public int OverriddenAttackUpgradeLevel { get; init; }
    [ValueRange(0, 1000)]
    public int OverriddenDefenseUpgradeLevel { get; init; }
    public bool OverrideCoinCount { get; init; }
    [ValueRange(0, 1000000000)]
    public int OverriddenCoinCount { get; init; }
    [JsonPropertyName("overrideSASCount")]
    public bool OverrideAccessorySetCount { get; init; }
    [JsonPropertyName("overriddenSASCount")]
    [ValueRange(0, 20)]
    public int OverriddenAccessorySetCount { get; init; }
    [JsonPropertyName("overrideSASPrefab")]
    public bool OverrideAccessorySetTemplate { get; init; }
    /// <summary>Accessory-set templates, picked by index modulo the length.</summary>
    [JsonPropertyName("overriddenSASPrefabs")]
    public IReadOnlyList<Template> OverriddenAccessorySetTemplates { get; init; } = Array.Empty<Template>();
    [JsonPropertyName("placeSASEarly")]
    public bool PlaceAccessorySetEarly { get; init; }
    public bool OverrideEnemyModels { get; init; }
    public EnemyTheme? OverriddenEnemyTheme { get; init; }
    /// <summary>Slow motion on every hit, lasting 1 s instead of 0.5 s.</summary>
    public bool AlwaysPlaySlowMoFX { get; init; }
    public bool OverrideCameraPosition { get; init; }
    /// <summary>Degrees; used with its sign inverted as the camera tilt.</summary>
    [ValueRange(-90, 90)]
    public float OverriddenCameraAngle { get; init; }
    [ValueRange(0, 200)]
    public float OverriddenCameraDistance { get; init; }
    [ValueRange(-200, 200)]
    public float CameraXOffset { get; init; }
    [ValueRange(-200, 200)]
    public float CameraYOffset { get; init; }
    [ValueRange(-200, 200)]
    public float CameraZOffset { get; init; }
    public bool OverrideDynamicCameraRotation { get; init; }
    public bool EnableDynamicCameraRotation { get; init; } = true;
    /// <summary>Degrees.</summary>
    [ValueRange(0, 90)]
    public float MaxDynamicCameraRotationAngle { get; init; } = 10f;
    /// <summary>Seconds.</summary>
    [ValueRange(0, 10)]
    public float DynamicCameraRotationSmoothFollowTime { get; init; } = 0.2f;
    public bool OverrideZoomOutAfterAttack { get; init; }
    public bool ZoomOutAfterAttack { get; init; }
    [ValueRange(0.1, 10)]
    public float MinZoomOutMultiplier { get; init; } = 1.1f;
    [ValueRange(0.1, 10)]
    public float MaxZoomOutMultiplier { get; init; } = 1.5f;
    public bool OverrideTimeScale { get; init; }
    [ValueRange(0, 4)]
    public float TimeScale { get; init; } = 0.5f;

    /// <summary>The record a scene gets when it supplies none: test mode off, every default.</summary>
    public static readonly TestConfiguration Default = new();

    /// <summary>What the game obeys: this record in test mode, otherwise the default with every switch off.</summary>
    public TestConfiguration InForce => IsInTestMode ? this : Default;
}

/// <summary>
/// The values a number of the test configuration may take (for a list, each entry): beyond them a board, a
/// body or a clock stops making sense, or a run never ends. Files are held to them when read.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
