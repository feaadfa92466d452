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
        game.BuildBoard(options.DescribeLevel!.Value, options.Checkpoint);
        string json = LevelDescription.Describe(game.Sectors);
        scene.Clear();
        return json;
    }
}
