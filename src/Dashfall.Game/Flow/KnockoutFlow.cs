using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Timing;

namespace Dashfall.Flow;

/// <summary>
/// The director's knock-out: the player thrown away, a revive offered when a rewarded video can be shown,
/// and otherwise (or when refused) the game over that rebuilds the level from its checkpoint behind a brief cover.
/// </summary>
public sealed class KnockoutFlow
{
    public const float ReviveOfferDelay = 0.75f;
    public const float ReviveExplosionStrength = 1.5f;

    private readonly GameDirector _d;

    public KnockoutFlow(GameDirector director) => _d = director;

    public void EnemyAttackKnocksPlayer(Vector3 directionVector)
    {
        _d.SetGameState(GameState.Transitioning);
        var direction = new Vector3(directionVector.X, 0f, directionVector.Z);
        direction = direction.Normalized(Vector3.UnitZ);
        _d.Player?.BecomePushed(direction);
        _d.CameraController?.ShakeCamera(0.1f, direction);
        _d.Trace.Mark("knockout");
        _d.Stats.Knockouts++;
        bool videoAvailable = _d.Publisher?.IsRewardedVideoAvailable() ?? false;
        if (!videoAvailable || _d.Overrides.NoRewardedVideos) GameOver(1f);
        else _d.StartRoutine(ShowReviveUI(ReviveOfferDelay));
    }

    public IEnumerator<Wait> ShowReviveUI(float delay)
    {
        yield return Wait.Seconds(delay);
        _d.ReviveUI.Show();
    }

    public void AcceptRevive()
    {
        _d.StartRoutine(MakeGameStateOngoing(0.05f));
        _d.StartReviveInvulnerability();
        var p = _d.Player?.Transform.Position ?? Vector3.Zero;
        _d.MakeAnExplosion(p, ReviveExplosionStrength);
        _d.Player?.ResetPlayer(p);
        _d.FxManager.PlayJumpParticles(p);
        _d.FxManager.PlayReviveFX();
        _d.Trace.Mark("revive");
        _d.Stats.Revives++;
    }

    public void RefuseRevive() => GameOver(0.25f);

    public IEnumerator<Wait> MakeGameStateOngoing(float delay)
    {
        yield return Wait.Seconds(delay);
        _d.SetGameState(GameState.Ongoing);
    }

    public void GameOver(float initialDelay = 1f)
    {
        _d.LoseStreak++;
        int defeated = _d.EnemyManager?.DefeatedEnemyCount ?? 0;
        int level = _d.LevelManager?.LevelNo ?? 1;
        _d.Publisher?.GameFinished(false, defeated, level.ToString(CultureInfo.InvariantCulture));
        _d.StartRoutine(DelayedGameOverInterstitial(initialDelay * 0.5f));
        _d.ComboManager.ResetCombo();
        _d.ScoreUI.Hide();
        _d.SetGameState(GameState.Transitioning);
        _d.TimeScaleManager.PlaySlowMotionEffect(0.15f, 0.5f, 0.1f, 0.1f);
        var background = _d.ThemeManager?.CurrentTheme.BackgroundColor ?? Color.Black;
        _d.Cover.Flash(background, initialDelay - 0.2f, 0.2f, 0.05f, 0.2f);
        _d.Schedule(initialDelay, _d.SetUpLevel);
        _d.Trace.Mark("gameOver");
        _d.Stats.GameOvers++;
    }

    public IEnumerator<Wait> DelayedGameOverInterstitial(float delay)
    {
        yield return Wait.Seconds(delay);
        _d.RequestInterstitial(false);
    }
}
