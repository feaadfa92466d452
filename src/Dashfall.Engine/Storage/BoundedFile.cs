using System.Globalization;
using System.Text;

namespace Dashfall.Engine.Storage;

/// <summary>A file was longer than its reader allows; the message names the file and the limit.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long maxBytes)
        : base($"'{path}' is larger than the {BoundedFile.Describe(maxBytes)} limit")
    {
        FilePath = path;
        MaxBytes = maxBytes;
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
}

/// <summary>A path that names something other than a regular file (a device, a pipe, a socket, a folder).</summary>
public sealed class NotARegularFileException(string path)
    : IOException($"'{path}' is not a regular file; only regular files are read")
{
    public string FilePath { get; } = path;
}

/// <summary>
/// Reads small regular files whole, but never more than a limit: a huge file fails with
/// <see cref="FileTooLargeException"/> instead of eating the memory, and a device or a pipe is refused
/// before it is opened (a pipe with no writer would block the game for good).
/// </summary>
public static class BoundedFile
{
    /// <summary>The limit for the game's own small files (the save, test configurations).</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>The whole file, if it holds at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="FileTooLargeException">The file holds more.</exception>
    /// <exception cref="NotARegularFileException">The path names a device, a pipe, a socket or a folder.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, (long)Array.MaxLength - 1);
        if (FileNode.KindOf(path) is FileKind.Other or FileKind.Directory) throw new NotARegularFileException(path);
        // No length up front: a file may still grow while it is read, so the limit is checked while reading.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
        var buffer = new byte[(int)Math.Min(maxBytes + 1, 64 * 1024)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw new FileTooLargeException(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new FileTooLargeException(path, maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The file as text (UTF-8 unless a byte-order mark says otherwise), if it holds at most
    /// <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="FileTooLargeException">The file holds more.</exception>
    /// <exception cref="NotARegularFileException">The path names a device, a pipe, a socket or a folder.</exception>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    internal static string Describe(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{(bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture)} MiB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{(bytes / 1024).ToString(CultureInfo.InvariantCulture)} KiB"
        : $"{bytes.ToString(CultureInfo.InvariantCulture)}-byte";
}
