using System.Numerics;
using Dashfall.Presentation;

namespace Dashfall.Enemies;

// The enemy's states: the AI's step in each, and the one way from state to state.
public sealed partial class Enemy
{
    /// <summary>One physics step of the AI, by state; asleep, waking or down, the enemy does nothing.</summary>
    internal void AIStep(float dt)
    {
        switch (_run.State)
        {
            case EnemyState.Thinking: StepThinking(dt); break;
            case EnemyState.Recovering:
            case EnemyState.Stunned: StepRecovering(dt); break;
            case EnemyState.WindingUp: StepWindingUp(dt); break;
            case EnemyState.Chasing:
                Chase(dt);
                MoveOn(dt);
                break;
        }
    }

    private void StepThinking(float dt)
    {
        if (_run.ThinkTime >= ThinkDuration)
        {
            if (_run.PlayerInRange) AttackPrepare();
            else
            {
                Engage();
                _run.AttackTime = 0f;
            }
        }
        else
        {
            _run.ThinkTime += dt;
            LookAtPlayerSmooth();
        }
    }

    private void StepRecovering(float dt)
    {
        if (_run.RecoveryTime <= 0f)
        {
            ChangeState(_run.PlayerInRange ? EnemyState.WindingUp : EnemyState.Chasing);
            if (_run.PlayerInRange) AttackPrepare();
        }
        else _run.RecoveryTime -= dt;
    }

    private void StepWindingUp(float dt)
    {
        if (_run.AttackTime >= AttackCooldownDuration)
        {
            _run.AttackTime = 0f;
            AttackComplete();
        }
        else _run.AttackTime += dt;
        _run.Velocity = Damping.SmoothDamp(_run.Velocity, Vector3.Zero, ref _run.VelocityVelocity, 0.2f, dt, 100f);
        LookAtPlayer();
        MoveOn(dt);
    }

    // ---- Changing state ----

    // Into the fight on its feet: a recovery a think held back goes on, else it winds up when in range and chases when not.
    private void Engage() =>
        ChangeState(Recovery ?? (_run.PlayerInRange ? EnemyState.WindingUp : EnemyState.Chasing));

    // A recovery begins where the enemy stands; in a think (or before it is aware) it waits for the think to end.
    // A strike does not end a stun.
    private void BeginRecovery(EnemyState recovery)
    {
        if (recovery == EnemyState.Recovering && Recovery == EnemyState.Stunned) recovery = EnemyState.Stunned;
        if (_run.State is EnemyState.Chasing or EnemyState.WindingUp or EnemyState.Recovering or EnemyState.Stunned) ChangeState(recovery);
        else _run.HeldRecovery = recovery;
    }

    /// <summary>The one way from state to state: the old state's exit, then the new one's enter.</summary>
    private void ChangeState(EnemyState next)
    {
        var previous = _run.State;
        if (next == previous) return;
        ExitState(previous, next);
        _run.State = next;
        EnterState(next);
    }

    private void ExitState(EnemyState state, EnemyState next)
    {
        switch (state)
        {
            // Sent back into a think, it finishes the recovery after.
            case EnemyState.Recovering or EnemyState.Stunned when next == EnemyState.Thinking:
                _run.HeldRecovery = state;
                break;
            // Getting up: the body stands again and the senses start over.
            case EnemyState.KnockedDown when next == EnemyState.Waking:
                StandUp();
                break;
        }
    }

    private void EnterState(EnemyState state)
    {
        switch (state)
        {
            // A recovery runs, or there is none; down, nothing waits for later.
            case EnemyState.Chasing or EnemyState.WindingUp or EnemyState.Recovering or EnemyState.Stunned
                or EnemyState.KnockedDown or EnemyState.Defeated or EnemyState.Falling:
                _run.HeldRecovery = null;
                break;
        }
    }
}
