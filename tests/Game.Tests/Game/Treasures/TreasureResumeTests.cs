/*
 * Takes treasures through a whole save and continue of a run: they are added to the live
 * inventory, a rest site is played so that the next map board writes the run, and the base-mode
 * scene is loaded again from what was saved. saveAtTheNextBoard has to come before
 * continueTheSavedRun, which loads the level info that the save left in GameManager. After the
 * load, managers, grid and inventory are fetched again from their statics, because references
 * taken earlier belong to the run before it.
 */
using Vantorra.Game.AutoSave;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Treasures;
using Vantorra.Game.UI;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>Held treasures written by the run auto-save and brought back by a continued run.</summary>
public sealed class TreasureResumeTests : NodeScreenFixture
{
    // A rest site, then the map board that writes the run.
    private void saveAtTheNextBoard()
    {
        Open(Vantorra.Game.Maps.Map.MapNodeType.Rest);
        Screens.rest.behaviors[0].OnButtonClicked();
        app.Steps.Until("the rest site's exit is shown", () => Screens.rest.exitButton!.Interactable, 60 * 3);
        // Taken before leaving the rest site, so that an earlier save cannot satisfy the wait and
        // the new one cannot be missed.
        int saves = AutoSaveManager.instance!.saveCount;
        Screens.rest.OnClickedExitButton();
        app.Steps.Until("the run is written at the map board", () => AutoSaveManager.instance!.saveCount > saves, 60 * 5);
    }

    private void continueTheSavedRun()
    {
        // The flag and the saved level info are set before the load, so they are in place while
        // the scene is built.
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(GameManager.instance!.GetAutoSaveLevelInfo()!);
        app.Host.LoadScene(GameScenes.BASE_MODE);
        // The pattern also copes with a null instance during the load. The extra half second lets
        // the board settle before anything is checked.
        app.Steps.Until("the continued run is on its map board", () => LevelManager.instance is { flowState: LevelFlowState.MapBoard }, 60 * 5).Wait("settled", 0.5);
    }

    private static TreasureItem find<TOption>() where TOption : TreasureSpecialOption => ShippedTreasures.Of<TOption>();

    [Fact]
    public void A_continued_run_brings_the_treasures_back_with_their_state_and_field_effects_without_paying_their_gains_again()
    {
        var content = Vantorra.Game.ContentChecks.GameContent.Shared;
        // Each covers a different risk: the relic pays gold when gained, the essence has a column
        // to remember, and the moonstone raises a key value on the tower.
        TreasureItem relic = find<CursedRelicOption>(), essence = find<EssenceofClarityOption>(), moon = find<MoonstoneOption>();
        int debuff = ((CursedRelicOption)relic.specialOption!).cursedDebuff!.buffID;
        int lunar = ((MoonstoneOption)moon.specialOption!).targetTraitId;
        // Looks for a tower of the moonstone's trait among the commons first, then the uncommons;
        // the content must have one in either list.
        TowerData kind = Array.Find(content.Database.Get<TowerLibrary>("towers/library").commonTowers, d => d.trait?.ID == lunar)
                         ?? Array.Find(content.Database.Get<TowerLibrary>("towers/library").uncommonTowers, d => d.trait?.ID == lunar)!;
        GameUI.instance!.BuyTower(kind, new Vantorra.Core.Utility.IntVector2(1, 1), TowerManagement.GetGrid()!);
        app.Host.Step();
        var inventory = InventoryManger.instance!.tressureInventory!;
        inventory.AddItem(relic);
        inventory.AddItem(essence);
        inventory.AddItem(moon);
        int column = ((EssenceofClarityAffector)inventory.GetTreasureAffector(essence.id)!).effectedColum;
        // Read after the moonstone was added, so it already includes the bonus.
        float key = TowerManagement.GetGrid()!.GetTile(1, 1).m_Tower!.towerLevel!.traitAffector!.CalculateFinalKeyValue(0);

        // The next map board writes the run.
        saveAtTheNextBoard();
        AS_InventoryInfo saved = GameManager.instance!.GetAutoSaveInventoryInfo()!;
        Assert.Equal(new[] { relic.id, essence.id, moon.id }, saved.treasuresItems.ConvertAll(r => r.itemId));
        Assert.Equal(new List<int> { column }, saved.treasuresItems[1].intValues);
        // Read after the save, with the relic's payment already in it; a second payment on the
        // continue would show as a higher count.
        int gold = Level.gold.value;

        // Continued: the same treasures with the same column, the relic's debuff and the stone's bonus on the rebuilt
        // tower, and no second payment.
        continueTheSavedRun();
        var back = InventoryManger.instance!.tressureInventory!;
        Assert.Equal(new List<int> { relic.id, essence.id, moon.id }, back.ItemIds());
        Assert.Equal(column, ((EssenceofClarityAffector)back.GetTreasureAffector(essence.id)!).effectedColum);
        Assert.Equal(gold, LevelManager.instance!.gold.value);
        Tower rebuilt = TowerManagement.GetGrid()!.GetTile(1, 1).m_Tower!;
        Assert.True(rebuilt.towerLevel!.affector.buffableEntity.IsContain(debuff));
        // With a base of 10 and a bonus of 5 the key is 15; a bonus that was not restored would
        // give 10, and one applied twice 20.
        Assert.Equal(key, rebuilt.towerLevel.traitAffector!.CalculateFinalKeyValue(0), 4);
    }

