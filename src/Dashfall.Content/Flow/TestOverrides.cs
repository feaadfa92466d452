/*
 * Copies the switches and values of a test configuration into the settings of the game's
 * components. The overload of Apply is chosen by the component's type, and most write only when
 * their switch is on, leaving the component's own setting alone otherwise. ForFlow instead builds
 * a new record, nesting the one from ForBoard, which nests the one from ForEnemies; there a switch
 * that is off usually becomes null. Most methods do not look at IsInTestMode themselves, so they
 * rely on being handed the record in force.
 */
using Dashfall.Enemies;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.UI;
using PlayerComponent = Dashfall.Player.Player;

namespace Dashfall.Content.Flow;

/// <summary>
/// Where the test configuration meets the game: the composition root hands each component the record in
/// force (<see cref="TestConfiguration.InForce"/>) once, and the override lands in the setting the component
/// already obeys. The components never see the record, so outside test mode nothing here changes anything.
/// </summary>
public static class TestOverrides
{
    /// <summary>
    /// Changes the default scale, not a scale the manager may be applying at the moment.
    /// </summary>
    public static void Apply(TestConfiguration overrides, TimeScaleManager time)
    {
        if (overrides.OverrideTimeScale) time.DefaultTimeScale = overrides.TimeScale;
    }

    /// <summary>
    /// Position and rotation have separate switches, so either can be overridden without the other.
    /// </summary>
    public static void Apply(TestConfiguration overrides, SmoothFollow follow)
    {
        if (overrides.OverrideCameraPosition)
        {
            follow.XOffset = overrides.CameraXOffset;
            follow.YOffset = overrides.CameraYOffset;
            follow.ZOffset = overrides.CameraZOffset;
        }
        if (overrides.OverrideDynamicCameraRotation)
        {
            // Set whenever rotation is overridden, even if the next line turns dynamic rotation
            // off: the switch says that the record decides, the value says what it decides.
            follow.TakeRotationOnEnable = true;
            follow.EnabledDynamicRotation = overrides.EnableDynamicCameraRotation;
            follow.MaxDynamicRotationAngle = overrides.MaxDynamicCameraRotationAngle;
            follow.DynamicCameraRotationSmoothFollowTime = overrides.DynamicCameraRotationSmoothFollowTime;
        }
    }

    public static void Apply(TestConfiguration overrides, FXManager effects)
    {
        // The same switch also sets SlowMotionOnEveryHit in ForFlow; this half supplies a default
        // length of one second.
        if (overrides.AlwaysPlaySlowMoFX) effects.DefaultSlowMotionSeconds = 1f;
    }

    public static void Apply(TestConfiguration overrides, ThemeManager themes)
    {
        // The switch alone decides, so the record's colour is taken as it is, whatever its value.
        if (overrides.OverrideThemeColor) themes.FixedHueColor = overrides.OverridingThemeColor;
    }

    public static void Apply(TestConfiguration overrides, EnvironmentManager environment)
    {
        // With the switch on but no environment named, the fixed environment stays as it was. The
        // two colour settings below do not depend on this one.
        if (overrides.OverrideEnvironment && overrides.Environment != null) environment.FixedEnvironment = overrides.Environment;
        if (overrides.PreventThemeColorAdjustments) environment.KeepThemeColor = true;
        if (overrides.OverrideWaterColor) environment.WaterColor = overrides.WaterColor;
    }

    public static void Apply(TestConfiguration overrides, OptionsManager options)
    {
        if (overrides.DisableCheckpoints) options.AddCheckPoints = false;
        // Written in both cases, unlike the checkpoint switch above: without the override the
        // default options replace whatever the manager held before.
        options.ZoomOutSetUp = overrides.OverrideZoomOutAfterAttack
            ? new ZoomOutOptions(overrides.ZoomOutAfterAttack, overrides.MinZoomOutMultiplier, overrides.MaxZoomOutMultiplier)
            : ZoomOutOptions.Default;
    }

    /// <summary>The camera's starting tilt and distance.</summary>
    public static FlowCamera Apply(TestConfiguration overrides, FlowCamera camera) =>
        !overrides.OverrideCameraPosition ? camera : camera with
        {
            // The record holds the angle as a tester reads it; the pivot tilts the other way.
            Angle = -overrides.OverriddenCameraAngle,
            Distance = overrides.OverriddenCameraDistance,
        };

    /// <summary>Before the template dresses the first model: the outline belongs to it.</summary>
    public static void Apply(TestConfiguration overrides, PlayerComponent player)
    {
        // Size, speed and outline are independent. The outline can only be turned on here, never
        // off.
        if (overrides.OverridePlayerSize) player.Size = overrides.PlayerSize;
        if (overrides.OverridePlayerSpeed) player.MovementSpeed = overrides.PlayerSpeed;
        if (overrides.EnablePlayerModelOutlines) player.DrawOutline = true;
    }

