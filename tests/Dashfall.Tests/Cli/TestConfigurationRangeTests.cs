/*
 * Checks the numeric limits of the test configuration from three sides: the JSON parser refuses
 * values outside them, the defaults and edge values lie within them, and the README table states
 * the same numbers. The limits come from ValueRangeAttribute on the properties and from
 * TestConfigurationJson.Ranges, so changing one means updating the README as well.
 */
using System.Globalization;
using System.Reflection;
using Dashfall.Content;
using Dashfall.Content.Flow;
using Dashfall.Flow;
using Dashfall.Tests.App;

namespace Dashfall.Tests.Cli;

public class TestConfigurationRangeTests
{
    /// <summary>
    /// Each message must name the JSON field and its range. For a list the range applies to each
    /// entry, and the message quotes the offending one: 100000, not the valid 3. Colours have their
    /// own wording, as their limit is per component.
    /// </summary>
    [Theory]
    [InlineData("""{ "playerSize": 1e30 }""", "'playerSize' must be from 0.1 to 10, not 1E+30")]
    [InlineData("""{ "playerSize": 0 }""", "'playerSize' must be from 0.1 to 10, not 0")]
    [InlineData("""{ "timeScale": 1e9 }""", "'timeScale' must be from 0 to 4, not 1000000000")]
    [InlineData("""{ "timeScale": -0.5 }""", "'timeScale' must be from 0 to 4")]
    [InlineData("""{ "overridingEnemyCounts": [3, 100000] }""", "'overridingEnemyCounts' must be from 0 to 50 in every entry, not 100000")]
    [InlineData("""{ "slotCount": 10 }""", "'slotCount' must be from 0 to 9")]
    [InlineData("""{ "overriddenCoinCount": -1 }""", "'overriddenCoinCount' must be from 0 to 1000000000")]
    [InlineData("""{ "overriddenAttackUpgradeLevel": 2147483647 }""", "'overriddenAttackUpgradeLevel' must be from 0 to 1000")]
    [InlineData("""{ "overriddenCameraAngle": 91 }""", "'overriddenCameraAngle' must be from -90 to 90")]
    [InlineData("""{ "enemyColor": [0, 2, 0] }""", "'enemyColor' needs colour components from 0 to 1, not 2")]
    public void A_number_outside_its_range_is_refused_naming_the_field_and_the_range(string json, string message)
    {
        var e = Assert.Throws<TestConfigurationException>(() => TestConfigurationJson.Parse(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_ranges_hold_the_defaults_and_the_values_testers_use_and_the_readme_states_each()
    {
        // Every default is within its range: a file that leaves a field out is never out of range.
        foreach (var p in typeof(TestConfiguration).GetProperties().Where(p => p.GetCustomAttribute<ValueRangeAttribute>() != null))
        {
            var range = p.GetCustomAttribute<ValueRangeAttribute>()!;
            var value = p.GetValue(TestConfiguration.Default);
            // A list cannot be converted to one number, and its range is meant for its entries, so
            // it is left out of this check.
            if (value is IReadOnlyList<int>) continue;
            // The properties hold different number types, so each is widened to double to compare
            // with the range's bounds.
            double n = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
            Assert.InRange(n, range.Min, range.Max);
        }
        // The edges are taken, and the values the tools' files use.
        var c = TestConfigurationJson.Parse("""
            { "playerSize": 0.1, "timeScale": 4, "overridingEnemyCounts": [0, 50], "slotCount": 9, "extraLevelLength": -100,
              "overriddenCameraAngle": 50, "overriddenCameraDistance": 16, "cameraZOffset": -30, "overriddenSASCount": 10 }
            """);
        // Only four fields are compared; for the others it is enough that Parse did not throw.
        Assert.Equal((0.1f, 4f, 9, -100), (c.PlayerSize, c.TimeScale, c.SlotCount, c.ExtraLevelLength));

        string readme = File.ReadAllText(Path.Combine(RunSafetyTests.RepositoryRoot(), "README.md"));
        // Search only from this heading on, so a field mentioned earlier in the README is not
        // taken for its table row. If the heading is renamed, IndexOf gives -1 and the slice
        // throws.
        string table = readme[readme.IndexOf("### Test-configuration numbers", StringComparison.Ordinal)..];
        foreach (var (key, (min, max)) in TestConfigurationJson.Ranges)
        {
            // The range stands in the cell right after the one naming the field.
            var cells = table.Split('\n').Select(l => l.Split('|')).First(c => c.Any(x => x.Contains($"`{key}`")));
            // The backticks are part of the search, so a name cannot match inside a longer one.
            int at = Array.FindIndex(cells, x => x.Contains($"`{key}`"));
            // StartsWith lets the cell go on with a remark after the range.
            Assert.StartsWith($"{Number(min)} to {Number(max)}", cells[at + 1].Trim());
        }
    }

    // The README writes a minus sign as the typographic one.
    private static string Number(double n) => n.ToString("0.###", CultureInfo.InvariantCulture).Replace("-", "−");
}
