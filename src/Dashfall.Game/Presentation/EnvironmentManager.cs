using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;

namespace Dashfall.Presentation;

/// <summary>The colours one level's environment gives the light, fog, camera and water material.</summary>
public readonly record struct EnvironmentColors(
    Color LightColor, Color FogColor, Color BackgroundColor,
    Color WaterMainColor, Color WaterDepthColor, Color WaterSColor);

/// <summary>
/// The scenery under the board, one preset per tier in a cycle, tinted with the theme. Scenery sets live
/// across levels: made the first time a preset needs them, destroyed when a preset without them comes.
/// </summary>
public sealed class EnvironmentManager : Component
{
    /// <summary>When set, played on every tier instead of <see cref="Environments"/>.</summary>
    public LevelEnvironment? FixedEnvironment;
    /// <summary>The fog keeps the theme colour as it is.</summary>
    public bool KeepThemeColor;
    /// <summary>When set, the water takes this colour instead of the theme's.</summary>
    public Color? WaterColor;
    /// <summary>The presets tiers cycle through, in order; supplied by the composition root.</summary>
    public List<LevelEnvironment> Environments = new();
    public EnvironmentView? View;
    /// <summary>The water plane; shown only for presets with water.</summary>
    public SceneObject? WaterPlane;
    public Template? RocksTemplate, BuildingsTemplate, ColumnsTemplate;
    public SceneObject? Rocks, Buildings, Columns;
    public LevelEnvironment? CurrentEnvironment;
    public EnvironmentColors CurrentColors;

    public void UpdateEnvironmentLevel(int tierNo, Color themeColor)
    {
        CurrentColors = ColorsFor(themeColor, KeepThemeColor, WaterColor);

        LevelEnvironment env;
        if (FixedEnvironment != null) env = FixedEnvironment;
        else
        {
            int n = Environments.Count;
            // Tiers only grow, but a negative tier would index before the list.
            env = Environments[((tierNo % n) + n) % n];
        }
        CurrentEnvironment = env;

        if (WaterPlane != null)
        {
            WaterPlane.SetActive(env.HasWater);
            if (env.HasWater)
            {
                var p = WaterPlane.Transform.Position;
                WaterPlane.Transform.Position = new Vector3(p.X, -(env.WaterYOffset + 1f), p.Z);
            }
        }
        View?.Apply(CurrentColors, env.HasWater);

        Rocks = PlaceSet(Rocks, env.HasRocks, RocksTemplate, -(env.RockYOffset + 6f));
        Buildings = PlaceSet(Buildings, env.HasBuildings, BuildingsTemplate, -(env.BuildingYOffset + 6f));
        Columns = PlaceSet(Columns, env.HasColumns, ColumnsTemplate, -(env.ColumnYOffset + 1f));
    }

    public static EnvironmentColors ColorsFor(Color themeColor, bool keepThemeColor = false, Color? waterColor = null)
    {
        var light = ColorHelper.ColorWithValue(ColorHelper.ColorWithSaturation(themeColor, 0.1f), 1f);
        var fog = ColorHelper.ColorWithValue(ColorHelper.ColorWithSaturation(themeColor, 0.5f), 1f);
        if (keepThemeColor) fog = themeColor;
        var w = waterColor ?? themeColor;
        return new EnvironmentColors(
            LightColor: light, FogColor: fog, BackgroundColor: fog,
            WaterMainColor: ColorHelper.ColorWithSaturation(ColorHelper.ColorWithValue(w, 0.95f), 0.6f),
            WaterDepthColor: ColorHelper.ColorWithSaturation(ColorHelper.ColorWithValue(w, 0.4f), 0.6f),
            WaterSColor: ColorHelper.ColorWithSaturation(ColorHelper.ColorWithValue(w, 0.5f), 0.5f));
    }

    private SceneObject? PlaceSet(SceneObject? set, bool wanted, Template? template, float height)
    {
        if (!wanted)
        {
            set?.Destroy();
            return null;
        }
        if (set == null || !set.IsAlive || set.IsDestroying)
        {
            if (template == null) return null;
            set = template.InstantiateWorld(Scene, Vector3.Zero, Quaternion.Identity);
        }
        set.Transform.Position = new Vector3(0f, height, 0f);
        return set;
    }
}
