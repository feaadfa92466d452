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

        var d = LaunchOptions.Parse(new[] { "--describe-level", "4", "--checkpoint", "2", "--seconds", "2.5" });
        Assert.Equal(4, d.DescribeLevel);
        Assert.Equal(2, d.Checkpoint);
        Assert.Equal(2.5f, d.Seconds);
    }

    [Theory]
    [InlineData("unknown option", "--fly")]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a value", "--cohort", "--headless")]
    [InlineData("above 0", "--frames", "0")]
    [InlineData("above 0", "--frames", "-3")]
    [InlineData("above 0", "--seconds", "NaN")]
    [InlineData("not both", "--frames", "3", "--seconds", "1")]
    [InlineData("--headless", "--headless", "--screenshot", "a.png")]
    [InlineData("only used with --describe-level", "--checkpoint", "1")]
    public void Rejects_bad_options_with_a_clear_message(string expectedFragment, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => LaunchOptions.Parse(args));
        Assert.Contains(expectedFragment, e.Message);
    }
}
