/*
 * Checks how the encyclopedia lays its items out in pages of slots and moves between pages,
 * categories and the detail panel. The helper book builds a small menu over generated items and
 * calls Initalize, which creates the slots. The tests then call the menu's own handlers and read
 * slot visibility, labels and button states through PagesOf and the menu's fields. LaunchFixture
 * provides the running game that the menu is built in.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Items;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;
using Category = Vantorra.Game.UI.HUD.MainMenus.EncyclopediaMenu.EncyclopedidaCategory;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The encyclopedia's pages of slots, its page buttons, categories and detail panels.</summary>
public sealed class EncyclopediaMenuTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public EncyclopediaMenuTests() => app.Launch();

    public void Dispose() => app.Dispose();

    // A page of 3 x 2 slots over the given equipment and treasures.
    private EncyclopediaMenu book(int equipment, int treasures)
    {
        var canvas = Widgets.Canvas("Encyclopedia", 1);
        var page = canvas.GameObject.AddComponent<EncyclopediaMenu>();
        page.m_Canvas = canvas;
        // With these sizes a slot is 110 from its neighbour across and 130 from the one below,
        // counted from the datum point; the position checks rest on those numbers.
        page.contentLayout = new Vector2(3, 2);
        page.slotSize = new Vector2(100, 120);
        page.space = 10;
        page.datumPoint = new Vector2(-100, 50);
        for (int i = 0; i < 4; i++)
        {
            page.contentsCanvas[i] = Widgets.Element("Contents" + i, canvas.Transform, Vector2.Zero, new Vector2(400, 300));
            page.categoryButton[i] = Widgets.Button("Category" + i, canvas.Transform, new Vector2(i * 100, 0), new Vector2(90, 40), "", () => { });
        }

        page.pageButton[0] = Widgets.Button("Prev", canvas.Transform, Vector2.Zero, new Vector2(40, 40), "<", page.PageDown);
        page.pageButton[1] = Widgets.Button("Next", canvas.Transform, Vector2.Zero, new Vector2(40, 40), ">", page.PageUp);
        page.pageLabel = Widgets.Label("Page", canvas.Transform, Vector2.Zero, new Vector2(100, 30), "");
        page.selectRect = Widgets.Element("Selection", canvas.Transform, Vector2.Zero, new Vector2(100, 120));
        page.itemSlotTemplate = p => Widgets.Element("Slot", p, Vector2.Zero, new Vector2(100, 120)).GameObject.AddComponent<EncyclopediaUI_Item>();
        var detailCanvas = Widgets.Canvas("ItemDetail", 2, canvas.Transform);
        page.itemDetail = detailCanvas.GameObject.AddComponent<EncyclopediaDetailUI_Item>();
        page.itemDetail.m_Canvas = detailCanvas;
        // The detail panel starts closed, so a test that finds it open knows that a click did it.
        detailCanvas.Enabled = false;
        // The two set items are always present, with ids from 300, so a menu that listed them
        // would give wrong page counts and ids.
        page.itemLibrary = new ItemLibrary
        {
            commonEquipmentItems = items(equipment, 100, ItemType.Equipment),
            setEquipmentItems = items(2, 300, ItemType.SetEquipment),
            rareTreasureItems = items(treasures, 200, ItemType.Tressure),
        };
        // Comes last because the slots are built from the library, layout and template assigned
        // above.
        page.Initalize();
        return page;
    }

    /// <summary>
    /// Ids run upward from firstId, which lets a test recognise both the source list and the order.
    /// </summary>
    private static ScriptableItem[] items(int count, int firstId, ItemType type)
    {
        var list = new ScriptableItem[count];
        for (int i = 0; i < count; i++)
            list[i] = new EquipmentItem { id = firstId + i, type = type, tier = Tier.Common, icon = "items/green-apple" };
        return list;
    }

    /// <summary>
    /// Looks at the slot's own flag and not at its parents, so a hidden canvas does not make a slot
    /// count as hidden.
    /// </summary>
    private static bool shown(EncyclopediaSlot s) => s.GameObject.ActiveSelf;

    /// <summary>
    /// Seven items fill one page of six and leave one on the second; no items give no page at all,
    /// not an empty one.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 6)]
    [InlineData(7, 2, 1)]
    [InlineData(13, 3, 1)]
    [InlineData(0, 0, 0)]
    public void Slots_fill_pages_row_by_row_and_a_page_past_a_full_one_starts_at_its_corner(int count, int pages, int onLast)
    {
        var b = book(count, 0);
        var list = b.PagesOf(Category.Equipment);
        Assert.Equal(pages, list.Count);
        if (pages == 0)
            return;
        Assert.Equal(onLast, list[^1].Count);
        var first = list[^1][0];
        // The index starts again at 0 on each page, and so does the position, which is back at the
        // datum point.
        Assert.Equal((pages - 1, 0), (first.page, first.index));
        Assert.Equal(new Vector2(-100, 50), first.GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
        // A second row needs more than three slots on the first page. It lies 130 lower, the slot
        // height of 120 plus the space of 10.
        if (count >= 6)
        {
            // The fourth slot of a page opens the second row.
            Assert.Equal(new Vector2(-100, 50 - 130), list[0][3].GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
        }

        // Building the slots leaves them hidden; they appear only when their page is shown.
        Assert.DoesNotContain(list[0], shown);
    }

    [Fact]
    public void Set_items_are_not_listed_and_the_libraries_order_is_kept()
    {
        var b = book(4, 2);
        var equipment = b.PagesOf(Category.Equipment)[0];
        // The ids are compared as a sequence, so both a stray set item and a changed order fail
        // here.
        Assert.Equal(new[] { 100, 101, 102, 103 }, equipment.ConvertAll(s => ((EncyclopediaUI_Item)s).scriptableItem!.id));
        Assert.Equal(2, b.PagesOf(Category.Treasure)[0].Count);
    }

    [Fact]
    public void Paging_shows_one_page_at_a_time_and_hides_the_buttons_at_both_ends()
    {
        // Thirteen pieces of equipment make pages of 6, 6 and 1, and the one treasure makes a
        // single page.
        var b = book(13, 1);
        b.Show();
        b.SelectCategory((int)Category.Equipment);
        var pages = b.PagesOf(Category.Equipment);
        Assert.All(pages[0], s => Assert.True(shown(s)));
        Assert.Equal("1 / 3", b.pageLabel!.Text);
        Assert.False(b.pageButton[0].GameObject.ActiveSelf);
        Assert.True(b.pageButton[1].GameObject.ActiveSelf);

        // Two steps lead from the first page to the last, index 2.
        b.PageUp();
        b.PageUp();
        Assert.Equal("3 / 3", b.pageLabel.Text);
        Assert.True(shown(pages[2][0]));
        Assert.DoesNotContain(pages[0], shown);
        Assert.True(b.pageButton[0].GameObject.ActiveSelf);
        Assert.False(b.pageButton[1].GameObject.ActiveSelf);
        b.PageUp(); // past the end: nothing
        Assert.Equal(2, b.currentPage);

        // A single page: neither button, page 1 of 1.
        b.SelectCategory((int)Category.Treasure);
        Assert.Equal("1 / 1", b.pageLabel.Text);
        Assert.False(b.pageButton[0].GameObject.ActiveSelf);
        Assert.False(b.pageButton[1].GameObject.ActiveSelf);
        // The third equipment page was on screen when the category changed, so it has to be hidden
        // by the switch itself.
        Assert.DoesNotContain(pages[2], shown);
    }

    [Fact]
    public void A_slot_fills_its_categorys_panel_and_switching_or_hiding_puts_the_page_back()
    {
        var b = book(4, 3);
        b.Show();
        b.SelectCategory((int)Category.Treasure);
        var treasure = b.PagesOf(Category.Treasure)[0][2];
        b.OnEquipmentSlotClicked(0, 1); // another category's slot: ignored
        Assert.False(b.itemDetail!.shown);
        treasure.OnClicked();
        Assert.True(b.itemDetail.shown);
        // The panel holds the very item of the clicked slot, not an equal copy.
        Assert.Same(((EncyclopediaUI_Item)treasure).scriptableItem, b.itemDetail.currentItemData);
        Assert.True(b.selectRect!.GameObject.ActiveSelf);

        // The panel and the selection frame belong to the old category's slot, so both go away
        // with it.
        b.SelectCategory((int)Category.Equipment);
        Assert.False(b.itemDetail.shown);
        Assert.False(b.selectRect.GameObject.ActiveSelf);

        b.Hide();
        b.Show();
        // Showing the menu again starts at the first tower page, whatever was open when it was
        // hidden.
        Assert.Equal((Category.Tower, 0), (b.m_Category, b.currentPage));
        // The button of the open category cannot be pressed, while the others can.
        Assert.False(b.categoryButton[0].Interactable);
        Assert.True(b.categoryButton[2].Interactable);
        Assert.DoesNotContain(b.PagesOf(Category.Equipment)[0], shown);
    }

    /// <summary>
    /// Equal bounds give a single number and unequal ones go through the format. A lower bound of 0
    /// is still written out.
    /// </summary>
    [Theory]
    [InlineData(50f, 80f, "50 - 80")]
    [InlineData(130f, 130f, "130")]
    [InlineData(0f, 30f, "0 - 30")]
    public void A_monster_stat_shows_one_number_or_its_range(float min, float max, string text)
        => Assert.Equal(text, EncyclopediaDetailUI_Monster.StatText("{0} - {1}", min, max));
}
