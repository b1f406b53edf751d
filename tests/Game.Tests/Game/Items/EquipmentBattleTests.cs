using Vantorra.Engine.Content;
using Vantorra.Game.Items;
using Vantorra.Game.Tests.Game.UI;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>
/// Shipped equipment in a running battle: worn, merged and sold through the mouse, with the tower's stats and the
/// equipment inventory read after every step.
/// </summary>
public sealed class EquipmentBattleTests : BattleFixture
{
    private static readonly Lazy<ContentDatabase> content = new(() => Vantorra.Game.ContentChecks.GameContent.Shared.Database);

    private static ItemLibrary library => content.Value.Get<ItemLibrary>("items/library");

    private static EquipmentItem item(int id) => (EquipmentItem)library.GetIEquipmentItem(id)!;

    private static EquimentInventory inventory => InventoryManger.instance!.equipmentInvetory!;

    /// <summary>
    /// Fire rate and range are rounded to three decimals because the tuples are compared exactly
    /// and percentage bonuses leave float noise.
    /// </summary>
    private static (float damage, float fireRate, float range, int worn) read(Tower t)
    {
        var s = t.towerLevel!.towerStats;
        return (s.physicalDamage.Value, MathF.Round(s.fireRate.Value, 3), MathF.Round(s.range.Value, 3), t.towerLevel.equiableEntity.equipCount);
    }

    /// <summary>
    /// Looks up the row of the tower's current level, unrounded, so it must be read again after a
    /// merge; the expected rows round only after adding the bonus.
    /// </summary>
    private static (float damage, float fireRate, float range) @base(Tower t)
    {
        var b = t.towerLevel!.levelData[t.currentLevel].stat;
        return (b.physicalDamage, b.fireRate, b.range);
    }

    [Fact]
    public void Equip_merge_and_sell_change_the_stats_and_send_the_items_that_do_not_stay_back_to_the_inventory()
    {
        WaitForDefend();
        Tower a = Grant(Common(0), 1, 1);
        Tower b = Grant(Common(0), 3, 1);
        var (damage0, rate0, range0) = @base(a);
        int stock = inventory.itemCount;
        var rows = new List<(string step, float damage, float fireRate, float range, int worn, int inventory)>();
        void row(string step, Tower t) { var r = read(t); rows.Add((step, r.damage, r.fireRate, r.range, r.worn, inventory.itemCount - stock)); }

        // Step: nothing worn.
        row("before", a);

        // Step: Worn Shortsword (+6 damage) and Leather Quiver (+8 % attack speed) on a; Iron Bracelet (+4) and Brass Lens (+0.3 range) on b.
        a.towerLevel!.EquipItem(item(3), true);
        a.towerLevel.EquipItem(item(4), true);
        b.towerLevel!.EquipItem(item(1), true);
        b.towerLevel.EquipItem(item(5), true);
        row("equipped a", a);
        row("equipped b", b);
        Assert.Equal((2, 2), (a.towerLevel.equipEffectsPlayed, b.towerLevel.equipEffectsPlayed));

        // Step: a is merged into b. b has one free slot: the shortsword moves, the quiver flies back.
        DragAndDrop(CellOnScreen(1, 1), CellOnScreen(3, 1));
        Assert.Null(TowerAt(1, 1));
        Assert.Equal(1, b.currentLevel);
        // The merge has raised b to level 1, so the later rows need that level's base stats.
        var (damage1, rate1, range1) = @base(b);
        row("merged", b);
        // b keeps its own items first, in order, and takes the first item a put on into its last
        // slot.
        Assert.Equal(new[] { 1, 5, 3 }, Enumerable.Range(0, 3).Select(b.towerLevel.equiableEntity.GetItemId));
        // A moved item goes on without the equip effect.
        Assert.Equal(2, b.towerLevel.equipEffectsPlayed);

        // Step: b is sold: its three items fly back.
        DragAndDrop(CellOnScreen(3, 1), SellAreaOnScreen());
        Assert.Null(TowerAt(3, 1));
        rows.Add(("sold", 0, 0, 0, 0, inventory.itemCount - stock));

        // The last column is the change in inventory: equipping through EquipItem leaves it at 0,
        // the merge returns the quiver (1) and the sale returns three more (4). The merged fire
        // rate has no 1.08 factor because the quiver did not move.
        var expected = new List<(string, float, float, float, int, int)>
        {
            ("before", damage0, rate0, range0, 0, 0),
            ("equipped a", damage0 + 6, MathF.Round(rate0 * 1.08f, 3), range0, 2, 0),
            ("equipped b", damage0 + 4, rate0, MathF.Round(range0 + 0.3f, 3), 2, 0),
            ("merged", damage1 + 4 + 6, MathF.Round(rate1, 3), MathF.Round(range1 + 0.3f, 3), 3, 1),
            ("sold", 0, 0, 0, 0, 4),
        };
        Assert.Equal(expected, rows);
        // Both sides are sorted, so only which items came back is checked, not their order.
        Assert.Equal(new[] { 4, 3, 5, 1 }.OrderBy(i => i), inventory.Items.TakeLast(4).Select(s => s.m_Item!.id).OrderBy(i => i));
    }

    [Fact]
    public void Sand_of_time_takes_the_items_off_with_their_stats_and_says_so_to_item_counting_bonuses()
    {
        WaitForDefend();
        Tower tower = Grant(Common(0), 2, 2);
        var before = read(tower);
        int stock = inventory.itemCount;
        int rollbacks = 0;
        tower.towerLevel!.equiableEntity.onRollbackItem += () => rollbacks++;
        tower.towerLevel.EquipItem(item(3), false);
        tower.towerLevel.EquipItem(item(4), false);
        // Shows that the items did change the stats, so the equality after the sand means they
        // were really undone.
        Assert.NotEqual(before, read(tower));

        var sand = (SandOfTimeItem)library.etcItems.First(c => c is SandOfTimeItem);
        Assert.True(sand.IsValidTarget(tower));
        sand.OnEffect(tower);
        Assert.Equal(before, read(tower));
        // Two items return but the event is raised once for the whole take-off.
        Assert.Equal((2, 1), (inventory.itemCount - stock, rollbacks));
        Assert.False(sand.IsValidTarget(tower));
    }
}
