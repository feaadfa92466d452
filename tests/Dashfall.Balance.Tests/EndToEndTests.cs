/*
 * Runs the balance tool in-process through Program.Main against the built game, then reads back
 * the files it wrote. The game must have been built in the same configuration as the tests, and
 * the output goes to a temporary folder that is deleted even when an assertion fails.
 */
using SkiaSharp;

namespace Dashfall.Balance.Tests;

public class EndToEndTests
{
    [Fact]
    public async Task TwoLevelsOfOneCareerWriteTheTableTheChartAndTheSummary()
    {
        // The game as this test run built it (Debug or Release, like the tests themselves).
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        string game = Path.Combine(Fixture.RepoRoot(), "src", "Dashfall", "bin", config, "net10.0", "Dashfall.dll");
        // Checked first, so a missing build gives a clear message instead of a failed run.
        Assert.True(File.Exists(game), $"the game is not built at {game}");
        string dir = Directory.CreateTempSubdirectory("balance-e2e-").FullName;
        try
        {
            // One seed starting at 3 means the only career has seed 3, hence the "3," that opens
            // the rows below.
            int status = await Program.Main(["--levels", "2", "--seeds", "1", "--first-seed", "3", "--out", dir, "--game", game, "--jobs", "2"]);

            Assert.Equal(0, status);
            string[] csv = File.ReadAllLines(Path.Combine(dir, "balance.csv"));
            // The header and one row for each of the two levels.
            Assert.Equal(3, csv.Length);
            Assert.StartsWith("3,1,", csv[1], StringComparison.Ordinal);
            Assert.StartsWith("3,2,", csv[2], StringComparison.Ordinal);
            Assert.All(csv.Skip(1), line => Assert.Contains(",won,", line, StringComparison.Ordinal));
            Assert.Contains("1 of 1 careers won level 2", File.ReadAllText(Path.Combine(dir, "balance.md")), StringComparison.Ordinal);
            Assert.False(Directory.Exists(Path.Combine(dir, "careers")), "the careers' data folders and traces are removed");

            using var png = SKBitmap.Decode(Path.Combine(dir, "balance.png"));
            Assert.Equal(BalanceChart.Width, png.Width);
            // A real picture: lines in several colours, not a blank or single-colour image.
            var colours = new HashSet<SKColor>();
            // Looking at every third pixel both ways reads about a ninth of the picture, enough to
            // count colours.
            for (int y = 0; y < png.Height; y += 3)
                for (int x = 0; x < png.Width; x += 3) colours.Add(png.GetPixel(x, y));
            Assert.True(colours.Count > 50, $"only {colours.Count} colours");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
