/*
 * Drives the tower mode frame by frame and checks its climb, its floor display, its hunts and its
 * score. The load helper writes the mode and the floor band into GameMaster before it builds the
 * scene, because the choice travels through those statics. StepRunner then steps the host until a
 * condition holds, within a frame limit, and the autoplay option plays the long runs. The statics
 * are reset before and after each test, so no run sees the counters of another.
 */
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;

namespace Vantorra.Game.Tests.Game.Managers;

/// <summary>The tower mode: whole floor bands played headless, its act change, its hunting boss waves and its score.</summary>
public sealed class TowerModeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TowerModeTests()
    {
        GameStatics.ResetForTests();
    }

    public void Dispose()
    {
        // The host goes first, so anything its teardown still writes into the statics is cleared
        // by the reset after it.
        host.Dispose();
        GameStatics.ResetForTests();
    }

    private LevelManager load(TowerOfSilenceFloor floor, BattleSceneOptions options)
    {
        GameMaster.levelMode = LevelMode.TowerOfSilence;
        GameMaster.towerFloor = floor;
        host.LoadScene(GameScenes.TOWER_OF_SILENCE, scene => BaseModeScene.BuildTowerMode(scene, options));
        // The scene builder does not return the level manager, so it is taken from the static
        // instance that the loaded scene has set.
        return LevelManager.instance!;
    }

    [Theory]
    [InlineData(TowerOfSilenceFloor.OneToTwentyFive)]
    [InlineData(TowerOfSilenceFloor.SeventyToOneHundred)]
    [InlineData(TowerOfSilenceFloor.HundredThirtyToHundredSeventy)]
    public void A_floor_band_is_climbed_floor_by_floor_to_a_win_without_a_second_act_intro(TowerOfSilenceFloor floor)
    {
        LevelManager level = load(floor, new BattleSceneOptions { autoplay = true });
        var tower = Assert.IsType<TOS_LevelManager>(level);
        var db = Assert.IsType<TOS_MapDB>(level.mapDB);
        Assert.Equal(floor, db.floor);
        Assert.Equal(db.startingFloor, tower.currentFloor);
        // The length of the band is the sum of the map counts of its acts; the cleared floors and
        // the last floor are checked against it below.
        int floors = 0;
        foreach (var c in db.configurations)
            floors += c.mapCount;

        var states = new List<(LevelFlowState from, LevelFlowState to)>();
        // Recording starts after the scene has loaded, so an Intro found in this list would be a
        // later one than the intro that opens the run.
        level.changeFlowState += (from, to) => states.Add((from, to));
        bool hunted = false;
        // Hunting is a passing state, so the flag is latched with |= and stays true when the next
        // state arrives.
        level.m_WaveManager.waveStateChanged += s => hunted |= s == WaveManager.WaveState.Hunting;

        // The detail text is a delegate, so it describes the run as it stands when the text is
        // asked for, not as it was at the start.
        new StepRunner(host).Until("the band is climbed", () => level.isGameOver, maxFrames: 600_000,
                                   detail: () => $"{level.flowState} act {level.currentAct} floor {tower.currentFloor}");

        Assert.Equal(LevelFlowState.Win, level.flowState);
        // The act changes went straight to the map board: the only intro was the first one.
        Assert.DoesNotContain(states, s => s.to == LevelFlowState.Intro);
        Assert.Equal(db.configurations.Count - 1, level.currentAct);
        // Every floor counted once: those left through the board, the act changes, and the last one won.
        Assert.Equal(floors, GameMaster.clearNodeCount);
        // The whole band counts as one cleared act, although currentAct has moved through each of
        // its configurations.
        Assert.Equal(1, GameMaster.clearActCount);
        // The starting floor is itself one of the floors, hence the minus one: a start of 1 with
        // 25 floors ends on 25.
        Assert.Equal(db.startingFloor + floors - 1, tower.currentFloor);
        Assert.True(hunted, "no boss wave of the band hunted");
    }

    [Fact]
    public void The_top_bar_counts_the_floor_the_run_stands_on()
    {
        LevelManager level = load(TowerOfSilenceFloor.TwentySixToFifty, new BattleSceneOptions { autoplay = true, interactive = true });
        host.Step(2);
        var roots = new List<Vantorra.Engine.Scenes.GameObject>();
        host.Scenes.ActiveScene.GetRootObjects(roots);
        Vantorra.Game.UI.HUD.TOS_WaveStateUI? display = null;
        foreach (var root in roots)
            display ??= root.GetComponentInChildren<Vantorra.Game.UI.HUD.TOS_WaveStateUI>();
        Assert.NotNull(display);
        Assert.Equal("Floor 26", display!.actLabel!.Text);

        // Past the first act: the board of the next act shows the floor reached, counted across the act change.
        int firstAct = level.mapDB!.configurations[0].mapCount;
        new StepRunner(host).Until("the second act's board", () => level.currentAct == 1 && level.flowState == LevelFlowState.MapBoard && level.currentProgress == 1,
                                   maxFrames: 400_000);
        host.Step(60);
        // Progress counts from zero within an act, so progress 1 is the second floor of the new
        // act. With a first act of five maps, floors 26 to 30 belong to it, 31 opens the second
        // act and 32 is shown here.
        Assert.Equal(26 + firstAct + 1, display.currentFloor);
        Assert.Equal($"Floor {26 + firstAct + 1}", display.actLabel.Text);
    }

    [Fact]
    public void A_band_whose_enemies_all_get_through_is_lost()
    {
        // LetThrough keeps the autopilot moving the run along while enemies get past, so the run
        // has to end through the loss of life.
        LevelManager level = load(TowerOfSilenceFloor.OneToTwentyFive, new BattleSceneOptions { autoplay = true, defence = FlowAutopilot.Defence.LetThrough });
        new StepRunner(host).Until("the band is lost", () => level.isGameOver, maxFrames: 400_000);
        Assert.Equal(LevelFlowState.Lose, level.flowState);
        Assert.True(level.life.currentLife <= 0);
    }

    [Fact]
    public void A_hunting_boss_wave_ends_its_last_round_in_the_hunt_and_the_round_only_when_the_hunt_runs_out()
    {
        LevelManager level = load(TowerOfSilenceFloor.OneToTwentyFive, new BattleSceneOptions());
        var waves = Assert.IsType<TOS_WaveManager>(level.m_WaveManager);
        // All three events write into one list, so their order can be checked and not just their
        // number.
        var events = new List<string>();
        waves.waveStateChanged += s => events.Add(s.ToString());
        waves.roundEnd += () => events.Add("roundEnd");
        waves.huntTimeOver += () => events.Add("huntTimeOver");

        // The odd acts' boss waves hunt for 45 s; the even acts' and a plain wave never do.
        waves.LoadWaves(Wave.WaveType.Base, 1, 0);
        Assert.Equal(0f, waves.huntTime);
        waves.LoadWaves(Wave.WaveType.Boss, 0, 0);
        Assert.Equal(0f, waves.huntTime);
        // Acts count from zero, so index 1 is the second act, the first whose boss wave hunts.
        waves.LoadWaves(Wave.WaveType.Boss, 1, 0);
        var boss = Assert.IsType<TOS_BossWave>(waves.currentWave);
        Assert.Equal(45f, waves.huntTime);
        waves.WaveStart();

        new StepRunner(host).Until("the hunt starts", () => waves.waveState == WaveManager.WaveState.Hunting, maxFrames: 60 * 60 * 5);
        int rounds = events.Count(e => e == "roundEnd");
        // The last round is still open while the hunt runs, so one roundEnd is outstanding: a wave
        // of ten rounds would have raised nine.
        Assert.Equal(boss.numOfRound - 1, rounds);
        Assert.Equal(45f, waves.targetTime);

        // At 60 frames a second this limit is 55 seconds, ten more than the hunt lasts.
        new StepRunner(host).Until("the hunt runs out", () => waves.waveState == WaveManager.WaveState.AllEnemiesSpawned, maxFrames: 60 * 55);
        // When the hunt runs out, the state changes first, then the round that was held open ends,
        // and the time-out is reported last.
        Assert.Equal(new[] { "Hunting", "AllEnemiesSpawned", "roundEnd", "huntTimeOver" }, events.TakeLast(4));
    }

    [Fact]
    public void A_boss_defend_in_its_hunt_ends_as_soon_as_the_last_enemy_dies()
    {
        LevelManager level = load(TowerOfSilenceFloor.OneToTwentyFive, new BattleSceneOptions());
        var waves = level.m_WaveManager;
        bool completed = false;
        level.waveCompleted += () => completed = true;
        // The second act's boss hunts.
        waves.LoadWaves(Wave.WaveType.Boss, 1, 0);
        waves.WaveStart();
        new StepRunner(host).Until("the hunt starts", () => waves.waveState == WaveManager.WaveState.Hunting, maxFrames: 60 * 60 * 5);
        Assert.False(completed);
        // Enemies must still be on the field at this point, or the loop below would have nothing
        // to clear and would prove nothing.
        Assert.True(level.numOfEnemies > 0);

        // Nobody defends here: the field is cleared by hand, the last death ending the defend inside the hunt.
        while (level.numOfEnemies > 0)
            level.DecrementNumberOfEnemies();
        // No frame is stepped while the count goes down, so waveCompleted has to be raised inside
        // the last of those calls.
        Assert.True(completed);
        // The state is still Hunting, so it was the last death that completed the defend and not
        // the end of the hunt's time.
        Assert.Equal(WaveManager.WaveState.Hunting, waves.waveState);
    }

    /// <summary>
    /// Each expected value is written as its parts. In the first row 12 floors give 24, one boss
    /// gives 5, a life of 45 gives 9 and no misses give 25, together 63. Other rows sit on either
    /// side of a step: a life of 89 gives 25 and 90 gives 35. The band matters as well: in the last
    /// row floors and bosses take 95 of the 120, leaving less than the 35 that the same life earned
    /// in the row before.
    /// </summary>
    [Theory]
    // life, cleared floors, bosses, misses, band, expected
    [InlineData(45, 12, 1, 0, TowerOfSilenceFloor.OneToTwentyFive, 24 + 5 + 9 + 25)]
    [InlineData(9, 0, 0, 16, TowerOfSilenceFloor.OneToTwentyFive, 0)]
    [InlineData(10, 1, 0, 3, TowerOfSilenceFloor.TwentySixToFifty, 2 + 0 + 19)]
    [InlineData(69, 0, 0, 8, TowerOfSilenceFloor.FiftyOneToSeventy, 15 + 12)]
    [InlineData(70, 0, 0, 15, TowerOfSilenceFloor.SeventyToOneHundred, 20 + 6)]
    [InlineData(89, 0, 0, 16, TowerOfSilenceFloor.HundredOneToHundredThirty, 25)]
    [InlineData(90, 0, 0, 16, TowerOfSilenceFloor.HundredOneToHundredThirty, 35)]
    [InlineData(90, 40, 3, 0, TowerOfSilenceFloor.HundredThirtyToHundredSeventy, 80 + 15 + 25)]
    public void The_tower_score_counts_floors_bosses_life_and_misses(int life, int floors, int bosses, int misses, TowerOfSilenceFloor band, int expected)
    {
        GameMaster.towerFloor = band;
        GameMaster.clearLife = life;
        GameMaster.clearNodeCount = floors;
        GameMaster.killBossCount = bosses;
        GameMaster.missUnitCount = misses;
        // The calculator takes its figures from GameMaster and not from arguments, so the counters
        // have to be set before it is asked.
        var calculator = new Vantorra.Engine.Scenes.GameObject("Score").AddComponent<TOS_ScoreCalculator>();
        Assert.Equal(expected, calculator.CalculateTotalScore());
        // The count text has one line for each figure, and the sixth opens with the number of
        // cleared floors.
        string[] lines = calculator.GetCountString().Split('\n');
        Assert.Equal(6, lines.Length);
        Assert.StartsWith(floors.ToString(System.Globalization.CultureInfo.InvariantCulture), lines[5], StringComparison.Ordinal);
    }
}
