using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;

namespace Dashfall.Presentation;

/// <summary>
/// Moves the camera rig after the player at a fixed offset, leading a little in the direction the player
/// faces (more while it walks fast), with critically damped smoothing so the camera never overshoots.
/// </summary>
public sealed class SmoothFollow : Component
{
    public Transform? FollowedTransform;

    public float XOffset, YOffset, ZOffset;
    public float MinDirectionOffset = 1f;
    public float MaxDirectionOffset = 2f;
    public float CameraSmoothFollow = 0.2f;
    /// <summary>Share of the walking speed (0–1), written by the player.</summary>
    public float DirectionOffsetDegree;
    /// <summary>While set, the player leaves <see cref="DirectionOffsetDegree"/> alone.</summary>
    public bool DirectionOffsetDisabled;

    public bool EnabledDynamicRotation;
    public float MaxDynamicRotationAngle = 5f;
    public float DynamicCameraRotationSmoothFollowTime = 0.2f;
    public float RotX, RotZ;
    /// <summary>Take <see cref="RotX"/> and <see cref="RotZ"/> from the rig when it starts rather than only
    /// when the director places the camera; set with rotation settings that did not come with the rig.</summary>
    public bool TakeRotationOnEnable;

    private float _defaultXOffset, _defaultYOffset, _defaultZOffset;
    private Vector3 _currentVelocity;
    private float _currentRotationVelocity;
    private bool _startedUp;

    public Vector3 CurrentVelocity => _currentVelocity;
    public (float x, float y, float z) DefaultOffsets => (_defaultXOffset, _defaultYOffset, _defaultZOffset);

    protected override void OnEnable()
    {
        if (_startedUp) return;
        _startedUp = true;
        _defaultXOffset = XOffset;
        _defaultYOffset = YOffset;
        _defaultZOffset = ZOffset;
        if (TakeRotationOnEnable) UpdateInitialCameraRotation();
    }

    public void UpdateInitialCameraRotation()
    {
        var e = Transform.EulerAngles;
        RotX = e.X;
        RotZ = e.Z;
    }

    public void ZoomOutForRewardGame()
    {
        XOffset = 0f;
        YOffset = 6f;
        ZOffset = 3f;
        DirectionOffsetDisabled = true;
        DirectionOffsetDegree = 0f;
    }

    public void RestoreDefaultOffsetValues()
    {
        DirectionOffsetDisabled = false;
        XOffset = _defaultXOffset;
        YOffset = _defaultYOffset;
        ZOffset = _defaultZOffset;
    }

    /// <summary>Where the rig heads for: the player plus the offsets plus the lead along its facing.</summary>
    public Vector3 TargetPosition()
    {
        if (FollowedTransform == null) return Transform.Position;
        float lead = MathEx.Lerp(MinDirectionOffset, MaxDirectionOffset, DirectionOffsetDegree);
        var p = FollowedTransform.Position;
        var f = FollowedTransform.Forward;
        return new Vector3(p.X + XOffset + f.X * lead, YOffset, p.Z - ZOffset + f.Z * lead);
    }

    // After the player has walked this frame.
    protected override void LateUpdate()
    {
        if (FollowedTransform == null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Transform.Position = Damping.SmoothDamp(Transform.Position, TargetPosition(), ref _currentVelocity, CameraSmoothFollow, dt);

        if (EnabledDynamicRotation)
        {
            float target = MaxDynamicRotationAngle * FollowedTransform.Forward.X;
            float yaw = Damping.SmoothDampAngle(Transform.EulerAngles.Y, target, ref _currentRotationVelocity,
                DynamicCameraRotationSmoothFollowTime, dt);
            Transform.Rotation = MathEx.Euler(RotX, yaw, RotZ);
        }
    }
}

/// <summary>
/// Critically damped smoothing towards a moving target: a spring with no overshoot, integrated with a
/// stable rational approximation of its exponential decay, so any frame time gives a sane step.
/// </summary>
public static class Damping
{
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // Never step past the target.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange) change = Vector3.Normalize(change) * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>As <see cref="SmoothDamp(float,float,ref float,float,float,float)"/>, the short way round in degrees.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity) =>
        SmoothDamp(current, current + MathEx.DeltaAngle(current, target), ref velocity, smoothTime, deltaTime, maxSpeed);
}
