using Dashfall.Presentation;

namespace Dashfall.Content.Presentation;

/// <summary>The presets tiers cycle through, in order.</summary>
public static class LevelEnvironments
{
    public static readonly LevelEnvironment Lagoon = new()
    {
        Name = "Lagoon", HasWater = true, WaterYOffset = 0f, HasRocks = true, RockYOffset = 0f,
    };

    public static readonly LevelEnvironment Harbour = new()
    {
        Name = "Harbour", HasWater = true, WaterYOffset = 0.5f, HasBuildings = true, BuildingYOffset = 0f,
    };

    public static readonly LevelEnvironment Temple = new()
    {
        Name = "Temple", HasWater = true, WaterYOffset = 1f, HasColumns = true, ColumnYOffset = 0f, HasRocks = true, RockYOffset = 2f,
    };

    // No water: the board floats above a dry canyon, so the rocks sit higher to stay in view.
    public static readonly LevelEnvironment Canyon = new()
    {
        Name = "Canyon", HasRocks = true, RockYOffset = -1f, HasColumns = true, ColumnYOffset = 3f,
    };

    public static readonly LevelEnvironment Village = new()
    {
        Name = "Village", HasWater = true, WaterYOffset = 0f, HasBuildings = true, BuildingYOffset = 1.5f, HasRocks = true, RockYOffset = 1f,
    };

    public static readonly IReadOnlyList<LevelEnvironment> All = new[] { Lagoon, Harbour, Temple, Canyon, Village };
}
