/*
 * Checks how achievements gather progress, unlock levels, reach the saved store and decide whether
 * a cleared level counts. The manager tests build a small table set with tables, start the app
 * with it and then create the manager, which needs the launched runtime. Unlocks are collected in
 * toasts through a static event, and progress is read from the manager's state lists or from the
 * store on disk. The clear tests skip the manager: they set GameMaster's static fields and ask the
 * achievement objects directly.
 */
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Game.Achievements;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;

namespace Vantorra.Game.Tests.Game.Achievements;

public sealed class AchievementManagerTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    /// <summary>
    /// Holds one entry per unlock in the order raised. The level is a zero-based index, so (1, 0)
    /// is the first level of achievement 1.
    /// </summary>
    private readonly List<(int id, int level)> toasts = new();

    /// <summary>
    /// The manager is static state that outlives a test instance, so it is reset both before and
    /// after each test.
    /// </summary>
    public AchievementManagerTests() => AchievementManager.ResetForTests();

    public void Dispose()
    {
        AchievementManager.ResetForTests();
        app.Dispose();
    }

    private static AchievementLevel goal(float g) => new AchievementLevel { progressGoal = g };

    /// <summary>
    /// Only the base list varies. Ids 90 and 91 are present in every table set built here, so tests
    /// choose other ids for their own achievements and must expect these two among the records.
    /// </summary>
    private static DBReader tables(params Vantorra.Game.Achievements.Achievement[] baseList) => new DBReader
    {
        achievementLibrary = new AchievementLibrary
        {
            achievements = baseList,
            BR_achievements = new[] { new SurvivedDaysAchievement { id = 90, progressNotifyType = AchievementManager.AchievementProgressNotifyType.SurvivedDays, cutlineDays = 3, level = new[] { goal(1) } } },
            SM_achievements = new[] { new SurvivedDaysAchievement { id = 91, progressNotifyType = AchievementManager.AchievementProgressNotifyType.SurvivedDays, cutlineDays = 3, level = new[] { goal(1), goal(2) } } },
        },
    };

    private AchievementManager launch(DBReader db)
    {
        app.Launch(tables: db);
        var m = AchievementManager.Create(app.Runtime);
        // Subscribed after Create, so an unlock raised while the manager is being created would
        // not be recorded.
        AchievementManager.achievementUnlocked += (a, l) => toasts.Add((a.id, l));
        return m;
    }

    /// <summary>
    /// Each goal becomes one level, in the order given.
    /// </summary>
    private static KillUnitAchievement kills(int id, params float[] goals)
        => new KillUnitAchievement { id = id, progressNotifyType = AchievementManager.AchievementProgressNotifyType.KillUnit, level = Array.ConvertAll(goals, goal) };

    /// <summary>
    /// Reads the store back from disk instead of asking the manager, so it proves what was saved
    /// and not just what is in memory.
    /// </summary>
    private AchievementDataStore savedStore()
    {
        Assert.True(app.Saver().Load<AchievementDataStore>(out var saved, GameManager.k_achievementGameFile));
        return saved!;
    }

    [Fact]
    public void Kills_reach_one_level_per_goal_queue_one_toast_each_and_stop_at_the_last_level()
    {
        var m = launch(tables(kills(1, 10, 50)));
        for (int i = 0; i < 10; i++)
            m.NotifyKillUnit();
        Assert.Equal(new[] { (1, 0) }, toasts);
        // The eleventh kill moves progress on towards 50 but passes no goal, so no second toast is
        // queued.
        m.NotifyKillUnit();
        var state = m.killUnitStates[0];
        Assert.Equal((11f, 0), (state.progress, state.achievedLevel));

        // Progress goes from 11 to 50 after 39 of these kills, which unlocks level 1. The other 21
        // add nothing, because progress stops at the last goal.
        for (int i = 0; i < 60; i++)
            m.NotifyKillUnit();
        Assert.Equal((50f, 1), (state.progress, state.achievedLevel));
        Assert.Equal(new[] { (1, 0), (1, 1) }, toasts);

        // The unlock saved the store; the kills after it are held in memory until the next save.
        Assert.Equal(50f, savedStore().GetAchievementState(1)!.progress);
    }

    [Fact]
    public void A_new_profile_holds_no_records_until_the_manager_starts_then_one_per_achievement()
    {
        // No manager is created in this launch. The tables already hold ids 90 and 91, so the
        // empty list shows that launching alone adds no records.
        app.Launch(tables: tables());
        Assert.Equal("{\"states\":[]}", StoreJson.Serialize(savedStore()));
        app.Launch(tables: tables(kills(1, 10), kills(2, 5)));
        var m = AchievementManager.Create(app.Runtime);
        // Records follow the order of the lists: base first, then BR_achievements, then
        // SM_achievements.
        Assert.Equal(new[] { 1, 2, 90, 91 }, savedStore().states.ConvertAll(s => s.id));
        // A second Create hands back the running manager.
        Assert.Same(m, AchievementManager.Create(app.Runtime));
    }

    [Fact]
    public void Survived_days_are_watched_only_from_the_challenge_and_survival_lists_and_count_on_their_day()
    {
        var m = launch(tables());
        // Id 90 has the same notify type but sits in BR_achievements, and it is not watched.
        Assert.Equal(new[] { 91 }, m.survivedDaysStates.ConvertAll(s => s.id));
        int day = 2;
        // The lambda captures the variable, so changing day below changes what the achievement
        // sees.
        SurvivedDaysAchievement.reachedDay = () => day;
        try
        {
            GameMaster.levelMode = LevelMode.Survival;
            m.NotifySurvivedDays();
            // Day 2 is short of the cut line of 3.
            Assert.Equal(0f, m.survivedDaysStates[0].progress);
            day = 3;
            m.NotifySurvivedDays();
            Assert.Equal(1f, m.survivedDaysStates[0].progress);
            Assert.Equal(new[] { (91, 0) }, toasts);
            // Id 91 has a second goal of 2, so progress still has room to grow. Staying at 1
            // therefore shows that Base mode is not counted, and not that a cap was reached.
            GameMaster.levelMode = LevelMode.Base;
            m.NotifySurvivedDays();
            Assert.Equal(1f, m.survivedDaysStates[0].progress);
        }
        finally
        {
            // The hook is static, so it is put back even when an assertion fails; otherwise later
            // tests would read this test's day.
            SurvivedDaysAchievement.reachedDay = static () => LevelManager.instanceExists ? LevelManager.instance!.currentAllProgress + 1 : 0;
        }
    }

    [Fact]
    public void A_repeated_id_is_refused_with_its_number()
    {
        // The clash is found when the manager is created, not when the tables are launched.
        app.Launch(tables: tables(kills(7, 1), kills(7, 2)));
        var e = Assert.Throws<InvalidOperationException>(() => AchievementManager.Create(app.Runtime));
        Assert.Contains("7", e.Message);
    }

    /// <summary>
    /// Each row is measured against Hard, a score of 80 and a life of 20. The last three values are
    /// the answers expected from the plain, common-tower and below-uncommon kinds.
    /// </summary>
    public static IEnumerable<object[]> ClearCases()
    {
        // mode, difficulty/floor/stage, score, life, time, challenge, uncommon built, rare built, expected per kind.
        yield return new object[] { "base at the cut lines", LevelMode.Base, 1, 80, 20, 0f, 0, 0, 0, true, true, true };
        // Both cut lines are inclusive: 80 and 20 pass, while 79 or 19 fails for all three kinds.
        yield return new object[] { "base one point short", LevelMode.Base, 1, 79, 20, 0f, 0, 0, 0, false, false, false };
        yield return new object[] { "base one life short", LevelMode.Base, 1, 80, 19, 0f, 0, 0, 0, false, false, false };
        yield return new object[] { "base other difficulty", LevelMode.Base, 2, 90, 30, 0f, 0, 0, 0, false, false, false };
        yield return new object[] { "one uncommon tower", LevelMode.Base, 1, 90, 30, 0f, 0, 1, 0, true, false, true };
        // A rare tower rules out both tower kinds, whereas the uncommon tower in the row above
        // rules out only the common one. BelowUncommon thus still accepts uncommon towers.
        yield return new object[] { "one rare tower", LevelMode.Base, 1, 90, 30, 0f, 0, 0, 1, true, false, false };
        yield return new object[] { "survival never counts", LevelMode.Survival, 1, 90, 30, 0f, 0, 0, 0, false, false, false };
    }

    [Theory]
    [MemberData(nameof(ClearCases))]
    public void The_clear_test_follows_mode_level_cut_lines_and_tower_tiers(string name, LevelMode mode, int level, int score, int life, float time, int challenge,
        int uncommon, int rare, bool plain, bool common, bool belowUncommon)
    {
        // The name labels the row in the test runner; the time and challenge columns do not affect
        // the result.
        _ = (name, time, challenge);
        // Clears values left by other tests, since the conditions read static fields.
        GameMaster.ResetForTests();
        GameMaster.levelMode = mode;
        GameMaster.baseModeDifficulty = (BaseModeDifficulty)level;
        GameMaster.clearScore = score;
        GameMaster.clearLife = life;
        GameMaster.buildCount[(int)Tier.Uncommon] = uncommon;
        GameMaster.buildCount[(int)Tier.Rare] = rare;
        // The three share the same mode, difficulty and cut lines, so any difference between their
        // answers comes from the tower rule.
        var a = new ClearLevelAchievement { levelMode = LevelMode.Base, modeDifficulty = BaseModeDifficulty.Hard, cutlineClearScore = 80, cutlineLife = 20 };
        var c = new CommonTowerClearLevelAchievement { levelMode = LevelMode.Base, modeDifficulty = BaseModeDifficulty.Hard, cutlineClearScore = 80, cutlineLife = 20 };
        var u = new BelowUncommonTowerClearLevelAchievement { levelMode = LevelMode.Base, modeDifficulty = BaseModeDifficulty.Hard, cutlineClearScore = 80, cutlineLife = 20 };
        Assert.Equal((plain, common, belowUncommon), (a.IsValidNotify(), c.IsValidNotify(), u.IsValidNotify()));
    }

    /// <summary>
    /// Playing exactly 1200 seconds passes and 1200.5 fails. With a target of 3, challenge level 2
    /// fails however quick the run was, and level 3 passes.
    /// </summary>
    [Theory]
    [InlineData(1200f, 1200f, 0, 0, true)]
    [InlineData(1200.5f, 1200f, 0, 0, false)]
    [InlineData(100f, 1200f, 2, 3, false)]
    [InlineData(100f, 1200f, 3, 3, true)]
    public void Boss_rush_clears_count_within_the_time_and_challenge_runs_from_their_target_level(float played, float cutline, int challenge, int target, bool expected)
    {
        GameMaster.ResetForTests();
        GameMaster.levelMode = LevelMode.BossRush;
        GameMaster.bossRushStage = 4;
        GameMaster.levelPlayTime = played;
        GameMaster.challenageLevel = challenge;
        // A target of 0 turns the challenge condition off, so the first two rows test time alone.
        // The stage matches in every row.
        var a = new ClearLevelAchievement { levelMode = LevelMode.BossRush, stage = 4, cutlineTime = cutline, ChallengeMode = target > 0, targetChallengeLevel = target };
        Assert.Equal(expected, a.IsValidNotify());
    }

    [Fact]
    public void Shipped_achievements_load_with_their_kinds()
    {
        // Reads the real content, so reordering or renumbering the shipped achievements can break
        // this test. The first check goes by array position, the others through GetAchievement.
        var lib = DataTableLoader.ReadAchievements(ContentFolder.Find());
        Assert.IsType<KillUnitAchievement>(lib.achievements[0]);
        Assert.IsType<CommonTowerClearLevelAchievement>(lib.GetAchievement(3));
        Assert.Equal(AchievementManager.AchievementProgressNotifyType.ClearLevel, lib.GetAchievement(1)!.progressNotifyType);
    }
}
