using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;
using Dashfall.Level;
using Dashfall.Platform;
using Dashfall.Presentation;

namespace Dashfall.Player;

/// <summary>What the player is doing; exactly one at a time.</summary>
public enum PlayerActivity
{
    /// <summary>Standing; an edge it stands in pushes it back onto the board.</summary>
    Idle = 0,
    /// <summary>Following the drag.</summary>
    Walking = 1,
    /// <summary>A swing is running, timed by the attack's duration; any movement order cuts it short.</summary>
    Attacking = 2,
    /// <summary>Thrown away and down until the player is placed anew (a new level, a game over or a revive).</summary>
    KnockedOut = 3,
}

// The player's states and the one value that holds everything a life of the player changes.
// A stun is timed beside the activity, not instead of it: a release during a stun still strikes (and
// that swing keeps the player busy), and the stun's end cuts the swing short. A knock-out ends the stun.
public sealed partial class Player
{
    /// <summary>Everything placing the player anew resets, in one value replaced whole.</summary>
    private sealed class PlayerRun
    {
        public PlayerState State = PlayerState.Idle;
        public float HitPoints = 1f;
        /// <summary>The next hit identifier handed to an attack.</summary>
        public int NextHitID;
        public Vector3 Direction;
        public float MoveSpeedMultiplier;
        public Vector3 KnockOutDirection;
        public readonly Countdown Attack = new();
        public readonly Countdown Stun = new();
        public readonly List<MovementBlocker> MovementBlockers = new();
        public readonly List<Rigidbody> MovementSlowers = new();
    }

    /// <summary>Seconds left, counted down a physics step at a time by a routine of the player's.</summary>
    private sealed class Countdown
    {
        public float Left;
        public RoutineHandle Routine;
        public bool IsRunning => Routine.IsRunning;
    }

    /// <summary>One activity: what entering it does, what it does each frame, and what leaving it undoes.</summary>
    private abstract class PlayerState
    {
        public static readonly PlayerState Idle = new IdleState();
        public static readonly PlayerState Walking = new WalkingState();
        public static readonly PlayerState Attacking = new AttackingState();
        public static readonly PlayerState KnockedOut = new KnockedOutState();

        public abstract PlayerActivity Activity { get; }
        public virtual void Enter(Player p) { }
        /// <summary>Each frame, with the summed pushes of the edges the player is in.</summary>
        public virtual void Frame(Player p, Vector3 edgePush) => p.PushBackOntoBoard(edgePush);
        public virtual void Exit(Player p) { }
    }

    private sealed class IdleState : PlayerState
    {
        public override PlayerActivity Activity => PlayerActivity.Idle;
    }

    private sealed class WalkingState : PlayerState
    {
        public override PlayerActivity Activity => PlayerActivity.Walking;
        public override void Enter(Player p) => p._characterAnimator?.SetBool(MoveAnimID, true);
        public override void Frame(Player p, Vector3 edgePush) => p.Walk(edgePush);
        public override void Exit(Player p) => p._characterAnimator?.SetBool(MoveAnimID, false);
    }

    private sealed class AttackingState : PlayerState
    {
        public override PlayerActivity Activity => PlayerActivity.Attacking;
        // The countdown is started (or restarted) by whoever ordered the swing: it knows how long it lasts.
        public override void Exit(Player p) => p.StopCountdown(p._run.Attack);
    }

    private sealed class KnockedOutState : PlayerState
    {
        public override PlayerActivity Activity => PlayerActivity.KnockedOut;
        public override void Enter(Player p) => p.FallDown();
    }

    private PlayerRun _run = new();

    public PlayerActivity Activity => _run.State.Activity;

    private void Become(PlayerState next)
    {
        var previous = _run.State;
        if (previous == next) return;
        previous.Exit(this);
        _run.State = next;
        next.Enter(this);
    }

    private void StopCountdown(Countdown countdown)
    {
        if (countdown.IsRunning) StopRoutine(countdown.Routine);
        countdown.Routine = default;
    }

    // ---- Attacking ----

    public void StartAttackEndCheck(float attackDuration)
    {
        if (IsKnockedOut) return;
        var countdown = _run.Attack;
        if (countdown.IsRunning) countdown.Left = attackDuration;
        else countdown.Routine = StartRoutine(AttackTimer(countdown, attackDuration));
        Become(PlayerState.Attacking);
    }

    private IEnumerator<Wait> AttackTimer(Countdown countdown, float duration)
    {
        countdown.Left = duration;
        while (true)
        {
            yield return Wait.NextPhysicsStep;
            if (countdown.Left <= 0f)
            {
                countdown.Routine = default; // ends here; nothing must stop this routine from inside itself
                PlayRecover();
                StopAttackEndCheck();
                yield break;
            }
            countdown.Left -= Time.FixedDeltaTime;
        }
    }

