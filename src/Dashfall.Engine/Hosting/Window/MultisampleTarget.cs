using Dashfall.Engine.Rendering;
using Raylib_cs;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>
/// A multisampled colour and depth buffer the size of the window that a frame is drawn into, resolved into the
/// window at the end of the frame. The window itself is never multisampled, so the level can change while the
/// game runs (the buffers are made again at the next frame) and 0 draws straight to the window.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private uint _fbo, _color, _depth;
    private int _width, _height, _samples;
    // The last level and size that could not be made: not tried (nor logged) again every frame.
    private (int samples, int width, int height) _failed;

    /// <summary>The level a new window starts with (see <see cref="AntiAliasing.Choose"/>), logged when it is not the one
    /// asked for. Call with the window's context current.</summary>
    public static int ChooseSamples(int? requested)
    {
        bool usable = GlFunctions.Resolve();
        var (samples, note) = AntiAliasing.Choose(requested, GlFunctions.Renderer(), GlFunctions.MaxSampleCount());
        if (note != null) Log.Info(note);
        if (samples > 0 && !usable)
        {
            Log.Warning("Multisampled frame buffers are not available here; drawing without anti-aliasing.");
            return 0;
        }
        return samples;
    }

    /// <summary>The levels the window's renderer can draw with. Call with the window's context current.</summary>
    public static IReadOnlyList<int> AllowedLevels() => AntiAliasing.Allowed(GlFunctions.MaxSampleCount(), GlFunctions.Resolve());

    /// <summary>True between <see cref="Begin"/> and <see cref="Resolve"/>.</summary>
    public bool Active { get; private set; }

    /// <summary>Binds a target of <paramref name="samples"/> samples at the window's size (made or remade as
    /// needed). False when it cannot be made: the frame then goes straight to the window.</summary>
    public bool Begin(int samples, int width, int height)
    {
        Active = false;
        if (samples <= 0 || width <= 0 || height <= 0 || !GlFunctions.Resolve()) return false;
        if (_fbo == 0 || samples != _samples || width != _width || height != _height)
        {
            if (_failed == (samples, width, height)) return false;
            Release();
            if (!Make(samples, width, height)) { Release(); _failed = (samples, width, height); return false; }
        }
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, _fbo);
        Active = true;
        return true;
    }

    private bool Make(int samples, int width, int height)
    {
        uint id;
        GlFunctions.GenFramebuffers(1, &id); _fbo = id;
        GlFunctions.GenRenderbuffers(1, &id); _color = id;
        GlFunctions.GenRenderbuffers(1, &id); _depth = id;
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, _color);
        GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.Rgba8, width, height);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, _depth);
        // Depth alone: nothing draws with a stencil, and a software renderer pays for every byte a sample carries.
        GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.DepthComponent24, width, height);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, 0);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, _fbo);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.ColorAttachment0, GlFunctions.Renderbuffer, _color);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.DepthAttachment, GlFunctions.Renderbuffer, _depth);
        bool complete = GlFunctions.CheckFramebufferStatus(GlFunctions.Framebuffer) == GlFunctions.FramebufferComplete;
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        if (!complete)
        {
            Log.Warning($"A {samples}x multisampled frame buffer could not be made; drawing without anti-aliasing.");
            return false;
        }
        _samples = samples; _width = width; _height = height;
        return true;
    }

    /// <summary>Copies the samples, averaged, into the window and draws there from then on.</summary>
    public void Resolve()
    {
        if (!Active) return;
        Active = false;
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, _fbo);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        GlFunctions.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    private void Release()
    {
        uint id;
        if (_fbo != 0) { id = _fbo; GlFunctions.DeleteFramebuffers(1, &id); }
        if (_color != 0) { id = _color; GlFunctions.DeleteRenderbuffers(1, &id); }
        if (_depth != 0) { id = _depth; GlFunctions.DeleteRenderbuffers(1, &id); }
        _fbo = _color = _depth = 0;
        _samples = _width = _height = 0;
    }

    public void Dispose()
    {
        Active = false;
        if (GlFunctions.Available) Release();
    }
}
