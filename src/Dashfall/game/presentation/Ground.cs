using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Presentation;

/// <summary>Colours the board's walkable surface with the theme's background colour.</summary>
public sealed class Ground : Component, IThemeUpdateListener
{
    public ThemeManager? themeManager;
    public MeshRenderer? meshRenderer;
    /// <summary>
    /// The surface material when no single renderer stands for it: the board is rebuilt every level, so its
    /// tiles share one material and recolouring that material recolours them all.
    /// </summary>
    public Material? material;
    /// <summary>Lets the board keep its darker trims in step with the surface.</summary>
    public Action<Color>? colorApplied;

    private bool _registered;

    protected override void OnEnable()
    {
        if (_registered || themeManager == null) return;
        _registered = true;
        themeManager.AddThemeListener(this);
    }

    public void ThemeUpdated(Theme theme)
    {
        var m = meshRenderer?.sharedMaterial ?? material;
        if (m != null) m.color = theme.backgroundColor;
        colorApplied?.Invoke(theme.backgroundColor);
    }
}

/// <summary>Paints a fixed colour on a list of renderers once, when first enabled.</summary>
public sealed class RendererColorApplier : Component
{
    public Color color = new(0, 0, 1, 1);
    public List<Renderer> renderers = new();
    private bool _applied;

    protected override void OnEnable()
    {
        if (_applied) return;
        _applied = true;
        foreach (var r in renderers)
            if (r is MeshRenderer mr && mr.sharedMaterial != null) mr.sharedMaterial.color = color;
    }
}

/// <summary>Puts the environment's colours on the scene light, fog, camera background and water.</summary>
public sealed class EnvironmentView : Component, IEnvironmentView
{
    public Camera? camera;
    public Material? waterMainMaterial, waterDepthMaterial;

    public void Apply(EnvironmentColors colors, bool hasWater)
    {
        var settings = Scene.Rendering.Settings;
        settings.lightColor = colors.lightColor;
        settings.fog = true;
        settings.fogColor = colors.fogColor;
        if (camera != null) camera.backgroundColor = colors.backgroundColor;
        if (!hasWater) return;
        if (waterMainMaterial != null) waterMainMaterial.color = colors.waterMainColor.WithAlpha(waterMainMaterial.color.a);
        if (waterDepthMaterial != null) waterDepthMaterial.color = colors.waterDepthColor.WithAlpha(waterDepthMaterial.color.a);
    }
}
