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
    /// permission bits say nothing when running as root; refuses a folder holding a device, a FIFO or a socket.
    /// Returns the full path.
    /// </summary>
    /// <exception cref="DataFolderException">The folder is a file, lies under one, cannot be created or written, or
    /// holds something that is neither a regular file nor a folder.</exception>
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
        if (ForeignEntry(full) is string odd)
            throw new DataFolderException(full, $"the data folder '{full}' holds '{odd}', which is not a regular file (a device, a pipe "
                + "or a socket): the game would wait on it or write into it. Remove it, or use another data folder");
        return full;
    }

    // The game keeps only regular files (and folders) there; anything else under one of its names would hang
    // the start (a FIFO with no writer) or swallow progress (a device).
    private static string? ForeignEntry(string full)
    {
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(full))
                if (FileNode.KindOf(entry) == FileKind.Other) return entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>
    /// The user's data folder for the game: <c>$XDG_DATA_HOME/dashfall</c> or <c>~/.local/share/dashfall</c>;
    /// the local application-data folder on Windows; Application Support on macOS. Always an absolute path.
    /// </summary>
    /// <exception cref="DataFolderException">There is no home folder to put it in (unset, relative or missing)
    /// and no absolute XDG_DATA_HOME: a folder under the current directory would make progress depend on where
    /// the game was started.</exception>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
                : null,
            OperatingSystem.IsMacOS(), Directory.Exists);

    internal static string DefaultPath(Func<string, string?> env, string home, string? windowsLocalAppData, bool macOS,
        Func<string, bool> folderExists)
    {
        if (windowsLocalAppData != null)
            return Usable(windowsLocalAppData, folderExists)
                ? Path.Combine(windowsLocalAppData, "Dashfall") : throw NoHome("the local application-data folder", windowsLocalAppData, "");
        // A relative XDG_DATA_HOME is invalid by the base-directory rules and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!macOS && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "dashfall");
        if (!Usable(home, folderExists)) throw NoHome("the home folder", home, macOS ? "" : ", and XDG_DATA_HOME is not an absolute path");
        return macOS ? Path.Combine(home, "Library", "Application Support", "Dashfall") : Path.Combine(home, ".local", "share", "dashfall");
    }

    private static bool Usable(string folder, Func<string, bool> folderExists) =>
        !string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder) && folderExists(folder);

    private static DataFolderException NoHome(string what, string folder, string more) =>
        new(folder, "there is no default data folder: " + (string.IsNullOrEmpty(folder) ? $"{what} is not known"
            : Path.IsPathRooted(folder) ? $"{what} '{folder}' does not exist" : $"{what} '{folder}' is not an absolute path") + more);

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
