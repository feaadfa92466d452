/*
 * Opens chests the player strikes or bumps into, and sends the reward ball's stand off when the
 * ball is struck. Both chest paths share OpenChest and then have the sector manager create the
 * coins for the current level.
 */
using Dashfall.Engine.Tweens;
using Dashfall.Level;
using Dashfall.Presentation;
using Dashfall.Player;

namespace Dashfall.Flow.Combat;

/// <summary>The level's loot in the fight: chests struck or bumped open, the reward ball struck off its stand.</summary>
public sealed class ChestAndBallHits(IPlayer? player, PlayerGuard guard, ISectorManager? sectors, FlowProgress progress, IFXManager effects,
    Interstitials interstitials, GameTrace trace, CombatStats stats)
{
    private int LevelNo => progress.LevelNo;

    public void PlayerAttackHitsChest(Chest chest)
    {
        OpenChest(chest);
        sectors?.CreateChestCoins(chest, LevelNo);
        player?.Transform.KillTweens();
        var forward = player?.Transform.Forward ?? System.Numerics.Vector3.UnitZ;
        effects.PlayBlowFX(chest.Transform.Position, forward, FXStrength.Extreme, 2, Dashfall.Presentation.HitStyle.Impact);
        // Bonus chests never ask for an interstitial; without options no chest does.
        if (!chest.IsBonusChest && progress.Options?.InterstitialTiming == InterstitialTiming.OnEndChestHit)
            interstitials.Request(true);
    }

    public void PlayerBumpsIntoChest(Chest chest)
    {
        // An attacking player counts as invulnerable, so a dash into a chest causes no stun here.
        if (player == null || guard.PlayerIsInvulnerable()) return;
        if (progress.Options?.BumpsOpenChests ?? false)
        {
            OpenChest(chest);
            sectors?.CreateChestCoins(chest, LevelNo);
        }
        player.BecomeStunned(EnemyPushes.Flat(player.Transform.Position - chest.Transform.Position), 2f, 0.3f);
    }

    public void PlayerAttackHitsRewardBall(RewardBall rewardBall) => rewardBall.RewardBallStand?.ExitScene();

    private void OpenChest(Chest chest)
    {
        // Read before Open, so a chest that is already open is not counted or traced again.
        if (!chest.IsOpen)
        {
            stats.ChestsOpened++;
            trace.ChestOpened(chest.IsBonusChest);
        }
        chest.Open();
    }
}
