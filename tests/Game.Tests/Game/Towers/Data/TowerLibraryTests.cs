/*
 * Checks how towers are found by id across the tier lists and how a bad library is reported when
 * content loads. Lookups run on a library built in code and on the shipped one; the error cases
 * load small JSON files held in memory and search the text of the exception.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Maps;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.Tests.Game.Towers.Data;

public class TowerLibraryTests
{
    private static TowerData kind(int id, Tier tier) => new TowerData { id = id, tier = tier };

    [Fact]
    public void Lookups_search_the_tiers_in_order_and_count_every_kind()
    {
        // Two towers share id 7, so which one comes back shows that Rare is searched before Epic.
        var rareSeven = kind(7, Tier.Rare);
        var epicSeven = kind(7, Tier.Epic);
        var library = new TowerLibrary
        {
            commonTowers = new[] { kind(0, Tier.Common), kind(1, Tier.Common) },
            rareTowers = new[] { rareSeven },
            epicTowers = new[] { epicSeven, kind(8, Tier.Epic) },
            legendaryTowers = new[] { kind(9, Tier.Legendary) },
        };
        Assert.Same(rareSeven, library.GetTowerData(7));
        Assert.Equal(9, library.GetTowerData(9)!.id);
        Assert.Null(library.GetTowerData(5));
        // 2 + 1 + 2 + 1, with uncommonTowers left unset. Both towers with id 7 count, so this is
        // the number of entries and not of different ids.
        Assert.Equal(6, library.AllCount);
    }

    [Fact]
    public void The_shipped_library_lists_every_kind_once_in_its_tier()
    {
        var library = ShippedContent.Database.Get<TowerLibrary>("towers/library");
        Assert.Equal(44, library.AllCount);
        Assert.Equal(new[] { 10, 10, 9, 9, 6 }, new[] { library.commonTowers.Length, library.uncommonTowers.Length, library.rareTowers.Length, library.epicTowers.Length, library.legendaryTowers.Length });
        // With 44 entries in all, finding each id from 0 to 43 leaves no room for a duplicate or a
        // gap.
        for (int id = 0; id < 44; id++)
            Assert.Equal(id, library.GetTowerData(id)!.id);
        Assert.Equal(Tier.Legendary, library.GetTowerData(38)!.tier);
    }

    [Fact]
    public void A_broken_library_names_the_file_and_the_entry_of_each_problem()
    {
        // The ids are 0, 0 and 3, so one is used twice and 1 is missing. Towers b and c also sit
        // in lists of the wrong tier. One load must report all of this together, each problem with
        // its place in the list.
        var files = new Dictionary<string, string>
        {
            ["towers/a.json"] = """{ "$type": "TowerData", "id": 0, "tier": "Common" }""",
            ["towers/b.json"] = """{ "$type": "TowerData", "id": 0, "tier": "Rare" }""",
            ["towers/c.json"] = """{ "$type": "TowerData", "id": 3, "tier": "Common" }""",
            ["towers/library.json"] = """{ "$type": "TowerLibrary", "commonTowers": ["towers/a", "towers/b"], "rareTowers": ["towers/c"] }""",
        };
        var e = Assert.Throws<ContentLoadException>(() => ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes()));
        string text = e.Message;
        Assert.Contains("towers/library.json: $.commonTowers[1]", text);
        Assert.Contains("is a Rare tower listed among the Common towers", text);
        Assert.Contains("already used at $.commonTowers[0]", text);
        Assert.Contains("towers/library.json: $.rareTowers[0]", text);
        Assert.Contains("no tower has id 1", text);
    }

    [Fact]
    public void A_misspelt_field_fails_the_load_with_its_file_and_path()
    {
        // One wrong name makes two errors: "idd" is unknown, and the required "id" is then
        // missing. Both must be in the same message.
        var files = new Dictionary<string, string> { ["towers/x.json"] = """{ "$type": "TowerData", "idd": 0, "tier": "Common" }""" };
        var e = Assert.Throws<ContentLoadException>(() => ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes()));
        Assert.Contains("towers/x.json: $.idd: unknown field", e.Message);
        Assert.Contains("missing required field \"id\"", e.Message);
    }
}
