using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Level;
using Dashfall.Flow;

namespace Dashfall.App;

/// <summary>--describe-level: builds one level headless exactly as the level set-up does and prints its layout.</summary>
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
            var valid = CheckPointSectors(game.Sectors);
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
            SectorManager.RewardTargetLayout(new Engine.Randomness.SharedRandom(), level),
            game.Director.DetermineBonusChestCount(level),
            GameDirector.DetermineEndChestCount(level),
            SectorManager.ChestCoinCount(level, bonusChest: false),
            SectorManager.ChestCoinCount(level, bonusChest: true));
        string json = LevelDescription.Describe(game.Sectors, loot: loot);
        scene.Clear();
        return json;
    }

    /// <summary>Indices of the sectors of the built board that hold a checkpoint, ascending.</summary>
    public static List<int> CheckPointSectors(SectorManager sectors)
    {
        var list = new List<int>();
        foreach (var s in sectors.Sectors)
            if (s.HasCheckPoint) list.Add(s.SectorIndex);
        list.Sort();
        return list;
    }
}
