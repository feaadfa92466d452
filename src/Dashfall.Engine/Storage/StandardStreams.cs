using System.Runtime.InteropServices;

namespace Dashfall.Engine.Storage;

/// <summary>
/// Standard input, output and error started closed: the next file opened would take their place, and
/// what is printed (a report) would land in it, a save or a trace. Call <see cref="Guard"/> first thing:
/// a closed one is filled with <c>/dev/null</c> and remembered, so printing to it counts as failed.
/// </summary>
public static class StandardStreams
{
    private const int FGetFd = 1, ORdWr = 2, EBadF = 9;
    private static readonly bool[] Closed = new bool[3];

    /// <summary>True when descriptor <paramref name="fd"/> (0, 1 or 2) was closed when the program started.</summary>
    public static bool WasClosed(int fd) => fd is >= 0 and < 3 && Closed[fd];

    public static void Guard()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            for (int fd = 0; fd < 3; fd++)
            {
                if (fcntl(fd, FGetFd) != -1 || Marshal.GetLastPInvokeError() != EBadF) continue;
                // open() takes the lowest free descriptor: this one, as the ones below are open.
                if (open("/dev/null", ORdWr) == fd) Closed[fd] = true;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int cmd);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
