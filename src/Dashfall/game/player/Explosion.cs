using Dashfall.Engine.Scenes;
using Dashfall.Flow;

namespace Dashfall.Player;

public enum ExplosionType
{
    Ballistic = 0,
    Energy = 1,
    Silent = 2,
}

/// <summary>
/// A short-lived spherical trigger: for its first 0.1 s it pushes props, hits enemies, reflects projectiles
/// and sets off explosives.
/// </summary>
public sealed class Explosion : Component
{
    public GameDirector? GameDirector;
    public readonly float Force = 200f;
    public float Strength = 1f;
    public bool CanBeBoostedByExplosives = true;
    public ExplosionType ExplosionType = ExplosionType.Ballistic;
    public bool PropExplosion = true;

    /// <summary>The damage of a hit on an enemy.</summary>
    public float Damage => Strength;

    public void UpdateStrength(float strength) => throw new NotImplementedException();
    public void UpdateStrength(float strength, float size) => throw new NotImplementedException();
}
