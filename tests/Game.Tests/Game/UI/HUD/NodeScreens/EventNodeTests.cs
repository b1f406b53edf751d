/*
 * Exercises the event screen and the effect controller that pays out opened cards. One group of
 * tests opens the screen through the fixture, drives deals, clicks, redeals and confirmation, and
 * steps the host so that timed animations can finish. The other skips the screen: it fills an
 * EventEffectController's list by hand and calls OnTriggerEffect, where the order of the list
 * decides which card acts first. Both groups change the level's gold, life or inventories, so most
 * results are compared with values read shortly before the effect runs.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Events;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;

public sealed class EventNodeTests : NodeScreenFixture
{
    private EventDisplayer events => Screens.events;

    private static EventLibrary library => GameContent.Current!.eventLibrary;

    /// <summary>
    /// Counts the dealt cards that are not beneficial. It reads m_Event without a null check, so
    /// the cards must have been dealt first.
    /// </summary>
    private int badCards()
    {
        int n = 0;
        foreach (EventCardUI c in events.eventCards)
            n += c.m_Event!.isBeneficial ? 0 : 1;
        return n;
    }

    [Fact]
    public void A_deal_holds_one_bad_card_while_bad_cards_are_dealt_and_none_once_they_are_switched_off()
    {
        Open(Map.MapNodeType.Event);
        // One deal could meet the count by luck, so the rule is checked over eight.
        for (int deal = 0; deal < 8; deal++)
        {
            events.RerollCards();
            Assert.Equal(1, badCards());
        }

        // The option takes effect at the next RerollCards, without reopening the screen.
        LevelOption.event_AssignmentBadEvent = false;
        for (int deal = 0; deal < 8; deal++)
        {
            events.RerollCards();
            Assert.Equal(0, badCards());
            // A unique card is dealt at most once per deal.
            foreach (ScriptableEvent unique in library.uniqueEventCards)
                Assert.True(Array.FindAll(events.eventCards, c => c.m_Event == unique).Length <= 1);
        }
    }

    [Fact]
    public void A_closed_card_glows_once_dealt_and_an_opened_one_turns_over_showing_its_face_at_the_middle_of_the_turn()
    {
        Open(Map.MapNodeType.Event);
        app.Steps.Wait("the cards fade in", 0.5);
        Assert.All(events.eventCards, c => Assert.True(c.m_Particle!.GameObject.ActiveSelf));

        EventCardUI card = events.eventCards[1];
        card.OnClick();
        Assert.True(card.isFaceUp && card.isFlipping);
        Assert.False(card.m_Particle!.GameObject.ActiveSelf);
        Assert.True(card.isBursting && card.openFX!.GameObject.ActiveSelf);
        // Three steps keep the card in the first half of its turn, before back and face swap; the
        // X scale is below 1 because the turn narrows the card.
        app.Host.Step(3);
        Assert.True(card.back!.ActiveSelf && !card.face!.ActiveSelf, "the back shows during the first half of the turn");
        Assert.InRange(card.Transform.LocalScale.X, 0f, 0.99f);
        app.Steps.Wait("the turn ends", card.flipDuration + 0.1);
        Assert.False(card.isFlipping);
        Assert.True(card.face.ActiveSelf && !card.back.ActiveSelf);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        // The burst began with the click, so its full duration, counted from after the turn, is
        // more than enough for it to end.
        app.Steps.Wait("the burst fades", card.openFXDuration);
        Assert.False(card.isBursting || card.openFX.GameObject.ActiveSelf);

        // Once the count is used up no card glows; a redeal puts every card back face down, glowing again.
        for (int i = 0; i < events.eventCards.Length; i++)
            events.eventCards[i].OnClick();
        Assert.All(events.eventCards, c => Assert.False(c.m_Particle!.GameObject.ActiveSelf));
        events.OnRewardReroll();
        app.Steps.Wait("the new deal fades in", 0.5);
        Assert.All(events.eventCards, c => Assert.True(!c.isFaceUp && c.back!.ActiveSelf && c.m_Particle!.GameObject.ActiveSelf));
        Assert.All(events.eventCards, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
    }

    [Fact]
    public void Opening_the_allowed_cards_then_confirming_pays_their_sums_and_the_exit_leads_back_to_the_board()
    {
        // Set before Open so that the visit starts with it: the count becomes 4, which lets cards
        // 0 to 3 open and refuses the click on card 4.
        LevelOption.event_AddableEventCount = 1;
        Open(Map.MapNodeType.Event);
        Assert.Equal(4, events.currentOpenCount);
        Assert.Contains("4", events.openCountLabel!.Text);
        Assert.False(events.confirmButton!.GameObject.ActiveSelf);

        for (int i = 0; i < events.eventCards.Length; i++)
            events.eventCards[i].OnClick();
        Assert.Equal(0, events.currentOpenCount);
        Assert.Equal(new[] { 0, 1, 2, 3 }, events.opendCards);
        Assert.False(events.eventCards[4].isFaceUp);
        Assert.False(events.eventCards[4].m_Button!.Interactable);
        Assert.True(events.confirmButton.GameObject.ActiveSelf && events.rewardRerollButton!.GameObject.ActiveSelf);

        // A redeal throws the opened cards away and gives the full count back, once per button.
        events.OnRewardReroll();
        Assert.Empty(events.opendCards);
        Assert.Equal(4, events.currentOpenCount);
        Assert.False(events.rewardRerollButton.Interactable);
        events.OnRewardReroll();
        Assert.Equal(4, events.currentOpenCount);

        // A purse and a garden, paid together from the ranges of the wave difficulty reached.
        events.eventCards[0].SetEventCard(library.GetEvent(1)!);
        // Replacing the dealt cards with known ones makes the payout predictable; slots 0 and 2
        // leave a closed card between them.
        events.eventCards[2].SetEventCard(library.GetEvent(2)!);
        events.eventCards[2].OnClick();
        events.eventCards[0].OnClick();
        // Card 2 was clicked before card 0, yet the list reads 0, 2: it holds slot indices in slot
        // order, not click order.
        Assert.Equal(new[] { 0, 2 }, events.opendCards);
        // Lowering life first leaves room for the garden's gain to show; the starting values are
        // read after this loss so that it does not distort the difference.
        Level.life.AddLife(-5);
        int gold = Level.gold.value, life = Level.life.currentLife;
        events.Confirm();
        Assert.True(events.confirmed);
        Assert.True(events.disableConfirmImage!.ActiveSelf);
        IntMinMax g = rangeAt(((GoldRewardEvent)library.GetEvent(1)!).goldReward), l = rangeAt(((LifeRewardEvent)library.GetEvent(2)!).lifeReward);
        Assert.InRange(Level.gold.value - gold, g.min, g.max);
        Assert.InRange(Level.life.currentLife - life, l.min, l.max);
        // The exit becomes usable only some time after Confirm, so the test waits until it is both
        // active and interactable before leaving.
        app.Steps.Until("the exit slides in", () => events.exitButton!.Interactable && events.exitButton.GameObject.ActiveSelf, 60 * 3);
        events.ExitMode();
        BackOnTheBoard();
        Assert.False(events.m_Canvas!.Enabled);
    }

    /// <summary>
    /// Picks the range for the difficulty reached, with the last entry serving for anything higher:
    /// with three ranges, difficulty 5 reads index 2. An empty array would give index -1 and throw.
    /// </summary>
    private IntMinMax rangeAt(IntMinMax[] ranges) => ranges[Math.Min(Level.currentWaveDifficulty, ranges.Length - 1)];

    [Fact]
    public void A_bad_card_taking_more_life_than_is_left_loses_the_run_without_an_exit()
    {
        Open(Map.MapNodeType.Event);
        var plague = (LifeRewardEvent)library.GetEvent(9)!;
        events.RerollCards();
        events.eventCards[0].SetEventCard(plague);
        events.eventCards[0].OnClick();
        // Leaves exactly 1 life: with 20, it adds -19. This comes before Confirm because the
        // card's loss is applied there, and the result must stop at 0 rather than go negative.
        Level.life.AddLife(-(Level.life.currentLife - 1));
        events.Confirm();
        Assert.Equal(0, Level.life.currentLife);
        Assert.Equal(LevelFlowState.Lose, Level.flowState);
        // The exit also appears late after a survived event, so its absence means something only
        // once time has passed.
        app.Steps.Wait("a second passes", 1);
        Assert.False(events.exitButton!.GameObject.ActiveSelf);
    }

    private static ScriptableItem treasure(int n) => GameContent.Current!.itemLibrary.rareTreasureItems[n];

    private TreasureInventory held => InventoryManger.instance!.tressureInventory!;

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_purifier_before_a_destroying_card_keeps_the_treasure_and_one_after_it_is_too_late(bool purifierFirst, int kept)
    {
        // Gives the destroying card something to take; the expected counts of 1 and 0 rely on this
        // being the only treasure held.
        held.AddItem(treasure(0));
        int gold = Level.gold.value;
        var purifier = library.GetEvent(5)!;
        var fire = library.GetEvent(10)!;
        var controller = new EventEffectController();
        // List order is what the theory varies. With the purifier first, the fire is cancelled
        // before it acts and 1 treasure stays; with the fire first, the treasure is gone before
        // the purifier's turn.
        controller.events.Add(new OpenedEventCard(purifierFirst ? purifier : fire, Vector2.Zero));
        controller.events.Add(new OpenedEventCard(purifierFirst ? fire : purifier, Vector2.Zero));
        controller.OnTriggerEffect();
        Assert.Equal(kept, held.itemCount);
        // Either way the purifier cancelled the fire and was paid.
        Assert.True(Level.gold.value > gold);
        // The trigger empties the list, which lets other tests fill the same controller again for
        // a second round.
        Assert.Empty(controller.events);
    }

    [Fact]
    public void Each_purifier_copy_keeps_its_own_cancel_and_the_card_behind_a_removal_still_runs()
    {
        // Equal minimum and maximum fix each reward, so the totals below can be checked exactly.
        var good = new GoldRewardEvent { id = 900, eventName = "t", goldReward = new[] { new IntMinMax(7, 7) } };
        var bad = new GoldRewardEvent { id = 901, eventName = "t", isBeneficial = false, goldReward = new[] { new IntMinMax(-100, -100) } };
        var purifier = new PurificationEvent { id = 902, eventName = "t", goldReward = new[] { new IntMinMax(10, 10) } };
        var gain = new XpRewardEvent { id = 903, eventName = "t", xpReward = new[] { new IntMinMax(0, 0) } };
        var controller = new EventEffectController();
        // Gold cannot fall below 0, so a reserve is needed for an uncancelled -100 to show in
        // full.
        Level.gold.AddValue(500);
        int gold = Level.gold.value;
        // The first purifier takes out the card ahead of it; the second, right behind it, still has its turn and
        // cancels the other bad card. Each copy is paid for what it cancelled.
        foreach (ScriptableEvent e in new ScriptableEvent[] { bad, purifier, purifier, bad, good, gain })
            controller.events.Add(new OpenedEventCard(e, Vector2.Zero));
        controller.OnTriggerEffect();
        // Both -100 cards are cancelled, each purifier earns 10 and the good card adds 7, for 27.
        // The gain card is worth 0 XP and only stands last in the list.
        Assert.Equal(gold + 10 + 10 + 7, Level.gold.value);

        // With a single bad card the second copy cancels nothing and is not paid.
        gold = Level.gold.value;
        foreach (ScriptableEvent e in new ScriptableEvent[] { bad, purifier, purifier, good })
            controller.events.Add(new OpenedEventCard(e, Vector2.Zero));
        controller.OnTriggerEffect();
        // One bad card pays one purifier: 10 + 7 = 17. Paying the idle copy too would give 27.
        Assert.Equal(gold + 10 + 7, Level.gold.value);
    }

    [Fact]
    public void A_card_whose_condition_card_was_not_opened_skips_its_effect()
    {
        var needs = new GoldRewardEvent { id = 910, eventName = "t", goldReward = new[] { new IntMinMax(5, 5) }, condition = new EventCondition[] { new EventCondition_ContainCard { cardId = 911 } } };
        var partner = new GoldRewardEvent { id = 911, eventName = "t", goldReward = new[] { new IntMinMax(1, 1) } };
        int gold = Level.gold.value;
        var controller = new EventEffectController();
        controller.events.Add(new OpenedEventCard(needs, Vector2.Zero));
        controller.OnTriggerEffect();
        // Card 911 is not in the list, so the 5 gold is withheld.
        Assert.Equal(gold, Level.gold.value);
        controller.events.Add(new OpenedEventCard(needs, Vector2.Zero));
        controller.events.Add(new OpenedEventCard(partner, Vector2.Zero));
        controller.OnTriggerEffect();
        // The partner stands behind the card that needs it and still satisfies the condition, so
        // the check looks beyond the cards already run: 5 + 1 = 6.
        Assert.Equal(gold + 6, Level.gold.value);
    }

    [Fact]
    public void A_negative_gold_sum_larger_than_the_run_s_gold_leaves_none_and_a_full_exchange_changes_nothing()
    {
        var controller = new EventEffectController();
        controller.events.Add(new OpenedEventCard(library.GetEvent(8)!, Vector2.Zero));
        // The running sum is preset before the trigger and goes into its payout, so a debt 1000
        // beyond the gold held must end at 0, not below.
        controller.goldValue = -(Level.gold.value + 1000);
        controller.OnTriggerEffect();
        Assert.Equal(0, Level.gold.value);

        // Holding the whole rare and epic lists leaves the exchange no treasure from them that is
        // not already held.
        foreach (ScriptableItem item in GameContent.Current!.itemLibrary.rareTreasureItems)
            held.AddItem(item);
        foreach (ScriptableItem item in GameContent.Current!.itemLibrary.epicTreasureItems)
            held.AddItem(item);
        List<int> before = held.ItemIds();
        controller.events.Add(new OpenedEventCard(library.GetEvent(6)!, Vector2.Zero));
        controller.OnTriggerEffect();
        // Comparing the id lists catches a swapped or reordered treasure that an equal item count
        // would hide.
        Assert.Equal(before, held.ItemIds());
    }

    [Fact]
    public void The_world_tree_drops_one_of_its_tonics_into_the_equipment_inventory()
    {
        var tree = (WorldtreeEvent)library.GetEvent(13)!;
        EquimentInventory bag = InventoryManger.instance!.equipmentInvetory!;
        int before = bag.itemCount;
        var controller = new EventEffectController();
        controller.events.Add(new OpenedEventCard(tree, Vector2.Zero));
        controller.OnTriggerEffect();
        // The tonic is dropped as a pick-up and reaches the bag only after a while, so the count
        // is not read straight after the trigger.
        app.Steps.Wait("the pick-up lands", 2);
        Assert.Equal(before + 1, bag.itemCount);
        // Which tonic drops is not fixed, so the newest entry, at the last index, need only be one
        // of the tree's items.
        Assert.Contains(bag.Items[bag.itemCount - 1].m_Item!, tree.items);
    }
}
