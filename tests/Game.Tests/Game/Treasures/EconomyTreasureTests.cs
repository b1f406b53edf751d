/*
 * Checks treasures that pay gold, change the shop's reroll cost or odds, or keep bad cards out of
 * events. Most tests take a treasure's affector through gain and call its hooks directly, such as
 * OnWaveStart, WaveCompleted and OnReroll, instead of playing a battle, so the order of those
 * calls is the scenario. Expected values are mostly offsets from gold, cost or odds read
 * beforehand. The rune and the scroll are also removed again, to see the old rule return.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Treasures;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>Treasures that change the run's gold income or the rules of the screens between battles.</summary>
public sealed class EconomyTreasureTests : TreasureBattle
{
    /// <summary>
    /// Adds the treasure first and then asks the inventory for its affector by item id, so the
    /// hooks are called on the one registered for the held item.
    /// </summary>
    private TAffector gain<TOption, TAffector>() where TOption : TreasureSpecialOption where TAffector : TreasureAffector
    {
        TreasureItem item = Treasure<TOption>();
        Inventory.AddItem(item);
        return (TAffector)Inventory.GetTreasureAffector(item.id)!;
    }

    /// <summary>
    /// Gold is changed by a difference, not set outright: from 40 to 25 this adds -15.
    /// </summary>
    private void setGold(int gold) => Level.gold.AddValue(gold - Level.gold.value);

    /// <summary>
    /// The tenth is rounded down, then capped: 9 gives 0, 25 gives 2, 37 gives 3, and 500 would
    /// give 50 but pays 3.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(25, 2)]
    [InlineData(37, 3)]
    [InlineData(500, 3)]
    public void The_crown_pays_a_tenth_of_the_gold_held_up_to_three(int gold, int interest)
    {
        var crown = gain<AbandonedCrownOption, AbandonedCrownAffector>();
        setGold(gold);
        crown.WaveCompleted();
        Assert.Equal(gold + interest, Level.gold.value);
    }

    [Fact]
    public void The_seal_pays_only_for_a_defend_in_which_no_enemy_got_through()
    {
        var seal = gain<ConquerorsSealOption, ConquerorsSealAffector>();
        int gold = Level.gold.value;
        seal.OnWaveStart();
        // Damage between OnWaveStart and WaveCompleted costs the seal its pay for that defend
        // only; the next OnWaveStart begins with a clean record.
        seal.LifeDamaged();
        seal.WaveCompleted();
        Assert.Equal(gold, Level.gold.value);
        seal.OnWaveStart();
        seal.WaveCompleted();
        Assert.Equal(gold + 2, Level.gold.value);
        // A miss between defends voids nothing.
        seal.LifeDamaged();
        seal.OnWaveStart();
        seal.WaveCompleted();
        Assert.Equal(gold + 4, Level.gold.value);
    }

    [Fact]
    public void The_wings_pay_for_the_same_kind_twice_in_a_row_and_a_continued_run_remembers_the_last_kind()
    {
        var wings = gain<SilverWingsOption, SilverWingsAffector>();
        int gold = Level.gold.value;
        // Two of the five picks repeat the one before, the second Tressure and the second Elite,
        // and together they pay 6. The first pick has nothing to match, and Wave breaks the row.
        foreach (Map.MapNodeType kind in new[] { Map.MapNodeType.Tressure, Map.MapNodeType.Tressure, Map.MapNodeType.Wave, Map.MapNodeType.Elite, Map.MapNodeType.Elite })
            wings.OnSelectNode(kind);
        Assert.Equal(gold + 6, Level.gold.value);

        AS_TreasureInfo record = wings.GetAutoSaveTreasureInfo();
        // Built by hand and not through the inventory, so the record is the only way it can learn
        // the last kind.
        var fresh = new SilverWingsAffector(Treasure<SilverWingsOption>().id, (SilverWingsOption)Treasure<SilverWingsOption>().specialOption!);
        fresh.OverwriteTreasureState(record);
        Assert.Equal(Map.MapNodeType.Elite, fresh.lastNodeType);
        // The inventory does not hold this affector, so the test has to end it itself.
        fresh.Removed();
    }

    [Fact]
    public void Three_paid_rerolls_make_the_fourth_free_and_free_ones_do_not_count()
    {
        TowerBuildShop shop = Runtime.Scenes.FindObjectOfType<TowerBuildShop>()!;
        var bullion = gain<GoldBullionOption, GoldBullionAffector>();
        int cost = shop.currentRerollCost;
        // The cost must start above zero, or the free reroll below would prove nothing.
        Assert.True(cost > 0);
        // The argument tells whether the reroll was free. Paid, free, paid makes a count of 2 and
        // leaves the cost alone; the next paid one makes 3, which drops the cost to 0 and starts
        // the count again.
        bullion.OnReroll(false);
        bullion.OnReroll(true);
        bullion.OnReroll(false);
        Assert.Equal(cost, shop.currentRerollCost);
        bullion.OnReroll(false);
        Assert.Equal(0, shop.currentRerollCost);
        Assert.Equal(0, bullion.rerollCount);

        // A continued run picks the count up where it was.
        bullion.OnReroll(false);
        // One paid reroll since the reset, so the saved list holds the single number 1.
        Assert.Equal(new List<int> { 1 }, bullion.GetAutoSaveTreasureInfo().intValues);
    }

    [Fact]
    public void The_rune_moves_the_shop_odds_and_losing_it_puts_them_back_exactly()
    {
        TowerBuildShop shop = Runtime.Scenes.FindObjectOfType<TowerBuildShop>()!;
        int epic = shop.GetTierRerollPercent(3, Tier.Epic), common = shop.GetTierRerollPercent(3, Tier.Common);
        TreasureItem rune = Treasure<RuneofSummoningOption>();
        Inventory.AddItem(rune);
        // The five points epic gains are the five common loses, so the sum of the two stays the
        // same.
        Assert.Equal(epic + 5, shop.GetTierRerollPercent(3, Tier.Epic));
        Assert.Equal(common - 5, shop.GetTierRerollPercent(3, Tier.Common));
        // RemoveItem takes a position in the inventory, not an id, so the position is looked up
        // first.
        Inventory.RemoveItem(Inventory.ItemIds().IndexOf(rune.id));
        Assert.Equal(epic, shop.GetTierRerollPercent(3, Tier.Epic));
        Assert.Equal(common, shop.GetTierRerollPercent(3, Tier.Common));
    }

    [Theory]
    [InlineData("thread")]
    [InlineData("bullion")]
    [InlineData("rune")]
    public void A_shop_treasure_gained_between_defends_while_the_shop_is_hidden_still_works_on_it(string kind)
    {
        TowerBuildShop shop = Runtime.Scenes.FindObjectOfType<TowerBuildShop>()!;
        int cost = shop.currentRerollCost, epic = shop.GetTierRerollPercent(3, Tier.Epic);
        Assert.True(cost > 0);
        // Hidden before the gain, so the treasure meets an inactive shop. The test's own
        // reference, cost and odds were taken while it could still be found.
        shop.GameObject.SetActive(false);
        switch (kind)
        {
            case "thread":
                var thread = gain<LooseThreadOption, LooseThreadAffector>();
                shop.GameObject.SetActive(true);
                thread.OnWaveStart();
                Assert.Equal(0, shop.currentRerollCost);
                break;
            case "bullion":
                var bullion = gain<GoldBullionOption, GoldBullionAffector>();
                shop.GameObject.SetActive(true);
                // Three paid rerolls are what the bullion needs to make the next one free.
                for (int i = 0; i < 3; i++)
                    bullion.OnReroll(false);
                Assert.Equal(0, shop.currentRerollCost);
                break;
            default:
                Inventory.AddItem(Treasure<RuneofSummoningOption>());
                shop.GameObject.SetActive(true);
                Assert.Equal(epic + 5, shop.GetTierRerollPercent(3, Tier.Epic));
                break;
        }
    }

    [Fact]
    public void The_scroll_keeps_bad_cards_out_of_events_while_it_is_held()
    {
        // Checked before the gain, so the change to false can be put down to the scroll.
        Assert.True(LevelOption.event_AssignmentBadEvent);
        TreasureItem scroll = Treasure<CleanSlateScrollOption>();
        Inventory.AddItem(scroll);
        Assert.False(LevelOption.event_AssignmentBadEvent);
        Inventory.RemoveItem(Inventory.ItemIds().IndexOf(scroll.id));
        Assert.True(LevelOption.event_AssignmentBadEvent);
    }
}
