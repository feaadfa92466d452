/*
 * Checks that the start warm-up leaves no mark on a later game, the data folder or the log. Play
 * records a seeded bot game as trace text, and WarmUp runs the warm-up on the prepared folder and
 * waits for it. The tests take a picture before, warm up, and compare it with one taken after.
 */
using Dashfall.App;
using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;

namespace Dashfall.Tests.App;

public sealed class StartWarmUpTests : IDisposable
{
    // Level 7 reached and a wallet out of its range: the game logs that it brings the number into range.
    private const string Save = "{\"version\": 1, \"ints\": {\"KEY_INT_HighestLevelReached\": 7, \"KEY_INT_CoinCount\": -5}, \"floats\": {}, \"strings\": {}}";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-warmup-" + Guid.NewGuid().ToString("N"));

    public StartWarmUpTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName), Save);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Everything is built anew here, so two calls with the same seed and frame count can differ
    /// only through state shared across the process, which is what the warm-up could disturb.
    /// </summary>
    private static string Play(int seed, int frames)
    {
        var scene = new Scene();
        var trace = new StringWriter();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = new KeyValueStore(), Trace = new GameTrace(trace, scene.Clock) });
        scene.Pointer.Source = new Autoplay(game, seed);
        new HeadlessHost(scene).RunFrames(frames);
        return trace.ToString();
    }

    /// <summary>
    /// Join waits for the warm-up to finish, so callers compare results only once it is over. A
    /// false result fails the test.
    /// </summary>
    private void WarmUp(params string[] args) =>
        Assert.True(StartWarmUp.Begin(LaunchOptions.Parse(args), null, _dir).Join(), "the warm-up did not play through");

    [Fact]
    public void A_game_played_after_the_warm_up_plays_as_it_did_before_it()
    {
        string before = Play(seed: 3, frames: 1500);
        WarmUp();
        WarmUp("--window", "1280x720");
        Assert.Equal(before, Play(seed: 3, frames: 1500));
    }

    [Fact]
    public void The_warm_up_writes_nothing_in_the_data_folder_and_logs_nothing()
    {
        // Sorted paths make the text comparable, and the write time exposes a file rewritten with
        // the same content.
        string Listing() => string.Join("\n", Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order()
            .Select(p => $"{p} {File.GetLastWriteTimeUtc(p):O} {(File.Exists(p) ? File.ReadAllText(p) : "")}"));
        string before = Listing();
        var lines = new List<string>();
        // Only the warm-up's own thread: other tests log at the same time.
        void Sink(LogLevel level, string message)
        {
            if (Thread.CurrentThread.Name == "start warm-up") lock (lines) lines.Add(message);
        }
        Log.AddSink(Sink);
        // The sink is removed even when the warm-up fails, so it does not go on listening during
        // later tests.
        try { WarmUp(); }
        finally { Log.RemoveSink(Sink); }
        Assert.Empty(lines);
        Assert.Equal(before, Listing());
    }
}
