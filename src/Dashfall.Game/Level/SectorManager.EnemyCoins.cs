using System.Numerics;

namespace Dashfall.Level;

// Coins out of a defeated enemy.
public sealed partial class SectorManager
{
    /// <summary>
    /// An enemy coin at <paramref name="position"/>, under the board. It flies off along
    /// <paramref name="direction"/> and into the wallet by itself, from its first frame.
    /// </summary>
    public Coin CreateEnemyCoin(Vector3 position, Vector3 direction)
    {
        using (Scene.HoldWakeUps())
        {
            var parent = SectorHolder?.Transform;
            var obj = CoinTemplate.InstantiateWorld(Scene, position, Quaternion.Identity, parent);
            var coin = obj.GetComponent<Coin>() ?? obj.AddComponent<Coin>();
            ConfigureCoin(coin, CoinType.EnemyCoin);
            coin.Direction = direction;
            // Hidden before it ever starts, so it never flies or pays.
            if (_rules.Overrides.HideEnemyCoins) obj.SetActive(false);
            return coin;
        }
    }
}
