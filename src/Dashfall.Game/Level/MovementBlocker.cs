using System.Numerics;
using Dashfall.Engine.Physics;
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

    private BoxCollider? _volume;
    private Vector3 _edgeSize, _edgeCenter;

    /// <summary>
    /// Stretches the volume along its edge over the board's corner at either end, by its own depth: where the
    /// side next to it is outside too, the corner between the two would otherwise be held by neither, and a
    /// character slipping into it would walk on over the void.
    /// </summary>
    public void ReachOverCorners(Vector3 sideA, bool overA, Vector3 sideB, bool overB)
    {
        if (_volume == null)
        {
            _volume = SceneObject.GetComponent<BoxCollider>();
            if (_volume == null) return;
            _edgeSize = _volume.Size;
            _edgeCenter = _volume.Center;
        }
        float depth = _edgeSize.Z;
        // The ends lie along the volume's local x axis.
        float right = 0f, left = 0f;
        if (overA) { if (Vector3.Dot(Transform.Right, sideA) > 0f) right = depth; else left = depth; }
        if (overB) { if (Vector3.Dot(Transform.Right, sideB) > 0f) right = depth; else left = depth; }
        _volume.Size = _edgeSize with { X = _edgeSize.X + right + left };
        _volume.Center = _edgeCenter with { X = _edgeCenter.X + (right - left) / 2f };
    }
}

/// <summary>Keeps the edge volumes it stands in; the board tells it when one is opened under it.</summary>
public interface IMovementBlockerHolder
{
    void RemoveMovementBlocker(MovementBlocker movementBlocker);
}
