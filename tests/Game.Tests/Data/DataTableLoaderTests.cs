/*
 * Checks that DataTableLoader accepts the shipped tables and reports broken ones by file and JSON
 * path. The failure tests copy the real data folder into a temporary one, damage a piece of text
 * in it, load it and look for the expected entry in the Errors of the ContentLoadException. They
 * depend on the exact wording and layout of the shipped JSON, so changing that content can require
 * new search strings here. The remaining tests cover lookups on good data, including what unknown
 * ids and levels return.
 */
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Game.ContentChecks;

namespace Vantorra.Game.Tests.Data;

public sealed class DataTableLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder is filled again
    /// by every case that needs it and Dispose clears up after each.
    /// </summary>
    private readonly SaveFolder content = new SaveFolder();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Works on a copy so that a test can damage files without touching the shipped content. Only
    /// files directly inside data are copied, not those in subfolders.
    /// </summary>
    private void copyRealContent()
    {
        Directory.CreateDirectory(content.File("data"));
        foreach (string f in Directory.GetFiles(Path.Combine(ContentFolder.Find(), "data")))
            File.Copy(f, content.File(Path.Combine("data", Path.GetFileName(f))));
    }

    [Fact]
    public void The_game_content_loads_with_a_table_per_tier_and_per_trait()
    {
        var db = GameContent.Shared.Tables;
        Assert.Equal(5, db.towerUpgradeTable.Count);
        Assert.All(db.towerUpgradeTable, t => Assert.Equal(30, t.maxLevel));
        Assert.Equal(Enumerable.Range(0, 15), db.traitIds);
        // Sums the tower ids over the five tiers, so this number changes when a tower is added or
        // removed.
        Assert.Equal(44, Enumerable.Range(0, 5).Sum(t => db.GetTowerIds((Tier)t).Count));
        Assert.NotEmpty(db.gifts);
    }

    /// <summary>
    /// The rows cover a misspelt key, an unknown enum name, an effect list with one value too few
    /// and a negative price. The long search strings include line breaks and indentation, so
    /// reformatting lab.json would stop them matching.
    /// </summary>
    [Theory]
    [InlineData("\"requireBlueElixir\"", "\"requireBlueElixr\"", "$.towerUpgradeTable[0].factors[0].requireBlueElixr")]
    [InlineData("\"modType\": \"PercentAdd\"", "\"modType\": \"Sometimes\"", "$.towerUpgradeTable[0].factors[0].upgradeAbilityEffect[0].modType")]
    [InlineData("\"upgradeFloatEffects\": [\n      0.005,\n      0.03\n     ]", "\"upgradeFloatEffects\": [\n      0.005\n     ]", ".upgradeFloatEffects")]
    [InlineData("\"requireRedElixir\": 3,", "\"requireRedElixir\": -3,", "$.towerUpgradeTable[0].factors[0].requireRedElixir")]
    public void A_broken_lab_file_fails_naming_the_file_and_the_field(string find, string replace, string field)
    {
        copyRealContent();
        string path = content.File("data/lab.json");
        string text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Without this check, a search text that no longer occurs would give an index of -1 and a
        // confusing slicing error.
        Assert.True(at >= 0, "fixture text not found");
        // Replaces only the first occurrence, which is why the expected paths point at table 0 and
        // factor 0.
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var e = Assert.Throws<ContentLoadException>(() => DataTableLoader.Load(content.Path));
        // Looks for the field anywhere in the path, because the row about the short list gives
        // just the end of it. Other errors may be present as well.
        Assert.Contains(e.Errors, x => x.File == "data/lab.json" && x.JsonPath.Contains(field, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover a field that does not belong to the shrine's kind, a needed field that is
    /// gone, a price of zero and an unknown kind. The three overlap rows try 9, the entry's own
    /// index, then 44, and then an empty list.
    /// </summary>
    [Theory]
    [InlineData("\"gainGoldAmount\": 12", "\"maxCount\": 12", "$.shrines[0].maxCount")]
    [InlineData("\"incrementXP\": 20", "\"count\": 20", "$.shrines[6].incrementXP")]
    [InlineData("\"redElixirPrice\": 15", "\"redElixirPrice\": 0", "$.shrines[0].redElixirPrice")]
    [InlineData("\"overlapShrinesList\": [\n    6\n   ]", "\"overlapShrinesList\": [\n    9\n   ]", "$.shrines[9].overlapShrinesList[0]")]
    [InlineData("\"overlapShrinesList\": [\n    6\n   ]", "\"overlapShrinesList\": [\n    44\n   ]", "$.shrines[9].overlapShrinesList[0]")]
    [InlineData("\"overlapShrinesList\": [\n    6\n   ]", "\"overlapShrinesList\": []", "$.shrines[9].overlapShrinesList")]
    [InlineData("\"kind\": \"Abundance\"", "\"kind\": \"Plenty\"", "$.shrines[0].kind")]
    public void A_broken_shrine_entry_fails_naming_its_field(string find, string replace, string field)
    {
        copyRealContent();
        string path = content.File("data/shrines.json");
        string text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, "fixture text not found");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var e = Assert.Throws<ContentLoadException>(() => DataTableLoader.Load(content.Path));
        // Matches from the start of the path, so the shrine index is checked as well as the field.
        Assert.Contains(e.Errors, x => x.File == "data/shrines.json" && x.JsonPath.StartsWith(field, StringComparison.Ordinal));
    }

    [Fact]
    public void Problems_in_several_tables_come_in_table_order_though_the_tables_are_read_side_by_side()
    {
        copyRealContent();
        // Unlike the tests above, this replaces all occurrences, so one call can cause several
        // errors in a file. It is a plain text match: a search for a value of 50 also hits the
        // start of 500.
        void breakFile(string file, string find, string replace)
        {
            string path = content.File(file);
            string text = File.ReadAllText(path);
            Assert.Contains(find, text, StringComparison.Ordinal);
            File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        }

        // A lab that cannot be read, then the rules of the shrines, the achievements and (checked last) the gifts.
        breakFile("data/lab.json", "\"requireBlueElixir\"", "\"requireBlueElixr\"");
        // Gifts are damaged before shrines and achievements but expected last, so the order must
        // come from the loader.
        breakFile("data/gifts.json", "\"id\": 0", "\"id\": -1");
        breakFile("data/shrines.json", "\"redElixirPrice\": 15", "\"redElixirPrice\": 0");
        breakFile("data/achievements.json", "\"progressGoal\": 50", "\"progressGoal\": 5");

        var e = Assert.Throws<ContentLoadException>(() => DataTableLoader.Load(content.Path));
        // Reduces the errors to one entry per file in order of first appearance; a file may
        // contribute more than one.
        var files = e.Errors.Select(x => x.File).Distinct().ToList();
        Assert.Equal(new[] { "data/lab.json", "data/shrines.json", "data/achievements.json", "data/gifts.json" }, files);
        Assert.StartsWith("$.towerUpgradeTable[0].factors[0].requireBlueElixr", e.Errors[0].JsonPath, StringComparison.Ordinal);
        // The gift error must close the whole list, which the distinct file names alone would not
        // prove.
        Assert.Equal("$.elixirGifts[0].id", e.Errors[^1].JsonPath);
    }

    [Fact]
    public void A_missing_table_file_is_named()
    {
        copyRealContent();
        File.Delete(content.File("data/gifts.json"));
        var e = Assert.Throws<ContentLoadException>(() => DataTableLoader.Load(content.Path));
        Assert.Contains(e.Errors, x => x.File == "data/gifts.json" && x.Message == "the file is missing");
    }

    [Fact]
    public void Table_lookups_fall_back_as_they_should()
    {
        var empty = new LabUpgradeTable();
        // A table with no factors must still answer: 0 as the highest level and 1 as the float
        // length, instead of failing on a missing first entry.
        Assert.Equal((0, 1), (empty.maxLevel, empty.factorFloatLength));
        var db = DataTableLoader.Load(ContentFolder.Find());
        // An unknown trait id gets the table at index 0 rather than null, so a caller cannot tell
        // from the result that the id was wrong.
        Assert.Same(db.traitUpgradeTable[0], db.GetTraitUpgradeTable(999));
        Assert.Same(db.traitUpgradeTable[3], db.GetTraitUpgradeTable(3));
        // Codes on either side of the valid range, 15 and -1, give an empty key instead of
        // throwing.
        Assert.Equal("", TooltipData.GetHeaderKey(15));
        Assert.Equal("", TooltipData.GetHeaderKey(-1));
        Assert.Equal("Const_ToolipCode_Desc_14", TooltipData.GetDescriptionKey(14));
    }
}

/// <summary>The tables reached through the loaded content (beside the data reader's): the run data by mode and level, the merchant's table, the event cards.</summary>
public sealed class ContentTablesTests
{
    [Fact]
    public void Run_data_is_found_by_mode_and_level_and_the_merchant_and_event_tables_are_the_contents()
    {
        var content = Vantorra.Game.ContentChecks.GameContent.Shared;
        var db = content;
        // Compares by reference: the lookup must return the object the content database holds, not
        // an equal copy. Mode 0 accepts levels 0 to 4 and gives null on both sides of that.
        Assert.Same(content.Database.Get<Vantorra.Game.Maps.MapDB>("maps/base/normal"), db.GetMapDB(0, 0));
        Assert.NotNull(db.GetMapDB(0, 4));
        Assert.Null(db.GetMapDB(0, 5));
        Assert.Null(db.GetMapDB(0, -1));
        // The tower's six floor bands and the boss rush's five stages ship; the survival mode has one whatever the
        // level; an unknown mode has none.
        Assert.IsType<Vantorra.Game.Maps.TOS_MapDB>(db.GetMapDB(1, 0));
        Assert.IsType<Vantorra.Game.Maps.TOS_MapDB>(db.GetMapDB(1, 5));
        Assert.Null(db.GetMapDB(1, 6));
        Assert.IsType<Vantorra.Game.Maps.BR_MapDB>(db.GetMapDB(2, 0));
        Assert.IsType<Vantorra.Game.Maps.BR_MapDB>(db.GetMapDB(2, 4));
        Assert.Null(db.GetMapDB(2, 5));
        Assert.Same(content.Database.Get<Vantorra.Game.Maps.MapDB>("maps/survival/survival"), db.GetMapDB(3, 99));
        Assert.Null(db.GetMapDB(4, 0));
        // Two different argument pairs lead to the same merchant table.
        Assert.Same(content.merchantTable, db.GetMerchantTable(0, 0));
        Assert.Same(content.merchantTable, db.GetMerchantTable(2, 3));
        // Events are found by number, 1 and 10 here, and must be the database's own objects; -1
        // gives null.
        Assert.Same(content.Database.Get<Vantorra.Game.Events.ScriptableEvent>("events/gold-pouch"), db.eventLibrary.GetEvent(1));
        Assert.Same(content.Database.Get<Vantorra.Game.Events.ScriptableEvent>("events/wildfire"), db.eventLibrary.GetEvent(10));
        Assert.Null(db.eventLibrary.GetEvent(-1));
    }
}
