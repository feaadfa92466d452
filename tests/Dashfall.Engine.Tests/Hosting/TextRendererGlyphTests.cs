/*
 * Compares the code points the text renderer loads at the start with the font list in the source
 * tree, so that a listed glyph cannot be forgotten in the atlas.
 */
using System.Globalization;
using Dashfall.Engine.Hosting.Window;

namespace Dashfall.Engine.Tests.Hosting;

public class TextRendererGlyphTests
{
    /// <summary>
    /// Climbs from the test output folder to the one holding the solution file, so the list is read
    /// from the sources. It throws if no parent has it.
    /// </summary>
    private static string GlyphsFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dashfall.sln")))
                return Path.Combine(dir.FullName, "src", "Dashfall", "assets", "fonts", "glyphs.txt");
        throw new DirectoryNotFoundException("Dashfall.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_atlas_starts_with_every_glyph_the_font_list_names_before_any_text_is_drawn()
    {
        var start = TextRenderer.InitialCodepoints(null);
        var listed = new List<int>();
        foreach (var raw in File.ReadAllLines(GlyphsFile()))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Takes the first field of the line and splits it into one code point or a range, both
            // ends included. For example, "U+0041..U+0043 letters" adds 0x41, 0x42 and 0x43; the
            // [2..] below drops the "U+".
            var parts = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries)[0].Split("..");
            int lo = int.Parse(parts[0][2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            int hi = parts.Length == 2 ? int.Parse(parts[1][2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : lo;
            for (int c = lo; c <= hi; c++) listed.Add(c);
        }
        Assert.Contains(0x7B49, listed); // 等, so the list was read at all
        // Missing code points are turned into text so that a failure names them.
        Assert.Empty(listed.Where(c => !start.Contains(c)).Select(c => $"U+{c:X4}"));
        Assert.All(Enumerable.Range(0x20, 0x7F - 0x20), c => Assert.Contains(c, start));

        // Text handed over up front joins it.
        Assert.Contains(0x4E2D, TextRenderer.InitialCodepoints(new[] { "中" }));
    }
}
