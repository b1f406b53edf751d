/*
 * Buys camp rows in a headless survival run and checks what they cost, when they complete and what
 * they change. Tests start a run, play until the camp after a given day, add funds and click rows
 * found by id; `SurvivalPlay` does the starting and playing. Much of the state is static (research
 * dates, the message queue, gauges, the health multiplier), so the resume tests look at the same
 * statics after a continued start. To continue a run, a test takes the saved level info, sets
 * `continueGamePlay`, calls `OverwriteGame` and only then starts again.
 */
using Vantorra.Data;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Survival.Camp;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>The survival camp's rows in a survival run played headless: buying, the day clock, payment and restore.</summary>
public sealed class CampTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public void Dispose() => app.Dispose();

    private SM_LevelManager start(bool continued = false) => SurvivalPlay.Start(app, continued);

    private void playUntilCamp(SM_LevelManager level, int finishedDays) => SurvivalPlay.PlayUntilCamp(app, level, finishedDays);

    /// <summary>
    /// Looked up in the current scene at each use, so after a continued start it gives the new camp
    /// and not the one of the run before.
    /// </summary>
    private static Maintenance camp => Vantorra.Engine.Runtime.Current!.Scenes.FindObjectOfType<Maintenance>()!;

    /// <summary>
    /// Searches the rows of all pages and fails the test when the id is missing, so callers need no
    /// null check. A row found before a continued start belongs to the old camp and must be fetched
    /// again.
    /// </summary>
    private static MaintenanceItemList row(int id)
    {
        foreach (var r in camp.page.AllRows())
        {
            if (r.itemInfo.id == id)
                return r;
        }

        throw new Xunit.Sdk.XunitException($"no camp row {id}");
    }

    /// <summary>
    /// Adds to what the run already holds and does not set it: after day 1, funding 100 action
    /// points leaves 120.
    /// </summary>
    private static void fund(SM_LevelManager level, int gold, int actionPoints)
    {
        level.gold.AddValue(gold);
        level.actionPoints.AddValue(actionPoints);
    }

    /// <summary>
    /// A part priced at zero is left out together with its icon, so a free row gives an empty line.
    /// Parts are joined by two spaces, and the elixir pair appears in the special case, with blue
    /// before red.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 0, 0, false, "<sprite=4>10  <sprite=7>5")]
    [InlineData(0, 5, 0, 0, false, "<sprite=7>5")]
    [InlineData(7, 0, 0, 0, false, "<sprite=4>7")]
    [InlineData(0, 0, 0, 0, false, "")]
    [InlineData(0, 20, 30, 10, true, "<sprite=5>30/<sprite=6>10  <sprite=7>20")]
    public void The_cost_line_shows_gold_action_points_and_elixirs_with_their_icons(int gold, int ap, int blue, int red, bool special, string expected)
        => Assert.Equal(expected, MaintenanceItemList.CostText(new MaintenanceItemCost { gold = gold, actionPoints = ap, blueElixir = blue, RedElixir = red }, special));

    /// <summary>
    /// Follows one research from purchase to completion. Bought at the camp after day 1 it runs
    /// from 1 to 2, so its clock reads one day and the row refuses a second click until the camp
    /// after day 2 completes it.
    /// </summary>
    [Fact]
    public void Action_points_come_with_every_day_and_a_research_runs_its_days_then_completes_with_a_toast()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 1);
        // Day 1 is a base day: 20 action points.
        Assert.Equal(20, level.actionPoints.value);

        fund(level, 100, 100);
        var supply = row(301);
        Assert.True(supply.OnButtonClicked(), "the research is affordable");
        Assert.Equal((true, 1, 2), (supply.isReasearching, supply.startActionDate, supply.endActionDate));
        Assert.Equal("1 d", supply.clockText);
        Assert.False(supply.interactable);
        Assert.False(supply.OnButtonClicked());

        playUntilCamp(level, 2);
        Assert.False(supply.isReasearching);
        Assert.Equal(1, supply.itemHandler.currentLv);
        Assert.Contains(camp.researchManagement.messages, m => m.text == "Supply lines Lv.1 is complete.");
        // The next level is what the row describes now: 2 gold a level, 4 at level 2.
        Assert.Equal("Every day survived pays 4 gold.", supply.descriptionText);
    }

    /// <summary>
    /// Row 304 has two levels. The third click is refused although the funds are ample, so the
    /// refusal can only come from the level.
    /// </summary>
    [Fact]
    public void A_stackable_row_stops_at_its_last_level_and_cumulative_rows_stand_where_their_level_puts_them()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 1);
        fund(level, 500, 500);
        // Every action completes at purchase.
        SM_ResearchManagement.incrementResearchDate = -10;

        var traps = row(304);
        Assert.True(traps.OnButtonClicked());
        Assert.True(traps.OnButtonClicked());
        Assert.Equal(2, traps.itemHandler.currentLv);
        Assert.False(traps.OnButtonClicked());
        Assert.Equal(("Max level", false), (traps.costText, traps.interactable));
        // At its last level the row describes what it has: 3 % less health a level.
        Assert.Equal("Enemies have 6% less health.", traps.descriptionText);
        // Two levels at 3 % each: 1 - 2 * 0.03 = 0.94.
        Assert.Equal(0.94f, GameMaster.otherHealthMultiplier, 4);
    }

    /// <summary>
    /// Covers three cases of the elixir price: blue too low so red pays, blue sufficient so red is
    /// untouched, and neither sufficient so the purchase is refused.
    /// </summary>
    [Fact]
    public void A_special_research_is_charged_through_the_wallet_red_when_blue_falls_short()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 1);
        fund(level, 0, 100);
        SM_ResearchManagement.incrementResearchDate = -10;
        // Adding the negated balance empties blue whatever the profile started with; the next line
        // brings red to exactly 10 in the same way, so the price can be read off as the balance
        // falling to 0.
        ElixirWallet.Change(Elixir.BLUE, -ElixirWallet.GetBalance(Elixir.BLUE));
        ElixirWallet.Change(Elixir.RED, 10 - ElixirWallet.GetBalance(Elixir.RED));

        // No elixir display listens in the battle scene: the wallet itself takes the price.
        var lanterns = row(400);
        Assert.True(lanterns.OnButtonClicked());
        Assert.Equal((0, 0), (ElixirWallet.GetBalance(Elixir.BLUE), ElixirWallet.GetBalance(Elixir.RED)));
        Assert.Equal(1, GameManager.instance!.GetSurvivalModeResearchData(400)!.level);
        // One completed level of row 400 moves the last day back by 5.
        Assert.Equal(SM_ResearchManagement.defaultLastDate + 5, SM_ResearchManagement.lastDate);

        // With 60 blue the next level is paid in blue; with nothing left the purchase is refused and gives nothing.
        ElixirWallet.Change(Elixir.BLUE, 60);
        ElixirWallet.Change(Elixir.RED, 20);
        Assert.True(lanterns.OnButtonClicked());
        Assert.Equal((0, 20), (ElixirWallet.GetBalance(Elixir.BLUE), ElixirWallet.GetBalance(Elixir.RED)));
        var twins = row(401);
        // Takes the 20 red that the blue payment left alone, so both balances are 0 when the next
        // row is clicked.
        ElixirWallet.Change(Elixir.RED, -20);
        Assert.False(twins.OnButtonClicked());
        Assert.Equal(0, twins.itemHandler.currentLv);
    }

    /// <summary>
    /// Saves a run holding a craft still running, a research with two completed levels and a
    /// special research still running, then continues it. Running rows must keep their start and
    /// end days, and completed levels must be applied as often as they were reached.
    /// </summary>
    [Fact]
    public void A_purchase_rewrites_the_save_and_a_continued_run_keeps_running_rows_of_every_page_and_each_level_once()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 1);
        fund(level, 500, 500);
        int saves = AutoSaveManager.instance!.saveCount;

        // A craft on the forge page made to run a day, and two levels of a cumulative research completed at once.
        SM_ResearchManagement.incrementResearchDate = 1;
        // Row 100 has no days of its own, so the increment of 1 gives it the dates 1 to 2 and
        // keeps it unfinished in the save.
        var relic = row(100);
        Assert.True(relic.OnButtonClicked());
        // The purchase itself writes the run, exactly once, without waiting for the next camp.
        Assert.Equal(saves + 1, AutoSaveManager.instance.saveCount);
        SM_ResearchManagement.incrementResearchDate = -10;
        var traps = row(304);
        traps.OnButtonClicked();
        traps.OnButtonClicked();
        SM_ResearchManagement.incrementResearchDate = 0;
        // A special research paid in elixirs and running for two days.
        ElixirWallet.Change(Elixir.RED, 10);
        // With the increment back at 0 the row runs its own two days, from 1 to 3.
        Assert.True(row(400).OnButtonClicked());
        Assert.Equal((true, 3), (row(400).isReasearching, row(400).endActionDate));
        var saved = GameManager.instance!.GetAutoSaveResearchInfo()!;
        Assert.Contains(saved, r => r.id == 100 && r.processingReserach && r.researchStartDate == 1 && r.researchEndDate == 2);
        Assert.Contains(saved, r => r.id == 304 && r.completedLevel == 2);

        AS_LevelInfo info = GameManager.instance.GetAutoSaveLevelInfo()!;
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(info);
        SM_LevelManager back = start(continued: true);
        app.Host.Step();
        Assert.Equal(info.actionPoints, back.actionPoints.value);
        var relicBack = row(100);
        Assert.Equal((true, 1, 2), (relicBack.isReasearching, relicBack.startActionDate, relicBack.endActionDate));
        Assert.Equal(2, row(304).itemHandler.currentLv);
        Assert.Equal((true, 1, 3), (row(400).isReasearching, row(400).startActionDate, row(400).endActionDate));
        // Two levels of 3 % each, not one.
        Assert.Equal(0.94f, GameMaster.otherHealthMultiplier, 4);

        // The craft completes at the camp after day 2 and makes its item.
        int crafted = 0;
        // Hooked up after the restore and before day 2 is played, so the count of 1 shows that the
        // saved craft is delivered once and not lost or doubled.
        MH_Craft.crafted += _ => crafted++;
        playUntilCamp(back, 2);
        Assert.False(relicBack.isReasearching);
        Assert.Equal(1, crafted);

        // The special research paid before the stop is delivered on its day, and its level is kept for later runs.
        playUntilCamp(back, 3);
        // Its end date is 3, so the level arrives at this camp, and only now does the last day
        // move by 5.
        Assert.Equal(1, row(400).itemHandler.currentLv);
        Assert.Equal(1, GameManager.instance.GetSurvivalModeResearchData(400)!.level);
        Assert.Equal(SM_ResearchManagement.defaultLastDate + 5, SM_ResearchManagement.lastDate);
    }

    /// <summary>
    /// Burning the legendary item pays 7 gold and takes 5 action points. Each refusal must leave
    /// both purses as they were and, while the fire is in use, name its reason in `refusal`.
    /// </summary>
    [Fact]
    public void The_bonfire_burns_equipment_for_gold_by_tier_and_refuses_other_items_or_a_short_purse_of_action_points()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 1);
        var db = Vantorra.Game.ContentChecks.GameContent.Shared.Database;
        var legendary = db.Get<Vantorra.Game.Items.ScriptableItem>("items/unsung-giant");
        var tonic = db.Get<Vantorra.Game.Items.ScriptableItem>("items/sprout-tonic");
        var fire = camp.bonfire;
        Assert.True(fire.available, "the camp's menu is up");
        // Sets the points to exactly 9, enough for one burning (9 - 5 = 4) and too few for a
        // second.
        level.actionPoints.AddValue(9 - level.actionPoints.value);
        int gold = level.gold.value;

        Assert.False(fire.OnRelaseItem(tonic, default));
        Assert.Equal("Game_Maintenance_Tooltip_OnlyEquipmentItem", fire.refusal);
        Assert.True(fire.OnRelaseItem(legendary, default));
        Assert.Equal((gold + 7, 4), (level.gold.value, level.actionPoints.value));
        // With 4 action points left the item stays.
        Assert.False(fire.OnRelaseItem(legendary, default));
        Assert.Equal("Game_Maintenance_Tooltip_NotEnoughAP", fire.refusal);
        Assert.Equal((gold + 7, 4), (level.gold.value, level.actionPoints.value));
        // A page open or the camp left: the fire takes nothing.
        camp.OnMenuClicked((int)Maintenance.MaintenacenMenu.Craft);
        // With 14 action points the price is covered, so the refusal comes from the open page
        // alone, and no reason is given for it.
        level.actionPoints.AddValue(10);
        Assert.False(fire.OnRelaseItem(legendary, default));
        Assert.Null(fire.refusal);
    }

    /// <summary>
    /// Three researches end on day 2 but only one toast is up on arrival; the others wait in the
    /// static queue and follow within 120 steps. Each stands 50 below the one before, in the order
    /// the rows were bought.
    /// </summary>
    [Fact]
    public void Researches_completing_the_same_day_toast_one_after_another_and_leaving_the_camp_drops_the_rest()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 1);
        fund(level, 500, 500);
        foreach (int id in new[] { 300, 301, 303 })
            Assert.True(row(id).OnButtonClicked());

        playUntilCamp(level, 2);
        var toasts = camp.researchManagement.messages;
        Assert.Single(toasts);
        app.Steps.Until("the third toast is up", () => toasts.Count == 3, 60 * 2);
        Assert.Equal(new[] { 0f, -50f, -100f }, toasts.Select(t => t.y));
        Assert.Equal(new[] { "Whetted blades Lv.1 is complete.", "Supply lines Lv.1 is complete.", "Master smithing Lv.1 is complete." }, toasts.Select(t => t.text));

        // Queued but never shown: the camp is left before their turn.
        SM_ResearchManagement.AddMessage("left over");
        camp.Unload(LevelFlowState.Maintenance);
        Assert.Empty(toasts);
        Assert.Empty(SM_ResearchManagement.messageQueue);
    }

    /// <summary>
    /// Checks first that rest rows cannot be bought when they would do nothing, then that they move
    /// the gauges, and last that a stacked research is neither dropped nor counted twice by a
    /// continued run.
    /// </summary>
    [Fact]
    public void Rest_rows_calm_and_feed_the_gauges_and_a_stack_research_counts_once_per_level_after_a_resume()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 1);
        fund(level, 500, 500);
        // A full hunger cannot be fed; a frenzy of 0 cannot be calmed.
        Frenzy.RaiseIncrease(-Frenzy.frenzyStack);
        Hunger.RaiseIncrease(Hunger.MAX - Hunger.hungerStack);
        Assert.False(row(201).CanAfford());
        Assert.False(row(202).CanAfford());

        Frenzy.RaiseIncrease(30);
        Hunger.RaiseIncrease(-30);
        Assert.True(row(201).OnButtonClicked());
        Assert.True(row(202).OnButtonClicked());
        Assert.Equal((20, 80), (Frenzy.frenzyStack, Hunger.hungerStack));

        // Two levels of fewer kills per frenzy point: -2 each.
        int kills = Frenzy.stackCount;
        SM_ResearchManagement.incrementResearchDate = -10;
        row(307).OnButtonClicked();
        row(307).OnButtonClicked();
        Assert.Equal(kills - 4, Frenzy.stackCount);

        AS_LevelInfo info = GameManager.instance!.GetAutoSaveLevelInfo()!;
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(info);
        start(continued: true);
        app.Host.Step();
        Assert.Equal(kills - 4, Frenzy.stackCount);
        Assert.Equal(20, Frenzy.frenzyStack);
    }

    /// <summary>
    /// Rows 301 and 305 act on later events, one on finished days and the other on spawned enemies.
    /// Destroying the camp must end both effects, so the same probe is run before and after.
    /// </summary>
    [Fact]
    public void The_rows_that_follow_the_days_and_the_spawns_let_go_of_them_with_the_camp()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 1);
        fund(level, 500, 500);
        SM_ResearchManagement.incrementResearchDate = -10;
        Assert.True(row(301).OnButtonClicked());
        Assert.True(row(305).OnButtonClicked());
        int buffId = ((MII_BuffEnemy)row(305).itemInfo).buff.buffID;
        var waves = level.m_WaveManager;

        // What a finished day pays beyond its souls, and whether a grub spawned now carries the row's buff.
        (int gold, bool buffed) dayAndSpawn()
        {
            // Souls are emptied first so that what the finished day pays for them does not mix
            // with the gold the row adds.
            level.soul.AddValue(-level.soul.value);
            int before = level.gold.value;
            level.WaveCompleted();
            var grub = waves.Spawn(new Vantorra.Game.Defense.EnemySpawnConfiguration(0), System.Numerics.Vector2.Zero, null, false)!;
            return (level.gold.value - before, grub.buffableEntity.IsContain(buffId));
        }

        Assert.Equal((2, true), dayAndSpawn());
        // Destroyed at once rather than at the end of a step, because the next probe runs without
        // a step in between.
        Vantorra.Engine.Scenes.EngineObject.DestroyImmediate(camp.GameObject);
        Assert.Equal((0, false), dayAndSpawn());
    }
}
