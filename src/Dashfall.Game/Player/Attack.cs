using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;
using Dashfall.Enemies;
using Dashfall.Flow;
using Dashfall.Presentation;

namespace Dashfall.Player;

/// <summary>Whose attack an <see cref="Attack"/> is; decides which contacts count.</summary>
public enum AttackSource
{
    Player = 0,
    Enemy = 1,
}

/// <summary>
/// One swing of a fighter, on a child object that carries the hit volume (a trigger collider on the same
/// object). The volume is switched on in pulses, each with a fresh hit identifier, so a swing reaches each
/// target at most once per pulse; a player's attack may also throw volleys and play extra sounds on their
/// own timetables. It works out no damage: contacts go to its <see cref="Events"/>, which read the tuning below.
/// It also tells the dash how far, when and how long the owner moves.
/// </summary>
public sealed class Attack : Component, IAttackMovement
{
    public const string MovablePropTag = "MovableProp";
    public const string RewardBallTag = "RewardBall";
    public const string EnemyTag = "Enemy";
    public const string PlayerTag = "Player";
    public const string ProjectileTag = "Projectile";
    /// <summary>The tag of a player's hit volume.</summary>
    public const string PlayerAttackTag = "PlayerAttack";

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

    public Template? ProjectileTemplate;
    public float ProjectileDamage = 1f;
    public float ProjectileMinDamageMultiplier = 0f;
    public float ProjectileMaxDamageMultiplier = 1f;
    public float ProjectileMinMagnitude = 0.5f;
    public float ProjectileMaxMagnitude = 1.25f;
    public float ProjectileMagnitudeMultiplier = 1f;
    /// <summary>Elevation of every throw above the horizontal, in degrees.</summary>
    public float ProjectileVerticalAngle = 0f;
    /// <summary>Speed of a throw at charge 0, and of every heavy throw.</summary>
    public float ProjectileSpeed = 15f;
    /// <summary>Speed of a light throw at charge 1.</summary>
    public float ProjectileMaxSpeed = 15f;
    public float ProjectileLifetime = 2.5f;
    /// <summary>Volley timetable, read like <see cref="AttackTimings"/>.</summary>
    public float[]? ProjectileTimings;
    /// <summary>One throw per entry, turned by that many degrees about the vertical axis.</summary>
    public float[]? ProjectileSpreadAngles;
    public Template? ExplosionTemplate;
    public float ExplosionStrength = 1f;
    public float ExplosionSize = 1f;

    public AttackSource AttackSource = AttackSource.Player;
    public ParticleSystem[]? ParticleSystems;
    public FXStrength HapticStrength = FXStrength.Medium;
    public SoundEffectType DefaultSoundEffect = SoundEffectType.Whoosh;
    public bool PlaysAdditionalSoundEffects;
    public float[]? SoundEffectTimings;
    public SoundEffectType[]? AttackSoundEffectTypes;
    public bool HasRangedAttack;

    /// <summary>The player carrying this attack: throws leave from its right hand, and its dash stops where a light swing meets a projectile. Set by the player.</summary>
    public Player? Owner;
    // Handed over by the fighter carrying the attack, and again before every start.
    public ICombatEvents? Events;
    public IBoardHolder? Board;
    public IFXManager FxManager = Silent.Effects;
    public IAudioManager AudioManager = Silent.Audio;

    // Set while playing.
    public Vector3 OriginOfImpact;
    public float Charge;
    public int HitID;

    private static readonly float[] SingleVolley = { 0f };

    private Collider? _collider;
    private RoutineHandle _meleePulses, _rangedPulses, _extraSounds;
    // Colliders already routed in the current pulse. The volume's stays re-offer everything inside it, so
    // a pulse reaches what was already there even when off and on fall between two physics steps.
    private readonly List<Collider> _routedThisPulse = new();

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

    public void StartAttack(Vector3 origin, Vector3 direction, float magnitude, bool isHeavyAttack, int hitID)
    {
        HitID = hitID;
        StartMeleeAttack(origin, magnitude);
        StartRangedAttack(direction, magnitude, isHeavyAttack);
        StartAdditionalSoundEffects();
    }

    public void EndAttack()
    {
        EndMeleeAttack();
        EndRangedAttack();
        EndAdditionalSoundEffects();
    }

