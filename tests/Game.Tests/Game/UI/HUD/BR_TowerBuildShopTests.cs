/*
 * Runs the boss rush scene and checks its summon shop: how the pool of kinds is picked, where
 * summoned towers land, and what purchases cost or refuse. The constructor loads a new scene for
 * each test; the shop stays closed until the waves start, so tests that buy call waitForFight
 * first and then setGold for a known amount. Most purchases call the click handlers directly,
 * which bypasses the button's Interactable flag and so tests the handler's own refusal. The
 * expected tower counts rest on a grid of 5 by 3, or 15, cells.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Defense;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD;

/// <summary>The boss rush's summon shop: its picked pool, border summons, purchases and their refusals.</summary>
public sealed class BR_TowerBuildShopTests : HostedTest
{
    private readonly BR_LevelManager level;
    private readonly BR_TowerBuildShop shop;
    private readonly Vantorra.Game.Towers.Placement.TowerPlacementGrid grid;

    public BR_TowerBuildShopTests()
    {
        // Static state outlives a test, so it is reset first. Mode and stage are set after the
        // reset, so that it can't undo them, and before the load, so that they hold while the
        // scene is built.
        GameStatics.ResetForTests();
        GameMaster.levelMode = LevelMode.BossRush;
        GameMaster.bossRushStage = 0;
        Host.LoadScene(GameScenes.BOSS_RUSH, scene => BaseModeScene.BuildBossRush(scene, new BattleSceneOptions { interactive = true, screens = true }));
        level = Assert.IsType<BR_LevelManager>(LevelManager.instance);
        shop = Runtime.Scenes.FindObjectOfType<BR_TowerBuildShop>()!;
        grid = TowerManagement.GetGrid()!;
    }

    public override void Dispose()
    {
        // The bar is switched off while the runtime still exists, then the base class ends the
        // host. The statics are reset last, when nothing of the scene runs on them any more.
        Runtime.Scenes.FindObjectOfType<PlayerStateUI>()?.GameObject.SetActive(false);
        base.Dispose();
        GameStatics.ResetForTests();
    }

    /// <summary>
    /// The open shop is the sign that the intro is over; before it the summon button can't be used.
    /// </summary>
    private void waitForFight() => Steps.Until("the waves start and the shop opens", () => shop.shopEnabled, 60 * 60);

    private int gold => level.gold.value;

    /// <summary>
    /// Sets the gold to an exact amount whatever was held: the whole balance is spent, then the
    /// value is added. With 7 held, setGold(2) gives 7 − 7 + 2 = 2.
    /// </summary>
    private void setGold(int value)
    {
        level.gold.TryPurchase(level.gold.value);
        level.gold.AddValue(value);
    }

    /// <summary>
    /// The border is columns 0 and 1, which on three rows makes the six cells of borderSummonCells.
    /// </summary>
    private static bool inBorderColumns(Tower t) => t.gridPosition.x <= 1;

    /// <summary>
    /// The fifth count, the legendary kinds, takes no part in the sharing, so the results have four
    /// entries. With no kinds in the other four tiers the result is all zeros, not an error.
    /// </summary>
    [Theory]
    // The worked case: a = 0.4, quotas 6, 4.8, 4, 3.2; the pick left goes to the larger remainder.
    [InlineData(18, new[] { 15, 12, 10, 8, 3 }, new[] { 6, 5, 4, 3 })]
    // Equal remainders: the extra picks go to the lower tiers.
    [InlineData(3, new[] { 1, 1, 1, 1, 0 }, new[] { 1, 1, 1, 0 })]
    [InlineData(18, new[] { 5, 5, 5, 5, 4 }, new[] { 5, 5, 4, 4 })]
    // More picks than kinds: every kind once.
    [InlineData(30, new[] { 2, 2, 2, 2, 1 }, new[] { 2, 2, 2, 2 })]
    [InlineData(18, new[] { 0, 0, 0, 0, 5 }, new[] { 0, 0, 0, 0 })]
    public void The_pool_is_shared_out_by_the_tiers_kinds_with_the_remainder_to_the_largest_rests(int picks, int[] kinds, int[] expected)
    {
        // In the third case 18 picks for 20 kinds give each tier 4.5: four whole picks each make
        // 16, and the two left go to the first two tiers.
        Assert.Equal(expected, BR_TowerBuildShop.PickCounts(picks, kinds));
    }

    [Fact]
    public void The_fight_picks_eighteen_distinct_kinds_below_legendary_shows_them_in_the_intro_and_keeps_every_legendary()
    {
        var library = shop.towerLibrary;
        int[] counts = new int[5];
        for (int t = 0; t < 5; t++)
            counts[t] = library.GetTowers((Tier)t).Length;
        // The expected counts come from the shop's own PickCounts, so this test shows that the
        // pool follows them; the sharing itself is checked by the theory above.
        int[] expected = BR_TowerBuildShop.PickCounts(18, counts);
        var picked = new List<TowerData>();
        for (int t = 0; t < 4; t++)
        {
            TowerData[] tier = shop.PickedTowers((Tier)t);
            Assert.Equal(expected[t], tier.Length);
            Assert.All(tier, k => Assert.Equal((Tier)t, k.tier));
            picked.AddRange(tier);
        }

        // Across the four tiers together, no kind may be picked twice.
        Assert.Equal(18, picked.Distinct().Count());
        // Legendary kinds are not drawn by lot: each one that is buildable stays in the pool, in
        // the library's order.
        Assert.Equal(library.GetTowers(Tier.Legendary).Where(TowerCatalog.IsBuildable), shop.PickedTowers(Tier.Legendary));

        Host.Step();
        var intro = Runtime.Scenes.FindObjectOfType<BR_ActIntro>()!;
        // Compared in order: the intro shows the kinds from the lowest tier up, and within a tier
        // as they were picked.
        Assert.Equal(picked, intro.towers.Select(b => b.shown));
        Assert.Equal(expected, intro.tierCount);
        Assert.Equal(9, intro.col);

        // Closed until the waves start; the intro hands over to them.
        Assert.False(shop.shopEnabled);
        Assert.False(shop.summonTowerButton!.Interactable);
        waitForFight();
        Assert.Equal(LevelFlowState.Defend, level.flowState);
        Assert.True(shop.summonTowerButton.Interactable);
        Assert.Null(intro.pickUpCanvas);
    }

    [Fact]
    public void The_first_summons_take_the_drawn_border_cells_skipping_a_taken_one_then_any_free_cell()
    {
        waitForFight();
        setGold(100);
        Assert.Equal(6, shop.borderSummonCells.Length);
        Assert.All(shop.borderSummonCells, c => Assert.InRange(c, 0, 5));
        // Six distinct numbers from 0 to 5 must be each border cell once, so the draw decides only
        // the order in which they are filled.
        Assert.Equal(6, shop.borderSummonCells.Distinct().Count());

        // The second drawn border cell is taken before the summons start.
        IntVector2 taken = grid.LinearToGrid(shop.borderSummonCells[1]);
        var ui = (BR_GameUI)GameUI.instance!;
        ui.BR_PlaceTower(shop.PickedTowers(Tier.Common)[0], taken);
        // Read after the tower is placed directly, so that the difference below holds the three
        // summons alone.
        int before = gold;

        var placed = new List<Tower>();
        // Subscribed only now, so that the tower placed directly above is not counted among the
        // summons.
        ui.buildTower += placed.Add;
        for (int i = 0; i < 3; i++)
            shop.OnSummonButtonClicked();

        Assert.Equal(before - 3 * shop.summonTowerCost, gold);
        Assert.Equal(3, placed.Count);
        Assert.All(placed, t => Assert.True(inBorderColumns(t), $"summon at {t.gridPosition}"));
        // The draws are used in order and the taken one, index 1, is passed over, so three summons
        // land on draws 0, 2 and 3.
        Assert.Equal(new[] { shop.borderSummonCells[0], shop.borderSummonCells[2], shop.borderSummonCells[3] }, placed.Select(t => grid.GridToLinear(t.gridPosition)));
        // The skipped cell allowed one more border summon.
        Assert.Equal(4, shop.borderSummonCount);
        // Three summons leave the count at 4, because the skipped draw counts too.
        Assert.Equal(4, shop.currentSummonCount);

        // Every summon is a kind of the pool; the grid fills, and a full grid turns the button off and takes nothing.
        for (int i = 0; i < 20 && !grid.IsFullPlacementArea(); i++)
            shop.OnSummonButtonClicked();
        // Four of the 15 cells are taken before the loop, so 11 more summons fill the grid. The
        // limit of 20 clicks makes a summon that builds nothing fail here instead of looping for
        // ever.
        Assert.True(grid.IsFullPlacementArea());
        var pool = Enumerable.Range(0, 5).SelectMany(t => shop.PickedTowers((Tier)t)).ToHashSet();
        Assert.All(placed, t => Assert.Contains(t.towerData!, pool));
        Assert.False(shop.summonTowerButton!.Interactable);
        int full = gold;
        // The button is off, but the handler is called all the same: it must refuse a full grid
        // itself.
        shop.OnSummonButtonClicked();
        Assert.Equal(full, gold);
    }

    [Fact]
    public void Purchases_the_gold_does_not_cover_take_nothing_and_experience_adds_six_for_five_gold()
    {
        waitForFight();
        setGold(2);
        Assert.False(shop.summonTowerButton!.Interactable);
        Assert.False(shop.incrementXPButton!.Interactable);
        shop.OnSummonButtonClicked();
        shop.OnIncrementXPButtonClicked();
        shop.OnPurchaseWeaponButtonClicked();
        shop.OnPurchaseTreasureButtonClicked();
        Assert.Equal(2, gold);
        // Cells less free cells gives the towers standing, so none was built by the refused
        // summon.
        Assert.Equal(0, grid.GetDimensions().x * grid.GetDimensions().y - countFree());

        setGold(5);
        int xp = level.level.xp, lv = level.level.lv;
        shop.OnIncrementXPButtonClicked();
        Assert.Equal(0, gold);
        // If the purchase raises the level, the experience can't simply be compared with the old
        // amount plus the increment, so a higher level is accepted in its place.
        Assert.True(level.level.lv > lv || level.level.xp == xp + shop.incrementXP, $"lv {level.level.lv} xp {level.level.xp}");
    }

    /// <summary>
    /// Counts by asking the grid cell by cell, so it also sees towers placed without a purchase.
    /// The size is exclusive: x runs from 0 to size.x − 1, and y likewise.
    /// </summary>
    private int countFree()
    {
        int free = 0;
        IntVector2 size = grid.GetDimensions();
        for (int x = 0; x < size.x; x++)
        {
            for (int y = 0; y < size.y; y++)
            {
                if (!grid.isOccupied(x, y))
                    free++;
            }
        }

        return free;
    }

    [Theory]
    [InlineData(0, 9, 15)]
    [InlineData(2, 11, 17)]
    public void Weapon_and_treasure_prices_carry_the_challenge_increment(int increment, int weapon, int treasure)
    {
        // The increment is set after the shop was built, so the prices must be worked out when
        // they are read: 9 + 2 = 11 and 15 + 2 = 17.
        GameMaster.challengeMerchantCostIncrement = increment;
        Assert.Equal(weapon, shop.calculatedWeaponCost);
        Assert.Equal(treasure, shop.calculatedTrasureCost);
    }

    [Fact]
    public void A_treasure_is_paid_only_when_one_not_held_is_left_and_it_reaches_the_treasure_inventory()
    {
        waitForFight();
        ScriptableItem[] pool = shop.itemLibrary!.bossRushTreasureItems;
        Assert.NotEmpty(pool);
        var treasures = InventoryManger.instance!.tressureInventory!;
        // Enough gold for the whole pool, so that at the end the button is off for want of
        // treasures and not of gold.
        setGold(1000);
        for (int i = 0; i < pool.Length; i++)
        {
            Assert.True(shop.purchaseTreasureButton!.Interactable);
            int before = gold;
            shop.OnPurchaseTreasureButtonClicked();
            Host.Step(2);
            Assert.Equal(before - shop.calculatedTrasureCost, gold);
        }

        // As many purchases as treasures must give each treasure once. Both lists are sorted,
        // because the order of purchase doesn't matter here.
        Assert.Equal(pool.Select(t => t.id).OrderBy(i => i), treasures.ItemIds().OrderBy(i => i));
        // Every boss-rush treasure is held: the button is off and a click takes no gold.
        Assert.False(shop.anyTreasureLeft());
        Assert.False(shop.purchaseTreasureButton!.Interactable);
        int after = gold;
        shop.OnPurchaseTreasureButtonClicked();
        Assert.Equal(after, gold);
        Assert.Equal(pool.Length, treasures.ItemIds().Count);
    }

    [Fact]
    public void A_weapon_is_dropped_into_the_equipment_inventory_for_its_price()
    {
        waitForFight();
        // Exactly the price is held, so a balance of 0 afterwards shows that it was taken once and
        // in full.
        setGold(shop.calculatedWeaponCost);
        var equipment = InventoryManger.instance!.equipmentInvetory!;
        int items = equipment.itemCount;
        shop.OnPurchaseWeaponButtonClicked();
        Host.Step(2);
        Assert.Equal(0, gold);
        Assert.Equal(items + 1, equipment.itemCount);
    }

    [Fact]
    public void A_summon_whose_pool_offers_only_a_refused_kind_ends_without_building_or_paying()
    {
        waitForFight();
        setGold(100);
        // A pool of one kind, Solar, with a Solar tower standing: no roll can ever be built.
        TowerData solar = solarTwin(shop.PickedTowers(Tier.Common)[0]);
        // Fetched before the library is replaced, since the new pool has no rare kinds left to
        // take it from.
        TowerData other = shop.PickedTowers(Tier.Rare)[0];
        shop.towerLibrary = new TowerLibrary { commonTowers = new[] { solar } };
        // Replacing the library alone doesn't change the pool; the pick has to be run again to
        // draw from it.
        shop.PickUpTowers();
        Assert.Equal(new[] { solar }, shop.PickedTowers(Tier.Common));
        var ui = (BR_GameUI)GameUI.instance!;
        // The first Solar tower is accepted, and from then on the pool's only kind is refused.
        Assert.True(ui.BR_PlaceTower(solar, new IntVector2(4, 2)));
        Host.Step();

        int towers = 15 - countFree();
        shop.OnSummonButtonClicked();
        Assert.Equal(100, gold);
        Assert.Equal(towers, 15 - countFree());
        // With no kind that could be built the choice must come to an end and return null rather
        // than roll again for ever.
        Assert.Null(shop.ChooseSummonKind());
        Assert.Equal(1, CountLogged("nothing is summoned", Vantorra.Engine.Diagnostics.LogLevel.Warning));

        // Every other tier is empty: each roll falls back to the common kinds, and the Solar one is passed over.
        shop.towerLibrary = new TowerLibrary { commonTowers = new[] { solar, other } };
        shop.PickUpTowers();
        // The roll is random, so it is repeated: a single try could hit the other kind by luck.
        // That kind is of the rare tier but is found here because it is listed among the common
        // towers.
        for (int i = 0; i < 20; i++)
            Assert.Same(other, shop.ChooseSummonKind());
    }

    // A Solar twin of the kind: the same body with the Solar trait.
    private TowerData solarTwin(TowerData kind)
    {
        Tower original = shop.GetCardTower(kind)!;
        var trait = new Vantorra.Game.Traits.TT_Solar { ID = Vantorra.Game.Traits.ScriptableTrait.SOLAR_ID, keyValues = new[] { 20f } };
        // Kind and template refer to each other, so the variable is declared first and filled in
        // below. The lambda captures the variable, not its value: a tower built after the
        // assignment gets the twin as its towerData, one built before it would get null.
        TowerData? twin = null;
        var template = Vantorra.Engine.Content.Template.Build(original.towerName + " Solar", b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<Vantorra.Engine.Physics.BoxCollider>(c => { c.Size = new System.Numerics.Vector2(1f, 1f); c.IsTrigger = true; })
            .Component<Tower>(t =>
            {
                t.towerData = twin;
                t.towerName = original.towerName + " Solar";
                t.towerGrade = original.towerGrade;
                t.cost = original.cost;
                t.levelTemplate = original.levelTemplate;
                t.enemyMask = original.enemyMask;
                t.trait = trait;
            }));
        // The id marks the twin as the Solar tower, while the Common tier lets it stand in the
        // list of common towers.
        twin = new TowerData { id = TowerData.SOLAR_TOWER_ID, tier = Tier.Common, tower = template, icon = kind.icon };
        return twin;
    }

    [Fact]
    public void The_round_banner_counts_the_rounds_of_the_fight()
    {
        Host.Step();
        var notice = Runtime.Scenes.FindObjectOfType<BR_WaveNotice>()!;
        var waves = (BR_WaveManager)level.m_WaveManager;
        var seen = new List<string>();
        // The label is read inside the event, so the banner must already show the new round at
        // that moment and not a frame later.
        waves.roundStart += () => seen.Add(notice.roundLabel!.Text);
        Steps.Until("two rounds started", () => seen.Count >= 2, 60 * 120);
        Assert.Equal(waves.waveCount, notice.waveCount);
        // Only the first two entries are compared, since the wait asks for at least two.
        Assert.Equal(new[] { $"1 - {waves.waveCount}", $"2 - {waves.waveCount}" }, seen.Take(2));
    }

    [Fact]
    public void The_pool_button_opens_once_the_waves_start_and_shows_each_tiers_picked_kinds()
    {
        Host.Step();
        var pool = Runtime.Scenes.FindObjectOfType<BR_DisplayTool>()!;
        Assert.False(pool.coverButton!.Interactable);
        waitForFight();
        Assert.True(pool.coverButton.Interactable);
        pool.OnClicked();
        Assert.True(pool.tooltipCanvas!.GameObject.ActiveSelf);
        // Each row must match its own tier's picks in the same order, so a kind shown under the
        // wrong tier fails.
        Assert.Equal(shop.PickedTowers(Tier.Common), pool.commonTowers.Select(b => b.shown));
        Assert.Equal(shop.PickedTowers(Tier.Uncommon), pool.uncommonTowers.Select(b => b.shown));
        Assert.Equal(shop.PickedTowers(Tier.Rare), pool.rareTowers.Select(b => b.shown));
        Assert.Equal(shop.PickedTowers(Tier.Epic), pool.epicTowers.Select(b => b.shown));
        // The tooltip closes with the next hide, as every tooltip does.
        Vantorra.Game.UI.HUD.Utility.DialogSystem.HideTooltip();
        Assert.False(pool.tooltipCanvas.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_summoned_tower_dragged_onto_the_bar_turns_it_into_the_sell_panel_and_is_sold_there()
    {
        waitForFight();
        // Just the price of one summon: it brings the gold to 0, so the amount at the end is the
        // sell price alone.
        setGold(3);
        var placed = new List<Tower>();
        GameUI.instance!.buildTower += placed.Add;
        shop.OnSummonButtonClicked();
        Host.Step();
        Tower tower = Assert.Single(placed);
        // Read while the tower stands, to compare with both the panel's label and the gold
        // received.
        int price = tower.GetSellLevel();
        var mouse = Runtime.Input.Synthetic!;
        var states = new List<GameUI.State>();
        // Only the new state of each change is kept; picking up and selling must give two.
        GameUI.instance.stateChanged += (_, n) => states.Add(n);
        var from = Vantorra.Engine.Rendering.Camera.Main!.WorldToScreenPoint(grid.GridToWorld(tower.gridPosition));
        var sell = GameUI.instance.sellRect!;

        // Picked up, the tower turns the bar into the sell panel, which slides up; the pointer then goes to its middle.
        mouse.MouseDown(from);
        Host.Step(2);
        // A short move with the button held turns the press into a drag, which is what opens the
        // sell panel.
        mouse.MouseMove(from + new System.Numerics.Vector2(0f, -12f));
        Host.StepSeconds(0.2);
        // Worked out only after the panel has had time to slide up; its position before that would
        // send the pointer to the wrong place.
        var to = sell.GameObject.GetComponentInParent<Vantorra.Engine.UI.Canvas>()!.RootCanvas.CanvasToScreen(sell.CanvasBounds.Center);
        for (int i = 1; i <= 12; i++)
        {
            // Twelve equal steps, one per frame, carry the pointer as a hand would. The last has i
            // / 12 = 1, so it ends exactly on the panel's middle.
            mouse.MouseMove(System.Numerics.Vector2.Lerp(from, to, i / 12f));
            Host.Step();
        }

        Host.Step(2);
        Assert.False(shop.panelLayout!.ActiveSelf);
        Assert.True(shop.sellLayout!.ActiveSelf);
        Assert.Equal($"Sell price : {price}", shop.sellLabel!.Text);
        mouse.MouseUp();
        Host.Step(2);
        // The shop's layout is back at once, while the sell panel needs the time below to slide
        // away.
        Assert.True(shop.panelLayout.ActiveSelf);
        // The panel slides back down before it hides.
        Host.StepSeconds(0.3);
        Assert.False(shop.sellLayout.ActiveSelf);
        // All 15 cells are free again, so the only tower was removed by the sale.
        Assert.Equal(15, countFree());
        Assert.Equal(price, gold);
        Assert.Equal(new[] { GameUI.State.TowerWithDrag, GameUI.State.Normal }, states);
    }
}
