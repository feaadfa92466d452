namespace Dashfall.Engine.UI;

/// <summary>
/// Text size without the font loaded (the headless host has no font, and layout must not differ between
/// hosts). Advances are the shipped font's own for ASCII and Latin-1 and one em for Chinese; kerning is
/// ignored, as the window host draws without it. Characters the font lacks are measured as '?', which is
/// what the host draws for them.
/// </summary>
public static class TextMeasure
{
    public const int UnitsPerEm = 2048;
    /// <summary>Ascender plus descender over the em: the distance between lines.</summary>
    public const float LineHeightEm = (2136f + 544f) / UnitsPerEm;

    // Advance widths in font units, U+0020..U+007E. A test reads them back out of the font file.
    internal static readonly ushort[] _asciiAdvances =
    {
        713, 934, 1067, 1716, 1425, 2052, 1786, 627, 936, 936, 1071, 1716, 778, 850, 778, 748,
        1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 819, 819, 1716, 1716, 1716, 1188,
        2048, 1585, 1561, 1503, 1700, 1399, 1399, 1681, 1714, 762, 762, 1587, 1305, 2038, 1714, 1741,
        1501, 1741, 1577, 1475, 1397, 1663, 1585, 2259, 1579, 1483, 1485, 936, 748, 936, 1716, 1024,
        1024, 1382, 1466, 1214, 1466, 1389, 891, 1466, 1458, 702, 702, 1362, 702, 2134, 1458, 1407,
        1466, 1466, 1010, 1219, 979, 1458, 1335, 1892, 1321, 1335, 1192, 1458, 748, 1458, 1716,
    };

    // U+00A0..U+00FF.
    internal static readonly ushort[] _latin1Advances =
    {
        713, 934, 1425, 1425, 1303, 1425, 748, 1024, 1024, 2048, 1155, 1323, 1716, 850, 2048, 1024,
        1024, 1716, 897, 897, 1024, 1507, 1303, 778, 1024, 897, 1155, 1323, 2120, 2120, 2120, 1188,
        1585, 1585, 1585, 1585, 1585, 1585, 2222, 1503, 1399, 1399, 1399, 1399, 762, 762, 762, 762,
        1716, 1714, 1741, 1741, 1741, 1741, 1741, 1716, 1741, 1663, 1663, 1663, 1663, 1483, 1511, 1473,
        1382, 1382, 1382, 1382, 1382, 1382, 2146, 1214, 1389, 1389, 1389, 1389, 702, 702, 702, 702,
        1407, 1458, 1407, 1407, 1407, 1407, 1407, 1716, 1407, 1458, 1458, 1458, 1458, 1335, 1466, 1335,
    };

    /// <summary>Advance of one codepoint in ems.</summary>
    public static float AdvanceEm(int codepoint)
    {
        if (codepoint >= 0x20 && codepoint <= 0x7E) return _asciiAdvances[codepoint - 0x20] / (float)UnitsPerEm;
        if (codepoint >= 0xA0 && codepoint <= 0xFF) return _latin1Advances[codepoint - 0xA0] / (float)UnitsPerEm;
        if (FontGlyphs.Contains(codepoint)) return 1f;
        return _asciiAdvances['?' - 0x20] / (float)UnitsPerEm;
    }

    /// <summary>Width of the widest line of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units.</summary>
    public static float Width(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        float widest = 0f, line = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0f; continue; }
            if (rune.Value == '\r') continue;
            line += AdvanceEm(rune.Value);
        }
        return MathF.Max(widest, line) * fontSize;
    }

    /// <summary>Height of all lines of <paramref name="text"/> (one line for an empty text).</summary>
    public static float Height(string? text, float fontSize)
    {
        int lines = 1;
        if (text != null) foreach (char c in text) if (c == '\n') lines++;
        return lines * LineHeightEm * fontSize;
    }
}