    [Fact]
    public void A_continued_run_sets_the_rules_of_held_treasures_afresh_and_in_saved_order()
    {
        TreasureItem ring = find<CleansingRingOption>(), arrow = find<ArrowOfCleansingOption>(), sphere = find<OracleSphereOption>(),
            duck = find<LuckyDuckyOption>(), hat = find<WitchsHatOption>(), hawk = find<HawkRingOption>();
        var inventory = InventoryManger.instance!.tressureInventory!;
        // The ring comes before its arrow, so the arrow is raised only when its own record is restored.
        foreach (TreasureItem t in new[] { ring, arrow, sphere, duck, hat, hawk })
            inventory.AddItem(t);
        // A static count that already includes the sphere's increment. If the continue added to it
        // without starting afresh, an increment of 1 would end up as 2.
        int cards = LevelOption.event_AddableEventCount;
        // Column 2 is one of the two middle columns that the hawk ring reaches.
        GameUI.instance!.BuyTower(Array.Find(Vantorra.Game.ContentChecks.GameContent.Shared.Database.Get<TowerLibrary>("towers/library").commonTowers, TowerCatalog.IsBuildable)!,
            new Vantorra.Core.Utility.IntVector2(2, 1), TowerManagement.GetGrid()!);
        app.Host.Step();

        saveAtTheNextBoard();

        continueTheSavedRun();
        var back = InventoryManger.instance!.tressureInventory!;
        Assert.Equal(new List<int> { ring.id, arrow.id, sphere.id, duck.id, hat.id, hawk.id }, back.ItemIds());
        // The restored arrow must carry the ring's percent exactly once, though the ring is
        // restored while no arrow is held yet.
        Assert.Equal(((CleansingRingOption)ring.specialOption!).addPercent, ((ArrowOfCleansingAffector)back.GetTreasureAffector(arrow.id)!).additionalPercent);
        Assert.Equal(cards, LevelOption.event_AddableEventCount);
        // Ties the count to the sphere alone; the line above would also accept a count that was
        // already too high before the save.
        Assert.Equal(((OracleSphereOption)sphere.specialOption!).incrementCount, LevelOption.event_AddableEventCount);
        // Looked up in the continued scene, so the locks it shows were set by the restore.
        var loader = LevelManager.instance!.GameObject.Runtime.Scenes.FindObjectOfType<Vantorra.Game.UI.HUD.TreasureLoader>()!;
        Assert.True(loader.isLock[(int)Vantorra.Core.Utility.Tier.Common] && loader.isLock[(int)Vantorra.Core.Utility.Tier.Uncommon]);
        Assert.Equal(((WitchsHatOption)hat.specialOption!).value, TowerManagement.instance!.fieldTreasureHelper.witchsHatValue);
        Tower rebuilt = TowerManagement.GetGrid()!.GetTile(2, 1).m_Tower!;
        // The tower was rebuilt from the save, so this shows that the ring's buff reaches it
        // again.
        Assert.True(rebuilt.towerLevel!.affector.buffableEntity.IsContain(((HawkRingOption)hawk.specialOption!).hawkRingBuff!.buffID));
    }
}
