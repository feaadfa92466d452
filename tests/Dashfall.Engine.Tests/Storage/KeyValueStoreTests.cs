/*
 * Checks that KeyValueStore keeps saved values through torn files, interrupted saves and version
 * changes. StoreFolder gives a test its own temporary folder and collects the log lines naming it;
 * other storage tests use it too. A typical test puts save.json, its .bak or its .tmp into some
 * state, calls Open, then examines the values read, the files left on disk and the warnings
 * logged. Set calls change values in memory and Save writes them, so tests open the folder again
 * to see what reached the disk.
 */
using System.Text;
using System.Text.Json;
using Dashfall.Engine.Storage;

namespace Dashfall.Engine.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards, and the log lines that mention it.</summary>
public sealed class StoreFolder : IDisposable
{
    /// <summary>
    /// Held in a field so that Dispose can hand RemoveSink the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public StoreFolder()
    {
        // The unique name keeps parallel tests apart on disk, and it is also the text by which the
        // sink recognises its own lines.
        Dir = Path.Combine(Path.GetTempPath(), "dashfall-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        // The log is shared by tests running in parallel: keep only lines about this folder.
        _sink = (level, message) => { if (message.Contains(Dir)) lock (Lines) Lines.Add((level, message)); };
        Log.AddSink(_sink);
    }

    public string Dir { get; }
    public string Main => Path.Combine(Dir, "save.json");
    public string Backup => Main + ".bak";
    public string Temp => Main + ".tmp";
    /// <summary>
    /// The default pattern "save.json.corrupt-*" does not match "save.json.bak.corrupt-...", so
    /// main and backup files set aside can be counted separately.
    /// </summary>
    public string[] CorruptFiles(string of = "save.json") =>
        Directory.GetFiles(Dir, of + ".corrupt-*").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // The sink goes first so that the shared log does not keep calling into a finished test. A
        // folder that cannot be deleted because of an IOException is left behind without failing
        // the test.
        Log.RemoveSink(_sink);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

public class KeyValueStoreTests
{
    /// <summary>
    /// Values that a careless text format would alter: negative zero, subnormals such as 1e-40, and
    /// NaN and the infinities, which have no JSON number form. 16777217 is 2^24 + 1, which a float
    /// cannot hold, so that literal is already 16777216.
    /// </summary>
    private static readonly float[] TrickyFloats =
    {
        0f, -0f, 0.1f, 1f / 3f, -2.5e-7f, float.Epsilon, 1e-40f, float.MaxValue, float.MinValue,
        16777217f, 123456.789f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// Covers quotes, backslashes, control characters, an emoji that takes two UTF-16 units, and
    /// text that itself looks like a save file.
    /// </summary>
    private static readonly string[] TrickyStrings =
    {
        "", "plain", "He said \"hi\" \\ and left", "等级12 中文字幕", "emoji 😀 and é ü ß", "line\nbreak\ttab\r\u0001\u001f",
        "{\"version\": 2}", "</script>",
    };

    [Fact]
    public void Values_of_every_type_survive_a_save_and_reopen_exactly()
    {
        using var f = new StoreFolder();
        var s = KeyValueStore.Open(f.Dir);
        int[] ints = { 0, 1, -1, int.MinValue, int.MaxValue, 42 };
        for (int i = 0; i < ints.Length; i++) s.SetInt($"i{i}", ints[i]);
        for (int i = 0; i < TrickyFloats.Length; i++) s.SetFloat($"f{i}", TrickyFloats[i]);
        for (int i = 0; i < TrickyStrings.Length; i++) s.SetString($"s{i}", TrickyStrings[i]);
        s.SetString("key with \"quotes\" and 中文", "v");
        s.Save();

        var r = KeyValueStore.Open(f.Dir);
        // The fallbacks 7, 7f and "missing" are not among the saved values, so a lost key shows up
        // as a mismatch.
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], r.GetInt($"i{i}", 7));
        // Comparing bits tells -0 from 0, which == would treat as equal, and checks that NaN
        // returns with the same bits.
        for (int i = 0; i < TrickyFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(TrickyFloats[i]), BitConverter.SingleToInt32Bits(r.GetFloat($"f{i}", 7f)));
        for (int i = 0; i < TrickyStrings.Length; i++) Assert.Equal(TrickyStrings[i], r.GetString($"s{i}", "missing"));
        Assert.Equal("v", r.GetString("key with \"quotes\" and 中文"));
        Assert.Empty(f.CorruptFiles());
    }

    [Fact]
    public void The_file_is_versioned_json_with_one_section_per_type_and_a_key_lives_in_one_section()
    {
        using var f = new StoreFolder();
        var s = KeyValueStore.Open(f.Dir);
        // One key is set with three types in turn. Each set must drop the key from its earlier
        // section, so the string is what remains.
        s.SetInt("k", 5);
        s.SetFloat("k", 1.5f);
        s.SetString("k", "now text");
        s.SetInt("level", 3);
        s.SetFloat("vol", 0.25f);
        s.Save();

        // The key no longer exists as an int, so the caller's fallback comes back and not the old
        // 5.
        Assert.Equal(0, s.GetInt("k", 0));
        Assert.Equal("now text", s.GetString("k"));
        // Parsing the file with JsonDocument checks the layout on disk independently of the
        // store's own reader.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(f.Main));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(3, root.GetProperty("ints").GetProperty("level").GetInt32());
        Assert.Equal(0.25f, root.GetProperty("floats").GetProperty("vol").GetSingle());
        Assert.Equal("now text", root.GetProperty("strings").GetProperty("k").GetString());
        Assert.False(root.GetProperty("ints").TryGetProperty("k", out _));
        Assert.False(root.GetProperty("floats").TryGetProperty("k", out _));

        var r = KeyValueStore.Open(f.Dir);
        Assert.Equal("now text", r.GetString("k"));
        Assert.Equal(-1, r.GetInt("k", -1));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup_and_leaves_no_temp_file()
    {
        using var f = new StoreFolder();
        var s = KeyValueStore.Open(f.Dir);
        s.SetInt("n", 1); s.Save();
        // The first save had no earlier file to keep, so there is no backup yet.
        Assert.False(File.Exists(f.Backup));
        s.SetInt("n", 2); s.Save();
        s.SetInt("n", 3); s.Save();

        Assert.Equal(3, KeyValueStore.Open(f.Dir).GetInt("n"));
        // After three saves the main file holds 3 and the backup holds 2. Moving the main file
        // away makes Open show what the backup contains.
        File.Move(f.Main, f.Dir + "/moved-away.json");
        Assert.Equal(2, KeyValueStore.Open(f.Dir).GetInt("n"));
        Assert.False(File.Exists(f.Temp));
    }

    [Fact]
    public void A_torn_main_file_is_moved_aside_and_the_backup_restores_the_last_good_save()
    {
        using var f = new StoreFolder();
        var s = KeyValueStore.Open(f.Dir);
        s.SetInt("coins", 100); s.SetString("weapon", "katana"); s.Save();
        s.SetInt("coins", 250); s.SetString("weapon", "spear"); s.Save();
        byte[] full = File.ReadAllBytes(f.Main);
        // Half of a valid file stands for a write cut short; the backup still holds the first
        // save, with 100 coins and the katana.
        byte[] torn = full[..(full.Length / 2)];
        File.WriteAllBytes(f.Main, torn);
        byte[] backupBefore = File.ReadAllBytes(f.Backup);

        var r = KeyValueStore.Open(f.Dir);

        Assert.Equal(100, r.GetInt("coins"));
        Assert.Equal("katana", r.GetString("weapon"));
        var aside = Assert.Single(f.CorruptFiles());
        // The damaged bytes are kept exactly as found, so they can still be examined or recovered
        // by hand.
        Assert.Equal(torn, File.ReadAllBytes(aside));
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside));

        // Saving after the recovery must not replace the backup that saved us until a good main file exists.
        r.SetInt("coins", 120); r.Save();
        Assert.Equal(backupBefore, File.ReadAllBytes(f.Backup));
        Assert.Equal(120, KeyValueStore.Open(f.Dir).GetInt("coins"));
    }

