using Dashfall.Engine.Scenes;
using Dashfall.Presentation;

namespace Dashfall.Level.Devices;

/// <summary>Keeps the devices' shared materials in the level's colours: one listener for every set on the board.</summary>
public sealed class DevicePaint : Component, IThemeUpdateListener
{
    public ThemeManager? ThemeManager;
    public Action<Theme>? Paint;

    private bool _registered;

    protected override void OnEnable()
    {
        if (_registered || ThemeManager == null) return;
        _registered = true;
        ThemeManager.AddThemeListener(this);
    }

    public void ThemeUpdated(Theme theme) => Paint?.Invoke(theme);
}