    /// <summary>A new pulse: a fresh identifier, the volume back on, the haptic pulse and the swing's sound.</summary>
    public void EnableHitCollision()
    {
        HitID += 1;
        _routedThisPulse.Clear();
        CollisionEnabled = true;
        FxManager.PlayHapticFeedback(HapticStrength);
        PlaySoundEffect(DefaultSoundEffect);
    }

    // The pulse is over: what it touched is not kept, so the volume holds nothing of a board cleared meanwhile.
    public void DisableHitCollision()
    {
        CollisionEnabled = false;
        _routedThisPulse.Clear();
    }

    // ---- Melee ----

    private void StartMeleeAttack(Vector3 origin, float magnitude)
    {
        EndMeleeAttack();
        OriginOfImpact = origin;
        Charge = magnitude;
        if (ParticleSystems != null)
            foreach (var p in ParticleSystems) p.Play();
        if (AttackTimings is { Length: > 0 } timings) _meleePulses = StartRoutine(ProcessMeleeAttackPulses(timings));
        else EnableHitCollision();
    }

    private IEnumerator<Wait> ProcessMeleeAttackPulses(float[] pulses)
    {
        for (int i = 0; i < pulses.Length; i++)
        {
            if (pulses[i] > 0f) yield return Wait.Seconds(pulses[i]);
            // Off and on again: whatever is already inside counts anew under the new identifier.
            CollisionEnabled = false;
            EnableHitCollision();
        }
        _meleePulses = default;
    }

    private void EndMeleeAttack()
    {
        if (_meleePulses.IsRunning) StopRoutine(_meleePulses);
        _meleePulses = default;
        DisableHitCollision();
    }

    // ---- Ranged ----

    private void StartRangedAttack(Vector3 direction, float charge, bool fullCharge)
    {
        if (!HasRangedAttack) return;
        EndRangedAttack();
        // A heavy throw uses the base speed, not the light throw's top speed.
        float speed = fullCharge ? ProjectileSpeed : MathEx.Lerp(ProjectileSpeed, ProjectileMaxSpeed, MathEx.Clamp01(charge));
        float damage = ProjectileDamage * charge;
        var pulses = ProjectileTimings is { Length: > 0 } t ? t : SingleVolley;
        _rangedPulses = StartRoutine(ProcessRangedAttackPulses(ProjectileVerticalAngle, ProjectileSpreadAngles, direction, damage, speed, pulses));
    }

    private IEnumerator<Wait> ProcessRangedAttackPulses(float verticalAngle, float[]? angles, Vector3 direction, float damage, float speed, float[] pulses)
    {
        var b = direction.Normalized(Vector3.UnitZ);
        for (int i = 0; i < pulses.Length; i++)
        {
            if (pulses[i] > 0f) yield return Wait.Seconds(pulses[i]);
            if (angles is not { Length: > 0 })
            {
                ThrowProjectile(Elevate(b, verticalAngle), damage, speed);
                continue;
            }
            foreach (float a in angles)
                ThrowProjectile(Elevate(MathEx.Euler(0f, a, 0f).Rotate(b), verticalAngle), damage, speed);
        }
        _rangedPulses = default;
    }

    private static Vector3 Elevate(Vector3 d, float verticalAngle)
    {
        if (MathF.Abs(verticalAngle) <= 0.01f) return d;
        float v = verticalAngle * MathF.PI / 180f;
        return Vector3.UnitY * MathF.Sin(v) + d * MathF.Cos(v);
    }

