/*
 * Checks map content at three levels: the shipped files as the content database loads them, the
 * real Normal file with one edit, and small acts built in code. Shipped data must pass without a
 * problem, and each fault must be reported with its file, its JSON path and a message. Edited text
 * goes through MapDataLoader.Parse, which throws a ContentLoadException, while built acts go to
 * MapDataValidator.Check, which returns the problems as strings. The shipped cases share the one
 * database held by ShippedContent.
 */
using Vantorra.Engine.Content;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Tests.Game.Maps;

public sealed class MapDataValidatorTests
{
    public static IEnumerable<object[]> ShippedMapPaths()
    {
        foreach (string path in MapDataCatalog.AllContentPaths())
            yield return new object[] { path };
    }

    [Theory]
    [MemberData(nameof(ShippedMapPaths))]
    public void Every_shipped_map_file_loads_and_passes_the_checks(string contentPath)
    {
        // Loading the content runs the checks; a broken file fails the whole load.
        Assert.True(ShippedContent.Database.TryGet(contentPath, out MapDB? db), $"{contentPath} is missing");
        // Validating again after the load asserts the clean result on this database directly, so
        // the test does not rest on the load alone.
        Assert.Empty(MapDataValidator.Validate(db!));
        // The boss rush is one fight (its rounds are the waves of its single act) and the survival mode one endless
        // battle; every other mode's run crosses two or more acts.
        if (db is BR_MapDB || db is Vantorra.Game.Survival.SM_MapDB)
            Assert.Single(db.configurations);
        else
            Assert.True(db!.configurations.Count >= 2, $"{contentPath} has fewer than two acts");
    }

    /// <summary>
    /// Visits each spawn of each base wave in the stage's single act. Every enemy must be known to
    /// the roster and have a boss-rush template, and at least one in the whole stage must be of the
    /// Boss tier. The act's bossWave is not looked at, so a boss placed only there would not count.
    /// </summary>
    [Fact]
    public void Every_boss_rush_stage_brings_a_boss_and_spawns_only_walkers_that_stay_on_the_field()
    {
        var roster = new Vantorra.Game.Enemies.EnemyRoster(ShippedContent.Database);
        for (int stage = 0; stage < MapDataCatalog.BOSS_RUSH_STAGES; stage++)
        {
            string path = MapDataCatalog.GetContentPath(Vantorra.Core.Utility.LevelMode.BossRush, stage)!;
            // IsType demands exactly BR_MapDB, although the lookup asks for the base type; a plain
            // MapDB at this path fails here.
            var db = Assert.IsType<BR_MapDB>(ShippedContent.Database.Get<MapDB>(path));
            // The stage number stored in the file has to agree with the index that the path was
            // built from, so a copied file with its old number is caught.
            Assert.Equal(stage, db.stage);
            bool boss = false;
            foreach (var wave in db.configurations[0].baseWaves)
            {
                foreach (var row in wave.waveConfigurations)
                {
                    foreach (var spawn in row.spawnConfigurations)
                    {
                        var kind = roster.Get(spawn.spawnConfiguration.enemyId);
                        Assert.NotNull(kind);
                        Assert.True(kind!.br_enemyTemplate != null, $"{path}: enemy {kind.enemyData.ID} has no boss-rush template");
                        // The flag gathers over all waves and rows and is declared outside those
                        // loops, because a row or wave without a boss is allowed.
                        boss |= kind.enemyData.tier == Vantorra.Game.Enemies.EnemyData.EnemyTier.Boss;
                    }
                }
            }

            Assert.True(boss, $"{path} has no boss");
        }
    }

