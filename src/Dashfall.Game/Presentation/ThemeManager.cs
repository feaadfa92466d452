using Dashfall.Engine;
using Dashfall.Engine.Scenes;

namespace Dashfall.Presentation;

/// <summary>
/// The level's colour theme: one hue that steps 0.06513 round the wheel per level, with a jitter seeded
/// by the tier so every level of a tier shares it. Yellows and greens are darkened to read as well as the rest.
/// </summary>
public sealed class ThemeManager : Component
{
    public const float HueStepPerLevel = 0.06513f;

    /// <summary>The test overrides in force (the all-off default outside test mode), set by the composition root.</summary>
    /// <summary>When set, every level takes its hue from this colour.</summary>
    public Color? FixedHueColor;
    public Theme CurrentTheme;
    private readonly List<IThemeUpdateListener> _themeChangeListeners = new();
    private readonly List<IThemeUpdateListener> _broadcast = new();
    /// <summary>Added to the tier number to seed the hue jitter.</summary>
    public int RandomSeedOffset;
    public Color BasePlayerColor = new(0, 0, 1, 1);

    protected override void Awake()
    {
        // Nobody listens yet; this only gives the theme a defined value before the first level.
        CurrentTheme = ComputeTheme(0, 0);
    }

    public void UpdateThemeWithLevelNo(int levelNo, int tierNo)
    {
        CurrentTheme = ComputeTheme(levelNo, tierNo);
        BroadcastThemeUpdate();
    }

    /// <summary>The theme for a level, drawn with the shared generator whose state is put back afterwards.</summary>
    public Theme ComputeTheme(int levelNo, int tierNo)
    {
        var random = Scene.Random;
        var saved = random.State;
        random.InitState(tierNo + RandomSeedOffset);
        float jitter = (random.Value - 0.5f) * 0.2f;
        random.State = saved;

        float hue = ColorHelper.Normalized((levelNo - 1) * HueStepPerLevel + jitter + 0.5f);
        if (FixedHueColor is { } fixedHue) hue = ColorHelper.HSV(fixedHue).hue;
        return ThemeForHue(hue, BasePlayerColor);
    }

    public static Theme ThemeForHue(float hue, Color playerColor)
    {
        float m = ValueMultiplierForHue(hue);
        return new Theme(
            PositiveColor: ColorHelper.FromHSV(hue, 0.95f, 0.95f * m),
            PlayerColor: playerColor,
            EnemyColor: ColorHelper.FromHSV(hue, 1f, m),
            BackgroundColor: ColorHelper.FromHSV(hue, 0.4f, 0.65f));
    }

    /// <summary>1 outside yellow-green; down to 0.8 from 0.22 to 0.44 with linear ramps either side.</summary>
    public static float ValueMultiplierForHue(float hue)
    {
        if (hue <= 0.12f || hue >= 0.54f) return 1f;
        if (hue < 0.22f) return 1f - 0.2f * (hue - 0.12f) / 0.10f;
        if (hue <= 0.44f) return 0.8f;
        return 0.8f + 0.2f * (hue - 0.44f) / 0.10f;
    }

    public void AddThemeListener(IThemeUpdateListener listener)
    {
        _themeChangeListeners.Add(listener);
        listener.ThemeUpdated(CurrentTheme);
    }

    public void RemoveThemeListener(IThemeUpdateListener listener) => _themeChangeListeners.Remove(listener);

    public void BroadcastThemeUpdate()
    {
        _broadcast.Clear();
        _broadcast.AddRange(_themeChangeListeners);
        for (int i = 0; i < _broadcast.Count; i++) _broadcast[i].ThemeUpdated(CurrentTheme);
        _broadcast.Clear();
    }
}
