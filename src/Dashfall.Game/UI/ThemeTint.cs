using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Presentation;

namespace Dashfall.UI;

/// <summary>Keeps a screen in the level's colours: primary faces and fills in the positive colour (their lips a
/// shade darker), secondary captions likewise, panels in a light tint of the background.</summary>
public sealed class ThemeTint : Component, IThemeUpdateListener
{
    public ThemeManager? ThemeManager;
    public readonly List<UIImage> PositiveImages = new();
    public readonly List<UIImage> PositiveLips = new();
    public readonly List<UIText> PositiveTexts = new();
    public readonly List<UIImage> Panels = new();

    private bool _registered;

    protected override void OnEnable()
    {
        if (_registered || ThemeManager == null) return;
        _registered = true;
        ThemeManager.AddThemeListener(this);
    }

    public static Color Lip(Color face) => ColorHelper.ColorByAddingValue(face, -0.22f);

    public static Color PanelTint(Color background) =>
        Color.Lerp(background, Color.White, 0.86f).WithAlpha(0.97f);

    public void ThemeUpdated(Theme theme)
    {
        foreach (var i in PositiveImages) i.Color = theme.PositiveColor.WithAlpha(i.Color.A);
        foreach (var i in PositiveLips) i.Color = Lip(theme.PositiveColor).WithAlpha(i.Color.A);
        foreach (var t in PositiveTexts) t.Color = theme.PositiveColor.WithAlpha(t.Color.A);
        foreach (var p in Panels) p.Color = PanelTint(theme.BackgroundColor);
    }
}
