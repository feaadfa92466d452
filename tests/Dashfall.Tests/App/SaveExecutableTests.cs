/*
 * Launches the game executable as a child process on a temporary data folder and judges it from
 * outside, by exit code, output streams and the files left behind. A test lays out the folder,
 * calls Run with command-line arguments, then reads the folder or the output back. xUnit builds a
 * new instance for each test, so the folder is private to that test and Dispose removes it.
 */
using System.Diagnostics;
using System.Text.Json;
using Dashfall.Engine.Storage;

namespace Dashfall.Tests.App;

/// <summary>The executable's saves as a player meets them: one copy per data folder, the wallet on the disk at the end.</summary>
public sealed class SaveExecutableTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-saves-exe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the folder itself, and deleting a missing one throws, so a run
        // that failed before making it still ends with its own message.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int code, string stdout, string stderr) Run(params string[] args) =>
        GameProcess.Run(null, TimeSpan.FromSeconds(120), args);

    [Fact]
    public void A_second_copy_on_the_same_data_folder_refuses_before_writing_and_the_level_tool_still_reads()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "save.json"), "{\"version\": 1, \"ints\": {\"KEY_INT_CoinCount\": 473}}");
        // The raw bytes are kept, not parsed values, so even a rewrite that changes just the
        // formatting of the save would show.
        byte[] before = File.ReadAllBytes(Path.Combine(_dir, "save.json"));
        // This process plays the first copy: it holds the folder's lock.
        using (DataFolderLock.Acquire(_dir))
        {
            var (code, _, stderr) = Run("--headless", "--autoplay", "--seconds", "5", "--data-dir", _dir);
            Assert.True(code == 2, $"exit {code}; stderr: {stderr}");
            Assert.StartsWith("dashfall: another copy of the game is running on the data folder", stderr);
            Assert.Contains(Path.GetFullPath(_dir), stderr);
            // The refusal is one line, with no stack trace after it. Dropping empty entries
            // discards the piece that follows the final newline.
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, "save.json")));
            Assert.False(File.Exists(Path.Combine(_dir, "dashfall.log")));
            Assert.False(File.Exists(Path.Combine(_dir, "analytics.jsonl")));

            // Runs while the lock is still held, so describing a level has to work without owning
            // the data folder.
            var tool = Run("--describe-level", "3", "--data-dir", _dir);
            Assert.True(tool.code == 0, tool.stderr);
        }
        // The using block has released the lock by now. Success on the same folder shows that the
        // lock caused the refusal, not the folder's contents.
        var after = Run("--headless", "--frames", "2", "--data-dir", _dir);
        Assert.True(after.code == 0, after.stderr);
    }

    [Fact]
    public void After_a_minute_of_autoplay_the_save_holds_the_wallet_the_trace_ends_with()
    {
        // The trace lies beside the data folder: the game refuses outputs inside it.
        string data = Path.Combine(_dir, "data");
        string trace = Path.Combine(_dir, "run.trace");
        var (code, _, stderr) = Run("--headless", "--autoplay", "--seed", "2", "--seconds", "60", "--trace", trace, "--data-dir", data);
        Assert.True(code == 0, stderr);
        // Overwritten by each credit line, so it ends as the last total traced. Without any such
        // line it stays -1 and the check below fails.
        int last = -1;
        foreach (var line in File.ReadLines(trace))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("event").GetString() == "coinCredited") last = e.GetProperty("coinCount").GetInt32();
        }
        Assert.True(last > 0, "the bot collects coins in a minute");
        // Read after the process has exited, so this is what reached the disk and not what the
        // game held in memory.
        Assert.Equal(last, KeyValueStore.ReadSnapshot(data).GetInt("KEY_INT_CoinCount"));
    }

    [Fact]
    public void A_folder_where_the_temp_file_goes_is_reported_once_while_play_goes_on_and_the_last_good_save_is_kept()
    {
        // Creating the nested path makes save.json.tmp itself a directory with something in it, so
        // a file of that name cannot be written there.
        Directory.CreateDirectory(Path.Combine(_dir, "save.json.tmp", "x"));
        string main = Path.Combine(_dir, "save.json");
        File.WriteAllText(main, "{\"version\": 1, \"ints\": {\"KEY_INT_CoinCount\": 500}}");
        byte[] before = File.ReadAllBytes(main);

        var (code, stdout, stderr) = Run("--headless", "--autoplay", "--seconds", "20", "--report", "--data-dir", _dir);

        Assert.True(code == 0, stderr);
        // Single with a predicate demands exactly one matching line, so a warning repeated at
        // later save attempts would fail here.
        Assert.Single(stderr.Split('\n'), l => l.Contains("Progress cannot be saved") && l.Contains("is a folder, not a file"));
        Assert.Single(stderr.Split('\n'), l => l.Contains("The last progress could not be saved"));
        using var report = JsonDocument.Parse(stdout);
        // The bot may shop at the next level's start: what it spent was in the wallet too.
        var r = report.RootElement;
        // The wallet starts at 500, so wallet plus spending must exceed it. For example, 450 left
        // and 80 spent gives 530, though the wallet alone looks like a loss.
        Assert.True(r.GetProperty("coinCount").GetInt32() + r.GetProperty("coinsSpent").GetInt32() > 500, "the run played on and collected coins");
        Assert.Equal(before, File.ReadAllBytes(main));
    }
}
