using System.Globalization;
using System.Text;

namespace Dashfall.Engine.Storage;

/// <summary>Another running copy of the game holds the data folder; the message names the folder.</summary>
public sealed class DataFolderLockedException(string folder, string message, Exception? inner = null) : IOException(message, inner)
{
    public string Folder { get; } = folder;
}

/// <summary>
/// One running game per data folder: an operating-system lock on <c>dashfall.lock</c> in the folder, held
/// for the life of the run. Two copies saving into one folder would each overwrite the other's progress. The
/// system drops the lock when the process ends, however it ends, so a crash never leaves the folder locked;
/// the file itself stays and holds the process id of the last holder (unreadable while it is held).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "dashfall.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock of <paramref name="dataDir"/>, which must exist.</summary>
    /// <exception cref="DataFolderLockedException">Another process holds it.</exception>
    /// <exception cref="DataFolderException">The lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string dataDir)
    {
        string full = Path.GetFullPath(dataDir);
        string path = Path.Combine(full, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && Directory.Exists(path))
        {
            throw new DataFolderException(full, $"the lock file '{path}' is a folder", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException(full, $"the lock file '{path}' cannot be made: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new DataFolderLockedException(full,
                $"another copy of the game is running on the data folder '{full}'; close it first, or give this one another --data-dir", e);
        }
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is a courtesy for whoever looks; the lock holds without it (a full disk).
        }
        return new DataFolderLock(stream, path);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
