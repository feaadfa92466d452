using Dashfall.Engine.Scenes;
using Dashfall.Flow;

namespace Dashfall.Level;

/// <summary>The reward game's stand: the ball waits on it; the ball leaving its sphere ends the game.</summary>
public sealed class RewardBallStand : Component
{
    public RewardBall? RewardBall;
    public GameDirector? GameDirector;

    public void EnterScene(SceneObject parent, System.Numerics.Vector3 localPosition) => throw new NotImplementedException();
    public void ExitScene() => throw new NotImplementedException();
}

/// <summary>The ball the player strikes up the board; tagged "RewardBall", pushed like a prop.</summary>
public sealed class RewardBall : Component
{
    public const string RewardBallTag = "RewardBall";

    public RewardBallStand? RewardBallStand;
    public GameDirector? GameDirector;
    public bool IsHit { get; set; }
}

/// <summary>One target of the fan; bursting it adds its multiplier to the level's coins.</summary>
public sealed class RewardTarget : Component
{
    /// <summary>Half the width of the fan, in degrees.</summary>
    public const float AngleRange = 25f;

    public GameDirector? GameDirector;
    public int CoinMultiplier;
}
