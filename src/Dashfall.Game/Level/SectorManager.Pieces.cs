using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Flow;

namespace Dashfall.Level;

// The pieces placed around the board: the entrance, the chests.
public sealed partial class SectorManager : ISectorManager, ITestChestDropper
{
    public Template ChestTemplate = null!;
    /// <summary>The landing thump of the chests; none in a scene without a vibration motor.</summary>
    public Dashfall.Platform.IHapticsService? Haptics;

    public Transform? BoardHolder => SectorHolder?.Transform;

    /// <summary>Seconds the entrance takes to slide away, and the world z it slides to.</summary>
    public const float EntranceSlideDuration = 5f;
    public const float EntranceSlideTargetZ = -50f;

    /// <summary>
    /// The entrance piece, 10 units behind the first sector; it slides back to z = −50 over 5 s (InSine),
    /// out of the way of the level the player has just walked into.
    /// </summary>
    public SceneObject? CreateLevelEntrance()
    {
        if (_sectors.Count == 0 || SectorHolder == null) return null;
        var template = LevelEntranceTemplate;
        var position = _sectors[0].WorldPosition + new Vector3(0f, 0f, -10f);
        var entrance = template.InstantiateWorld(Scene, position, Quaternion.Identity, SectorHolder.Transform);
        entrance.Transform.TweenPositionZ(EntranceSlideTargetZ, EntranceSlideDuration).SetEase(Ease.InSine);
        return entrance;
    }

    /// <summary>Whoever keeps the edge volumes it stands in (the player); told when the exit opens the last edge.</summary>
    public IMovementBlockerHolder? Player;

    /// <summary>
    /// Brings the exit piece in from 40 units beyond the last sector to right behind it, then opens the last
    /// sector's forward edge so the player can walk into the exit. Slow: 0.5 s wait and a 3.5 s slide; fast:
    /// 2 s at once. Returns the piece, or null without a board.
    /// </summary>
    void ISectorManager.CreateLevelExit(bool fastAnimation) => CreateLevelExit(fastAnimation);

    public SceneObject? CreateLevelExit(bool fastAnimation = false)
    {
        if (_sectors.Count == 0 || SectorHolder == null) return null;
        var last = _sectors[^1];
        var template = LevelExitTemplate;
        var start = last.WorldPosition + new Vector3(0f, 0f, 40f);
        var exit = template.InstantiateWorld(Scene, start, Quaternion.Identity, SectorHolder.Transform);
        var zone = exit.GetComponentInChildren<ExitZone>(includeInactive: true);
        if (zone != null) zone.Events = Events;

        float duration = fastAnimation ? 2f : 3.5f;
        float delay = fastAnimation ? 0f : 0.5f;
        exit.Transform.TweenPositionZ(last.WorldPosition.Z + 10f, duration)
            .SetDelay(delay)
            .SetEase(Ease.OutSine)
            .OnComplete(() => OpenLastSector(last));
        return exit;
    }

    private void OpenLastSector(Sector last)
    {
        if (!last.IsAlive) return;
        // Switching the volume off reports no exit, so the player is told to let go of it.
        if (last.ForwardSpace != null) Player?.RemoveMovementBlocker(last.ForwardSpace);
        last.MarkDirectionAsLeadingInside(Direction.Up);
    }

    void ISectorManager.CreateLevelEntrance() => CreateLevelEntrance();

    /// <summary>For the reward game: hides every sector but the last and closes the last one's way back.</summary>
    public void CloseLastSector()
    {
        if (_sectors.Count == 0) return;
        for (int i = 0; i < _sectors.Count - 1; i++) _sectors[i].SceneObject.SetActive(false);
        _sectors[^1].MarkDirectionAsLeadingOutside(Direction.Down);
    }

    /// <summary>Bonus chests go into the sector after the checkpoint the level starts from.</summary>
    public void DropBonusChests(int count) => DropChests(count, bonusChests: true);

    /// <summary>End chests go to the far side of the last sector.</summary>
    public void DropRewardChests(int chestCount) => DropChests(chestCount, bonusChests: false);

    private void DropChests(int chestCount, bool bonusChests)
    {
        if (_plan == null) return;
        foreach (var drop in _plan.ChestDrops(chestCount, bonusChests))
            if (drop.Sector < _sectors.Count) DropChest(_sectors[drop.Sector], drop.Position, drop.Delay, drop.BonusChest);
    }

    /// <summary>Makes a chest and drops it onto its spot in the sector.</summary>
    public Chest DropChest(Sector sector, Vector3 localPosition, float delay, bool bonusChest) =>
        DropChest(sector, localPosition, delay, bonusChest, testChest: false);

    private Chest DropChest(Sector sector, Vector3 localPosition, float delay, bool bonusChest, bool testChest)
    {
        // Made where the fall starts: a kinematic body made on the ground and moved up would sweep up through whatever stands there.
        var start = localPosition + new Vector3(0f, Chest.DropHeight, 0f);
        var obj = ChestTemplate.Instantiate(Scene, sector.Transform, start, Quaternion.Identity);
        obj.Name = testChest ? "Test Chest" : bonusChest ? "Bonus Chest" : "Chest";
        var chest = obj.GetComponent<Chest>()!;
        chest.Events = Events;
        chest.AudioManager = AudioManager;
        chest.Haptics = Haptics;
        chest.IsBonusChest = bonusChest;
        chest.DropToScene(sector.SceneObject, localPosition, delay, testChest);
        return chest;
    }

    /// <summary>The tester's chest: in the middle of the second sector, falling again every few seconds.</summary>
    public void DropTestChest()
    {
        if (_sectors.Count > 1) DropChest(_sectors[1], Vector3.Zero, 0f, bonusChest: false, testChest: true);
    }
}
