/*
 * Checks how an inventory panel pages, places and renumbers its slots, using a headless host and
 * no rendered scene. Each test builds a panel through make, fills it with seven of the shared
 * items, then turns pages or removes entries and reads back the slots, the page numbers and the
 * visibility of the two page buttons. Seven is one more than a page holds, so the second page
 * exists with a single slot on it.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Items;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>The paging, layout and renumbering of an inventory panel.</summary>
public sealed class InventoryTests : IDisposable
{
    private readonly HeadlessHost host = new(new Vantorra.Engine.RuntimeOptions { LogToConsole = false }, 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Ids start at 1, so items[i] has id i + 1; the removal test relies on this offset.
    /// </summary>
    private static readonly EquipmentItem[] items = Enumerable.Range(1, 8)
        .Select(i => new EquipmentItem { id = i, icon = "items/x", tier = Tier.Common, type = ItemType.Equipment }).ToArray();

    /// <summary>
    /// The panel is assigned inside the scene callback, so the null! placeholder holds only until
    /// LoadScene has run it. Both page buttons must be set before items are added, as the tests
    /// read their visibility.
    /// </summary>
    private Inventory make()
    {
        Inventory inventory = null!;
        host.LoadScene("Inventory", _ =>
        {
            var go = new GameObject("Panel");
            inventory = go.AddComponent<Inventory>();
            inventory.leftPageButton = new GameObject("Left", go.Transform).AddComponent<Button>();
            inventory.rightPageButton = new GameObject("Right", go.Transform).AddComponent<Button>();
        });
        return inventory;
    }

    private static bool shown(Button? b) => b!.GameObject.ActiveSelf;

    [Fact]
    public void Seven_items_fill_a_page_of_six_in_two_columns_and_a_page_step_shows_the_seventh()
    {
        Inventory inv = make();
        int added = 0;
        inv.addItem += () => added++;
        for (int i = 0; i < 7; i++)
            inv.AddItem(items[i]);

        Assert.Equal(7, added);
        // Pages count from zero: slots 0 to 5 are on page 0 and slot 6 is on page 1.
        Assert.Equal(1, inv.lastPage);
        Assert.False(shown(inv.leftPageButton));
        Assert.True(shown(inv.rightPageButton));
        Assert.Equal(6, inv.Items.Count(s => s.slotEnabled));
        // Slot i sits at (110 * (i % 2), -110 * (i / 2)), so slot 5 is in column 1, row 2, at
        // (110, -220).
        var expected = new[] { (0f, 0f), (110f, 0f), (0f, -110f), (110f, -110f), (0f, -220f), (110f, -220f) };
        for (int i = 0; i < 6; i++)
            Assert.Equal(new Vector2(expected[i].Item1, expected[i].Item2), inv.Items[i].rectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), inv.Items[2].tooltipPivot);
        Assert.Equal(Vector2.Zero, inv.Items[5].tooltipPivot);

        inv.PageButtonClicked(true);
        Assert.Equal(1, inv.currentPage);
        Assert.True(shown(inv.leftPageButton));
        Assert.False(shown(inv.rightPageButton));
        Assert.Equal(new[] { 6 }, inv.Items.Select((s, i) => (s, i)).Where(p => p.s.slotEnabled).Select(p => p.i));
        // Positions restart on each page: slot 6 takes the place slot 0 has on the first page.
        Assert.Equal(Vector2.Zero, inv.Items[6].rectTransform.AnchoredPosition);

        // A page past the last is not taken.
        inv.PageButtonClicked(true);
        Assert.Equal(1, inv.currentPage);
    }

    [Fact]
    public void Removing_renumbers_the_rest_and_a_page_that_empties_falls_back()
    {
        Inventory inv = make();
        for (int i = 0; i < 7; i++)
            inv.AddItem(items[i]);
        inv.PageButtonClicked(true);
        int removed = 0;
        inv.itemRemoved += () => removed++;

        // Valid indexes are 0 to 6, so 7 and -1 lie just outside either end; neither may raise
        // itemRemoved.
        inv.RemoveItem(7);
        inv.RemoveItem(-1);
        Assert.Equal(0, removed);

        // The argument is a slot index, not an id: index 2 holds id 3, which is the one missing
        // from the ids below.
        inv.RemoveItem(2);
        Assert.Equal(1, removed);
        Assert.Equal(Enumerable.Range(0, 6), inv.Items.Select(s => s.slotIndex));
        Assert.Equal(new[] { 1, 2, 4, 5, 6, 7 }, inv.ItemIds());
        Assert.Equal(0, inv.currentPage);
        Assert.Equal(0, inv.lastPage);
        Assert.False(shown(inv.leftPageButton));
        Assert.False(shown(inv.rightPageButton));
        Assert.All(inv.Items, s => Assert.True(s.slotEnabled));
    }
}
