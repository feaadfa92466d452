using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dashfall.Engine.Storage;

/// <summary>
/// Typed key-value store with an explicit save. Without a folder it lives in memory only; opened on a folder
/// it is kept as one JSON file there (<c>save.json</c>).
/// <para>
/// A save never tears the file: it writes <c>save.json.tmp</c>, flushes it to the disk, then atomically
/// replaces <c>save.json</c> with it, keeping the previous file as <c>save.json.bak</c>. A crash at any point
/// leaves the old or the new file. A file that cannot be read is moved aside (<c>save.json.corrupt-…</c>)
/// with a warning, never overwritten, and the backup is tried next; so is a file over
/// <see cref="MaxFileBytes"/>, which the store never writes. A file from a newer version of the game is left
/// alone and opening fails with <see cref="NewerSaveVersionException"/>: reading or replacing it would lose
/// progress this version cannot see.
/// </para>
/// <para>
/// Every change marks the store dirty. <see cref="Save"/> takes a snapshot of it and writes that; after
/// <see cref="StartBackgroundWrites"/> the write happens on a thread of the store's own, so the disk's flush
/// never stalls a frame, and <see cref="Flush"/> waits for it. <see cref="SaveIfDue"/> gathers the changes of
/// <see cref="CoalesceSeconds"/> into one save. A failed save keeps the values and leaves the files as they
/// were; <see cref="Problem"/> says why until a save works, and a dirty store keeps trying.
/// </para>
/// Values are read and written on the main thread only.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "save.json";
    public const int FormatVersion = 1;
    /// <summary>The largest file read; a few keys take a few kilobytes.</summary>
    public const long MaxFileBytes = BoundedFile.DefaultMaxBytes;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly StoreWriter? _writer;
    private bool _dirty, _saveRequested, _lastNotFlushed;
    private double _dirtySince = double.NaN, _lastDurableAt = double.NegativeInfinity;
    private long _snapshots;

    /// <summary>An in-memory store that never touches the disk.</summary>
    public KeyValueStore() { }

    private KeyValueStore(string dataDir)
    {
        DataDir = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(DataDir, FileName);
        _writer = new StoreWriter(DataDir, FilePath);
    }

    /// <summary>How long <see cref="SaveIfDue"/> lets changes gather before it saves them.</summary>
    public double CoalesceSeconds { get; set; } = 1.0;

    /// <summary>
    /// How long gathered saves may go without a flush to the disk. Such a save is written and swapped in like
    /// any other, so a killed process loses nothing of it; only a power cut can, and then the backup or the last
    /// flushed save is read. A requested save, a save on the caller's thread and the quit flush always go to the disk.
    /// </summary>
    public double DiskFlushSeconds { get; set; } = 10.0;

    /// <summary>Saves that reached the disk flushed to it.</summary>
    public int DiskFlushes => _writer?.DiskFlushes ?? 0;

    /// <summary>Changed since the last snapshot was taken (or a save of it failed).</summary>
    public bool IsDirty => _dirty;

    /// <summary>Why the last save failed; null once one works (and for an in-memory store).</summary>
    public SaveProblem? Problem => _writer?.Problem;

    /// <summary>Saves that reached the disk.</summary>
    public int SavesWritten => _writer?.Writes ?? 0;

    /// <summary>The file operations saves use; tests replace them.</summary>
    internal IStoreFiles Files
    {
        get => _writer?.Files ?? DiskFiles.Instance;
        set { if (_writer != null) _writer.Files = value; }
    }

    /// <summary>From now on saves are written on a thread of their own; <see cref="Flush"/> waits for them.</summary>
    public void StartBackgroundWrites() => _writer?.StartThread();

    /// <summary>The folder the store lives in; null for an in-memory store.</summary>
    public string? DataDir { get; }
    /// <summary>The main file, <c>&lt;DataDir&gt;/save.json</c>; null for an in-memory store.</summary>
    public string? FilePath { get; }
    private string BackupPath => FilePath + ".bak";

    /// <summary>
    /// Opens the store kept in <paramref name="dataDir"/>, creating the folder when missing. Reads
    /// <c>save.json</c>, or the backup when the main file is missing or unreadable, or starts empty.
    /// A temporary file left by an interrupted save is ignored (the next save overwrites it).
    /// </summary>
    /// <exception cref="NewerSaveVersionException">The file it would read was written by a newer version of the game.</exception>
    public static KeyValueStore Open(string dataDir)
    {
        var store = new KeyValueStore(dataDir);
        Directory.CreateDirectory(store.DataDir!);
        store.Load();
        store._dirty = false;
        return store;
    }

    /// <summary>
    /// An in-memory copy of what <paramref name="dataDir"/> holds (the main file, else its backup), for tools
    /// that read progress but must never change the folder: nothing is created, moved or saved.
    /// </summary>
    /// <exception cref="NewerSaveVersionException">The file it would read was written by a newer version of the game.</exception>
    public static KeyValueStore ReadSnapshot(string dataDir)
    {
        var store = new KeyValueStore();
        string main = Path.Combine(dataDir, FileName);
        foreach (var path in new[] { main, main + ".bak" })
        {
            try
            {
                if (File.Exists(path) && store.Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes), path) == null) return store;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            store.DeleteAll();
        }
        store._dirty = false;
        return store;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    // A key holds one value of one type: writing it with another type moves it to that type's section.
    public void SetInt(string key, int value) { _floats.Remove(key); _strings.Remove(key); _ints[key] = value; _dirty = true; }
    public void SetFloat(string key, float value) { _ints.Remove(key); _strings.Remove(key); _floats[key] = value; _dirty = true; }
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key); _floats.Remove(key); _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key) { _ints.Remove(key); _floats.Remove(key); _strings.Remove(key); _dirty = true; }
    public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); _dirty = true; }

    /// <summary>
    /// Writes a snapshot of the store to disk (a no-op in memory). Before <see cref="StartBackgroundWrites"/>
    /// it is written now, on this thread; after it, the snapshot is taken at the next <see cref="SaveIfDue"/>
    /// (the end of the frame, as <see cref="RequestSave"/>) and written on the store's own thread. A failed save
    /// leaves the previous file in place, keeps the values and leaves the store dirty, so it is tried again.
    /// </summary>
    public void Save()
    {
        if (_writer is { OnOwnThread: true }) RequestSave();
        else Submit(durable: true);
    }

    private void Submit(bool durable)
    {
        _dirty = false;
        _saveRequested = false;
        _dirtySince = double.NaN;
        _lastNotFlushed = !durable;
        if (_writer == null) return;
        var buffer = new MemoryStream(512);
        WriteJson(buffer);
        _writer.Submit(++_snapshots, buffer.ToArray(), durable);
    }

    /// <summary>
    /// Asks for a save at the next <see cref="SaveIfDue"/> (the end of this frame), not after the gathering
    /// time: several writes of one moment (a purchase's coins and level, a reset's keys) become one save.
    /// </summary>
    public void RequestSave()
    {
        _dirty = true;
        _saveRequested = true;
    }

    /// <summary>
    /// Called every frame with the time in seconds: saves once the store has been dirty for
    /// <see cref="CoalesceSeconds"/>, so a burst of changes costs one write. A save that failed counts as a
    /// change still to save, so it is tried again at the same pace.
    /// </summary>
    public void SaveIfDue(double now)
    {
        if (!_dirty && _writer?.Problem != null) _dirty = true;
        if (!_dirty) return;
        if (now < _lastDurableAt) _lastDurableAt = double.NegativeInfinity;
        bool durable = _saveRequested || now - _lastDurableAt >= DiskFlushSeconds;
        if (!_saveRequested)
        {
            if (double.IsNaN(_dirtySince) || now < _dirtySince) _dirtySince = now;
            if (now - _dirtySince < CoalesceSeconds) return;
        }
        if (durable) _lastDurableAt = now;
        Submit(durable);
    }

    /// <summary>
    /// Saves what is unsaved and waits until every save handed over so far is on the disk or has failed.
    /// True when the store's file now holds the values.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        if (_writer == null) return true;
        if (_dirty || _writer.Problem != null || _lastNotFlushed) Submit(durable: true);
        return _writer.WaitForAll(timeout) && _writer.Problem == null && !_dirty;
    }

    /// <summary>What a save of the store would write now, as text (a recording keeps the save a run started from).</summary>
    public string ToJsonText()
    {
        var buffer = new MemoryStream(512);
        WriteJson(buffer);
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void WriteJson(Stream stream)
    {
        // Relaxed escaping keeps non-ASCII text readable in the file; quotes and control characters are still escaped.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        foreach (var k in SortedKeys(_ints.Keys)) w.WriteNumber(k, _ints[k]);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var k in SortedKeys(_floats.Keys))
        {
            float f = _floats[k];
            // JSON has no NaN or infinities; they are kept as strings. Finite values use the shortest round-trip form.
            if (float.IsFinite(f)) w.WriteNumber(k, f);
            else w.WriteString(k, f.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var k in SortedKeys(_strings.Keys)) w.WriteString(k, _strings[k]);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static List<string> SortedKeys(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private void Load()
    {
        if (TryLoadFile(FilePath!, "the store")) return;
        if (TryLoadFile(BackupPath, "the store's backup"))
        {
            Log.Warning($"Loaded the store from its backup '{BackupPath}'.");
            return;
        }
        DeleteAll();
    }

    /// <summary>True when the file existed and was read; a bad file is moved aside and false returned.</summary>
    private bool TryLoadFile(string path, string what)
    {
        if (!File.Exists(path)) return false;
        string? problem;
        try
        {
            byte[] bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
            problem = Parse(bytes, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return true;

        DeleteAll();
        MoveAside(path, what, problem);
        return false;
    }

    private static void MoveAside(string path, string what, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            Log.Warning($"Could not read {what} '{path}' ({problem}); moved it aside to '{target}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {what} '{path}' ({problem}) and could not move it aside: {e.Message}");
        }
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null. All or nothing.</summary>
    /// <exception cref="NewerSaveVersionException">The bytes carry a version above <see cref="FormatVersion"/>.</exception>
    private string? Parse(byte[] bytes, string path)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            // "1.0" is the same version as "1": hand-edited and other writers' files spell it so.
            if (!root.TryGetProperty("version", out var version) || !TryReadWholeNumber(version, out long v)
                || v < int.MinValue || v > int.MaxValue)
                return "no version";
            if (v > FormatVersion) throw new NewerSaveVersionException(path, (int)v);
            if (v != FormatVersion) return $"unknown version {v}";

            if (root.TryGetProperty("ints", out var ie))
            {
                if (ie.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
                foreach (var p in ie.EnumerateObject())
                {
                    if (!TryReadWholeNumber(p.Value, out long whole)) return $"int \"{p.Name}\" is not a whole number";
                    int i = (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
                    // One number out of range is no reason to lose the whole save: it is kept at the nearest end.
                    if (i != whole) Log.Warning($"The int \"{p.Name}\" in '{path}' ({whole}) is beyond 32 bits; read as {i}.");
                    ints[p.Name] = i;
                }
            }
            if (root.TryGetProperty("floats", out var fe))
            {
                if (fe.ValueKind != JsonValueKind.Object) return "\"floats\" is not an object";
                foreach (var p in fe.EnumerateObject())
                {
                    if (!TryReadFloat(p.Value, out float f)) return $"float \"{p.Name}\" is not a float";
                    if (ints.ContainsKey(p.Name)) return $"key \"{p.Name}\" is in two sections";
                    floats[p.Name] = f;
                }
            }
            if (root.TryGetProperty("strings", out var se))
            {
                if (se.ValueKind != JsonValueKind.Object) return "\"strings\" is not an object";
                foreach (var p in se.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) return $"string \"{p.Name}\" is not a string";
                    if (ints.ContainsKey(p.Name) || floats.ContainsKey(p.Name)) return $"key \"{p.Name}\" is in two sections";
                    strings[p.Name] = p.Value.GetString()!;
                }
            }
        }
        catch (JsonException e)
        {
            return "invalid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // Text that is not valid UTF-8 only fails when a key or string is read, not while parsing.
            return "invalid text: " + e.Message;
        }

        DeleteAll();
        foreach (var kv in ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in strings) _strings[kv.Key] = kv.Value;
        return null;
    }

    /// <summary>A JSON number with no fraction (<c>7</c>, <c>7.0</c>, <c>7e2</c>), saturated to the 64-bit range.</summary>
    private static bool TryReadWholeNumber(JsonElement e, out long value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt64(out value)) return true;
        if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Floor(d) != d) return false;
        value = d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
        return true;
    }

    private static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // The reader turns out-of-range numbers into infinities; a finite literal must stay finite.
                return e.TryGetSingle(out value) && float.IsFinite(value);
            case JsonValueKind.String:
                switch (e.GetString())
                {
                    case "NaN": value = float.NaN; return true;
                    case "Infinity": value = float.PositiveInfinity; return true;
                    case "-Infinity": value = float.NegativeInfinity; return true;
                    default: return false;
                }
            default:
                return false;
        }
    }
}

/// <summary>A save file written by a newer version of the game. It is left untouched.</summary>
public sealed class NewerSaveVersionException(string path, int version)
    : Exception($"'{path}' was saved by a newer version of the game (save format {version}; this version reads up to {KeyValueStore.FormatVersion})")
{
    public string FilePath { get; } = path;
    public int Version { get; } = version;
}
