/*
 * Follows coins from the board or from a fallen enemy into the wallet, and then the wallet's own
 * arithmetic and storage. The coin tests build a LootRig, start a flight by walking the player
 * body onto a coin or by creating an enemy coin, and step the clock to moments before and after
 * the payment. Reduced effects matter throughout: with them a coin is gone soon after paying,
 * without them it lingers for its burst.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.TestSupport;
using Dashfall.Progress;

namespace Dashfall.Tests.Coins;

public class CoinTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    public void A_coin_walked_into_flies_off_and_pays_the_multiplier_in_force_when_it_has_grown(int raise, bool reducedCoinFX)
    {
        var rig = new LootRig(reducedCoinFX);
        if (raise > 0) rig.Wallet.IncreaseCoinMultiplier(raise);
        var coin = rig.SceneCoin(1f, 2f);
        rig.Scene.AdvanceFrames(2);
        Assert.True(coin.CoinCollider!.Enabled);
        int Bursts() => coin.SceneObject.GetComponentsInChildren<Dashfall.Engine.Rendering.ParticleSystem>(includeInactive: true).Count;
        Assert.Equal(0, Bursts()); // a coin lying on the board has made no burst yet

        rig.WalkOnto(coin.Transform);
        // At 0.1 seconds the coin is in flight: its collider is already off, so it cannot be
        // touched again, but nothing is paid until it arrives.
        rig.Scene.Advance(0.1f);
        Assert.True(coin.IsBeingCollected);
        Assert.False(coin.CoinCollider.Enabled);
        Assert.True(coin.Transform.LocalScale.X < 1f);
        Assert.Equal(0, rig.CoinCount);

        rig.Scene.Advance(0.45f);
        Assert.Equal(1 + raise, rig.CoinCount);
        Assert.Equal(1, rig.CoinUI.CoinTextUpdates);
        // At 0.55 seconds in all, both kinds have paid, but only the reduced one is gone. The full
        // one lasts until some time before 1.1 seconds and must not pay again when it goes.
        if (reducedCoinFX)
        {
            Assert.False(coin.IsAlive);
            return;
        }
        // The full effects: the coin lingers for its burst with the model gone.
        Assert.True(coin.IsAlive);
        Assert.Equal(1, Bursts());
        Assert.False(coin.Model!.ActiveSelf);
        Assert.True(coin.DisappearParticles!.SceneObject.ActiveInHierarchy);
        Assert.True(coin.DisappearParticles.IsPlaying);
        rig.Scene.Advance(0.55f);
        Assert.False(coin.IsAlive);
        Assert.Equal(1 + raise, rig.CoinCount);
    }

    /// <summary>
    /// The moments at which the sectors are cleared, in relation to the coin's flight. Lingering is
    /// tried with full effects only, since a reduced coin has no such phase.
    /// </summary>
    public enum Ending { ClearedMidFlight, ClearedWhileLingering, PaidAndGone, ClearedUntouched }

    [Theory]
    [InlineData(Ending.ClearedMidFlight, true, 1)]
    [InlineData(Ending.ClearedMidFlight, false, 1)]
    [InlineData(Ending.ClearedWhileLingering, false, 1)]
    [InlineData(Ending.PaidAndGone, true, 1)]
    [InlineData(Ending.ClearedUntouched, true, 0)]
    public void A_coin_pays_exactly_once_if_its_flight_started_however_it_ends(Ending ending, bool reducedCoinFX, int paid)
    {
        var rig = new LootRig(reducedCoinFX);
        var coin = rig.SceneCoin();
        rig.Scene.AdvanceFrames(2);
        if (ending != Ending.ClearedUntouched) rig.WalkOnto(coin.Transform);

        rig.Scene.Advance(ending switch
        {
            Ending.ClearedMidFlight => 0.2f,
            Ending.ClearedWhileLingering => 0.7f,
            Ending.PaidAndGone => 1.2f,
            _ => 0.2f,
        });
        rig.Sectors.ClearSectors();
        // The extra time gives a late or second payment the chance to show before the count is
        // read.
        rig.Scene.Advance(1.5f);

        Assert.False(coin.IsAlive);
        Assert.Equal(paid, rig.CoinCount);
        Assert.Equal(paid, rig.CoinUI.CoinTextUpdates);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_enemy_coin_flies_to_the_wallet_by_itself_unless_enemy_coins_are_hidden(bool hide, bool reducedCoinFX)
    {
        var overrides = new TestConfiguration { IsInTestMode = true, HideEnemyCoins = hide };
        var rig = new LootRig(reducedCoinFX, overrides);
        var from = new Vector3(0f, 1f, 20f);
        var coin = rig.Sectors.CreateEnemyCoin(from, Vector3.UnitX);
        Assert.Same(rig.Sectors.SectorHolder!.Transform, coin.Transform.Parent);
        Assert.Equal(from, coin.Transform.Position);

        rig.Scene.Advance(0.7f);
        if (hide)
        {
            // A hidden enemy coin is still created and returned, but switched off, so it does not
            // fly or pay.
            Assert.False(coin.SceneObject.ActiveSelf);
            Assert.Equal(0, rig.CoinCount);
            return;
        }
        Assert.Equal(1, rig.CoinCount);
        if (!reducedCoinFX)
        {
            // Five units up and along its direction, but never above 3.5.
            var target = from + 5f * Vector3.Normalize(Vector3.UnitX + Vector3.UnitY);
            // From (0, 1, 20) the unclamped target is about (3.54, 4.54, 20), because five units
            // along the diagonal add 3.54 to x and to y; the height is then cut to 3.5.
            Assert.Equal(new Vector3(target.X, 3.5f, target.Z), coin.Transform.Position);
        }
        rig.Scene.Advance(0.5f);
        Assert.False(coin.IsAlive);
        Assert.Equal(1, rig.CoinCount);
    }

    [Fact]
    public void The_wallet_keeps_the_count_in_the_stored_progress_and_the_multiplier_for_the_level()
    {
        var rig = new LootRig();
        var haptics = new RecordingHapticsService();
        var wallet = rig.Wallet;
        wallet.Haptics = haptics;
        Assert.Equal(1, wallet.CoinMultiplier);

        wallet.SetCoinCount(10);
        wallet.EarnCoins(5);
        Assert.Equal(15, wallet.GetCoinCount());
        Assert.True(wallet.CanAfford(15));
        Assert.False(wallet.CanAfford(16));

        // Raises add up instead of multiplying: 1 + 2 = 3, then 3 + 3 = 6. The coin collected next
        // is therefore worth 6 and takes the count from 15 to 21.
        wallet.IncreaseCoinMultiplier(2);
        wallet.IncreaseCoinMultiplier(3);
        Assert.Equal(new[] { 3, 6 }, rig.CoinUI.MultiplierTexts);
        wallet.CollectCoin();
        Assert.Equal(21, wallet.GetCoinCount());
        wallet.ResetCoinMultiplier();
        Assert.Equal(1, wallet.CoinMultiplier);
        Assert.Equal(1, rig.CoinUI.Hides);

        // Spending does not check (the purchase asked first), but the wallet stops at zero.
        wallet.SpendCoins(30);
        Assert.Equal(0, wallet.GetCoinCount());
        Assert.Equal(1, haptics.Count(Dashfall.Platform.HapticKind.Success));
        // Written through, so the count is in the store, not in the wallet.
        wallet.EarnCoins(9);
        // A second Persistence over the same store sees the 9 without any save call in between.
        Assert.Equal(9, new Persistence(rig.Persistence.Store).GetInt(KeyForInt.CoinCount));
    }
}
