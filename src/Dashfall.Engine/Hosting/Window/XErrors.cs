using System.Runtime.InteropServices;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// Takes over X's error handling for the window's life. By default the X client library ends the process with
/// status 1 on any protocol error and on a lost connection, so a window destroyed from outside or a display that
/// goes away would end the game with nothing saved or reported. Here a destroyed window only raises
/// <see cref="WindowGone"/> (the host ends its loop the ordinary way), other protocol errors are logged, and a lost
/// connection, after which no X call can work, hands over to <see cref="ConnectionLost"/>, which must end the process.
/// </summary>
internal static unsafe partial class XErrors
{
    // Core protocol error codes.
    private const byte BadWindow = 3, BadDrawable = 9;

    private static bool _installed;
    private static int _logged;

    /// <summary>Why the window is gone, once a protocol error said so; null while it is up.</summary>
    public static string? WindowGone { get; private set; }

    /// <summary>Called on the thread that made the failed X call when the connection is lost; must not return.</summary>
    public static Action<string>? ConnectionLost { get; set; }

    /// <summary>Installs the handlers (once per process). False without the X client library.</summary>
    public static bool Install()
    {
        if (_installed) return true;
        try
        {
            XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError);
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, int>)&OnConnectionLost);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
        return true;
    }

    /// <summary>A new window: forget that an earlier one was lost.</summary>
    public static void Reset() => WindowGone = null;

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: type, display, resourceid, serial, then error, request and minor codes.
        nuint resource = *(nuint*)(errorEvent + 16);
        byte code = *(byte*)(errorEvent + 32), request = *(byte*)(errorEvent + 33);
        if (code is BadWindow or BadDrawable)
        {
            WindowGone ??= "the window was destroyed";
            return 0;
        }
        // Anything else is not fatal to a window that still draws: note it and go on. Once the window is gone the
        // rest are its echoes.
        if (WindowGone == null && _logged < 8)
        {
            _logged++;
            try { Log.Warning($"X error {code} (request {request}, resource 0x{resource:x}) ignored."); }
            catch (Exception) { }
        }
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        try { ConnectionLost?.Invoke("the X display closed the connection"); }
        catch (Exception) { }
        // Returning would let the client library end the process itself.
        Environment.Exit(2);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);
}
