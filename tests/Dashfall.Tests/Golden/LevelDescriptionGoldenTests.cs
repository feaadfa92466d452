using System.Text;
using Dashfall.App;
using Dashfall.Cli;
using Dashfall.Flow;

namespace Dashfall.Tests.Golden;

/// <summary>
/// The layouts of levels 1-120 as `--describe-level N` printed them when recorded (tools/golden/record.sh runs the
/// executable), rebuilt here in-process by the same tool and compared byte for byte.
/// </summary>
public sealed class LevelDescriptionGoldenTests
{
    public const int Levels = 120;

    public static string PathOf(int level) => Path.Combine(GoldenFile.Folder, "levels", $"level-{level:000}.json");

    [Fact]
    public void Every_level_is_described_as_its_golden_file_says()
    {
        GoldenFile.AssertNone(Enumerable.Range(1, Levels).Select(level =>
        {
            var options = LaunchOptions.Parse(["--describe-level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            // What the executable prints: the description and a newline.
            byte[] actual = Encoding.UTF8.GetBytes(LevelTool.Describe(options, TestConfiguration.Default) + "\n");
            return GoldenFile.Mismatch(PathOf(level), actual, $"--describe-level {level}");
        }).ToList(), "Levels 1-120");
    }

    [Fact]
    public void Every_level_has_a_golden_file_and_there_are_no_others()
    {
        var expected = Enumerable.Range(1, Levels).Select(PathOf).ToHashSet();
        var present = Directory.GetFiles(Path.Combine(GoldenFile.Folder, "levels")).ToHashSet();
        Assert.Empty(expected.Except(present));
        Assert.Empty(present.Except(expected));
    }
}
