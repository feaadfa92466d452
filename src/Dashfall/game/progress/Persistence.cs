using Dashfall.Engine.Storage;

namespace Dashfall.Progress;

public enum KeyForBool
{
    LoadSpecificLevel = 0,
    KeepLoadingSpecificLevel = 1,
    HasCompletedInputTutorial = 2,
}

// 4 was retired; the gap keeps old saves' numbering meaningful.
public enum KeyForInt
{
    HighestLevelReached = 0,
    AlreadySeenSkinCount = 1,
    LongestStreak = 2,
    SpecificLevel = 3,
    CoinCount = 5,
    PlayerAttackLevel = 6,
    PlayerDefenseLevel = 7,
}

public enum KeyForFloat
{
}

public enum KeyForString
{
    SkinID = 0,
    WeaponID = 1,
}

/// <summary>
/// Everything the game remembers between runs. Callers name a key member, never a text key; every write
/// is saved at once, so a crash right after a purchase or a won level loses nothing. One per game,
/// made by the composition root over the game's store and handed to whoever reads or writes progress.
/// </summary>
public sealed class Persistence
{
    private readonly KeyValueStore _store;

    public Persistence(KeyValueStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>An in-memory store: tools and tests that must not touch a file.</summary>
    public Persistence() : this(new KeyValueStore()) { }

    // Cached once: enum ToString allocates, and keys are built on every coin and level write.
    private static readonly Dictionary<KeyForBool, string> BoolKeys = BuildKeys<KeyForBool>("KEY_BOOL_");
    private static readonly Dictionary<KeyForInt, string> IntKeys = BuildKeys<KeyForInt>("KEY_INT_");
    private static readonly Dictionary<KeyForFloat, string> FloatKeys = BuildKeys<KeyForFloat>("KEY_FLOAT_");
    private static readonly Dictionary<KeyForString, string> StringKeys = BuildKeys<KeyForString>("KEY_STRING_");

    public KeyValueStore Store => _store;

    private static Dictionary<T, string> BuildKeys<T>(string prefix) where T : struct, Enum
    {
        var d = new Dictionary<T, string>();
        foreach (var m in Enum.GetValues<T>()) d[m] = prefix + m.ToString();
        return d;
    }

    public static string StringKeyForPersistenceKey(KeyForBool key) => BoolKeys[key];
    public static string StringKeyForPersistenceKey(KeyForInt key) => IntKeys[key];
    public static string StringKeyForPersistenceKey(KeyForFloat key) => FloatKeys[key];
    public static string StringKeyForPersistenceKey(KeyForString key) => StringKeys[key];

    public void SetBool(KeyForBool key, bool value)
    {
        _store.SetInt(BoolKeys[key], value ? 1 : 0);
        _store.Save();
    }

    public bool GetBool(KeyForBool key) => _store.GetInt(BoolKeys[key], 0) != 0;
    public void ResetBool(KeyForBool key) => SetBool(key, false);

    public void SetInt(KeyForInt key, int value)
    {
        _store.SetInt(IntKeys[key], value);
        _store.Save();
    }

    public int GetInt(KeyForInt key) => _store.GetInt(IntKeys[key], 0);
    public void ResetInt(KeyForInt key) => SetInt(key, 0);

    public void SetFloat(KeyForFloat key, float value)
    {
        _store.SetFloat(FloatKeys[key], value);
        _store.Save();
    }

    public float GetFloat(KeyForFloat key) => _store.GetFloat(FloatKeys[key], 0f);
    public void ResetFloat(KeyForFloat key) => SetFloat(key, 0f);

    public void SetString(KeyForString key, string value)
    {
        _store.SetString(StringKeys[key], value ?? "");
        _store.Save();
    }

    public string GetString(KeyForString key) => _store.GetString(StringKeys[key], "");
    public void ResetString(KeyForString key) => SetString(key, "");

    /// <summary>Writes the neutral value under every key (keys stay present). Nothing in play calls it.</summary>
    public void Reset()
    {
        foreach (var k in Enum.GetValues<KeyForBool>()) SetBool(k, false);
        foreach (var k in Enum.GetValues<KeyForInt>()) SetInt(k, 0);
        foreach (var k in Enum.GetValues<KeyForFloat>()) SetFloat(k, 0f);
        foreach (var k in Enum.GetValues<KeyForString>()) ResetString(k);
    }
}
