using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.UI;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.UI;
using Vantorra.Game.Towers;
using State = Vantorra.Game.UI.GameUI.State;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>
/// The battle with its inventories, played with the mouse: a kill drops an item into the equipment inventory, and the
/// item is dragged from its slot onto a tower.
/// </summary>
public sealed class ItemDragScenarioTests : BattleFixture
{
    private static readonly Lazy<ContentDatabase> items = new(() => Vantorra.Game.ContentChecks.GameContent.Shared.Database);

    private static ItemLibrary library => items.Value.Get<ItemLibrary>("items/library");

    private InventoryManger inventories => InventoryManger.instance!;

    private EquimentInventory equipment => inventories.equipmentInvetory!;

    private static Vector2 screenCentre(RectTransform rt)
        => rt.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.CanvasToScreen(rt.CanvasBounds.Center);

    private Vector2 slotOnScreen(ScriptableItem item)
    {
        ItemSlot slot = equipment.Items.First(s => s.m_Item == item);
        Assert.True(slot.slotEnabled, "the item's slot is not on the open page");
        return screenCentre(slot.rectTransform);
    }

    private void openEquipment()
    {
        if (equipment.isOpen)
            return;
        Vector2 button = screenCentre(inventories.equipmentButton!.GameObject.GetComponent<RectTransform>()!);
        Mouse.MouseDown(button);
        Host.Step(2);
        Mouse.MouseUp();
        Host.Step(2);
        Assert.True(equipment.isOpen);
    }

    private EnemyController looter(DropTable table)
    {
        var data = EnemyFixture.Data(hp: 50);
        data.statD!.dropTable = table;
        var template = Template.Build("Looter", b => b
            .Component<Poolable>()
            .Component<EnemyAnimator>()
            .Component<EnemyController>(e => e.enemyData = data)
            .Component<DropableItem>());
        return EnemyFixture.Spawn<EnemyController>(template, EnemyFixture.Path(new Vector2(-6, 2), new Vector2(-6.05f, 2)));
    }

    [Fact]
    public void A_kill_drops_an_item_into_the_inventory_before_it_flies_and_a_drag_puts_it_on_a_tower()
    {
        // Step: a defend is running and a tower stands on (1, 1).
        WaitForDefend();
        Tower tower = Grant(Common(0), 1, 1);
        var table = new DropTable
        {
            library = library, dropPercents = new float[] { 100 }, goldWeight = 0,
            weightTier = new[] { new WeightedTier { tier = Tier.Epic, weight = 1 } },
        };

        // Step: the kill. The item is in the inventory (and the closed panel's button shows news) in the same frame.
        int before = equipment.itemCount;
        looter(table).TakeDamage(1000, DamageType.True, null, AttackType.Base, false);
        Assert.Equal(before + 1, equipment.itemCount);
        ScriptableItem dropped = equipment.Items[^1].m_Item!;
        Assert.Contains(dropped, library.epicEquipmentItems);
        Assert.True(inventories.equipmentButton!.noticeShown);
        var pickUps = new List<DropItem>();
        Runtime.Scenes.FindObjectsOfType(pickUps, false);
        DropItem pickUp = pickUps.Single(d => d.item == dropped);
        Assert.True(pickUp.flying);

        // Step: the pick-up flies to the button and goes back to its pool.
        Host.StepSeconds(2.5);
        Assert.False(pickUp.GameObject.ActiveSelf);

        // Step: open the panel and drag the slot onto the tower.
        openEquipment();
        Assert.False(inventories.equipmentButton.noticeShown);
        States.Clear();
        DragTo(slotOnScreen(dropped), CellOnScreen(1, 1));
        Assert.Equal(State.ItemWithDrag, UI.state);
        Assert.NotNull(UI.currentItemGhost);
        Release();

        // Step: the tower holds the item, its slot is gone and the drag ended.
        Assert.Equal(State.Normal, UI.state);
        Assert.Equal(dropped, tower.towerLevel!.equiableEntity.GetScriptableItem(0));
        Assert.Equal(1, tower.GameObject.GetComponent<Vantorra.Game.UI.Looks.TowerLook>()!.badgesShown);
        Assert.DoesNotContain(equipment.Items, s => s.m_Item == dropped);
        Assert.Equal(new[] { (State.Normal, State.ItemWithDrag), (State.ItemWithDrag, State.Normal) }, States);

        // Step: the tower is sold; its item comes back to the inventory rather than going with it.
        DragAndDrop(CellOnScreen(1, 1), SellAreaOnScreen());
        Assert.Null(TowerAt(1, 1));
        Assert.Contains(equipment.Items, s => s.m_Item == dropped);
    }

