/*
 * Runs the composed game to check links that no single part can show, such as a stun reaching both
 * the charge and the combo. Game builds a scene with a scripted pointer and hands back all three;
 * tests then move the pointer or call the game's parts, advance the scene and look at the effect
 * elsewhere. The test-chest check uses the lighter FlowRig instead, since it only needs the level
 * set-up.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.TestSupport;
using Dashfall.Level;

namespace Dashfall.Tests.Flow;

/// <summary>What only the composed game shows: the wiring between its parts.</summary>
public sealed class CompositionTests
{
    /// <summary>
    /// Counts requests in place of a real dropper, so the test sees how often the flow asks without
    /// any chest being made.
    /// </summary>
    private sealed class ChestLog : ITestChestDropper
    {
        public int Drops;
        public void DropTestChest() => Drops++;
    }

    /// <summary>
    /// The pointer is attached before the game is built, and two frames run before it is returned,
    /// so tests start with a game already under way. Each call makes its own scene, and nothing is
    /// shared between two games.
    /// </summary>
    private static (Scene, GameScene, ScriptedPointer) Game(TestConfiguration? config = null)
    {
        var scene = new Scene();
        var pointer = new ScriptedPointer();
        scene.Pointer.Source = pointer;
        var game = GameScene.Build(scene, new GameSceneSettings { TestConfiguration = config ?? TestConfiguration.Default });
        scene.AdvanceFrames(2);
        return (scene, game, pointer);
    }

    /// <summary>
    /// The charge fills for about 0.4 seconds before a stun of 0.35. The two waits afterwards add
    /// up to 0.6, leaving roughly 0.25 of charging once the stun ends. A restarted charge is
    /// therefore below the old value, while a resumed one would be above it.
    /// </summary>
    [Fact]
    public void A_stun_while_the_finger_is_held_lets_the_charge_go_and_ends_the_combo()
    {
        var (scene, game, pointer) = Game();
        pointer.Position = new Vector2(540f, 600f);
        pointer.Pressed = true;
        scene.AdvanceFrames(1);
        pointer.Position = new Vector2(540f, 700f);
        scene.Advance(0.4f);
        Assert.True(game.Charge.IsCharging);
        game.Combo.IncreaseComboCount();
        game.Combo.IncreaseComboCount();

        game.Player.BecomeStunned(0.35f);
        Assert.False(game.Charge.IsCharging);
        Assert.Equal(0, game.Combo.ComboCount);
        float atStun = game.Charge.Charge;
        scene.Advance(0.2f); // still held, still stunned: nothing fills
        Assert.False(game.Charge.IsCharging);
        Assert.Equal(atStun, game.Charge.Charge);

        scene.Advance(0.4f); // the stun is over: a fresh charge starts from nothing
        Assert.True(game.Charge.IsCharging);
        Assert.True(game.Charge.Charge < atStun, $"{game.Charge.Charge} should restart below {atStun}");
    }

    /// <summary>
    /// The outline setting is on in both rows and only the test mode differs, which shows that the
    /// setting counts for nothing outside test mode.
    /// </summary>
    [Theory]
    [InlineData(true, MaterialShader.Unlit)]
    [InlineData(false, MaterialShader.Lit)]
    public void The_outline_override_reaches_the_first_model(bool testMode, MaterialShader shader)
    {
        var (_, game, _) = Game(new TestConfiguration { IsInTestMode = testMode, EnablePlayerModelOutlines = true });
        Assert.Equal(shader, game.Player.Renderers[0].Material.Shader);
    }

    /// <summary>
    /// Both games are alive at once, so state kept in a static would show up here as a missing
    /// level or a shared save.
    /// </summary>
    [Fact]
    public void Two_games_side_by_side_each_start_their_own_level()
    {
        var (_, first, _) = Game();
        var (_, second, _) = Game();
        Assert.True(first.Director.SceneObject.IsAlive);
        Assert.True(second.Director.SceneObject.IsAlive);
        Assert.NotEmpty(first.Sectors.Sectors);
        Assert.NotEmpty(second.Sectors.Sectors);
        Assert.NotSame(first.Persistence, second.Persistence);
    }

    [Fact]
    public void The_charge_shows_itself_on_the_player()
    {
        var (_, game, _) = Game();
        var effects = Assert.IsType<ChargeEffects>(game.Charge.Effects);
        foreach (var system in new[] { effects.InitialParticles, effects.ChargeParticles, effects.ChargeBurstParticles })
        {
            Assert.NotNull(system);
            // Being under the player's transform is what makes the particles move with the player.
            Assert.True(system!.Transform.IsChildOf(game.Player.Transform));
        }
    }

    [Fact]
    public void The_level_end_sparks_stop_once_the_cover_hides_the_board_and_stay_off_in_the_next_level()
    {
        var (scene, game, _) = Game();
        var streams = new[] { game.Effects.LevelCompleteParticles!, game.Effects.PerfectLevelParticles! };
        game.Director.RewardGameEnded();
        scene.Advance(1f);
        Assert.All(streams, s => Assert.True(s.IsPlaying && s.ParticleCount > 0));

        game.Director.ContinueToNextLevel();
        scene.Advance(0.15f); // the cover is still fading in: the board, and the sparks, still show through
        Assert.All(streams, s => Assert.True(s.IsPlaying));
        scene.Advance(0.15f);
        // The three conditions are joined by "or" and the result must be false, so each stream has
        // to be inactive, stopped and empty of leftover particles.
        Assert.All(streams, s => Assert.False(s.SceneObject.ActiveSelf || s.IsPlaying || s.ParticleCount > 0));

        scene.AdvanceFrames(120);
        Assert.Equal(2, game.Levels.LevelNo);
        Assert.All(streams, s => Assert.Equal(0, s.ParticleCount));
    }

    /// <summary>
    /// The chest is requested in both rows, but only test mode honours it. One request is made per
    /// set-up: 1 after the rig is built and 2 after SetUpLevel, or 0 both times.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_requested_test_chest_is_asked_for_at_level_set_up(bool testMode, int drops)
    {
        var chests = new ChestLog();
        var rig = new FlowRig(new TestConfiguration { IsInTestMode = testMode, TestChest = true }, parts: p => p.TestChests = chests);
        Assert.Equal(drops, chests.Drops); // the game's first set-up
        rig.Director.SetUpLevel();
        Assert.Equal(2 * drops, chests.Drops);
    }
}
