/*
 * Sets the scene's light and fog, then builds the objects that draw the surroundings. The camera
 * rig must already exist, so this runs after the player's installer; the view takes the rig's
 * camera and the water's material, and the manager takes that view. Only the manager is returned,
 * for the flow's scenery.
 */
using Dashfall.Content.Flow;
using Dashfall.Content.Player;
using Dashfall.Content.Presentation;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;

namespace Dashfall.Content.Installers;

/// <summary>Light and fog, the water, the scenery of each tier and the ground under the board.</summary>
public static class SceneryInstaller
{
    public static EnvironmentManager Install(Scene scene, CoreParts core, CameraRigParts cameraRig)
    {
        var settings = scene.Rendering.Settings;
        settings.AmbientLight = new Engine.Color(0.36f, 0.37f, 0.44f);
        // Normalized to unit length: the vector is about 1.19 long, giving roughly (0.29, -0.84,
        // 0.46), steeply downward.
        settings.LightDirection = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.35f, -1f, 0.55f));
        settings.LightIntensity = 0.9f;
        settings.FogStartDistance = 22f;
        settings.FogEndDistance = 75f;

        var water = Models.Models.Water.Instantiate(scene);
        // Inactive children are searched too; with no renderer found, the view's water material is
        // null.
        var waterRenderer = water.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var view = scene.CreateObject("Environment View").AddComponent<EnvironmentView>(v =>
        {
            v.Camera = cameraRig.Camera;
            v.WaterMainMaterial = waterRenderer?.SharedMaterial;
        });
        var environment = scene.CreateObject("Environment Manager").AddComponent<EnvironmentManager>(e =>
        {
            // Applied first, so the assignments below win over an override of the same member.
            TestOverrides.Apply(core.Overrides, e);
            // A fresh list, so adding or removing entries here leaves the shared set unchanged.
            e.Environments = new List<LevelEnvironment>(LevelEnvironments.All);
            e.View = view;
            e.WaterPlane = water;
            e.RocksTemplate = Models.Models.Rocks;
            e.BuildingsTemplate = Models.Models.Buildings;
            e.ColumnsTemplate = Models.Models.Columns;
        });

        scene.CreateObject("Ground").AddComponent<Ground>(gr =>
        {
            gr.ThemeManager = core.Themes;
            gr.Material = Models.BoardModels.Ground;
            gr.ColorApplied = Models.BoardModels.SetGroundColor;
        });
        return environment;
    }
}
