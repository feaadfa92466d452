/*
 * Tests how KeyValueStore saves, and how DataFolderLock keeps a second holder out of a folder. A
 * test opens a store on a temporary StoreFolder, swaps RiggedFiles in as its Files, changes values
 * and then calls Save, SaveIfDue with a time it makes up, or Flush. RiggedFiles passes the calls
 * on to DiskFiles, so results are read back from real files, often by opening a second store on
 * the same folder. Tests of background writing close a gate before starting the writer, which
 * holds the write in flight until the test opens it.
 */
using System.Globalization;
using System.Text;
using Dashfall.Engine.Storage;

namespace Dashfall.Engine.Tests.Storage;

/// <summary>Real file operations, with one of them made to fail, wait or be watched.</summary>
internal sealed class RiggedFiles : IStoreFiles
{
    /// <summary>
    /// Asked with the path before each write; an exception it returns is thrown, and null lets the
    /// write go on.
    /// </summary>
    public Func<string, Exception?>? FailWrite;
    /// <summary>
    /// Asked with the destination by both Replace and Move, so it fails the swap whichever of the
    /// two the store uses.
    /// </summary>
    public Func<string, Exception?>? FailReplace;
    /// <summary>Every write waits for this while it is set to a closed gate.</summary>
    public ManualResetEventSlim? Gate;
    /// <summary>
    /// The text of each write that got past the gate and FailWrite, in order. Write locks it
    /// because background saves may call from another thread.
    /// </summary>
    public readonly List<string> Written = new();

    public void CreateDirectory(string dir) => DiskFiles.Instance.CreateDirectory(dir);

    public void Write(string path, byte[] bytes, bool toDisk)
    {
        // The wait gives up after 30 seconds and the write then goes on. That is longer than the
        // 20 seconds the tests give Flush, so a flush times out before a forgotten gate gives way.
        Gate?.Wait(TimeSpan.FromSeconds(30));
        // Thrown before the text is recorded and before the disk is touched, so a failed write
        // leaves no trace in either.
        if (FailWrite?.Invoke(path) is { } e) throw e;
        lock (Written) Written.Add(Encoding.UTF8.GetString(bytes));
        DiskFiles.Instance.Write(path, bytes, toDisk);
    }

    public bool FileExists(string path) => DiskFiles.Instance.FileExists(path);

    public void Replace(string source, string destination, string backup)
    {
        if (FailReplace?.Invoke(destination) is { } e) throw e;
        DiskFiles.Instance.Replace(source, destination, backup);
    }

    public void Move(string source, string destination)
    {
        if (FailReplace?.Invoke(destination) is { } e) throw e;
        DiskFiles.Instance.Move(source, destination);
    }

    public void Delete(string path) => DiskFiles.Instance.Delete(path);
}

