using Dashfall.App;
using Dashfall.Content;
using Dashfall.Content.Level;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;

namespace Dashfall.Tests.App;

public sealed class AutoplayTests
{
    /// <summary>A fresh game with the bot playing for <paramref name="seconds"/>; its stats and its trace.</summary>
    private static (CombatStats stats, string trace, int level) Play(int seed, float seconds)
    {
        var scene = new Scene();
        var trace = new StringWriter();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = new KeyValueStore(), Trace = new GameTrace(trace, scene.Clock) });
        scene.Pointer.Source = new Autoplay(game, seed);
        new HeadlessHost(scene).RunFrames((int)(seconds * 60));
        return (game.Stats, trace.ToString(), game.Levels.LevelNo);
    }

    [Fact]
    public void The_bot_fights_through_the_first_level_and_a_seed_always_plays_the_same_game()
    {
        var (stats, trace, level) = Play(seed: 3, seconds: 40f);
        Assert.True(stats.EnemiesDefeated > 0, "the bot defeated nobody");
        Assert.True(level >= 2, $"the bot never finished level 1 (level {level})");
        Assert.Contains("\"event\":\"push\"", trace);
        Assert.Contains("\"event\":\"slowMotion\"", trace);
        Assert.Contains("\"event\":\"levelCompleted\"", trace);
        Assert.StartsWith("{\"frame\":", trace);
        Assert.Contains("\"event\":\"levelStarted\",\"level\":1}", trace);

        var (again, traceAgain, levelAgain) = Play(seed: 3, seconds: 40f);
        Assert.Equal((stats.EnemiesDefeated, stats.Hits, stats.MaxCombo, level), (again.EnemiesDefeated, again.Hits, again.MaxCombo, levelAgain));
        Assert.Equal(trace, traceAgain);
    }

    [Fact]
    public void Every_trace_line_is_one_json_object_with_frame_time_and_event()
    {
        var (_, trace, _) = Play(seed: 8, seconds: 20f);
        var lines = trace.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.True(root.GetProperty("frame").GetInt32() >= 0);
            Assert.True(root.GetProperty("t").GetDouble() >= 0);
            Assert.False(string.IsNullOrEmpty(root.GetProperty("event").GetString()));
        }
    }
}

public sealed class AutoplayUpgradeTests
{
    [Theory]
    // coins, screen width × height, then the attack and defense levels it ends with and the coins it spends:
    // defense first on a tie, the cheaper track after, and nothing it cannot pay for.
    [InlineData(0, 1080, 1920, 1, 1, 0)]
    [InlineData(120, 1080, 1920, 1, 2, 100)]
    [InlineData(260, 1080, 1920, 2, 2, 200)]
    [InlineData(500, 1080, 1920, 3, 3, 500)]
    [InlineData(500, 540, 960, 3, 3, 500)]
    public void At_a_level_start_the_bot_steps_into_the_home_zone_and_taps_the_upgrades_it_can_afford(
        int coins, int width, int height, int attack, int defense, int spent)
    {
        var scene = new Scene();
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", 2);
        store.SetInt("KEY_BOOL_HasCompletedInputTutorial", 1);
        store.SetInt("KEY_INT_CoinCount", coins);
        var trace = new StringWriter();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, Trace = new GameTrace(trace, scene.Clock) });
        scene.Pointer.Source = new Autoplay(game, 5, () => new System.Numerics.Vector2(width, height));
        var host = new HeadlessHost(scene);
        host.RunUntil(() => game.Player.Transform.Position.Z > 4f, 600);

        var stats = game.Stats;
        Assert.Equal(2, game.Levels.LevelNo);
        Assert.Equal((attack, defense), (game.Upgrades.AttackLevel, game.Upgrades.DefenseLevel));
        Assert.Equal(coins - spent, game.Coins.GetCoinCount());
        Assert.Equal((attack + defense - 2, spent), (stats.UpgradesBought, stats.CoinsSpent));
        Assert.Equal(attack + defense - 2, trace.ToString().Split("\"event\":\"upgradeBought\"").Length - 1);
        // Done shopping, it plays on: out of the zone and up the board.
        Assert.True(game.Player.Transform.Position.Z > 4f, $"still at {game.Player.Transform.Position} after {host.FramesRun} frames");
    }
}

public sealed class AutoplayAmongTrapsTests
{
    [Fact]
    public void On_a_board_full_of_traps_the_bot_presses_buttons_sets_drums_off_and_wins_the_level()
    {
        var scene = new Scene();
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", 9);
        var config = new TestConfiguration
        {
            IsInTestMode = true,
            OverrideAccessorySetCount = true,
            OverriddenAccessorySetCount = 10,
            OverrideAccessorySetTemplate = true,
            OverriddenAccessorySetTemplates = AccessorySets.All.Select(e => e.Template).ToArray(),
        };
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, TestConfiguration = config });
        // A seed whose run meets a button on its way; which seeds do follows the fight (seed 3's stopped
        // meeting one when recovering enemies no longer held attackers' slots).
        scene.Pointer.Source = new Autoplay(game, 1);
        var host = new HeadlessHost(scene);
        bool won = host.RunUntil(() => game.Stats.LevelsCompleted >= 1, 30000);

        var stats = game.Stats;
        Assert.True(won, $"not won after {host.FramesRun} frames: {stats.EnemiesDefeated} defeated, {stats.GameOvers} game overs");
        Assert.True(game.Sectors.AccessorySetPlacements.Count >= 5);
        Assert.True(stats.ButtonsPressed >= 1, "no button pressed");
        Assert.True(stats.Explosions >= 1, "no drum went off");
    }
}
