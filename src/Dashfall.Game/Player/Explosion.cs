using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Enemies;
using Dashfall.Presentation;

namespace Dashfall.Player;

public enum ExplosionType
{
    Ballistic = 0,
    Energy = 1,
    Silent = 2,
}

/// <summary>
/// A short-lived spherical trigger: for its first 0.1 s it pushes props, hits enemies and reflects
/// projectiles; its effects play at once and the object is gone after 2 s. Whoever makes it hands it where
/// its hits go and its feedback.
/// </summary>
public sealed class Explosion : Component
{
    public const string MovablePropTag = "MovableProp";
    public const string EnemyTag = "Enemy";
    public const string ProjectileTag = "Projectile";

    /// <summary>How long the volume acts, in game seconds.</summary>
    public const float ActiveDuration = 0.1f;
    public const float LifeDuration = 2f;
    /// <summary>The impulse reaches half again beyond the visible sphere.</summary>
    public const float PushRadiusFactor = 1.5f;

    public ICombatEvents? Events;
    public IFXManager FxManager = Silent.Effects;
    public IAudioManager AudioManager = Silent.Audio;
    public readonly float Force = 200f;
    public float Strength = 1f;
    public bool CanBeBoostedByExplosives = true;
    public ExplosionType ExplosionType = ExplosionType.Ballistic;
    public bool PropExplosion = true;

    private SphereCollider? _sphere;
    private bool _started;

    /// <summary>The damage of a hit on an enemy.</summary>
    public float Damage => Strength;

    /// <summary>Whether the volume still acts.</summary>
    public bool IsActive => _sphere != null && _sphere.Enabled;

    /// <summary>Reach of the prop impulse: the sphere's radius at the explosion's scale, and half again.</summary>
    public float PushRadius => (_sphere?.Radius ?? 0f) * Transform.LocalScale.X * PushRadiusFactor;

    protected override void Awake() => _sphere = SceneObject.GetComponent<SphereCollider>();

    /// <summary>Strength and size together: the uniform scale follows the strength.</summary>
    public void UpdateStrength(float strength) => UpdateStrength(strength, strength);

    public void UpdateStrength(float strength, float size)
    {
        Strength = strength;
        Transform.LocalScale = Vector3.One * size;
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        StartRoutine(Life());
    }

    private IEnumerator<Wait> Life()
    {
        PlayEffects();
        yield return Wait.Seconds(ActiveDuration);
        if (_sphere != null) _sphere.Enabled = false;
        yield return Wait.Seconds(LifeDuration - ActiveDuration);
        SceneObject.Destroy();
    }

    private void PlayEffects()
    {
        var position = Transform.Position;
        switch (ExplosionType)
        {
            case ExplosionType.Ballistic:
                if (PropExplosion) FxManager.PlayExplosionFX();
                else AudioManager.PlayBigExplosion(0);
                FxManager.PlayBlowFX(position, Vector3.UnitY, FXStrength.Extreme, 5, HitStyle.Impact);
                break;
            case ExplosionType.Energy:
                AudioManager.PlayEnergyExplosion(0);
                FxManager.PlayBlowFX(position, Vector3.UnitY, FXStrength.High, 5, HitStyle.Impact);
                break;
                // Silent: it still pushes, hits and reflects, unseen and unheard.
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag(MovablePropTag))
        {
            if (obj.GetComponent<Level.Devices.Explosive>() is { } explosive)
            {
                // Chains grow by a quarter a link, up to the cap.
                float s = Level.Devices.Explosive.ChainStrength(Strength);
                if (CanBeBoostedByExplosives) UpdateStrength(s);
                explosive.Explode(s);
            }
            else if (other.AttachedRigidbody is { } prop)
                prop.AddExplosionForce(Force * Strength, Transform.Position, PushRadius, 0f, ForceMode.Impulse);
        }
        else if (obj.CompareTag(EnemyTag))
        {
            if (obj.GetComponentInParent<Enemy>() is { } enemy) Events?.ExplosionHitsEnemy(this, enemy);
        }
        else if (obj.CompareTag(ProjectileTag))
        {
            if (obj.GetComponentInParent<Projectile>() is not { } projectile) return;
            var away = projectile.Transform.Position - Transform.Position;
            projectile.Reflect(away.Normalized(Vector3.UnitY));
        }
    }
}
