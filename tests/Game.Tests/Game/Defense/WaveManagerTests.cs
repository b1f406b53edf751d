/*
 * Runs the wave clock on a headless host and checks the states it passes through, the events it
 * raises and the times at which it spawns. The start helper builds a map whose base waves hold one
 * wave, puts the manager in a scene, hooks its events into the recording lists and starts the
 * wave. A test then steps the host and reads events, spawns and roundStarts. The lists belong to
 * the test instance, so they begin empty for each test, while the static game state has to be
 * reset before and after.
 */
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Maps;

namespace Vantorra.Game.Tests.Game.Defense;

/// <summary>The wave clock alone on a scene object, spawning into a recorder.</summary>
public sealed class WaveManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();
    private readonly List<(double time, int enemy)> spawns = new();
    /// <summary>
    /// Null until start has loaded its scene, so a test must call start before it touches this.
    /// </summary>
    private WaveManager waves = null!;

    public WaveManagerTests()
    {
        GameStatics.ResetForTests();
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }

    /// <summary>
    /// Builds one row of a wave. The entries keep their order, and passing none gives a row with an
    /// empty list, which the selection error test relies on.
    /// </summary>
    private static WaveConfiguration row(float activateDelay, float delayMin, float delayMax, bool repeat, params (int enemy, int weight)[] entries)
    {
        var list = new WeightedSpawnConfiguration[entries.Length];
        for (int i = 0; i < entries.Length; i++)
            list[i] = new WeightedSpawnConfiguration { spawnConfiguration = new EnemySpawnConfiguration(entries[i].enemy), weight = entries[i].weight };
        return new WaveConfiguration { activateDelay = activateDelay, spawnDelay = new MinMax(delayMin, delayMax), repeatSpawn = repeat, spawnConfigurations = list };
    }

    private void start(params WaveConfiguration[] rows)
    {
        var wave = new Wave { waveType = Wave.WaveType.Base, difficulty = 0, waveConfigurations = rows };
        // Lends its name, nodes, elite waves and boss wave to the map below, so only the base
        // waves are replaced by the wave under test.
        MapDataConfiguration act = MapTestData.Act(3, 3, MapTestData.Node(Vantorra.Game.Maps.Map.MapNodeType.Wave, 1, 1));
        MapDB db = MapTestData.Db(new MapDataConfiguration
        {
            actName = act.actName,
            maxBatchCount = 3,
            mapCount = 3,
            nodes = act.nodes,
            baseWaves = new[] { wave },
            eliteWaves = act.eliteWaves,
            bossWave = act.bossWave,
        });

        // The scene callback assigns waves, and the lines after this call use it at once, so the
        // scene has to be built by the time LoadScene returns.
        host.LoadScene("WaveTest", _ =>
        {
            var go = new GameObject("Waves");
            waves = go.AddComponent<WaveManager>();
            waves.enemySource = new TestEnemySource();
        });
        waves.SetupWaveDB(db);
        // The handlers go on before LoadWaves and WaveStart, otherwise the opening Resting change
        // and waveStart would be missing from the list.
        waves.waveStateChanged += s => events.Add($"waveStateChanged({s})");
        waves.roundStart += () =>
        {
            events.Add("roundStart");
            roundStarts.Add(host.Runtime.Clock.FixedTime);
        };
        waves.roundEnd += () => events.Add("roundEnd");
        waves.waveStart += () => events.Add("waveStart");
        waves.onSpawn += e => spawns.Add((host.Runtime.Clock.FixedTime, e.enemyData!.ID));
        waves.LoadWaves(Wave.WaveType.Base, 0, 0);
        waves.WaveStart();
    }

    /// <summary>
    /// Stays 0 unless a test sets it after start; spawnTimes subtracts it to give times counted
    /// from the start of the wave.
    /// </summary>
    private double started;
    private readonly List<double> roundStarts = new();

    private List<double> spawnTimes() => spawns.Select(s => Math.Round(s.time - started, 2)).ToList();

    [Fact]
    public void A_three_round_wave_rests_waits_and_spawns_in_rounds_of_twenty_seconds()
    {
        start(row(0f, 1f, 1f, true, (0, 100)));
        started = host.Runtime.Clock.FixedTime;
        // Three rounds of 20 s after waits of 15, 10 and 10 s end at 95 s, so 100 s takes in the
        // whole wave.
        host.StepSeconds(100);

        Assert.Equal(WaveManager.WaveState.AllEnemiesSpawned, waves.waveState);
        // The order matters: the state changes before roundStart or roundEnd is raised, and the
        // last round goes straight to AllEnemiesSpawned without another Waiting.
        Assert.Equal(new[]
        {
            "waveStateChanged(Resting)", "waveStart",
            "waveStateChanged(Waiting)",
            "waveStateChanged(Spawning)", "roundStart", "waveStateChanged(Waiting)", "roundEnd",
            "waveStateChanged(Spawning)", "roundStart", "waveStateChanged(Waiting)", "roundEnd",
            "waveStateChanged(Spawning)", "roundStart", "waveStateChanged(AllEnemiesSpawned)", "roundEnd",
        }, events);

        // Spawning from 15 to 35 s, 45 to 65 s and 75 to 95 s, one enemy a second.
        List<double> times = spawnTimes();
        Assert.Equal(60, times.Count);
        Assert.All(times, t => Assert.True(t >= 15 && t < 35.05 || t >= 45 && t < 65.05 || t >= 75 && t < 95.05, $"spawn at {t} s"));
        Assert.InRange(times[0], 15.0, 15.05);
        // With twenty spawns in a round, index 20 is the first spawn of the second round.
        Assert.InRange(times[20], 45.0, 45.05);
    }

    /// <summary>
    /// A delay of 3 s and then 2 s between spawns gives 3, 5 and so on up to 19, nine in all,
    /// because 21 would fall after the round's 20 s. Without repeat only the spawn at 3 s is left.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 3.0, 5.0, 7.0, 9.0, 11.0, 13.0, 15.0, 17.0, 19.0 })]
    [InlineData(false, new[] { 3.0 })]
    public void A_row_spawns_after_its_delay_then_after_every_drawn_delay_or_once(bool repeat, double[] expectedInRound)
    {
        start(row(3f, 2f, 2f, repeat, (0, 100)));
        started = host.Runtime.Clock.FixedTime;
        host.StepSeconds(100);

        // Each spawn's time within its round.
        var times = new List<double>();
        // Measures from the latest round start not after the spawn; the 1e-9 keeps a spawn at the
        // very moment of a round start in that round.
        foreach ((double time, int _) in spawns)
            times.Add(time - roundStarts.Last(r => r <= time + 1e-9));
        Assert.Equal(3, roundStarts.Count);
        var expected = new List<double>();
        for (int round = 0; round < 3; round++)
            expected.AddRange(expectedInRound);
        Assert.Equal(expected.Count, times.Count);
        // The round timer adds up fixed steps of 0.02 s, so each spawn may come a step after the exact time.
        for (int i = 0; i < times.Count; i++)
        {
            // The allowance grows with the place in the round because each delay can add its own
            // late step: the third spawn, due at 7 s, may come up to 7.063 s.
            int inRound = i % expectedInRound.Length;
            Assert.InRange(times[i], expected[i] - 0.001, expected[i] + 0.021 * (inRound + 1));
        }
    }

    [Fact]
    public void Weights_of_thirty_and_seventy_split_the_spawns_about_that_way()
    {
        start(row(0f, 0.1f, 0.1f, true, (1, 30), (2, 70)));
        host.StepSeconds(100);

        int first = spawns.Count(s => s.enemy == 1);
        int second = spawns.Count(s => s.enemy == 2);
        // A spawn each 0.1 s over 60 s of rounds is nominally 600, so 500 allows for late steps
        // and still leaves a sample large enough for the share below.
        Assert.True(first + second > 500);
        Assert.InRange(first / (double)(first + second), 0.25, 0.35);
    }

    [Fact]
    public void A_row_whose_weights_total_less_than_a_hundred_fails_with_the_selection_error()
    {
        // These weights total 90, so some draws land past the last entry. One pick could well
        // succeed, hence the thousand tries.
        WaveConfiguration short_row = row(0f, 1f, 1f, true, (1, 30), (2, 60));
        host.LoadScene("Rows", _ => { });
        var e = Assert.Throws<ArgumentException>(() =>
        {
            for (int i = 0; i < 1000; i++)
                short_row.GetSpawnConfiguration();
        });
        Assert.StartsWith("Weighted selection exceeded indexable range. Is your weightSum correct?", e.Message);

        // An empty row still takes its draw from the shared generator before it fails, as every weighted pick does.
        WaveConfiguration empty = row(0f, 1f, 1f, true);
        var expected = new Engine.Randomness.GameRandom();
        // The copy is taken before the failing pick and advanced by one draw, so equal states at
        // the end show that the pick used up exactly one number.
        expected.State = Engine.Randomness.GameRandom.Shared.State;
        expected.NextUInt();
        Assert.Equal("Cannot perform selection on an empty collection", Assert.Throws<InvalidOperationException>(() => empty.GetSpawnConfiguration()).Message);
        Assert.Equal(expected.State, Engine.Randomness.GameRandom.Shared.State);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(1.5f)]
    public void The_clock_follows_the_time_scale(float scale)
    {
        start(row(0f, 1f, 1f, true, (0, 100)));
        host.TimeScale = scale;
        double unscaledStart = host.Runtime.Clock.UnscaledTime;
        new StepRunner(host).Until("every round has spawned", () => waves.waveState == WaveManager.WaveState.AllEnemiesSpawned, maxFrames: 20_000);

        double wall = host.Runtime.Clock.UnscaledTime - unscaledStart;
        // The wave takes 95 s of game time, so at scale 2 it should last 47.5 s of unscaled time.
        Assert.InRange(wall, 95.0 / scale - 0.1, 95.0 / scale + 0.1);
        Assert.Equal(60, spawns.Count);
    }

    [Fact]
    public void At_time_scale_zero_the_clock_stands_still()
    {
        start(row(0f, 1f, 1f, true, (0, 100)));
        // Twenty seconds is inside the first round, which runs from 15 to 35 s, so spawning is
        // under way when time stops.
        host.StepSeconds(20);
        float timer = waves.timer;
        int spawned = spawns.Count;
        host.TimeScale = 0f;
        host.StepSeconds(30);

        Assert.Equal(timer, waves.timer);
        Assert.Equal(spawned, spawns.Count);
    }

    [Fact]
    public void Pausing_during_a_round_stops_all_spawning_while_the_timer_runs_on()
    {
        start(row(0f, 1f, 1f, true, (0, 100)));
        host.StepSeconds(20);
        waves.PauseWave();
        int spawned = spawns.Count;
        float timer = waves.timer;
        host.StepSeconds(100);

        Assert.Equal(WaveManager.WaveState.Pause, waves.waveState);
        Assert.Equal(spawned, spawns.Count);
        // Without the pause, 100 s would have brought two more rounds, so the unchanged spawn
        // count means something.
        Assert.True(waves.timer > timer + 99f);
    }

    [Fact]
    public void The_countdown_and_the_debug_skip()
    {
        start(row(0f, 1f, 1f, true, (0, 100)));
        waves.StateChange(WaveManager.WaveState.Waiting);
        Assert.Equal(9, waves.currentCountdown);

        // Debug mode is off here, so the skip must leave the timer at 0.
        waves.SkipFiveSeconds();
        Assert.Equal(0f, waves.timer);

        GameMaster.debugMode = true;
        // With debug mode on, one call takes the timer from 0 to 10, where the countdown reads 0
        // and the progress is full.
        waves.SkipFiveSeconds();
        Assert.Equal(10f, waves.timer);
        Assert.Equal(0, waves.currentCountdown);
        Assert.Equal(1f, waves.normlizedTimeProgress);
    }

    [Fact]
    public void The_wave_reward_is_four_six_or_eight_experience_by_wave_type()
    {
        start(row(0f, 1f, 1f, true, (0, 100)));
        // The helper loaded a base wave, so the property gives that type's reward; the other two
        // are read from the table directly.
        Assert.Equal(4, waves.waveRewardXP);
        Assert.Equal(6, waves.reward[Wave.WaveType.Elite]);
        Assert.Equal(8, waves.reward[Wave.WaveType.Boss]);
    }
}
