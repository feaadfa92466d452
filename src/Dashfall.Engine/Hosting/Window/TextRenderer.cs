using System.Numerics;
using Dashfall.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Dashfall.Engine.Hosting.Window;

/// <summary>A string laid out in lines of codepoints at the font's base size (scale it to draw).</summary>
internal sealed class TextLayout
{
    public int[] Codepoints = Array.Empty<int>();
    // PERF: the font's glyph lookup is a linear search; each codepoint's glyph and advance are found once here
    // rather than for every glyph of every frame.
    /// <summary>Atlas glyph index per codepoint.</summary>
    public int[] Glyphs = Array.Empty<int>();
    /// <summary>Advance per codepoint at base size, spacing included (0 for line breaks).</summary>
    public float[] Advances = Array.Empty<float>();
    /// <summary>Start index into <see cref="Codepoints"/> of each line, plus one final entry at the end.</summary>
    public int[] LineStarts = Array.Empty<int>();
    public float[] LineWidths = Array.Empty<float>();
    public int LineCount => LineWidths.Length;
    public float Width;
}

/// <summary>
/// The font and everything drawn with it: 2D text for the UI and glyph quads for text in the world. The atlas
/// holds an explicit list of codepoints, started from every glyph of the shipped font (<see cref="FontGlyphs"/>)
/// plus any text given up front; a glyph first met in a string is added and the atlas rebuilt before the next frame. Layouts are cached per string, because
/// the string overloads of raylib's text calls allocate native memory on every call.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    public const int BaseSize = 64;
    private const int MaxCachedLayouts = 4096;

    private readonly string? _fontPath;
    private readonly SortedSet<int> _codepoints;
    private readonly HashSet<int> _missing = new();
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();
    private readonly List<int> _scratch = new();
    private Font _font;
    private bool _ownsFont;

    private readonly record struct LayoutKey(string Text, int WrapWidth);

    /// <summary>True when the font file loaded; false means raylib's built-in font (ASCII only).</summary>
    public bool UsingFontFile => _ownsFont;
    public Font Font => _font;

    /// <param name="started">The atlas already being drawn on another thread (<see cref="FontRaster.Start"/>) for
    /// this font and text; null draws it here.</param>
    public TextRenderer(string? fontPath, IEnumerable<string>? preloadText, FontRaster? started = null)
    {
        _fontPath = fontPath;
        if (started != null && started.FontPath == fontPath)
        {
            _codepoints = started.Codepoints;
            if (TakeRaster(started)) return;
        }
        else _codepoints = InitialCodepoints(preloadText);
        Load();
    }

    // The atlas drawn on another thread, uploaded here: what raylib's own font loading does, in two halves.
    private bool TakeRaster(FontRaster raster)
    {
        if (raster.Finish() is not Font f) return false;
        f.Texture = Raylib.LoadTextureFromImage(raster.Atlas);
        Raylib.UnloadImage(raster.Atlas);
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            Raylib.UnloadFont(f);
            return false;
        }
        _font = f;
        _ownsFont = true;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>
    /// What the atlas holds from the start: every glyph of the shipped font, so the first frame already draws
    /// the Chinese captions (a glyph added later only shows from the next frame on), plus any text given.
    /// </summary>
    internal static SortedSet<int> InitialCodepoints(IEnumerable<string>? preloadText)
    {
        var set = new SortedSet<int>(FontGlyphs.Codepoints());
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 256; c++) set.Add(c);
        if (preloadText != null)
            foreach (var s in preloadText)
                foreach (var r in s.EnumerateRunes())
                    if (r.Value >= 32) set.Add(r.Value);
        return set;
    }

    private void Load()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
        if (_fontPath != null && File.Exists(_fontPath))
        {
            var cps = new int[_codepoints.Count];
            _codepoints.CopyTo(cps);
            var f = Raylib.LoadFontEx(_fontPath, BaseSize, cps, cps.Length);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                _font = f;
                _ownsFont = true;
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                return;
            }
            Log.Warning($"Font '{_fontPath}' could not be loaded; using the built-in font.");
        }
        else if (_fontPath != null)
        {
            Log.Warning($"Font '{_fontPath}' not found; using the built-in font.");
        }
        _font = Raylib.GetFontDefault();
    }

    /// <summary>Rebuilds the atlas when strings drawn this frame needed glyphs it lacks. Call between frames.</summary>
    public void EndFrame()
    {
        if (_missing.Count == 0) return;
        bool grew = false;
        foreach (var c in _missing) grew |= _codepoints.Add(c);
        _missing.Clear();
        if (!grew || !_ownsFont) return;
        Load();
        _layouts.Clear();
    }

    private bool HasGlyph(int cp, out int index)
    {
        index = Raylib.GetGlyphIndex(_font, cp);
        return _font.Glyphs[index].Value == cp;
    }

    private float Advance(int cp, out int i)
    {
        if (!HasGlyph(cp, out i) && cp != ' ') _missing.Add(cp);
        var g = _font.Glyphs[i];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
    }

    /// <summary>Lines of <paramref name="text"/> at base size, wrapped to <paramref name="wrapWidth"/> base-size
    /// pixels (0: only at line breaks). Breaks at the last space of a line, or between any two glyphs when a
    /// line has no space (Chinese text).</summary>
    internal TextLayout Layout(string text, int wrapWidth)
    {
        var key = new LayoutKey(text, wrapWidth);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();

        _scratch.Clear();
        foreach (var r in text.EnumerateRunes()) _scratch.Add(r.Value);
        var cps = _scratch.ToArray();
        var glyphs = new int[cps.Length];
        var advances = new float[cps.Length];
        for (int i = 0; i < cps.Length; i++)
        {
            if (cps[i] == '\n') continue;
            advances[i] = Advance(cps[i], out glyphs[i]) + Spacing;
        }
        var starts = new List<int> { 0 };
        var widths = new List<float>();
        float w = 0f;
        int lineStart = 0, lastSpace = -1;
        for (int i = 0; i < cps.Length; i++)
        {
            int c = cps[i];
            if (c == '\n')
            {
                widths.Add(w);
                starts.Add(i + 1);
                lineStart = i + 1; lastSpace = -1; w = 0f;
                continue;
            }
            float adv = advances[i];
            if (wrapWidth > 0 && w + adv > wrapWidth && i > lineStart)
            {
                int breakAt = lastSpace > lineStart ? lastSpace + 1 : i;
                widths.Add(MeasureRange(advances, lineStart, breakAt));
                starts.Add(breakAt);
                lineStart = breakAt; lastSpace = -1;
                w = MeasureRange(advances, lineStart, i);
            }
            if (c == ' ') lastSpace = i;
            w += adv;
        }
        widths.Add(w);
        starts.Add(cps.Length);
        var layout = new TextLayout { Codepoints = cps, Glyphs = glyphs, Advances = advances, LineStarts = starts.ToArray(), LineWidths = widths.ToArray() };
        for (int i = 0; i < layout.LineWidths.Length; i++)
        {
            // Trailing spaces and the last glyph's spacing do not count towards alignment.
            layout.LineWidths[i] = TrimmedWidth(cps, advances, layout.LineStarts[i], layout.LineStarts[i + 1]);
            layout.Width = MathF.Max(layout.Width, layout.LineWidths[i]);
        }
        _layouts[key] = layout;
        return layout;
    }

    private const float Spacing = 1f;

    /// <summary>The layout cache's own code, compiled ahead (see <see cref="RendererWarmUp"/>).</summary>
    internal static void WarmUpCode()
    {
        var layouts = new Dictionary<LayoutKey, TextLayout>();
        var key = new LayoutKey("", 0);
        _ = layouts.TryGetValue(key, out _);
        layouts[key] = new TextLayout();
        _ = layouts.Count;
        layouts.Clear();
        var widths = new List<float> { 0f };
        _ = widths.ToArray();
    }

    private static float MeasureRange(float[] advances, int from, int to)
    {
        float w = 0f;
        for (int i = from; i < to; i++) w += advances[i];
        return w;
    }

    private static float TrimmedWidth(int[] cps, float[] advances, int from, int to)
    {
        while (to > from && (cps[to - 1] == ' ' || cps[to - 1] == '\n')) to--;
        float w = MeasureRange(advances, from, to);
        return to > from ? w - Spacing : 0f;
    }

    /// <summary>Draws text inside a screen rectangle (top-left origin), aligned horizontally and centred vertically.</summary>
    public void DrawInRect(string text, Vector2 pos, Vector2 size, float fontSize, UITextAlign align, RlColor color, float outline, RlColor outlineColor)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        float scale = fontSize / _font.BaseSize;
        int wrap = size.X > 0 ? (int)(size.X / scale) : 0;
        var layout = Layout(text, wrap);
        float lineH = fontSize * LineHeightFactor;
        float top = pos.Y + (size.Y - lineH * layout.LineCount) * 0.5f;
        if (outline > 0f)
        {
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                DrawLines(layout, pos + o, size, top + o.Y, fontSize, lineH, align, outlineColor);
            }
        }
        DrawLines(layout, pos, size, top, fontSize, lineH, align, color);
    }

    private const float LineHeightFactor = 1.15f;

    private void DrawLines(TextLayout layout, Vector2 pos, Vector2 size, float top, float fontSize, float lineH, UITextAlign align, RlColor color)
    {
        float scale = fontSize / _font.BaseSize;
        for (int line = 0; line < layout.LineCount; line++)
        {
            float w = layout.LineWidths[line] * scale;
            float x = align switch
            {
                UITextAlign.Left => pos.X,
                UITextAlign.Right => pos.X + size.X - w,
                _ => pos.X + (size.X - w) * 0.5f,
            };
            float y = top + line * lineH + (lineH - fontSize) * 0.5f;
            for (int i = layout.LineStarts[line]; i < layout.LineStarts[line + 1]; i++)
            {
                int c = layout.Codepoints[i];
                if (c == '\n') continue;
                if (c != ' ') Raylib.DrawTextCodepoint(_font, c, new Vector2(x, y), fontSize, color);
                x += layout.Advances[i] * scale;
            }
        }
    }

    /// <summary>Glyph quads for a label in the world, in the current 3D matrices. The label's plane is spanned by
    /// <paramref name="right"/> and <paramref name="up"/> around <paramref name="origin"/>; one line is
    /// <paramref name="lineHeight"/> world units tall; the text block is centred vertically on the origin.</summary>
    public void Draw3D(string text, Vector3 origin, Vector3 right, Vector3 up, float lineHeight, UITextAlign align, RlColor color, float offsetForward, Vector3 forward)
    {
        if (string.IsNullOrEmpty(text) || lineHeight <= 0f) return;
        var layout = Layout(text, 0);
        float scale = lineHeight / _font.BaseSize;
        float lineStep = lineHeight * LineHeightFactor;
        float blockTop = lineStep * layout.LineCount * 0.5f;
        var tex = _font.Texture;
        float tw = tex.Width, th = tex.Height;
        int pad = _font.GlyphPadding;
        origin += forward * offsetForward;
        Rlgl.CheckRenderBatchLimit(4 * layout.Codepoints.Length);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int line = 0; line < layout.LineCount; line++)
        {
            float w = layout.LineWidths[line] * scale;
            float x = align switch { UITextAlign.Left => 0f, UITextAlign.Right => -w, _ => -w * 0.5f };
            float yTop = blockTop - line * lineStep - (lineStep - lineHeight) * 0.5f;
            for (int i = layout.LineStarts[line]; i < layout.LineStarts[line + 1]; i++)
            {
                int c = layout.Codepoints[i];
                if (c == '\n') continue;
                int gi = layout.Glyphs[i];
                var g = _font.Glyphs[gi];
                var rec = _font.Recs[gi];
                if (c != ' ')
                {
                    float gx = x + (g.OffsetX - pad) * scale;
                    float gy = yTop - (g.OffsetY - pad) * scale;
                    float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                    float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                    var tl = origin + right * gx + up * gy;
                    var bl = tl - up * gh;
                    var br = bl + right * gw;
                    var tr = tl + right * gw;
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
                }
                x += layout.Advances[i] * scale;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
        _layouts.Clear();
    }

    /// <summary>Every codepoint the atlas holds.</summary>
    public IReadOnlyCollection<int> Codepoints => _codepoints;
}

