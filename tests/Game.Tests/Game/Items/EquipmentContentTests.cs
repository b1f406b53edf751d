using Vantorra.Engine.Content;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>Equipment abilities and conditions that could never work are refused when the content loads.</summary>
public class EquipmentContentTests
{
    private const string head = """ "$type": "EquipmentItem", "id": 2, "icon": "items/b", "type": "Equipment", """;

    [Theory]
    [InlineData("""{ HEAD "tier": "Epic", "specialOption": { "$type": "EIA_RestoreMana", "restoreAmount": 5 }, "condition": { "$type": "EIC_DarkSword", "chance": 20 } }""", "$.chance")]
    [InlineData("""{ HEAD "tier": "Epic", "specialOption": { "$type": "EIA_RestoreMana", "restoreAmount": 5 } }""", "$.condition")]
    [InlineData("""{ HEAD "tier": "Epic", "condition": { "$type": "EIC_BlackLake" } }""", "$.condition")]
    [InlineData("""{ HEAD "tier": "Legendary" }""", "$.legendaryInfo")]
    [InlineData("""{ HEAD "tier": "Rare", "specialOption": { "$type": "EIA_FrostRune" }, "condition": { "$type": "EIC_TowerBehavior", "triggerPercent": 40 } }""", "$.triggerPercent")]
    public void Abilities_that_could_never_fire_are_content_errors_naming_the_field(string json, string jsonPath)
    {
        var files = new List<KeyValuePair<string, string>> { new("items/b.json", json.Replace("HEAD", head, StringComparison.Ordinal)) };
        var e = Assert.Throws<ContentLoadException>(() => ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes()));
        Assert.True(e.Errors.Any(err => err.File == "items/b.json" && err.JsonPath == jsonPath), string.Join("\n", e.Errors.Select(err => err.File + " " + err.JsonPath + " " + err.Message)));
    }
}
