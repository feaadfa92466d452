using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Presentation;

/// <summary>
/// Sits on the rig object whose local y axis points from the pivot towards the camera; its local y position
/// is how far the camera hangs back. Pulls back with each dash and eases in again more slowly.
/// </summary>
public sealed class CameraDistanceController : Component, ICameraDistanceController
{
    public float DefaultDistance;
    public Sequence ZoomOutSequence;

    public void UpdateDistance(float defaultDistance)
    {
        this.DefaultDistance = defaultDistance;
        Transform.LocalPosition = new Vector3(0f, defaultDistance, 0f);
    }

    public void PlayZoomOutAnimation(float distanceMultiplier, float delay, float duration) =>
        PlayZoomOutAnimation(distanceMultiplier, delay, duration, Ease.OutSine);

    public void PlayZoomOutAnimation(float distanceMultiplier, float delay, float duration, Ease ease)
    {
        ZoomOutSequence.Kill();
        ZoomOutSequence = Scene.Tweens.CreateSequence()
            .AppendInterval(delay)
            .Append(Transform.TweenLocalPositionY(DefaultDistance * distanceMultiplier, duration).SetEase(ease))
            .AppendInterval(MathF.Max(0.3f, duration))
            .Append(Transform.TweenLocalPositionY(DefaultDistance, MathF.Max(1f, 2f * duration)).SetEase(Ease.InOutSine))
            .SetTarget(this);
    }
}
