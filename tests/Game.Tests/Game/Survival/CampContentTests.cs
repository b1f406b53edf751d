using Vantorra.Engine.Content;
using Vantorra.Game.Maps;
using Vantorra.Game.Survival.Camp;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>The camp's rows are checked at load: a wrong binding is an error naming its file and field, never a row that does nothing.</summary>
public sealed class CampContentTests
{
    [Fact]
    public void The_shipped_camp_has_rows_on_every_page_with_one_id_each()
    {
        var table = Vantorra.Game.ContentChecks.GameContent.Shared.Database.Get<MaintenanceTable>(MaintenanceTable.PATH);
        var ids = new HashSet<int>();
        for (var page = Maintenance.MaintenacenMenu.Craft; page < Maintenance.MaintenacenMenu.End; page++)
        {
            Assert.NotEmpty(table.ListOf(page));
            foreach (var row in table.ListOf(page))
                Assert.True(ids.Add(row.id), $"id {row.id} is used twice");
        }
    }

    [Fact]
    public void A_broken_camp_table_names_the_file_and_the_field_of_each_problem()
    {
        const string buff = """{ "$type": "B_ModifyActorStat", "buffID": 9901, "persistence": "Persistent", "modifyAbility": [ { "type": "PhysicalDamage", "value": 2, "modType": "Flat" } ] }""";
        var files = new Dictionary<string, string>
        {
            ["camp/rows.json"] = $$"""
            {
              "$type": "MaintenanceTable",
              "craftItemInfoList": [
                { "$type": "MII_WaveClearGold", "id": 1, "itemName": "n", "itemDescription": "d", "itemType": "Craft", "cost": [ { "gold": 5 } ], "reward": 2 }
              ],
              "restItemInfoList": [
                { "$type": "MII_Rest", "id": 1, "itemName": "n", "itemDescription": "d", "itemType": "Research", "cost": [ { "actionPoints": 5 } ], "type": "XP", "increment": 3 }
              ],
              "researchItemInfoList": [
                { "$type": "MII_BuffTower", "id": 3, "itemName": "n", "itemDescription": "d", "itemType": "Research", "stackable": true, "cost": [ { "gold": 5, "blueElixir": 4 } ], "buff": {{buff}} }
              ],
              "spiecialResearchItemInfoList": [
                { "$type": "MII_IncreaseStaticInt", "id": 4, "itemName": "n", "itemDescription": "d", "itemType": "SpeicalResearch", "stackable": true, "cost": [ { "gold": 5, "actionPoints": 2 } ], "type": "IncrementLastDate", "increment": 5 }
              ]
            }
            """,
        };

        var e = Assert.Throws<ContentLoadException>(() => ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes()));
        string text = e.Message;
        // A level-following kind that never levels up would give nothing.
        Assert.Contains("must be stackable, or it would give nothing", text);
        // A row listed on another page than its own, and an id used twice.
        Assert.Contains("$.restItemInfoList[0].itemType", text);
        Assert.Contains("id 1 is already used by craftItemInfoList[0]", text);
        // Prices that would never be charged: elixirs off the special page, gold on it; and a buff that cannot stack.
        Assert.Contains("only special researches are paid in elixirs", text);
        Assert.Contains("its gold would never be charged", text);
        Assert.Contains("a special research needs a blue or a red elixir price", text);
        Assert.Contains("the buff must stack", text);
        Assert.All(e.Errors, error => Assert.Equal("camp/rows.json", error.File));
    }
}
