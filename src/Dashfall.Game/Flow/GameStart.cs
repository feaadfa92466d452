using Dashfall.Engine.Scenes;
using Dashfall.Platform;

namespace Dashfall.Flow;

/// <summary>The game's start, once: options, combo, looks and weapon, the banner, the camera, the drags, the first level.</summary>
public sealed class GameStart(Scene scene, IPublisherServices? publisher, FlowProgress progress, FlowCamera camera, DragInputController? drag,
    LevelFlow level)
{
    /// <param name="listener">Who hears the drags from now on.</param>
    public void Run(IDragListener listener)
    {
        progress.Options?.SetUp();
        progress.Combo.SetUp();
        progress.Skins?.UpdateSkinState();
        progress.Weapons?.UpdateWeaponState();
        scene.Tweens.Reserve(1250, 50);
        publisher?.ShowBanner();

        camera.Zoom?.UpdateDistance(camera.Distance);
        if (camera.Pivot != null) camera.Pivot.LocalRotation = Engine.MathEx.Euler(camera.Angle, 0f, 0f);
        camera.Controller?.UpdateInitialCameraPosition();
        camera.Follow?.UpdateInitialCameraRotation();

        drag?.AddListener(listener);
        progress.Levels?.SetInitialLevel();
        level.StartFirstLevel();
    }
}
