/*
 * Loads a fixed set of GL functions into static function pointers and answers two queries about
 * the current renderer. The first Resolve does the lookup and its outcome is kept for the life of
 * the process, so a GL context must be current by then. Renderer and MaxSampleCount call Resolve
 * themselves, while code that uses the pointers directly must first see it return true. No lock
 * guards the shared fields.
 */
using System.Runtime.InteropServices;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// The few GL entry points raylib does not wrap (multisampled render buffers, the renderer's name), looked up
/// through GLX once a context is current. <see cref="Available"/> is false when any is missing; the renderer
/// then draws straight to the window without multisampling.
/// </summary>
internal static unsafe class GlFunctions
{
    /// <summary>
    /// These are GL's own enum values, passed to the driver as they stand. Framebuffer binds for
    /// reading and drawing at once; the Read and Draw targets bind separately, as a blit between
    /// two framebuffers needs.
    /// </summary>
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const uint ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57, RendererName = 0x1F01;

    /// <summary>
    /// Records that a lookup was attempted, not that it succeeded.
    /// </summary>
    private static bool _resolved;
    /// <summary>
    /// Null until Resolve fills them, and calling a null pointer brings the process down. Each
    /// takes a count and a pointer to that many names.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers, DeleteFramebuffers, GenRenderbuffers, DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer, BindRenderbuffer;
    public static delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    /// <summary>
    /// Takes the source corners x0, y0, x1, y1, then the destination corners in the same order,
    /// then the buffer mask and the filter.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<uint, byte*> GetString;

    /// <summary>
    /// False before Resolve has run as well as after it fails.
    /// </summary>
    public static bool Available { get; private set; }

    /// <summary>Looks the entry points up; call with the window's context current.</summary>
    public static bool Resolve()
    {
        if (_resolved) return Available;
        // Set before the work, so a failure is remembered too: later calls return false without
        // trying again.
        _resolved = true;
        if (!OperatingSystem.IsLinux()) return false;
        // The handle is not released, which keeps the library loaded and the pointers taken from
        // it valid.
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out IntPtr lookup)) return false;
        var get = (delegate* unmanaged<byte*, IntPtr>)lookup;
        IntPtr At(string name)
        {
            // The C side needs a terminating zero, which the encoder does not add. The array is
            // pinned only while the lookup reads it.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return get(p);
        }
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)At("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)At("glDeleteFramebuffers");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)At("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)At("glDeleteRenderbuffers");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)At("glBindFramebuffer");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)At("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)At("glRenderbufferStorageMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)At("glFramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)At("glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)At("glBlitFramebuffer");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)At("glGetIntegerv");
        GetString = (delegate* unmanaged<uint, byte*>)At("glGetString");
        // All or nothing: a single missing function makes the whole set unavailable, even though
        // the other pointers are filled.
        Available = GenFramebuffers != null && DeleteFramebuffers != null && GenRenderbuffers != null && DeleteRenderbuffers != null
            && BindFramebuffer != null && BindRenderbuffer != null && RenderbufferStorageMultisample != null
            && FramebufferRenderbuffer != null && CheckFramebufferStatus != null && BlitFramebuffer != null
            && GetIntegerv != null && GetString != null;
        return Available;
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 19.1.7, 256 bits)"), or null.</summary>
    public static string? Renderer()
    {
        if (!Resolve()) return null;
        byte* s = GetString(RendererName);
        // GL owns the string, so it is copied into a managed one and not freed.
        return s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
    }

    /// <summary>The most samples a render buffer may have here (0 when unknown).</summary>
    public static int MaxSampleCount()
    {
        if (!Resolve()) return 0;
        // Starts at zero so that a query GL rejects, which writes nothing, still reports 0.
        int n = 0;
        GetIntegerv(MaxSamples, &n);
        return n;
    }
}
