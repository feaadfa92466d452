using System.Numerics;

namespace Dashfall.Flow;

/// <summary>
/// The running level's own state, shared by the flow's services: whether the player may act, the lose
/// streak, the checkpoint a failed level restarts from and whether this board was already won.
/// </summary>
public sealed class GameSession
{
    public GameState GameState { get; set; } = GameState.Ongoing;
    public bool IsOngoing => GameState == GameState.Ongoing;
    /// <summary>Levels lost in a row; kept in memory only, cleared by a win.</summary>
    public int LoseStreak { get; set; }
    /// <summary>From the game's start or a level change until the level entrance has been built.</summary>
    public bool HasJustEnteredLevel { get; set; }
    public Vector3 CheckPointPosition { get; set; }
    /// <summary>The board builder resumes after this sector; 0 is the start.</summary>
    public int CheckPointSectorIndex { get; set; }
    /// <summary>One win per board, whatever reports it: a second reward game would raise the level twice.</summary>
    public bool LevelCompleted { get; set; }
}
