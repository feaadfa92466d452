using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

// The pieces placed around the board: the entrance, the chests.
public sealed partial class SectorManager : Flow.ISectorManager
{
    public Template? chestPrefab;

    /// <summary>The entrance piece, 10 units behind the first sector. Its slide away is added with the tweens.</summary>
    public SceneObject? CreateLevelEntrance()
    {
        if (levelEntrancePrefab == null || _sectors.Count == 0 || sectorHolder == null) return null;
        var position = _sectors[0].WorldPosition + new Vector3(0f, 0f, -10f);
        return levelEntrancePrefab.InstantiateWorld(Scene, position, Quaternion.Identity, sectorHolder.Transform);
    }

    void Flow.ISectorManager.CreateLevelEntrance() => CreateLevelEntrance();

    /// <summary>For the reward game: hides every sector but the last and closes the last one's way back.</summary>
    public void CloseLastSector()
    {
        if (_sectors.Count == 0) return;
        for (int i = 0; i < _sectors.Count - 1; i++) _sectors[i].SceneObject.SetActive(false);
        _sectors[^1].MarkDirectionAsLeadingOutside(Velk.Direction.Down);
    }

    /// <summary>Where chest i of a row lands, sector-local: a centred row 2.15 apart, each 0.2 s after the one before.</summary>
    public static (Vector3 position, float delay) ChestDropSpot(int index, int chestCount, float z) =>
        (new Vector3(2.15f * index - 2.15f * (chestCount - 1) / 2f, 0f, z), 0.2f * index);

    /// <summary>Bonus chests go into the sector after the checkpoint the level starts from.</summary>
    public void DropBonusChests(int chestCount)
    {
        int index = _rules.checkPointSectorIndex + 1;
        if (index < _sectors.Count) DropChests(_sectors[index], chestCount, 0f, true);
    }

    /// <summary>End chests go to the far side of the last sector.</summary>
    public void DropRewardChests(int chestCount)
    {
        if (_sectors.Count > 0) DropChests(_sectors[^1], chestCount, 3f, false);
    }

    private void DropChests(Sector sector, int chestCount, float z, bool bonusChest)
    {
        for (int i = 0; i < chestCount; i++)
        {
            var (position, delay) = ChestDropSpot(i, chestCount, z);
            DropChest(sector, position, delay, bonusChest);
        }
    }

    /// <summary>
    /// Makes a chest in the sector at its landing spot. The fall from the sky, the landing and the coins
    /// belong to the chest itself and come with it.
    /// </summary>
    public SceneObject? DropChest(Sector sector, Vector3 localPosition, float delay, bool bonusChest)
    {
        if (chestPrefab == null) return null;
        var chest = chestPrefab.Instantiate(Scene, sector.Transform, localPosition, Quaternion.Identity);
        chest.Name = bonusChest ? "Bonus Chest" : "Chest";
        return chest;
    }
}
