using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Level;

/// <summary>
/// The reward game's stand: the ball drops onto it, the pusher in front of it holds the player back until
/// the ball is struck, and the ball leaving the stand's sphere (which reaches past the whole fan of targets)
/// ends the game.
/// </summary>
public sealed class RewardBallStand : Component
{
    // Set in the template.
    public RewardBall? RewardBall;
    public ImageRenderer? BallGlowSpriteRenderer;
    public ParticleSystem? ForceParticleSystem;
    public MovementBlocker? PlayerPusherMovementBlocker;
    public ImageRenderer[] PlayerPusherSprites = Array.Empty<ImageRenderer>();

    // Set by the board builder when it makes the stand.
    public IRewardGameEvents? Events;
    /// <summary>Whoever keeps the edge volumes it stands in: told when the pusher goes away under it.</summary>
    public IMovementBlockerHolder? Player;
    public SectorManager? SectorManager;

    public const float BallDropHeight = 30f;
    public const float BallDropSeconds = 1.5f;
    public const float BallBobHeight = 0.25f;

    private SphereCollider? _sphereCollider;
    private float _ballRestHeight;
    private bool _entered, _ballLanded, _exited, _ended;

    public bool BallLanded => _ballLanded;
    /// <summary>The ball was struck and the stand has let it go.</summary>
    public bool HasExited => _exited;
    /// <summary>The ball has left the sphere and the game was reported over.</summary>
    public bool GameEnded => _ended;
    public SphereCollider? SphereCollider => _sphereCollider;

    protected override void Awake()
    {
        _sphereCollider = GetComponent<SphereCollider>();
        if (RewardBall != null) RewardBall.RewardBallStand ??= this;
    }

    /// <summary>Places the stand in <paramref name="parent"/> and drops the ball onto it.</summary>
    public void EnterScene(SceneObject parent, Vector3 localPosition)
    {
        if (_entered) return;
        _entered = true;
        Transform.SetParent(parent.Transform, false);
        Transform.SetLocalPositionAndRotation(localPosition, Quaternion.Identity);

        if (BallGlowSpriteRenderer is { } glow)
        {
            glow.Color = glow.Color.WithAlpha(0f);
            Scene.Tweens.ToAlpha(glow, static g => g.Color, static (g, c) => g.Color = c, 0.75f, 0.25f)
                .SetDelay(1.25f)
                .OnComplete(PulseGlow);
        }

        foreach (var arrow in PlayerPusherSprites)
        {
            arrow.Color = arrow.Color.WithAlpha(0f);
            var a = arrow;
            Scene.Tweens.CreateSequence()
                .Append(Fade(a, 0.75f, 1f))
                .Append(Fade(a, 0.15f, 0.25f))
                .AppendInterval(0.25f)
                .SetTarget(a)
                .OnComplete(() => Fade(a, 0.05f, 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo));
        }

        ForceParticleSystem?.Play();

        if (RewardBall is { } ball)
        {
            _ballRestHeight = ball.Transform.LocalPosition.Y;
            var p = ball.Transform.LocalPosition;
            ball.Transform.LocalPosition = new Vector3(p.X, _ballRestHeight + BallDropHeight, p.Z);
            ball.HoldInPlace();
            ball.Transform.TweenLocalPositionY(_ballRestHeight, BallDropSeconds)
                .SetEase(Ease.OutQuad)
                .SetUpdate(TweenUpdateMode.PhysicsStep)
                .OnComplete(BallHasLanded);
        }
    }

    private Tween Fade(ImageRenderer r, float alpha, float seconds) =>
        Scene.Tweens.ToAlpha(r, static g => g.Color, static (g, c) => g.Color = c, alpha, seconds);

    private void PulseGlow()
    {
        var glow = BallGlowSpriteRenderer;
        if (glow == null || _exited) return;
        Fade(glow, 0.25f, 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        glow.Transform.TweenScale(0.9f, 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    // Only now does the sphere go on: the ball arriving from above must not count as leaving it.
    private void BallHasLanded()
    {
        _ballLanded = true;
        var ball = RewardBall;
        if (ball == null) return;
        ball.Transform.TweenLocalPositionY(_ballRestHeight + BallBobHeight, 1f)
            .SetEase(Ease.InOutQuad)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(TweenUpdateMode.PhysicsStep);
        if (_sphereCollider != null) _sphereCollider.Enabled = true;
        ball.EnableCollider();
    }

    /// <summary>The ball was struck: the way up the board opens, the stand goes quiet and the board behind closes.</summary>
    public void ExitScene()
    {
        if (_exited) return;
        _exited = true;
        DisablePlayerPusher();
        foreach (var arrow in PlayerPusherSprites)
        {
            Scene.Tweens.KillAll(arrow);
            arrow.SceneObject.SetActive(false);
        }
        ForceParticleSystem?.Stop();
        if (BallGlowSpriteRenderer is { } glow)
        {
            Scene.Tweens.KillAll(glow);
            glow.Transform.KillTweens();
            glow.Enabled = false;
        }
        SectorManager?.CloseLastSector();
        RewardBall?.LeaveStand();
    }

    public void DisablePlayerPusher()
    {
        var pusher = PlayerPusherMovementBlocker;
        if (pusher == null) return;
        pusher.SceneObject.SetActive(false);
        // Switching the volume off reports no exit, so the player is told to let go of it.
        Player?.RemoveMovementBlocker(pusher);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_ended || !other.SceneObject.CompareTag(RewardBall.RewardBallTag)) return;
        _ended = true;
        (other.SceneObject.GetComponentInParent<RewardBall>() ?? RewardBall)?.DisableAndDestroy();
        Events?.RewardGameEnded();
    }
}
