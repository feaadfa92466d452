/*
 * Checks how command-line arguments become launch options. Accepted arguments go through
 * LaunchOptions.Parse and are read back from its properties, while bad ones must throw a
 * CommandLineException whose message holds a telling fragment. The last tests cover the derived
 * FrameLimit, where 60 frames make a second, and the screenshot path.
 */
using Dashfall.Cli;

namespace Dashfall.Tests.Cli;

public class LaunchOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = LaunchOptions.Parse(new[] { "--headless", "--frames", "10", "--report", "--cohort", "B", "--data-dir", "/tmp/x", "--test-config", "t.json" });
        Assert.True(o.Headless);
        Assert.Equal(10, o.Frames);
        Assert.True(o.Report);
        Assert.Equal("B", o.Cohort);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("t.json", o.TestConfigPath);

        // These need the window, which --headless rules out, so they get a parse of their own.
        var w = LaunchOptions.Parse(new[] { "--ui-tree", "ui.json", "--window", "1024x600" });
        Assert.Equal("ui.json", w.UiTreePath);
        Assert.Equal((1024, 600), w.WindowSize);

        var d = LaunchOptions.Parse(new[] { "--describe-level", "4", "--checkpoint", "2", "--seconds", "2.5" });
        Assert.Equal(4, d.DescribeLevel);
        Assert.Equal(2, d.Checkpoint);
        Assert.Equal(2.5, d.Seconds);
    }

    /// <summary>
    /// The first argument is the expected message fragment and the rest are the command line. An
    /// option name does not serve as a value, so --cohort followed by --headless lacks one, yet -3
    /// is read as a number and fails on its range. NaN has to be refused too, although it compares
    /// false with any bound.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "--fly")]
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
    [InlineData("like 960x540", "--window", "960")]
    [InlineData("like 960x540", "--window", "100x540")]
    public void Rejects_bad_options_with_a_clear_message(string expectedFragment, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => LaunchOptions.Parse(args));
        Assert.Contains(expectedFragment, e.Message);
    }

    /// <summary>
    /// The limit is seconds times 60 with a part frame counted whole: 2.5 gives 150 and 1e-9 gives
    /// 1, not 0. At the top, 35791394.1166 gives 2147483646.996, which still fits an int as
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData(150, "--seconds", "2.5")]
    [InlineData(1, "--seconds", "1e-9")]
    [InlineData(60, "--seconds", "1")]
    [InlineData(2147483640, "--seconds", "35791394")]
    [InlineData(2147483647, "--seconds", "35791394.1166")] // just under the bound: as many frames as --frames allows
    [InlineData(2147483647, "--frames", "2147483647")]
    [InlineData(7, "--frames", "7")]
    public void Seconds_become_a_frame_count_within_the_frames_bound(int frames, params string[] args)
    {
        Assert.Equal(frames, LaunchOptions.Parse(args).FrameLimit);
    }

    [Fact]
    public void A_screenshot_path_may_end_in_png_in_any_case()
    {
        Assert.Equal("a/b.PNG", LaunchOptions.Parse(new[] { "--screenshot", "a/b.PNG" }).ScreenshotPath);
        Assert.Equal("b.png", LaunchOptions.Parse(new[] { "--screenshot", "b.png" }).ScreenshotPath);
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>()).FrameLimit);
    }
}
