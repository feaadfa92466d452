using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Presentation;

/// <summary>Owns the rendering camera: widens its view on very narrow screens and shakes it on hits.</summary>
public sealed class CameraController : Component
{
    public Camera? Camera;
    public float DefaultFov;
    public Vector3 InitialCameraPosition;

    protected override void Awake()
    {
        if (Camera == null) return;
        DefaultFov = Camera.FieldOfView;
        ResizeCamera();
        InitialCameraPosition = Camera.Transform.LocalPosition;
    }

    public void UpdateInitialCameraPosition()
    {
        if (Camera != null) InitialCameraPosition = Camera.Transform.LocalPosition;
    }

    /// <summary>Screens narrower than 1 : 2 get a wider view, so the board's width stays in frame as on 9 : 16.</summary>
    public void ResizeCamera()
    {
        if (Camera == null) return;
        Camera.FieldOfView = FieldOfViewFor(DefaultFov, Scene.Rendering.ScreenSize);
    }

    public static float FieldOfViewFor(float defaultFov, Vector2 screenSize)
    {
        if (screenSize.Y <= 0f) return defaultFov;
        float a = screenSize.X / screenSize.Y;
        return a < 0.5f ? defaultFov * (9f / 16f) / a : defaultFov;
    }

    /// <summary>
    /// Shakes the camera in its own space: x of <paramref name="shakeVector"/> sideways, its z both up and
    /// in depth; its y is not used.
    /// </summary>
    public void ShakeCamera(float shakeDuration, Vector3 shakeVector)
    {
        if (Camera == null) return;
        var t = Camera.Transform;
        t.KillTweens();
        t.LocalPosition = InitialCameraPosition;
        t.ShakeLocalPosition(shakeDuration, new Vector3(shakeVector.X, shakeVector.Z, shakeVector.Z), 10, 0f, true);
    }

    public void ShakeCamera(float shakeDuration, float magnitude)
    {
        if (Camera != null) ShakeCamera(shakeDuration, Camera.Transform.Forward * magnitude);
    }
}
