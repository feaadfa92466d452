using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Level;
using Dashfall.Flow;

namespace Dashfall.App;

/// <summary>
/// --describe-level: builds one level headless exactly as the level set-up does and prints its plan. The board
/// is still made: the bonus chests are drawn from the shared generator after the made board's scenery has drawn
/// its first-frame jitter, as in the game, and that the plan cannot know.
/// </summary>
public static class LevelTool
{
    public static string Describe(LaunchOptions options, TestConfiguration config)
    {
        // A copy of the saved progress: the tool must never write to the player's data folder.
        var store = options.DataDir != null ? KeyValueStore.ReadSnapshot(options.DataDir) : new KeyValueStore();
        var scene = new Scene();
        var game = GameScene.Build(scene, new GameSceneSettings
        {
            Store = store,
            TestConfiguration = config,
            Cohort = options.Cohort,
            StartGame = false,
        });
        game.Options.SetUp();
        int level = options.DescribeLevel!.Value;
        // The board at its start says where the checkpoints are; resuming elsewhere would build a board
        // the game can never reach.
        game.BuildBoard(level, 0);
        if (options.Checkpoint != 0)
        {
            var valid = game.Sectors.Plan!.CheckPointSectors;
            if (!valid.Contains(options.Checkpoint))
            {
                scene.Clear();
                string choices = valid.Count == 0
                    ? $"level {level} has no checkpoint sectors, so only 0 is valid"
                    : $"level {level} has checkpoints at sectors {string.Join(", ", valid)}; give one of those or 0";
                throw new CommandLineException($"--checkpoint {options.Checkpoint} is not a checkpoint sector: {choices}");
            }
            game.BuildBoard(level, options.Checkpoint);
        }
        // What the level offers beyond the fight: the same on every run (the fan is seeded by the level, the
        // bonus chests drawn the way a fresh game draws them at set-up).
        var loot = new LevelLoot(
            RewardGame.RewardTargetLayout(new Engine.Randomness.SharedRandom(), level),
            game.Director.DetermineBonusChestCount(level),
            GameDirector.DetermineEndChestCount(level),
            ChestCoins.ChestCoinCount(level, bonusChest: false),
            ChestCoins.ChestCoinCount(level, bonusChest: true));
        string json = LevelDescription.Describe(game.Sectors.Plan!, loot: loot);
        scene.Clear();
        return json;
    }
}
