using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;
using Dashfall.Level;
using Dashfall.Player;

namespace Dashfall.Enemies;

// What an enemy does when something hits it: pushed, stunned, knocked down, off the board, defeated.
public sealed partial class Enemy : IPlayerBumpTarget
{
    /// <summary>Names the enemy in the trace; counts up from 1 per enemy manager.</summary>
    public int EnemyId;

    /// <summary>Magnitude and direction of the last knock-down (read when the flying enemy hits another).</summary>
    public float PushMagnitude => _run.PushMagnitude;
    public Vector3 PushDirection => _run.PushDirection;

    /// <summary>A hit later than this after the one before starts a new hurt streak.</summary>
    public const float HurtStreakPreservationTime = 1.05f;

    /// <summary>Knock-down flight: 0.3 s at 30 units a second per unit of magnitude.</summary>
    public const float FlightDuration = 0.3f;
    /// <summary>Off the board it flies on for 4 s and is gone.</summary>
    public const float FallDuration = 4f;

    /// <summary>An alert signal has reached the enemy.</summary>
    public bool Activated => _run.Alarmed;

    /// <summary>Knocked down, defeated or falling: flung, lying or gone, and no longer standing.</summary>
    public bool IsPushed => _run.State is EnemyState.KnockedDown or EnemyState.Defeated or EnemyState.Falling;
    public bool IsDead => _run.State is EnemyState.Defeated or EnemyState.Falling;

    /// <summary>Pushed, dead, or off screen and not yet activated: hits are ignored.</summary>
    public bool IsInvulnerable => IsPushed || IsDead || (!IsVisible && !_run.Alarmed);

    public Vector3 Position => Transform.Position;
    public int HurtStreak => _run.HurtStreak;
    public Vector3 FallThrowPosition => _run.FallThrowPosition;
    public Vector3 FurtherThrowPosition => _run.FurtherThrowPosition;

    private bool ReducedParticleFX => Options?.ReducedParticleFX ?? false;