    [Fact]
    public void A_consumable_levels_a_tower_of_its_tier_and_stays_when_dropped_where_it_cannot_act()
    {
        WaitForDefend();
        Tower common = Grant(Common(0), 0, 0);
        Tower rare = Grant(Rare(0), 4, 2);
        var tonic = (ConsumableItem)library.consumableItems.First(c => c is ConsumableItem { targetTier: Tier.Common } and not SandOfTimeItem);
        var released = new List<(ScriptableItem, Vector2)>();
        UI.onReleaseItem += (i, p) => released.Add((i, p));
        InventoryManger.RaiseAddItem(tonic);
        InventoryManger.RaiseAddItem(tonic);
        openEquipment();

        // Onto a Rare tower: refused, the tonic stays.
        DragAndDrop(slotOnScreen(tonic), CellOnScreen(4, 2));
        Assert.Equal(2, equipment.Items.Count(s => s.m_Item == tonic));
        Assert.Equal(0, rare.currentLevel);

        // Over the ground beside the board: released there, the tonic stays.
        Vector2 ground = Camera.Main!.WorldToScreenPoint(new Vector2(-5.8f, 0.3f));
        DragAndDrop(slotOnScreen(tonic), ground);
        Assert.Single(released);
        Assert.Same(tonic, released[0].Item1);
        Assert.Equal(2, equipment.Items.Count(s => s.m_Item == tonic));

        // Onto the Common tower: one level up, one tonic used.
        int level = common.currentLevel;
        DragAndDrop(slotOnScreen(tonic), CellOnScreen(0, 0));
        Assert.Equal(level + 1, common.currentLevel);
        Assert.Equal(1, equipment.Items.Count(s => s.m_Item == tonic));
        Assert.Equal(State.Normal, UI.state);
    }

    [Fact]
    public void A_slot_shows_its_item_tooltip_with_its_name_and_text()
    {
        WaitForDefend();
        ScriptableItem hood = library.GetIEquipmentItem(51)!;
        InventoryManger.RaiseAddItem(hood);
        openEquipment();
        // A click with the mouse, as a player makes it (the slot also takes drags, so this fails if every press
        // turned into a drag).
        Mouse.MouseDown(slotOnScreen(hood));
        Host.Step(2);
        Release();
        var tooltip = Vantorra.Game.UI.HUD.Utility.DialogSystem.instance!.tooltip!;
        Assert.True(tooltip.GameObject.ActiveInHierarchy);
        Assert.Equal(hood.GetItemName(), tooltip.headerLabel!.Text);
        Assert.Contains(hood.GetAbilityDescription(), tooltip.contentLabel!.Text);
    }

    [Fact]
    public void The_sand_of_time_takes_every_item_off_and_sends_them_back_last_first()
    {
        WaitForDefend();
        Tower tower = Grant(Common(0), 2, 1);
        var sand = library.etcItems.OfType<SandOfTimeItem>().First();
        Assert.False(sand.IsValidTarget(tower));
        ScriptableItem a = library.commonEquipmentItems[0], b = library.commonEquipmentItems[1];
        Assert.True(tower.towerLevel!.EquipItem(a, false));
        Assert.True(tower.towerLevel.EquipItem(b, false));
        Assert.True(sand.IsValidTarget(tower));
        int before = equipment.itemCount;

        sand.OnEffect(tower);
        Assert.Equal(0, tower.towerLevel.equiableEntity.equipCount);
        Assert.Equal(new[] { b, a }, equipment.Items.Skip(before).Select(s => s.m_Item));
    }

    [Fact]
    public void Pausing_mid_item_drag_ends_it_and_the_slot_comes_back()
    {
        WaitForDefend();
        ScriptableItem ring = library.rareEquipmentItems[0];
        InventoryManger.RaiseAddItem(ring);
        openEquipment();
        DragTo(slotOnScreen(ring), CellOnScreen(2, 2));
        Assert.Equal(State.ItemWithDrag, UI.state);
        Assert.False(equipment.Items.First(s => s.m_Item == ring).slotEnabled);

        UI.Pause();
        Assert.Equal(State.Paused, UI.state);
        Assert.Null(UI.currentItemGhost);
        Assert.True(equipment.Items.First(s => s.m_Item == ring).slotEnabled);
        Release();
        UI.UnPause();
        Assert.Equal("Not Item Drag Mode(Cancel)", Assert.Throws<InvalidOperationException>(() => UI.CancelGhostItem()).Message);
    }
}
