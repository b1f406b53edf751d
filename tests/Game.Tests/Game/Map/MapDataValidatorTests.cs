/*
 * Checks that shipped map files load and that bad map data is refused with a message pointing at
 * the faulty field. Two theories take their cases from static lists: the paths in the catalog, and
 * small text edits to the real Normal file. An edited text goes through MapDataLoader.Parse, which
 * must throw a MapDataException carrying its problems, while an act with missing lists is built in
 * code and handed straight to MapDataValidator.Validate.
 */
using Vantorra.Game.Maps;

namespace Vantorra.Game.Tests.Game.Map;

public sealed class MapDataValidatorTests
{
    public static IEnumerable<object[]> ShippedMapFiles()
    {
        // The paths come from the catalog and not from a folder listing, so a file that the
        // catalog names but the disk lacks fails as its own case.
        foreach (string relative in MapDataCatalog.AllRelativePaths())
            yield return new object[] { relative };
    }

    [Theory]
    [MemberData(nameof(ShippedMapFiles))]
    public void Every_shipped_map_file_loads_and_passes_the_checks(string relative)
    {
        string path = Path.Combine(ContentPaths.FindRoot(), relative);
        MapDB db = MapDataLoader.LoadFile(path);
        Assert.True(db.configurations.Count >= 2, $"{relative} has fewer than two acts");
    }

    private static string normalText() => File.ReadAllText(Path.Combine(ContentPaths.FindRoot(), "maps", "base", "normal.json"));

    // Each case breaks the real Normal file in one place and names the field the message must point at.
    public static IEnumerable<object[]> BrokenFiles => new[]
    {
        new object[] { "\"weight\": 50", "\"weight\": 40", "configurations[0].baseWaves[0].waveConfigurations[0].spawnConfigurations", "weights total 90, not 100" },
        new object[] { "\"weight\": 100", "\"weight\": 101", "spawnConfigurations", "weights total 101, not 100" },
        new object[] { "\"min\": 4,\n", "\"min\": 1,\n", "configurations[0].nodes", "too few for the" },
        new object[] { "\"mapCount\": 10", "\"mapCount\": 30", "configurations[0].nodes", "too few for the" },
        new object[] { "\"difficulty\": 3,", "\"difficulty\": 13,", "configurations[0].baseWaves", "reach wave difficulty 3 with no base wave" },
        new object[] { "\"startingGold\": 10", "\"startingGold\": 10, \"startingGlod\": 3", "startingGlod", "" },
        new object[] { "\"startingLife\": 30,", "", "startingLife", "" },
        new object[] { "\"type\": \"Wave\"", "\"type\": \"Waves\"", "configurations[0].nodes[0].type", "" },
    };

    /// <summary>
    /// Lowering a weight of 50 to 40 takes its row from 100 to 90, which is the total the message
    /// must state. Lowering one min is enough to make the nodes too few, so the check counts the
    /// least a budget can give.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_map_file_is_rejected_naming_the_file_and_the_field(string find, string replace, string field, string text)
    {
        string original = normalText();
        int at = original.IndexOf(find, StringComparison.Ordinal);
        // Without this guard a missing text would leave the index at -1 and the slice below would
        // fail with an unrelated range error. The cases ending in a line feed match only while the
        // file has bare LF line ends.
        Assert.True(at >= 0, $"the fixture text '{find}' is not in the file");
        string broken = original[..at] + replace + original[(at + find.Length)..];

        var e = Assert.Throws<MapDataException>(() => MapDataLoader.Parse(broken, "maps/base/normal.json"));

        // One single problem has to carry the file prefix, the field and the text together;
        // further problems in the same list do not matter.
        Assert.Contains(e.Problems, p => p.StartsWith("maps/base/normal.json: ", StringComparison.Ordinal) && p.Contains(field, StringComparison.Ordinal)
            && p.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_row_and_missing_wave_lists_are_each_reported()
    {
        string broken = normalText()
            .Replace("\"eliteWaves\": [", "\"eliteWavesOld\": [", StringComparison.Ordinal);
        // Unknown keys fail the parse first; so break the lists in data built in code instead.
        Assert.Throws<MapDataException>(() => MapDataLoader.Parse(broken, "x.json"));

        // The base and elite lists are left unset and the boss wave has one row without spawns, so
        // three separate faults must come back from one call.
        MapDB db = MapTestData.Db(new MapDataConfiguration
        {
            actName = "Empty",
            maxBatchCount = 3,
            mapCount = 1,
            lastMapNode = Maps.Map.MapNodeType.Invalid,
            bossWave = new Defense.Wave
            {
                waveType = Defense.Wave.WaveType.Boss,
                difficulty = 0,
                waveConfigurations = new[]
                {
                    new Defense.WaveConfiguration { spawnDelay = new Core.Utility.MinMax(1f, 1f), spawnConfigurations = Array.Empty<Defense.WeightedSpawnConfiguration>() },
                },
            },
        });

        List<string> problems = MapDataValidator.Validate(db, "x.json");

        Assert.Contains("x.json: configurations[0].baseWaves: the act has no base waves", problems);
        Assert.Contains("x.json: configurations[0].eliteWaves: the act has no elite waves", problems);
        Assert.Contains("x.json: configurations[0].bossWave.waveConfigurations[0].spawnConfigurations: the row is empty", problems);
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        // Assert.Throws accepts this exact type only, so a plain I/O exception escaping from
        // LoadFile would fail the test.
        var e = Assert.Throws<MapDataException>(() => MapDataLoader.LoadFile("/nonexistent/maps/base/normal.json"));
        Assert.StartsWith("/nonexistent/maps/base/normal.json: cannot be read", e.Message);
    }
}
