using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Enemies;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Presentation;

namespace Dashfall.Player;

/// <summary>
/// A thrown object flying under physics: the player's ranged attacks, the enemies' shurikens. A player
/// attack, the attacking player, an explosion or another projectile can reflect it, after which it is the player's.
/// It is made often, so nothing it does per frame or per contact allocates.
/// </summary>
public sealed class Projectile : Component, IThrown
{
    public const string ProjectileTag = "Projectile";
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    public const string MovablePropTag = "MovableProp";
    public const string ChestTag = "Chest";

    public const float ReflectedSpeed = 30f;
    public const float BoostedReflectedSpeed = 60f;
    public const float ReflectedLifeTime = 2.5f;
    /// <summary>How long a spent projectile lingers (its particles play out) before it is gone.</summary>
    public const float DestroyDelay = 0.5f;
    /// <summary>One full turn of a spinning model, in seconds.</summary>
    public const float SpinPeriod = 0.5f;

    public Transform? ModelTransform;
    public ParticleSystem? DestructionParticles;
    // Set by the thrower.
    public ICombatEvents? Events;
    public IBoardHolder? Board;
    /// <summary>Whose swing a reflection takes its identifier and its sound from.</summary>
    public IPlayer? Player;
    public IFXManager FxManager = Silent.Effects;
    public IAudioManager AudioManager = Silent.Audio;

    public float Speed = 12f;
    public Vector3 Direction;
    public float Damage;
    public float MinDamageMultiplier = 0f;
    public float MaxDamageMultiplier = 1f;
    public float MinMagnitude = 0.5f;
    public float MaxMagnitude = 1.25f;
    public float MagnitudeMultiplier = 1f;
    public HitStyle HitStyle = HitStyle.Slash;
    public bool IsSpinningProjectile;
    public bool IgnoreGravity;
    public bool ShouldBeDestroyedOnCollision;
    public bool PiercesEnemies, PiercesProjectiles, PiercesProps;
    public float MinSpeedToStayAlive = 4f;
    public Template? ExplosionTemplate;
    public float ExplosionStrength = 1f;
    public float ExplosionSize = 1f;
    public int HitID;
    public bool EnemyProjectile;
    bool IThrown.ThrownByEnemy => EnemyProjectile;
    public bool Reflected;
    public float LifeTime = 2.5f;
    public bool IsDestroyed;

    private Rigidbody? _body;
    private Collider? _collider;
    private int _playerLayer = -1, _enemyLayer = -1;
    private bool _launched;
    private Action? _destroySelf;

    /// <summary>The body's speed now (what decides whether a collision ends the flight).</summary>
    public float CurrentSpeed => _body?.Velocity.Length() ?? 0f;
    public Rigidbody? Body => _body;

    protected override void Awake()
    {
        _body = SceneObject.GetComponent<Rigidbody>();
        _collider = FindSolidCollider();
        _playerLayer = Scene.Layers.Define(GameLayers.PlayerProjectile);
        _enemyLayer = Scene.Layers.Define(GameLayers.EnemyProjectile);
    }

