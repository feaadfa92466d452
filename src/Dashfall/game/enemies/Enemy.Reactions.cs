using System.Numerics;

namespace Dashfall.Enemies;

// What an enemy does when something hits it: pushed, stunned, knocked down, off the board, defeated.
public sealed partial class Enemy
{
    /// <summary>Names the enemy in the trace; counts up from 1 per enemy manager.</summary>
    public int EnemyId;

    /// <summary>Magnitude and direction of the last knock-down (read when the flying enemy hits another).</summary>
    public float PushMagnitude;
    public Vector3 PushDirection;

    /// <summary>An alert signal has reached the enemy.</summary>
    public bool Activated => _activated;

    /// <summary>Pushed, dead, or off screen and not yet activated: hits are ignored.</summary>
    public bool IsInvulnerable => IsPushed || _isDead || (!IsVisible && !_activated);

    public void BecomePushed(Vector3 direction, float magnitude, float pushDamage) => throw new NotImplementedException();
    public void BecomeStunned(bool playerCollision = true, bool stopPlayer = false) => throw new NotImplementedException();
    public void Activate() => throw new NotImplementedException();
}
