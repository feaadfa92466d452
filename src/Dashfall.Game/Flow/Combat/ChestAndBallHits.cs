using Dashfall.Engine.Tweens;
using Dashfall.Level;
using Dashfall.Presentation;

namespace Dashfall.Flow.Combat;

/// <summary>The level's loot in the fight: chests struck or bumped open, the reward ball struck off its stand.</summary>
public sealed class ChestAndBallHits
{
    private readonly GameDirector _d;

    public ChestAndBallHits(GameDirector director) => _d = director;

    private int LevelNo => _d.LevelManager?.LevelNo ?? 1;

    public void PlayerAttackHitsChest(Chest chest)
    {
        OpenChest(chest);
        _d.SectorManager?.CreateChestCoins(chest, LevelNo);
        var player = _d.Player;
        player?.Transform.KillTweens();
        var forward = player?.Transform.Forward ?? System.Numerics.Vector3.UnitZ;
        _d.FxManager.PlayBlowFX(chest.Transform.Position, forward, FXStrength.Extreme, 2, Dashfall.Presentation.HitStyle.Impact);
        if (!chest.IsBonusChest && _d.OptionsManager?.InterstitialTiming == InterstitialTiming.OnEndChestHit)
            _d.RequestInterstitial(true);
    }

    public void PlayerBumpsIntoChest(Chest chest)
    {
        var player = _d.Player;
        if (player == null || _d.PlayerIsInvulnerable()) return;
        if (_d.OptionsManager?.BumpsOpenChests ?? false)
        {
            OpenChest(chest);
            _d.SectorManager?.CreateChestCoins(chest, LevelNo);
        }
        player.BecomeStunned(EnemyPushes.Flat(player.Transform.Position - chest.Transform.Position), 2f, 0.3f);
    }

    public void PlayerAttackHitsRewardBall(RewardBall rewardBall) => rewardBall.RewardBallStand?.ExitScene();

    private void OpenChest(Chest chest)
    {
        if (!chest.IsOpen)
        {
            _d.Stats.ChestsOpened++;
            _d.Trace.ChestOpened(chest.IsBonusChest);
        }
        chest.Open();
    }
}