    private Collider? FindSolidCollider()
    {
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { IsTrigger: false } c) return c;
        return SceneObject.GetComponent<Collider>();
    }

    protected override void OnEnable()
    {
        if (_launched) return;
        _launched = true;
        Launch();
    }

    private void Launch()
    {
        if (_body != null) _body.Velocity = Direction * Speed;
        if (IsSpinningProjectile)
        {
            ModelTransform?.TweenRotation(new Vector3(0f, 360f, 0f), SpinPeriod, RotateMode.WorldAxisAdd)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Restart);
            if (_body != null) _body.Constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
        if (IgnoreGravity && _body != null) _body.Constraints |= RigidbodyConstraints.FreezePositionY;
        UpdateLayer();
    }

    public void UpdateLayer() => SceneObject.Layer = EnemyProjectile ? _enemyLayer : _playerLayer;

    protected override void Update()
    {
        if (IsDestroyed) return;
        LifeTime -= Time.DeltaTime;
        if (LifeTime <= 0f) DestroyProjectile();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsDestroyed) return;
        var other = collision.GameObject;
        if (other.CompareTag(PlayerTag))
        {
            // Reflected off an attacking player; otherwise it ends and hurts the player.
            Events?.ProjectileHitsPlayer(this, Direction);
            return;
        }
        if (other.CompareTag(EnemyTag))
        {
            if (other.GetComponentInParent<Enemy>() is { } enemy) Events?.ProjectileHitsEnemy(this, enemy, Direction);
            if (PiercesEnemies) KeepFlying();
            else DestroyProjectile();
            return;
        }
        if (other.CompareTag(ProjectileTag))
        {
            if (EnemyProjectile)
            {
                var thrower = other.GetComponentInParent<Projectile>();
                Reflect(thrower != null ? thrower.Direction : -Direction);
                return;
            }
            if (PiercesProjectiles)
            {
                KeepFlying();
                return;
            }
        }
        else if (other.CompareTag(MovablePropTag) && PiercesProps)
        {
            KeepFlying();
            CreateExplosion();
            return;
        }
        // Walls, the ground, props it does not pierce: a glancing hit that keeps enough speed bounces on.
        if (ShouldBeDestroyedOnCollision || CurrentSpeed < MinSpeedToStayAlive) DestroyProjectile();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsDestroyed && other.SceneObject.CompareTag(ChestTag)) DestroyProjectile();
    }

    private void KeepFlying()
    {
        if (_body != null) _body.Velocity = Direction * Speed;
    }

    /// <summary>Ends the flight: the model vanishes, the body stops meeting anything, the explosion (if any) goes off.</summary>
    public void DestroyProjectile()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (ModelTransform != null)
        {
            ModelTransform.KillTweens();
            ModelTransform.SceneObject.SetActive(false);
        }
        if (_collider != null) _collider.Enabled = false;
        if (_body != null) _body.IsKinematic = true;
        DestructionParticles?.Play();
        CreateExplosion();
        Schedule(DestroyDelay, _destroySelf ??= SceneObject.Destroy);
    }

    /// <summary>Makes this projectile's explosion where it is now, under the board's holder; nothing without a template.</summary>
    public Explosion? CreateExplosion()
    {
        if (ExplosionTemplate == null) return null;
        using (Scene.HoldWakeUps())
        {
            var obj = ExplosionTemplate.InstantiateWorld(Scene, Transform.Position, Quaternion.Identity, Board?.BoardHolder);
            var explosion = obj.GetComponent<Explosion>();
            if (explosion == null) return null;
            explosion.Events = Events;
            explosion.FxManager = FxManager;
            explosion.AudioManager = AudioManager;
            explosion.UpdateStrength(ExplosionStrength, ExplosionSize);
            return explosion;
        }
    }

    /// <summary>
    /// Sent back along <paramref name="direction"/> as the player's: it takes the current swing's identifier
    /// (so it cannot hit again what that swing just hit), flies at 30 (60 and double damage when boosted),
    /// and lives 2.5 s from now.
    /// </summary>
    public void Reflect(Vector3 direction, bool boosted = false)
    {
        if (IsDestroyed) return;
        var player = Player;
        if (player != null) HitID = player.CurrentHitID;
        EnemyProjectile = false;
        Reflected = true;
        UpdateLayer();
        Speed = ReflectedSpeed;
        if (boosted)
        {
            Speed = BoostedReflectedSpeed;
            Damage *= 2f;
        }
        Direction = direction;
        KeepFlying();

        AudioManager.PlayStar(0);
        var style = (player?.CurrentAttack as Attack)?.HitStyle ?? HitStyle.Impact;
        if (style == HitStyle.Slash) AudioManager.PlaySlash(16);
        else AudioManager.PlayButton(6);
        FxManager.PlayBlowParticles(Transform.Position, direction, FXStrength.Low);
        FxManager.PlayDefaultSlowMotionEffect();
        // The effects manager owns the haptics; its Medium pulse is the light impact.
        FxManager.PlayHapticFeedback(FXStrength.Medium);
        LifeTime = ReflectedLifeTime;
    }
}