    /// <summary>
    /// Ends a running swing. The hit volume and the trail go off even without one: a pulse timetable longer
    /// than the swing may switch the volume on again after it.
    /// </summary>
    public void StopAttackEndCheck()
    {
        CurrentAttack?.DisableHitCollision();
        TrailParticles?.Stop();
        if (_run.State == PlayerState.Attacking) Become(PlayerState.Idle);
        else StopCountdown(_run.Attack);
    }

    // ---- Stun ----

    public void BecomeStunned(float stunDuration)
    {
        if (IsKnockedOut) return;
        StunListener?.PlayerBecomesStunned();
        StopMovement();
        var countdown = _run.Stun;
        if (countdown.IsRunning) countdown.Left = stunDuration;
        else countdown.Routine = StartRoutine(StunTimer(countdown, stunDuration));
    }

    private IEnumerator<Wait> StunTimer(Countdown countdown, float duration)
    {
        countdown.Left = duration;
        while (true)
        {
            yield return Wait.NextPhysicsStep;
            if (countdown.Left <= 0f)
            {
                countdown.Routine = default;
                ResetAnimation();
                StopMovement();
                countdown.Left = 0f;
                yield break;
            }
            countdown.Left -= Time.FixedDeltaTime;
        }
    }

    /// <summary>Knocked back by a blow from <paramref name="directionVector"/>'s opposite side.</summary>
    public void BecomeStunned(Vector3 directionVector, float distance, float duration)
    {
        if (IsKnockedOut) return;
        AudioManager.PlayButton(Tuning.BlowPitchLevel);
        Transform.KillTweens();
        Transform.TweenPosition(HeldByEdges(Transform.Position + directionVector.Normalized(minLengthSquared: 1e-10f) * distance), duration)
            .SetUpdate(TweenUpdateMode.PhysicsStep);
        Face(-directionVector);
        PlayAnimation(StunnedTriggerID);
        BecomeStunned(duration);
    }

    public void EndStun()
    {
        _run.Stun.Left = 0f;
        StopCountdown(_run.Stun);
    }

    // ---- Knock-out and placing anew ----

    /// <summary>The knock-out: thrown along <paramref name="directionVector"/>, down until the player is placed anew.</summary>
    public void BecomePushed(Vector3 directionVector)
    {
        if (IsKnockedOut) return;
        _run.MovementBlockers.Clear();
        _run.MovementSlowers.Clear();
        StopMovement();
        // A stun left running would stand the fallen player up when it ran out.
        EndStun();
        _run.KnockOutDirection = directionVector;
        Become(PlayerState.KnockedOut);
    }

    private void FallDown()
    {
        var directionVector = _run.KnockOutDirection;
        TrailParticles?.Play();
        DefeatParticles?.Play();
        if (BodyCollider != null) BodyCollider.Size = Tuning.KnockedOutColliderSize;
        Transform.KillTweens();
        var position = Transform.Position;
        if ((directionVector).LengthSquared() > 1e-8f) Transform.LookAt(position - directionVector);
        Transform.TweenPosition(position + directionVector * Tuning.KnockOutDistance, Tuning.KnockOutDuration).SetEase(Ease.OutQuad).SetUpdate(TweenUpdateMode.PhysicsStep);
        ResetAnimation();
        _characterAnimator?.SetTrigger(FallAnimID);
        Haptics?.Play(HapticKind.ImpactLight);
        if (AudioManager is IPlayerSounds sounds)
        {
            sounds.PlayWhoosh(0);
            sounds.PlayPop(0);
        }
    }

    /// <summary>
    /// Placed at <paramref name="position"/> facing up the board, whole again: a new level, a game over's
    /// rebuild and a revive all start the player's life from here.
    /// </summary>
    public void ResetPlayer(Vector3 position)
    {
        // No exit runs for the last activity: the animator's reset below also takes down the walk's "Move".
        var previous = _run;
        _run = new PlayerRun();
        UpdateMaterialColor();
        if (BodyCollider != null) BodyCollider.Size = Tuning.StandingColliderSize;
        TrailParticles?.Stop();
        Transform.KillTweens();
        ResetAnimation();
        Transform.SetPositionAndRotation(position, Quaternion.Identity);
        // The last life's timers stop with it.
        StopCountdown(previous.Stun);
        CurrentAttack?.DisableHitCollision();
        TrailParticles?.Stop();
        StopCountdown(previous.Attack);
        StopMovement();
    }
}
