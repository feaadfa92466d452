using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;

namespace Dashfall.Player;

/// <summary>
/// A thrown object flying under physics: the player's ranged attacks, the enemies' shurikens. A player
/// attack, the attacking player, an explosion or another projectile can reflect it, after which it is the player's.
/// </summary>
public sealed class Projectile : Component
{
    public const string ProjectileTag = "Projectile";

    public Transform? ModelTransform;
    public ParticleSystem? DestructionParticles;
    public GameDirector? GameDirector;
    public IFXManager FxManager = Unbuilt.Effects;
    public IAudioManager AudioManager = Unbuilt.Audio;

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
    public bool Reflected;
    public float LifeTime = 2.5f;
    public bool IsDestroyed;

    public void Reflect(Vector3 direction, bool boosted = false) => throw new NotImplementedException();
    public void DestroyProjectile() => throw new NotImplementedException();
}
