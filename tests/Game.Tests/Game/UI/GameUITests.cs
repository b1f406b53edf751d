/*
 * Drives the battle screen with a synthetic mouse and keyboard and checks the UI state, the gold,
 * the cells and the shop's cards afterwards. DragTo leaves the button held, so the state in
 * mid-drag can be checked before Release drops what is carried; DragAndDrop is used where only the
 * outcome matters. Gold is read just before the action under test, because the expected amounts
 * are differences from it. States collects the (old, new) pairs of the state changes in their
 * order.
 */
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Engine.Scenes;
using State = Vantorra.Game.UI.GameUI.State;

namespace Vantorra.Game.Tests.Game.UI;

/// <summary>Drags on the battlefield with the mouse: build, refusal, merge, move back, sale and pause, checked after each step.</summary>
public sealed class GameUITests : BattleFixture
{
    [Fact]
    public void A_card_dropped_on_a_free_cell_is_paid_and_built_and_its_card_sold()
    {
        WaitForDefend();
        Tower? built = null;
        // The event's tower is kept to compare with the one standing in the cell, so the two must
        // be the same object and not just the same kind.
        UI.buildTower += t => built = t;
        var card = Shop.slots[0];
        int cost = CostOf(card.m_TowerData!);
        int gold = Gold;

        DragTo(CardOnScreen(0), CellOnScreen(1, 1));
        Assert.Equal(State.BuildingWithDrag, UI.state);
        Assert.NotNull(UI.currentGhost);
        Release();

        Assert.Equal(State.Normal, UI.state);
        Assert.Equal(gold - cost, Gold);
        Assert.Same(built, TowerAt(1, 1));
        Assert.Equal(card.m_TowerData!.id, built!.towerData!.id);
        Assert.Equal(0, built.currentLevel);
        Assert.True(card.isSoldOut);
        // The whole drag makes exactly two state changes; a further one, even one that ended in
        // Normal, would fail here.
        Assert.Equal(new[] { (State.Normal, State.BuildingWithDrag), (State.BuildingWithDrag, State.Normal) }, States);
    }

    [Fact]
    public void A_card_dropped_on_a_tower_it_cannot_merge_with_costs_nothing()
    {
        WaitForDefend();
        // The tower at (2, 1) is of another kind than the card, so the drop can neither build nor
        // merge, and gold, level and card must all stay as they were.
        Tower other = Grant(Common(1), 2, 1);
        ShowCard(0, Common(0));
        int gold = Gold;

        DragAndDrop(CardOnScreen(0), CellOnScreen(2, 1));

        Assert.Equal(State.Normal, UI.state);
        Assert.Equal(gold, Gold);
        Assert.Equal(0, other.currentLevel);
        Assert.False(Shop.slots[0].isSoldOut);
    }

    [Fact]
    public void A_card_dropped_on_a_level_0_tower_of_its_kind_merges_into_it()
    {
        WaitForDefend();
        Tower target = Grant(Common(0), 0, 2);
        ShowCard(2, Common(0));
        int gold = Gold;
        // A merge is paid like a build but raises no buildTower: the card goes into the tower
        // already standing, which rises from level 0 to 1.
        bool built = false;
        UI.buildTower += _ => built = true;

        DragAndDrop(CardOnScreen(2), CellOnScreen(0, 2));

        Assert.Equal(State.Normal, UI.state);
        Assert.Equal(gold - CostOf(Common(0)), Gold);
        Assert.Equal(1, target.currentLevel);
        Assert.True(Shop.slots[2].isSoldOut);
        Assert.False(built);

        // A level-1 tower takes no more cards: nothing happens and nothing is paid.
        ShowCard(3, Common(0));
        // The first merge was paid, so the gold is read again; the old amount would make this
        // refusal look like a payment.
        gold = Gold;
        DragAndDrop(CardOnScreen(3), CellOnScreen(0, 2));
        Assert.Equal(gold, Gold);
        Assert.Equal(1, target.currentLevel);
        Assert.False(Shop.slots[3].isSoldOut);
    }

