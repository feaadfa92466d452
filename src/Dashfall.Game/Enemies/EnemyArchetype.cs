namespace Dashfall.Enemies;

/// <summary>
/// What an archetype changes on a new enemy. Every property left out keeps a plain enemy's value (its default
/// here), so an archetype names only what sets it apart.
/// </summary>
public sealed record EnemyArchetype
{
    public EnemyType Type { get; init; } = EnemyType.Basic;
    public EnemyModel Model { get; init; } = EnemyModel.Ninja;
    /// <summary>Null keeps the radius of the template's attack detector.</summary>
    public float? AttackRangeRadius { get; init; }
    /// <summary>Starts as a thrower (a Sensei switches after each attack).</summary>
    public bool Ranged { get; init; }
    public bool TripleShot { get; init; }
    public float AttackCooldownDuration { get; init; } = 0.75f;
    public float MeleeAttackSpeedMultiplier { get; init; } = 1f;
    public float RangedAttackSpeedMultiplier { get; init; } = 1f;
    public float MaxSpeed { get; init; } = 9f;
    public float FallResistHPThreshold { get; init; } = 0.5f;
    public float EdgeStumbleResistHPThreshold { get; init; } = 1f;
    public float DamageThresholdForStoppingPlayer { get; init; } = 0.1f;
    public float Size { get; init; } = 1f;
    /// <summary>Before the elite's threefold.</summary>
    public int CoinDropCount { get; init; } = 1;
    public int HurtStreakThreshold { get; init; } = 10;
    /// <summary>Added to the tier's strength and colour.</summary>
    public int AttackLevelIncrease { get; init; }
    public int DefenseLevelIncrease { get; init; }
    public int ColorIndexIncrease { get; init; }

    /// <summary>An enemy no archetype has configured yet.</summary>
    public static readonly EnemyArchetype Plain = new();
}

/// <summary>The archetypes the game makes enemies of, one per <see cref="EnemyType"/>, in its order.</summary>
public sealed class EnemyArchetypeTable
{
    private readonly EnemyArchetype[] _archetypes;

    public EnemyArchetypeTable(IEnumerable<EnemyArchetype> archetypes)
    {
        _archetypes = archetypes.ToArray();
        var types = Enum.GetValues<EnemyType>();
        if (_archetypes.Length != types.Length)
            throw new ArgumentException($"{_archetypes.Length} archetypes for {types.Length} enemy types", nameof(archetypes));
        for (int i = 0; i < types.Length; i++)
            if (_archetypes[i].Type != types[i])
                throw new ArgumentException($"archetype {i} is {_archetypes[i].Type}, not {types[i]}", nameof(archetypes));
    }

    public IReadOnlyList<EnemyArchetype> All => _archetypes;

    public EnemyArchetype For(EnemyType type) => _archetypes[(int)type];
}
