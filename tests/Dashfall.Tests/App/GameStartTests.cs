/*
 * Checks which level the game starts on and that describing a level leaves the data folder
 * untouched. The first test builds the real game scene over a key-value store, steps it without a
 * window and reads the level number back. The second calls the level tool in the test process and
 * parses its JSON. Both write a small save.json by hand into a scratch folder, which xUnit's new
 * instance per test keeps separate and Dispose deletes.
 */
using System.Text.Json;
using Dashfall.App;
using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;

namespace Dashfall.Tests.App;

public sealed class GameStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Steps ten frames before reading, so the number is the one a running game has settled on; a
    /// null config means the default one, outside test mode.
    /// </summary>
    private static int LevelAfterStart(KeyValueStore store, TestConfiguration? config = null)
    {
        var scene = new Scene();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, TestConfiguration = config ?? TestConfiguration.Default });
        new HeadlessHost(scene).RunFrames(10);
        int level = game.Levels.LevelNo;
        scene.Clear();
        return level;
    }

    [Fact]
    public void The_saved_highest_level_decides_where_the_game_starts()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "save.json"),
            """{"version": 1, "ints": {"KEY_INT_HighestLevelReached": 7}, "floats": {}, "strings": {}}""");
        Assert.Equal(7, LevelAfterStart(KeyValueStore.Open(_dir)));
        // This folder holds no save, so the start falls back to level 1.
        Assert.Equal(1, LevelAfterStart(KeyValueStore.Open(Path.Combine(_dir, "fresh"))));

        // In test mode the admin jump wins over the saved progress.
        var admin = KeyValueStore.Open(_dir);
        admin.SetInt("KEY_BOOL_LoadSpecificLevel", 1);
        admin.SetInt("KEY_INT_SpecificLevel", 12);
        Assert.Equal(12, LevelAfterStart(admin, TestConfiguration.Default with { IsInTestMode = true }));
        // The same store still holds the jump to 12, so 7 here shows that the jump counts only in
        // test mode.
        Assert.Equal(7, LevelAfterStart(admin));
    }

    [Fact]
    public void Describing_a_level_is_repeatable_and_never_writes_the_save()
    {
        Directory.CreateDirectory(_dir);
        string save = Path.Combine(_dir, "save.json");
        File.WriteAllText(save, """{"version": 1, "ints": {"KEY_INT_HighestLevelReached": 3}, "floats": {}, "strings": {}}""");
        var before = File.GetLastWriteTimeUtc(save);
        var options = LaunchOptions.Parse(new[] { "--describe-level", "9", "--data-dir", _dir });

        string first = LevelTool.Describe(options, TestConfiguration.Default);
        string second = LevelTool.Describe(options, TestConfiguration.Default);
        Assert.Equal(first, second);
        Assert.Equal(new[] { "save.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        // Catches a rewrite with identical content, which comparing the text would miss.
        Assert.Equal(before, File.GetLastWriteTimeUtc(save));

        using var doc = JsonDocument.Parse(first);
        Assert.Equal(9, doc.RootElement.GetProperty("level").GetInt32());
        Assert.True(doc.RootElement.GetProperty("randomStateRestored").GetBoolean());
        Assert.True(doc.RootElement.GetProperty("enemyCount").GetInt32() > 0);
    }
}