/// <summary>
/// The part of loading the font that needs no GL context (reading the file, drawing every glyph, packing the atlas),
/// started on another thread while the window opens; <see cref="TextRenderer"/> uploads the atlas. The result is the
/// one raylib's own loading gives: the same calls, split where the GPU comes in.
/// </summary>
public sealed unsafe class FontRaster
{
    private readonly Task<Font?> _work;

    private FontRaster(string fontPath, IEnumerable<string>? preloadText)
    {
        FontPath = fontPath;
        _work = Task.Run(() =>
        {
            Codepoints = TextRenderer.InitialCodepoints(preloadText);
            return Draw();
        });
    }

    public string FontPath { get; }
    internal SortedSet<int> Codepoints { get; private set; } = null!;
    /// <summary>The packed glyphs; the uploader unloads it.</summary>
    internal Image Atlas { get; private set; }

    /// <summary>Starts drawing the atlas of <paramref name="fontPath"/> with the glyphs the renderer starts with.</summary>
    public static FontRaster Start(string fontPath, IEnumerable<string>? preloadText) => new(fontPath, preloadText);

    /// <summary>The font without its texture once drawn, or null when the file gave no glyphs (or none was found).</summary>
    internal Font? Finish() => _work.GetAwaiter().GetResult();

    private Font? Draw()
    {
        byte[] data;
        try { data = File.ReadAllBytes(FontPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var cps = new int[Codepoints.Count];
        Codepoints.CopyTo(cps);
        var font = new Font { BaseSize = TextRenderer.BaseSize, GlyphCount = cps.Length };
        fixed (byte* file = data)
        fixed (int* codepoints = cps)
            font.Glyphs = Raylib.LoadFontData(file, data.Length, font.BaseSize, codepoints, font.GlyphCount, FontType.Default);
        if (font.Glyphs == null) return null;
        font.GlyphPadding = GlyphPadding;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        Atlas = atlas;
        return font;
    }

    // raylib's padding around each glyph of a font it loads.
    private const int GlyphPadding = 4;
}
