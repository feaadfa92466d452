using System.Runtime.InteropServices;

namespace Dashfall.Engine.Tests.Storage;

/// <summary>Makes the odd file kinds the writers and readers must refuse.</summary>
internal static class Native
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A FIFO at <paramref name="path"/>; 0 on success.</summary>
    public static int MakeFifo(string path) => mkfifo(path, 0x1B6);
}
