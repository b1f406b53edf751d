/*
 * Checks the build shop inside a running battle: which towers it offers, how a tier is rolled from
 * weights, what a reroll costs, and how its cards and buttons follow the gold. The battle, the
 * shop and the drag helpers come from BattleFixture, and each test first calls WaitForDefend,
 * since the shop works during a defend. Tests about odds put their own chance table into the shop
 * and seed the shared random generator, then count many rolls. The others act through the shop's
 * handlers or through simulated drags and read the slots afterwards.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Managers;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD;

/// <summary>The build shop's odds, rerolls and redraws during a defend.</summary>
public sealed class TowerBuildShopTests : BattleFixture
{
    /// <summary>
    /// Builds a chance table with one row per player level. The position in a row is the tier's
    /// number, so { 0, 100, 0, 0, 0 } as the second row gives all the weight to tier 1 at level 1.
    /// </summary>
    private static RerollChance odds(params int[][] rows) => new RerollChance
    {
        pullChanceBreakdown = rows.Select(r => new RerollChance.PullChance
        {
            tierPercents = r.Select((p, i) => new RerollChance.TierPercent { tier = (Tier)i, percentage = p }).ToList(),
        }).ToList(),
    };

    /// <summary>
    /// Counts how often each tier comes up; the index is the tier's number, and a tier above 4
    /// would throw.
    /// </summary>
    private int[] roll(int times)
    {
        var counts = new int[5];
        for (int i = 0; i < times; i++)
            counts[(int)Shop.GetRandomTier()]++;
        return counts;
    }

    [Fact]
    public void Only_kinds_with_an_authored_tower_are_offered_at_every_tier()
    {
        WaitForDefend();
        // Raises the player level far enough for the higher tiers to have weight, as the chance
        // row depends on it.
        Level.level.AddXP(10_000, false);
        var offered = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            Shop.Reroll();
            foreach (TowerBuildSlot slot in Shop.slots)
            {
                // A sold-out slot offers no tower, so it is left out of the check.
                if (slot.isSoldOut)
                    continue;
                Assert.True(TowerCatalog.IsBuildable(slot.m_TowerData), $"{slot.m_TowerData} is offered without a tower");
                offered.Add((int)slot.m_TowerData!.tier);
            }
        }

        // A HashSet promises no order, so the tiers are sorted before they are compared.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, offered.OrderBy(t => t));
    }

    [Fact]
    public void A_tier_without_an_authored_kind_falls_back_to_a_lower_tier()
    {
        WaitForDefend();
        // The only legendary kind here has no tower, so asking for Legendary has to pass over it
        // and end at the one common kind.
        Shop.towerLibrary = new Vantorra.Game.Towers.Data.TowerLibrary
        {
            commonTowers = new[] { Common(0) },
            // A kind whose tower is not authored (every shipped kind is).
            legendaryTowers = new[] { new Vantorra.Game.Towers.Data.TowerData { id = 99, tier = Tier.Legendary } },
        };
        Assert.Same(Common(0), Shop.GetRandomTowerData(Tier.Legendary, false));

        // With nothing to fall back to, the draw gives null, and a reroll turns that into sold-out
        // slots instead of failing.
        Shop.towerLibrary = new Vantorra.Game.Towers.Data.TowerLibrary();
        Assert.Null(Shop.GetRandomTowerData(Tier.Rare, false));
        Shop.Reroll();
        Assert.All(Shop.slots, s => Assert.True(s.isSoldOut));
    }

    [Fact]
    public void Tiers_follow_the_row_of_the_player_level_and_a_roll_of_0_takes_the_first_entry()
    {
        WaitForDefend();
        Shop.rerollChanceTable = odds(new[] { 100, 0, 0, 0, 0 }, new[] { 0, 100, 0, 0, 0 });
        // A fixed seed makes the counts below the same on each run.
        GameRandom.Shared.InitState(7);

        Assert.Equal(new[] { 2000, 0, 0, 0, 0 }, roll(2000));

        // Exactly the missing requirement lifts the player from level 0 to level 1, and with it to
        // the second row.
        Level.level.AddXP(Level.level.requirementXP, false);
        Assert.Equal(1, Level.level.lv);
        int[] counts = roll(20200);
        // r is drawn from 0 to 100: only r = 0 stops at the Common entry of weight 0, 1 in 101.
        Assert.Equal(0, counts[2] + counts[3] + counts[4]);
        // 20200 rolls at 1 in 101 make 200 expected Common results; the range leaves room around
        // that.
        Assert.InRange(counts[0], 130, 280);
        // The percentages shown come straight from the row, so Common reads 0 although it is
        // rolled now and then.
        Assert.Equal(new[] { 0, 100, 0, 0, 0 }, Enumerable.Range(0, 5).Select(t => Shop.GetTierRerollPercent((Tier)t)).ToArray());
    }

    [Fact]
    public void Treasure_modifiers_add_weight_to_their_tier_until_they_are_taken_back()
    {
        WaitForDefend();
        Shop.rerollChanceTable = odds(new[] { 100, 0, 0, 0, 0 });
        int changes = 0;
        Shop.rerollChanceChanged += () => changes++;
        GameRandom.Shared.InitState(3);

        // The source type and the number 42 identify the modifier, and the same pair takes it back
        // below.
        Shop.ModifyRerollChance(Tier.Legendary, new StatModifier(100, StatModifier.StatModType.Flat, 100, StatModifier.SourceType.Item, 42));
        // weightSum holds only what modifiers add; the row's own 100 is not in it, though a roll
        // runs over both, 200 in all.
        Assert.Equal(100, Shop.weightSum);
        Assert.Equal(100, Shop.GetTierRerollPercent(Tier.Legendary));
        int[] counts = roll(20100);
        // r from 0 to 200: 0 to 100 take Common, 101 to 200 Legendary.
        Assert.Equal(20100, counts[0] + counts[4]);
        // 100 of the 201 possible values are Legendary, so 20100 rolls make 10000 expected.
        Assert.InRange(counts[4], 9300, 10700);

        Shop.RemoveModifyRerollChance(Tier.Legendary, StatModifier.SourceType.Item, 42);
        Assert.Equal(0, Shop.weightSum);
        // One notification for adding the modifier and one for removing it.
        Assert.Equal(2, changes);
        Assert.Equal(new[] { 500, 0, 0, 0, 0 }, roll(500));
    }

    [Fact]
    public void The_same_seed_draws_the_same_row()
    {
        WaitForDefend();
        // Seeds right before the reroll, so nothing else can draw from the generator in between.
        int[] draw(int seed)
        {
            GameRandom.Shared.InitState(seed);
            Shop.Reroll();
            return Shop.slots.Select(s => s.m_TowerData!.id).ToArray();
        }

        Assert.Equal(draw(11), draw(11));
    }

    [Fact]
    public void A_paid_reroll_takes_the_price_and_a_free_one_takes_nothing()
    {
        WaitForDefend();
        var clicks = new List<bool>();
        // The event passes true for a free reroll and false for a paid one.
        Shop.rerollButtonClicked += clicks.Add;
        // Spends all but 2 gold, which is exactly the price of one reroll.
        Level.gold.TryPurchase(Gold - 2);
        Assert.Equal(2, Gold);

        Shop.RerollButtonClicked();
        Assert.Equal(0, Gold);
        Assert.Equal(2, Shop.currentRerollCost);

        // Without gold nothing happens.
        Shop.RerollButtonClicked();
        // Still a single entry: the press without gold raised no event.
        Assert.Equal(new[] { false }, clicks);

        Shop.OnCostFree();
        Assert.Equal(0, Shop.currentRerollCost);
        Shop.RerollButtonClicked();
        Assert.Equal(new[] { false, true }, clicks);
        // The free reroll is used up by one press, and the price returns to 2.
        Assert.Equal(2, Shop.currentRerollCost);
        Assert.Equal(0, Gold);
    }

    [Fact]
    public void A_redraw_during_a_card_drag_keeps_the_dragged_card()
    {
        WaitForDefend();
        Level.gold.AddValue(50);
        ShowCard(1, Legendary(0));
        // The card is picked up and held over the cell; it is let go only at Release below.
        DragTo(CardOnScreen(1), CellOnScreen(2, 1));
        Assert.Equal(GameUI.State.BuildingWithDrag, UI.state);

        // A single redraw could hit the same kind by chance; twenty in a row make that very
        // unlikely.
        for (int i = 0; i < 20; i++)
        {
            Shop.Reroll();
            Assert.Same(Legendary(0), Shop.slots[1].m_TowerData);
        }

        Release();
        Assert.Same(Legendary(0), TowerAt(2, 1)!.towerData);
        // The purchase uses up the slot the card was dragged from, despite the redraws in between.
        Assert.True(Shop.slots[1].isSoldOut);
    }

    // The block roll runs from 0 to 100: 0 % never blocks, and only a percentage above 100 always does.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(101, 1)]
    public void The_challenge_block_sells_out_the_first_card(int percent, int soldOut)
    {
        WaitForDefend();
        // The highest roll is 100, so 101 is the smallest percentage that blocks every time.
        GameMaster.challengeBlockSlotPercent = percent;
        int blocked = 0;
        for (int i = 0; i < 50; i++)
        {
            Shop.Reroll();
            if (Shop.slots[0].isSoldOut)
                blocked++;
            // The block touches the first card only; the second has to stay on offer in both
            // cases.
            Assert.False(Shop.slots[1].isSoldOut);
        }

        Assert.Equal(50 * soldOut, blocked);
    }

    [Fact]
    public void Cards_the_gold_cannot_pay_are_covered_and_cannot_be_dragged()
    {
        WaitForDefend();
        ShowCard(0, Legendary(0));
        // Spends everything while the card is already shown, so canAfford has to follow the gold
        // without a redraw.
        Level.gold.TryPurchase(Gold);
        Assert.False(Shop.slots[0].canAfford);

        DragAndDrop(CardOnScreen(0), CellOnScreen(1, 1));
        Assert.Null(TowerAt(1, 1));
        // No state change was recorded, so the drag never began, rather than being refused at the
        // drop.
        Assert.Equal(new (GameUI.State, GameUI.State)[0], States);

        // Gold equal to the price is enough.
        Level.gold.AddValue(CostOf(Legendary(0)));
        Assert.True(Shop.slots[0].canAfford);
    }

    [Fact]
    public void A_tower_dropped_back_leaves_the_reroll_shown_disabled_while_the_gold_is_short()
    {
        WaitForDefend();
        Grant(Common(0), 1, 1);
        Level.gold.TryPurchase(Gold);
        Assert.Equal(0, Gold);
        Assert.False(Shop.rerollButton!.Interactable);

        // The tower is carried to the sell area and back in one drag. Only the release counts, so
        // nothing is sold and the gold stays at 0.
        DragTo(CellOnScreen(1, 1), SellAreaOnScreen());
        DragTo(SellAreaOnScreen(), CellOnScreen(1, 1));
        Release();
        Assert.NotNull(TowerAt(1, 1));
        Assert.False(Shop.rerollButton.Interactable);
        Assert.True(Shop.rerollDisabledImage!.Visible);

        // Reaching the price exactly switches the button on again and hides the disabled image.
        Level.gold.AddValue(Shop.currentRerollCost);
        Assert.True(Shop.rerollButton.Interactable);
        Assert.False(Shop.rerollDisabledImage.Visible);
    }

    [Fact]
    public void After_its_slide_out_the_shop_is_switched_off_until_the_next_defend()
    {
        WaitForDefend();
        Assert.True(Shop.GameObject.ActiveSelf);
        Level.m_WaveManager.TryCurrentSpawn();
        Assert.True(Host.StepUntil(() => !Shop.shopEnabled, 60 * 120), "the defend did not end");
        // The slide-out is still running after 0.1 s and over by 0.6 s; only then is the object
        // switched off.
        Host.StepSeconds(0.1);
        Assert.True(Shop.GameObject.ActiveSelf); // still sliding
        Host.StepSeconds(0.5);
        Assert.False(Shop.GameObject.ActiveSelf);

        // Called directly, without waiting for the next wave's flow.
        Shop.OnDefendMode();
        Assert.True(Shop.GameObject.ActiveSelf);
        // Waits as long again, to show that no switch-off left from the slide-out reaches the
        // reopened shop.
        Host.StepSeconds(0.5);
        Assert.True(Shop.GameObject.ActiveSelf);
        Assert.True(Shop.shopEnabled);
    }

    [Fact]
    public void A_legendary_card_shines_in_a_sweep_on_unscaled_time_and_other_cards_do_not()
    {
        WaitForDefend();
        ShowCard(0, Legendary(0));
        ShowCard(1, Common(0));
        var shine = Shop.slots[0].legendaryEffect!.GetComponent<BuildSlotLegendaryEffect>()!;
        Assert.True(shine.GameObject.ActiveInHierarchy);
        Assert.False(Shop.slots[1].legendaryEffect!.ActiveInHierarchy);
        Assert.Equal(BuildSlotLegendaryEffect.initDelta, shine.delta);

        Runtime.Clock.TimeScale = 0f; // paused: the shine goes on
        // The clock stands still, so any movement of delta must come from unscaled time.
        Host.StepSeconds(1.0);
        Assert.InRange(shine.delta, 0.88f, 0.92f);
        // Remembered near the end of the sweep; after the wrap delta is smaller, and the frame has
        // to stand further left.
        float x = shine.frameImage!.RectTransform.AnchoredPosition.X;
        Host.StepSeconds(0.6); // past 1: back to the start
        Assert.InRange(shine.delta, 0.7f, 0.72f);
        Assert.True(shine.frameImage.RectTransform.AnchoredPosition.X < x);
        Runtime.Clock.TimeScale = 1f;

        // Selling the card out must also end the shine, even though the slot still held a
        // legendary tower.
        Shop.slots[0].SoldOut();
        Assert.False(shine.GameObject.ActiveInHierarchy);
    }
}
