/*
 * Takes six board treasures through a whole save and continue: place them, change their counts,
 * let the game write the run at the map board, load the base scene again and compare. The first
 * half leaves a state with distinct values, among them a box at 150, a platter at 3 and an opened
 * lamp. The middle drives the rest site to reach the save and checks the box's record directly.
 * After the reload the managers and affectors are fetched again, and the positions noted earlier
 * serve as the expected values.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Treasures;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The board objects written by the run auto-save and brought back by a continued run.</summary>
public sealed class BoardObjectResumeTests : NodeScreenFixture
{
    private static TreasureItem find<TOption>() where TOption : TreasureSpecialOption => ShippedTreasures.Of<TOption>();

    [Fact]
    public void A_continued_run_puts_every_board_object_back_on_its_cell_with_its_count_and_an_opened_lamp_stays_gone()
    {
        TreasureItem box = find<PuzzleBoxOption>(), lamp = find<MagicLampOption>(), platter = find<SoulPlatterOption>(),
            monolith = find<MonolithsGraspOption>(), spiral = find<SpiralMapOption>(), spike = find<SpikeTrapOption>();
        var inventory = InventoryManger.instance!.tressureInventory!;
        SidePlacementGrid right = TowerManagement.instance!.rightSideGrid!;

        // The lamp (0, 0), the box (0, 1), the platter (0, 2), the monolith (1, 0); the lamp is filled and opened.
        Level.gold.AddValue(60 - Level.gold.value);
        // The order of the adds fixes the cells, as each side-grid object takes the first free
        // one. The lamp goes first and, with 60 gold, fills at once.
        inventory.AddItem(lamp);
        var lampAffector = (MagicLampAffector)inventory.GetTreasureAffector(lamp.id)!;
        inventory.AddItem(box);
        inventory.AddItem(platter);
        inventory.AddItem(monolith);
        inventory.AddItem(spiral);
        inventory.AddItem(spike);
        // Opened only after the others stand, so its freed cell (0, 0) stays empty until the end
        // of the test.
        lampAffector.lamp!.OnTouch();
        Assert.True(lampAffector.opend);
        var boxAffector = (PuzzleBoxAffector)inventory.GetTreasureAffector(box.id)!;
        for (int i = 0; i < 150; i++)
            Level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        var platterAffector = (SoulPlatterAffector)inventory.GetTreasureAffector(platter.id)!;
        // Sets the count directly, which spares playing three clean waves.
        platterAffector.soulPlatter!.SetClearWaveCount(3);
        // Kept as plain values because the objects themselves do not outlive the scene.
        Vector2 totemAt = ((SpiralMapAffector)inventory.GetTreasureAffector(spiral.id)!).randomTilePosition;
        Vector2 trapAt = ((SpikeTrapAffector)inventory.GetTreasureAffector(spike.id)!).spike!.Transform.Position2D;
        Assert.Equal(new IntVector2(0, 1), boxAffector.currentTile);

        // The next map board writes the run.
        Open(Vantorra.Game.Maps.Map.MapNodeType.Rest);
        Screens.rest.behaviors[0].OnButtonClicked();
        app.Steps.Until("the rest site's exit is shown", () => Screens.rest.exitButton!.Interactable, 60 * 3);
        // Read before leaving the rest site, so the wait below ends on a new save and not on an
        // earlier one.
        int saves = AutoSaveManager.instance!.saveCount;
        Screens.rest.OnClickedExitButton();
        app.Steps.Until("the run is written at the map board", () => AutoSaveManager.instance!.saveCount > saves, 60 * 5);
        List<AS_TreasureInfo> saved = GameManager.instance!.GetAutoSaveInventoryInfo()!.treasuresItems;
        AS_TreasureInfo boxRecord = saved.Find(r => r.itemId == box.id)!;
        // The box stores its kill count as the only int and its cell as the only vector, x first:
        // (0, 1).
        Assert.Equal(new List<int> { 150 }, boxRecord.intValues);
        Assert.Equal(new List<Vector2> { new Vector2(0, 1) }, boxRecord.vectorValues);

        // The flag and the level record must both be in place before the scene loads, since the
        // new level reads them as it starts.
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(GameManager.instance.GetAutoSaveLevelInfo()!);
        app.Host.LoadScene(GameScenes.BASE_MODE);
        app.Steps.Until("the continued run is on its map board", () => LevelManager.instance is { flowState: LevelFlowState.MapBoard }, 60 * 5).Wait("settled", 0.5);
        var back = InventoryManger.instance!.tressureInventory!;
        // Fetched again: the grid held so far belonged to the scene that was replaced.
        right = TowerManagement.instance!.rightSideGrid!;
        LevelManager level = LevelManager.instance!;

        // The opened lamp stays gone and its cell free; the rest stand where they stood, with their counts.
        var lampBack = (MagicLampAffector)back.GetTreasureAffector(lamp.id)!;
        Assert.True(lampBack.opend);
        // The opened flag alone is restored; no object is built for it and no cell is taken.
        Assert.Null(lampBack.lamp);
        Assert.False(right.IsOccupied(0, 0));
        var boxBack = (PuzzleBoxAffector)back.GetTreasureAffector(box.id)!;
        PuzzleBox boxObject = boxBack.puzzleBox!;
        // Worked out from where the object stands, so it checks the placement itself and not just
        // the stored cell.
        Assert.Equal(new IntVector2(0, 1), right.WorldToGrid(boxObject.Transform.Position2D));
        Assert.Equal("150/200", boxObject.monsterCountLabel!.Text);
        var platterBack = (SoulPlatterAffector)back.GetTreasureAffector(platter.id)!;
        Assert.Equal("3/5", platterBack.soulPlatter!.clearWaveCountLabel!.Text);
        Assert.Equal(new IntVector2(0, 2), platterBack.currentTile);
        Assert.Equal(new IntVector2(1, 0), ((MonolithsGraspAffector)back.GetTreasureAffector(monolith.id)!).currentTile);
        Assert.True(right.IsOccupied(0, 1) && right.IsOccupied(0, 2) && right.IsOccupied(1, 0));
        Assert.Equal(totemAt, ((SpiralMapAffector)back.GetTreasureAffector(spiral.id)!).m_Totem!.Transform.Position2D);
        Assert.Equal(trapAt, ((SpikeTrapAffector)back.GetTreasureAffector(spike.id)!).spike!.Transform.Position2D);

        // 50 more kills fill the box; a tap pays one roll and shows 0/200.
        for (int i = 0; i < 50; i++)
            level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        // 150 restored + 50 new = 200, exactly the target; the tap then takes off 200 and leaves
        // 0.
        Assert.True(boxObject.isActivating);
        boxObject.OnTouch();
        Assert.Equal("0/200", boxObject.monsterCountLabel.Text);

        // The freed cell is the first one the next board object gets.
        back.RemoveItem(back.ItemIds().IndexOf(lamp.id));
        // Removing and adding the lamp again gives it a new affector without the opened flag, so
        // it is placed like a first gain, in the free cell (0, 0).
        back.AddItem(lamp);
        Assert.Equal(new IntVector2(0, 0), ((MagicLampAffector)back.GetTreasureAffector(lamp.id)!).currentTile);
    }
}
