using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Level.Random;

namespace Dashfall.Level;

// Accessory sets: which set a level receives, which sector takes it, and how it is turned.
public sealed partial class SectorManager
{
    /// <summary>Every set of the game, in authored order.</summary>
    public SectorAccessorySetEntry[] SectorAccessorySets = Array.Empty<SectorAccessorySetEntry>();

    private readonly List<AccessorySetPlacement> _accessorySetPlacements = new();
    private int _accessoryIndex;
    private bool _hasPickedTheNewlyIntroducedAccessorySet;
    private bool _placeAccessorySetEarly;

    /// <summary>How many placements the last build tried; an attempt that finds no set or sector places nothing.</summary>
    public int AccessorySetAttempts { get; private set; }

    /// <summary>The sets the last build placed, in placement order.</summary>
    public IReadOnlyList<AccessorySetPlacement> AccessorySetPlacements => _accessorySetPlacements;

    /// <summary>No set is ever available before level 2.</summary>
    public static int AdjustedLevelRequirement(int levelRequirement, float multiplier) =>
        Math.Max(Nearest(multiplier * levelRequirement), 2);

    private int AdjustedLevelRequirement(SectorAccessorySetEntry accessorySet) =>
        AdjustedLevelRequirement(accessorySet.LevelRequirement, _rules.AccessoryLevelRequirementMultiplier);

    private bool LevelHasNewAccessorySet(int levelNo)
    {
        foreach (var accessorySet in SectorAccessorySets)
            if (AdjustedLevelRequirement(accessorySet) == levelNo) return true;
        return false;
    }

    private void PlaceSectorAccessorySets(int levelNo)
    {
        _hasPickedTheNewlyIntroducedAccessorySet = false;
        _accessoryIndex = 0;
        // Left over from a level whose new set found no sector, it would make this level's choice depend on that one.
        _placeAccessorySetEarly = false;
        _accessorySetPlacements.Clear();
        AccessorySetAttempts = 0;
        PartsMovedOffEnemies = 0;
        PartsLeftOut = 0;
        if (levelNo == 1) return;
        int count = Rng.Range(1, _sectors.Count / 2);
        if (_rules.Overrides.AccessorySetCount is { } fixedCount) count = fixedCount;
        AccessorySetAttempts = count;
        for (int i = 0; i < count; i++) PlaceSectorAccessorySet(levelNo);
    }

    private void PlaceSectorAccessorySet(int levelNo)
    {
        var chosen = PickSectorAccessorySetTemplate(levelNo);
        if (chosen == null) return;

        SceneObject obj;
        SectorAccessorySet set;
        if (chosen.Entry is { } entry)
        {
            var sector = PickSectorForAccessoryType(entry.SectorAccessorySetType);
            if (sector == null) return;
            obj = entry.Template.Instantiate(Scene, sector.Transform);
            set = obj.GetComponent<SectorAccessorySet>() ?? obj.AddComponent<SectorAccessorySet>();
            set.SectorAccessorySetType = entry.SectorAccessorySetType;
            set.LevelRequirement = entry.LevelRequirement;
            set.RandomRotate90 = entry.RandomRotate90;
            set.RandomRotate90Chance = entry.RandomRotate90Chance;
            set.RotateNextSectorTransform = entry.RotateNextSectorTransform;
            PlaceInSector(set, sector);
        }
        else
        {
            // Test sets come as bare templates: their type is only known once made.
            obj = chosen.Template!.Instantiate(Scene, SectorHolder?.Transform);
            set = obj.GetComponent<SectorAccessorySet>() ?? obj.AddComponent<SectorAccessorySet>();
            var sector = PickSectorForAccessoryType(set.SectorAccessorySetType);
            if (sector == null) { obj.Destroy(); return; }
            obj.Transform.SetParent(sector.Transform, false);
            obj.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            PlaceInSector(set, sector);
        }
    }