    /// <summary>
    /// One projectile from the right hand, under the board's holder. It takes two identifiers, so it never
    /// shares one with a melee pulse.
    /// </summary>
    private void ThrowProjectile(Vector3 direction, float damage, float speed)
    {
        if (ProjectileTemplate == null) return;
        HitID += 1;
        var body = Owner != null ? Owner.Transform : Transform;
        var hand = Owner?.RightHandTransform ?? body;
        // Filled before it wakes: the launch reads its direction and speed.
        using (Scene.HoldWakeUps())
        {
            var obj = ProjectileTemplate.InstantiateWorld(Scene, hand.Position, MathEx.LookRotation(direction), Board?.BoardHolder);
            obj.Transform.LocalScale *= body.LocalScale.X;
            var p = obj.GetComponent<Projectile>();
            if (p == null) return;
            p.Events = Events;
            p.Board = Board;
            p.Player = Owner;
            p.FxManager = FxManager;
            p.AudioManager = AudioManager;
            p.Damage = damage;
            p.Direction = direction;
            p.MinDamageMultiplier = ProjectileMinDamageMultiplier;
            p.MaxDamageMultiplier = ProjectileMaxDamageMultiplier;
            p.MinMagnitude = ProjectileMinMagnitude;
            p.MaxMagnitude = ProjectileMaxMagnitude;
            p.MagnitudeMultiplier = ProjectileMagnitudeMultiplier;
            p.Speed = speed;
            p.EnemyProjectile = false;
            p.LifeTime = ProjectileLifetime;
            p.ExplosionTemplate = ExplosionTemplate;
            p.ExplosionStrength = ExplosionStrength;
            p.ExplosionSize = ExplosionSize;
            HitID += 1;
            p.HitID = HitID;
        }
    }

    private void EndRangedAttack()
    {
        if (_rangedPulses.IsRunning) StopRoutine(_rangedPulses);
        _rangedPulses = default;
    }

    // ---- Sounds ----

    /// <summary>Pitch rises with the charge: level 2 at 0.2, level 8 at a full or heavy swing.</summary>
    public int PitchLevel => (int)MathF.Round(MathEx.Lerp(0f, 8f, MathEx.Clamp01(Charge)));

    private void PlaySoundEffect(SoundEffectType type) => AudioManager.PlaySoundEffect(type, PitchLevel);

    private void StartAdditionalSoundEffects()
    {
        if (!PlaysAdditionalSoundEffects) return;
        EndAdditionalSoundEffects();
        if (SoundEffectTimings is not { Length: > 0 } timings || AttackSoundEffectTypes is not { Length: > 0 } types) return;
        _extraSounds = StartRoutine(ProcessSoundEffects(timings, types));
    }

    private IEnumerator<Wait> ProcessSoundEffects(float[] timings, SoundEffectType[] types)
    {
        for (int i = 0; i < timings.Length; i++)
        {
            if (timings[i] > 0f) yield return Wait.Seconds(timings[i]);
            PlaySoundEffect(types[i % types.Length]);
        }
        _extraSounds = default;
    }

    private void EndAdditionalSoundEffects()
    {
        if (_extraSounds.IsRunning) StopRoutine(_extraSounds);
        _extraSounds = default;
    }

    // ---- Contacts ----

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (_routedThisPulse.Contains(other)) return;
        _routedThisPulse.Add(other);
        Route(other);
    }

    /// <summary>What the volume touched, by its tag: props first, whoever swings; then the reward ball; then the side's own targets.</summary>
    private void Route(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag(MovablePropTag))
        {
            if (other.AttachedRigidbody is { } prop) Events?.PlayerAttackHitsMovableProp(this, prop);
            return;
        }
        if (obj.CompareTag(RewardBallTag))
        {
            var ball = obj.GetComponentInParent<Dashfall.Level.RewardBall>();
            // Only a swing up the board strikes the ball, and only the first one.
            if (ball == null || ball.IsHit || Transform.Forward.Z <= 0.5f) return;
            ball.IsHit = true;
            if (other.AttachedRigidbody is { } ballBody) Events?.PlayerAttackHitsMovableProp(this, ballBody);
            Events?.PlayerAttackHitsRewardBall(ball);
            return;
        }
        if (AttackSource == AttackSource.Player)
        {
            if (obj.CompareTag(EnemyTag))
            {
                if (obj.GetComponentInParent<Enemy>() is { } enemy) Events?.PlayerAttackHitsEnemy(this, enemy);
            }
            else if (obj.CompareTag(ProjectileTag) && obj.GetComponentInParent<Projectile>() is { } projectile)
            {
                // A light swing stops where it meets the projectile; a full one carries on through.
                if (Charge < 1f) StopOwnerDash();
                projectile.Reflect(Transform.Forward, boosted: Charge >= 1f);
            }
        }
        else if (obj.CompareTag(PlayerTag))
        {
            if (GetComponentInParent<Enemy>() is { } enemy) Events?.EnemyAttackHitsPlayer(enemy, this);
        }
    }

    private void StopOwnerDash() => Owner?.Transform.KillTweens();
}
