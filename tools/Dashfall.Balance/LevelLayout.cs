using System.Text.Json;

namespace Dashfall.Balance;

/// <summary>What <c>--describe-level N</c> says of a level that a designer reads beside its figures.</summary>
public sealed record LevelLayout
{
    public int Level { get; init; }
    public int Tier { get; init; }
    public int Enemies { get; init; }
    /// <summary>The boss group's archetype, or empty for a level without one.</summary>
    public string BossType { get; init; } = "";
    /// <summary>Every archetype on the board, in the order first met.</summary>
    public IReadOnlyList<string> Archetypes { get; init; } = [];
    /// <summary>Every accessory set placed, each once, in placement order.</summary>
    public IReadOnlyList<string> AccessorySets { get; init; } = [];
    /// <summary>Archetypes no earlier level of the run has (filled by <see cref="MarkFirstAppearances"/>).</summary>
    public IReadOnlyList<string> NewArchetypes { get; init; } = [];
    /// <summary>Accessory sets no earlier level of the run places.</summary>
    public IReadOnlyList<string> NewAccessorySets { get; init; } = [];

    /// <summary>
    /// The attack and defense level of a plain enemy of the level: 3 a tier in the default cohort (elites count one
    /// tier more, archetypes add their own bonus). Damage between the player and an enemy goes by 2 to the power
    /// of the levels' difference, so the gap to the player's upgrade levels is what a fight costs.
    /// </summary>
    public int EnemyBaseLevel => (int)Math.Floor(EnemyLevelPerTier * Tier);

    public const double EnemyLevelPerTier = 3;

    public bool HasNews => NewArchetypes.Count > 0 || NewAccessorySets.Count > 0;

    /// <summary>Reads one <c>--describe-level</c> output.</summary>
    public static LevelLayout Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var archetypes = new List<string>();
        string boss = "";
        foreach (var sector in root.GetProperty("sectors").EnumerateArray())
        {
            foreach (var group in sector.GetProperty("groups").EnumerateArray())
            {
                string type = group.GetProperty("type").GetString() ?? "";
                if (!archetypes.Contains(type)) archetypes.Add(type);
                if (group.GetProperty("boss").GetBoolean()) boss = type;
            }
        }
        var sets = new List<string>();
        foreach (var set in root.GetProperty("accessorySets").EnumerateArray())
        {
            string name = set.GetProperty("name").GetString() ?? "";
            if (!sets.Contains(name)) sets.Add(name);
        }
        return new LevelLayout
        {
            Level = root.GetProperty("level").GetInt32(),
            Tier = root.GetProperty("tier").GetInt32(),
            Enemies = root.GetProperty("enemyCount").GetInt32(),
            BossType = boss,
            Archetypes = archetypes,
            AccessorySets = sets,
        };
    }

    /// <summary>The layouts in level order with what each is the first to show.</summary>
    public static IReadOnlyList<LevelLayout> MarkFirstAppearances(IEnumerable<LevelLayout> layouts)
    {
        var seenTypes = new HashSet<string>();
        var seenSets = new HashSet<string>();
        var marked = new List<LevelLayout>();
        foreach (var layout in layouts.OrderBy(l => l.Level))
        {
            marked.Add(layout with
            {
                NewArchetypes = layout.Archetypes.Where(seenTypes.Add).ToList(),
                NewAccessorySets = layout.AccessorySets.Where(seenSets.Add).ToList(),
            });
        }
        return marked;
    }
}
