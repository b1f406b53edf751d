/*
 * Drives reinforcement cards through the running game and checks the buff stacks they leave on
 * towers. build buys a tower through the interface, confirm applies cards through the effect
 * controller, and stacks reads the buff back from a tower. The slots of ReinforcementManagement
 * hold the totals, and the towers must agree with them. One test covers towers built before and
 * after the cards and the emptying of a slot; the other saves a run, loads it and looks for the
 * same stacks.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Events;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI;

namespace Vantorra.Game.Tests.Game.Events;

/// <summary>Reinforcement cards stacking lasting buffs on the field's towers, and a continued run keeping them.</summary>
public sealed class ReinforcementTests : NodeScreenFixture
{
    /// <summary>
    /// This and the two cards below are properties, so the content is looked up at each use and not
    /// before GameContent.Current is set.
    /// </summary>
    private static EventLibrary library => GameContent.Current!.eventLibrary;

    private static ReinforcementEvent drill => (ReinforcementEvent)library.GetEvent(11)!;

    private static ReinforcementEvent whetstone => (ReinforcementEvent)library.GetEvent(12)!;

    private Tower build(int x, int y)
    {
        TowerData kind = GameContent.Current!.Database.Get<TowerLibrary>("towers/library").commonTowers[0];
        GameUI.instance!.BuyTower(kind, new IntVector2(x, y), TowerManagement.GetGrid()!);
        // One frame passes before the tile is read, so that the bought tower stands on it.
        app.Host.Step();
        return TowerManagement.GetGrid()!.GetTile(x, y).m_Tower!;
    }

    /// <summary>
    /// A missing buff counts as zero stacks, so a buff that was taken away reads the same as one
    /// never given.
    /// </summary>
    private static int stacks(Tower tower, ReinforcementEvent card)
        => tower.towerLevel!.affector.buffableEntity.GetTimedBuff(card._buff.buffID)?.effectStacks ?? 0;

    private static void confirm(params ScriptableEvent[] cards)
    {
        // All cards go into one controller and take effect in a single trigger, so passing a card
        // twice tests stacking within one confirmation.
        var controller = new EventEffectController();
        foreach (ScriptableEvent card in cards)
            controller.events.Add(new OpenedEventCard(card, Vector2.Zero));
        controller.OnTriggerEffect();
    }

    [Fact]
    public void Two_cards_of_one_reinforcement_give_every_tower_two_stacks_and_a_later_tower_too_and_a_drop_to_zero_takes_it_away()
    {
        ReinforcementManagement holder = Screens.reinforcements;
        Tower first = build(1, 1);

        confirm(drill, drill, whetstone);
        // Three cards make two slots, because the two drills share the first one and raise its
        // stack to 2.
        Assert.Equal(2, holder.m_Slots.Count);
        Assert.Equal(2, holder.m_Slots[0].stack);
        Assert.Equal(2, stacks(first, drill));
        Assert.Equal(1, stacks(first, whetstone));

        // No card is confirmed after this tower is built, so its stacks can come only from the
        // reinforcements already held.
        Tower later = build(2, 1);
        Assert.Equal(2, stacks(later, drill));
        Assert.Equal(1, stacks(later, whetstone));

        // A card of the same reinforcement taking two stacks empties the slot: the buff leaves every tower and the
        // remaining icon closes up to the first place.
        var loss = new ReinforcementEvent { id = 999, eventName = "t", reinforcementId = drill.reinforcementId, incrementStack = -2, _buff = drill._buff };
        confirm(loss);
        Assert.Single(holder.m_Slots);
        Assert.Same(whetstone, holder.m_Slots[0]._event);
        Assert.Equal(0, stacks(first, drill) + stacks(later, drill));
        Assert.Equal(1, stacks(later, whetstone));
        Assert.Equal(Vector2.Zero, holder.datumPoint!.Transform.GetChild(0).GameObject.GetComponent<Vantorra.Engine.UI.RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void A_continued_run_brings_the_reinforcements_back_on_the_rebuilt_towers()
    {
        build(1, 1);
        confirm(drill, drill, drill, whetstone);

        // The next map board writes the run.
        Open(Vantorra.Game.Maps.Map.MapNodeType.Rest);
        Screens.rest.behaviors[0].OnButtonClicked();
        app.Steps.Until("the rest site's exit is shown", () => Screens.rest.exitButton!.Interactable, 60 * 3);
        // The count is read before the exit is clicked; read afterwards, it could already include
        // the save and the wait below would never end in success.
        int saves = AutoSaveManager.instance!.saveCount;
        Screens.rest.OnClickedExitButton();
        app.Steps.Until("the run is written at the map board", () => AutoSaveManager.instance!.saveCount > saves, 60 * 5);

        // The flag and the saved level info must be in place before the scene loads, because the
        // load is what rebuilds the run from them.
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(GameManager.instance!.GetAutoSaveLevelInfo()!);
        app.Host.LoadScene(GameScenes.BASE_MODE);
        app.Steps.Until("the continued run is on its map board", () => LevelManager.instance is { flowState: LevelFlowState.MapBoard }, 60 * 5).Wait("settled", 0.5);
        var roots = new List<Vantorra.Engine.Scenes.GameObject>();
        app.Host.Scenes.ActiveScene.GetRootObjects(roots);
        // Loading replaced the scene, so the holder is looked up again, and the tower below is
        // likewise read from the new grid.
        ReinforcementManagement holder = app.Host.Scenes.FindObjectOfType<ReinforcementManagement>()!;
        // The three drills and one whetstone come back as (11, 3) and (12, 1), in the order in
        // which their slots were opened.
        Assert.Equal(new[] { (11, 3), (12, 1) }, holder.m_Slots.ConvertAll(s => (s._event.id, s.stack)));
        Tower rebuilt = TowerManagement.GetGrid()!.GetTile(1, 1).m_Tower!;
        Assert.Equal(3, stacks(rebuilt, drill));
        Assert.Equal(1, stacks(rebuilt, whetstone));
    }
}
