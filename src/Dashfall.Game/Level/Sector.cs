using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Level;

/// <summary>
/// One 10 × 10 square of the board. Each side has an outside space (a <see cref="MovementBlocker"/>);
/// a side whose blocker object is inactive is where the path continues.
/// </summary>
public sealed class Sector : Component
{
    // Set in the template.
    public MovementBlocker? ForwardSpace;
    public MovementBlocker? BackSpace;
    public MovementBlocker? LeftSpace;
    public MovementBlocker? RightSpace;

    public SectorType SectorType = SectorType.Empty;
    public int SectorIndex;

    /// <summary>Grid coordinate; the sector stands at world (10·x, 0, 10·y).</summary>
    public Vector2Int GridPosition;

    /// <summary>The checkpoint zone placed in this sector, if any.</summary>
    public SceneObject? CheckPoint;
    public bool HasCheckPoint;

    /// <summary>The accessory set placed in this sector, if any.</summary>
    public SectorAccessorySet? AccessorySet;

    /// <summary>Enemy groups laid out in this sector, in build order.</summary>
    public readonly List<EnemyGroup> EnemyGroups = new();

    /// <summary>Scene coins laid out on this sector by population.</summary>
    public int SceneCoinCount;

    public MovementBlocker OutsideSpaceInDirection(Direction direction) => direction switch
    {
        Direction.Right => RightSpace!,
        Direction.Left => LeftSpace!,
        Direction.Down => BackSpace!,
        _ => ForwardSpace!,
    };

    public bool DirectionLeadsToOutside(Direction direction) => OutsideSpaceInDirection(direction).SceneObject.ActiveSelf;

    public bool PathContinuesInDirection(Direction direction) => !DirectionLeadsToOutside(direction);

    public void MarkDirectionAsLeadingInside(Direction direction)
    {
        OutsideSpaceInDirection(direction).SceneObject.SetActive(false);
        FitCorners();
    }

    public void MarkDirectionAsLeadingOutside(Direction direction)
    {
        OutsideSpaceInDirection(direction).SceneObject.SetActive(true);
        FitCorners();
    }

    // A board made without marking any side (an authored one) still closes its corners.
    protected override void Start() => FitCorners();

    /// <summary>Each outside space reaches over the corners it shares with another outside side of this sector.</summary>
    private void FitCorners()
    {
        if (ForwardSpace == null || BackSpace == null || LeftSpace == null || RightSpace == null) return;
        bool left = DirectionLeadsToOutside(Direction.Left), right = DirectionLeadsToOutside(Direction.Right);
        bool up = DirectionLeadsToOutside(Direction.Up), down = DirectionLeadsToOutside(Direction.Down);
        var (l, r, u, d) = (Direction.Left.ToVector3(), Direction.Right.ToVector3(), Direction.Up.ToVector3(), Direction.Down.ToVector3());
        ForwardSpace.ReachOverCorners(l, left, r, right);
        BackSpace.ReachOverCorners(l, left, r, right);
        LeftSpace.ReachOverCorners(u, up, d, down);
        RightSpace.ReachOverCorners(u, up, d, down);
    }

    /// <summary>
    /// Draws where the path leaves this sector: never back down, never the disallowed side, never a side
    /// already open; forward is four times as likely as each side.
    /// </summary>
    public Direction PickADirectionThatLeadsToOutside(Engine.Randomness.SharedRandom random, Direction disallowedDirection = Direction.Down) =>
        BoardPlanner.PickDirectionThatLeadsToOutside(random, DirectionLeadsToOutside, disallowedDirection);

    public Vector3 WorldPosition => Transform.Position;
}
