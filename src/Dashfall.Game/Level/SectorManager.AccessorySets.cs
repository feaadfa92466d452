using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

// Accessory sets: the planned sets made in their sectors, turned as planned, their devices wired.
public sealed partial class SectorManager
{
    /// <summary>Every set of the game, in authored order.</summary>
    public SectorAccessorySetEntry[] SectorAccessorySets = Array.Empty<SectorAccessorySetEntry>();

    // A test run's bare templates, read once each: their type is only known once one is made.
    private readonly Dictionary<Template, SectorAccessorySetEntry> _testSets = new();

    /// <summary>How many placements the last build tried; an attempt that finds no set or sector places nothing.</summary>
    public int AccessorySetAttempts => _plan?.AccessorySetAttempts ?? 0;

    /// <summary>The sets the last build placed, in placement order.</summary>
    public IReadOnlyList<AccessorySetPlacement> AccessorySetPlacements =>
        _plan?.AccessorySets.Select(s => s.Placement).ToArray() ?? Array.Empty<AccessorySetPlacement>();

    /// <summary>No set is ever available before level 2.</summary>
    public static int AdjustedLevelRequirement(int levelRequirement, float multiplier) =>
        BoardPlanner.AdjustedLevelRequirement(levelRequirement, multiplier);

    private SectorAccessorySetEntry[]? TestSetsFor(LevelBuildRules rules)
    {
        if (rules.Overrides.AccessorySetTemplates is not { } list) return null;
        var entries = new SectorAccessorySetEntry[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            if (!_testSets.TryGetValue(list[i], out var entry))
                _testSets[list[i]] = entry = SectorAccessorySetEntry.Read(list[i]);
            entries[i] = entry;
        }
        return entries;
    }

    private void PlaceSectorAccessorySets(BoardPlan plan)
    {
        PartsMovedOffEnemies = 0;
        PartsLeftOut = 0;
        foreach (var planned in plan.AccessorySets)
        {
            var entry = planned.Entry;
            var sector = _sectors.First(s => s.SectorIndex == planned.Placement.SectorIndex);
            var obj = entry.Template.Instantiate(Scene, sector.Transform);
            var set = obj.GetComponent<SectorAccessorySet>() ?? obj.AddComponent<SectorAccessorySet>();
            // A test run's set keeps what its template authored.
            if (!planned.FromTestList)
            {
                set.SectorAccessorySetType = entry.SectorAccessorySetType;
                set.LevelRequirement = entry.LevelRequirement;
                set.RandomRotate90 = entry.RandomRotate90;
                set.RandomRotate90Chance = entry.RandomRotate90Chance;
                set.RotateNextSectorTransform = entry.RotateNextSectorTransform;
            }
            PlaceInSector(set, sector, planned.Placement);
        }
    }

    private void PlaceInSector(SectorAccessorySet set, Sector sector, AccessorySetPlacement placement)
    {
        sector.AccessorySet = set;
        WireDevices(set.SceneObject);
        if (placement.QuarterTurn) set.TurnAQuarter();
        if (placement.NextSectorTurn is float yaw && set.NextSectorTransform != null)
        {
            var t = set.NextSectorTransform.Transform;
            t.Rotation = Engine.MathEx.Euler(0f, yaw, 0f) * t.Rotation;
        }
        ClearSetPartsOffEnemies(set.SceneObject);
    }

    // The devices report to the flow: explosions are made, presses buzz, sound and are counted.
    private void WireDevices(SceneObject set)
    {
        foreach (var button in set.GetComponentsInChildren<Devices.SignalButton>(includeInactive: true))
        {
            button.Effects = Effects;
            button.AudioManager = AudioManager;
            button.Stats = Stats;
        }
        foreach (var explosive in set.GetComponentsInChildren<Devices.Explosive>(includeInactive: true))
        {
            explosive.Events = Events;
            explosive.Stats = Stats;
            explosive.Trace = Trace;
        }
    }
}
