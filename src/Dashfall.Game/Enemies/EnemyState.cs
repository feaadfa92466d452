using System.Numerics;

namespace Dashfall.Enemies;

/// <summary>What an enemy is doing; <see cref="Enemy"/> steps the AI by it.</summary>
public enum EnemyState
{
    /// <summary>On its spot; no alarm has reached it.</summary>
    Asleep = 0,
    /// <summary>An alarm reached it, or it got up again: aware of the player in a moment.</summary>
    Waking = 1,
    /// <summary>Aware, turning to the player before it moves.</summary>
    Thinking = 2,
    /// <summary>Running at the player while keeping apart from the others.</summary>
    Chasing = 3,
    /// <summary>In range with an attacker's slot, counting to the strike.</summary>
    WindingUp = 4,
    /// <summary>After a strike (a lunge or a throw), until its cooldown has passed.</summary>
    Recovering = 5,
    /// <summary>Hit or bumped and sliding back: no strike until it has recovered.</summary>
    Stunned = 6,
    /// <summary>Flung along a blow; up again after it has landed on the board.</summary>
    KnockedDown = 7,
    /// <summary>Out of health: flung, then lying and sinking into the board.</summary>
    Defeated = 8,
    /// <summary>Off the board and out of the game; gone once the fall is over.</summary>
    Falling = 9,
}

/// <summary>
/// Everything about an enemy that changes while it plays, in one value: a new enemy and one carried over
/// to the next board start from <see cref="Fresh"/>. What it was made as stays in its archetype.
/// </summary>
internal record struct EnemyRuntime
{
    public EnemyState State;
    // A recovery a think holds back: stunned before it was aware, or thrown back into a think while it
    // recovered. It goes on when the think is over.
    public EnemyState? HeldRecovery;
    // An alarm has reached it (once); without one, an enemy off screen cannot be hit.
    public bool Alarmed;
    // It has become aware of the player (once); it stays so through knock-downs.
    public bool Aware;
    public float HitPoints;
    public int LastHitID;
    public bool PlayerInRange;
    public float ThinkTime;
    public float AttackTime;
    public float RecoveryTime;
    public Vector3 Velocity;
    public Vector3 VelocityVelocity;
    public float LookRotationVelocity;
    public bool ShouldMove;
    public float LastLungeDuration;
    public int HurtStreak;
    public float TimeWhenLastHurt;
    public float PushMagnitude;
    public Vector3 PushDirection;
    public Vector3 FallThrowPosition;
    public Vector3 FurtherThrowPosition;
    // A Sensei's style since its first strike (throwing or hand to hand); null keeps the archetype's.
    public bool? FightsRanged;

    public EnemyRuntime()
    {
        HitPoints = 1f;
        LastHitID = -1;
        TimeWhenLastHurt = float.NegativeInfinity;
    }

    public static EnemyRuntime Fresh => new();
}
