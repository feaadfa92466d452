using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Dashfall.Engine.Storage;

/// <summary>What a path names on the disk.</summary>
public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// What a path is, told without opening it: opening a FIFO blocks and replacing a device node destroys it,
/// so readers and writers ask first. On Linux the kernel says (devices, FIFOs and sockets are
/// <see cref="FileKind.Other"/>); elsewhere only folders and files are told apart.
/// </summary>
public static unsafe partial class FileNode
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxIno = 0x100;
    private const int StatxBufferBytes = 256;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000;
    private const int ENoEnt = 2, ENotDir = 20;

    private static bool _noStatx = !OperatingSystem.IsLinux();

    /// <summary>The kind of what <paramref name="path"/> names, links followed.</summary>
    public static FileKind KindOf(string path) => Stat(path) is { } s ? s.Kind : FileKind.Missing;

    /// <summary>True when both paths name the same file or folder (links, hard links and bind mounts included).</summary>
    public static bool SameNode(string a, string b)
    {
        if (Stat(a) is not { } x || Stat(b) is not { } y) return false;
        if (x.Device is ulong dx && y.Device is ulong dy) return dx == dy && x.Inode == y.Inode;
        return string.Equals(Path.GetFullPath(a).TrimEnd('/'), Path.GetFullPath(b).TrimEnd('/'), StringComparison.Ordinal);
    }

    /// <summary>True when <paramref name="path"/> lies anywhere under <paramref name="folder"/>, however either is spelled.</summary>
    public static bool IsInside(string path, string folder)
    {
        string full = Path.GetFullPath(path);
        for (var parent = Path.GetDirectoryName(full); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (string.Equals(parent.TrimEnd('/'), Path.GetFullPath(folder).TrimEnd('/'), StringComparison.Ordinal)) return true;
            if (SameNode(parent, folder)) return true;
        }
        return false;
    }

    private readonly record struct Node(FileKind Kind, ulong? Device, ulong Inode);

    private static Node? Stat(string path)
    {
        if (!_noStatx)
        {
            var buffer = new byte[StatxBufferBytes];
            try
            {
                int rc;
                fixed (byte* b = buffer) rc = statx(AtFdCwd, path, 0, StatxType | StatxIno, b);
                if (rc == 0)
                {
                    int mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28)) & SIfMt;
                    ulong ino = BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(32));
                    ulong dev = (ulong)BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(136)) << 32
                        | BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(140));
                    var kind = mode == SIfReg ? FileKind.Regular : mode == SIfDir ? FileKind.Directory : FileKind.Other;
                    return new Node(kind, dev, ino);
                }
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENoEnt or ENotDir) return null;
                // Anything else (no permission on a parent, a kernel without statx): fall back to what the runtime tells.
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _noStatx = true;
            }
        }
        if (Directory.Exists(path)) return new Node(FileKind.Directory, null, 0);
        if (File.Exists(path)) return new Node(FileKind.Regular, null, 0);
        return null;
    }

    // Marshalled by code made at build time, so the first call does not compile a stub at start.
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string pathname, int flags, uint mask, byte* buffer);
}
