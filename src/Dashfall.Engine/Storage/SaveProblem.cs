namespace Dashfall.Engine.Storage;

/// <summary>Why the store's file could not be written, in the terms a player can act on.</summary>
public enum SaveProblemKind
{
    /// <summary>No space left on the disk (or the user's quota is used up).</summary>
    DiskFull,
    /// <summary>The save or its backup is read-only, immutable or locked by another program.</summary>
    FileLocked,
    /// <summary>A folder (or something else that is not a file) sits where the save, its backup or its temp file goes.</summary>
    PathBlocked,
    /// <summary>The data folder is gone, read-only, or new files cannot be made in it.</summary>
    FolderNotWritable,
    /// <summary>Anything else the disk reported.</summary>
    Failed,
}

/// <summary>
/// The last write of the store failed: the cause, the path it concerns and the system's own message. Two
/// problems are the same cause when their kind and path agree; the message may differ from try to try.
/// </summary>
public sealed record SaveProblem(SaveProblemKind Kind, string Path, string Message)
{
    public bool SameCause(SaveProblem? other) => other != null && other.Kind == Kind && other.Path == Path;

    public static bool SameCause(SaveProblem? a, SaveProblem? b) => a == null ? b == null : a.SameCause(b);

    /// <summary>A few words for the log.</summary>
    public string Describe() => Kind switch
    {
        SaveProblemKind.DiskFull => "the disk is full",
        SaveProblemKind.FileLocked => $"'{Path}' is read-only or locked",
        SaveProblemKind.PathBlocked => $"'{Path}' is a folder, not a file",
        SaveProblemKind.FolderNotWritable => $"the folder '{Path}' cannot be written",
        _ => "the disk reported an error",
    };

    // errno values (Linux) and Windows error codes that mean the disk has no room.
    private const int Enospc = 28, Edquot = 122, Erofs = 30;
    private const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027);
    private const int WinSharingViolation = unchecked((int)0x80070020), WinLockViolation = unchecked((int)0x80070021);

    /// <summary>
    /// Sorts a failed write into its cause. <paramref name="creatingTemp"/> tells whether the temp file was being
    /// made (a refusal there is the folder's) or the finished file put in place (a refusal there is the save's or
    /// the backup's). The paths are looked at as they are now, since the runtime's messages do not tell a folder
    /// in the way from a permission.
    /// </summary>
    public static SaveProblem Classify(Exception e, bool creatingTemp, string dataDir, string main, string backup, string temp)
    {
        int code = e.HResult;
        if (code is Enospc or Edquot or WinDiskFull or WinHandleDiskFull || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase))
            return new SaveProblem(SaveProblemKind.DiskFull, dataDir, e.Message);
        foreach (var path in new[] { main, backup, temp })
            if (Directory.Exists(path)) return new SaveProblem(SaveProblemKind.PathBlocked, path, e.Message);
        if (!Directory.Exists(dataDir) || code == Erofs) return new SaveProblem(SaveProblemKind.FolderNotWritable, dataDir, e.Message);
        if (code is WinSharingViolation or WinLockViolation) return new SaveProblem(SaveProblemKind.FileLocked, main, e.Message);
        if (e is UnauthorizedAccessException)
            return creatingTemp ? new SaveProblem(SaveProblemKind.FolderNotWritable, dataDir, e.Message)
                : new SaveProblem(SaveProblemKind.FileLocked, main, e.Message);
        return new SaveProblem(SaveProblemKind.Failed, main, e.Message);
    }
}
