using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Flow;

namespace Dashfall.Player;

/// <summary>Whose attack an <see cref="Attack"/> is; decides which contacts count.</summary>
public enum AttackSource
{
    Player = 0,
    Enemy = 1,
}

/// <summary>Chooses the hit sounds and travels with the push.</summary>
public enum HitStyle
{
    Impact = 0,
    Slash = 1,
}

/// <summary>
/// One swing of a fighter, on a child object that carries the hit volume (a trigger collider on the same
/// object). It also tells the dash how far, when and how long the owner moves. The volume stays off from
/// creation; it is switched on only by hit pulses.
/// </summary>
public sealed class Attack : Component, IAttackMovement
{
    public float AttackDuration = 0.3f;
    /// <summary>Before each melee pulse, the wait in seconds since the previous one (or since the start).</summary>
    public float[]? AttackTimings;
    public float Damage = 1f;
    public float MinDamageMultiplier = 0f;
    public float MaxDamageMultiplier = 1f;
    public float MinMagnitude = 0.4f;
    public float MagnitudeMultiplier = 1f;
    public float MovementDelayDuration = 0f;
    public float MovementDuration = 0.3f;
    public float MinMoveDistance = 3f;
    public float MaxMoveDistance = 6f;
    public Ease MovementEase = Ease.OutSine;
    /// <summary>While this attack runs the owner counts as busy: drags are ignored.</summary>
    public bool ForcesConcentration;
    public HitStyle HitStyle = HitStyle.Impact;
    public string[]? AnimationKeys;
    public bool HasRangedAttack;
    public float[]? ProjectileTimings;

    public AttackSource AttackSource = AttackSource.Player;
    public ParticleSystem[]? ParticleSystems;

    // Set while playing.
    public Vector3 OriginOfImpact;
    public float Charge;
    public GameDirector? GameDirector;
    public int HitID;

    private Collider? _collider;

    float IAttackMovement.MinMoveDistance => MinMoveDistance;
    float IAttackMovement.MaxMoveDistance => MaxMoveDistance;
    float IAttackMovement.MovementDelayDuration => MovementDelayDuration;
    float IAttackMovement.MovementDuration => MovementDuration;
    Ease IAttackMovement.MovementEase => MovementEase;

    /// <summary>Melee pulses per start; an attack without a timetable pulses once.</summary>
    public int MeleeHitCount => AttackTimings is { Length: > 0 } t ? t.Length : 1;

    public int RangedHitCount => !HasRangedAttack ? 0 : ProjectileTimings is { Length: > 0 } t ? t.Length : 1;

    /// <summary>The hit volume; write-only by design, so nothing reads a stale switch.</summary>
    public bool CollisionEnabled
    {
        set { if (_collider != null) _collider.Enabled = value; }
    }

    /// <summary>Whether the hit volume is on now (for the owner's checks and tests).</summary>
    public bool IsHitCollisionEnabled => _collider != null && _collider.Enabled;

    protected override void Awake()
    {
        _collider = SceneObject.GetComponent<Collider>();
        CollisionEnabled = false;
    }

    /// <summary>
    /// Records where and how hard the swing starts. Hit pulses and thrown volleys are not part of this
    /// build yet: the hit volume stays off, so the swing reaches nothing.
    /// </summary>
    public void StartAttack(Vector3 origin, Vector3 direction, float magnitude, bool isHeavyAttack, int hitID)
    {
        this.HitID = hitID;
        StartMeleeAttack(origin, magnitude);
    }

    private void StartMeleeAttack(Vector3 origin, float magnitude)
    {
        EndMeleeAttack();
        OriginOfImpact = origin;
        Charge = magnitude;
        if (ParticleSystems != null)
            foreach (var p in ParticleSystems) p.Play();
    }

    private void EndMeleeAttack() => DisableHitCollision();

    public void EndAttack() => EndMeleeAttack();

    public void DisableHitCollision() => CollisionEnabled = false;
}
