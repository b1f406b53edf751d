/*
 * Checks the merchant screen: how stock is priced, how buying and restocking work, and what a new
 * visit resets. Each test sets the gold to a known amount, opens the shop through the fixture and
 * calls the screen's handlers directly, so rules are tested even where a button would be disabled.
 * Challenge increment and discount range are set before opening, because stock is priced from
 * them. The exit, card reveals and the gift coin take time, so the tests wait for their state
 * instead of reading it at once.
 */
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;

public sealed class MerchantTests : NodeScreenFixture
{
    private Merchant merchant => Screens.merchant;

    /// <summary>
    /// Sets gold to an absolute amount by adding the difference, which may be negative: holding
    /// 300, gold(0) adds -300.
    /// </summary>
    private void gold(int amount) => Level.gold.AddValue(amount - Level.gold.value);

    private void waitForExit() => app.Steps.Until("the exit has slid in", () => merchant.exitButton!.Interactable, 60 * 2);

    public static TheoryData<int, int, int> Pricing => new TheoryData<int, int, int>
    {
        // challenge increment, discount min, discount max
        { 0, 0, 0 },
        { 3, 0, 0 },
        { 3, 2, 5 },
        { 1, 10, 10 },
        // A discount above every price: the price stops at 0 rather than paying the buyer.
        { 0, 1000, 1000 },
    };

    [Theory]
    [MemberData(nameof(Pricing))]
    public void Every_stocked_card_costs_the_items_price_plus_the_challenge_increment_less_its_discount_never_below_0(int increment, int min, int max)
    {
        GameMaster.challengeMerchantCostIncrement = increment;
        merchant.SetSaleValue(min, max);
        gold(100000);
        // Discounts are drawn from a range and stock may change, so four visits sample more cards
        // than one.
        for (int visit = 0; visit < 4; visit++)
        {
            Open(Map.MapNodeType.Shop);
            foreach (MerchantItemSlot card in merchant.slots)
            {
                int full = card.item!.price + increment;
                // A maximum of 0 switches the discount off, which narrows the accepted range to
                // exactly 0.
                Assert.InRange(card.salePrice, max > 0 ? min : 0, max > 0 ? max : 0);
                // With price 50, increment 3 and discount 2 to 5, the cost lies between 48 and 51.
                // A discount of 1000 would give -950, which is held at 0.
                Assert.Equal(Math.Max(0, full - card.salePrice), card.calculatedPrice);
                Assert.Equal(card.calculatedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), card.priceLabel!.Text);
            }

            int before = Level.gold.value;
            merchant.slots[0].TryPurchase();
            Assert.True(Level.gold.value <= before);
            Assert.Equal(before - merchant.slots[0].calculatedPrice, Level.gold.value);
            waitForExit();
            merchant.OnExitMerchant();
            BackOnTheBoard();
        }

        // Once the range is back at 0, new stock carries no discount.
        merchant.SetSaleValue(0, 0);
        // The cleared range applies to stock made from here on, so the shop must be opened again
        // to see it.
        Open(Map.MapNodeType.Shop);
        Assert.All(merchant.slots, c => Assert.Equal(0, c.salePrice));
    }

    [Fact]
    public void A_visit_buys_into_the_inventory_restocks_unsold_cards_twice_and_takes_one_coin_and_the_next_visit_starts_afresh()
    {
        gold(100000);
        Open(Map.MapNodeType.Shop);
        Assert.Equal(BattleScreens.merchantCards, merchant.slots.Length);
        Assert.All(merchant.slots, c => Assert.True(c.canAfford && c.m_Button!.Interactable));
        Assert.False(merchant.exitButton!.Interactable);
        waitForExit();

        // Buying: the gold goes, the card is sold and its item is in the equipment inventory at once.
        MerchantItemSlot first = merchant.slots[0];
        ScriptableItem bought = first.item!;
        int before = Level.gold.value;
        first.TryPurchase();
        Assert.True(first.isSoldOut);
        Assert.Equal(before - first.calculatedPrice, Level.gold.value);
        Assert.Contains(bought.id, InventoryManger.instance!.equipmentInvetory!.ItemIds());
        // Buying a sold card again must do nothing; the gold still shows one payment.
        first.TryPurchase();
        Assert.Equal(before - first.calculatedPrice, Level.gold.value);

        // The reward reroll keeps the sold card and restocks the others; it does not come back this visit.
        merchant.OnRewardReroll();
        Assert.True(merchant.rewardRerollUsed);
        Assert.False(merchant.rewardRerollButton!.Interactable);
        Assert.True(first.isSoldOut);
        // The sold slot keeps the very same item object, so the reroll skipped it rather than
        // drawing an equal one.
        Assert.Same(bought, first.item);
        app.Steps.Until("the restocked cards are revealed", () => !merchant.revealing, 60 * 3);
        // The end of the reveal leaves the extra reroll usable but must not bring back the spent
        // reward reroll.
        Assert.False(merchant.rewardRerollButton.Interactable);
        Assert.True(merchant.extraRerollButton!.Interactable);
        merchant.OnExtraReroll();
        app.Steps.Until("the restocked cards are revealed", () => !merchant.revealing, 60 * 3);
        Assert.False(merchant.rewardRerollButton.Interactable || merchant.extraRerollButton.Interactable);

        // The gift: one coin of 1, once.
        int g = Level.gold.value;
        merchant.OnGoldGift();
        merchant.OnGoldGift();
        // Gold rises when the coin lands, not when the gift is tapped. The further second gives a
        // wrongly granted second coin time to arrive.
        app.Steps.Until("the coin reaches the counter", () => Level.gold.value == g + 1, 60 * 3).Wait("no second coin", 1.0);
        Assert.Equal(g + 1, Level.gold.value);
        Assert.False(merchant.goldGiftButton!.Interactable);

        merchant.OnExitMerchant();
        BackOnTheBoard();
        Open(Map.MapNodeType.Shop);
        Assert.False(merchant.rewardRerollUsed || merchant.extraRerollUsed || merchant.giftTaken);
        Assert.All(merchant.slots, c => Assert.False(c.isSoldOut));
        Assert.True(merchant.rewardRerollButton.Interactable && merchant.extraRerollButton.Interactable && merchant.goldGiftButton.Interactable);
    }

    [Fact]
    public void Buying_the_last_card_closes_the_reward_reroll_and_gold_arriving_makes_a_card_affordable_at_once()
    {
        gold(0);
        Open(Map.MapNodeType.Shop);
        Assert.All(merchant.slots, c => Assert.False(c.canAfford || c.m_Button!.Interactable));
        Assert.Equal(new Engine.Mathematics.Color(0.5f, 0.5f, 0.5f, 1f), merchant.slots[0].priceLabel!.Color);
        // Calling the purchase directly bypasses the disabled button, so the slot itself has to
        // refuse for lack of gold.
        merchant.slots[0].TryPurchase();
        Assert.False(merchant.slots[0].isSoldOut);

        gold(100000);
        // Nothing is stepped or reopened after the gold changes, so the cards must react to the
        // change itself.
        Assert.All(merchant.slots, c => Assert.True(c.canAfford && c.m_Button!.Interactable));
        foreach (MerchantItemSlot c in merchant.slots)
            c.TryPurchase();
        // The reward reroll restocks only unsold cards, so with none left it closes unused; the
        // extra reroll stays open.
        Assert.False(merchant.rewardRerollButton!.Interactable);
        Assert.True(merchant.extraRerollButton!.Interactable);
    }
}
