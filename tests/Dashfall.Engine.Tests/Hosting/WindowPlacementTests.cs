/*
 * Checks how the window's size, position, full-screen state and anti-aliasing level are remembered
 * and used again, and how its keys are counted. WindowPlacement goes from Parse or Load to FitTo,
 * which moves the stored rectangle onto the monitors present, and back to disk through ToJson and
 * Save. Its hand-written JSON code is held against System.Text.Json, with SerializerParse as the
 * reference reader. AntiAliasingChoice then settles between the command line and the remembered
 * level, and WindowKeys turns key events into counts of requests.
 */
using Dashfall.Engine.Hosting.Window;

namespace Dashfall.Engine.Tests.Hosting;

public class WindowPlacementTests
{
    /// <summary>
    /// Right begins where Left ends, at x = 1920, and is 56 pixels less tall.
    /// </summary>
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);
    /// <summary>
    /// Ends at y = 0, on top of Left, and reaches 200 pixels further to the left.
    /// </summary>
    private static readonly ScreenRect Above = new(-200, -1440, 2560, 1440);

    /// <summary>
    /// Each row holds a name, the monitors, the stored placement and the fitted one. At X = 1500 a
    /// 540-wide window has 420 columns on Left and 120 on Right, so it goes to 1920 - 540 = 1380;
    /// at X = 1700 it has 220 and 320, so it goes to 1920. Off the bottom, Y becomes 1080 - 960 =
    /// 120. Centring 540 × 960 on Left gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60.
    /// </summary>
    public static TheoryData<string, ScreenRect[], WindowPlacement, WindowPlacement> Cases => new()
    {
        { "inside a monitor: kept", new[] { Left, Right },
            new() { Width = 700, Height = 1000, X = 100, Y = 40 }, new() { Width = 700, Height = 1000, X = 100, Y = 40 } },
        { "on the second monitor: kept there", new[] { Left, Right },
            new() { Width = 540, Height = 960, X = 2000, Y = 10, Fullscreen = true }, new() { Width = 540, Height = 960, X = 2000, Y = 10, Fullscreen = true } },
        { "astride two: on the one it covers most, pulled wholly onto it", new[] { Left, Right },
            new() { Width = 540, Height = 960, X = 1500, Y = 50 }, new() { Width = 540, Height = 960, X = 1380, Y = 50 } },
        { "astride two, more on the second: pulled onto the second", new[] { Left, Right },
            new() { Width = 540, Height = 960, X = 1700, Y = 50 }, new() { Width = 540, Height = 960, X = 1920, Y = 50 } },
        { "hanging off the bottom: pulled up", new[] { Left },
            new() { Width = 540, Height = 960, X = 10, Y = 900 }, new() { Width = 540, Height = 960, X = 10, Y = 120 } },
        { "on a monitor that is gone: centred on the first", new[] { Left },
            new() { Width = 540, Height = 960, X = 2500, Y = 100 }, new() { Width = 540, Height = 960, X = 690, Y = 60 } },
        { "taller than its monitor: shrunk to it", new[] { Right },
            new() { Width = 700, Height = 1400, X = 2000, Y = 0 }, new() { Width = 700, Height = 1024, X = 2000, Y = 0 } },
        { "no position: centred", new[] { Left },
            new() { Width = 700, Height = 1000 }, new() { Width = 700, Height = 1000, X = 610, Y = 40 } },
        { "a monitor above and left of the first, at negative coordinates", new[] { Left, Above },
            new() { Width = 540, Height = 960, X = -300, Y = -1200 }, new() { Width = 540, Height = 960, X = -200, Y = -1200 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_placement_is_fitted_to_the_monitors_there_are(string what, ScreenRect[] monitors, WindowPlacement stored,
        WindowPlacement expected)
    {
        // Placements compare by value, so full screen and the other properties must survive the
        // fitting too. The row's name is the message, as the arrays alone would not tell which
        // case failed.
        Assert.True(expected == stored.FitTo(monitors), what);
    }

    /// <summary>
    /// Parse keeps a position only if both coordinates are there: the row with x = 5 and no y
    /// expects null for both.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":700,\"height\":1000,\"x\":5,\"y\":6,\"fullscreen\":true}", 700, 1000, 5, 6, true)]
    // One coordinate alone is no position.
    [InlineData("{\"width\":700,\"height\":1000,\"x\":5}", 700, 1000, null, null, false)]
    [InlineData("{\"width\":700,\"height\":1000}", 700, 1000, null, null, false)]
    public void The_file_is_read_as_written(string json, int w, int h, int? x, int? y, bool fullscreen)
    {
        Assert.Equal(new WindowPlacement { Width = w, Height = h, X = x, Y = y, Fullscreen = fullscreen }, WindowPlacement.Parse(json));
    }

    /// <summary>
    /// The rows with a bad level expect the same 700 × 1000 as the good ones. A wrong number, a
    /// string, a fraction or a null in this one property must not make Parse reject the whole file.
    /// </summary>
    [Theory]
    // The anti-aliasing chosen in the settings; a file from before it has none, and a level that is not one is dropped
    // alone, the placement kept.
    [InlineData("{\"width\":700,\"height\":1000,\"msaa\":8}", 8)]
    [InlineData("{\"width\":700,\"height\":1000,\"msaa\":0}", 0)]
    [InlineData("{\"width\":700,\"height\":1000,\"fullscreen\":false}", null)]
    [InlineData("{\"width\":700,\"height\":1000,\"msaa\":3}", null)]
    [InlineData("{\"width\":700,\"height\":1000,\"msaa\":-4}", null)]
    [InlineData("{\"width\":700,\"height\":1000,\"msaa\":\"4x\"}", null)]
    [InlineData("{\"width\":700,\"height\":1000,\"msaa\":4.5}", null)]
    [InlineData("{\"width\":700,\"height\":1000,\"msaa\":null}", null)]
    public void The_remembered_anti_aliasing_is_read_when_it_is_a_level_and_never_costs_the_placement(string json, int? msaa)
    {
        Assert.Equal(new WindowPlacement { Width = 700, Height = 1000, Msaa = msaa }, WindowPlacement.Parse(json));
    }

    /// <summary>
    /// Rejected as a whole, with null and no exception: text that is not a JSON object, a width of
    /// the wrong type or missing, and a side out of range, here 100 and 9000. Size is the part a
    /// placement cannot do without.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"width\":\"wide\",\"height\":1000}")]
    [InlineData("{\"width\":100,\"height\":1000}")]
    [InlineData("{\"width\":700,\"height\":9000}")]
    [InlineData("{\"height\":1000}")]
    public void A_file_that_is_no_placement_is_not_used(string json)
    {
        Assert.Null(WindowPlacement.Parse(json));
    }

    // The file is read and written by hand for a quick start; the general serializer is the reference it must match.
    [Theory]
    [InlineData("{\"width\":700,\"height\":1000,\"x\":-5,\"y\":6,\"fullscreen\":true}")]
    [InlineData(" \n{ \"fullscreen\" : false , \"height\":1000,\"width\":700 }\n ")]
    [InlineData("{\"width\":700,\"height\":1000,\"x\":null,\"y\":null}")]
    [InlineData("{\"width\":700,\"width\":800,\"height\":1000}")]
    [InlineData("{\"w\\u0069dth\":700,\"height\":1000}")]
    [InlineData("{\"Width\":700,\"height\":1000}")]
    [InlineData("{\"width\":700,\"height\":1000,\"extra\":{\"a\":[1,{\"b\":null}],\"width\":5},\"more\":\"text\"}")]
    [InlineData("{\"width\":700.0,\"height\":1000}")]
    [InlineData("{\"width\":7e2,\"height\":1000}")]
    [InlineData("{\"width\":4294967296,\"height\":1000}")]
    [InlineData("{\"width\":\"700\",\"height\":1000}")]
    [InlineData("{\"width\":null,\"height\":1000}")]
    [InlineData("{\"width\":700,\"height\":1000,\"fullscreen\":1}")]
    [InlineData("{\"width\":700,\"height\":1000,\"fullscreen\":null}")]
    [InlineData("{\"width\":700,\"height\":1000,\"x\":1.5,\"y\":2}")]
    [InlineData("{\"width\":700,\"height\":1000,}")]
    [InlineData("{\"width\":700,\"height\":1000} {}")]
    [InlineData("{\"width\":700,\"height\":1000} x")]
    [InlineData("{\"width\":700 /* a note */,\"height\":1000}")]
    [InlineData("{\"width\":700,\"height\":1000")]
    [InlineData("null")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("   ")]
    public void The_file_is_read_as_the_general_serializer_reads_it(string json)
    {
        // The rows do not state their result, since the reference reader works it out; both
        // readers must give equal placements or both null. The rows probe places where a
        // hand-written reader easily strays: a repeated name, where the last one counts, an
        // escaped letter in a name, a name in other case, nested values to skip, 4294967296, which
        // is too large for an int, and text after the closing brace.
        Assert.Equal(SerializerParse(json), WindowPlacement.Parse(json));
    }

    [Theory]
    [InlineData(700, 1000, 370, -32, true)]
    [InlineData(540, 960, null, null, false)]
    [InlineData(540, 960, 5, null, false)]
    public void The_file_is_written_as_the_general_serializer_writes_it(int w, int h, int? x, int? y, bool fullscreen)
    {
        // The last row has an x without a y. It is written as it stands, because a lone coordinate
        // is dropped on reading and not on writing.
        var p = new WindowPlacement { Width = w, Height = h, X = x, Y = y, Fullscreen = fullscreen };
        // Compares the exact text, so a property added to the placement must come out of ToJson in
        // the serializer's order and form.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(p), p.ToJson());
    }

    /// <summary>
    /// The reference for Parse: the general serializer followed by the same rules on size and
    /// position. Only JsonException counts as an unreadable file; another exception fails the test.
    /// </summary>
    private static WindowPlacement? SerializerParse(string json)
    {
        WindowPlacement? p;
        try { p = System.Text.Json.JsonSerializer.Deserialize<WindowPlacement>(json); }
        catch (System.Text.Json.JsonException) { return null; }
        // Both limits are themselves allowed. The null test is needed because the JSON text "null"
        // deserializes without an error.
        if (p == null || p.Width < WindowPlacement.MinSide || p.Width > WindowPlacement.MaxSide
            || p.Height < WindowPlacement.MinSide || p.Height > WindowPlacement.MaxSide) return null;
        // True when exactly one coordinate is present; both are then cleared and the size is kept.
        return p.X.HasValue != p.Y.HasValue ? p with { X = null, Y = null } : p;
    }

    [Fact]
    public void Saved_whole_and_read_back_and_a_folder_in_its_place_is_neither_read_nor_written_over()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashfall-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A folder without the file gives null, as on a first start.
            Assert.Null(WindowPlacement.Load(dir));
            var p = new WindowPlacement { Width = 700, Height = 1000, X = -20, Y = 30, Fullscreen = true };
            Assert.True(p.Save(dir));
            Assert.Equal(p, WindowPlacement.Load(dir));
            // Never chosen, the level is not written at all, so an older game reads the file as it always did.
            Assert.DoesNotContain("msaa", File.ReadAllText(Path.Combine(dir, WindowPlacement.FileName)));
            // Saves over the file written above, so this also covers replacing an existing one.
            var chosen = p with { Msaa = 2 };
            Assert.True(chosen.Save(dir));
            Assert.Equal(chosen, WindowPlacement.Load(dir));
            // Fitting to a monitor must carry the level along, or it would be lost before the next
            // save.
            Assert.Equal(2, WindowPlacement.Load(dir)!.FitTo(new[] { Left }).Msaa);
            // Nothing but the file itself is left beside it.
            Assert.Equal(new[] { WindowPlacement.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));

            File.Delete(Path.Combine(dir, WindowPlacement.FileName));
            // A folder with the file's name makes both reading and writing impossible. Load must
            // answer null and Save false, without an exception, and the folder must still be there
            // afterwards.
            Directory.CreateDirectory(Path.Combine(dir, WindowPlacement.FileName));
            Assert.Null(WindowPlacement.Load(dir));
            Assert.False(p.Save(dir));
            Assert.True(Directory.Exists(Path.Combine(dir, WindowPlacement.FileName)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

/// <summary>
/// Covers the two values AntiAliasingChoice keeps apart: Requested, the level for this run, and
/// Remembered, the level to be saved.
/// </summary>
public class AntiAliasingChoiceTests
{
    [Theory]
    // command line, remembered → asked for at the start (null: the renderer's default), kept in window.json
    [InlineData(null, null, null, null)]
    [InlineData(null, 2, 2, 2)]
    [InlineData(null, 0, 0, 0)]
    [InlineData(8, null, 8, null)]
    [InlineData(0, 4, 0, 4)]
    [InlineData(8, 2, 8, 2)]
    // A remembered value that is no level (a file edited by hand) is as none.
    [InlineData(null, 3, null, null)]
    [InlineData(2, 16, 2, null)]
    public void The_command_line_wins_for_its_run_and_is_never_kept(int? commandLine, int? remembered, int? requested, int? kept)
    {
        // The command line comes first for Requested and the remembered level fills in only when
        // it is absent. With 8 and 2 the run asks for 8 and keeps 2; with 2 and 16 it asks for 2
        // and keeps nothing, as 16 is not accepted. Zero is a real level and must not be taken for
        // none.
        var choice = new AntiAliasingChoice(commandLine, remembered);
        Assert.Equal((requested, kept), (choice.Requested, choice.Remembered));
    }

    [Fact]
    public void A_level_chosen_in_the_settings_is_kept_even_in_a_run_the_command_line_set()
    {
        var choice = new AntiAliasingChoice(commandLine: 8, remembered: 2);
        // Replaces the remembered 2, although the command line set this run to 8.
        choice.Choose(0);
        Assert.Equal(0, choice.Remembered);
        // A refused level must leave the earlier choice of 0 untouched, which the next line
        // checks.
        Assert.Throws<ArgumentOutOfRangeException>(() => choice.Choose(3));
        Assert.Equal(0, choice.Remembered);
    }
}

public class WindowKeysTests
{
    /// <summary>
    /// A press counts once and a repeat or release does not, so holding F11 toggles full screen a
    /// single time. Either Enter key counts with Alt held, and plain Enter does nothing here.
    /// </summary>
    [Theory]
    // key, action (0 release, 1 press, 2 repeat), Alt held → fullscreen toggles, pause presses
    [InlineData(WindowKeys.F11, 1, false, 1, 0)]
    [InlineData(WindowKeys.F11, 2, false, 0, 0)]
    [InlineData(WindowKeys.F11, 0, false, 0, 0)]
    [InlineData(WindowKeys.Enter, 1, true, 1, 0)]
    [InlineData(WindowKeys.KeypadEnter, 1, true, 1, 0)]
    [InlineData(WindowKeys.Enter, 1, false, 0, 0)]
    [InlineData(WindowKeys.P, 1, false, 0, 1)]
    [InlineData(WindowKeys.P, 2, false, 0, 0)]
    public void Only_presses_of_the_window_keys_count(int key, int action, bool alt, int toggles, int pauses)
    {
        var keys = new WindowKeys();
        keys.Key(key, action, alt);
        Assert.Equal((toggles, pauses), (keys.FullscreenToggles, keys.PausePresses));
        // Counts stay until Clear is called, so the reader must clear them after acting or the
        // same press would be acted on again.
        keys.Clear();
        Assert.Equal((0, 0), (keys.FullscreenToggles, keys.PausePresses));
    }
}
