using System.Numerics;
using Dashfall.Engine.Tweens;

namespace Dashfall.Level;

// Coins out of a defeated enemy.
public sealed partial class SectorManager
{
    /// <summary>Height a coin lies at above the board.</summary>
    public const float EnemyCoinRestHeight = 0.4f;

    /// <summary>
    /// An enemy coin at <paramref name="position"/>, under the board: it pops up along
    /// <paramref name="direction"/> and comes to rest on the board a little way along it.
    /// </summary>
    public Coin CreateEnemyCoin(Vector3 position, Vector3 direction)
    {
        using (Scene.HoldWakeUps())
        {
            var parent = SectorHolder?.Transform;
            var obj = CoinTemplate.InstantiateWorld(Scene, position, Quaternion.Identity, parent);
            var coin = obj.GetComponent<Coin>() ?? obj.AddComponent<Coin>();
            AssignCoinReferences(coin);
            coin.CoinType = CoinType.EnemyCoin;
            coin.Direction = direction;

            var flat = new Vector3(direction.X, 0f, direction.Z);
            var rest = new Vector3(position.X, EnemyCoinRestHeight, position.Z) + flat;
            float peak = MathF.Max(position.Y, EnemyCoinRestHeight) + 1f + MathF.Max(direction.Y, 0f);
            var t = obj.Transform;
            t.TweenPositionX(rest.X, 0.5f).SetEase(Ease.Linear);
            t.TweenPositionZ(rest.Z, 0.5f).SetEase(Ease.Linear);
            t.TweenPositionY(peak, 0.2f).SetEase(Ease.OutQuad);
            t.TweenPositionY(rest.Y, 0.3f).SetEase(Ease.InQuad).SetDelay(0.2f);
            return coin;
        }
    }
}
