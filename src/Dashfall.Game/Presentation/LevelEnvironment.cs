namespace Dashfall.Presentation;

/// <summary>
/// The scenery under the board for one tier: which sets are shown and how much deeper than their
/// resting height each one sits.
/// </summary>
public sealed record LevelEnvironment
{
    /// <summary>Identifier of the preset (test configurations name presets by it).</summary>
    public string Name { get; init; } = "";
    public bool HasWater { get; init; }
    public float WaterYOffset { get; init; }
    public bool HasRocks { get; init; }
    public float RockYOffset { get; init; }
    public bool HasBuildings { get; init; }
    public float BuildingYOffset { get; init; }
    public bool HasColumns { get; init; }
    public float ColumnYOffset { get; init; }
}
