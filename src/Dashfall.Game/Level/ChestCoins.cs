using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;

namespace Dashfall.Level;

/// <summary>
/// Coins out of opened chests, sprayed in a spiral round the chest's sector. Made by the board builder, which
/// makes the coins (a chest's coins are the board's, carried over like any other) and hands them their wallet.
/// </summary>
public sealed class ChestCoins : Component
{
    public SectorManager Board = null!;

    /// <summary>The most coins one chest sprays out.</summary>
    public const int MaxChestCoinCount = 150;
    /// <summary>How high a chest coin is tossed, and for how long it rises.</summary>
    public const float ChestCoinTossHeight = 8f;
    public const float ChestCoinRiseDuration = 0.5f;
    public const float ChestCoinSpreadDuration = 1f;

    /// <summary>Coins in a chest of <paramref name="levelNo"/>: twice as many in a bonus chest, never more than the cap.</summary>
    public static int ChestCoinCount(int levelNo, bool bonusChest) =>
        Math.Min((bonusChest ? 2 : 1) * (levelNo + 20), MaxChestCoinCount);

    /// <summary>Sprays the chest's coins out in a spiral around its sector's centre, over about a second.</summary>
    public void CreateChestCoins(Chest chest, int levelNo)
    {
        var parent = chest.Transform.Parent?.SceneObject;
        if (parent == null) return;
        int n = ChestCoinCount(levelNo, chest.IsBonusChest);
        if (n <= 0) return;
        StartRoutine(SprayChestCoins(n, 1f / n, parent, chest.Transform.LocalPosition));
    }

    private IEnumerator<Wait> SprayChestCoins(int n, float stepTime, SceneObject parent, Vector3 s)
    {
        var rng = Scene.Random;
        float a = 180f * rng.Value;
        float r = 1f + 2f * rng.Value;
        float start = Time.Time;
        int i = 0;
        while (i < n)
        {
            if (!parent.IsAlive || parent.IsDestroying) yield break;
            // Frames are longer than the step of a big chest, so each frame makes every coin that is due.
            int due = Math.Min(n, (int)((Time.Time - start) / stepTime) + 1);
            for (; i < due; i++)
            {
                float w = 3f + (1f - 3f) * i / n;
                a += w * 300f / n;
                r += w / n;
                var point = MathEx.Euler(0f, a, 0f).Rotate(new Vector3(0f, 0f, -1f)) * r;
                var coin = Board.CreateCoin(parent, new Vector2(s.X + rng.Value - 0.5f, s.Z + rng.Value - 0.5f));
                Board.ConfigureCoin(coin, CoinType.ChestCoin);
                // The scene-coin switch hides what CreateCoin makes; a chest's coins are not scene coins.
                if (!coin.SceneObject.ActiveSelf) coin.SceneObject.SetActive(true);
                var t = coin.Transform;
                t.TweenLocalPositionX(point.X, ChestCoinSpreadDuration).SetEase(Ease.Linear);
                t.TweenLocalPositionZ(point.Z, ChestCoinSpreadDuration).SetEase(Ease.Linear);
                t.TweenLocalPositionY(ChestCoinTossHeight, ChestCoinRiseDuration).SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo);
                coin.EnableCollider(ChestCoinRiseDuration);
            }
            if (i < n) yield return Wait.Seconds(stepTime);
        }
    }
}