    /// <summary>
    /// Pairs a label with file content that must be rejected as a whole. The "invalid UTF-8" label
    /// is compared by text in the test below, so renaming it here alone would change the bytes
    /// written. Its two escapes become the bytes FF and FE, which do not occur in valid UTF-8.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty file", "" },
        { "not JSON", "coins=5" },
        { "torn", "{\"version\": 1, \"ints\": {\"coins\": 5" },
        { "root is an array", "[1, 2]" },
        { "no version", "{\"ints\": {}}" },
        { "version 0", "{\"version\": 0, \"ints\": {}}" },
        { "int that is text", "{\"version\": 1, \"ints\": {\"coins\": \"5\"}}" },
        { "int with a fraction", "{\"version\": 1, \"ints\": {\"coins\": 1.5}}" },
        { "float beyond float range", "{\"version\": 1, \"floats\": {\"v\": 1e39}}" },
        { "float that is a word", "{\"version\": 1, \"floats\": {\"v\": \"loud\"}}" },
        { "string that is a number", "{\"version\": 1, \"strings\": {\"s\": 3}}" },
        { "section not an object", "{\"version\": 1, \"strings\": [\"a\"]}" },
        { "key in two sections", "{\"version\": 1, \"ints\": {\"k\": 1}, \"strings\": {\"k\": \"x\"}}" },
        { "invalid UTF-8", "{\"version\": 1, \"strings\": {\"s\": \"\xff\xfe\"}}" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_untouched_with_a_warning_and_the_store_starts_empty(string what, string content)
    {
        using var f = new StoreFolder();
        // Latin-1 keeps the invalid-UTF-8 case's raw bytes.
        byte[] bytes = what == "invalid UTF-8" ? Encoding.Latin1.GetBytes(content) : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(f.Main, bytes);

        var s = KeyValueStore.Open(f.Dir);

        Assert.False(s.HasKey("coins"));
        // In the "key in two sections" case k is a valid int on its own, yet nothing from a
        // rejected file may show through.
        Assert.False(s.HasKey("k"));
        Assert.False(File.Exists(f.Main));
        var aside = Assert.Single(f.CorruptFiles());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // There is no backup in this test, so one bad file must give exactly one line about this
        // folder.
        var line = Assert.Single(f.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(f.Main, line.Message);

        // The main file's name is free again, so saving works as usual and the copy set aside
        // stays untouched.
        s.SetInt("coins", 1); s.Save();
        Assert.Equal(1, KeyValueStore.Open(f.Dir).GetInt("coins"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void When_both_files_are_bad_both_are_kept_aside_and_nothing_is_overwritten_later()
    {
        using var f = new StoreFolder();
        File.WriteAllText(f.Main, "{\"version\": 1, \"ints\": {\"coins\":");
        File.WriteAllText(f.Backup, "garbage");

        var s = KeyValueStore.Open(f.Dir);
        Assert.False(s.HasKey("coins"));
        // The two patterns do not overlap, so each check finds exactly one file.
        Assert.Single(f.CorruptFiles());
        Assert.Single(f.CorruptFiles("save.json.bak"));
        Assert.Equal(2, f.Lines.Count(l => l.Level == LogLevel.Warning));

        // Two saves are needed to exercise both names: the second one turns the first into the new
        // backup.
        s.SetInt("coins", 1); s.Save();
        s.SetInt("coins", 2); s.Save();
        Assert.Equal("{\"version\": 1, \"ints\": {\"coins\":", File.ReadAllText(f.CorruptFiles().Single()));
        Assert.Equal("garbage", File.ReadAllText(f.CorruptFiles("save.json.bak").Single()));
        Assert.Equal(2, KeyValueStore.Open(f.Dir).GetInt("coins"));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_replace_the_first_one_set_aside()
    {
        using var f = new StoreFolder();
        File.WriteAllText(f.Main, "first");
        KeyValueStore.Open(f.Dir);
        File.WriteAllText(f.Main, "second");
        KeyValueStore.Open(f.Dir);

        // Sorts by content, so the test does not depend on which suffix each file was given.
        var contents = f.CorruptFiles().Select(File.ReadAllText).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup()
    {
        using var f = new StoreFolder();
        // A valid backup with no main file is an ordinary fallback: the value is read and nothing
        // is set aside.
        File.WriteAllText(f.Backup, "{\"version\": 1, \"ints\": {\"HighestLevel\": 9}}");
        Assert.Equal(9, KeyValueStore.Open(f.Dir).GetInt("HighestLevel"));
        Assert.Empty(f.CorruptFiles());
    }

    [Fact]
    public void A_temp_file_left_by_an_interrupted_save_is_ignored_and_replaced()
    {
        using var f = new StoreFolder();
        var s = KeyValueStore.Open(f.Dir);
        s.SetInt("coins", 7); s.Save();
        File.WriteAllText(f.Temp, "{\"version\": 1, \"ints\": {\"coi");

        // The last completed save still counts, and the half-written temp file is not treated as
        // corruption.
        var r = KeyValueStore.Open(f.Dir);
        Assert.Equal(7, r.GetInt("coins"));
        Assert.Empty(f.CorruptFiles());
        // The leftover must not block this save, and no temp file may remain after it.
        r.SetInt("coins", 8); r.Save();
        Assert.False(File.Exists(f.Temp));
        Assert.Equal(8, KeyValueStore.Open(f.Dir).GetInt("coins"));
    }

    [Fact]
    public void Opening_a_folder_that_does_not_exist_creates_it()
    {
        using var f = new StoreFolder();
        // Three missing levels, so the parents have to be created as well.
        string dir = Path.Combine(f.Dir, "deep", "er", "dashfall");
        var s = KeyValueStore.Open(dir);
        Assert.True(Directory.Exists(dir));
        s.SetString("SkinID", "ninja"); s.Save();
        Assert.Equal("ninja", KeyValueStore.Open(dir).GetString("SkinID"));
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_values_and_the_next_save_succeeds()
    {
        using var f = new StoreFolder();
        string dir = Path.Combine(f.Dir, "data");
        var s = KeyValueStore.Open(dir);
        s.SetInt("coins", 5);
        // A non-recursive delete succeeds only on an empty folder, so this line also relies on
        // Open and SetInt having written nothing yet.
        Directory.Delete(dir);
        File.WriteAllText(dir, "a file where the folder was");

        s.Save();

        // Save reports the failure through the log and does not throw, so the caller can carry on
        // with the values still in memory.
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(5, s.GetInt("coins"));
        // With the blocking file gone the folder is missing altogether, so this save has to create
        // it again before writing.
        File.Delete(dir);
        s.Save();
        Assert.Equal(5, KeyValueStore.Open(dir).GetInt("coins"));
    }

    /// <summary>
    /// Has a higher version and a section unknown to version 1. Falling back to the older backup
    /// would quietly turn level 40 into level 3.
    /// </summary>
    private const string NewerSave = "{\"version\": 2, \"ints\": {\"HighestLevel\": 40}, \"shiny\": []}";
    private const string OlderBackup = "{\"version\": 1, \"ints\": {\"HighestLevel\": 3}}";

    [Theory]
    [InlineData("main")]
    [InlineData("backup, main missing")]
    public void A_save_from_a_newer_version_is_refused_and_left_exactly_as_it_was(string where)
    {
        using var f = new StoreFolder();
        string newer = where == "main" ? f.Main : f.Backup;
        File.WriteAllText(newer, NewerSave);
        // Puts a readable older backup beside the newer main file, to prove that Open does not
        // fall back to it.
        if (where == "main") File.WriteAllText(f.Backup, OlderBackup);

        var e = Assert.Throws<NewerSaveVersionException>(() => KeyValueStore.Open(f.Dir));
        Assert.Equal(2, e.Version);
        Assert.Equal(newer, e.FilePath);
        Assert.Contains("newer version", e.Message);
        // Reading a snapshot is held to the same refusal as opening the store.
        Assert.Throws<NewerSaveVersionException>(() => KeyValueStore.ReadSnapshot(f.Dir));

        // Nothing moved aside, nothing rewritten, the older backup not taken in its place.
        Assert.Empty(f.CorruptFiles());
        Assert.Empty(f.CorruptFiles("save.json.bak"));
        Assert.Equal(NewerSave, File.ReadAllText(newer));
        if (where == "main") Assert.Equal(OlderBackup, File.ReadAllText(f.Backup));
        Assert.False(File.Exists(f.Temp));
    }

    [Theory]
    [InlineData("a huge file")]
    [InlineData("a link to /dev/zero")]
    public void A_main_file_over_the_size_limit_is_moved_aside_unread_and_the_backup_is_used(string what)
    {
        using var f = new StoreFolder();
        File.WriteAllText(f.Backup, OlderBackup);
        if (what == "a huge file")
        {
            using var fs = File.Create(f.Main);
            fs.Write("{\"version\": 1, \"ints\": {}}"u8);
            // Starts as valid JSON and is then stretched to one byte over the limit, so its size
            // alone is the reason for refusing it. The enclosing block closes the stream before
            // Open runs.
            fs.SetLength(KeyValueStore.MaxFileBytes + 1);
        }
        else File.CreateSymbolicLink(f.Main, "/dev/zero");

        var s = KeyValueStore.Open(f.Dir);

        Assert.Equal(3, s.GetInt("HighestLevel"));
        var aside = Assert.Single(f.CorruptFiles());
        // For the link, the link itself is moved and still points to its target; for the huge
        // file, the full length shows that nothing was cut off.
        if (what == "a huge file") Assert.Equal(KeyValueStore.MaxFileBytes + 1, new FileInfo(aside).Length);
        else Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        string why = what == "a huge file" ? "4 MiB limit" : "is not a regular file";
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(why));
        Assert.Equal(3, KeyValueStore.ReadSnapshot(f.Dir).GetInt("HighestLevel"));
    }

    [Fact]
    public void An_in_memory_store_never_writes_a_file()
    {
        string before = Environment.CurrentDirectory;
        // A save.json may already be in the current directory, so the test compares its presence
        // before and after and does not demand that it be absent.
        bool existed = File.Exists(Path.Combine(before, "save.json"));
        var s = new KeyValueStore();
        s.SetInt("a", 1);
        s.Save();
        // A store made without a folder has no path, so Save has nowhere to write and the value
        // stays in memory.
        Assert.Null(s.FilePath);
        Assert.Equal(existed, File.Exists(Path.Combine(before, "save.json")));
        Assert.Equal(1, s.GetInt("a"));
    }
}