    [Fact]
    public void A_second_solar_tower_is_refused_without_payment()
    {
        WaitForDefend();
        Grant(MakeSolar(Legendary(0)), 4, 0);
        ShowCard(1, MakeSolar(Legendary(0)));
        // With 20 more gold and a free target cell, the Solar tower already standing at (4, 0) is
        // what is left to refuse the card.
        Level.gold.AddValue(20);
        int gold = Gold;

        // A refused drop must leave the card unsold, since the same card in slot 1 is dropped
        // again at the end of this test.
        DragAndDrop(CardOnScreen(1), CellOnScreen(3, 2));

        Assert.Equal(gold, Gold);
        Assert.Null(TowerAt(3, 2));
        Assert.False(Shop.slots[1].isSoldOut);
        Assert.Equal(State.Normal, UI.state);

        // The refusal says why, in the short notice.
        var notice = Runtime.Scenes.FindObjectOfType<HorizontalTooltip>();
        Assert.NotNull(notice);
        Assert.True(notice!.GameObject.ActiveInHierarchy);
        Assert.Equal(Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_UI_SolarTooltip"), notice.contentLabel!.Text);

        // Once the Solar tower is sold, another may be built.
        DragAndDrop(CellOnScreen(4, 0), SellAreaOnScreen());
        Assert.Null(TowerAt(4, 0));
        // The sale has just changed the gold, so the cost of the second build is measured from
        // here.
        gold = Gold;
        DragAndDrop(CardOnScreen(1), CellOnScreen(3, 2));
        Assert.NotNull(TowerAt(3, 2));
        Assert.Equal(gold - CostOf(MakeSolar(Legendary(0))), Gold);
    }

    [Fact]
    public void A_kind_without_an_authored_tower_is_never_built()
    {
        WaitForDefend();
        // A kind whose tower is not authored (every shipped kind is).
        var kind = new Vantorra.Game.Towers.Data.TowerData { id = 99, tier = Vantorra.Core.Utility.Tier.Common };
        bool bought = false;
        UI.buyTower += () => bought = true;

        // BuyTower is called directly with a kind that has no tower template. It must return
        // without throwing, raise no buyTower and leave the state Normal.
        UI.BuyTower(kind, new Vantorra.Core.Utility.IntVector2(1, 1), Grid);

        Assert.Null(TowerAt(1, 1));
        Assert.False(bought);
        Assert.Equal(State.Normal, UI.state);
    }

    [Fact]
    public void Placed_towers_merge_by_kind_and_level_and_otherwise_come_back()
    {
        WaitForDefend();
        Tower a = Grant(Common(1), 0, 0);
        Tower b = Grant(Common(1), 3, 0);
        // Tower c is the other kind for the third drop below; its level is checked at the end to
        // show that nothing merged into it.
        Tower c = Grant(Uncommon(0), 4, 2);

        // Onto an empty cell, onto itself and onto another kind: it comes back to its own cell.
        foreach (var (x, y) in new[] { (1, 0), (0, 0), (4, 2) })
        {
            // The carry goes by way of (1, 1), so that the drop on the tower's own cell (0, 0)
            // follows a real drag away from it and is not a mere click.
            DragTo(CellOnScreen(0, 0), CellOnScreen(1, 1));
            DragTo(CellOnScreen(1, 1), CellOnScreen(x, y));
            Assert.Equal(State.TowerWithDrag, UI.state);
            // While its ghost is carried the placed tower is switched off, not destroyed, so the
            // same object can come back to its cell after a failed drop.
            Assert.False(a.GameObject.ActiveSelf);
            Release();
            Assert.Equal(State.Normal, UI.state);
            Assert.Same(a, TowerAt(0, 0));
            Assert.True(a.GameObject.ActiveSelf);
            Assert.Equal(0, a.currentLevel);
        }

        // Same kind and same level: the tower dropped on survives and rises from 0 to 1, while the
        // dragged one leaves its cell empty.
        DragAndDrop(CellOnScreen(0, 0), CellOnScreen(3, 0));

        Assert.Equal(State.Normal, UI.state);
        Assert.Null(TowerAt(0, 0));
        Assert.Same(b, TowerAt(3, 0));
        Assert.Equal(1, b.currentLevel);
        Assert.Equal(0, c.currentLevel);
    }

    [Fact]
    public void A_quick_drag_from_a_placed_tower_picks_up_the_tower_the_press_began_on()
    {
        WaitForDefend();
        Tower t = Grant(Common(0), 2, 1);
        int gold = Gold;
        // Pressed on the tower and thrown to the sell area within one frame: by the time the press counts as a
        // drag the pointer is far from the tower.
        Mouse.MouseDown(CellOnScreen(2, 1));
        Host.Step();
        Mouse.MouseMove(SellAreaOnScreen());
        Host.Step(3);
        Assert.Equal(State.TowerWithDrag, UI.state);
        // The tower must be looked up where the press began; looked up under the pointer, which is
        // over the sell area by now, no tower would be found.
        Assert.Same(t, UI.GetDraggingTower());
        Release();
        Assert.Null(TowerAt(2, 1));
        // Only a gain is checked here; the exact sell value has its own test.
        Assert.True(Gold > gold);
    }

    [Fact]
    public void The_pause_veil_and_the_tooltips_lie_over_the_shop_on_its_own_canvas()
    {
        WaitForDefend();
        UI.Pause();
        Host.Step(2);
        // The raycast goes to the middle of what a player would click, a shop card, and must be
        // caught by the veil, so that no card can be taken while paused.
        GameObject? hit = Runtime.Interface.Raycast(CardOnScreen(0));
        Assert.Equal("Pause", hit?.Name);
        UI.UnPause();
        Host.Step(2);
        Assert.NotEqual("Pause", Runtime.Interface.Raycast(CardOnScreen(0))?.Name);
        var shopCanvas = Shop.GameObject.GetComponent<Vantorra.Engine.UI.Canvas>()!;
        var dialogs = Runtime.Scenes.FindObjectOfType<DialogSystem>()!.GameObject.GetComponent<Vantorra.Engine.UI.Canvas>()!;
        // Sorting orders are compared because the dialogs and the shop have separate canvases: the
        // higher order is drawn on top, whatever their order in the scene.
        Assert.True(dialogs.SortingOrder > shopCanvas.SortingOrder);
    }

    [Fact]
    public void A_carried_tower_is_drawn_over_the_sell_panel_which_covers_the_reroll_button()
    {
        WaitForDefend();
        Grant(Rare(0), 2, 2);
        var overlay = Runtime.Scenes.FindObjectOfType<GhostOverlay>()!;
        // The order is taken from the sell panel's root canvas, the one the panel is drawn with in
        // the end, even if it sits in a nested canvas.
        Assert.True(overlay.canvas.SortingOrder > UI.sellRect!.GameObject.GetComponentInParent<Vantorra.Engine.UI.Canvas>()!.RootCanvas.SortingOrder);

        DragTo(CellOnScreen(2, 2), SellAreaOnScreen());
        TowerGhost ghost = UI.currentGhost!;
        Assert.Same(ghost, overlay.drawnGhost);
        var pictures = ghost.GameObject.GetComponentsInChildren<Vantorra.Engine.Rendering.SpriteRenderer>();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, p => Assert.False(p.Visible)); // drawn once, by the overlay
        var images = overlay.GameObject.GetComponentsInChildren<Vantorra.Engine.UI.Image>();
        // One visible image stands in for each sprite of the ghost. Fewer would lose a part of the
        // tower, more would draw a part twice.
        Assert.Equal(pictures.Length, images.Count(i => i.Visible));

        // The sell panel comes after the reroll button among the shop's children, so it is drawn over it.
        Transform sell = UI.sellRect.Transform;
        Assert.True(sell.SiblingIndex > Shop.rerollButton!.Transform.SiblingIndex);
        var rerollRect = Shop.rerollButton.GetComponent<Vantorra.Engine.UI.RectTransform>()!;
        // The button's centre is in canvas units and the raycast wants screen units, hence the
        // conversion. The tower is still being carried, so the sell panel is open and must take
        // the hit in place of the button under it.
        var hit = Runtime.Interface.Raycast(UI.sellRect.GameObject.GetComponentInParent<Vantorra.Engine.UI.Canvas>()!.RootCanvas.CanvasToScreen(rerollRect.CanvasBounds.Center));
        Assert.Same(sell.GameObject, hit);
        Release();
        // Letting go must undo both halves of the hand-over: the overlay drops the ghost and the
        // ghost's own sprites become visible again. Otherwise the next carry could start with
        // hidden sprites.
        Assert.Null(overlay.drawnGhost);
        Assert.All(pictures, p => Assert.True(p.Visible));
    }

