using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Level;

/// <summary>
/// The ball the player strikes up the board; tagged "RewardBall", pushed like a prop. Its body is dynamic
/// without gravity while it waits, so the stand's tweens carry it and the strike's impulse lands on it;
/// its collider stays off (the template builds it off) until the ball has landed on the stand.
/// </summary>
public sealed class RewardBall : Component
{
    public const string RewardBallTag = "RewardBall";
    /// <summary>Seconds a ball that has left the game lingers (falling) before it is destroyed.</summary>
    public const float DestroyDelay = 3f;

    public RewardBallStand? RewardBallStand;
    public bool IsHit { get; set; }

    private Collider? _collider;
    private Rigidbody? _body;
    private bool _held, _leaving;
    private Vector2 _heldPlace;

    public Collider? Collider => _collider ??= GetComponent<Collider>();
    public Rigidbody? Body => _body ??= GetComponent<Rigidbody>();
    /// <summary>Struck off its stand and flying on its own.</summary>
    public bool HasLeftStand => _leaving;

    /// <summary>
    /// Keeps the ball over its spot on the stand (local x, z) until it is struck, whatever bumps into it;
    /// the stand's tweens own its height.
    /// </summary>
    public void HoldInPlace()
    {
        var p = Transform.LocalPosition;
        _heldPlace = new Vector2(p.X, p.Z);
        _held = true;
    }

    protected override void FixedUpdate()
    {
        if (!_held || _leaving) return;
        var p = Transform.LocalPosition;
        if (p.X != _heldPlace.X || p.Z != _heldPlace.Y) Transform.LocalPosition = new Vector3(_heldPlace.X, p.Y, _heldPlace.Y);
        if (Body is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    public void EnableCollider()
    {
        if (Collider is { } c) c.Enabled = true;
    }

    /// <summary>Struck: the stand lets go of it and gravity takes over from the impulse it was just given.</summary>
    public void LeaveStand()
    {
        if (_leaving) return;
        _leaving = true;
        Transform.KillTweens();
        if (Body is { } body)
        {
            body.UseGravity = true;
            body.WakeUp();
        }
    }

    /// <summary>Out of the game: its collider goes off and the ball is destroyed a little later.</summary>
    public void DisableAndDestroy()
    {
        if (Collider is { } c) c.Enabled = false;
        Schedule(DestroyDelay, SceneObject.Destroy);
    }
}