    private void PlaceInSector(SectorAccessorySet set, Sector sector)
    {
        sector.SectorType = SectorType.Reserved;
        sector.AccessorySet = set;
        WireDevices(set.SceneObject);
        bool quarterTurn = set.CheckForRandomRotation(Rng);
        float? nextSectorTurn = null;
        if (set.SectorAccessorySetType == SectorAccesorySetType.BeforeEnemy && sector.SectorIndex + 1 < _sectors.Count)
        {
            // Keeps a second set from landing on, or before, the enemies this one leads into.
            var next = _sectors[sector.SectorIndex + 1];
            next.SectorType = SectorType.Reserved;
            if (set.RotateNextSectorTransform)
            {
                float yaw = NextSectorTurn(next);
                nextSectorTurn = yaw;
                if (set.NextSectorTransform != null)
                {
                    var t = set.NextSectorTransform.Transform;
                    t.Rotation = Engine.MathEx.Euler(0f, yaw, 0f) * t.Rotation;
                }
            }
        }
        ClearSetPartsOffEnemies(set.SceneObject);
        _accessorySetPlacements.Add(new AccessorySetPlacement(sector.SectorIndex, set.SceneObject.Name, set.SectorAccessorySetType,
            set.LevelRequirement, AdjustedLevelRequirement(set.LevelRequirement, _rules.AccessoryLevelRequirementMultiplier),
            quarterTurn, nextSectorTurn));
    }

    /// <summary>
    /// The yaw that aims a part reaching into <paramref name="next"/> along the way the path leaves it:
    /// 0 going on up, +90 turning right, −90 turning left.
    /// </summary>
    public static float NextSectorTurn(Sector next) =>
        next.PathContinuesInDirection(Direction.Right) ? 90f
        : next.PathContinuesInDirection(Direction.Up) ? 0f
        : -90f;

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
        }
    }

    private sealed record PickedSet(SectorAccessorySetEntry? Entry, Template? Template);

    private PickedSet? PickSectorAccessorySetTemplate(int levelNo)
    {
        if (_rules.Overrides.AccessorySetTemplates is { } list)
        {
            if (list.Count == 0) return null;
            var t = list[_accessoryIndex % list.Count];
            _accessoryIndex++;
            return new PickedSet(null, t);
        }

        var eligible = new List<SectorAccessorySetEntry>();
        foreach (var accessorySet in SectorAccessorySets)
        {
            int requirement = AdjustedLevelRequirement(accessorySet);
            if (requirement == levelNo && !_hasPickedTheNewlyIntroducedAccessorySet)
            {
                _hasPickedTheNewlyIntroducedAccessorySet = true;
                if (_rules.PlaceNewAccessorySetEarly) _placeAccessorySetEarly = true;
                return new PickedSet(accessorySet, null);
            }
            if (requirement <= levelNo) eligible.Add(accessorySet);
        }
        return eligible.Count == 0 ? null : new PickedSet(RandomHelper.RandomElement(Rng, eligible), null);
    }

    private Sector? PickSectorForAccessoryType(SectorAccesorySetType type)
    {
        var candidates = new List<Sector>();
        for (int i = 0; i < _sectors.Count; i++)
        {
            var s = _sectors[i];
            if (type == SectorAccesorySetType.OnEnemy)
            {
                if (s.SectorType == SectorType.HasEnemies) candidates.Add(s);
            }
            else if (s.SectorType == SectorType.Empty && s.PathContinuesInDirection(Direction.Up)
                     && i + 1 < _sectors.Count && _sectors[i + 1].SectorType == SectorType.HasEnemies)
            {
                candidates.Add(s);
            }
        }
        if (candidates.Count == 0) return null;
        if (!_rules.Overrides.PlaceAccessorySetEarly && !_placeAccessorySetEarly) return RandomHelper.RandomElement(Rng, candidates);
        _placeAccessorySetEarly = false;
        return candidates[0];
    }
}