    // Each case breaks the real Normal file in one place and names the field the message must point at.
    public static IEnumerable<object[]> BrokenFiles => new[]
    {
        new object[] { "\"weight\": 50", "\"weight\": 40", "$.configurations[0].baseWaves[0].waveConfigurations[0].spawnConfigurations", "weights total 90, not 100" },
        new object[] { "\"weight\": 100", "\"weight\": 101", "spawnConfigurations", "weights total 101, not 100" },
        new object[] { "\"min\": 4,\n", "\"min\": 1,\n", "$.configurations[0].nodes", "too few for the" },
        new object[] { "\"mapCount\": 10", "\"mapCount\": 30", "$.configurations[0].nodes", "too few for the" },
        new object[] { "\"difficulty\": 3,", "\"difficulty\": 13,", "$.configurations[0].baseWaves", "reach wave difficulty 3 with no base wave" },
        new object[] { "\"startingGold\": 10", "\"startingGold\": 10, \"startingGlod\": 3", "startingGlod", "" },
        new object[] { "\"startingLife\": 30,", "", "$", "startingLife" },
        new object[] { "\"type\": \"Wave\"", "\"type\": \"Waves\"", "$.configurations[0].nodes[0].type", "" },
    };

    /// <summary>
    /// Field is sought in the error's JSON path and text in its message. A removed key has no path
    /// of its own, so the startingLife case expects an error under "$" and finds the key's name in
    /// the message. For the difficulty case, changing a 3 to 13 leaves the first act without a base
    /// wave of difficulty 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_map_file_is_rejected_naming_the_file_and_the_field(string find, string replace, string field, string text)
    {
        string original = ShippedContent.FileText("maps/base/normal.json");
        // Finds the first match only, so exactly one place in the file changes even where the same
        // text occurs again.
        int at = original.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the fixture text '{find}' is not in the file");
        string broken = original[..at] + replace + original[(at + find.Length)..];

        var e = Assert.Throws<ContentLoadException>(() => MapDataLoader.Parse(broken, "maps/base/normal.json"));

        Assert.Contains(e.Errors, error => error.File == "maps/base/normal.json" && error.JsonPath.Contains(field, StringComparison.Ordinal)
            && error.Message.Contains(text, StringComparison.Ordinal));
        // The exception's own message must name the file as well, since that is what a log shows
        // when nobody reads the Errors list.
        Assert.Contains("maps/base/normal.json: ", e.Message);
    }

    [Fact]
    public void An_empty_row_and_missing_wave_lists_are_each_reported()
    {
        // Base and elite waves stay unset and the boss wave's only row has no spawns. One Check
        // call must return all three problems, so it may not stop at the first.
        MapDB db = MapTestData.Db(new MapDataConfiguration
        {
            actName = "Empty",
            maxBatchCount = 3,
            mapCount = 1,
            lastMapNode = Vantorra.Game.Maps.Map.MapNodeType.Invalid,
            bossWave = new global::Vantorra.Game.Defense.Wave
            {
                waveType = global::Vantorra.Game.Defense.Wave.WaveType.Boss,
                difficulty = 0,
                waveConfigurations = new[]
                {
                    new global::Vantorra.Game.Defense.WaveConfiguration { spawnDelay = new global::Vantorra.Core.Utility.MinMax(1f, 1f), spawnConfigurations = Array.Empty<global::Vantorra.Game.Defense.WeightedSpawnConfiguration>() },
                },
            },
        });

        List<string> problems = MapDataValidator.Check(db, "x.json");

        // These compare whole strings, so the wording and the path format are both fixed by the
        // test.
        Assert.Contains("x.json: $.configurations[0].baseWaves: the act has no base waves", problems);
        Assert.Contains("x.json: $.configurations[0].eliteWaves: the act has no elite waves", problems);
        Assert.Contains("x.json: $.configurations[0].bossWave.waveConfigurations[0].spawnConfigurations: the row is empty", problems);
    }

