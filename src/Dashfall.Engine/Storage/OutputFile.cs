namespace Dashfall.Engine.Storage;

/// <summary>
/// The rules for a file the game writes on request (a trace, a recording, a listing, a picture): only a
/// regular file, or a name not yet taken, in a folder that can be made and written. Checked before a run
/// starts, so a bad path stops it at once rather than after it ran, and again when a file is replaced.
/// </summary>
public static class OutputFile
{
    /// <summary>What stops the game writing <paramref name="path"/>, found without writing anything; null when nothing does.</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path: {e.Message}";
        }
        if (KindProblem(full) is string kind) return kind;
        if (DataFolder.FileAbove(full) is string file) return $"the folder for '{path}' cannot be made: '{file}' is a file";
        return null;
    }

    /// <summary>What is wrong with what already stands at <paramref name="fullPath"/>, or null for a regular file or nothing.</summary>
    public static string? KindProblem(string fullPath) => FileNode.KindOf(fullPath) switch
    {
        FileKind.Directory => $"'{fullPath}' is a folder",
        FileKind.Other => $"'{fullPath}' is not a regular file (a device, a pipe or a socket); only regular files are written",
        _ => null,
    };

    /// <summary>
    /// Makes the folder of <paramref name="path"/> and proves a file can be made in it (a probe, removed at
    /// once), so a folder that cannot be written stops the run before it starts. Null when it can.
    /// </summary>
    public static string? PrepareFolder(string path) => Problem(path) ?? Probe(path, create: true);

    /// <summary>As <see cref="PrepareFolder"/>, but only when the folder is already there: nothing is made.</summary>
    public static string? ProbeExistingFolder(string path)
    {
        if (Problem(path) is string problem) return problem;
        return Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "/") ? Probe(path, create: false) : null;
    }

    private static string? Probe(string path, bool create)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "/";
        try
        {
            if (create) Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The runtime names the probe, which means nothing to the user: name the folder.
            return $"'{path}' cannot be written: its folder '{dir}' takes no new files ({e.GetType().Name switch
            {
                nameof(UnauthorizedAccessException) => "permission denied",
                nameof(FileNotFoundException) or nameof(DirectoryNotFoundException) => "it refuses them",
                _ => e.Message,
            }})";
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> whole: the bytes go to a fresh temporary file beside it, are flushed
    /// (to the disk, unless told otherwise) and renamed over it, so a reader sees the old file or the new one. A failure leaves the old
    /// file and no temporary one, and throws.
    /// </summary>
    /// <param name="flushToDisk">False for a file only other programs read while the game runs (a listing): the
    /// rename alone keeps it whole for them, and the game does not wait on the disk.</param>
    /// <exception cref="IOException">The target is not a regular file, or the bytes could not be written.</exception>
    public static void ReplaceWhole(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        string full = Path.GetFullPath(path);
        if (KindProblem(full) is string problem) throw new IOException(problem);
        string dir = Path.GetDirectoryName(full) ?? "/";
        // A name of its own, made with CreateNew: a stale or planted temporary file is never opened.
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk);
            }
            MoveIntoPlace(temp, full);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames a finished <paramref name="temp"/> file over <paramref name="path"/>, which must be a regular file or nothing.</summary>
    /// <exception cref="IOException">The target is not a regular file, or the rename failed.</exception>
    public static void MoveIntoPlace(string temp, string path)
    {
        if (KindProblem(Path.GetFullPath(path)) is string problem) throw new IOException(problem);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Removes a file the game made, if it is there; never throws.</summary>
    public static void TryDelete(string path)
    {
        try { if (FileNode.KindOf(path) == FileKind.Regular) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A write-only stream over another that never lets a write failure out: the first failure (a full disk, a
/// removed device) is handed to <c>onFailure</c> once and every later write, flush and the close are dropped.
/// A run that loses its disk goes on and ends cleanly instead of crashing at the next line it writes.
/// </summary>
public sealed class GuardedStream(Stream inner, Action<Exception> onFailure) : Stream
{
    private bool _closed;

    /// <summary>The first failure; null while every write has gone through.</summary>
    public Exception? Failure { get; private set; }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => !_closed;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (Failure != null || _closed) return;
        try { inner.Write(buffer); }
        catch (Exception e) when (IsWriteFailure(e)) { Fail(e); }
    }

    public override void Flush()
    {
        if (Failure != null || _closed) return;
        try { inner.Flush(); }
        catch (Exception e) when (IsWriteFailure(e)) { Fail(e); }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_closed)
        {
            _closed = true;
            try { inner.Dispose(); }
            catch (Exception e) when (IsWriteFailure(e)) { if (Failure == null) Fail(e); }
        }
        base.Dispose(disposing);
    }

    private void Fail(Exception e)
    {
        Failure = e;
        onFailure(e);
    }

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
