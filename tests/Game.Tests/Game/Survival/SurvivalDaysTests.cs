/*
 * Plays survival runs over many days and checks what depends on the day count or has to outlast a
 * save. Most tests play to a camp, read the statics, the scene's effects or the saved level info,
 * and then either play on or continue from that save. `continuedAfter` reaches late days cheaply
 * by editing the progress of a first-camp save, while the bombard comparison really plays its
 * days, because it needs the true history. A continued run is set up by setting `continueGamePlay`
 * and calling `OverwriteGame` before the scene starts.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.AutoSave;
using Vantorra.Game.LevelEffects;
using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>
/// The survival scene over its days, played headless by the flow autopilot: the level effects start on their days,
/// both gauges and their buffs come back with a continued run, and the survival achievements are earned on the day
/// they name.
/// </summary>
public sealed class SurvivalDaysTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public void Dispose() => app.Dispose();

    private SM_LevelManager start(bool continued = false, bool field = false, bool achievements = false)
        => SurvivalPlay.Start(app, continued, field, achievements);

    private void playUntilCamp(SM_LevelManager level, int finishedDays) => SurvivalPlay.PlayUntilCamp(app, level, finishedDays);

    /// <summary>
    /// Notes the day at each `waveStart` and steps until it is the wanted one, for at most 1,800
    /// steps. It has to be called before that day's waves start, since a start that has already
    /// happened is not seen.
    /// </summary>
    private void untilWavesStart(SM_LevelManager level, int day)
    {
        int started = 0;
        void onStart() => started = level.dayNumber;
        level.m_WaveManager.waveStart += onStart;
        app.Steps.Until($"day {day}'s waves start", () => started == day, 60 * 30);
        level.m_WaveManager.waveStart -= onStart;
    }

    // A run saved at its first camp, continued as if it had been saved at the camp after the given finished days.
    private SM_LevelManager continuedAfter(int finishedDays, Action<AS_LevelInfo>? edit = null)
    {
        // The save comes from a real first camp, so everything but the progress is that of day 1.
        // `edit` runs after the progress is set and can change any field, as the bombard test does
        // with the timer.
        playUntilCamp(start(), 1);
        AS_LevelInfo saved = GameManager.instance!.GetAutoSaveLevelInfo()!;
        saved.allProgress = finishedDays;
        edit?.Invoke(saved);
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(saved);
        var level = start(continued: true);
        // One step lets the restored scene run before the caller looks at it.
        app.Host.Step();
        return level;
    }

    /// <summary>
    /// Looks only at the direct children of the level effects holder and returns the first that
    /// carries the component. A missing effect fails the test with the type's name.
    /// </summary>
    private static T effect<T>() where T : SM_LevelEffect
    {
        var holder = FinderObject.instance!.LevelEffects!;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            if (holder.GetChild(i).GameObject.GetComponent<T>() is { } e)
                return e;
        }

        throw new Xunit.Sdk.XunitException($"the scene has no {typeof(T).Name}");
    }

    /// <summary>
    /// Walks over the border of day 15 and then jumps past day 25. With 13 finished days the run
    /// stands before day 14, so the day without any effect is checked as well as the day the
    /// bombard starts.
    /// </summary>
    [Fact]
    public void The_bombard_starts_with_day_15s_defend_and_the_undead_with_day_25s()
    {
        SM_LevelManager level = continuedAfter(13);
        var chain = level.GetComponent<SM_ChainManager>()!;
        Assert.Equal(new[] { 15, 25 }, chain.levelEffects.Select(e => e.targetDay));
        Assert.False(effect<SM_LE_Bombard>().activated);

        // Picking the wave node leaves the camp for the next day; the wait for the waves comes
        // after it.
        level.SelectNode(Vantorra.Game.Maps.Map.MapNodeType.Wave);
        untilWavesStart(level, 14);
        Assert.False(effect<SM_LE_Bombard>().activated);
        playUntilCamp(level, 14);
        level.SelectNode(Vantorra.Game.Maps.Map.MapNodeType.Wave);
        untilWavesStart(level, 15);
        Assert.True(effect<SM_LE_Bombard>().activated);
        Assert.Equal(110f, effect<SM_LE_Bombard>().targetTime);
        Assert.False(effect<SM_LE_SummonUndead>().activated);
        // The index counts the effects already started: 1 with the bombard alone, 2 once the
        // undead have joined.
        Assert.Equal(1, chain.currentEffectIndex);
        // This save was written before the bombard began, and -1 stands there for a clock that is
        // not running.
        Assert.Equal(-1f, GameManager.instance!.GetAutoSaveLevelInfo()!.levelEffect_BombardTimer);
        // The camp after day 15 keeps the bombard's clock with the run.
        playUntilCamp(level, 15);
        // The bounds lie just inside 0 and the target time of 110, so a clock that never moved or
        // was just reset fails.
        Assert.InRange(effect<SM_LE_Bombard>().timer, 0.01f, 109.9f);
        Assert.Equal(effect<SM_LE_Bombard>().timer, GameManager.instance.GetAutoSaveLevelInfo()!.levelEffect_BombardTimer);

        // A run continued on day 26 has both from the start, before any defend, and the bombard's clock where it was.
        level = continuedAfter(25, saved => saved.levelEffect_BombardTimer = 42f);
        Assert.Equal(LevelFlowState.Maintenance, level.flowState);
        Assert.True(effect<SM_LE_Bombard>().activated);
        Assert.Equal(42f, effect<SM_LE_Bombard>().timer);
        Assert.True(effect<SM_LE_SummonUndead>().activated);
        Assert.Equal(2, level.GetComponent<SM_ChainManager>()!.currentEffectIndex);
    }

    /// <summary>
    /// The figures of a run at one camp. Record equality compares every member, so a single
    /// assertion covers them all, the float values exactly.
    /// </summary>
    private sealed record Camp(int days, int life, int gold, int soul, int xp, int kills, float ratio, (int, int) frenzy, (int, int) hunger, float bombard, int volleys);

    /// <summary>
    /// An effect's volley count begins anew in a continued scene, so the volleys fired before the
    /// save are passed in and added. The unbroken run passes 0.
    /// </summary>
    private static Camp camp(SM_LevelManager level, int volleysBefore) => new(level.currentAllProgress, level.life.currentLife, level.gold.value,
        level.soul.value, level.level.xp, GameMaster.killWaveCount + GameMaster.killEliteCount + GameMaster.killBossCount, GameMaster.enemyHealthRatio,
        (Frenzy.frenzyStack, Frenzy.currentKillCount), (Hunger.hungerStack, Hunger.currentCastCount), effect<SM_LE_Bombard>().timer,
        volleysBefore + effect<SM_LE_Bombard>().volleys);

    /// <summary>
    /// Plays days 1 to 24 in one go, then again with a stop after day 15, and expects equal
    /// figures. Anything the save leaves out, such as a kill or cast count between two gauge
    /// points, would show up as a difference by day 24.
    /// </summary>
    [Fact]
    public void A_run_continued_at_a_camp_under_the_bombard_plays_on_as_the_unbroken_run_does()
    {
        SM_LevelManager level = start(field: true);
        playUntilCamp(level, 15);
        int volleysAtSave = effect<SM_LE_Bombard>().volleys;
        playUntilCamp(level, 24);
        Camp whole = camp(level, 0);
        // Guards the comparison: if no volley fell after day 15, equal figures would say nothing
        // about the restored bombard.
        Assert.True(whole.volleys > volleysAtSave, $"the bombard fired on days 16 to 24 ({volleysAtSave} before, {whole.volleys} after, {whole.bombard} s left, {effect<SM_LE_Bombard>().activated}, {level.numOfEnemies})");

        // The same run again, stopped dead at the camp after day 15 and continued from its save.
        level = start(field: true);
        playUntilCamp(level, 15);
        // Confirms that the second run repeats the first up to the save; without that, a later
        // difference could not be blamed on the restore.
        Assert.Equal(volleysAtSave, effect<SM_LE_Bombard>().volleys);
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(GameManager.instance!.GetAutoSaveLevelInfo()!);
        level = start(continued: true);
        playUntilCamp(level, 24);
        Assert.Equal(whole, camp(level, volleysAtSave));
    }

    [Fact]
    public void In_play_a_second_effect_due_the_same_day_waits_for_the_next_day()
    {
        SM_LevelManager level = start();
        var chain = level.GetComponent<SM_ChainManager>()!;
        var first = new GameObject("First").AddComponent<SM_LE_SummonUndead>();
        var second = new GameObject("Second").AddComponent<SM_LE_SummonUndead>();
        // Both effects are due on day 1 and are set before any waves start. A defend starts one
        // effect at most, so the second begins on day 2 although its day has passed, unlike a
        // continued run, which catches up on all of them at load.
        chain.levelEffects = new[] { new SM_LevelEffectInfo(1, first), new SM_LevelEffectInfo(1, second) };

        untilWavesStart(level, 1);
        Assert.Equal((true, false), (first.activated, second.activated));
        playUntilCamp(level, 1);
        level.SelectNode(Vantorra.Game.Maps.Map.MapNodeType.Wave);
        untilWavesStart(level, 2);
        Assert.Equal((true, true), (first.activated, second.activated));
    }

    /// <summary>
    /// Builds without the player's purchase steps: the tower is taken from the pool, placed on the
    /// grid at the cell, and only then reported to the management, which needs it placed.
    /// </summary>
    private static Tower build(string kind, int x, int y)
    {
        var management = TowerManagement.instance!;
        var data = Vantorra.Game.ContentChecks.GameContent.Shared.Database.Get<TowerData>(kind);
        var tower = Poolable.TryGetPoolable<Tower>(data.tower!)!;
        tower.Initalize(management.grid, new IntVector2(x, y));
        management.OnBuildTower(tower);
        return tower;
    }

    /// <summary>
    /// The level of the buff with this id on a tower, or -1 when the tower does not carry it, so a
    /// missing buff cannot pass for a level.
    /// </summary>
    private static int worn(Tower t, int id) => t.towerLevel!.affector.buffableEntity.GetTimedBuff(id)?.order ?? -1;

    /// <summary>
    /// Puts both gauges at their worst ends, saves, and continues. The buffs are checked on the
    /// towers themselves, since the right gauge values alone would not show that restored towers
    /// were given them.
    /// </summary>
    [Fact]
    public void A_full_frenzy_and_an_empty_hunger_come_back_with_both_level_1_buffs_on_every_restored_tower()
    {
        SM_LevelManager level = start(field: true);
        playUntilCamp(level, 1);
        var settings = Vantorra.Game.ContentChecks.GameContent.Shared.Database.Get<SM_GaugeSettings>(SM_GaugeSettings.PATH);
        int frenzyId = settings.frenzyBuff[0].buffID, hungerId = settings.hungerBuff[0].buffID;
        build("towers/fernshot-ranger", 0, 0);
        build("towers/fernshot-ranger", 2, 1);
        Frenzy.RaiseIncrease(100);
        Hunger.RaiseIncrease(-100);
        // The camp wrote its save before the towers and the gauge changes, so the run has to be
        // written again here.
        AutoSaveManager.instance!.AutoSave();
        AS_LevelInfo saved = GameManager.instance!.GetAutoSaveLevelInfo()!;
        Assert.Equal((100, 0), (saved.frenzyStack, saved.hungryStack));

        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(saved);
        SM_LevelManager back = start(continued: true);
        app.Host.Step();
        Assert.Equal((100, 0), (Frenzy.frenzyStack, Hunger.hungerStack));
        var towers = TowerManagement.instance!.grid;
        // Fetched from the new grid by the cells used for building; the tower objects of the
        // earlier run are not the restored ones.
        var restored = new[] { towers.GetTile(new IntVector2(0, 0)).m_Tower!, towers.GetTile(new IntVector2(2, 1)).m_Tower! };
        Assert.All(restored, t => Assert.Equal((1, 1), (worn(t, frenzyId), worn(t, hungerId))));

        // The restored towers' casts count towards hunger as the built ones' did, and the camp's save keeps the gauges.
        var gauges = sceneGauges();
        // One for each restored tower: 1 would mean a tower whose casts are not counted, and 4 a
        // tower counted twice.
        Assert.Equal(2, gauges.hunger.countedTowers);
        Assert.Equal((1, 1), (gauges.frenzy.currentLevel, gauges.hunger.currentLevel));
        // The battle screen shows both values, and each gauge's tooltip its count per point.
        var bar = Vantorra.Engine.Runtime.Current.Scenes.FindObjectOfType<Vantorra.Game.UI.HUD.SurvivalGaugeBar>()!;
        Assert.Equal(("Frenzy 100", "Hunger 0"), (bar.CaptionAt(0), bar.CaptionAt(1)));
        Assert.Equal((1f, 0f), (gauges.frenzy.fillBar!.FillAmount, gauges.hunger.fillBar!.FillAmount));
        Assert.StartsWith("Every 10 kills", gauges.frenzy.TooltipText(), StringComparison.Ordinal);
        Assert.StartsWith("Every 15 skill casts", gauges.hunger.TooltipText(), StringComparison.Ordinal);
        // Another language in the middle of the run: the captions follow.
        Localization.ChangeLocale(Localization.LocalCode.ko);
        app.Host.Step();
        Assert.Equal(("광란 100", "허기 0"), (bar.CaptionAt(0), bar.CaptionAt(1)));
        Localization.ChangeLocale(Localization.LocalCode.en);
        // After a further day has been played, the camp's own save must still hold both values.
        playUntilCamp(back, 2);
        saved = GameManager.instance.GetAutoSaveLevelInfo()!;
        Assert.Equal((100, 0), (saved.frenzyStack, saved.hungryStack));
    }

    [Fact]
    public void A_saved_run_of_another_mode_is_refused_by_the_survival_restore()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 1);
        // Changes the mode on the held save itself, which is what `LoadSavedGame` then reads and
        // refuses.
        GameManager.instance!.GetAutoSaveLevelInfo()!.levelMode = LevelMode.Base;
        var refused = Assert.Throws<InvalidOperationException>(() => AutoSaveManager.instance!.LoadSavedGame());
        Assert.Equal("Load Saved Game (SurvivalMode", refused.Message);
        // Nothing of the gauges was touched.
        Assert.Equal(Hunger.MAX, Hunger.hungerStack);
    }

    /// <summary>
    /// Both gauges sit on the one object found by name, which must exist in the current scene; call
    /// it again after a continued start.
    /// </summary>
    private static (Frenzy frenzy, Hunger hunger) sceneGauges()
    {
        var go = GameObject.Find("Gauges") ?? throw new Xunit.Sdk.XunitException("the scene has no gauges");
        return (go.GetComponent<Frenzy>()!, go.GetComponent<Hunger>()!);
    }

    /// <summary>
    /// An achieved level of -1 means not earned and 0 the first level. Achievement 9 is due at day
    /// 10 and achievement 10 at day 20, and each is checked on both sides of its border or at a
    /// camp before it.
    /// </summary>
    [Fact]
    public void The_survival_achievements_are_earned_on_the_days_they_name()
    {
        SM_LevelManager level = start(achievements: true);
        var earned = new List<int>();
        Vantorra.Game.Achievements.AchievementManager.achievementUnlocked += (a, _) => earned.Add(a.id);
        playUntilCamp(level, 9);
        Assert.Equal(-1, GameManager.instance!.GetAchievementState(9, false)!.achievedLevel);
        playUntilCamp(level, 10);
        Assert.Equal(0, GameManager.instance.GetAchievementState(9, false)!.achievedLevel);
        Assert.Equal(-1, GameManager.instance.GetAchievementState(10, false)!.achievedLevel);
        // Other achievements may be earned on the way, so the list is narrowed to these two ids.
        // Comparing the whole sequence also catches one that is announced twice.
        Assert.Equal(new[] { 9 }, earned.Where(id => id is 9 or 10));
        playUntilCamp(level, 20);
        Assert.Equal(new[] { 9, 10 }, earned.Where(id => id is 9 or 10));
        Assert.Equal(0, GameManager.instance.GetAchievementState(10, false)!.achievedLevel);
    }
}