    [Fact]
    public void Each_act_must_cover_the_wave_difficulties_it_carries_over_and_reaches()
    {
        // Six steps reach difficulties 0 to 2 in the first act; the second act starts at 3 and reaches 5.
        global::Vantorra.Game.Defense.Wave wave(global::Vantorra.Game.Defense.Wave.WaveType type, int d) => MapTestData.Wave(type, d);
        // Every act built here has base and elite waves of difficulty 0 to 2 only, whatever its
        // nodes. Four Waves fill the inner steps of a six-step act, which keeps the node budget
        // from adding problems of its own.
        MapDataConfiguration act(params NodeCount[] nodes) => new()
        {
            actName = "A",
            maxBatchCount = 3,
            mapCount = 6,
            nodes = nodes,
            baseWaves = new[] { wave(global::Vantorra.Game.Defense.Wave.WaveType.Base, 0), wave(global::Vantorra.Game.Defense.Wave.WaveType.Base, 1), wave(global::Vantorra.Game.Defense.Wave.WaveType.Base, 2) },
            eliteWaves = new[] { wave(global::Vantorra.Game.Defense.Wave.WaveType.Elite, 0), wave(global::Vantorra.Game.Defense.Wave.WaveType.Elite, 1), wave(global::Vantorra.Game.Defense.Wave.WaveType.Elite, 2) },
            bossWave = wave(global::Vantorra.Game.Defense.Wave.WaveType.Boss, 0),
        };

        MapDB plain = MapTestData.Db(act(MapTestData.Node(Vantorra.Game.Maps.Map.MapNodeType.Wave, 4, 4)));
        Assert.Empty(MapDataValidator.Validate(plain));

        // A second act starts at difficulty 3: its waves 0 to 2 miss 3 and 4.
        MapDB twoActs = MapTestData.Db(act(MapTestData.Node(Vantorra.Game.Maps.Map.MapNodeType.Wave, 4, 4)), act(MapTestData.Node(Vantorra.Game.Maps.Map.MapNodeType.Wave, 4, 4)));
        // The full message is compared, so the missing difficulties 3, 4 and 5 must appear in one
        // problem and in rising order. The same act passes on its own above; only its place as
        // second act makes its waves insufficient.
        Assert.Contains(MapDataValidator.Check(twoActs, "x.json"),
            p => p == "x.json: $.configurations[1].baseWaves: act 1 can reach wave difficulty 3, 4, 5 with no base wave of that difficulty");
    }

    /// <summary>
    /// Both acts get the same last node, so the position alone decides: the first act must never be
    /// reported, the second only when the node is not a defend. Three Waves and one Shop give four
    /// nodes for four steps, enough even if the last step is not fixed.
    /// </summary>
    [Theory]
    [InlineData(Vantorra.Game.Maps.Map.MapNodeType.Invalid, true)]
    [InlineData(Vantorra.Game.Maps.Map.MapNodeType.Shop, true)]
    [InlineData(Vantorra.Game.Maps.Map.MapNodeType.Elite, false)]
    [InlineData(Vantorra.Game.Maps.Map.MapNodeType.Boss, false)]
    public void Only_the_final_act_must_end_on_a_fixed_defend(Vantorra.Game.Maps.Map.MapNodeType last, bool reported)
    {
        // Leaving a last step that is not a defend moves to the next act, which after the final act does not exist.
        MapDataConfiguration act(Vantorra.Game.Maps.Map.MapNodeType end) => new()
        {
            actName = "A",
            maxBatchCount = 3,
            mapCount = 4,
            lastMapNode = end,
            nodes = new[] { MapTestData.Node(Vantorra.Game.Maps.Map.MapNodeType.Wave, 3, 3), MapTestData.Node(Vantorra.Game.Maps.Map.MapNodeType.Shop, 1, 1) },
            baseWaves = MapTestData.Act(4, 3).baseWaves,
            eliteWaves = MapTestData.Act(4, 3).eliteWaves,
            bossWave = MapTestData.Act(4, 3).bossWave,
        };

        // These waves have difficulty 0 only, so the list may hold other problems; the asserts
        // below look at lastMapNode and nothing else.
        List<string> problems = MapDataValidator.Check(MapTestData.Db(act(last), act(last)), "x.json");

        Assert.DoesNotContain(problems, p => p.StartsWith("x.json: $.configurations[0].lastMapNode", StringComparison.Ordinal));
        Assert.Equal(reported, problems.Contains($"x.json: $.configurations[1].lastMapNode: the final act must end on a fixed defend (Wave, Elite or Boss), is {last}"));
    }
}
