namespace Dashfall.Content;

/// <summary>
/// The scenery under the board for one tier: which sets are shown and how much deeper than their
/// resting height each one sits.
/// </summary>
public sealed record LevelEnvironment
{
    /// <summary>Identifier of the preset (test configurations name presets by it).</summary>
    public string name { get; init; } = "";
    public bool hasWater { get; init; }
    public float waterYOffset { get; init; }
    public bool hasRocks { get; init; }
    public float rockYOffset { get; init; }
    public bool hasBuildings { get; init; }
    public float buildingYOffset { get; init; }
    public bool hasColumns { get; init; }
    public float columnYOffset { get; init; }
}

/// <summary>The presets tiers cycle through, in order.</summary>
public static class LevelEnvironments
{
    public static readonly LevelEnvironment Lagoon = new()
    {
        name = "Lagoon", hasWater = true, waterYOffset = 0f, hasRocks = true, rockYOffset = 0f,
    };

    public static readonly LevelEnvironment Harbour = new()
    {
        name = "Harbour", hasWater = true, waterYOffset = 0.5f, hasBuildings = true, buildingYOffset = 0f,
    };

    public static readonly LevelEnvironment Temple = new()
    {
        name = "Temple", hasWater = true, waterYOffset = 1f, hasColumns = true, columnYOffset = 0f, hasRocks = true, rockYOffset = 2f,
    };

    // No water: the board floats above a dry canyon, so the rocks sit higher to stay in view.
    public static readonly LevelEnvironment Canyon = new()
    {
        name = "Canyon", hasRocks = true, rockYOffset = -1f, hasColumns = true, columnYOffset = 3f,
    };

    public static readonly LevelEnvironment Village = new()
    {
        name = "Village", hasWater = true, waterYOffset = 0f, hasBuildings = true, buildingYOffset = 1.5f, hasRocks = true, rockYOffset = 1f,
    };

    public static readonly IReadOnlyList<LevelEnvironment> All = new[] { Lagoon, Harbour, Temple, Canyon, Village };
}
