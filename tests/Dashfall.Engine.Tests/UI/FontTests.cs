/*
 * Checks the shipped font file against the glyph list beside it and the tables the engine uses.
 * TrueTypeFile reads the raw bytes: its constructor indexes the tables, and the other members look
 * up one table each to answer about characters, widths and names. FontTests loads the font once
 * into a static field and compares its character map with glyphs.txt, FontGlyphs and the captions,
 * its widths with TextMeasure, and its names with the licence demands. A change to the font, the
 * list or the engine's tables has to be made in all of them together.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

/// <summary>Just enough of a TrueType reader to ask which characters a font maps and how wide they are.</summary>
internal sealed class TrueTypeFile
{
    private readonly byte[] _data;
    /// <summary>
    /// Table tag to its place, with offsets counted from the start of the file.
    /// </summary>
    private readonly Dictionary<string, (int offset, int length)> _tables = new();

    public TrueTypeFile(byte[] data)
    {
        _data = data;
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header: tag, checksum, offset at 8, length at
            // 12. Record 2 thus starts at byte 44.
            int rec = 12 + 16 * i;
            _tables[Encoding.ASCII.GetString(data, rec, 4)] = ((int)U32(rec + 8), (int)U32(rec + 12));
        }
    }

    /// <summary>
    /// TrueType stores its numbers high byte first, whatever the machine's own order.
    /// </summary>
    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
    private int Table(string tag) => _tables.TryGetValue(tag, out var t) ? t.offset : throw new InvalidDataException($"no {tag} table");

    public int UnitsPerEm => U16(Table("head") + 18);

    /// <summary>Codepoint to glyph index from the best Unicode subtable (format 12, else format 4).</summary>
    public Dictionary<int, int> CharacterMap()
    {
        int cmap = Table("cmap");
        int best = -1, bestFormat = 0;
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Format 12 beats format 4 in whatever order they come, because a format 4 subtable is
            // not taken once a 12 was found. Among equals the later one wins.
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12))) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode cmap");
        var map = new Dictionary<int, int>();
        if (bestFormat == 12)
        {
            for (uint g = 0, n = U32(best + 12); g < n; g++)
            {
                // Groups of 12 bytes follow a 16-byte header, and each maps a run of characters to
                // consecutive glyphs. With start 0x41 and glyph 5, character 0x43 gets glyph 7.
                int at = best + 16 + 12 * (int)g;
                uint start = U32(at), end = U32(at + 4), glyph = U32(at + 8);
                for (uint c = start; c <= end; c++) map[(int)c] = (int)(glyph + c - start);
            }
            return map;
        }
        // The file stores twice the number of segments.
        int segs = U16(best + 6) / 2;
        // Four arrays with one 2-byte entry per segment lie one after another; the extra 2 skips a
        // padding word behind the first. With 3 segments they start at 14, 22, 28 and 34.
        int ends = best + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
            short delta = (short)U16(deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(rangeAt);
            // 0xFFFF is left out because it ends the segment list and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // With range 0 the glyph is the character plus delta, modulo 65536: 65 with delta
                // -29 gives 36. Otherwise range is a byte distance counted from its own entry,
                // leading to a glyph number in the file.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(rangeAt + range + 2 * (c - start));
                // Delta applies to a looked-up glyph too, but 0 means "no glyph" and must stay 0,
                // so that the character is left out of the map.
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    public int Advance(int glyph)
    {
        int metrics = U16(Table("hhea") + 34);
        int hmtx = Table("hmtx");
        // Entries are 4 bytes, with the width first. Glyphs beyond the last entry share its width:
        // with 100 entries, glyph 250 reads entry 99.
        return U16(hmtx + 4 * Math.Min(glyph, metrics - 1));
    }

    /// <summary>Family-type names (family, full, PostScript, unique id, typographic family) in Windows Unicode records.</summary>
    public List<string> Names(params int[] ids)
    {
        int name = Table("name");
        int count = U16(name + 2), strings = name + U16(name + 4);
        var result = new List<string>();
        for (int i = 0; i < count; i++)
        {
            int rec = name + 6 + 12 * i;
            if (U16(rec) != 3 || !ids.Contains(U16(rec + 6))) continue;
            // The string's offset is at 10 and its length in bytes at 8. Platform 3 stores text as
            // big-endian UTF-16.
            result.Add(Encoding.BigEndianUnicode.GetString(_data, strings + U16(rec + 10), U16(rec + 8)));
        }
        return result;
    }
}

public class FontTests
{
    /// <summary>
    /// Has to stay above Font, since static fields are set in the order they are written and Font
    /// reads this path.
    /// </summary>
    private static readonly string FontDir = Path.Combine(RepoRoot(), "src", "Dashfall", "assets", "fonts");

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution file, so the tests do
    /// not depend on the working directory.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dashfall.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Dashfall.sln not found above " + AppContext.BaseDirectory);
    }

    private static readonly TrueTypeFile Font = new(File.ReadAllBytes(Path.Combine(FontDir, "Dashfall-Regular.ttf")));

    /// <summary>The codepoints glyphs.txt lists, read the way the font script reads them.</summary>
    private static List<int> GlyphList()
    {
        var list = new List<int>();
        foreach (var raw in File.ReadAllLines(Path.Combine(FontDir, "glyphs.txt")))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var first = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries)[0];
            var parts = first.Split("..");
            // Drops the two-character prefix and reads the rest as hex. A range such as
            // U+00A0..U+00FF includes both ends and gives 96 characters; a single code is a range
            // of one.
            int lo = int.Parse(parts[0][2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            int hi = parts.Length == 2 ? int.Parse(parts[1][2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : lo;
            for (int c = lo; c <= hi; c++) list.Add(c);
            // A single-character line also shows the character: it must be the one its code names.
            var rest = line[first.Length..].Trim();
            if (parts.Length == 1 && rest.Length > 0) Assert.Equal(char.ConvertFromUtf32(lo), rest);
        }
        return list;
    }

    [Fact]
    public void The_font_maps_ASCII_and_every_listed_character()
    {
        var cmap = Font.CharacterMap();
        var wanted = Enumerable.Range(0x20, 0x7F - 0x20).Concat(GlyphList());
        var missing = wanted.Where(c => !cmap.ContainsKey(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.Empty(missing);
        Assert.False(cmap.ContainsKey(0x0416), "a Cyrillic letter the subset dropped");
        // The 95 are the ASCII characters 0x20 to 0x7E and the 96 are 0xA0 to 0xFF. Up to eight
        // further mapped characters are tolerated.
        int listed = 95 + 96 + FontGlyphs.Chinese.Length + FontGlyphs.Icons.Length;
        Assert.InRange(cmap.Count, listed, listed + 8);
    }

    [Fact]
    public void The_codepoints_the_host_loads_match_the_glyph_list_and_the_font()
    {
        var cmap = Font.CharacterMap();
        var loaded = FontGlyphs.Codepoints();
        var expected = Enumerable.Range(0x20, 0x7F - 0x20).Concat(GlyphList()).ToArray();
        // Order counts here: ASCII first, then the characters in the order of glyphs.txt.
        Assert.Equal(expected, loaded);
        Assert.All(loaded, c => Assert.True(cmap.ContainsKey(c), $"U+{c:X4} is loaded but not in the font"));
    }

    [Theory]
    [InlineData("等级")]
    [InlineData("等级20")]
    [InlineData("松手攻击!")]
    [InlineData("快速滑动攻击!")]
    [InlineData("x12!")]
    [InlineData("Invalid level")]
    [InlineData("37%")]
    public void Every_caption_the_game_shows_can_be_drawn(string caption)
    {
        Assert.Null(FontGlyphs.FirstMissing(caption));
        var cmap = Font.CharacterMap();
        Assert.All(caption.EnumerateRunes(), r => Assert.True(cmap.ContainsKey(r.Value), $"'{r}' missing from the font"));
    }

    [Fact]
    public void Measured_advances_are_the_font_own()
    {
        var cmap = Font.CharacterMap();
        Assert.Equal(TextMeasure.UnitsPerEm, Font.UnitsPerEm);
        // The width tables start at their first character, so "A" (0x41) is entry 33 of the ASCII
        // one.
        for (int c = 0x20; c <= 0x7E; c++)
            Assert.True(Font.Advance(cmap[c]) == TextMeasure._asciiAdvances[c - 0x20], $"advance of U+{c:X4}");
        for (int c = 0xA0; c <= 0xFF; c++)
            Assert.True(Font.Advance(cmap[c]) == TextMeasure._latin1Advances[c - 0xA0], $"advance of U+{c:X4}");
        foreach (var rune in FontGlyphs.Chinese.EnumerateRunes())
            Assert.Equal(TextMeasure.UnitsPerEm, Font.Advance(cmap[rune.Value]));
    }

    [Fact]
    public void The_font_is_renamed_away_from_its_sources_and_both_licences_ship_beside_it()
    {
        var names = Font.Names(1, 3, 4, 6, 16);
        // Assert.All passes on an empty list, so this line makes sure there are names to check.
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.True(!n.Contains("Bitstream") && !n.Contains("Vera") && n.StartsWith("Dashfall", StringComparison.Ordinal), n));
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(FontDir, "LICENSE-DejaVu.txt")));
        var apache = File.ReadAllText(Path.Combine(FontDir, "LICENSE-DroidSansFallback.txt"));
        Assert.Contains("Apache License", apache);
        Assert.Contains("Google", apache);
    }
}
