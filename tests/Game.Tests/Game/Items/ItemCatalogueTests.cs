/*
 * Tests the game's item content at three levels: the shipped catalogue is complete and consistent,
 * random draws from the shipped tables match their weights, and small broken content sets are
 * rejected with the right file and field. Shipped data comes from one shared database, while the
 * broken sets are built in memory and passed to the loader. The statistical tests reset the host's
 * random state first, then compare observed shares with shares computed from the table's own
 * weights, so rebalancing a table does not by itself break them.
 */
using System.Text.Json;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>The shipped item catalogue and loot tables, the checks at load and the loot draws against their weights.</summary>
public sealed class ItemCatalogueTests : IDisposable
{
    private static readonly Lazy<ContentDatabase> shipped = new(() => Vantorra.Game.ContentChecks.GameContent.Shared.Database);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts from a
    /// fresh host with seed 11, while the static database is shared between them.
    /// </summary>
    private readonly HeadlessHost host = new(new Vantorra.Engine.RuntimeOptions { LogToConsole = false, Seed = 11 }, 0.02f);

    public void Dispose() => host.Dispose();

    private static ItemLibrary library => shipped.Value.Get<ItemLibrary>("items/library");

    [Fact]
    public void Every_pool_is_stocked_and_every_item_has_an_icon_and_texts_in_both_languages()
    {
        var tables = StringTables.Load(ContentDatabase.FindContentRoot(), Localization.LocalCode.en);
        using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDatabase.FindContentRoot(), "art", "index.json")));
        JsonElement sprites = index.RootElement.GetProperty("sprites");
        // Gaps are collected and asserted once at the end, so a single run lists them all instead
        // of stopping at the first.
        var problems = new List<string>();
        foreach (var (name, pool) in library.Pools())
        {
            if (pool.Length == 0)
                problems.Add($"{name} is empty");
            foreach (ScriptableItem item in pool)
            {
                if (!sprites.TryGetProperty(item.icon, out _))
                    problems.Add($"{item}: no sprite '{item.icon}'");
                foreach (var locale in Enum.GetValues<Localization.LocalCode>())
                {
                    // Text keys are built from the id, such as Item_Name_51, so changing an item's
                    // id means renaming its texts in each language.
                    foreach (string key in new[] { "Item_Name_" + item.id, "Item_Ability_" + item.id })
                    {
                        if (!tables.Contains("Item", key, locale))
                            problems.Add($"{item}: no {locale} text {key}");
                    }

                    // Only equipment with set info needs set texts, and these are keyed by setId,
                    // so the pieces of one set share them.
                    if (item is EquipmentItem { setInfo: { } set })
                    {
                        foreach (string key in new[] { "Item_Set_Name_" + set.setId, "Item_Set_Ability_" + set.setId })
                        {
                            if (!tables.Contains("Item", key, locale))
                                problems.Add($"{item}: no {locale} text {key}");
                        }
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // A trait-only set and a free one; a Sand of Time; a consumable for every tier.
        var sets = library.setEquipmentItems.Cast<EquipmentItem>().Select(i => i.setInfo!).Distinct().ToList();
        Assert.Contains(sets, s => s.traitOnly);
        Assert.Contains(sets, s => !s.traitOnly);
        Assert.Contains(library.etcItems, i => i is SandOfTimeItem);
        // Whole sequences are compared, so a tier with two consumables fails just as a tier with
        // none does. Sand of Time is left out because it would add an extra tier entry.
        Assert.Equal(Enum.GetValues<Tier>(), library.consumableItems.OfType<ConsumableItem>().Where(c => c is not SandOfTimeItem).Select(c => c.targetTier).Order());
    }

    [Fact]
    public void The_checked_content_holds_the_catalogue_the_merchant_and_the_chest_table()
    {
        var content = Vantorra.Game.ContentChecks.GameContent.Shared;
        // Same compares references: the merchant must point at the very library instance the
        // database holds, not at an equal copy.
        Assert.Same(library, content.itemLibrary);
        Assert.Same(content.itemLibrary, content.merchantTable.library);
        Assert.NotEmpty(content.treasureTable.table);
    }

    [Fact]
    public void Look_ups_follow_the_pool_order_and_treasure_picks_leave_out_held_ids()
    {
        ItemLibrary lib = library;
        ScriptableItem set = lib.setEquipmentItems[0];
        Assert.Same(set, lib.GetIEquipmentItem(set.id));
        Assert.Null(lib.GetIEquipmentItem(99999));
        Assert.Same(lib.bossRushTreasureItems[0], lib.GetITreasureItem(lib.bossRushTreasureItems[0].id));

        // Legendary has no treasure pool: it draws from the Common one.
        for (int i = 0; i < 20; i++)
            Assert.Contains(lib.GetRandomTreasureItem(Tier.Legendary, null)!, lib.commonTreasureItems);
        // With each Rare id held there is no candidate and the result is null. Skipping the first
        // id then leaves just one candidate, which makes the random pick certain and lets the test
        // name the item.
        var all = lib.rareTreasureItems.Select(t => t.id).ToList();
        Assert.Null(lib.GetRandomTreasureItem(Tier.Rare, all));
        var allButOne = all.Skip(1).ToList();
        Assert.Same(lib.rareTreasureItems[0], lib.GetRandomTreasureItem(Tier.Rare, allButOne));
    }

    /// <summary>
    /// Each inner array is the argument list of one test run, here a single content path.
    /// </summary>
    public static IEnumerable<object[]> ShippedTables => new[] { new object[] { "items/loot/base" }, new object[] { "items/loot/elite" }, new object[] { "items/loot/boss" } };

    /// <summary>
    /// Many seeded draws of a shipped table against its weights: gold against the tier weights in the kind roll, then
    /// set, consumable and each tier in the item draw.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void Shipped_loot_tables_draw_by_their_weights(string path)
    {
        DropTable table = shipped.Value.Get<DropTable>(path);
        // Fixing the state makes the draws repeatable, so the tolerance checks below do not pass
        // on one run and fail on the next.
        host.Runtime.Random.InitState(5);
        // At 20000 draws the standard error of a share is at most about 0.0035, so the 0.015
        // tolerance is more than four times that.
        const int n = 20000;
        int gold = 0;
        for (int i = 0; i < n; i++)
        {
            if (table.IsDropTypeGold())
                gold++;
        }

        // With gold 30 against an item sum of 70 the share is 0.3, and 0.285 to 0.315 is accepted.
        double goldShare = (double)table.goldWeight / (table.goldWeight + table.itemWeightSum);
        Assert.InRange(gold / (double)n, goldShare - 0.015, goldShare + 0.015);

        // Gold has no part here, as the kind roll is separate. Sets and consumables are added on
        // top of itemWeightSum: 80 for the tiers, 15 for sets and 5 for consumables make 100, so
        // sets should be 0.15 of the draws.
        int sum = table.itemWeightSum + table.setWeight + table.consumableWeight;
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < n; i++)
        {
            ScriptableItem item = table.GetDropItem()!;
            // The order of the cases matters: set pieces and consumables have a tier too, so a
            // Rare set piece must count as "set" before the tier is looked at, or the Rare share
            // would come out too high.
            string kind = item.type == ItemType.SetEquipment ? "set" : item is ConsumableItem ? "consumable" : item.tier.ToString();
            seen[kind] = seen.GetValueOrDefault(kind) + 1;
        }

        var expected = new Dictionary<string, double> { ["set"] = table.setWeight, ["consumable"] = table.consumableWeight };
        foreach (WeightedTier w in table.weightTier)
            expected[w.tier.ToString()] = w.weight;
        foreach (var (kind, weight) in expected)
        {
            double share = weight / sum;
            // A kind that was never drawn counts as zero, which passes only when its expected
            // share is 0.015 or less.
            Assert.InRange(seen.GetValueOrDefault(kind) / (double)n, share - 0.015, share + 0.015);
        }

        // The tolerance alone would let a kind of weight zero appear up to 300 times in 20000
        // draws. This check allows none, and also catches a kind the table does not list.
        Assert.Empty(seen.Keys.Except(expected.Where(e => e.Value > 0).Select(e => e.Key)));
    }

    [Fact]
    public void Boss_treasure_tiers_split_the_hundred_draws_by_their_percentages_and_etc_drops_are_rare()
    {
        var boss = shipped.Value.Get<BossDropTable>("items/loot/boss");
        // The shares below divide by 100, which is right only while the weights add up to exactly
        // that.
        Assert.Equal(100, boss.treasureWeightedTier.Sum(w => w.weight));
        host.Runtime.Random.InitState(9);
        const int n = 20000;
        var counts = new Dictionary<Tier, int>();
        for (int i = 0; i < n; i++)
        {
            Tier t = boss.GetTreasureTier();
            counts[t] = counts.GetValueOrDefault(t) + 1;
        }

        foreach (WeightedTier w in boss.treasureWeightedTier)
            Assert.InRange(counts.GetValueOrDefault(w.tier) / (double)n, w.weight / 100.0 - 0.015, w.weight / 100.0 + 0.015);

        // The etc roll drops when 0..99 lands above the weight: 80 drops in 19 of 100 kills.
        int etc = 0;
        for (int i = 0; i < n; i++)
        {
            if (boss.RollEtcItem())
                etc++;
        }

        // The 99 is there because a roll equal to the weight does not drop. For a weight of 80 the
        // accepted band is 0.175 to 0.205.
        Assert.InRange(etc / (double)n, (99 - boss.etcItemWeight) / 100.0 - 0.015, (99 - boss.etcItemWeight) / 100.0 + 0.015);
        // Thresholds must fall from phase to phase; the loader rejects a rising pair, as the last
        // row of the bad content theory shows.
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f }, boss.phaseDropTable.Select(p => p.notifyHealthPercent));
    }

    [Fact]
    public void Merchant_stock_sorted_rises_by_tier_and_chest_rewards_never_repeat_an_item()
    {
        var merchant = shipped.Value.Get<MerchantTable>("items/merchant");
        // Stock is drawn at random, so one sorted result could be luck; thirty draws make an
        // unsorted path likely to show.
        for (int n = 0; n < 30; n++)
        {
            ScriptableItem[] stock = merchant.GetRandomItems(4, true);
            Assert.Equal(4, stock.Length);
            for (int i = 1; i < stock.Length; i++)
                Assert.True(stock[i - 1].tier <= stock[i].tier);
        }

        var chest = shipped.Value.Get<TreasureTable>("items/treasure-chest");
        // Every Rare treasure of the chest but two is held.
        ScriptableItem[] rareOffer = chest.table.First(t => t.weightedItem.itemTier == Tier.Rare).weightedItem.itemArray;
        // Leaves the last two entries of the offer free, one fewer than the three rewards asked
        // for, so gold has to fill a place.
        var held = rareOffer.Take(rareOffer.Length - 2).Select(t => t.id).ToList();
        for (int n = 0; n < 30; n++)
        {
            List<DropItemData> rewards = chest.GetRandomTierItem(Tier.Rare, 3, held);
            Assert.Equal(3, rewards.Count);
            var items = rewards.Where(r => !r.isGold).Select(r => r.item!.id).ToList();
            // Two candidates for three rewards: both come, and the gold is either the first reward's roll or the rest.
            Assert.Equal(2, items.Count);
            Assert.Equal(2, items.Distinct().Count());
            Assert.DoesNotContain(items, held.Contains);
            // Exactly one reward is gold by now. Gold, item, item and item, item, gold are
            // accepted; gold in the middle is not.
            Assert.True(rewards[0].isGold ? !rewards[1].isGold && !rewards[2].isGold : rewards[2].isGold);
        }
    }

    /// <summary>
    /// The smallest valid library: one Common and one Rare item, referenced by path without the
    /// .json ending.
    /// </summary>
    private const string library_json = """
        { "$type": "ItemLibrary", "commonEquipmentItems": [ "items/a" ], "rareEquipmentItems": [ "items/b" ] }
        """;

    private const string item_a_json = """{ "$type": "EquipmentItem", "id": 1, "icon": "items/a", "tier": "Common", "type": "Equipment" }""";

    /// <summary>
    /// Each row breaks one rule: an Epic item in the Rare pool, a consumable typed as equipment, id
    /// 1 used twice, treasure weights adding up to 90, a missing library, a weight on the unstocked
    /// Epic tier, and phase thresholds rising from 0.4 to 0.6. Pool mismatches and repeated ids are
    /// reported at the library entry, not in the item's own file.
    /// </summary>
    [Theory]
    [InlineData("items/b.json", """{ "$type": "EquipmentItem", "id": 2, "icon": "items/b", "tier": "Epic", "type": "Equipment" }""", "items/library.json", "$.rareEquipmentItems[0]")]
    [InlineData("items/b.json", """{ "$type": "ConsumableItem", "id": 2, "icon": "items/b", "tier": "Rare", "type": "Equipment" }""", "items/b.json", "$.type")]
    [InlineData("items/b.json", """{ "$type": "EquipmentItem", "id": 1, "icon": "items/b", "tier": "Rare", "type": "Equipment" }""", "items/library.json", "$.rareEquipmentItems[0]")]
    [InlineData("items/loot.json", """{ "$type": "BossDropTable", "library": "items/library", "dropPercents": [ 100 ], "weightTier": [ { "tier": "Common", "weight": 5 } ], "treasureWeightedTier": [ { "tier": "Common", "weight": 60 }, { "tier": "Rare", "weight": 30 } ] }""", "items/loot.json", "$.treasureWeightedTier")]
    [InlineData("items/loot.json", """{ "$type": "DropTable", "dropPercents": [ 100 ], "weightTier": [ { "tier": "Common", "weight": 5 } ] }""", "items/loot.json", "$.library")]
    [InlineData("items/loot.json", """{ "$type": "DropTable", "library": "items/library", "dropPercents": [ 100 ], "weightTier": [ { "tier": "Epic", "weight": 5 } ] }""", "items/loot.json", "$.weightTier[0]")]
    [InlineData("items/loot.json", """{ "$type": "BossDropTable", "library": "items/library", "dropTreasure": false, "weightTier": [ { "tier": "Common", "weight": 5 } ], "phaseDropTable": [ { "$type": "PhaseDropTable", "notifyHealthPercent": 0.4 }, { "$type": "PhaseDropTable", "notifyHealthPercent": 0.6 } ] }""", "items/loot.json", "$.phaseDropTable[1].notifyHealthPercent")]
    public void Bad_items_and_tables_are_content_errors_naming_file_and_field(string file, string json, string errorFile, string jsonPath)
    {
        var files = new List<KeyValuePair<string, string>> { new("items/library.json", library_json), new("items/a.json", item_a_json) };
        // A row that brings its own items/b replaces the valid one. The other rows get the valid
        // one added, so the library resolves and the loot table is the only faulty file.
        if (file == "items/b.json")
            files.Add(new(file, json));
        else
        {
            files.Add(new("items/b.json", """{ "$type": "EquipmentItem", "id": 2, "icon": "items/b", "tier": "Rare", "type": "Equipment" }"""));
            files.Add(new(file, json));
        }

        var e = Assert.Throws<ContentLoadException>(() => ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes()));
        // The exception carries a list of errors, and the expected one only has to be among them,
        // so a row may cause others as well.
        Assert.Contains(e.Errors, err => err.File == errorFile && err.JsonPath == jsonPath);
    }

    /// <summary>
    /// The first three stats read as percentages even when Flat. Physical damage reads as a plain
    /// number when Flat and as a percentage when PercentAdd, so either the stat or the kind is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(Ability.CriticalChance, StatModifier.StatModType.Flat, true)]
    [InlineData(Ability.FireRate, StatModifier.StatModType.Flat, true)]
    [InlineData(Ability.SkillDamageIncrement, StatModifier.StatModType.Flat, true)]
    [InlineData(Ability.PhysicalDamage, StatModifier.StatModType.Flat, false)]
    [InlineData(Ability.Range, StatModifier.StatModType.Flat, false)]
    [InlineData(Ability.PhysicalDamage, StatModifier.StatModType.PercentAdd, true)]
    public void A_bonus_reads_as_a_percent_by_its_stat_or_its_kind(Ability stat, StatModifier.StatModType kind, bool percent)
        => Assert.Equal(percent, EquipmentItem.IsPercentage(new AbilityInfo(stat, 1, kind)));

    [Fact]
    public void Set_lines_whiten_the_worn_pieces_and_an_empty_unique_flag_hides_the_table_text()
    {
        var hood = (EquipmentItem)library.GetIEquipmentItem(51)!;
        // The argument lists the worn ids. Only 51 matches a piece; the -1 entries match none, so
        // the other two rows stay grey.
        string lines = hood.GetSetTooltip(new[] { 51, -1, -1 });
        string[] rows = lines.Split('\n');
        // One header row, whose "(3)" is the number of pieces, and one row for each of the three.
        Assert.Equal(4, rows.Length);
        Assert.StartsWith("<color=#4CDDBD>", rows[0]);
        Assert.EndsWith(" (3)</color>", rows[0]);
        Assert.Equal("<color=white>" + hood.GetItemName() + "</color>", rows[1]);
        Assert.StartsWith("<color=grey>", rows[2]);
        Assert.StartsWith("<color=grey>", rows[3]);
        Assert.DoesNotContain("white", hood.GetSetTooltip());

        Assert.Equal("", hood.GetUniqueAbilityDescription());
        // Shares the hood's id, so the different result cannot come from the id used to look up
        // the text.
        var flagged = new EquipmentItem { id = 51, uniqueAbilityTooltip = "once per tower" };
        Assert.NotEqual("", flagged.GetUniqueAbilityDescription());

        // The tooltip body: ability text, then the set lines and the set's ability after blank lines.
        string body = Vantorra.Game.UI.HUD.Utility.DialogSystem.GetItemTooltip(hood);
        Assert.Equal(hood.GetAbilityDescription() + "\n\n" + hood.GetSetTooltip() + "\n\n" + hood.GetSetAbilityTooltip(), body);
        // An item without a set must give its ability text alone, with no trailing blank lines.
        var plain = library.commonEquipmentItems[0];
        Assert.Equal(plain.GetAbilityDescription(), Vantorra.Game.UI.HUD.Utility.DialogSystem.GetItemTooltip(plain));
    }
}
