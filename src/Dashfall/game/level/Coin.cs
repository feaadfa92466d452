using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

/// <summary>
/// A coin on the board, out of an enemy or out of a chest. Its creator sets the references and the
/// kind before the coin's first frame.
/// </summary>
public sealed class Coin : Component
{
    public Dashfall.Flow.GameDirector? gameDirector;
    /// <summary>Launch direction of an enemy coin; zero for the other kinds.</summary>
    public Vector3 direction;
    public CoinType coinType = CoinType.SceneCoin;
}
