/*
 * Reads the JSON that the level tool prints for a level and checks its accessory sets: those
 * placed on the level, and the catalogue with the level each set requires. Both tests go through
 * Describe, which parses real command-line arguments and calls the tool in the test process, so
 * option parsing is covered too.
 */
using System.Text.Json;
using Dashfall.App;
using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Content.Flow;
using Dashfall.Content.Level;
using Dashfall.Flow;

namespace Dashfall.Tests.App;

public sealed class LevelToolAccessoryTests
{
    private static JsonElement Describe(TestConfiguration config, params string[] args)
    {
        string json = LevelTool.Describe(LaunchOptions.Parse(args), config);
        // Clone detaches the element from its document, so callers can keep it after the document
        // is out of reach.
        return JsonDocument.Parse(json).RootElement.Clone();
    }

    [Fact]
    public void The_description_lists_the_placed_sets_and_the_catalogue_with_the_cohorts_requirements()
    {
        var plain = Describe(TestConfiguration.Default, "--describe-level", "8");
        var placed = plain.GetProperty("accessorySets").EnumerateArray().ToList();
        Assert.NotEmpty(placed);
        var first = placed[0];
        Assert.Equal("Blast Button", first.GetProperty("name").GetString());
        Assert.Equal("BeforeEnemy", first.GetProperty("type").GetString());
        // Level 8 is described and the set requires 8, so a set may appear on exactly the level it
        // requires.
        Assert.Equal(8, first.GetProperty("levelRequirement").GetInt32());
        Assert.Equal(8, first.GetProperty("effectiveRequirement").GetInt32());
        Assert.Equal(JsonValueKind.False, first.GetProperty("quarterTurn").ValueKind);
        // GetProperty throws on an absent name, so the field must be written even when it has no
        // value.
        Assert.Equal(JsonValueKind.Null, first.GetProperty("nextSectorTurn").ValueKind);
        var catalogue = plain.GetProperty("accessoryCatalogue").EnumerateArray().ToList();
        Assert.Equal(AccessorySets.All.Select(e => e.Name), catalogue.Select(c => c.GetProperty("name").GetString()));

        // The cohort that places new sets early: requirements at 0.68, the new set in sector 2, right at the start.
        var early = Describe(TestConfiguration.Default, "--describe-level", "7", "--cohort", OptionsManager.CohortSpotlightTraps);
        var intro = early.GetProperty("accessorySets").EnumerateArray().First();
        // The scaled requirement is 11 × 0.68 = 7.48, given as 7, which lets a level 11 set appear
        // on level 7.
        Assert.Equal(("Sliding Ram", 11, 7, 2), (intro.GetProperty("name").GetString(), intro.GetProperty("levelRequirement").GetInt32(),
            intro.GetProperty("effectiveRequirement").GetInt32(), intro.GetProperty("sector").GetInt32()));
        var ram = early.GetProperty("accessoryCatalogue").EnumerateArray().First(c => c.GetProperty("name").GetString() == "Sliding Ram");
        Assert.Equal(7, ram.GetProperty("effectiveRequirement").GetInt32());
    }

    [Fact]
    public void A_test_configuration_places_the_sets_it_names_in_turn()
    {
        var config = TestConfigurationJson.Parse("""
            {"isInTestMode": true, "overrideSASCount": true, "overriddenSASCount": 2, "overrideSASPrefab": true,
             "overriddenSASPrefabs": ["Turnstile", "Gauntlet"]}
            """);
        var placed = Describe(config, "--describe-level", "20").GetProperty("accessorySets").EnumerateArray()
            .Select(p => p.GetProperty("name").GetString()).ToList();
        // The comparison is ordered: two sets are asked for and two named, so each name is used
        // once, in the order given.
        Assert.Equal(new[] { "Turnstile", "Gauntlet" }, placed);
    }
}
