using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// Entry points of the window library that raylib links in but does not export, found through the library
/// file's symbol table. They give what raylib's own calls cannot: every mouse button event (raylib keeps only the
/// level, so a press and release between two frames vanish), keys and characters in the order typed, an early check that the display can be opened (raylib
/// carries on into drawing after a failed start and crashes), and the X connection and window the host guards.
/// Each is null when it cannot be found; the host then does without.
/// </summary>
internal static unsafe class GlfwInternals
{
    private static bool _resolved;
    private static delegate* unmanaged<int> _init;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr> _setMouseButtonCallback, _setKeyCallback, _setCharCallback;
    private static delegate* unmanaged<IntPtr> _getX11Display;
    private static delegate* unmanaged<IntPtr, nuint> _getX11Window;

    // The callback raylib installed, called first so its own button state stays right.
    private static delegate* unmanaged<IntPtr, int, int, int, void> _raylibMouseButton;
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged<IntPtr, uint, void> _raylibChar;
    private static Action<int, bool>? _mouseButton;
    private static Action<int, int>? _key;
    private static Action<int>? _char;
    private static IntPtr _hookedWindow, _keysWindow;

    /// <summary>True when <see cref="Init"/> can start the window library and say whether the display opened.</summary>
    public static bool CanInit
    {
        get
        {
            Resolve();
            return _init != null;
        }
    }

    /// <summary>Starts the window library's X connection before raylib asks for a window. False when the display
    /// cannot be opened; null when the entry point is unknown (raylib's own start is then the only check).</summary>
    public static bool? Init()
    {
        Resolve();
        if (_init == null) return null;
        return _init() != 0;
    }

    /// <summary>Calls <paramref name="onButton"/> (button, pressed) for every mouse button event of the window,
    /// in the order they arrive. False when the hook is unavailable.</summary>
    public static bool HookMouseButtons(Action<int, bool> onButton)
    {
        Resolve();
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (_setMouseButtonCallback == null || window == IntPtr.Zero) return false;
        _mouseButton = onButton;
        // A window opened again comes with raylib's callback again; hooking the same window twice must not chain to ourselves.
        if (window == _hookedWindow) return true;
        delegate* unmanaged<IntPtr, int, int, int, void> ours = &OnMouseButton;
        _raylibMouseButton = (delegate* unmanaged<IntPtr, int, int, int, void>)_setMouseButtonCallback(window, (IntPtr)ours);
        _hookedWindow = window;
        return true;
    }

    /// <summary>Gives the window its own callback back (before it closes).</summary>
    public static void UnhookMouseButtons()
    {
        _mouseButton = null;
        if (_hookedWindow == IntPtr.Zero || _setMouseButtonCallback == null) return;
        _setMouseButtonCallback(_hookedWindow, (IntPtr)_raylibMouseButton);
        _hookedWindow = IntPtr.Zero;
    }

    /// <summary>Calls <paramref name="onKey"/> (key, action: 0 release, 1 press, 2 repeat) and <paramref name="onChar"/>
    /// (codepoint) for every keyboard event of the window, in the order they arrive. False when unavailable.</summary>
    public static bool HookKeys(Action<int, int> onKey, Action<int> onChar)
    {
        Resolve();
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (_setKeyCallback == null || _setCharCallback == null || window == IntPtr.Zero) return false;
        _key = onKey;
        _char = onChar;
        if (window == _keysWindow) return true;
        delegate* unmanaged<IntPtr, int, int, int, int, void> key = &OnKey;
        delegate* unmanaged<IntPtr, uint, void> chr = &OnChar;
        _raylibKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)_setKeyCallback(window, (IntPtr)key);
        _raylibChar = (delegate* unmanaged<IntPtr, uint, void>)_setCharCallback(window, (IntPtr)chr);
        _keysWindow = window;
        return true;
    }

    public static void UnhookKeys()
    {
        _key = null;
        _char = null;
        if (_keysWindow == IntPtr.Zero) return;
        _setKeyCallback(_keysWindow, (IntPtr)_raylibKey);
        _setCharCallback(_keysWindow, (IntPtr)_raylibChar);
        _keysWindow = IntPtr.Zero;
    }

    /// <summary>The window library's X connection, or zero.</summary>
    public static IntPtr X11Display()
    {
        Resolve();
        return _getX11Display != null ? _getX11Display() : IntPtr.Zero;
    }

    /// <summary>The window's X id, or zero.</summary>
    public static nuint X11Window()
    {
        Resolve();
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        return _getX11Window != null && window != IntPtr.Zero ? _getX11Window(window) : 0;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (_raylibMouseButton != null) _raylibMouseButton(window, button, action, mods);
        // Nothing may escape into native code.
        try { _mouseButton?.Invoke(button, action != 0); }
        catch (Exception e) { Log.Error($"Mouse button handler failed: {e.Message}"); }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, mods);
        try { _key?.Invoke(key, action); }
        catch (Exception e) { Log.Error($"Key handler failed: {e.Message}"); }
    }

    [UnmanagedCallersOnly]
    private static void OnChar(IntPtr window, uint codepoint)
    {
        if (_raylibChar != null) _raylibChar(window, codepoint);
        try { _char?.Invoke((int)codepoint); }
        catch (Exception e) { Log.Error($"Character handler failed: {e.Message}"); }
    }

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            IntPtr lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr anchor = NativeLibrary.GetExport(lib, "InitWindow");
            if (LibraryOf(anchor) is not (string path, IntPtr loadedAt)) return;
            string[] names = { "InitWindow", "glfwInit", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwGetX11Display", "glfwGetX11Window" };
            var found = ElfSymbols.Functions(path, names);
            // The table must describe the library that is loaded: its exported anchor lands where the table says.
            if (!found.TryGetValue("InitWindow", out ulong anchorAt) || loadedAt + (nint)anchorAt != anchor) return;
            IntPtr At(string name) => found.TryGetValue(name, out ulong at) ? loadedAt + (nint)at : IntPtr.Zero;
            _init = (delegate* unmanaged<int>)At("glfwInit");
            _setMouseButtonCallback = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetMouseButtonCallback");
            _setKeyCallback = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetKeyCallback");
            _setCharCallback = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetCharCallback");
            _getX11Display = (delegate* unmanaged<IntPtr>)At("glfwGetX11Display");
            _getX11Window = (delegate* unmanaged<IntPtr, nuint>)At("glfwGetX11Window");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            Log.Warning($"The window library's own entry points were not found: {e.Message}");
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName, LoadAddress, SymbolName, SymbolAddress;
    }

    /// <summary>The file and load address of the shared library holding <paramref name="address"/>.</summary>
    private static (string, IntPtr)? LibraryOf(IntPtr address)
    {
        foreach (var libc in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(libc, out IntPtr handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "dladdr", out IntPtr dladdr)) continue;
            DlInfo info;
            if (((delegate* unmanaged<IntPtr, DlInfo*, int>)dladdr)(address, &info) == 0) return null;
            string? file = Marshal.PtrToStringUTF8(info.FileName);
            return file != null ? (file, info.LoadAddress) : null;
        }
        return null;
    }
}
