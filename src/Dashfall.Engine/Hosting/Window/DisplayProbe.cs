using System.Runtime.InteropServices;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// Asks whether the window can open. The window is X11 only, and its native layer ends the process when the
/// X server named by DISPLAY does not answer, so the probe opens and closes a connection of its own first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when an X display answers (or the platform needs none); otherwise why the window cannot open.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), () => CanOpenX(null),
            attempt => Thread.Sleep(100 * attempt));

    /// <summary>How often a display that does not answer is asked before the window gives up on it.</summary>
    internal const int Attempts = 5;

    /// <param name="pause">Between two attempts, with the number of the one that failed (1, 2, ...): a server
    /// started a moment ago (a login, a test server) may not take connections yet.</param>
    internal static string? Problem(Func<string, string?> env, bool nativeDesktop, Func<bool> canOpenX, Action<int>? pause = null)
    {
        if (nativeDesktop) return null;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "DISPLAY and WAYLAND_DISPLAY are unset"
                : "WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X (Xwayland)";
        }
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            if (canOpenX()) return null;
            if (attempt < Attempts) pause?.Invoke(attempt);
        }
        return $"DISPLAY '{display}' names no X server that answers";
    }

    /// <summary>True when the X display <paramref name="name"/> (null: the one DISPLAY names, as the window
    /// itself will ask) accepts a connection.</summary>
    internal static bool CanOpenX(string? name)
    {
        try
        {
            IntPtr d = XOpenDisplay(name);
            if (d == IntPtr.Zero) return false;
            _ = XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without the X client library there is no display to talk to.
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
