/*
 * Plays survival runs through the real scene and checks what each day leaves behind: flow changes,
 * records, saves, soul drops and waves. A test opens a run with start, then lets the flow
 * autopilot play until a wanted camp and inspects the level, its components and the stored data.
 * Run-wide numbers such as the health ratio and the kill counts sit in the static GameMaster, so
 * they must be read before a reload replaces them. To resume a saved run, a test sets
 * continueGamePlay and overwrites the game from the save before it opens the scene again.
 */
using Vantorra.Demo;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Tests.Game.Managers;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>Survival runs played headless by the flow autopilot: day after day between the camp and the defend.</summary>
public sealed class SurvivalRunTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The continued flag merely skips the launch and loads the scene again on the same app.
    /// Without continueGamePlay and OverwriteGame beforehand, the run starts over from day 1.
    /// </summary>
    private SM_LevelManager start(bool continued = false) => SurvivalPlay.Start(app, continued);

    /// <summary>
    /// It waits for a camp to begin, so a camp that is already up does not count: asking for its
    /// own day would play on to the next one.
    /// </summary>
    private void playUntilCamp(SM_LevelManager level, int finishedDays) => SurvivalPlay.PlayUntilCamp(app, level, finishedDays);

    [Fact]
    public void Days_follow_each_other_through_the_camp_and_each_survived_day_is_recorded()
    {
        SM_LevelManager level = start();
        // Attached while the intro is still running, so the first recorded change is the one out
        // of it.
        var recorder = new FlowRecorder(level, app.Runtime);
        Assert.Equal(LevelFlowState.Intro, level.flowState);
        var waveTypes = new List<Wave.WaveType>();
        level.waveCompleted += () => waveTypes.Add(level.m_WaveManager.currentWaveType);
        float dayOneRatio = -1f;
        // Sampled as day 1's waves start, because the ratio has changed by the time the camp is
        // reached.
        level.m_WaveManager.waveStart += () =>
        {
            if (level.dayNumber == 1)
                dayOneRatio = GameMaster.enemyHealthRatio;
        };

        playUntilCamp(level, 5);

        // A new run's first day keeps the ratio 1; afterwards the day's ratio is the formula's for the finished days.
        Assert.Equal(1f, dayOneRatio);
        float h = Vantorra.Data.EWData.GetSurvivalModeMonsterHealthRatio(level.mapDB!.difficultyConstant, level.mapDB.actConstant, 5);
        // 0.85 is the factor of the days before 20, applied to the formula for five finished days.
        Assert.Equal(h * 0.85f, GameMaster.enemyHealthRatio);
        Assert.Equal(new[] { Wave.WaveType.Base, Wave.WaveType.Base, Wave.WaveType.Base, Wave.WaveType.Base, Wave.WaveType.Elite }, waveTypes);

        // Never a map board: the intro leads into day 1, then camp and defend alternate.
        Assert.DoesNotContain(recorder.Events, e => e.Contains("MapBoard", StringComparison.Ordinal));
        var changes = recorder.Events.FindAll(e => e.StartsWith("changeFlowState", StringComparison.Ordinal));
        Assert.Equal("changeFlowState(Intro,Defend)", changes[0]);
        // Index 0 was the intro, so odd entries leave the defend for the camp and even ones go
        // back.
        for (int i = 1; i < changes.Count; i++)
            Assert.Equal(i % 2 == 1 ? "changeFlowState(Defend,Maintenance)" : "changeFlowState(Maintenance,Defend)", changes[i]);

        Assert.Equal(5, GameManager.instance!.GetSurvivalData()!.survivedDays);
        Assert.Equal(5, GameMaster.clearNodeCount);
    }

    [Fact]
    public void The_survival_record_is_written_only_when_the_day_count_beats_the_stored_one()
    {
        SM_LevelManager level = start();
        var page = new Vantorra.Engine.Scenes.GameObject("LevelSelect").AddComponent<Vantorra.Game.UI.HUD.MainMenus.LevelSelect>();
        Assert.Equal("-", page.survivedDaysText);
        var earlier = new List<Vantorra.Data.SM_SurvivedTowerInfo> { new(7, 3) };
        // Tower 7 and treasure 42 are markers: as long as they can be read back, the stored record
        // has not been overwritten.
        GameManager.instance!.SetSurvivalData(3, earlier, new List<int> { 42 });
        Assert.Equal("3", page.survivedDaysText);
        // The recorder reads the stored record when the scene starts: the run is started again to see it.
        level = start(continued: true);
        // One step lets the recorder start and pick up the stored record before it is read.
        app.Host.Step();
        var recorder = level.GetComponent<SM_Recorder>()!;
        Assert.Equal(3, recorder.lastSurvivedDays);

        // Three days equal the record without beating it, so the markers must survive although the
        // recorder itself has counted to 3.
        playUntilCamp(level, 3);
        Assert.Equal(3, recorder.survivedDays);
        var stored = GameManager.instance.GetSurvivalData()!;
        Assert.Equal((3, 7, 42), (stored.survivedDays, stored.towers[0].towerId, stored.treasures[0]));

        // The fourth day beats the record, and the whole entry is replaced: treasure 42 is gone
        // and the towers are the recorder's own.
        playUntilCamp(level, 4);
        stored = GameManager.instance.GetSurvivalData()!;
        Assert.Equal(4, stored.survivedDays);
        Assert.Empty(stored.treasures);
        Assert.Equal(recorder.towers.Count, stored.towers.Count);
    }

    [Fact]
    public void The_end_screen_lists_the_kills_and_misses_then_the_finished_days_with_the_score()
    {
        app.Launch();
        GameMaster.killWaveCount = 120;
        GameMaster.killEliteCount = 4;
        GameMaster.killBossCount = 1;
        GameMaster.missUnitCount = 9;
        var go = new Vantorra.Engine.Scenes.GameObject("Score");
        var score = go.AddComponent<SM_ScoreCalculator>();
        // The day count comes in through a delegate, so the score can be worked out without a
        // level.
        score.finishedDays = () => 23;
        // 23 finished days give (23 - 1) / 10 = 2 full tens, so 20 points. Kills and misses are
        // listed with 0 points and add nothing.
        Assert.Equal(20, score.CalculateTotalScore());
        Assert.Equal("120 (0)\n4 (0)\n1 (0)\n9 (0)\n23 (20)", score.GetCountString());
    }

    [Fact]
    public void The_camp_is_a_save_point_and_a_continued_run_opens_in_the_camp_of_the_same_day()
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 2);
        Assert.True(AutoSaveManager.instance is SurvivalAutoSaveManager { saveCount: > 0 });
        AS_LevelInfo saved = GameManager.instance!.GetAutoSaveLevelInfo()!;
        Assert.Equal(LevelMode.Survival, saved.levelMode);
        Assert.Equal(2, saved.allProgress);
        // Copied now, because the continued run writes to the same statics and brings a new level
        // object.
        int gold = level.gold.value, life = level.life.currentLife;
        float ratio = GameMaster.enemyHealthRatio;

        // Both calls must come before the scene is loaded, since the level takes up the saved run
        // as it opens.
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(saved);
        SM_LevelManager back = start(continued: true);
        Assert.Equal(LevelFlowState.Maintenance, back.flowState);
        Assert.Equal((2, gold, life, ratio), (back.currentAllProgress, back.gold.value, back.life.currentLife, GameMaster.enemyHealthRatio));

        // The continued run plays on: day 3 is defended and the camp opens again.
        playUntilCamp(back, 3);
        Assert.Equal(3, GameManager.instance.GetSurvivalData()!.survivedDays);
    }

    [Fact]
    public void On_the_last_soul_day_the_chain_holds_the_waves_back_and_souls_stop_dropping()
    {
        SM_LevelManager level = start();
        // Moves the last soul day forward to day 2, so the test needs one finished day to stand
        // right before it.
        SM_ResearchManagement.lastDate = 2;
        playUntilCamp(level, 1);
        Assert.True(GameMaster.dropSoul);

        var chain = level.GetComponent<SM_ChainManager>()!;
        var sound = new Vantorra.Game.Audio.NullAudioSource();
        chain.audioSource = sound;
        double started = -1;
        float alphaAtStart = -1f;
        // Records the moment the waves start and how visible the banner still is. The -1 in
        // started means that they have not started yet.
        level.m_WaveManager.waveStart += () =>
        {
            started = app.Runtime.Clock.UnscaledTime;
            alphaAtStart = chain.bannerAlpha;
        };
        // Leaves the camp for day 2, the last soul day.
        level.SelectNode(Vantorra.Game.Maps.Map.MapNodeType.Wave);
        app.Steps.Until("the chain plays", () => chain.chainPlaying, 60 * 5);
        double chainAt = app.Runtime.Clock.UnscaledTime;
        // Souls stop as soon as the chain begins, while the toll is still to come.
        Assert.False(GameMaster.dropSoul);
        Assert.Empty(sound.played);
        app.Steps.Until("the banner is fully shown", () => chain.bannerAlpha >= 1f, 60 * 2);
        // The chain tolls once the banner is in.
        Assert.Equal(new[] { SM_ChainManager.CHAIN_SOUND }, sound.played);
        Assert.True(started < 0, "the waves waited for the banner");
        app.Steps.Until("the waves start after the chain", () => started >= 0, 60 * 10);
        // Measured in unscaled seconds from the chain's start, with some room for the length of a
        // frame. The banner has faded out completely by then.
        Assert.InRange(started - chainAt, 4.4, 4.7);
        Assert.Equal(0f, alphaAtStart);

        // The next day plays no chain.
        playUntilCamp(level, 2);
        // Day 3 lies past the last soul day, so its waves must start with no chain before them.
        level.SelectNode(Vantorra.Game.Maps.Map.MapNodeType.Wave);
        app.Steps.Until("day 3 starts", () => level.m_WaveManager.waveState != WaveManager.WaveState.Pause, 60 * 5);
        Assert.False(chain.chainPlaying);
    }

    /// <summary>
    /// The run resumes in the camp after two days, so day 3 comes next. With a last day of 2 it is
    /// already past the limit; with 3 it is the last soul day itself.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_run_continued_past_the_last_soul_day_drops_no_souls_and_one_continued_on_it_still_plays_the_chain(int lastDate, bool drops)
    {
        SM_LevelManager level = start();
        playUntilCamp(level, 2);
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(GameManager.instance!.GetAutoSaveLevelInfo()!);
        SM_LevelManager back = start(continued: true);
        // The limit has to be set before the step, after which dropSoul must agree with it.
        SM_ResearchManagement.lastDate = lastDate;
        app.Host.Step();
        Assert.Equal(3, back.dayNumber);
        Assert.Equal(drops, GameMaster.dropSoul);

        var chain = back.GetComponent<SM_ChainManager>()!;
        bool chainPlayed = false;
        // Subscribed while the camp is still up, since a chain played on leaving it would
        // otherwise be missed.
        chain.chainStarted += () => chainPlayed = true;
        app.Steps.Until("day 3's waves start", () => back.flowState == LevelFlowState.Defend && back.m_WaveManager.waveState != WaveManager.WaveState.Pause, 60 * 20);
        Assert.Equal(drops, chainPlayed);
        // Both cases end the same way: souls were off from the start, or the chain has just turned
        // them off.
        Assert.False(GameMaster.dropSoul);
    }

    [Fact]
    public void Later_days_draw_their_waves_from_the_pools_and_milestone_days_have_their_own_bosses()
    {
        SM_LevelManager level = start();
        var waves = (SM_WaveManager)level.m_WaveManager;
        var db = (SM_MapDB)level.mapDB!;
        (int day, Wave.WaveType type, IReadOnlyList<Wave> pool, int min, int max)[] cases =
        {
            (10, Wave.WaveType.Boss, db.randomBossWaves, 0, 7),
            (20, Wave.WaveType.Boss, db.randomBossWaves, 0, 7),
            (30, Wave.WaveType.Boss, db.randomBossWaves, 0, 7),
            (35, Wave.WaveType.Elite, db.randomEliteWaves, 0, 3),
            (31, Wave.WaveType.Base, db.randomBaseWaves, 0, 3),
            (70, Wave.WaveType.Boss, db.randomBossWaves, 7, 11),
            (100, Wave.WaveType.Boss, db.randomBossWaves, 11, 12),
            (110, Wave.WaveType.Boss, db.randomBossWaves, 0, 7),
            (120, Wave.WaveType.Boss, db.randomBossWaves, 12, 13),
        };
        // Here min is included and max is not. The first seven bosses serve ordinary boss days, 7
        // to 10 belong to day 70, 11 to day 100 and 12 to day 120, while day 110 falls back to the
        // first seven.
        foreach (var (day, type, pool, min, max) in cases)
        {
            Assert.Equal(type, SM_WaveManager.WaveTypeOfDay(day));
            // The draw is random, so one draw could land in the range by luck; forty make a wrong
            // range likely to show.
            for (int draw = 0; draw < 40; draw++)
            {
                // A wave from outside the pool gives -1, which fails the lower bound.
                int index = indexOf(pool, waves.WaveOfDay(day, type));
                Assert.True(index >= min && index < max, $"day {day}: wave {index} of its pool, expected {min} to {max - 1}");
            }
        }

        // Early days ask the first act's table (day 25 for difficulty 24).
        Assert.Same(db.GetWave(Wave.WaveType.Elite, 0, 24), waves.WaveOfDay(25, Wave.WaveType.Elite));
    }

    private static int indexOf(IReadOnlyList<Wave> pool, Wave wave)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            // Compared by reference, so the index belongs to the very object drawn and not to
            // another wave with the same content.
            if (ReferenceEquals(pool[i], wave))
                return i;
        }

        return -1;
    }
}
