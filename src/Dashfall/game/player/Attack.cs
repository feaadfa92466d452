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
    public float attackDuration = 0.3f;
    /// <summary>Before each melee pulse, the wait in seconds since the previous one (or since the start).</summary>
    public float[]? attackTimings;
    public float damage = 1f;
    public float minDamageMultiplier = 0f;
    public float maxDamageMultiplier = 1f;
    public float minMagnitude = 0.4f;
    public float magnitudeMultiplier = 1f;
    public float movementDelayDuration = 0f;
    public float movementDuration = 0.3f;
    public float minMoveDistance = 3f;
    public float maxMoveDistance = 6f;
    public Ease movementEase = Ease.OutSine;
    /// <summary>While this attack runs the owner counts as busy: drags are ignored.</summary>
    public bool forcesConcentration;
    public HitStyle hitStyle = HitStyle.Impact;
    public string[]? animationKeys;
    public bool hasRangedAttack;
    public float[]? projectileTimings;

    public AttackSource attackSource = AttackSource.Player;
    public ParticleSystem[]? particleSystems;

    // Set while playing.
    public Vector3 originOfImpact;
    public float charge;
    public GameDirector? gameDirector;
    public int hitID;

    private Collider? _collider;

    float IAttackMovement.minMoveDistance => minMoveDistance;
    float IAttackMovement.maxMoveDistance => maxMoveDistance;
    float IAttackMovement.movementDelayDuration => movementDelayDuration;
    float IAttackMovement.movementDuration => movementDuration;
    Ease IAttackMovement.movementEase => movementEase;

    /// <summary>Melee pulses per start; an attack without a timetable pulses once.</summary>
    public int meleeHitCount => attackTimings is { Length: > 0 } t ? t.Length : 1;

    public int rangedHitCount => !hasRangedAttack ? 0 : projectileTimings is { Length: > 0 } t ? t.Length : 1;

    /// <summary>The hit volume; write-only by design, so nothing reads a stale switch.</summary>
    public bool collisionEnabled
    {
        set { if (_collider != null) _collider.Enabled = value; }
    }

    /// <summary>Whether the hit volume is on now (for the owner's checks and tests).</summary>
    public bool isHitCollisionEnabled => _collider != null && _collider.Enabled;

    protected override void Awake()
    {
        _collider = SceneObject.GetComponent<Collider>();
        collisionEnabled = false;
    }

    /// <summary>
    /// Records where and how hard the swing starts. Hit pulses and thrown volleys are not part of this
    /// build yet: the hit volume stays off, so the swing reaches nothing.
    /// </summary>
    public void StartAttack(Vector3 origin, Vector3 direction, float magnitude, bool isHeavyAttack, int hitID)
    {
        this.hitID = hitID;
        StartMeleeAttack(origin, magnitude);
    }

    private void StartMeleeAttack(Vector3 origin, float magnitude)
    {
        EndMeleeAttack();
        originOfImpact = origin;
        charge = magnitude;
        if (particleSystems != null)
            foreach (var p in particleSystems) p.Play();
    }

    private void EndMeleeAttack() => DisableHitCollision();

    public void EndAttack() => EndMeleeAttack();

    public void DisableHitCollision() => collisionEnabled = false;
}
