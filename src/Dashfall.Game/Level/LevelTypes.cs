using System.Numerics;

namespace Dashfall.Level;

/// <summary>What a sector holds. Reserved sectors receive nothing from population.</summary>
public enum SectorType
{
    Empty = 0,
    HasEnemies = 1,
    HasCoins = 2,
    Reserved = 3,
}

/// <summary>Where in a sector a group or a coin pattern goes.</summary>
public enum SectorSlot
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,
    Top = 4,
    Bottom = 5,
    Left = 6,
    Right = 7,
    Center = 8,
}

public enum FormationType
{
    Circle = 0,
    Rectangle = 1,
    Triangle = 2,
}

public enum SectorAccesorySetType
{
    BeforeEnemy = 0,
    OnEnemy = 1,
}

public enum CoinType
{
    EnemyCoin = 0,
    SceneCoin = 1,
    ChestCoin = 2,
}

/// <summary>Board geometry shared by the builder, the player and the enemies.</summary>
public static class BoardGeometry
{
    public const float SectorSize = 10f;

    public static Vector3 SectorWorldPosition(Vector2Int grid) => new(SectorSize * grid.X, 0f, SectorSize * grid.Y);
}