    /// <summary>A hit: damage, the hurt streak, then a stun when enough health is left, otherwise a knock-down.</summary>
    public void BecomePushed(Vector3 direction, float magnitude, float pushDamage)
    {
        HitPoints -= pushDamage;

        float now = Time.Time;
        if (now - _run.TimeWhenLastHurt > HurtStreakPreservationTime) _run.HurtStreak = 0;
        _run.TimeWhenLastHurt = now;
        _run.HurtStreak += magnitude >= 1f ? 3 : 1;
        if (_run.HurtStreak >= _archetype.HurtStreakThreshold) HitPoints = 0f;

        UpdateMaterialColor();
        DamageParticles?.Play();

        if (HitPoints >= _archetype.FallResistHPThreshold)
        {
            bool stopPlayer = pushDamage < _archetype.DamageThresholdForStoppingPlayer;
            // A weak blow ends the player's dash against the enemy.
            if (stopPlayer) PlayerTransform?.KillTweens();
            BecomeStunned(playerCollision: false, stopPlayer: stopPlayer);
            return;
        }

        ChangeState(EnemyState.KnockedDown);
        if (HitPoints <= 0f)
        {
            if (!ReducedParticleFX) DefeatParticles?.Play();
            magnitude *= 1.25f;
            Die(fall: false);
        }
        DeregisterAttacker();
        MakeAlertSignal();
        _run.PushMagnitude = magnitude;
        _run.PushDirection = direction;

        DisableHitCollision();
        StopEnemyAIUpdate();
        if (!IsDummy)
        {
            UpdateMoveSpeed(false, 0f);
            PlayAnimation(FallId, rebind: true);
        }
        if (!ReducedParticleFX && DefeatTrails != null)
        {
            DefeatTrails.SceneObject.SetActive(true);
            DefeatTrails.Play();
        }
        foreach (var d in Detectors()) d.Shutdown();
        Trace?.EnemyState(EnemyId, "knockedDown");

        // Flung along the blow, looking back at what hit it.
        Transform.KillTweens();
        if (direction.LengthSquared() > 1e-8f) Transform.Rotation = MathEx.LookRotation(-direction);
        Transform.Position += direction;

        var p = Transform.Position;
        var flight = p + direction * (30f * FlightDuration * magnitude);
        _run.FallThrowPosition = flight + direction * magnitude;
        _run.FurtherThrowPosition = _run.FallThrowPosition + direction * (30f * FallDuration * magnitude);
        Transform.TweenPositionX(flight.X, FlightDuration).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.PhysicsStep);
        Transform.TweenPositionZ(flight.Z, FlightDuration).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.PhysicsStep);

        if (Collider != null)
        {
            var body = Collider.Transform;
            body.TweenLocalRotation(new Vector3(-90f, 0f, 0f), FlightDuration).SetEase(Ease.InCubic);
            body.TweenLocalPositionY(0.5f, FlightDuration).SetEase(Ease.InCubic);
        }

        StartRoutine(HitTheGround(FlightDuration));
    }

    /// <summary>
    /// A stun: the enemy becomes aware if it was not, leaves the attackers, and slides back from the player
    /// (a short way for a bump, further for a blow); nothing slides it over an edge with no ground behind.
    /// </summary>
    public void BecomeStunned(bool playerCollision = true, bool stopPlayer = false)
    {
        if (!_run.Aware) BecomeAwareOfPlayer();
        DeregisterAttacker();
        _run.AttackTime = 0f;
        _run.RecoveryTime = 0.5f;
        BeginRecovery(EnemyState.Stunned);
        Trace?.EnemyState(EnemyId, "stunned");

        var (distance, duration) = StunSlide(playerCollision, stopPlayer);
        Transform.KillTweens();
        bool shouldFall = EnemyManager?.EnemyShouldFallDown(this) ?? false;
        if (!shouldFall)
        {
            var away = Transform.Position - (PlayerTransform?.Position ?? Transform.Position - Transform.Forward);
            away.Y = 0f;
            if (away.LengthSquared() > 1e-8f)
                Transform.TweenPosition(Transform.Position + Vector3.Normalize(away) * distance, duration).SetUpdate(TweenUpdateMode.PhysicsStep);
        }
        ResetAnimation();
        UpdateMoveSpeed(false, 0f);
        PlayAnimation(StunId, rebind: false);
    }

    /// <summary>How far and how fast a stun slides the enemy.</summary>
    public static (float distance, float duration) StunSlide(bool playerCollision, bool stopPlayer) =>
        playerCollision ? (1.5f, 0.35f) : stopPlayer ? (2f, 0.2f) : (4f, 0.25f);

    /// <summary>The landing, <paramref name="delay"/> seconds after the blow: off the board, or down on it.</summary>
    public IEnumerator<Wait> HitTheGround(float delay)
    {
        yield return Wait.Seconds(delay);
        MakeAlertSignal();
        bool shouldFall = EnemyManager?.EnemyShouldFallDown(this) ?? false;
        if (shouldFall)
        {
            Transform.KillTweens();
            Transform.TweenPositionX(_run.FurtherThrowPosition.X, FallDuration).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.PhysicsStep);
            Transform.TweenPositionZ(_run.FurtherThrowPosition.Z, FallDuration).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.PhysicsStep);
            Transform.TweenPositionY(-80f, FallDuration).SetEase(Ease.InSine).SetUpdate(TweenUpdateMode.PhysicsStep);
            Transform.TweenRotation(Transform.Rotation * MathEx.Euler(-90f, 0f, 0f), FallDuration);
            Collider?.Transform.TweenLocalPositionY(0f, 0.5f);
            Schedule(FallDuration, () => SceneObject.Destroy());
            Trace?.EnemyState(EnemyId, "fell");
            Die(fall: true);
            ChangeState(EnemyState.Falling);
        }
        else
        {
            FxManager.PlayJumpParticles(Transform.Position - 0.5f * Transform.Forward);
            Transform.KillTweens();
            Transform.TweenPositionX(_run.FallThrowPosition.X, 1f).SetEase(Ease.OutQuad).SetUpdate(TweenUpdateMode.PhysicsStep);
            Transform.TweenPositionZ(_run.FallThrowPosition.Z, 1f).SetEase(Ease.OutQuad).SetUpdate(TweenUpdateMode.PhysicsStep);
            float wait = Scene.Random.Range(1.5f, 2.5f);
            if (HitPoints > 0f) Schedule(wait, RiseUp);
            else
            {
                // Defeated: it lies a moment, then sinks into the board.
                Transform.TweenPositionY(-0.5f, 2f).SetEase(Ease.InQuad).SetDelay(wait)
                    .OnComplete(() => { if (SceneObject.IsAlive) SceneObject.Destroy(); });
            }
        }
        if (Collider != null) Collider.Enabled = false;
    }

    /// <summary>Back on its feet: the body stands again and the enemy is aware of the player anew.</summary>
    public void RiseUp()
    {
        if (_run.State != EnemyState.KnockedDown) return;
        ChangeState(EnemyState.Waking);
        EnterThinkingAware();
    }

    // Leaving a knock-down on its feet: the trails stop, the body collider stands up again, and the timers and
    // the attack range start over.
    private void StandUp()
    {
        if (_defeatTrails != null) _defeatTrails.SceneObject.SetActive(false);
        if (Collider != null)
        {
            Collider.Enabled = true;
            Collider.Transform.KillTweens();
            Collider.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        _run.PlayerInRange = false;
        _run.RecoveryTime = 0f;
        _run.AttackTime = 0f;
        _run.ThinkTime = 0f;
        PlayAnimation(FastFlipId, rebind: false);
    }

    /// <summary>Defeat: counted once, with its coins scattered (straight up when it falls off the board).</summary>
    public void Die(bool fall = false)
    {
        if (IsDead) return;
        if (!fall) AudioManager.PlayEnemyDefeat();
        ChangeState(EnemyState.Defeated);
        Trace?.EnemyState(EnemyId, "defeated");
        Events?.EnemyDefeated(this);
        DropCoins(fall);
    }

    private void DropCoins(bool fall)
    {
        int n = CoinDropCount;
        if (n <= 0) return;
        float r = Scene.Random.Value;
        var position = Transform.Position;
        var back = -Transform.Forward;
        foreach (var offset in CoinOffsets(n, r))
        {
            var direction = fall ? Vector3.UnitY : back + offset * 0.1f;
            SectorManager?.CreateEnemyCoin(position + offset, direction);
        }
    }

    /// <summary>
    /// Where <paramref name="count"/> coins drop around the enemy: the first at its feet, the rest evenly on a
    /// circle of radius 1.5 starting at <paramref name="r"/> × 180 degrees.
    /// </summary>
    public static IEnumerable<Vector3> CoinOffsets(int count, float r)
    {
        float step = count >= 2 ? 360f / (count - 1) : 0f;
        for (int i = 0; i < count; i++)
            yield return i == 0 ? Vector3.Zero : MathEx.Euler(0f, r * 180f + step * i, 0f).Rotate(Vector3.UnitZ) * 1.5f;
    }

    // ---- Contacts of the body ----

    /// <summary>A board-edge volume touched the body: a weak, stunned enemy stumbles over; a stun slide stops there.</summary>
    internal void BodyEnteredOutside()
    {
        if (IsStunned && HitPoints <= EdgeStumbleResistHPThreshold)
        {
            HitPoints = 0.3f;
            BecomePushed(-Transform.Forward, 0.25f, 0.25f);
            return;
        }
        if (!IsPushed) Transform.KillTweens();
    }

    internal void BodyCollided(Collision collision)
    {
        var other = collision.GameObject;
        var body = collision.Rigidbody;
        if (Tagged(other, body, EnemyTag))
        {
            var enemy = other.GetComponentInParent<Enemy>();
            if (IsPushed && enemy != null && enemy != this && !enemy.IsPushed) Events?.EnemiesCollided(this, enemy);
        }
        else if (Tagged(other, body, MovablePropTag) && body != null)
        {
            if (IsPushed) Events?.EnemyHitsMovableProp(this, body);
            else Events?.MovablePropHitsEnemy(body, this);
        }
    }

    public const string EnemyTag = "Enemy";
    public const string MovablePropTag = "MovableProp";

    private static bool Tagged(Engine.Scenes.SceneObject o, Rigidbody? body, string tag) =>
        o.CompareTag(tag) || (body != null && body.SceneObject.CompareTag(tag));
}