    public static void Apply(TestConfiguration overrides, EnemyManager enemies)
    {
        // A null theme is skipped, so the theme assigned before this call stays. The caller must
        // therefore set its default first.
        if (overrides.OverrideEnemyModels && overrides.OverriddenEnemyTheme != null) enemies.EnemyTheme = overrides.OverriddenEnemyTheme;
    }

    public static void Apply(TestConfiguration overrides, UpgradeManager upgrades)
    {
        // Attack and defence share one switch, so overriding one level fixes the other to the
        // record's value as well.
        if (!overrides.OverrideUpgradeLevels) return;
        upgrades.FixedAttackLevel = overrides.OverriddenAttackUpgradeLevel;
        upgrades.FixedDefenseLevel = overrides.OverriddenDefenseUpgradeLevel;
    }

    public static void Apply(TestConfiguration overrides, WeaponManager weapons)
    {
        if (overrides.OverrideWeapon)
        {
            // The flag is kept apart from the value, so a null weapon is passed on as a fixed
            // choice instead of being read as no override. The animation key below works the same
            // way.
            weapons.WeaponIsFixed = true;
            weapons.FixedWeapon = overrides.Weapon;
        }
        if (overrides.OverrideAttackAnimKey)
        {
            weapons.AttackAnimKeyIsFixed = true;
            weapons.FixedAttackAnimKey = overrides.AttackAnimKey;
        }
    }

    public static void Apply(TestConfiguration overrides, SkinManager skins)
    {
        // Unlike the weapon, a null skin counts as no override.
        if (overrides.OverrideSkin && overrides.Skin != null) skins.FixedSkin = overrides.Skin;
    }

    public static void Apply(TestConfiguration overrides, HomeUI home)
    {
        // The same switch goes into the record of ForFlow, so the home screen and the flow agree.
        if (overrides.DisableRewardedAds) home.NoRewardedVideos = true;
    }

    public static void Apply(TestConfiguration overrides, SettingsUI settings)
    {
        // Assigned in both cases, so the button is hidden outside test mode even if it was shown
        // before.
        settings.ShowAdminButton = overrides.IsInTestMode;
    }

    /// <summary>
    /// Plain switches are copied as they stand; the board's part is worked out by ForBoard. There,
    /// skipping through levels wins over extending them: with both on in test mode, ShortLevels is
    /// true and ExtraLength is 0.
    /// </summary>
    public static FlowOverrides ForFlow(TestConfiguration overrides) => new()
    {
        HideHomeZone = overrides.HideHomeZone,
        NoBonusChests = overrides.DisableBonusChests,
        DropTestChest = overrides.TestChest,
        SlowMotionOnEveryHit = overrides.AlwaysPlaySlowMoFX,
        NoRewardedVideos = overrides.DisableRewardedAds,
        Board = ForBoard(overrides),
    };

    /// <summary>The level's length switches answer only in test mode, even in a record not yet put in force.</summary>
    public static BoardOverrides ForBoard(TestConfiguration overrides) => new()
    {
        ShortLevels = overrides.IsInTestMode && overrides.SkipThroughLevels,
        ExtraLength = overrides.IsInTestMode && !overrides.SkipThroughLevels && overrides.ExtendLevelLength ? overrides.ExtraLevelLength : 0,
        CustomLevel = overrides.OverrideLevel ? overrides.CustomLevel : null,
        SlotCount = overrides.OverrideSlotCount ? overrides.SlotCount : null,
        NoZeroSlots = overrides.NoZeroSlots,
        HideEnemyCoins = overrides.HideEnemyCoins,
        HideSceneCoins = overrides.HideSceneCoins,
        AccessorySetCount = overrides.OverrideAccessorySetCount ? overrides.OverriddenAccessorySetCount : null,
        AccessorySetTemplates = overrides.OverrideAccessorySetTemplate ? overrides.OverriddenAccessorySetTemplates : null,
        PlaceAccessorySetEarly = overrides.PlaceAccessorySetEarly,
        Enemies = ForEnemies(overrides),
    };

    /// <summary>
    /// Types and counts are passed on even when CycleCompositions is false. The colour and its
    /// index are null when their switch is off, which keeps an index of 0 usable as a real
    /// override.
    /// </summary>
    public static EnemyGroupOverrides ForEnemies(TestConfiguration overrides) => new()
    {
        SingleBasicEnemies = overrides.SkipThroughLevels,
        CycleCompositions = overrides.OverrideEnemyComposition,
        Types = overrides.OverridingEnemyTypes,
        Counts = overrides.OverridingEnemyCounts,
        EnemyColor = overrides.OverrideEnemyColorDirectly ? overrides.EnemyColor : null,
        BaseColorIndex = overrides.OverrideEnemyBaseColorIndex ? overrides.OverriddenEnemyBaseColorIndex : null,
    };
}
