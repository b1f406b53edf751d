/*
 * Exercises the lab's tower, trait and shrine tabs on the shipped content, from the buttons'
 * handlers down to the saved progress and the battles that use it. The constructor launches the
 * game, and openLab or openShrines leads to the page under test. A later launch restarts the game
 * on the same folder, which is how the tests tell saved progress from progress held in memory. The
 * gm, menu and lab properties follow the current launch, but a page kept in a local variable
 * belongs to the launch it came from.
 */
using System.Threading;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Managers;
using Vantorra.Game.Shrines;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.Towers;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The lab of the main menu on the shipped content, launched on a data folder of its own.</summary>
public sealed class LabTests : IDisposable
{
    /// <summary>
    /// Lives as long as the test and outlasts each host, so progress passes from one launch to the
    /// next.
    /// </summary>
    private readonly SaveFolder folder = new SaveFolder();
    /// <summary>
    /// Set by launch in the constructor, so the tests never see it null.
    /// </summary>
    private HeadlessHost host = null!;

    public LabTests()
    {
        launch();
    }

    public void Dispose()
    {
        // The host is stopped before the static state is cleared and the folder it was started on
        // is deleted.
        host.Dispose();
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    /// <summary>Starts the game on the folder (again after a restart) and opens the main menu past its title.</summary>
    private void launch()
    {
        // There is no host yet on the first call, hence the null check. On a restart the old one
        // must be gone before the static state it used is reset.
        host?.Dispose();
        GameStatics.ResetForTests();
        host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });
        GameScenes.Register(host.Scenes, new BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime, http: OfflineHttp.Client());
        host.LoadScene(GameScenes.MAIN_MENU);
        host.Step(3);
        // Marks the player as a returning one before the touch, which would otherwise start the
        // tutorial instead of opening the menu.
        gm.TutorialCompleted();
        menu.ScreenTouched();
        host.Step(2);
    }

    /// <summary>
    /// Read anew each time, because the static state is reset and filled again by each launch.
    /// </summary>
    private static GameManager gm => GameManager.instance!;

    private EmberwatchMainMenu menu => host.Runtime.Scenes.FindObjectOfType<EmberwatchMainMenu>()!;

    private LabMenu lab => menu.labMenu!;

    /// <summary>
    /// Works on the lab of the current launch, so it has to be called again after a restart.
    /// </summary>
    private LabMenu openLab()
    {
        menu.ShowLabMenu();
        host.Step(2);
        Assert.True(lab.isShown);
        return lab;
    }

    /// <summary>
    /// Sets the balance to exactly the amount by applying the difference, which may be negative:
    /// with 100 in the wallet, an amount of 3 is a change of -97. The tests can so set exact prices
    /// without knowing what was there before.
    /// </summary>
    private static void give(int type, int amount) => ElixirWallet.Change(type, amount - ElixirWallet.GetBalance(type));

    /// <summary>The lab index of the first tower of the tier that can be built.</summary>
    private static int firstBuildable(TowerLabPage page, Tier tier)
        => page.dataSource.FindIndex(e => e.towerData.tier == tier && TowerCatalog.IsBuildable(e.towerData));

    [Fact]
    public void The_lab_opens_on_the_tower_tab_with_the_first_tower_and_the_shrine_tab_locked()
    {
        var l = openLab();
        step("the tower page shows the first tower", () =>
        {
            Assert.Equal(0, l.currentPageIndex);
            Assert.Equal(0, l.towerLabPage.m_CurrentSelectIndex);
            // Counts the tower entries of the list; the cells that exist are far fewer and are
            // counted separately below.
            Assert.Equal(44, l.towerLabPage.totalCount);
            Assert.True(l.towerLabPage.m_Canavs!.Enabled);
            Assert.False(l.traitLabPage.m_Canavs!.Enabled);
            // Only the cells in sight exist.
            Assert.InRange(l.towerLabPage.loopGridView!.ShownCount, 5, 40);
            Assert.Equal(Localization.GetLocalizedTowerName(l.towerLabPage.dataSource[0].towerData.id), l.towerLabPage.towerNameLabel!.Text);
            Assert.Equal(25, l.towerLabPage.towerNameLabel.FontSize);
        });
        step("the shrine tab is locked before Nightmare is cleared", () =>
        {
            Assert.False(l.unlockShrine);
            Assert.True(l.lockImage!.GameObject.ActiveInHierarchy);
            Assert.False(l.toggleButton[2]!.Interactable);
            // The handler is called directly, past the disabled button, and must refuse the locked
            // tab by itself.
            l.ToggleLabPage(2);
            Assert.Equal(0, l.currentPageIndex);
        });
        step("the trait tab shows the first trait; showing the lab again returns to the towers", () =>
        {
            // Moves the selection off the first tower, so that index 0 after reopening shows a
            // real reset.
            l.towerLabPage.OnSelect(5);
            l.ToggleLabPage(1);
            Assert.True(l.traitLabPage.m_Canavs!.Enabled);
            Assert.False(l.towerLabPage.m_Canavs!.Enabled);
            // Opening the tab selects its first trait without a click.
            Assert.Same(l.traitLabPage.labTraits[0], l.traitLabPage.currentSelectTrait);
            l.Hide();
            host.Step(30);
            l.Show();
            Assert.Equal(0, l.currentPageIndex);
            Assert.Equal(0, l.towerLabPage.m_CurrentSelectIndex);
        });
    }

    /// <summary>
    /// Puts the step's name in front of the failure message, since one test holds several steps and
    /// the bare assertion would not tell which of them failed.
    /// </summary>
    private static void step(string name, Action body)
    {
        try
        {
            body();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"step '{name}': {e.Message}");
        }
    }

    [Fact]
    public void A_tower_level_with_a_golden_price_is_bought_with_exactly_that_and_the_next_price_follows()
    {
        var page = openLab().towerLabPage;
        int index = firstBuildable(page, Tier.Common);
        page.OnSelect(index);
        var entry = page.dataSource[index];
        // The first entry holds the price of going from level 0 to level 1.
        var factor = gm.dbReader.GetTowerUpgradeTable(entry.towerData.tier)!.factors[0];
        // The rest of the test needs a first level priced in golden elixir; if the content
        // changes, it fails here with a clear cause.
        Assert.True(factor.requireGoldenElixir > 0);
        Assert.True(page.upgradeGoldenButton!.GameObject.ActiveSelf);
        Assert.False(page.upgradeBlueButton!.GameObject.ActiveSelf);
        Assert.False(page.upgradeRedButton!.GameObject.ActiveSelf);

        // One short of the price: the button is disabled and the label takes the warning colour.
        // The handler, called directly, must refuse as well.
        give(Elixir.GOLDEN, factor.requireGoldenElixir - 1);
        // The wallet was changed from outside the page, so the page is told to work out its
        // buttons and labels again.
        page.UpdateNextLevelupPage();
        Assert.False(page.upgradeGoldenButton.Interactable);
        Assert.Equal(TowerLabPage.unaffordable, page.requireGoldenElixirLabel!.Color);
        page.OnClickUpgrade(Elixir.GOLDEN);
        Assert.Equal(0, entry.level);

        give(Elixir.GOLDEN, factor.requireGoldenElixir);
        page.UpdateNextLevelupPage();
        Assert.True(page.upgradeGoldenButton.Interactable);
        // Paying blue for a golden level is refused: the buttons offer golden only, and golden is what it costs.
        give(Elixir.BLUE, 100000);
        page.OnClickUpgrade(Elixir.GOLDEN);
        Assert.Equal(1, entry.level);
        // The balance was exactly the price, so zero left means that neither more nor less was
        // charged.
        Assert.Equal(0, ElixirWallet.GetBalance(Elixir.GOLDEN));
        Assert.Equal("1", page.levelLabel!.Text);
        // One lab level is worth one percent of damage.
        Assert.Contains("+1%", page.physicalDamageLabel!.Text, StringComparison.Ordinal);
        // The bought level is also entered in the static table by tower id.
        Assert.Equal(1, GameMaster.towerUpgradeLevel[entry.towerData.id]);
    }

    [Fact]
    public void Buying_the_last_level_hides_the_buttons_and_empties_the_next_effect()
    {
        var page = openLab().towerLabPage;
        var entry = page.dataSource[0];
        int max = gm.dbReader.GetTowerUpgradeTable(entry.towerData.tier)!.maxLevel;
        // Sets the level directly, so that a single purchase reaches the last one without paying
        // for all the levels before it.
        entry.upgradeLevelData!.level = max - 1;
        give(Elixir.GOLDEN, 100);
        page.OnSelect(0);
        page.OnClickUpgrade(Elixir.GOLDEN);
        Assert.Equal(max, entry.level);
        Assert.False(page.upgradeGoldenButton!.GameObject.ActiveSelf);
        Assert.False(page.upgradeBlueButton!.GameObject.ActiveSelf);
        Assert.Equal("", page.nextUpgradeEffectLabel!.Text);
        // A press at the highest level changes nothing, even though the handler is reached
        // directly.
        page.OnClickUpgrade(Elixir.GOLDEN);
        Assert.Equal(max, entry.level);
    }

    [Fact]
    public void A_trait_level_is_bought_with_blue_or_red_and_the_effect_texts_move_on()
    {
        var l = openLab();
        l.ToggleLabPage(1);
        var page = l.traitLabPage;
        var entry = page.labTraits[0];
        var table = gm.dbReader.GetTraitUpgradeTable(entry.traitData.ID)!;
        // Kept before the purchase, because the text of the next level must become the text of the
        // current one afterwards.
        string next = page.nextUpgradeEffectLabel!.Text;
        // Exactly the red price and no blue, so only one of the two ways to pay is open.
        give(Elixir.RED, table.factors[0].requireRedElixir);
        give(Elixir.BLUE, 0);
        page.UpdateNextLevelupPage();
        Assert.False(page.upgradeBlueButton!.Interactable);
        Assert.True(page.upgradeRedButton!.Interactable);
        // True pays in blue and false in red. Blue is empty, so this call has to leave the level
        // alone.
        page.OnClickUpgrade(true);
        Assert.Equal(0, entry.level);
        page.OnClickUpgrade(false);
        Assert.Equal(1, entry.level);
        Assert.Equal(0, ElixirWallet.GetBalance(Elixir.RED));
        Assert.Equal("1", entry.upgradeLevelLabel!.Text);
        Assert.Equal(next, page.currentUpgradeEffectLabel!.Text);

        // The same entry again changes nothing; another one moves the frame.
        page.OnSelect(0);
        page.OnSelect(1);
        Assert.Same(page.labTraits[1], page.currentSelectTrait);
        // The frame marks the selection by becoming a child of the selected entry.
        Assert.Same(page.labTraits[1].Transform, page.selectRect!.GameObject.Transform.Parent);

        // Jumps to one level below the highest; the last factor then holds the price of the only
        // step left.
        entry.upgradeLevelData!.level = table.maxLevel - 1;
        page.OnSelect(0);
        give(Elixir.BLUE, table.factors[^1].requireBlueElixir);
        page.OnClickUpgrade(true);
        Assert.False(page.upgradeBlueButton.GameObject.ActiveSelf);
        Assert.Equal("", page.nextUpgradeEffectLabel.Text);
    }

    /// <summary>
    /// Clearing level 2 of the first stage unlocks the shrine tab. The restart lets the lab open on
    /// the saved clear, and the page returned belongs to that new launch.
    /// </summary>
    private ShrineLabPage openShrines()
    {
        gm.LevelClear(0, 2, 100);
        launch();
        var l = openLab();
        Assert.True(l.unlockShrine);
        Assert.False(l.lockImage!.GameObject.ActiveInHierarchy);
        l.ToggleLabPage(2);
        Assert.Equal(2, l.currentPageIndex);
        return l.shrineLabPage;
    }

    /// <summary>
    /// Finds the id through the shipped table, so the tests do not depend on id numbers. A kind
    /// missing from the table throws.
    /// </summary>
    private static int idOf(ShrineKind kind) => GameContent.Shared.Tables.shrineTable.shrines.First(s => s.kind == kind).id;

    /// <summary>
    /// Sets blue to exactly the price, so earlier purchases do not matter. The shrine ends up owned
    /// and selected but not activated.
    /// </summary>
    private void buy(ShrineLabPage page, ShrineKind kind)
    {
        page.OnSelectShrine(idOf(kind));
        var shrine = page.currentSelectShrine!._scriptableShrine;
        give(Elixir.BLUE, shrine.blueElixirPrice);
        page.OnPurchase(true);
        Assert.True(gm.IsPurchasedShrine(shrine.id));
    }

    [Fact]
    public void A_shrine_is_bought_with_exactly_its_price_and_then_offers_activation()
    {
        var page = openShrines();
        page.OnSelectShrine(idOf(ShrineKind.Gem));
        // The two panels exclude each other: unlocking is offered until the shrine is owned,
        // activation from then on.
        Assert.True(page.unlockPanel!.GameObject.ActiveSelf);
        Assert.False(page.activationPanel!.GameObject.ActiveSelf);
        var gem = page.currentSelectShrine!;
        Assert.Equal("Shrine of Gems", page.shrineNameLabel!.Text);
        give(Elixir.BLUE, gem._scriptableShrine.blueElixirPrice);
        // Needed because the wallet changed after the shrine was selected.
        page.UpdateElixirButtons();
        Assert.True(page.unlockBlueButton!.Interactable);
        page.OnPurchase(true);
        Assert.Equal(0, ElixirWallet.GetBalance(Elixir.BLUE));
        Assert.True(gem.isUnlocked);
        Assert.False(gem.lockIcon!.Enabled);
        Assert.False(page.unlockPanel.GameObject.ActiveSelf);
        Assert.True(page.activationPanel.GameObject.ActiveSelf);
        Assert.Equal("Activate", page.activationLabel!.Text);
        // Bought once: a second purchase charges nothing.
        give(Elixir.BLUE, 5000);
        page.OnPurchase(true);
        Assert.Equal(5000, ElixirWallet.GetBalance(Elixir.BLUE));
    }

    [Fact]
    public void Activation_fills_the_slots_in_order_keeps_them_packed_and_a_full_pair_refuses_a_third()
    {
        var page = openShrines();
        // Three shrines are owned but there are only two slots, so the last one must find them
        // full.
        foreach (var kind in new[] { ShrineKind.Abundance, ShrineKind.Fire, ShrineKind.Stone })
            buy(page, kind);
        int a = idOf(ShrineKind.Abundance), f = idOf(ShrineKind.Fire), s = idOf(ShrineKind.Stone);
        page.OnSelectShrine(a);
        page.OnClickedActivateButton();
        page.OnSelectShrine(f);
        page.OnClickedActivateButton();
        // The slots hold the ids in the order of activation.
        Assert.Equal(new[] { a, f }, gm.GetActivatedShrines()!.activatedShrines);
        Assert.True(page.activatedShrineImages[1]!.Enabled);
        page.OnSelectShrine(s);
        Assert.Equal("Activate", page.activationLabel!.Text);
        // The label still offers activation, and the full slots show only in the disabled button.
        // The direct call below checks that the handler refuses too.
        Assert.False(page.activationButton!.Interactable);
        page.OnClickedActivateButton();
        Assert.Equal(new[] { a, f }, gm.GetActivatedShrines()!.activatedShrines);
        Assert.False(page.labShrines[s].isActivate);

        page.OnSelectShrine(a);
        Assert.Equal("Deactivate", page.activationLabel.Text);
        page.OnClickedActivateButton();
        // The first slot was emptied, so the second shrine moves up into it; -1 marks a free slot,
        // and free slots stay at the end.
        Assert.Equal(new[] { f, -1 }, gm.GetActivatedShrines()!.activatedShrines);
        Assert.False(page.activatedShrineImages[1]!.Enabled);
        Assert.Equal("Activate", page.activationLabel.Text);

        // Saved at once: the next launch reads the same slots.
        launch();
        // Reads through the new launch's manager, so the slots come from the saved file.
        Assert.Equal(new[] { f, -1 }, gm.GetActivatedShrines()!.activatedShrines);
    }

    [Fact]
    public void A_conflicting_shrine_takes_the_slot_of_the_one_it_replaces_and_its_conflict_is_never_stale()
    {
        var page = openShrines();
        buy(page, ShrineKind.Knowledge);
        buy(page, ShrineKind.Beast);
        int knowledge = idOf(ShrineKind.Knowledge), beast = idOf(ShrineKind.Beast);
        page.OnSelectShrine(knowledge);
        page.OnClickedActivateButton();

        page.OnSelectShrine(beast);
        // Selecting is enough to record the active shrine that this one conflicts with; nothing is
        // replaced until activation.
        Assert.Equal(knowledge, page.overlappedShrineId);
        page.OnClickedActivateButton();
        // The newcomer stands in the first slot, where the other was, and not in the free second
        // one.
        Assert.Equal(new[] { beast, -1 }, gm.GetActivatedShrines()!.activatedShrines);
        // The list entries must agree with the slots, so the replaced shrine is no longer marked
        // active.
        Assert.False(page.labShrines[knowledge].isActivate);
        Assert.True(page.labShrines[beast].isActivate);

        // Out and in again with the same selection: the shrine it once replaced is gone, so it takes a free slot
        // (a stale conflict left the slots without it while the list showed it active).
        page.OnClickedActivateButton();
        Assert.Equal(new[] { -1, -1 }, gm.GetActivatedShrines()!.activatedShrines);
        Assert.True(page.activationButton!.Interactable);
        page.OnClickedActivateButton();
        Assert.Equal(new[] { beast, -1 }, gm.GetActivatedShrines()!.activatedShrines);
        Assert.True(page.labShrines[beast].isActivate);
        // A restart confirms that the saved slots match the ones held in memory.
        launch();
        Assert.Equal(new[] { beast, -1 }, gm.GetActivatedShrines()!.activatedShrines);
    }

    [Fact]
    public void A_tower_upgrade_bought_in_the_lab_is_carried_by_that_tower_in_the_next_launch()
    {
        var page = openLab().towerLabPage;
        int index = firstBuildable(page, Tier.Common);
        var kind = page.dataSource[index].towerData;
        page.OnSelect(index);
        // Three golden have to cover three levels, so the check for level 3 below also holds the
        // first prices to one each on average.
        give(Elixir.GOLDEN, 3);
        for (int i = 0; i < 3; i++)
            page.OnClickUpgrade(Elixir.GOLDEN);
        Assert.Equal(3, page.dataSource[index].level);

        launch();
        Assert.Equal(3, gm.GetTowerUpgradeLevel(kind.id)!.level);
        // Set after the launch, which resets the static state, and before the battle scene is
        // built.
        GameMaster.levelMode = LevelMode.Base;
        host.LoadScene("LabBattle", scene => BaseModeScene.Build(scene, new BattleSceneOptions { interactive = true }));
        host.Step(3);
        // Buys onto tile (0, 0), which the test then reads the tower back from.
        GameUI.instance!.BuyTower(kind, new IntVector2(0, 0), TowerManagement.GetGrid()!);
        host.Step(2);
        var tower = TowerManagement.GetGrid()!.GetTile(0, 0).m_Tower!;
        float base_ = kind.FirstLevelStats()!.physicalDamage;
        // Three percent of a damage under 10 is less than 0.3; the guard keeps the comparison
        // below from passing on a difference too small to matter.
        Assert.True(base_ >= 10, $"the kind's damage {base_} is too small to show a 3% bonus");
        // Three levels at one percent each give the factor 1.03, compared to three decimals.
        Assert.Equal(base_ * 1.03f, tower.towerLevel!.towerStats.physicalDamage.Value, 3);
    }

    [Fact]
    public void The_shrines_activated_in_the_lab_stand_beside_the_board_of_the_next_run()
    {
        var page = openShrines();
        // Bought in the opposite order to the activation below, so the test can tell which of the
        // two orders the battle follows.
        buy(page, ShrineKind.Health);
        buy(page, ShrineKind.Solar);
        page.OnSelectShrine(idOf(ShrineKind.Solar));
        page.OnClickedActivateButton();
        page.OnSelectShrine(idOf(ShrineKind.Health));
        page.OnClickedActivateButton();

        launch();
        GameMaster.levelMode = LevelMode.Base;
        host.LoadScene("ShrineBattle", scene => BaseModeScene.Build(scene, new BattleSceneOptions { interactive = true }));
        host.Step(3);
        var shrines = ShrineManagement.instance!.shrines;
        Assert.Equal(2, shrines.Count);
        // The first slot's shrine comes first, so the order of activation decides, not the order
        // of purchase.
        Assert.IsType<SolarShrineObject>(shrines[0]);
        Assert.IsType<HealthShrineObject>(shrines[1]);

        // The run auto-save's save moment writes their records into the run's store, which the next launch reads.
        gm.NewAutoSave();
        ShrineManagement.RaiseAutoSave();
        gm.UpdateAutoSave();
        // Taken before the restart, which disposes the host that the shrine objects live in.
        var positions = shrines.Select(s => s.Transform.Position2D).ToArray();
        launch();
        var saved = gm.GetAutoSaveShrineInfo()!;
        // The records keep the order of the slots, so the ids and positions can be compared one by
        // one.
        Assert.Equal(new[] { idOf(ShrineKind.Solar), idOf(ShrineKind.Health) }, saved.Select(r => r.id));
        Assert.Equal(positions, saved.Select(r => r.gridPosition));
        // The state is stored as a number, hence the cast; a shrine that has not been used in the
        // run is saved as waiting.
        Assert.All(saved, r => Assert.Equal((int)ShrineObject.ShrineState.Wait, r.shrineState));
    }
}
