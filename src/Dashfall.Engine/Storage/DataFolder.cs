namespace Dashfall.Engine.Storage;

/// <summary>The data folder cannot hold the game's files; the message names the folder and why.</summary>
public sealed class DataFolderException(string folder, string message, Exception? inner = null) : IOException(message, inner)
{
    public string Folder { get; } = folder;
}

/// <summary>Makes sure a data folder exists and takes files before anything is written there.</summary>
public static class DataFolder
{
    /// <summary>
    /// Creates <paramref name="dir"/> when missing and writes and removes a probe file in it, since
    /// permission bits say nothing when running as root. Returns the full path.
    /// </summary>
    /// <exception cref="DataFolderException">The folder is a file, lies under one, or cannot be created or written.</exception>
    public static string Prepare(string dir)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException(dir, $"the data folder '{dir}' is not a usable path: {e.Message}", e);
        }
        if (File.Exists(full)) throw new DataFolderException(full, $"the data folder '{full}' is a file, not a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(full, $"the data folder '{full}' cannot be created: {Reason(full, e)}", e);
        }
        string probe = Path.Combine(full, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(full, $"the data folder '{full}' cannot be written: {e.Message}", e);
        }
        finally
        {
            try { if (File.Exists(probe)) File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* removed on close already, or never made */ }
        }
        return full;
    }

    /// <summary>The nearest folder above <paramref name="fullPath"/> that is in fact a file, or null.</summary>
    public static string? FileAbove(string fullPath)
    {
        for (var parent = Path.GetDirectoryName(fullPath); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
            if (File.Exists(parent)) return parent;
        return null;
    }

    // The runtime's message for a path under a file is a bare "Not a directory"; say which part is the file.
    private static string Reason(string full, Exception e) => FileAbove(full) is string file ? $"'{file}' is a file" : e.Message;
}
