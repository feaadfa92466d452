using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Level.Devices;

/// <summary>
/// A prop that goes off once: when signalled, when struck hard (faster than 20), by any projectile, by an
/// enemy that is flying or comes at it faster than 1, or when an explosion reaches it. Then it is gone for good.
/// </summary>
public sealed class Explosive : SignalReceiver
{
    public const string ProjectileTag = "Projectile";
    public const string EnemyTag = "Enemy";
    public const float HardHitSpeed = 20f;
    public const float EnemyBumpSpeed = 1f;
    /// <summary>Each link of a chain is a quarter stronger, up to this.</summary>
    public const float ChainStrengthCap = 2.25f;

    public Transform? ExplosionPoint;
    // Set when the set is placed: the flow makes the blast, the run counts and traces it.
    public IDeviceEvents? Events;
    public CombatStats? Stats;
    public GameTrace? Trace;

    private bool _exploded;

    public bool Exploded => _exploded;

    /// <summary>The strength an explosion of <paramref name="strength"/> sets an explosive off with.</summary>
    public static float ChainStrength(float strength) => MathF.Min(strength * 1.25f, ChainStrengthCap);

    public void Explode(float strengthMultiplier = 1f)
    {
        if (_exploded) return;
        _exploded = true;
        var at = (ExplosionPoint ?? Transform).Position;
        if (Stats != null) Stats.Explosions++;
        Trace?.Explosion(strengthMultiplier);
        Events?.ExplosiveWentOff(at, strengthMultiplier);
        SceneObject.SetActive(false);
    }

    public override void SignalReceived() => Explode(1f);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_exploded) return;
        float v = collision.RelativeVelocity.Length();
        var other = collision.GameObject;
        if (v > HardHitSpeed) Explode(1f);
        else if (Tagged(collision, ProjectileTag)) Explode(1f);
        else if (Tagged(collision, EnemyTag))
        {
            if (v > EnemyBumpSpeed || other.GetComponentInParent<Enemy>() is { IsPushed: true }) Explode(1f);
        }
    }

    private static bool Tagged(Collision c, string tag) =>
        c.GameObject.CompareTag(tag) || (c.Rigidbody != null && c.Rigidbody.SceneObject.CompareTag(tag));
}
