/*
 * Checks the coins an opened chest pays out: how many there are, how they spread over time and
 * space, and what stops them. The rig builds a level-1 board, a chest is dropped and stepped until
 * it lands, and the director is then told of the hit directly, with no attack body. From there the
 * tests advance game time and count the chest coins found under the sectors.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Flow;
using Dashfall.Level;

namespace Dashfall.Tests.Coins;

public class ChestCoinTests
{
    /// <summary>
    /// The count is (level + 20), doubled for a bonus chest, then capped at 150. Level 10 gives 30
    /// or 60, a level 55 bonus chest reaches 75 * 2 = 150 exactly, and level 200 would give 220
    /// without the cap.
    /// </summary>
    [Theory]
    [InlineData(1, false, 21)]
    [InlineData(1, true, 42)]
    [InlineData(10, false, 30)]
    [InlineData(10, true, 60)]
    [InlineData(55, true, 150)]
    [InlineData(130, false, 150)]
    [InlineData(200, false, 150)]
    public void A_chest_holds_the_level_plus_twenty_coins_twice_that_for_a_bonus_chest_and_never_more_than_150(int level, bool bonus, int coins) =>
        Assert.Equal(coins, SectorManager.ChestCoinCount(level, bonus));

    [Fact]
    public void An_opened_chest_sprays_its_coins_out_around_the_sector_over_about_a_second_and_they_can_be_taken_once_down()
    {
        var rig = new LootRig();
        var sector = rig.Sector(2);
        var chest = rig.Sectors.DropChest(sector, new Vector3(1f, 0f, 2f), 0f, bonusChest: false);
        rig.StepUntil(() => chest.HasLanded, 1f);
        rig.Director.PlayerAttackHitsChest(chest);

        rig.Scene.Advance(0.5f);
        int halfway = rig.CoinsOnBoard(CoinType.ChestCoin).Count;
        // Coins come out one after another, so about half of the 21 should exist by now; a burst
        // all at once would fail here.
        Assert.InRange(halfway, 8, 14);
        rig.Scene.Advance(0.6f);
        var coins = rig.CoinsOnBoard(CoinType.ChestCoin);
        Assert.Equal(21, coins.Count);
        Assert.All(coins, c => Assert.Same(sector.Transform, c.Transform.Parent));

        // Long enough for the last coin released to finish its toss before positions and colliders
        // are checked.
        rig.Scene.Advance(1.1f);
        Assert.All(coins, c =>
        {
            // Tossed up and back down, out on a spiral around the sector's centre.
            var p = c.Transform.LocalPosition;
            Assert.Equal(0.4f, p.Y, 3);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 1f, 5.01f);
            Assert.True(c.CoinCollider!.Enabled);
        });

        // One coin is collected at multiplier 1, so the wallet must show 1 once the flight has had
        // time to end.
        rig.WalkOnto(coins[^1].Transform);
        rig.Scene.Advance(0.7f);
        Assert.Equal(1, rig.CoinCount);
    }

    [Fact]
    public void Chest_coins_are_not_scene_coins_so_hiding_scene_coins_leaves_them_and_clearing_the_board_stops_the_spray()
    {
        var rig = new LootRig(overrides: new TestConfiguration { IsInTestMode = true, HideSceneCoins = true });
        var chest = rig.Sectors.DropChest(rig.Sector(2), Vector3.Zero, 0f, bonusChest: true);
        rig.StepUntil(() => chest.HasLanded, 1f);
        // Counted after the landing and before the hit, so that the later comparison shows whether
        // the spray's routine has ended.
        int routinesBefore = rig.Scene.Routines.Count;
        rig.Director.PlayerAttackHitsChest(chest);
        // Stops partway through the spray, so the board is cleared while coins are still due.
        rig.Scene.Advance(0.3f);
        var sprayed = rig.CoinsOnBoard(CoinType.ChestCoin);
        Assert.NotEmpty(sprayed);
        Assert.All(sprayed, c => Assert.True(c.SceneObject.ActiveInHierarchy));

        rig.Sectors.ClearSectors();
        // The spray looks at its sector before each coin; a gone sector ends it.
        rig.Scene.AdvanceFrames(3);
        Assert.Equal(routinesBefore, rig.Scene.Routines.Count);
        rig.Scene.Advance(1.5f);
        Assert.All(sprayed, c => Assert.False(c.IsAlive));
        // Searches from the scene's roots, because a coin made after the clearing would be in
        // neither the saved list nor the old sectors.
        Assert.DoesNotContain(rig.Scene.Roots, o => o.GetComponentsInChildren<Coin>(includeInactive: true).Any(c => c.IsAlive));
    }
}
