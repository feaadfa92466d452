/*
 * Pins down the command line: which options LaunchOptions.Parse accepts, what values they give,
 * and which input it refuses with a CommandLineException. The tests pass argument arrays straight
 * to Parse and read the resulting properties, so no game is started. They also tie the usage text
 * to the limits and report fields it has to state.
 */
using Dashfall.Cli;
using Dashfall.Text;

namespace Dashfall.Tests.Cli;

public class LaunchOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        // Options with a value and plain switches are mixed here, so a parser that took one token
        // too many or too few would shift those that follow.
        var o = LaunchOptions.Parse(new[] { "--headless", "--frames", "10", "--report", "--cohort", "B", "--data-dir", "/tmp/x", "--test-config", "t.json" });
        Assert.True(o.Headless);
        Assert.Equal(10, o.Frames);
        Assert.True(o.Report);
        Assert.Equal("B", o.Cohort);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("t.json", o.TestConfigPath);

        var w = LaunchOptions.Parse(new[] { "--ui-tree", "ui.json", "--window", "1024x600" });
        Assert.Equal("ui.json", w.UiTreePath);
        Assert.Equal((1024, 600), w.WindowSize);
        // Null means the option was not given, which differs from an explicit 0, checked below.
        Assert.Null(w.Msaa);
        Assert.Equal(8, LaunchOptions.Parse(new[] { "--msaa", "8" }).Msaa);
        Assert.Equal(0, LaunchOptions.Parse(new[] { "--msaa", "0" }).Msaa);

        // Checkpoint, data directory and cohort may go with --describe-level; the refusal cases in
        // the next test list options that may not.
        var d = LaunchOptions.Parse(new[] { "--describe-level", "4", "--checkpoint", "2", "--data-dir", "/tmp/x", "--cohort", "B" });
        Assert.Equal(4, d.DescribeLevel);
        Assert.Equal(2, d.Checkpoint);
        Assert.Equal(2.5, LaunchOptions.Parse(new[] { "--seconds", "2.5" }).Seconds);

        Assert.Equal(Language.English, LaunchOptions.Parse(new[] { "--language", "en" }).Language);
        Assert.Equal(Language.Chinese, LaunchOptions.Parse(new[] { "--language", "zh" }).Language);
        // Left null when not given, so the caller can tell no choice from a chosen language.
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>()).Language);
    }

    /// <summary>
    /// The first string of each row is the expected fragment and the rest become the arguments. A
    /// following token such as --headless does not count as a value, so --cohort reports a missing
    /// one, whereas -3 and -1 are read as numbers and fail on their range. NaN is refused as not
    /// above 0. Names are matched by case, so 'EN' fails. For seconds the limit comes from the
    /// frame count at 60 a second: 35791394.1167 x 60 is just over 2147483647.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "--fly")]
    [InlineData("needs one of zh, en, not 'fr'", "--language", "fr")]
    [InlineData("needs one of zh, en, not 'EN'", "--language", "EN")]
    [InlineData("--language cannot be used with it", "--describe-level", "3", "--language", "en")]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a value", "--cohort", "--headless")]
    [InlineData("above 0", "--frames", "0")]
    [InlineData("above 0", "--frames", "-3")]
    [InlineData("above 0", "--seconds", "NaN")]
    [InlineData("at most 35791394", "--seconds", "35791394.1167")]
    [InlineData("not both", "--frames", "3", "--seconds", "1")]
    [InlineData("--headless", "--headless", "--screenshot", "a.png")]
    [InlineData("only used with --describe-level", "--checkpoint", "1")]
    [InlineData("need the window", "--headless", "--ui-tree", "t.json")]
    [InlineData("need the window", "--headless", "--window", "960x540")]
    [InlineData("takes 0, 2, 4 or 8 samples, not '3'", "--msaa", "3")]
    [InlineData("takes 0, 2, 4 or 8 samples, not '16'", "--msaa", "16")]
    [InlineData("takes 0, 2, 4 or 8 samples, not 'on'", "--msaa", "on")]
    [InlineData("--msaa sets how the window draws", "--headless", "--msaa", "4")]
    [InlineData("--msaa cannot be used with it", "--describe-level", "3", "--msaa", "4")]
    [InlineData("like 960x540", "--window", "960")]
    [InlineData("like 960x540", "--window", "100x540")]
    [InlineData("each side from 160 to 8192", "--window", "8193x540")]
    [InlineData("from 0 to 2147483647", "--autoplay", "--seed", "2147483648")]
    [InlineData("from 0 to 2147483647", "--autoplay", "--seed", "-1")]
    [InlineData("at most 2147483647", "--frames", "2.5")]
    [InlineData("at most 2147483647", "--frames", "1e30")]
    [InlineData("at most 2147483647", "--frames", " 5")]
    [InlineData("at most 35791394", "--seconds", " 5")]
    [InlineData("at most 35791394", "--seconds", "0x10")]
    [InlineData("at most 2147483647", "--frames", "0x10")]
    // Options another option makes meaningless are refused, not ignored.
    [InlineData("--screenshot cannot be used with it", "--describe-level", "3", "--screenshot", "a.png")]
    [InlineData("--autoplay cannot be used with it", "--describe-level", "3", "--autoplay")]
    [InlineData("--report cannot be used with it", "--report", "--describe-level", "3")]
    [InlineData("--frames cannot be used with it", "--describe-level", "3", "--frames", "10")]
    [InlineData("--trace cannot be used with it", "--describe-level", "3", "--trace", "t.jsonl")]
    [InlineData("shapes the game, not the demo", "--demo", "--test-config", "t.json")]
    // A repeated option is refused, whichever way it is spelt and whether or not the values agree.
    [InlineData("--frames is given more than once", "--frames", "3", "--frames", "3")]
    [InlineData("--headless is given more than once", "--headless", "--headless")]
    [InlineData("--help is given more than once", "--help", "-h")]
    [InlineData("--data-dir is given more than once", "--data-dir", "a", "--data-dir", "b")]
    public void Rejects_bad_options_with_a_clear_message(string expectedFragment, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => LaunchOptions.Parse(args));
        // Only a fragment is compared, so the wording around it may change, but the part that
        // names the problem and the limit must stay.
        Assert.Contains(expectedFragment, e.Message);
    }

    /// <summary>
    /// Seconds turn into frames at 60 a second, with a fraction of a frame rounded up: 2.5 gives
    /// 150, 1e-9 still gives 1, and 35791394.1166 x 60 = 2147483646.996 gives 2147483647. A frame
    /// count may be written as 60.0 or 2e3 because the value is whole; 2.5 frames is refused in the
    /// test above.
    /// </summary>
    [Theory]
    [InlineData(150, "--seconds", "2.5")]
    [InlineData(1, "--seconds", "1e-9")]
    [InlineData(60, "--seconds", "1")]
    [InlineData(2147483640, "--seconds", "35791394")]
    [InlineData(2147483647, "--seconds", "35791394.1166")] // just under the bound: as many frames as --frames allows
    [InlineData(2147483647, "--frames", "2147483647")]
    [InlineData(7, "--frames", "7")]
    // --frames and --seconds read one notation: plain, with a fraction or with an exponent.
    [InlineData(2000, "--frames", "2e3")]
    [InlineData(60, "--frames", "60.0")]
    [InlineData(120000, "--seconds", "2e3")]
    [InlineData(90, "--seconds", "1.5")]
    public void Seconds_become_a_frame_count_within_the_frames_bound(int frames, params string[] args)
    {
        // FrameLimit is the one value both options lead to, so code that stops the run need not
        // know which was given.
        Assert.Equal(frames, LaunchOptions.Parse(args).FrameLimit);
    }

    [Fact]
    public void A_screenshot_path_may_end_in_png_in_any_case()
    {
        // The path comes back as typed; the ending is matched without regard to case but not
        // rewritten.
        Assert.Equal("a/b.PNG", LaunchOptions.Parse(new[] { "--screenshot", "a/b.PNG" }).ScreenshotPath);
        Assert.Equal("b.png", LaunchOptions.Parse(new[] { "--screenshot", "b.png" }).ScreenshotPath);
        // With neither --frames nor --seconds there is no limit, shown as null rather than 0.
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>()).FrameLimit);
    }

    [Fact]
    public void Help_lists_every_report_field_and_the_stated_limits()
    {
        // Looping over the names makes a new report field fail here until the usage text mentions
        // it.
        foreach (var field in ReportFields.Names) Assert.Contains(field, LaunchOptions.Usage);
        Assert.Contains("each side 160 to 8192", LaunchOptions.Usage);
        Assert.Contains("0 to 2147483647", LaunchOptions.Usage);
        // The limits quoted in the help are also tried out: the largest seed and a window with one
        // side at each bound must be accepted, so the bounds are inclusive.
        Assert.Equal(2147483647, LaunchOptions.Parse(new[] { "--autoplay", "--seed", "2147483647" }).Seed);
        Assert.Equal((160, 8192), LaunchOptions.Parse(new[] { "--window", "160x8192" }).WindowSize);
    }
}
