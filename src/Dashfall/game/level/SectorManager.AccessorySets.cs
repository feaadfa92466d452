/*
 * Picks accessory sets for a level, places each in a sector and turns it. PlaceSectorAccessorySets
 * runs one placement per count; each picks a set, then a sector matching its type, then hands both
 * to PlaceInSector. Sector types are the shared state: enemies must already be marked in _sectors,
 * and each placement reserves sectors so that later ones skip them. A placement that finds no set
 * or no sector is dropped without a retry, so the count is an upper limit.
 */
using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Level.Random;
using Velk;

namespace Dashfall.Level;

// Accessory sets: which set a level receives, which sector takes it, and how it is turned.
public sealed partial class SectorManager
{
    /// <summary>Every set of the game, in authored order.</summary>
    public SectorAccessorySetEntry[] sectorAccessorySets = Array.Empty<SectorAccessorySetEntry>();

    private int _accessoryIndex;
    private bool _hasPickedTheNewlyIntroducedSAS;
    /// <summary>
    /// Raised when a newly introduced set is picked under placeNewSASEarly; it stays up until a
    /// sector pick finds candidates, which uses it up.
    /// </summary>
    private bool _placeSASEarly;

    /// <summary>No set is ever available before level 2.</summary>
    public static int AdjustedLevelRequirement(int levelRequirement, float multiplier) =>
        Math.Max(Nearest(multiplier * levelRequirement), 2);

    /// <summary>
    /// The new-set check and the pick both compare this adjusted value, so they agree on the level
    /// that introduces a set.
    /// </summary>
    private int AdjustedLevelRequirement(SectorAccessorySetEntry sas) =>
        AdjustedLevelRequirement(sas.levelRequirement, _rules.accessoryLevelRequirementMultiplier);

    private bool LevelHasNewAccessorySet(int levelNo)
    {
        foreach (var sas in sectorAccessorySets)
            if (AdjustedLevelRequirement(sas) == levelNo) return true;
        return false;
    }

    private void PlaceSectorAccessorySets(int levelNo)
    {
        _hasPickedTheNewlyIntroducedSAS = false;
        _accessoryIndex = 0;
        // Adjusted requirements start at 2, so level 1 has nothing to offer.
        if (levelNo == 1) return;
        int count = Rng.Range(1, _sectors.Count / 2);
        if (_rules.overrideSASCount) count = _rules.overriddenSASCount;
        for (int i = 0; i < count; i++) PlaceSectorAccessorySet(levelNo);
    }

    private void PlaceSectorAccessorySet(int levelNo)
    {
        var chosen = PickSectorAccessorySetPrefab(levelNo);
        if (chosen == null) return;

        SceneObject obj;
        SectorAccessorySet set;
        if (chosen.entry is { } entry)
        {
            // The type is known from the entry, so the sector is found before anything is
            // instantiated and a failure leaves nothing to destroy.
            var sector = PickSectorForAccessoryType(entry.sectorAccessorySetType);
            if (sector == null) return;
            obj = entry.template.Instantiate(Scene, sector.Transform);
            set = obj.GetComponent<SectorAccessorySet>() ?? obj.AddComponent<SectorAccessorySet>();
            // Copied before PlaceInSector, which reads the type and the rotation flags from the
            // component, not from the entry.
            set.sectorAccessorySetType = entry.sectorAccessorySetType;
            set.levelRequirement = entry.levelRequirement;
            set.randomRotate90 = entry.randomRotate90;
            set.randomRotate90Chance = entry.randomRotate90Chance;
            set.rotateNextSectorTransform = entry.rotateNextSectorTransform;
            PlaceInSector(set, sector);
        }
        else
        {
            // Test sets come as bare templates: their type is only known once made.
            obj = chosen.template!.Instantiate(Scene, sectorHolder?.Transform);
            set = obj.GetComponent<SectorAccessorySet>() ?? obj.AddComponent<SectorAccessorySet>();
            var sector = PickSectorForAccessoryType(set.sectorAccessorySetType);
            if (sector == null) { obj.Destroy(); return; }
            obj.Transform.SetParent(sector.Transform, false);
            obj.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            PlaceInSector(set, sector);
        }
    }

    private void PlaceInSector(SectorAccessorySet set, Sector sector)
    {
        // Reserved is neither Empty nor HasEnemies, so this sector drops out of both candidate
        // tests.
        sector.sectorType = SectorType.Reserved;
        sector.accessorySet = set;
        set.CheckForRandomRotation(Rng);
        if (set.sectorAccessorySetType == SectorAccesorySetType.OnEnemy) return;

        // Keeps a second set from landing on, or before, the enemies this one leads into.
        if (sector.sectorIndex + 1 >= _sectors.Count) return;
        var next = _sectors[sector.sectorIndex + 1];
        next.sectorType = SectorType.Reserved;
        if (set.rotateNextSectorTransform && set.nextSectorTransform != null)
        {
            // Right is tested before Up, so a sector open both ways gets 180. The yaw is
            // multiplied onto the existing rotation, not set in its place.
            float yaw = next.PathContinuesInDirection(Direction.Right) ? 180f
                : next.PathContinuesInDirection(Direction.Up) ? 0f
                : -90f;
            var t = set.nextSectorTransform.Transform;
            t.Rotation = Engine.MathEx.Euler(0f, yaw, 0f) * t.Rotation;
        }
    }

    /// <summary>
    /// Exactly one of the two is set: entry for authored sets, template for test sets. The caller
    /// branches on entry and then relies on template.
    /// </summary>
    private sealed record PickedSet(SectorAccessorySetEntry? entry, Template? template);

    private PickedSet? PickSectorAccessorySetPrefab(int levelNo)
    {
        if (_rules.overrideSASPrefab)
        {
            var list = _rules.overriddenSASPrefabs;
            if (list.Length == 0) return null;
            // Wraps round, so two templates and a count of three give 0, 1, 0. The index advances
            // even if no sector is found afterwards.
            var t = list[_accessoryIndex % list.Length];
            _accessoryIndex++;
            return new PickedSet(null, t);
        }

        var eligible = new List<SectorAccessorySetEntry>();
        foreach (var sas in sectorAccessorySets)
        {
            int requirement = AdjustedLevelRequirement(sas);
            // The first set introduced at this level is returned at once, without a draw. With
            // requirements 2, 5, 5 on level 5, the first pick is the first 5; later picks draw
            // from all three.
            if (requirement == levelNo && !_hasPickedTheNewlyIntroducedSAS)
            {
                _hasPickedTheNewlyIntroducedSAS = true;
                if (_rules.placeNewSASEarly) _placeSASEarly = true;
                return new PickedSet(sas, null);
            }
            if (requirement <= levelNo) eligible.Add(sas);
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
                if (s.sectorType == SectorType.HasEnemies) candidates.Add(s);
            }
            else if (s.sectorType == SectorType.Empty && s.PathContinuesInDirection(Direction.Up)
                     && i + 1 < _sectors.Count && _sectors[i + 1].sectorType == SectorType.HasEnemies)
            {
                candidates.Add(s);
            }
        }
        // Tested before the early flag is cleared, so a failed pick keeps it for the next one.
        if (candidates.Count == 0) return null;
        if (!_rules.placeSASEarly && !_placeSASEarly) return RandomHelper.RandomElement(Rng, candidates);
        _placeSASEarly = false;
        // Candidates were gathered in ascending index, so this is the one nearest the start.
        return candidates[0];
    }
}
