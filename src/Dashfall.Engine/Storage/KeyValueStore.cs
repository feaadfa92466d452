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
/// Main thread only.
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

    /// <summary>An in-memory store that never touches the disk.</summary>
    public KeyValueStore() { }

    private KeyValueStore(string dataDir)
    {
        DataDir = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(DataDir, FileName);
    }

    /// <summary>The folder the store lives in; null for an in-memory store.</summary>
    public string? DataDir { get; }
    /// <summary>The main file, <c>&lt;DataDir&gt;/save.json</c>; null for an in-memory store.</summary>
    public string? FilePath { get; }
    private string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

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
        return store;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    // A key holds one value of one type: writing it with another type moves it to that type's section.
    public void SetInt(string key, int value) { _floats.Remove(key); _strings.Remove(key); _ints[key] = value; }
    public void SetFloat(string key, float value) { _ints.Remove(key); _strings.Remove(key); _floats[key] = value; }
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key); _floats.Remove(key); _strings[key] = value;
    }

    public void DeleteKey(string key) { _ints.Remove(key); _floats.Remove(key); _strings.Remove(key); }
    public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); }

    /// <summary>
    /// Writes the store to disk (a no-op in memory). A failed save is logged and leaves the previous file in
    /// place; the values stay in memory and the next save tries again.
    /// </summary>
    public void Save()
    {
        if (FilePath == null) return;
        try
        {
            Directory.CreateDirectory(DataDir!);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteJson(fs);
                // Without this the rename can reach the disk before the data does, and a power cut leaves an empty file.
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the store to '{FilePath}': {e.Message}");
            try { File.Delete(TempPath); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* the next save overwrites it */ }
        }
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
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v))
                return "no version";
            if (v > FormatVersion) throw new NewerSaveVersionException(path, v);
            if (v != FormatVersion) return $"unknown version {v}";

            if (root.TryGetProperty("ints", out var ie))
            {
                if (ie.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
                foreach (var p in ie.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                        return $"int \"{p.Name}\" is not a 32-bit integer";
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
