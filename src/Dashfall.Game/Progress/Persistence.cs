using Dashfall.Engine;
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
/// Everything the game remembers between runs. Callers name a key member, never a text key. One per game,
/// made by the composition root over the game's store and handed to whoever reads or writes progress.
/// <para>
/// When a save happens: the coin count changes with every coin, so its writes gather and reach the disk
/// within <see cref="KeyValueStore.CoalesceSeconds"/> (a crash loses at most that much of the wallet); every
/// other write is a moment that matters (a level won, a purchase, a choice on a screen) and is saved at the
/// end of its frame, together with whatever else that frame wrote. <see cref="Tick"/>, called once a frame,
/// does both. With the store's background writes on, no save waits for the disk; <see cref="Flush"/> does, at quit.
/// </para>
/// Every number read from the save is brought into its key's range when the store is opened, with a log line.
/// </summary>
public sealed class Persistence
{
    /// <summary>The highest level a save may hold: far beyond any played, far below where level arithmetic could wrap.</summary>
    public const int MaxLevel = 1_000_000;
    /// <summary>The highest upgrade level: reaching it would cost more coins than the wallet can ever hold.</summary>
    public const int MaxUpgradeLevel = 10_000;

    private readonly KeyValueStore _store;

    public Persistence(KeyValueStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        BringIntoRange();
    }

    /// <summary>An in-memory store: tools and tests that must not touch a file.</summary>
    public Persistence() : this(new KeyValueStore()) { }

    // Cached once: enum ToString allocates, and keys are built on every coin and level write.
    private static readonly Dictionary<KeyForBool, string> BoolKeys = BuildKeys<KeyForBool>("KEY_BOOL_");
    private static readonly Dictionary<KeyForInt, string> IntKeys = BuildKeys<KeyForInt>("KEY_INT_");
    private static readonly Dictionary<KeyForFloat, string> FloatKeys = BuildKeys<KeyForFloat>("KEY_FLOAT_");
    private static readonly Dictionary<KeyForString, string> StringKeys = BuildKeys<KeyForString>("KEY_STRING_");

    public KeyValueStore Store => _store;

    /// <summary>The values each int key may hold; anything else in a save is absurd (a hand edit, an old bug).</summary>
    public static (int Min, int Max) RangeOf(KeyForInt key) => key switch
    {
        KeyForInt.HighestLevelReached or KeyForInt.SpecificLevel => (0, MaxLevel),
        KeyForInt.PlayerAttackLevel or KeyForInt.PlayerDefenseLevel => (0, MaxUpgradeLevel),
        // More than any number of skins the game will have, small enough that counting against it cannot wrap.
        KeyForInt.AlreadySeenSkinCount => (0, 1_000_000),
        _ => (0, int.MaxValue),
    };

    private void BringIntoRange()
    {
        foreach (var (key, text) in IntKeys)
        {
            if (!_store.HasKey(text)) continue;
            int stored = _store.GetInt(text, 0);
            var (min, max) = RangeOf(key);
            int value = Math.Clamp(stored, min, max);
            if (value == stored) continue;
            Log.Warning($"The saved {text} was {stored}, outside {min}..{max}; it is read as {value}.");
            _store.SetInt(text, value);
        }
    }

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
        _store.RequestSave();
    }

    public bool GetBool(KeyForBool key) => _store.GetInt(BoolKeys[key], 0) != 0;
    public void ResetBool(KeyForBool key) => SetBool(key, false);

    /// <summary>Stores the value, brought into the key's range; saved this frame, the coin count within a second.</summary>
    public void SetInt(KeyForInt key, int value)
    {
        var (min, max) = RangeOf(key);
        _store.SetInt(IntKeys[key], Math.Clamp(value, min, max));
        if (key != KeyForInt.CoinCount) _store.RequestSave();
    }

    public int GetInt(KeyForInt key) => _store.GetInt(IntKeys[key], 0);
    public void ResetInt(KeyForInt key) => SetInt(key, 0);

    public void SetFloat(KeyForFloat key, float value)
    {
        _store.SetFloat(FloatKeys[key], value);
        _store.RequestSave();
    }

    public float GetFloat(KeyForFloat key) => _store.GetFloat(FloatKeys[key], 0f);
    public void ResetFloat(KeyForFloat key) => SetFloat(key, 0f);

    public void SetString(KeyForString key, string value)
    {
        _store.SetString(StringKeys[key], value ?? "");
        _store.RequestSave();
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

    /// <summary>A moment that matters (pause, focus lost): whatever is unsaved is saved this frame.</summary>
    public void SaveNow()
    {
        if (_store.IsDirty) _store.RequestSave();
    }

    /// <summary>Once a frame: saves gathered changes when they are due, and retries a failed save.</summary>
    public void Tick(double seconds) => _store.SaveIfDue(seconds);

    /// <summary>Quit: saves what is unsaved and waits for the disk. True when the file holds everything.</summary>
    public bool Flush(TimeSpan timeout) => _store.Flush(timeout);

    /// <summary>Why progress cannot be saved right now; null while saves work.</summary>
    public SaveProblem? Problem => _store.Problem;
}
