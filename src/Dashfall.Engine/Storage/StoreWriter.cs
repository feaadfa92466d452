namespace Dashfall.Engine.Storage;

/// <summary>The file operations a store's save uses; tests put a failing or slow one in.</summary>
internal interface IStoreFiles
{
    void CreateDirectory(string dir);
    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; with <paramref name="toDisk"/>
    /// they are flushed to the disk before it returns.</summary>
    void Write(string path, byte[] bytes, bool toDisk);
    bool FileExists(string path);
    void Replace(string source, string destination, string backup);
    void Move(string source, string destination);
    void Delete(string path);
}

internal sealed class DiskFiles : IStoreFiles
{
    public static readonly DiskFiles Instance = new();

    public void CreateDirectory(string dir) => Directory.CreateDirectory(dir);

    public void Write(string path, byte[] bytes, bool toDisk)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        // Without this the rename can reach the disk before the data does, and a power cut leaves an empty file
        // (the backup is still there). A killed process loses nothing either way: the system holds the data.
        if (toDisk) fs.Flush(flushToDisk: true);
        else fs.Flush();
    }

    public bool FileExists(string path) => File.Exists(path);
    public void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup, ignoreMetadataErrors: true);
    public void Move(string source, string destination) => File.Move(source, destination);
    public void Delete(string path) => File.Delete(path);
}

/// <summary>
/// Puts snapshots of a store on the disk: <c>save.json.tmp</c> written and flushed, then swapped in with the old
/// file kept as <c>save.json.bak</c>. On the caller's thread until <see cref="StartThread"/>; after that on a
/// thread of its own, one snapshot at a time in the order they were taken. A snapshot still waiting when a
/// newer one comes is dropped for it, so an older state is never written after a newer one.
/// <para>
/// A failed write leaves the files as they were. The cause is logged once, and again only when it changes or
/// the writes work again; <see cref="Problem"/> holds it until a write succeeds.
/// </para>
/// </summary>
internal sealed class StoreWriter
{
    private readonly string _dataDir, _main, _backup, _temp;
    private readonly object _gate = new();
    private IStoreFiles _files;
    private Thread? _thread;

    // Guarded by _gate.
    private byte[]? _pending;
    private bool _pendingDurable;
    private long _pendingSequence, _submitted, _finished;
    private SaveProblem? _problem, _logged;
    private int _writes, _failures, _diskFlushes;

    public StoreWriter(string dataDir, string main, IStoreFiles? files = null)
    {
        _dataDir = dataDir;
        _main = main;
        _backup = main + ".bak";
        _temp = main + ".tmp";
        _files = files ?? DiskFiles.Instance;
    }

    public IStoreFiles Files { get => _files; set => _files = value; }
    public bool OnOwnThread => _thread != null;

    public SaveProblem? Problem { get { lock (_gate) return _problem; } }
    /// <summary>Snapshots that reached the disk.</summary>
    public int Writes { get { lock (_gate) return _writes; } }
    public int Failures { get { lock (_gate) return _failures; } }
    /// <summary>Snapshots that reached the disk flushed to it.</summary>
    public int DiskFlushes { get { lock (_gate) return _diskFlushes; } }

    public void StartThread()
    {
        lock (_gate)
        {
            if (_thread != null) return;
            // A background thread: a process that ends without the quit flush (a crash) must not hang on it.
            _thread = new Thread(Run) { IsBackground = true, Name = "store writer" };
            _thread.Start();
        }
    }

    /// <summary>Hands over a snapshot numbered <paramref name="sequence"/> (rising with every snapshot taken); a
    /// <paramref name="durable"/> one is flushed to the disk, and so is a newer one that replaces it unwritten.</summary>
    public void Submit(long sequence, byte[] bytes, bool durable = true)
    {
        if (_thread == null)
        {
            lock (_gate) _submitted = Math.Max(_submitted, sequence);
            Write(sequence, bytes, durable);
            return;
        }
        lock (_gate)
        {
            if (sequence <= _pendingSequence || sequence <= _finished) return;
            _pendingDurable = durable || (_pending != null && _pendingDurable);
            _pending = bytes;
            _pendingSequence = sequence;
            _submitted = Math.Max(_submitted, sequence);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every snapshot handed over so far is written or has failed; false on timeout.</summary>
    public bool WaitForAll(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_finished < _submitted)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _finished >= _submitted;
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            byte[] bytes;
            long sequence;
            bool durable;
            lock (_gate)
            {
                while (_pending == null) Monitor.Wait(_gate);
                bytes = _pending;
                sequence = _pendingSequence;
                durable = _pendingDurable;
                _pending = null;
            }
            Write(sequence, bytes, durable);
        }
    }

    private void Write(long sequence, byte[] bytes, bool durable)
    {
        SaveProblem? problem = null;
        bool creatingTemp = true;
        try
        {
            _files.CreateDirectory(_dataDir);
            _files.Write(_temp, bytes, durable);
            creatingTemp = false;
            if (_files.FileExists(_main)) _files.Replace(_temp, _main, _backup);
            else _files.Move(_temp, _main);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = SaveProblem.Classify(e, creatingTemp, _dataDir, _main, _backup, _temp);
            try { if (_files.FileExists(_temp)) _files.Delete(_temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* the next save overwrites it */ }
        }
        string? line = null;
        bool error = false;
        lock (_gate)
        {
            _finished = Math.Max(_finished, sequence);
            _problem = problem;
            if (problem == null) { _writes++; if (durable) _diskFlushes++; }
            else _failures++;
            if (problem != null && !problem.SameCause(_logged))
            {
                line = $"Progress cannot be saved to '{_main}': {problem.Describe()} ({problem.Message}). The last good save is kept and the game keeps trying.";
                error = true;
                _logged = problem;
            }
            else if (problem == null && _logged != null)
            {
                line = $"Progress is saved to '{_main}' again.";
                _logged = null;
            }
            Monitor.PulseAll(_gate);
        }
        if (line != null)
        {
            if (error) Log.Error(line);
            else Log.Info(line);
        }
    }
}
