/*
 * Carries the player from a knock-out to either a revive or a restart from the checkpoint. A
 * knock-out suspends play through the shared session state, then goes straight to GameOver or
 * waits and shows the revive offer. The answer comes back as AcceptRevive, which resumes play on
 * the spot, or RefuseRevive, which joins the GameOver path. GameOver schedules the level flow's
 * set-up, and that set-up makes the state Ongoing again.
 */
using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Timing;
using Dashfall.Flow.Combat;
using Dashfall.Platform;
using Dashfall.Player;
using Dashfall.Enemies;

namespace Dashfall.Flow;

/// <summary>
/// The knock-out: the player thrown away, a revive offered when a rewarded video can be shown, and
/// otherwise (or when refused) the game over that rebuilds the level from its checkpoint behind a brief cover.
/// </summary>
public sealed class KnockoutFlow(GameSession session, IPlayer? player, IPublisherServices? publisher, FlowOverrides overrides,
    FlowProgress progress, IEnemyManager? enemies, FlowScreens screens, FlowFeedback feedback, FlowCamera camera, FlowScenery scenery,
    PlayerGuard guard, CombatSpawns spawns, LevelFlow level, Interstitials interstitials, FlowRoutines routines)
{
    public const float ReviveOfferDelay = 0.75f;
    public const float ReviveExplosionStrength = 1.5f;

    public void EnemyAttackKnocksPlayer(Vector3 directionVector)
    {
        session.GameState = GameState.Transitioning;
        // Height is dropped to keep the push horizontal; a vertical hit such as (0, -1, 0) leaves
        // a zero vector, for which unit Z is passed as the fallback.
        var direction = new Vector3(directionVector.X, 0f, directionVector.Z);
        direction = direction.Normalized(Vector3.UnitZ);
        player?.BecomePushed(direction);
        camera.Controller?.ShakeCamera(0.1f, direction);
        feedback.Trace.Mark("knockout");
        feedback.Stats.Knockouts++;
        // Without a publisher this is false, so the knock-out leads to a game over instead of an
        // offer.
        bool videoAvailable = publisher?.IsRewardedVideoAvailable() ?? false;
        if (!videoAvailable || overrides.NoRewardedVideos) GameOver(1f);
        else routines.Start(ShowReviveUI(ReviveOfferDelay));
    }

    public IEnumerator<Wait> ShowReviveUI(float delay)
    {
        yield return Wait.Seconds(delay);
        screens.Revive.Show();
    }

    public void AcceptRevive()
    {
        // Play resumes 0.05 s later while the invulnerability starts at once, so it is already
        // running when hits count again.
        routines.Start(MakeGameStateOngoing(0.05f));
        guard.StartReviveInvulnerability();
        var p = player?.Transform.Position ?? Vector3.Zero;
        spawns.MakeAnExplosion(p, ReviveExplosionStrength);
        player?.ResetPlayer(p);
        feedback.Effects.PlayJumpParticles(p);
        feedback.Effects.PlayReviveFX();
        feedback.Trace.Mark("revive");
        feedback.Stats.Revives++;
    }

    public void RefuseRevive() => GameOver(0.25f);

    public IEnumerator<Wait> MakeGameStateOngoing(float delay)
    {
        yield return Wait.Seconds(delay);
        session.GameState = GameState.Ongoing;
    }

    public void GameOver(float initialDelay = 1f)
    {
        session.LoseStreak++;
        int defeated = enemies?.DefeatedEnemyCount ?? 0;
        int levelNo = progress.LevelNo;
        publisher?.GameFinished(false, defeated, levelNo.ToString(CultureInfo.InvariantCulture));
        interstitials.RequestAfter(initialDelay * 0.5f, ignoreConditions: false);
        progress.Combo.ResetCombo();
        screens.Score.Hide();
        session.GameState = GameState.Transitioning;
        feedback.TimeScale.PlaySlowMotionEffect(0.15f, 0.5f, 0.1f, 0.1f);
        var background = scenery.Themes?.CurrentTheme.BackgroundColor ?? Color.Black;
        // The cover is full just as the level is rebuilt: a delay of 1 gives a 0.8 s wait and a
        // 0.2 s fade-in, then a 0.05 s hold. A refusal's 0.25 leaves a 0.05 s wait; a delay under
        // 0.2 would make it negative.
        screens.Cover.Flash(background, initialDelay - 0.2f, 0.2f, 0.05f, 0.2f);
        routines.After(initialDelay, level.SetUpLevel);
        feedback.Trace.Mark("gameOver");
        feedback.Stats.GameOvers++;
    }
}
