/*
 * Checks the shipped trait and tower content, then feeds small broken content sets to the loader
 * and checks the error text. The first test walks the real libraries by id and compares each
 * authored tower with the fixed table in traitOfTower. The other two build in-memory files, pass
 * them through load, which demands a ContentLoadException, and look for the file, the JSON path
 * and the reason in its message. No state passes from one test to another; the table and the JSON
 * snippets are only read.
 */
using Vantorra.Engine.Content;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Tests.Game.Traits;

public class TraitContentTests : HostedTest
{
    // tower id → trait id, as the game's content table gives them
    private static readonly Dictionary<int, int> traitOfTower = new()
    {
        [3] = 0, [5] = 0, [34] = 0, [13] = 1, [32] = 1, [39] = 1, [0] = 2, [17] = 2, [22] = 2, [4] = 3, [14] = 3, [24] = 3,
        [10] = 4, [20] = 4, [21] = 4, [11] = 5, [26] = 5, [35] = 5, [8] = 6, [19] = 6, [36] = 6, [12] = 7, [27] = 7, [42] = 7,
        [2] = 8, [31] = 8, [43] = 8, [9] = 9, [30] = 9, [37] = 9, [41] = 9, [1] = 10, [15] = 10, [18] = 10, [28] = 11, [29] = 11,
        [33] = 11, [7] = 12, [23] = 12, [40] = 12, [6] = 13, [16] = 13, [25] = 13, [38] = 14,
    };

    /// <summary>
    /// The table is the expected side: an authored tower whose id is absent from traitOfTower fails
    /// on the dictionary lookup, so a new kind needs an entry here as well.
    /// </summary>
    [Fact]
    public void The_shipped_traits_cover_every_id_once_and_every_authored_kind_carries_its_own()
    {
        var db = TowerContent.Database;
        var library = db.Get<TraitLibrary>("traits/library");
        // Asking for ids 0 to TRAIT_COUNT - 1 and comparing the ID of each answer catches both a
        // hole and a trait filed under another's id.
        for (int id = 0; id < ScriptableTrait.TRAIT_COUNT; id++)
            Assert.Equal(id, library.GetTrait(id)!.ID);

        var towers = db.Get<TowerLibrary>("towers/library");
        int authored = 0;
        for (int id = 0; id < towers.AllCount; id++)
        {
            var data = towers.GetTowerData(id)!;
            // A tower id may exist as data without a template; such entries are skipped and not
            // counted.
            if (data.tower == null)
                continue;
            authored++;
            Assert.True(data.trait != null, $"tower {id} has no trait");
            Assert.Equal(traitOfTower[id], data.trait!.ID);
            // Same instance, not merely the same id: tower data and library must share one trait
            // object.
            Assert.Same(library.GetTrait(data.trait.ID), data.trait);

            // The pass-throughs read the template's tower.
            var tower = data.tower.Instantiate().GetComponent<Tower>()!;
            Assert.Equal((tower.towerName, tower.cost, tower.towerGrade, tower.trait!.traitName), (data.towerName, data.cost, data.towerGrade, data.traitName));
        }

        // Guards against a loop that passes because it skipped nearly everything.
        Assert.True(authored >= TowerContent.AuthoredKinds.Length);
    }

    private static ContentLoadException load(Dictionary<string, string> files)
        => Assert.Throws<ContentLoadException>(() => ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes()));

    private const string wood = """{ "$type": "TT_Wood", "id": 13, "keyValues": [2] }""";

    /// <summary>
    /// The trait argument is spliced in right after the cost, so it is either empty or starts with
    /// its own comma, as in the BrokenContent rows.
    /// </summary>
    private static string kind(string trait) => $$"""
        { "$type": "Template", "name": "K", "components": [ { "$type": "Tower", "towerName": "K", "cost": 1{{trait}} } ] }
        """;

    public static TheoryData<string, string, string> BrokenContent => new()
    {
        // the kind's tower settings, its id, the error expected (file: path: message)
        { "", "0", "towers/k.json: $.tower: template 'towers/kinds/k' (towers/kinds/k.json) gives its Tower no trait" },
        { """, "trait": "traits/sun" """, "5", "gives tower 5 the Solar trait; only tower 38 carries it" },
        { """, "trait": "traits/wood" """, "38", "gives tower 38 trait 13; that tower carries Solar (14)" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void A_kind_without_its_trait_or_with_the_wrong_Solar_is_a_content_error(string trait, string id, string expected)
    {
        // Only the kind's trait and the tower id vary between rows; both trait files are present
        // each time, so the error cannot come from a missing asset.
        var e = load(new Dictionary<string, string>
        {
            ["traits/wood.json"] = wood,
            ["traits/sun.json"] = """{ "$type": "TT_Solar", "id": 14, "keyValues": [20] }""",
            ["towers/kinds/k.json"] = kind(trait),
            ["towers/k.json"] = $$"""{ "$type": "TowerData", "id": {{id}}, "tier": "Common", "tower": "towers/kinds/k" }""",
        });
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Trait_ids_without_a_trait_and_broken_trait_assets_are_content_errors_with_file_and_path()
    {
        // Four faults in one load: id 13 used twice, a zero applyDistance, one key value where two
        // are needed, and ids such as 1 with no trait. The checks below read them all from one
        // exception, so loading must gather errors instead of stopping at the first.
        var e = load(new Dictionary<string, string>
        {
            ["traits/wood.json"] = wood,
            ["traits/again.json"] = """{ "$type": "TT_Wood", "id": 13, "keyValues": [2] }""",
            ["traits/far.json"] = """{ "$type": "TT_EagleEye", "id": 0, "keyValues": [0.05], "applyDistance": 0 }""",
            ["traits/short.json"] = """{ "$type": "TT_Overheated", "id": 7, "keyValues": [0.4] }""",
            ["traits/library.json"] = """{ "$type": "TraitLibrary", "traits": ["traits/wood", "traits/again", "traits/far", "traits/short"] }""",
        });
        string text = e.Message;
        Assert.Contains("traits/library.json: $.traits[1]: traits/again has id 13, already used at $.traits[0]", text);
        Assert.Contains("traits/library.json: $.traits: trait id 1 has no trait", text);
        Assert.Contains("traits/far.json: $.applyDistance: applyDistance is 0", text);
        Assert.Contains("traits/short.json: $.keyValues: TT_Overheated needs 2 key values, not 1", text);
    }
}
