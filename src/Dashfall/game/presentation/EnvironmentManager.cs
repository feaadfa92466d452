using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;

namespace Dashfall.Presentation;

/// <summary>The colours one level's environment gives the light, fog, camera and water material.</summary>
public readonly record struct EnvironmentColors(
    Color lightColor, Color fogColor, Color backgroundColor,
    Color waterMainColor, Color waterDepthColor, Color waterSColor);

/// <summary>Puts environment colours on the light, fog, camera background and a fresh water material.</summary>
public interface IEnvironmentView
{
    void Apply(EnvironmentColors colors, bool hasWater);
}

/// <summary>
/// The scenery under the board, one preset per tier in a cycle, tinted with the theme. Scenery sets live
/// across levels: made the first time a preset needs them, destroyed when a preset without them comes.
/// </summary>
public sealed class EnvironmentManager : Component
{
    public TestManager? testManager;
    public List<LevelEnvironment> environments = new(LevelEnvironments.All);
    public IEnvironmentView? view;
    /// <summary>The water plane; shown only for presets with water.</summary>
    public SceneObject? waterPlane;
    public Template? rocksPrefab, buildingsPrefab, columnsPrefab;
    public SceneObject? rocks, buildings, columns;
    public LevelEnvironment? currentEnvironment;
    public EnvironmentColors currentColors;

    public void UpdateEnvironmentLevel(int tierNo, Color themeColor)
    {
        currentColors = ColorsFor(themeColor, testManager);

        LevelEnvironment env;
        if (testManager != null && testManager.overrideEnvironment && testManager.environment != null) env = testManager.environment;
        else
        {
            int n = environments.Count;
            // Tiers only grow, but a negative tier would index before the list.
            env = environments[((tierNo % n) + n) % n];
        }
        currentEnvironment = env;

        if (waterPlane != null)
        {
            waterPlane.SetActive(env.hasWater);
            if (env.hasWater)
            {
                var p = waterPlane.Transform.Position;
                waterPlane.Transform.Position = new Vector3(p.X, -(env.waterYOffset + 1f), p.Z);
            }
        }
        view?.Apply(currentColors, env.hasWater);

        rocks = PlaceSet(rocks, env.hasRocks, rocksPrefab, -(env.rockYOffset + 6f));
        buildings = PlaceSet(buildings, env.hasBuildings, buildingsPrefab, -(env.buildingYOffset + 6f));
        columns = PlaceSet(columns, env.hasColumns, columnsPrefab, -(env.columnYOffset + 1f));
    }

    public static EnvironmentColors ColorsFor(Color themeColor, TestManager? testManager)
    {
        var light = ColorHelper.ColorWithValue(ColorHelper.ColorWithSaturation(themeColor, 0.1f), 1f);
        var fog = ColorHelper.ColorWithValue(ColorHelper.ColorWithSaturation(themeColor, 0.5f), 1f);
        if (testManager != null && testManager.preventThemeColorAdjustments) fog = themeColor;
        var w = testManager != null && testManager.overrideWaterColor ? testManager.waterColor : themeColor;
        return new EnvironmentColors(
            lightColor: light, fogColor: fog, backgroundColor: fog,
            waterMainColor: ColorHelper.ColorWithSaturation(ColorHelper.ColorWithValue(w, 0.95f), 0.6f),
            waterDepthColor: ColorHelper.ColorWithSaturation(ColorHelper.ColorWithValue(w, 0.4f), 0.6f),
            waterSColor: ColorHelper.ColorWithSaturation(ColorHelper.ColorWithValue(w, 0.5f), 0.5f));
    }

    private SceneObject? PlaceSet(SceneObject? set, bool wanted, Template? prefab, float height)
    {
        if (!wanted)
        {
            set?.Destroy();
            return null;
        }
        if (set == null || !set.IsAlive || set.IsDestroying)
        {
            if (prefab == null) return null;
            set = prefab.InstantiateWorld(Scene, Vector3.Zero, Quaternion.Identity);
        }
        set.Transform.Position = new Vector3(0f, height, 0f);
        return set;
    }
}
