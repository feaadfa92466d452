namespace Dashfall.Engine.Storage;

/// <summary>The data folder cannot hold the game's files; the message names the folder and why.</summary>
public sealed class DataFolderException(string folder, string message, Exception? inner = null) : IOException(message, inner)
{
    public string Folder { get; } = folder;
}

/// <summary>The platforms whose conventions say where a game keeps its data.</summary>
public enum DataPlatform { Linux, MacOS, Windows }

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
    /// The user's data folder for the game on this machine: see <see cref="DefaultPath(DataPlatform, Func{string, string?}, string, Func{string, bool})"/>.
    /// </summary>
    /// <exception cref="DataFolderException">There is no folder to put it in.</exception>
    public static string DefaultPath() =>
        DefaultPath(CurrentPlatform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), Directory.Exists);

    /// <summary>The platform whose conventions this process follows.</summary>
    public static DataPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;

    /// <summary>
    /// The user's data folder on <paramref name="platform"/>, from its environment and home folder alone (the path
    /// is written in that platform's notation, whatever machine asks): on Linux <c>$XDG_DATA_HOME/dashfall</c> when
    /// that variable is an absolute path (a relative one is invalid by the base-directory rules and ignored), else
    /// <c>~/.local/share/dashfall</c>; on macOS <c>~/Library/Application Support/Dashfall</c>; on Windows
    /// <c>%APPDATA%\Dashfall</c> when that is an existing absolute folder, else <c>AppData\Roaming\Dashfall</c> under
    /// the home folder. Always an absolute path.
    /// </summary>
    /// <exception cref="DataFolderException">There is no home folder to put it in (unset, relative or missing)
    /// and no usable variable: a folder under the current directory would make progress depend on where the game
    /// was started.</exception>
    public static string DefaultPath(DataPlatform platform, Func<string, string?> env, string home, Func<string, bool> folderExists)
    {
        switch (platform)
        {
            case DataPlatform.Windows:
            {
                var appData = env("APPDATA");
                if (Usable(platform, appData, folderExists)) return Join(platform, appData!, "Dashfall");
                if (!Usable(platform, home, folderExists)) throw NoHome(platform, "the home folder", home, ", and APPDATA is not an existing absolute folder");
                return Join(platform, home, "AppData", "Roaming", "Dashfall");
            }
            case DataPlatform.MacOS:
                if (!Usable(platform, home, folderExists)) throw NoHome(platform, "the home folder", home, "");
                return Join(platform, home, "Library", "Application Support", "Dashfall");
            default:
            {
                var xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && IsAbsolute(platform, xdg)) return Join(platform, xdg, "dashfall");
                if (!Usable(platform, home, folderExists)) throw NoHome(platform, "the home folder", home, ", and XDG_DATA_HOME is not an absolute path");
                return Join(platform, home, ".local", "share", "dashfall");
            }
        }
    }

    private static bool IsAbsolute(DataPlatform platform, string path) =>
        platform == DataPlatform.Windows
            ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path.StartsWith('/');

    private static bool Usable(DataPlatform platform, string? folder, Func<string, bool> folderExists) =>
        !string.IsNullOrEmpty(folder) && IsAbsolute(platform, folder) && folderExists(folder);

    // Path.Combine would write this machine's separator; the path belongs to the platform asked about.
    private static string Join(DataPlatform platform, string first, params string[] rest)
    {
        char separator = platform == DataPlatform.Windows ? '\\' : '/';
        var path = new System.Text.StringBuilder(first);
        foreach (var part in rest)
        {
            if (path.Length > 0 && path[^1] != separator && !(platform == DataPlatform.Windows && path[^1] == '/')) path.Append(separator);
            path.Append(part);
        }
        return path.ToString();
    }

    private static DataFolderException NoHome(DataPlatform platform, string what, string folder, string more) =>
        new(folder, "there is no default data folder: " + (string.IsNullOrEmpty(folder) ? $"{what} is not known"
            : IsAbsolute(platform, folder) ? $"{what} '{folder}' does not exist" : $"{what} '{folder}' is not an absolute path") + more);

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