public class StoreSavingTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>Saves n = 1 then n = 2, so save.json holds 2 and its backup 1.</summary>
    private static KeyValueStore TwoGoodSaves(StoreFolder f, RiggedFiles files)
    {
        // The store is opened first and rigged afterwards, so the hooks act on saves and not on
        // loading.
        var s = KeyValueStore.Open(f.Dir);
        s.Files = files;
        s.SetInt("n", 1); s.Save();
        s.SetInt("n", 2); s.Save();
        return s;
    }

    /// <summary>
    /// The first string is also the switch key in the test below, where a text that matches no case
    /// falls to the default obstacle. The last is the file name expected in the problem's path;
    /// empty means that the path is not checked.
    /// </summary>
    public static TheoryData<string, SaveProblemKind, string> Obstacles => new()
    {
        { "a folder in place of save.json.tmp", SaveProblemKind.PathBlocked, "save.json.tmp" },
        { "a folder in place of save.json.bak", SaveProblemKind.PathBlocked, "save.json.bak" },
        { "a folder in place of save.json", SaveProblemKind.PathBlocked, "save.json" },
        { "a full disk", SaveProblemKind.DiskFull, "" },
        { "an immutable save.json", SaveProblemKind.FileLocked, "save.json" },
        { "a folder that takes no new files", SaveProblemKind.FolderNotWritable, "" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_failed_save_names_its_cause_once_keeps_the_last_good_files_and_saves_once_the_cause_is_gone(
        string obstacle, SaveProblemKind kind, string blockedFile)
    {
        using var f = new StoreFolder();
        var files = new RiggedFiles();
        var s = TwoGoodSaves(f, files);
        // Set only when save.json itself has to make way for a folder; it then tells where the
        // good file is kept.
        string? movedMain = null;
        Action clear;
        switch (obstacle)
        {
            case "a folder in place of save.json.tmp":
                // The inner folder "x" keeps the obstacle from being empty, so a plain,
                // non-recursive delete cannot remove it.
                Directory.CreateDirectory(Path.Combine(f.Temp, "x"));
                clear = () => Directory.Delete(f.Temp, recursive: true);
                break;
            case "a folder in place of save.json.bak":
                // The backup from the two good saves has to go first, as a folder cannot be made
                // where a file stands.
                File.Delete(f.Backup);
                Directory.CreateDirectory(Path.Combine(f.Backup, "x"));
                clear = () => Directory.Delete(f.Backup, recursive: true);
                break;
            case "a folder in place of save.json":
                // The good file is set aside, so its bytes can still be compared and it can be put
                // back later.
                movedMain = f.Dir + "/kept.json";
                File.Move(f.Main, movedMain);
                Directory.CreateDirectory(Path.Combine(f.Main, "x"));
                clear = () => Directory.Delete(f.Main, recursive: true);
                break;
            case "a full disk":
                // What the runtime throws on Linux for ENOSPC.
                files.FailWrite = p => new IOException($"No space left on device : '{p}'", 28);
                clear = () => files.FailWrite = null;
                break;
            case "an immutable save.json":
                // What rename(2) over an immutable file gives (EPERM), as the runtime reports it.
                files.FailReplace = p => new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                clear = () => files.FailReplace = null;
                break;
            // This is the same exception as for the immutable file, but thrown by the write and
            // not by the swap. The expected kinds differ, so the store has to tell them apart by
            // more than the exception type.
            default:
                files.FailWrite = p => new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                clear = () => files.FailWrite = null;
                break;
        }
        byte[] mainBefore = File.ReadAllBytes(movedMain ?? f.Main);
        // An empty array marks a backup that is now a folder, and the comparison further down is
        // then skipped.
        byte[] backupBefore = Directory.Exists(f.Backup) ? Array.Empty<byte>() : File.ReadAllBytes(f.Backup);

        s.SetInt("n", 3);
        // Five saves and a tick meet the same obstacle, yet one error line is expected for all
        // six.
        for (int i = 0; i < 5; i++) s.Save();
        s.SaveIfDue(0);

        var problem = Assert.IsType<SaveProblem>(s.Problem);
        Assert.Equal(kind, problem.Kind);
        if (blockedFile != "") Assert.Equal(Path.Combine(f.Dir, blockedFile), problem.Path);
        Assert.True(s.IsDirty, "a failed save stays to be saved");
        Assert.Equal(3, s.GetInt("n"));
        var error = Assert.Single(f.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(problem.Describe(), error.Message);
        Assert.Equal(mainBefore, File.ReadAllBytes(movedMain ?? f.Main));
        if (backupBefore.Length > 0) Assert.Equal(backupBefore, File.ReadAllBytes(f.Backup));
        // File.Exists is false for a folder as well, so this also holds while a folder stands in
        // place of the temporary file.
        Assert.False(File.Exists(f.Temp));

        clear();
        // This has to follow clear(), which removes the folder standing at this path.
        if (movedMain != null) File.Move(movedMain, f.Main);
        s.Save();

        Assert.Null(s.Problem);
        Assert.False(s.IsDirty);
        // The save that succeeds adds an Info line and no further error.
        Assert.Single(f.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("again"));
        Assert.Equal(3, KeyValueStore.Open(f.Dir).GetInt("n"));
    }

    [Fact]
    public void A_different_cause_is_logged_again_and_the_same_one_is_not()
    {
        using var f = new StoreFolder();
        var files = new RiggedFiles();
        var s = TwoGoodSaves(f, files);
        files.FailWrite = p => new IOException("No space left on device", 28);
        s.SetInt("n", 3); s.Save(); s.Save();
        files.FailWrite = null;
        files.FailReplace = p => new UnauthorizedAccessException("Access denied");
        s.Save(); s.Save();
        files.FailReplace = null;
        // The disk is full again, but another cause came in between, so this counts as new: a
        // cause is compared with the last one, not with all seen before.
        files.FailWrite = p => new IOException("No space left on device", 28);
        s.Save();

        Assert.Equal(new[] { "the disk is full", "is read-only or locked", "the disk is full" },
            f.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message.Contains("disk is full") ? "the disk is full" : "is read-only or locked"));
    }

    [Fact]
    public void Changes_gather_for_a_second_and_a_requested_save_is_written_at_the_next_tick()
    {
        using var f = new StoreFolder();
        var s = KeyValueStore.Open(f.Dir);
        // Ticks run from 0 to 0.9, less than a second after the first change, so nothing may be
        // written yet. The tick at 1.0 then writes once, with the last value, 9.
        for (int i = 0; i < 10; i++)
        {
            s.SetInt("coins", i);
            s.SaveIfDue(i * 0.1);
        }
        Assert.Equal(0, s.SavesWritten);
        Assert.False(File.Exists(f.Main));

        s.SaveIfDue(1.0);
        Assert.Equal(1, s.SavesWritten);
        Assert.Equal(9, KeyValueStore.Open(f.Dir).GetInt("coins"));

        s.SaveIfDue(5.0);
        Assert.Equal(1, s.SavesWritten); // nothing changed, nothing written

        // These changes are 0.01 seconds old at the next tick. Without RequestSave they would have
        // to gather for a second.
        s.SetInt("level", 4);
        s.SetInt("coins", 10);
        s.RequestSave();
        s.SaveIfDue(5.01);
        Assert.Equal(2, s.SavesWritten);
        Assert.Equal(4, KeyValueStore.Open(f.Dir).GetInt("level"));

        // Flush writes a waiting change itself, without a tick.
        s.SetInt("coins", 11);
        Assert.True(s.Flush(Wait));
        Assert.Equal(3, s.SavesWritten);
        Assert.Equal(11, KeyValueStore.Open(f.Dir).GetInt("coins"));
    }

    [Fact]
    public void A_minute_of_coins_is_written_every_second_but_flushed_to_the_disk_only_every_ten_and_at_the_moments_that_matter()
    {
        using var f = new StoreFolder();
        var s = KeyValueStore.Open(f.Dir);
        var files = new RiggedFiles();
        s.Files = files;
        // A coin every half second for a minute, ticked at 60 frames a second; a level won at 30 s.
        int worstLagFrames = 0;
        for (int frame = 0; frame <= 3600; frame++)
        {
            double now = frame / 60.0;
            // Coins go from 0 at frame 0 to 120 at frame 3600, so the last one is picked up on the
            // very last tick.
            if (frame % 30 == 0) s.SetInt("coins", frame / 30);
            if (frame == 1800) { s.SetInt("level", 2); s.RequestSave(); }
            s.SaveIfDue(now);
            // The coin the file holds was picked up at frame 30 × coins.
            int onDisk = KeyValueStore.ReadSnapshot(f.Dir).GetInt("coins", -1);
            // The file is up to date until the next coin comes at frame 30 × (coins + 1). If it
            // holds 4 at frame 180, coin 5 has been waiting since frame 150, which is a lag of 30.
            // A negative result means up to date, and before the first save the whole run so far
            // counts.
            int lag = onDisk < 0 ? frame : frame - 30 * (onDisk + 1);
            worstLagFrames = Math.Max(worstLagFrames, lag);
        }
        // Every coin is in the file within a second, so a killed process loses at most a second of them...
        Assert.Equal(120, KeyValueStore.Open(f.Dir).GetInt("coins"));
        Assert.InRange(worstLagFrames, 0, 60);
        // A coin comes half a second after a save and gathers for a second, so saves are about 1.5
        // seconds apart: 60 / 1.5 = 40, plus one for the level.
        Assert.InRange(s.SavesWritten, 38, 42);
        // ...but the disk is flushed only for the first save, every ten seconds after it and for the level won.
        Assert.InRange(s.DiskFlushes, 6, 8);

        // Quitting after a gathered save flushes it too, though nothing changed since.
        int before = s.DiskFlushes;
        Assert.True(s.Flush(Wait));
        Assert.Equal(before + 1, s.DiskFlushes);
        // Nothing is left to flush by now, so the second call succeeds without touching the disk.
        Assert.True(s.Flush(Wait));
        Assert.Equal(before + 1, s.DiskFlushes);
    }

    [Fact]
    public void Background_saves_leave_the_caller_while_the_disk_works_and_never_write_an_older_snapshot_after_a_newer_one()
    {
        using var f = new StoreFolder();
        var s = KeyValueStore.Open(f.Dir);
        using var gate = new ManualResetEventSlim(false);
        var files = new RiggedFiles { Gate = gate };
        s.Files = files;
        // The gated files have to be in place before this call, or an early write could miss the
        // gate.
        s.StartBackgroundWrites();

        // The disk is stuck: the first write waits at the gate, and the caller carries on regardless.
        for (int i = 1; i <= 50; i++)
        {
            s.SetInt("n", i);
            s.Save();
            s.SaveIfDue(i);
        }
        // Text is recorded after the gate, so an empty list shows that no write got through,
        // though Save was called 50 times.
        Assert.Empty(files.Written);
        Assert.False(s.Flush(TimeSpan.FromMilliseconds(50)), "a flush reports that the disk has not caught up");

        gate.Set();
        Assert.True(s.Flush(Wait));

        // Takes the number between "n":  and the end of its line. This relies on the file being
        // indented and on n being the sole int, so that no comma follows.
        var written = files.Written.Select(j => int.Parse(j.Split("\"n\": ")[1].Split('\n')[0].Trim(), CultureInfo.InvariantCulture)).ToList();
        // Equal to its own sorted, duplicate-free copy means strictly rising: no snapshot is
        // written twice or after a newer one.
        Assert.Equal(written.OrderBy(n => n).Distinct(), written);
        Assert.Equal(50, written[^1]);
        Assert.True(written.Count < 50, "snapshots that waited behind a newer one are dropped");
        Assert.Equal(50, KeyValueStore.Open(f.Dir).GetInt("n"));
    }

    [Fact]
    public async Task The_quit_flush_waits_for_the_write_in_flight()
    {
        using var f = new StoreFolder();
        var s = KeyValueStore.Open(f.Dir);
        using var gate = new ManualResetEventSlim(false);
        var files = new RiggedFiles { Gate = gate };
        s.Files = files;
        s.StartBackgroundWrites();
        s.SetInt("coins", 7);
        s.RequestSave();
        s.SaveIfDue(0);
        // The write is in flight (held at the gate); nothing changed since, yet the flush must wait for it.
        var flush = Task.Run(() => s.Flush(Wait));
        // If the delay wins, the flush was still waiting after 100 ms, as it should be with the
        // gate closed.
        Assert.NotSame(flush, await Task.WhenAny(flush, Task.Delay(100)));
        gate.Set();
        Assert.True(await flush);
        Assert.Equal(7, KeyValueStore.Open(f.Dir).GetInt("coins"));
    }

    /// <summary>
    /// 4294967296 is 2 to the 32nd and would wrap to 0 if it were merely cut to 32 bits; the
    /// nearest end, 2147483647, is expected. The word "bits" in a description matters, as the test
    /// expects a warning for exactly those rows.
    /// </summary>
    public static TheoryData<string, string, int> OddNumbers => new()
    {
        { "version written as 1.0", "{\"version\": 1.0, \"ints\": {\"coins\": 5}}", 5 },
        { "int written as 40.0", "{\"version\": 1, \"ints\": {\"coins\": 40.0}}", 40 },
        { "int beyond 32 bits", "{\"version\": 1, \"ints\": {\"coins\": 4294967296}}", int.MaxValue },
        { "int far below 32 bits", "{\"version\": 1, \"ints\": {\"coins\": -1e12}}", int.MinValue },
    };

    [Theory]
    [MemberData(nameof(OddNumbers))]
    public void Whole_numbers_in_any_spelling_are_read_and_out_of_range_ones_kept_at_the_nearest_end(string what, string json, int coins)
    {
        using var f = new StoreFolder();
        File.WriteAllText(f.Main, json);
        var s = KeyValueStore.Open(f.Dir);
        Assert.Equal(coins, s.GetInt("coins"));
        // Odd spelling is not damage: the file must not be set aside as corrupt.
        Assert.Empty(f.CorruptFiles());
        Assert.Equal(what.Contains("bits"), f.Lines.Any(l => l.Level == LogLevel.Warning));
        Assert.False(s.IsDirty, "opening alone writes nothing");
    }

    [Fact]
    public void A_newer_version_written_with_a_fraction_point_is_still_refused()
    {
        using var f = new StoreFolder();
        File.WriteAllText(f.Main, "{\"version\": 2.0, \"ints\": {}}");
        Assert.Equal(2, Assert.Throws<NewerSaveVersionException>(() => KeyValueStore.Open(f.Dir)).Version);
    }
}

public class DataFolderLockTests
{
    [Fact]
    public void A_second_holder_is_refused_with_the_folder_named_until_the_first_lets_go()
    {
        using var f = new StoreFolder();
        var first = DataFolderLock.Acquire(f.Dir);

        // The first holder is in this same process, so the lock must hold within one process as
        // well as between two.
        var e = Assert.Throws<DataFolderLockedException>(() => DataFolderLock.Acquire(f.Dir));
        Assert.Contains(f.Dir, e.Message);
        Assert.Contains("another copy", e.Message);

        first.Dispose();
        // Letting go leaves the file behind with the process id in it. The next Acquire succeeds
        // all the same, so the file's mere presence is not the lock.
        Assert.Equal(Environment.ProcessId.ToString(CultureInfo.InvariantCulture), File.ReadAllText(first.FilePath).Trim());
        using var second = DataFolderLock.Acquire(f.Dir);
        Assert.True(File.Exists(second.FilePath));
    }

    [Fact]
    public void A_folder_in_place_of_the_lock_file_is_a_data_folder_problem_not_another_copy()
    {
        using var f = new StoreFolder();
        Directory.CreateDirectory(Path.Combine(f.Dir, DataFolderLock.FileName));
        // Assert.Throws wants this exact type, so a DataFolderLockedException would fail here even
        // if it derived from DataFolderException.
        var e = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(f.Dir));
        Assert.Contains("is a folder", e.Message);
    }
}
