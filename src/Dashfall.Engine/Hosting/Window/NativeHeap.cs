using System.Runtime.InteropServices;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// Tells the C library's allocator to keep memory it has freed. A software GL driver allocates and frees buffers
/// of hundreds of kilobytes for every instanced draw; by default the allocator hands each back to the system
/// and takes it again at the next draw, and the frame pays for fresh pages every time (about 160 heap
/// resizes a frame on the figures benchmark with multisampling, most of the frame's extra cost).
/// </summary>
internal static unsafe class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;
    // Free memory kept at the top of the heap before it is given back, and the size from which a block gets
    // pages of its own (the largest the allocator takes: it stops adjusting the bound itself then).
    private const int KeepBytes = 256 << 20, OwnPagesFrom = 32 << 20;
    private static bool _done;

    public static void KeepFreedMemory()
    {
        if (_done) return;
        _done = true;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out IntPtr libc) || !NativeLibrary.TryGetExport(libc, "mallopt", out IntPtr at)) return;
        var mallopt = (delegate* unmanaged<int, int, int>)at;
        if (mallopt(TrimThreshold, KeepBytes) == 0 || mallopt(MmapThreshold, OwnPagesFrom) == 0)
            Log.Warning("The C library's allocator did not take the window's heap settings.");
    }
}
