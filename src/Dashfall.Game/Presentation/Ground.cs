using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Presentation;

/// <summary>Colours the board's walkable surface with the theme's background colour.</summary>
public sealed class Ground : Component, IThemeUpdateListener
{
    public ThemeManager? ThemeManager;
    public MeshRenderer? MeshRenderer;
    /// <summary>
    /// The surface material when no single renderer stands for it: the board is rebuilt every level, so its
    /// tiles share one material and recolouring that material recolours them all.
    /// </summary>
    public Material? Material;
    /// <summary>Lets the board keep its darker trims in step with the surface.</summary>
    public Action<Color>? ColorApplied;

    private bool _registered;

    protected override void OnEnable()
    {
        if (_registered || ThemeManager == null) return;
        _registered = true;
        ThemeManager.AddThemeListener(this);
    }

    public void ThemeUpdated(Theme theme)
    {
        var m = MeshRenderer?.SharedMaterial ?? Material;
        if (m != null) m.Color = theme.BackgroundColor;
        ColorApplied?.Invoke(theme.BackgroundColor);
    }
}

/// <summary>Paints a fixed colour on a list of renderers once, when first enabled.</summary>
public sealed class RendererColorApplier : Component
{
    public Color Color = new(0, 0, 1, 1);
    public List<Renderer> Renderers = new();
    private bool _applied;

    protected override void OnEnable()
    {
        if (_applied) return;
        _applied = true;
        foreach (var r in Renderers)
            if (r is MeshRenderer mr && mr.SharedMaterial != null) mr.SharedMaterial.Color = Color;
    }
}

/// <summary>Puts the environment's colours on the scene light, fog, camera background and water.</summary>
public sealed class EnvironmentView : Component
{
    public Camera? Camera;
    /// <summary>The water plane's material: its main colour, and the depth and surface colours its shader reads.</summary>
    public Material? WaterMainMaterial;

    public const string WaterDepthColorProperty = "_DepthColor", WaterSColorProperty = "_SColor";

    public void Apply(EnvironmentColors colors, bool hasWater)
    {
        var settings = Scene.Rendering.Settings;
        settings.LightColor = colors.LightColor;
        settings.Fog = true;
        settings.FogColor = colors.FogColor;
        if (Camera != null) Camera.BackgroundColor = colors.BackgroundColor;
        if (!hasWater) return;
        if (WaterMainMaterial == null) return;
        WaterMainMaterial.Color = colors.WaterMainColor.WithAlpha(WaterMainMaterial.Color.A);
        WaterMainMaterial.SetColor(WaterDepthColorProperty, colors.WaterDepthColor);
        WaterMainMaterial.SetColor(WaterSColorProperty, colors.WaterSColor);
    }
}
