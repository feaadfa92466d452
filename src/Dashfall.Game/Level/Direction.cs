using System.Numerics;

namespace Dashfall.Level;

/// <summary>A side of a sector, or a step of the board's path. Grid y runs along world +z.</summary>
public enum Direction
{
    Right = 0,
    Left = 1,
    Up = 2,
    Down = 3,
}

/// <summary>An integer grid coordinate of the board.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public override string ToString() => $"({X}, {Y})";
}

public static class DirectionMethods
{
    /// <summary>A new array each read, in the order the path picker is offered candidates.</summary>
    public static Direction[] AllDirections => new[] { Direction.Up, Direction.Down, Direction.Left, Direction.Right };

    public static Vector2Int ToVector2Int(this Direction d) => d switch
    {
        Direction.Right => new Vector2Int(1, 0),
        Direction.Left => new Vector2Int(-1, 0),
        Direction.Up => new Vector2Int(0, 1),
        _ => new Vector2Int(0, -1),
    };

    public static Vector3 ToVector3(this Direction d) => d switch
    {
        Direction.Right => Vector3.UnitX,
        Direction.Left => -Vector3.UnitX,
        Direction.Up => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    public static Direction Reversed(this Direction d) => d switch
    {
        Direction.Right => Direction.Left,
        Direction.Left => Direction.Right,
        Direction.Up => Direction.Down,
        _ => Direction.Up,
    };
}
