/*
 * Drives a LevelManager by direct calls on a small level and checks its progress, currencies,
 * life, end conditions and resume. Every test goes through load, which builds the scene from a
 * fixed map source and test enemies, then stores the level and a recorder in the fields. The tests
 * then call methods such as IntroCompleted, SelectNode and ExitMode and compare the level,
 * GameMaster and the recorded events. Static settings such as levelMode and continueGamePlay must
 * be set before load, because the level reads them as it starts.
 */
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Game.AutoSave;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Maps;
using static Vantorra.Game.Maps.Map;

namespace Vantorra.Game.Tests.Game.Managers;

/// <summary>The level manager on a small level built in code, driven step by step.</summary>
public sealed class LevelManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// This and the recorder are empty until load has run, so each test has to call load before it
    /// touches them.
    /// </summary>
    private LevelManager level = null!;
    private FlowRecorder recorder = null!;

    public LevelManagerTests()
    {
        GameStatics.ResetForTests();
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }

    /// <summary>One act of <paramref name="steps"/> steps whose budget is the given nodes, twice over.</summary>
    private static MapDB twoActs(int steps, params NodeCount[] nodes)
    {
        // One configuration object serves as both acts, so they have the same steps and the same
        // node budget.
        MapDataConfiguration act = MapTestData.Act(steps, 3, nodes);
        return MapTestData.Db(act, act);
    }

    private void load(MapDB? db, AS_LevelInfo? continued = null)
    {
        host.LoadScene("LevelTest", _ =>
        {
            new GameObject("Fader").AddComponent<global::Vantorra.Core.Utility.Fader>();
            // The object stays inactive while its components are added and filled. Activating it
            // starts the level, which needs the map source and the saved record by then.
            var go = new GameObject("Level", active: false);
            go.AddComponent<WaveManager>().enemySource = new TestEnemySource();
            LevelManager l = go.AddComponent<LevelManager>();
            l.mapSource = new FixedMapSource { db = db };
            l.savedLevelInfo = continued;
            go.SetActive(true);
        });
        level = LevelManager.instance!;
        // Attached after the load, so the list holds only what happens after the start-up. With
        // waveEvents on it also records the changes of the wave state.
        recorder = new FlowRecorder(level, host.Runtime, waveEvents: true);
    }

    [Fact]
    public void A_new_run_starts_in_the_intro_with_the_map_data_resources()
    {
        // A value other than the expected 1, so the check below proves that starting a run resets
        // the ratio.
        GameMaster.enemyHealthRatio = 3f;
        load(twoActs(6, MapTestData.Node(MapNodeType.Wave, 4, 4)));

        Assert.Equal(LevelFlowState.Intro, level.flowState);
        Assert.Empty(recorder.Events);
        // The progress stack starts at 1, not 0. Two make a rise in difficulty, so the first
        // cleared node already completes the pair.
        Assert.Equal((0, 0, 0, 1, 0), (level.currentAct, level.currentProgress, level.currentWaveDifficulty, level.progressStack, level.soul.value));
        Assert.Equal((10, 10, 5), (level.life.maxLife, level.life.currentLife, level.gold.value));
        Assert.Equal(1f, GameMaster.enemyHealthRatio);
        Assert.Equal(2, level.allMap.Count);
        Assert.Equal(1, level.finalAct);
    }

    [Fact]
    public void The_wave_difficulty_rises_after_the_first_node_then_every_second_one_up_to_seventeen()
    {
        // The act is longer than the 40 exits below, so the loop never reaches the end of the act,
        // where other rules apply.
        MapDataConfiguration act = MapTestData.Act(45, 3, MapTestData.Node(MapNodeType.Wave, 43, 43));
        load(MapTestData.Db(act));
        level.IntroCompleted();

        var difficulties = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            // Each call counts as one cleared node, even though no node is chosen in between.
            level.ExitMode();
            difficulties.Add(level.currentWaveDifficulty);
        }

        var expected = new List<int>();
        for (int k = 1; k <= 40; k++)
            expected.Add(Math.Min(1 + (k - 1) / 2, 17));
        // The integer division gives 1, 1, 2, 2, 3 and so on; the 33rd node reaches 1 + 32 / 2 =
        // 17, and from there Math.Min keeps the value.
        Assert.Equal(expected, difficulties);
        Assert.Equal(40, GameMaster.clearNodeCount);
    }

    [Fact]
    public void A_boss_defend_left_in_the_middle_of_an_act_does_not_count_toward_the_difficulty()
    {
        load(twoActs(8, MapTestData.Node(MapNodeType.Wave, 3, 3), MapTestData.Node(MapNodeType.Boss, 3, 3)));
        level.IntroCompleted();
        level.ExitMode();
        // The first exit raised the stack from 1 to 2, which was turned into one step of
        // difficulty and left the stack at 0.
        Assert.Equal((1, 0), (level.currentWaveDifficulty, level.progressStack));

        level.SelectNode(MapNodeType.Boss);
        Assert.Equal(Wave.WaveType.Boss, level.m_WaveManager.currentWaveType);
        level.ExitMode();
        // The boss defend changes neither number, where a normal node would have made the stack 1.
        Assert.Equal((1, 0), (level.currentWaveDifficulty, level.progressStack));

        level.SelectNode(MapNodeType.Wave);
        level.ExitMode();
        Assert.Equal((1, 1), (level.currentWaveDifficulty, level.progressStack));
        level.SelectNode(MapNodeType.Rest);
        level.ExitMode();
        // A rest node counts like a wave: together they fill the stack to 2, which raises the
        // difficulty and empties the stack again.
        Assert.Equal((2, 0), (level.currentWaveDifficulty, level.progressStack));
    }

    [Fact]
    public void Choosing_a_node_outside_the_map_board_is_ignored()
    {
        load(twoActs(6, MapTestData.Node(MapNodeType.Wave, 4, 4)));
        // The level is still in the intro, and a node can be chosen only on the map board, so
        // neither the state nor the events may change.
        level.SelectNode(MapNodeType.Wave);
        Assert.Equal(LevelFlowState.Intro, level.flowState);
        Assert.Empty(recorder.Events);
    }

    [Theory]
    [InlineData(27, 2, 7)]
    [InlineData(9, 0, 9)]
    [InlineData(30, 3, 0)]
    public void Souls_become_gold_at_ten_to_one_keeping_the_remainder(int souls, int gained, int left)
    {
        load(twoActs(6, MapTestData.Node(MapNodeType.Wave, 4, 4)));
        level.soul.AddValue(souls);

        level.ConvertSoulToGold();

        // The level starts with 5 gold. With 27 souls, 2 gold are gained for a total of 7, and 7
        // souls stay.
        Assert.Equal(5 + gained, level.gold.value);
        Assert.Equal(left, level.soul.value);
        // The event is raised even if nothing was exchanged: 9 souls give onExchangeCurrency(0).
        Assert.Equal(new[] { $"onExchangeCurrency({gained})" }, recorder.Events);
    }

    [Theory]
    [InlineData(LevelMode.Base, EnemyData.EnemyTier.Base, 9)]
    [InlineData(LevelMode.Base, EnemyData.EnemyTier.Elite, 9)]
    [InlineData(LevelMode.Base, EnemyData.EnemyTier.Boss, 5)]
    [InlineData(LevelMode.Survival, EnemyData.EnemyTier.Boss, 0)]
    public void An_enemy_at_the_end_of_the_path_costs_life_by_its_tier(LevelMode mode, EnemyData.EnemyTier tier, int lifeLeft)
    {
        GameMaster.levelMode = mode;
        load(twoActs(6, MapTestData.Node(MapNodeType.Wave, 4, 4)));
        level.IntroCompleted();

        level.EnemyMissed(tier);

        // From 10 life, a Base or Elite enemy takes 1 and a Boss takes 5. In Survival a Boss
        // leaves nothing, so a single one ends the run.
        Assert.Equal(lifeLeft, level.life.currentLife);
        Assert.Equal(1, GameMaster.missUnitCount);
    }

    [Fact]
    public void Losing_pauses_the_waves_and_raises_level_failed_before_the_state_change_and_then_nothing_is_lost()
    {
        load(twoActs(6, MapTestData.Node(MapNodeType.Wave, 4, 4)));
        level.IntroCompleted();
        host.StepSeconds(1);
        // Drops the events of the start of the defend, so the list compared below holds only those
        // of the loss.
        recorder.Events.Clear();

        level.HomebaseDamaged(10);

        Assert.Equal(new[] { "waveStateChanged(Pause)", "levelFailed(wave Pause)", "changeFlowState(Defend,Lose)" }, recorder.Events);
        // Once the level is lost, further misses, damage and attempts to fail it are ignored: the
        // miss is not counted and the three events stay the only ones.
        level.EnemyMissed(EnemyData.EnemyTier.Base);
        level.HomebaseDamaged(3);
        level.TryLevelFailed();
        Assert.Equal(0, GameMaster.missUnitCount);
        Assert.Equal(3, recorder.Events.Count);
    }

    [Fact]
    public void A_defend_ends_once_when_every_enemy_has_spawned_and_none_is_left()
    {
        load(twoActs(6, MapTestData.Node(MapNodeType.Wave, 4, 4)));
        var living = new List<EnemyController>();
        // Subscribed before the intro ends, because that starts the waves and the first spawns
        // would otherwise be missed.
        level.m_WaveManager.onSpawn += living.Add;
        level.IntroCompleted();

        // Rounds spawn for 95 s; every enemy is killed at once until the last round, then one is left standing.
        var steps = new StepRunner(host);
        steps.Until("the third round spawns", () => level.m_WaveManager.currentRound == 3 && level.m_WaveManager.waveState == WaveManager.WaveState.Spawning, 10_000);
        // The copy is needed because living grows as more enemies spawn; the check after the next
        // second must cover just the enemies killed here.
        List<EnemyController> killed = living.Distinct().ToList();
        foreach (EnemyController e in killed)
            kill(e);
        host.StepSeconds(1);
        // Killing everything on the field is not enough while rounds are still to come.
        Assert.DoesNotContain("waveCompleted", recorder.Events);
        Assert.All(killed, e => Assert.True(e.enemyRemoved));

        steps.Until("every round has spawned", () => level.m_WaveManager.waveState == WaveManager.WaveState.AllEnemiesSpawned, 10_000);
        Assert.True(level.numOfEnemies > 0);
        // The other half of the condition: every round has spawned, but enemies are still alive,
        // so the defend goes on.
        Assert.DoesNotContain("waveCompleted", recorder.Events);

        List<EnemyController> left = living.Where(e => !e.isDead).Distinct().ToList();
        foreach (EnemyController e in left)
            kill(e);
        // A killed enemy counts out of the level when its death fade is over.
        host.StepSeconds(1);
        Assert.Single(recorder.Events, "waveCompleted");

        // An extra decrement cannot end it again.
        level.DecrementNumberOfEnemies();
        level.TryEndDefend();
        Assert.Single(recorder.Events, "waveCompleted");
        // The extra decrement came when the count was already 0, and it must not go below that.
        Assert.Equal(0, level.numOfEnemies);
    }

    [Fact]
    public void The_enemy_health_ratio_follows_the_progress_of_the_whole_run()
    {
        MapDataConfiguration act = MapTestData.Act(15, 3, MapTestData.Node(MapNodeType.Wave, 13, 13));
        load(MapTestData.Db(act));
        level.IntroCompleted();

        level.ExitMode();
        // At progress 1 the logarithm is 0, so the first node leaves the ratio at its base of 1.
        Assert.Equal(1f, GameMaster.enemyHealthRatio);
        for (int i = 0; i < 9; i++)
            level.ExitMode();

        // act 1, progress 10, constants 1 and 0.3: log10(10) x 11 x 0.4 + 1.
        Assert.Equal(5.4f, GameMaster.enemyHealthRatio, 4);
    }

    [Fact]
    public void Without_map_data_the_level_logs_the_fault_asks_to_quit_and_stays_still()
    {
        load(null);

        Assert.False(level.hasMapData);
        Assert.True(host.Runtime.Platform.QuitRequested);
        Assert.True(host.Runtime.Logger.ErrorCount > 0);

        // Each of these calls would move a normal level on. Without map data they must do nothing,
        // even though the host keeps stepping after the request to quit.
        level.IntroCompleted();
        level.SelectNode(MapNodeType.Wave);
        level.ExitMode();
        level.LazyContinueGame();
        host.StepSeconds(2);
        Assert.Equal(LevelFlowState.Intro, level.flowState);
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void A_continued_run_restores_the_saved_level_and_shows_the_map_board()
    {
        MapDB db = twoActs(6, MapTestData.Node(MapNodeType.Wave, 4, 4));
        // The maps come from different seeds and are separate objects, so the identity check below
        // can tell which act's map was taken.
        var saved = new List<Vantorra.Game.Maps.Map> { db.CreateMap(0, new Engine.Randomness.GameRandom(5))!, db.CreateMap(1, new Engine.Randomness.GameRandom(6))! };
        GameMaster.continueGamePlay = true;
        load(db, new AS_LevelInfo
        {
            levelMode = LevelMode.Base, difficulty = 0, maps = saved, life = 7, gold = 12, soul = 4, playerLevel = 2, xp = 3,
            act = 1, progress = 2, allProgress = 8, progressStack = 1, waveDifficulty = 4,
        });

        Assert.Equal(LevelFlowState.MapBoard, level.flowState);
        // The saved act is a zero-based index, so act 1 is the second map. The saved object itself
        // is used, not a newly generated map.
        Assert.Same(saved[1], level.currentMap);
        // The record holds only the current life of 7; the maximum of 10 comes from the map data.
        Assert.Equal((10, 7, 12, 4), (level.life.maxLife, level.life.currentLife, level.gold.value, level.soul.value));
        Assert.Equal((2, 3), (level.level.lv, level.level.xp));
        Assert.Equal((1, 2, 8, 1, 4), (level.currentAct, level.currentProgress, level.currentAllProgress, level.progressStack, level.currentWaveDifficulty));
        // The ratio is not part of this record; it is derived again from the restored progress,
        // which is already past the point where it equals 1.
        Assert.True(GameMaster.enemyHealthRatio > 1f);

        // The continued run's screen change goes the usual way: the cover, then the load behind it.
        level.LazyContinueGame();
        // Half a second covers both halves of the screen change. No state change is in the list
        // because the level had already switched to the map board during the load, before the
        // recorder was attached.
        host.StepSeconds(0.5);
        Assert.Equal(new[] { "preLoadMode(MapBoard)", "loadMode(MapBoard)", "unloadMode(Intro)", "lazyChangeMode(MapBoard)", "loadCompleted(MapBoard)", "onStartMode(MapBoard)" }, recorder.Events);
    }

    [Fact]
    public void A_continued_run_whose_record_lacks_the_maps_generates_them_and_goes_on()
    {
        MapDB db = twoActs(6, MapTestData.Node(MapNodeType.Wave, 4, 4));
        GameMaster.continueGamePlay = true;
        load(db, new AS_LevelInfo { levelMode = LevelMode.Base, life = 7, act = 1, progress = 2, allProgress = 8, progressStack = 1 });

        Assert.Equal(LevelFlowState.MapBoard, level.flowState);
        Assert.Equal(2, level.allMap.Count);
        Assert.Equal(6, level.currentMap.mapCount);
        // The missing maps do not stop the resume, but they leave an entry in the log.
        Assert.Contains(host.Runtime.Logger.RecentEntries(), e => e.Message.Contains("act maps for 2 acts", StringComparison.Ordinal));

        level.LazyContinueGame();
        host.StepSeconds(0.5);
        Assert.Contains("onStartMode(MapBoard)", recorder.Events);
    }

    [Fact]
    public void A_continued_run_without_a_record_fails_with_the_missing_record_message()
    {
        GameMaster.continueGamePlay = true;
        load(twoActs(6, MapTestData.Node(MapNodeType.Wave, 4, 4)));
        // The exception is thrown while the level starts inside the host, which logs it instead of
        // passing it to the test, so the message is looked up in the log.
        Assert.Contains(host.Runtime.Logger.RecentEntries(), e => e.Message.Contains("levelInfo = null", StringComparison.Ordinal));
    }

    /// <summary>
    /// Deals exactly the remaining HP as True damage, so one hit is enough as long as that damage
    /// arrives in full. The enemy leaves the level's count only after its death fade, so callers
    /// must step the host before they check the count.
    /// </summary>
    private static void kill(EnemyController e)
        => e.TakeDamage(e.currentHP, DamageType.True, null, AttackType.Effect, false);
}
