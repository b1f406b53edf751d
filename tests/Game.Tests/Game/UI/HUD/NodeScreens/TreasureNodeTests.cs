/*
 * Checks how the treasure node rolls a tier, draws three options from it and pays out the one
 * confirmed. The loader supplies tiers and options, the result window handles selecting, rerolling
 * and confirming, and the treasure inventory decides what may still be offered. The tests fill
 * that inventory or reroll in bulk to reach the rare cases, then follow a confirmed choice into
 * the gold counter or the inventory.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Items;
using Vantorra.Game.Maps;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;

public sealed class TreasureNodeTests : NodeScreenFixture
{
    private TreasureLoader loader => Screens.treasureLoader;

    /// <summary>
    /// Shared state with the loader: whatever a test adds here is excluded from the next Reroll.
    /// </summary>
    private TreasureInventory held => InventoryManger.instance!.tressureInventory!;

    [Fact]
    public void Over_many_rolls_locked_tiers_are_never_rolled_and_the_rest_follow_their_authored_weights()
    {
        // With 4000 rolls the standard deviation of a share is at most sqrt(0.25 / 4000), about
        // 0.008, so the 0.04 tolerance used below is roughly five deviations wide and a chance
        // failure is very unlikely.
        const int rolls = 4000;
        // Sets the lock of both low tiers to the same value, then counts the rolls by tier index,
        // so n[0] and n[1] belong to the tiers just locked or opened.
        int[] counts(bool lockLow)
        {
            TreasureLoader.RaiseLockTreasure(Tier.Common, lockLow);
            TreasureLoader.RaiseLockTreasure(Tier.Uncommon, lockLow);
            var n = new int[4];
            for (int i = 0; i < rolls; i++)
                n[(int)loader.GetRandomTier()]++;
            return n;
        }

        int[] w = loader.originWeight;
        int[] locked = counts(true);
        Assert.Equal(0, locked[0] + locked[1]);
        // Locked weights drop out of the sum. With weights 50, 30, 15 and 5, for instance, tier 2
        // would rise from 15 / 100 to 15 / 20 = 0.75.
        Assert.InRange(locked[2] / (double)rolls, w[2] / (double)(w[2] + w[3]) - 0.04, w[2] / (double)(w[2] + w[3]) + 0.04);

        int[] open = counts(false);
        int sum = w[0] + w[1] + w[2] + w[3];
        for (int t = 0; t < 4; t++)
            Assert.InRange(open[t] / (double)rolls, w[t] / (double)sum - 0.04, w[t] / (double)sum + 0.04);

        // A tier beyond Epic is not a lock of the node's.
        TreasureLoader.RaiseLockTreasure(Tier.Legendary, true);
        Assert.Equal(open.Length, loader.isLock.Length);
    }

    [Fact]
    public void Options_never_repeat_never_offer_a_held_treasure_and_turn_to_gold_when_the_tier_runs_out()
    {
        Open(Map.MapNodeType.Tressure);
        // The list belongs to the tier rolled for this visit, so it is read only after the node is
        // open; Reroll keeps drawing from the same list.
        ScriptableItem[] pool = loader.currentItemList;
        Assert.True(pool.Length >= 3);

        // Hold one of the tier: over many rerolls it never shows, and no draw repeats.
        held.AddItem(pool[0]);
        for (int roll = 0; roll < 300; roll++)
        {
            DropItemData[] options = loader.Reroll();
            Assert.Equal(3, options.Length);
            var ids = new HashSet<int>();
            foreach (DropItemData o in options)
            {
                Assert.False(o.isGold);
                Assert.NotEqual(pool[0].id, o.item!.id);
                // Add returns false for an id already in the set, which makes a repeat within one
                // draw fail here.
                Assert.True(ids.Add(o.item.id));
                Assert.Contains(o.item, pool);
            }
        }

        // Two left: both offered, the third option gold; none left: three golds, each from the tier's range.
        for (int i = 1; i < pool.Length - 2; i++)
            held.AddItem(pool[i]);
        IntMinMax range = loader.goldReward[(int)loader.currentTier];
        // pool[0] and the loop's items are held now, which leaves the last two. With a pool of 6,
        // indices 1 to 3 were added and 4 and 5 remain.
        DropItemData[] two = loader.Reroll();
        Assert.Equal(2, Array.FindAll(two, o => !o.isGold).Length);
        Assert.True(two[2].isGold);
        held.AddItem(pool[^2]);
        held.AddItem(pool[^1]);
        var golds = new HashSet<int>();
        for (int roll = 0; roll < 50; roll++)
        {
            foreach (DropItemData o in loader.Reroll())
            {
                Assert.True(o.isGold);
                Assert.InRange(o.goldValue, range.min, range.max);
                golds.Add(o.goldValue);
            }
        }

        // 150 gold options were drawn; more than one distinct amount shows that the value is
        // rolled within the range and not fixed.
        Assert.True(golds.Count > 1);

        // Confirming gold pays the coins and names no treasure.
        TreasureResultWindow window = loader.resultWindow!;
        // Refilling the window with an all-gold draw guarantees that option 0 is gold, whatever it
        // held before.
        window.FillItems(loader.Reroll());
        loader.treasureBox!.OpenBox();
        var earned = new List<ScriptableItem?>();
        window.onEarnTreasure += (item, _) => earned.Add(item);
        int gold = Level.gold.value, paid = window.options[0].itemData!.goldValue;
        window.TrySelectOption(0);
        window.ConfirmButtonClicked();
        Assert.Equal(new List<ScriptableItem?> { null }, earned);
        // The counter is polled because the coins take time to arrive; the full amount must be
        // there within 240 steps.
        app.Steps.Until("the coins reach the counter", () => Level.gold.value == gold + paid, 60 * 4);
    }

    [Fact]
    public void Opening_selecting_and_confirming_drops_the_chosen_treasure_into_the_treasure_inventory_with_its_effect()
    {
        Open(Map.MapNodeType.Tressure);
        TreasureResultWindow window = Screens.treasureLoader.resultWindow!;
        Assert.False(window.m_Canvas!.Enabled);
        Screens.treasureLoader.treasureBox!.OpenBox();
        app.Steps.Until("the options and the rerolls are shown", () => window.rewardRerollButton!.Interactable, 60 * 3);
        Assert.All(window.options, o => Assert.True(o.GameObject.ActiveSelf));

        var earned = new List<ScriptableItem?>();
        window.onEarnTreasure += (item, _) => earned.Add(item);
        // Confirming with nothing selected must earn nothing, so no event may be raised.
        window.ConfirmButtonClicked();
        Assert.Empty(earned);

        // The reroll keeps the tier and redraws the options.
        Tier tier = loader.currentTier;
        window.OnExtraReroll();
        Assert.Equal(tier, loader.currentTier);
        app.Steps.Until("the new options are shown", () => window.rewardRerollButton!.Interactable, 60 * 3);
        Assert.False(window.extraRerollButton!.Interactable);

        // Selecting the same option twice keeps it selected: the second call is no toggle.
        // Choosing another one then moves the selection, leaving a single true flag.
        window.TrySelectOption(1);
        window.TrySelectOption(1);
        Assert.Equal(1, window.currentSelectIndex);
        window.TrySelectOption(2);
        Assert.Equal(new[] { false, false, true }, window.options.ConvertAll(o => o.selected).ToArray());
        ScriptableItem chosen = window.options[2].itemData!.item!;
        window.ConfirmButtonClicked();
        Assert.Equal(new List<ScriptableItem?> { chosen }, earned);
        Assert.Contains(chosen.id, held.ItemIds());
        Assert.NotNull(held.GetTreasureAffector(chosen.id));
        Assert.True(window.exitButton!.Interactable);
        window.ExitTressure();
        BackOnTheBoard();

        // A later visit never offers it.
        Open(Map.MapNodeType.Tressure);
        // A gold option has no item and is counted as -1, so it passes the comparison with the
        // chosen id.
        Assert.All(window.options, o => Assert.NotEqual(chosen.id, o.itemData!.item?.id ?? -1));
    }
}
