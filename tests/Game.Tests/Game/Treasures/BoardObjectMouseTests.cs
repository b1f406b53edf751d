/*
 * Plays the puzzle box and the monolith through real mouse input instead of calling their methods.
 * Each test waits for the defend phase, adds the treasure to the inventory and fetches the
 * affector that owns the board object. The helpers turn canvas or world positions into screen
 * points, which click and DragAndDrop then use. Results are read from the object, the inventory
 * and the UI state, which has to be back to Normal after the gesture.
 */
using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.UI;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Tests.Game.UI;
using Vantorra.Game.Treasures;
using State = Vantorra.Game.UI.GameUI.State;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The board objects played with the mouse: a click on a full object, an item dragged onto the monolith.</summary>
public sealed class BoardObjectMouseTests : BattleFixture
{
    private static ItemLibrary library => Vantorra.Game.ContentChecks.GameContent.Shared.itemLibrary;

    private InventoryManger inventories => InventoryManger.instance!;

    private static TreasureItem find<TOption>() where TOption : TreasureSpecialOption => ShippedTreasures.Of<TOption>();

    /// <summary>
    /// For UI elements: the centre is in canvas space, and the root canvas knows how to map it to
    /// the screen.
    /// </summary>
    private static Vector2 screenCentre(RectTransform rt)
        => rt.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.CanvasToScreen(rt.CanvasBounds.Center);

    /// <summary>
    /// For objects on the field, which the main camera maps to the screen instead.
    /// </summary>
    private static Vector2 onScreen(Vector2 world) => Camera.Main!.WorldToScreenPoint(world);

    /// <summary>
    /// Steps run after the press and again after the release, so the game sees both as separate
    /// input and has handled the click when this returns.
    /// </summary>
    private void click(Vector2 at)
    {
        Mouse.MouseDown(at);
        Host.Step(2);
        Mouse.MouseUp();
        Host.Step(2);
    }

    [Fact]
    public void A_click_opens_a_full_puzzle_box_and_one_on_a_box_still_filling_does_nothing()
    {
        WaitForDefend();
        inventories.tressureInventory!.AddItem(find<PuzzleBoxOption>());
        var box = (PuzzleBoxAffector)inventories.tressureInventory.GetTreasureAffector(find<PuzzleBoxOption>().id)!;
        PuzzleBox obj = box.puzzleBox!;
        for (int i = 0; i < 120; i++)
            Level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        // Read after the kills and compared after the click, so the check holds whatever the exact
        // count is.
        int count = obj.killCount;
        click(onScreen(obj.Transform.Position2D));
        Assert.Equal(count, obj.killCount);

        // With the earlier 120 this makes at least 320 of the 200 needed, so the box is full with
        // some left over.
        for (int i = 0; i < 200; i++)
            Level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        Assert.True(obj.isActivating);
        int before = obj.killCount;
        click(onScreen(obj.Transform.Position2D));
        // A click takes off one full count of 200 and keeps the rest, for example 320 → 120, which
        // is below 200 and switches the glow off.
        Assert.Equal(before - 200, obj.killCount);
        Assert.False(obj.isActivating);
        Assert.Equal(State.Normal, UI.state);
    }

    [Fact]
    public void An_uncommon_item_dragged_onto_the_monolith_leaves_the_inventory_for_common_items_and_one_dropped_beside_it_comes_back()
    {
        WaitForDefend();
        inventories.tressureInventory!.AddItem(find<MonolithsGraspOption>());
        var monolith = (MonolithsGraspAffector)inventories.tressureInventory.GetTreasureAffector(find<MonolithsGraspOption>().id)!;
        var option = (MonolithsGraspOption)find<MonolithsGraspOption>().specialOption!;
        EquimentInventory equipment = inventories.equipmentInvetory!;
        ScriptableItem mask = library.uncommonEquipmentItems[0];
        InventoryManger.RaiseAddItem(mask);
        Vector2 button = screenCentre(inventories.equipmentButton!.GameObject.GetComponent<RectTransform>()!);
        // Clicked only while the panel is closed; the slots must be on screen before they can be
        // dragged.
        if (!equipment.isOpen)
            click(button);
        Assert.True(equipment.isOpen);
        // Finds the slot afresh at each use instead of holding one across drags. First throws once
        // the item is gone, so it is called only while the item is held.
        ItemSlot slot() => equipment.Items.First(s => s.m_Item == mask);
        var dropped = new List<ScriptableItem>();
        InventoryManger.dropItem += d => dropped.Add(d.item!);

        // Beside the monolith (the cell below it is free): nothing happens, the item is back in its slot.
        Vector2 at = monolith.monolithsGrasp!.Transform.Position2D;
        var right = Vantorra.Game.Towers.TowerManagement.instance!.rightSideGrid!;
        // One grid size along x from the monolith's centre puts the release point in the
        // neighbouring cell.
        DragAndDrop(screenCentre(slot().rectTransform), onScreen(at + new Vector2(right.gridSize, 0f)));
        Assert.Equal(State.Normal, UI.state);
        Assert.True(slot().slotEnabled);
        Assert.Empty(dropped);

        // On it, through the open panel that covers it: the panel lets the drag through while it is faded.
        DragAndDrop(screenCentre(slot().rectTransform), onScreen(at));
        Assert.Equal(State.Normal, UI.state);
        Assert.DoesNotContain(equipment.Items, s => s.m_Item == mask);
        // The first entry of dropCount is the number of Common items paid for an Uncommon one.
        Assert.Equal(option.dropCount[0], dropped.Count);
        Assert.All(dropped, i => Assert.Equal(Tier.Common, i.tier));
    }
}
