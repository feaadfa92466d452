using Dashfall.Flow;
using Dashfall.Presentation;

namespace Dashfall.Content.Flow;

/// <summary>
/// Where the test configuration meets the game: the composition root hands each component the record in
/// force (<see cref="TestConfiguration.InForce"/>) once, and the override lands in the setting the component
/// already obeys. The components never see the record, so outside test mode nothing here changes anything.
/// </summary>
public static class TestOverrides
{
    public static void Apply(TestConfiguration overrides, TimeScaleManager time)
    {
        if (overrides.OverrideTimeScale) time.DefaultTimeScale = overrides.TimeScale;
    }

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
            follow.TakeRotationOnEnable = true;
            follow.EnabledDynamicRotation = overrides.EnableDynamicCameraRotation;
            follow.MaxDynamicRotationAngle = overrides.MaxDynamicCameraRotationAngle;
            follow.DynamicCameraRotationSmoothFollowTime = overrides.DynamicCameraRotationSmoothFollowTime;
        }
    }

    public static void Apply(TestConfiguration overrides, FXManager effects)
    {
        if (overrides.AlwaysPlaySlowMoFX) effects.DefaultSlowMotionSeconds = 1f;
    }

    public static void Apply(TestConfiguration overrides, ThemeManager themes)
    {
        if (overrides.OverrideThemeColor) themes.FixedHueColor = overrides.OverridingThemeColor;
    }

    public static void Apply(TestConfiguration overrides, EnvironmentManager environment)
    {
        if (overrides.OverrideEnvironment && overrides.Environment != null) environment.FixedEnvironment = overrides.Environment;
        if (overrides.PreventThemeColorAdjustments) environment.KeepThemeColor = true;
        if (overrides.OverrideWaterColor) environment.WaterColor = overrides.WaterColor;
    }
}
