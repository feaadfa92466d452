using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

/// <summary>
/// The volume just outside one edge of a sector, tagged "Outside". Whatever stands in it is pushed back
/// along <see cref="PushingVector"/>, which the sector template points back onto the board.
/// </summary>
public sealed class MovementBlocker : Component
{
    public const string OutsideTag = "Outside";

    /// <summary>The blocker's own forward axis in world space.</summary>
    public Vector3 PushingVector() => Transform.Forward;
}

/// <summary>Keeps the edge volumes it stands in; the board tells it when one is opened under it.</summary>
public interface IMovementBlockerHolder
{
    void RemoveMovementBlocker(MovementBlocker movementBlocker);
}