    [Fact]
    public void A_tower_dragged_to_the_sell_area_is_sold_for_its_sell_value()
    {
        WaitForDefend();
        Tower t = Grant(Rare(0), 2, 2);
        t.LevelUp(1);
        // The position is noted before the sale, because the burst is looked for at this place
        // once the tower has left its cell.
        System.Numerics.Vector2 at = t.Transform.Position2D;
        Tower? sold = null;
        UI.sellTower += s => sold = s;
        int gold = Gold;

        DragTo(CellOnScreen(2, 2), SellAreaOnScreen());
        Assert.Equal(State.TowerWithDrag, UI.state);
        Assert.True(UI.sellRect!.GameObject.ActiveInHierarchy);
        Release();

        // Cost 3 at level 1: 3 × 2 + (1 − 3) × 1 = 4.
        Assert.Equal(gold + 4, Gold);
        // The sale bursts into gold where the tower stood.
        var bursts = new List<Vantorra.Game.VisualEffects.FXBase>();
        // Searched straight after the release, while the burst is still in the scene; the distance
        // allows for rounding in the position.
        Runtime.Scenes.FindObjectsOfType(bursts);
        Assert.Contains(bursts, b => b.Name == "Gold burst" && System.Numerics.Vector2.Distance(b.Transform.Position2D, at) < 0.01f);
        Assert.Same(t, sold);
        Assert.Null(TowerAt(2, 2));
        Assert.Equal(State.Normal, UI.state);
        // The sell area is open only for the length of the drag: active in the check before the
        // release, inactive here.
        Assert.False(UI.sellRect.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Pausing_mid_drag_ends_the_drag_first_and_unpausing_restores_the_game_speed()
    {
        WaitForDefend();
        Vantorra.Engine.Input.SyntheticInputSource mouse = Mouse;
        // A speed other than 1 is set, so that a restored 1.5 can be told from a plain reset to 1.
        GameMaster.timeScale = 1.5f;
        UI.UpdateTimeScale();
        int gold = Gold;

        DragTo(CardOnScreen(0), CellOnScreen(1, 1));
        Assert.Equal(State.BuildingWithDrag, UI.state);
        // Clears the change that began the drag, so that the list below holds only what the Escape
        // key caused.
        States.Clear();
        mouse.KeyDown(Vantorra.Engine.Input.Key.Escape);
        Host.Step();
        mouse.KeyUp(Vantorra.Engine.Input.Key.Escape);

        Assert.Equal(State.Paused, UI.state);
        // The drag is ended inside the change to Paused, so its own change to Normal is reported
        // first. The second pair still names BuildingWithDrag as the old state, the one held when
        // the pause began; a listener can't rely on one pair starting where the last one ended.
        Assert.Equal(new[] { (State.BuildingWithDrag, State.Normal), (State.BuildingWithDrag, State.Paused) }, States);
        Assert.Null(UI.currentGhost);
        Assert.Equal(0f, Runtime.Clock.TimeScale);

        // The release after the pause builds nothing.
        Release();
        Assert.Equal(gold, Gold);
        Assert.Null(TowerAt(1, 1));
        Assert.False(Shop.slots[0].isSoldOut);

        mouse.KeyDown(Vantorra.Engine.Input.Key.Escape);
        Host.Step();
        mouse.KeyUp(Vantorra.Engine.Input.Key.Escape);
        Assert.Equal(State.Normal, UI.state);
        // The clock goes back to GameMaster.timeScale, which the pause must leave untouched while
        // it holds the clock at 0.
        Assert.Equal(1.5f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Nothing_is_picked_up_while_paused_and_wrong_calls_name_the_mistake()
    {
        WaitForDefend();
        Grant(Common(0), 1, 0);
        UI.Pause();
        DragAndDrop(CellOnScreen(1, 0), CellOnScreen(2, 0));
        Assert.Equal(State.Paused, UI.state);
        UI.UnPause();

        // Back in Normal with nothing carried, the placement calls throw instead of passing
        // silently, and the messages are compared because they must name the state or argument
        // that was wrong.
        var cancel = Assert.Throws<InvalidOperationException>(() => UI.CancelGhostPlacement());
        Assert.Equal("Not Tower Drag Mode(Cancel)", cancel.Message);
        var move = Assert.Throws<InvalidOperationException>(() => UI.TryMoveGhostTower(new Vantorra.Core.Input.MouseButtonInfo(), false));
        Assert.Equal("m_CurrentTower == null / Current State = Normal", move.Message);
        var kind = Assert.Throws<ArgumentException>(() => UI.TryPlaceTower(new Vantorra.Core.Input.PointerActionInfo()));
        // Only the start is compared, because ArgumentException adds the parameter's name to its
        // message when it is given one.
        Assert.StartsWith("Passed pointerInfo is not a TouchInfo or MouseCursorInfo", kind.Message);
    }
}
