namespace Dashfall.Engine.Storage;

// CONTRACT: the storage module replaces the body with the file-backed store (atomic saves, backups,
// corrupt-file handling); the public members below are what the game codes against.
/// <summary>Typed key-value store with an explicit save. Without a folder it lives in memory only.</summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();

    /// <summary>An in-memory store that never touches the disk.</summary>
    public KeyValueStore() { }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _ints[key] = value;
    public void SetFloat(string key, float value) => _floats[key] = value;
    public void SetString(string key, string value) => _strings[key] = value;
    public void DeleteKey(string key) { _ints.Remove(key); _floats.Remove(key); _strings.Remove(key); }
    public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); }
    /// <summary>Writes the store to disk (a no-op in memory).</summary>
    public void Save() { }
}
