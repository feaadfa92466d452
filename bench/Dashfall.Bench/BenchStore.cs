using Dashfall.Engine.Storage;

namespace Dashfall.Bench;

/// <summary>
/// A save in a fresh data folder on this machine's disk (under the temp folder, or DASHFALL_BENCH_STORE_DIR), opened
/// as the game opens its own: the folder prepared, the save written there first and read back from the file, saves
/// written off the game thread. A scenario that plays the game plays on one, so its frames pay for saving as the
/// game's do.
/// </summary>
public sealed class BenchStore : IDisposable
{
    public KeyValueStore Store { get; }
    public string Folder { get; }

    private BenchStore(string folder, KeyValueStore store)
    {
        Folder = folder;
        Store = store;
    }

    /// <summary>A data folder whose save holds <paramref name="ints"/>; <paramref name="background"/> false saves on
    /// the game thread.</summary>
    public static BenchStore Open(IReadOnlyDictionary<string, int>? ints = null, bool background = true)
    {
        string root = Environment.GetEnvironmentVariable("DASHFALL_BENCH_STORE_DIR") ?? Path.GetTempPath();
        string folder = DataFolder.Prepare(Path.Combine(root, "dashfall-bench-store-" + Guid.NewGuid().ToString("N")));
        if (ints is { Count: > 0 })
        {
            var seed = KeyValueStore.Open(folder);
            foreach (var (key, value) in ints) seed.SetInt(key, value);
            seed.Save();
        }
        var store = KeyValueStore.Open(folder);
        if (background) store.StartBackgroundWrites();
        return new BenchStore(folder, store);
    }

    /// <summary>Waits for the last save, then removes the folder.</summary>
    public void Dispose()
    {
        Store.Flush(TimeSpan.FromSeconds(10));
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
