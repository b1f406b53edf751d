using Vantorra.Game.Enemies;

namespace Vantorra.Game.Defense;

/// <summary>
/// The boss rush's wave clock: one long fight whose rounds are the first act's base waves, one wave a round, with
/// shorter waits after the first and a hunting phase after the last. When the run ends it stops for good and can
/// clear or still the field.
/// </summary>
public class BR_WaveManager : WaveManager
{
    /// <summary>Seconds of waiting between two rounds (the first wait is <see cref="WaveManager.waitTime"/>).</summary>
    public float gapTime = 15f;

    /// <summary>Seconds of the hunting phase after the last round.</summary>
    public float huntTime = 120f;

    public event Action? huntTimeOver;

    public bool waveStarted { get; private set; }

    /// <summary>The run is over: no more ticks, phases or spawns.</summary>
    public bool levelCompleted { get; private set; }

    // The enemies on the field, as they were spawned or summoned; the dead and the returned are passed over.
    private readonly List<EnemyController> spawned = new();
    private Action<EnemyController>? trackHandler;

    /// <summary>The number of rounds: the base waves of the first act.</summary>
    public int waveCount => waveDB == null || waveDB.configurations.Count == 0 ? 0 : waveDB.configurations[0].baseWaves.Count;

    protected override void Awake()
    {
        base.Awake();
        trackHandler = track;
        onSpawn += trackHandler;
    }

    protected override void OnDestroy()
    {
        onSpawn -= trackHandler;
    }

    private void track(EnemyController enemy)
    {
        // A pooled body handed out again is the same object: it is listed once.
        if (!spawned.Contains(enemy))
            spawned.Add(enemy);
    }

    public override void Tick()
    {
        if (!levelCompleted)
            base.Tick();
    }

    public override void TryCurrentSpawn()
    {
        // Each round is a wave of its own, so the round limit is the number of waves, not the wave's rounds.
        Wave? wave = currentWave;
        if (levelCompleted || wave == null || currentRound > waveCount)
            return;
        IReadOnlyList<WaveConfiguration> rows = wave.waveConfigurations;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].AccessTime(timer))
                Spawn(rows[i].GetSpawnConfiguration());
        }
    }

    public override void ReachTargetTime()
    {
        if (levelCompleted)
            return;
        switch (waveState)
        {
            case WaveState.Resting:
                StateChange(WaveState.Waiting);
                break;
            case WaveState.Waiting:
                if (currentRound < waveCount)
                {
                    currentRound++;
                    StateChange(WaveState.Spawning);
                }

                RaiseRoundStart();
                break;
            case WaveState.Spawning:
                StateChange(currentRound < waveCount ? WaveState.Waiting : WaveState.Hunting);
                RaiseRoundEnd();
                break;
            case WaveState.Hunting:
                StateChange(WaveState.AllEnemiesSpawned);
                RaiseRoundEnd();
                huntTimeOver?.Invoke();
                break;
        }
    }

    public override void StateChange(WaveState newState)
    {
        if (levelCompleted)
            return;
        switch (newState)
        {
            case WaveState.Resting:
                RestartTimer(restTime);
                break;
            case WaveState.Waiting:
                RestartTimer(waveStarted ? gapTime : waitTime);
                waveStarted = true;
                break;
            case WaveState.Spawning:
                currentWave = waveDB!.configurations[0].baseWaves[currentRound - 1];
                currentWave.Init();
                RestartTimer(currentWave.timeToNextWave);
                break;
            case WaveState.Hunting:
                RestartTimer(huntTime);
                break;
        }

        SetWaveState(newState);
    }

    /// <summary>Ends the clock and kills every enemy on the field without credit (the boss fell).</summary>
    public void AllRemoveEnemies()
    {
        levelCompleted = true;
        for (int i = 0; i < spawned.Count; i++)
        {
            EnemyController enemy = spawned[i];
            if (isOnField(enemy))
                enemy.ForceDie();
        }
    }

    /// <summary>Ends the clock and stops every enemy on the field using its skills (the run was lost).</summary>
    public void AllStopEnemies()
    {
        levelCompleted = true;
        for (int i = 0; i < spawned.Count; i++)
        {
            EnemyController enemy = spawned[i];
            if (isOnField(enemy))
                enemy.ForceDisableSkill();
        }
    }

    private static bool isOnField(EnemyController enemy) => !enemy.IsDestroyed && enemy.GameObject.ActiveInHierarchy && !enemy.isDead && !enemy.isDying;
}
