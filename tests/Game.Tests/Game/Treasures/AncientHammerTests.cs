/*
 * Tests when the hammer melts and what the equipment inventory holds afterwards. Items enter
 * through InventoryManger.AddItem, the hammer comes and goes through Gain and Lose, and held and
 * uncommon read the slots back for the checks. The cases cover a melt on pick-up, a melt at the
 * gain itself, drawn items that count again, and a melt put off until an item drag ends. Slot
 * order matters throughout, since a melt removes slots and so renumbers those behind them.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Items;
using Vantorra.Game.Towers;
using Vantorra.Game.Treasures;
using Vantorra.Game.UI;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The hammer that melts every three Uncommon items of the equipment inventory into one item of a weighted tier.</summary>
public sealed class AncientHammerTests : TreasureBattle
{
    private EquimentInventory equipment => InventoryManger.instance!.equipmentInvetory!;

    /// <summary>
    /// The items in slot order, copied into a new list, so a result taken before a melt is not
    /// changed by it.
    /// </summary>
    private List<ScriptableItem> held()
    {
        var items = new List<ScriptableItem>();
        foreach (ItemSlot s in equipment.Items)
            items.Add(s.m_Item!);
        return items;
    }

    private int uncommon() => held().FindAll(i => i.tier == Tier.Uncommon).Count;

    /// <summary>
    /// The index wraps round, so any n from 0 up is valid even if the library holds few Uncommon
    /// items; the same item may then come up twice.
    /// </summary>
    private ScriptableItem uncommonItem(int n) => Library.uncommonEquipmentItems[n % Library.uncommonEquipmentItems.Length];

    private void add(ScriptableItem item) => InventoryManger.instance!.AddItem(item);

    [Fact]
    public void Two_uncommon_items_stay_and_the_third_melts_the_last_three_uncommon_slots_into_one_item_of_a_weighted_tier()
    {
        TreasureItem hammer = Treasure<AncientHammerOption>();
        var weights = OptionOf<AncientHammerOption>(hammer).weightedTier;
        // With no weight on Uncommon, the drawn item cannot count towards the next three, which
        // keeps the counts below exact.
        Assert.DoesNotContain(weights, w => w.tier == Tier.Uncommon && w.weight > 0);
        ScriptableItem common = Library.commonEquipmentItems[0];
        Gain(hammer);
        add(uncommonItem(0));
        add(common);
        add(uncommonItem(1));
        Assert.Equal(3, held().Count);

        // The third Uncommon item completes the set around the Common one: U, C, U, U becomes C
        // and the drawn item, hence two items with the Common one first.
        add(uncommonItem(2));
        List<ScriptableItem> now = held();
        Assert.Equal(2, now.Count);
        Assert.Same(common, now[0]);
        Assert.Contains(now[1].tier, Array.ConvertAll(weights, w => w.tier));

        // Lost: Uncommon items pile up again.
        Lose(hammer);
        for (int i = 0; i < 3; i++)
            add(uncommonItem(i));
        // Exactly the three just added, since the earlier draw could not be Uncommon.
        Assert.Equal(3, uncommon());
    }

    [Fact]
    public void Six_uncommon_items_at_the_gain_become_two_items_and_an_uncommon_consumable_counts_like_equipment()
    {
        // These are added before the hammer is held, so nothing melts yet; the gain alone has to
        // handle both sets of three, 6 → 2 drawn items.
        for (int i = 0; i < 6; i++)
            add(uncommonItem(i));
        Gain(Treasure<AncientHammerOption>());
        Assert.Equal(2, held().Count);
        Assert.Equal(0, uncommon());

        // A consumable stands in for equipment here. With the two drawn items, the tonic and one
        // Uncommon item make four; the second tonic is the third Uncommon, so 5 - 3 + 1 = 3
        // remain.
        ScriptableItem tonic = Array.Find(Library.consumableItems, c => c.tier == Tier.Uncommon)!;
        add(tonic);
        add(uncommonItem(0));
        Assert.Equal(4, held().Count);
        add(tonic);
        Assert.Equal(3, held().Count);
        Assert.Equal(0, uncommon());
    }

    [Fact]
    public void A_drawn_uncommon_item_counts_again()
    {
        // The only weighted tier is Uncommon, so each draw feeds the next count and the melting
        // has to repeat until fewer than three are left.
        var always = new TreasureItem
        {
            id = 7960, icon = "items/ancient-hammer", tier = Tier.Epic, type = ItemType.Tressure,
            specialOption = new AncientHammerOption { weightedTier = new[] { new WeightedTier { tier = Tier.Uncommon, weight = 1 } } },
        };
        for (int i = 0; i < 8; i++)
            add(uncommonItem(i));
        Gain(always);
        // 8 → 5 + 1 drawn → 3 + 1 → 1 + 1: two Uncommon items stay.
        Assert.Equal(2, uncommon());
        Assert.Equal(2, held().Count);
    }

    public static TheoryData<bool> DragEnds => new TheoryData<bool> { true, false };

    [Theory]
    [MemberData(nameof(DragEnds))]
    public void A_pick_up_during_an_item_drag_melts_only_once_the_drag_ends_so_the_dragged_item_is_neither_lost_nor_copied(bool used)
    {
        ScriptableItem dragged = Library.commonEquipmentItems[0];
        Tower tower = Build(Kind(_ => true), 1, 1);
        Gain(Treasure<AncientHammerOption>());
        add(uncommonItem(0));
        add(uncommonItem(1));
        // Added third, so the dragged item sits at index 2, the slot the drag below starts from.
        add(dragged);
        InventoryManger.instance!.TryOpenEquipmentInventory();
        Host.Step();
        equipment.OnItemSlotDragged(2);
        Assert.Equal(GameUI.State.ItemWithDrag, UI.state);

        // A kill drop arrives mid-drag. Melting now would renumber the slots under the dragged one.
        add(uncommonItem(2));
        // Three Uncommon items are held now, yet nothing has melted: the drag holds the melt back
        // and index 2 still means the dragged item.
        Assert.Equal(4, held().Count);
        Assert.Equal(2, equipment.draggedIndex);
        Assert.Same(dragged, held()[2]);

        if (used)
        {
            // Worn by the tower: its slot goes, then the melt.
            Assert.True(tower.towerLevel!.EquipItem((EquipmentItem)dragged, true));
            // Raising usedItem removes the dragged slot but does not end the drag, so the three
            // Uncommon items are still there.
            UI.usedItem?.Invoke();
            Assert.Equal(3, uncommon());
        }

        // Ends the drag in both cases, and that sets off the waiting melt.
        UI.CancelGhostItem();
        Assert.Equal(GameUI.State.Normal, UI.state);
        List<ScriptableItem> now = held();
        // Used: only the drawn item is left. Not used: the dragged item and the drawn one.
        Assert.Equal(used ? 1 : 2, now.Count);
        Assert.Equal(used ? 0 : 1, now.FindAll(i => ReferenceEquals(i, dragged)).Count);
        Assert.Equal(0, uncommon());
        // The slot given back is live again: it can be dragged once more.
        if (!used)
        {
            // The index is looked up again because the melt removed the two slots in front of the
            // item.
            equipment.OnItemSlotDragged(held().IndexOf(dragged));
            Assert.Equal(GameUI.State.ItemWithDrag, UI.state);
            UI.CancelGhostItem();
        }
    }
}
