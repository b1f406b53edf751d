/*
 * Guards equipment data from two sides. The first class feeds small JSON files to the content
 * loader and expects an error at a given field; the second walks the shipped items and sets and
 * compares what they use with the ability and condition types found by reflection. A new concrete
 * ability, condition or tower behaviour therefore fails the second class until some item or set
 * uses it.
 */
using Vantorra.Engine.Content;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>Equipment abilities and conditions that could never work are refused when the content loads.</summary>
public class EquipmentContentTests
{
    /// <summary>
    /// The fields common to the cases, ending in a comma so that it can stand in for HEAD directly
    /// before a case's own fields.
    /// </summary>
    private const string head = """ "$type": "EquipmentItem", "id": 2, "icon": "items/b", "type": "Equipment", """;

    /// <summary>
    /// Chances are fractions of 1, so 20 and 40 are refused. A mana-restoring ability without a
    /// condition and a condition without an ability are both reported at $.condition, and a
    /// Legendary item needs its legendaryInfo.
    /// </summary>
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
        // Other errors may be reported alongside; one with the right file and path is enough, and
        // a failure prints them all.
        Assert.True(e.Errors.Any(err => err.File == "items/b.json" && err.JsonPath == jsonPath), string.Join("\n", e.Errors.Select(err => err.File + " " + err.JsonPath + " " + err.Message)));
    }
}

/// <summary>The shipped catalogue: every ability and every trigger is worn by at least one item or set.</summary>
public class EquipmentCatalogueTests
{
    [Fact]
    public void Every_ability_trigger_and_tower_behaviour_is_used_by_an_authored_item_or_set()
    {
        var db = Vantorra.Game.ContentChecks.GameContent.Shared.Database;
        var items = new List<Vantorra.Game.Items.EquipmentItem>();
        db.GetAll(items);
        var sets = new List<Vantorra.Game.Items.SetInfo>();
        db.GetAll(sets);
        // An item or set may lack an ability or a condition; OfType drops those nulls before the
        // types are compared.
        var options = items.Select(i => i.specialOption).Concat(sets.Select(s => s.setOption)).OfType<Vantorra.Game.Items.EquipmentItemSpecialOption>().ToList();
        var conditions = items.Select(i => i.condition).Concat(sets.Select(s => s.setCondition)).OfType<Vantorra.Game.Items.EquipmentItemCondition>().ToList();

        var game = typeof(Vantorra.Game.Items.EquipmentItem).Assembly;
        var abilityKinds = game.GetTypes().Where(t => !t.IsAbstract && typeof(Vantorra.Game.Items.EquipmentItemSpecialOption).IsAssignableFrom(t)).ToList();
        var conditionKinds = game.GetTypes().Where(t => !t.IsAbstract && typeof(Vantorra.Game.Items.EquipmentItemCondition).IsAssignableFrom(t)).ToList();
        // Types are compared exactly, so using a subclass does not count as using its base.
        // Selecting the names makes a failure list the unused kinds.
        Assert.Empty(abilityKinds.Where(k => !options.Any(o => o.GetType() == k)).Select(k => k.Name));
        Assert.Empty(conditionKinds.Where(k => !conditions.Any(c => c.GetType() == k)).Select(k => k.Name));
        var behaviours = conditions.OfType<Vantorra.Game.Items.EquipmentConditions.EIC_TowerBehavior>().Select(c => c.triggerBehavior).ToHashSet();
        // Comparing with every enum value means a newly added behaviour needs an authored item or
        // set too.
        Assert.Equal(Enum.GetValues<Vantorra.Game.Items.EquipmentConditions.EIC_TowerBehavior.TriggerTowerBehavior>().ToHashSet(), behaviours);
    }
}
