using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Nodes;

namespace Vantorra.Game.Defense;

/// <summary>
/// The wave clock of a defend. Every fixed step it walks rest, waiting and spawning phases for the rounds of the
/// current wave and spawns enemies from the wave's rows at the start of the path.
/// </summary>
public class WaveManager : Component
{
    public enum WaveState
    {
        Resting = 0,
        Waiting = 1,
        Spawning = 2,
        AllEnemiesSpawned = 3,
        Pause = 4,
        Hunting = 5,
    }

    /// <summary>First node of the enemy path.</summary>
    public Node? startNode;

    /// <summary>Seconds of rest before a defend's first wait.</summary>
    public int restTime = 5;

    /// <summary>Seconds of waiting before each round.</summary>
    public int waitTime = 10;

    /// <summary>Where spawned enemies come from.</summary>
    public IEnemySource? enemySource;

    public WaveState waveState { get; protected set; }
    public int currentRound { get; protected set; }
    public Wave.WaveType currentWaveType { get; protected set; }
    public Wave? currentWave { get; protected set; }
    public MapDB? waveDB { get; protected set; }

    /// <summary>Seconds of the current phase.</summary>
    public float targetTime { get; protected set; }

    /// <summary>Seconds spent in the current phase.</summary>
    public float timer { get; protected set; }

    public int currentAct { get; protected set; }
    public int currentDifficulty { get; protected set; }

    /// <summary>Index of the wave within a run of waves; 0 after each load.</summary>
    public int currentWaveIndex { get; protected set; }

    /// <summary>Experience of a wave by its type.</summary>
    public readonly Dictionary<Wave.WaveType, int> reward = new();

    public event Action? waveStart;
    public event Action? roundStart;
    public event Action? roundEnd;
    public event Action<WaveState>? waveStateChanged;
    public event Action<EnemyController>? onSpawn;

    public float normlizedTimeProgress => targetTime <= 0f ? 1f : Math.Clamp(timer / targetTime, 0f, 1f);

    /// <summary>Whole seconds left in the phase.</summary>
    public int currentCountdown => timer >= targetTime ? 0 : (int)(targetTime - (timer + 0.01f));

    public int totalWaves => currentWave?.numOfRound ?? 1;
    public int waveRewardXP => reward.GetValueOrDefault(currentWaveType);
    public int waveRewardGold => currentWave?.roundRewardGold ?? 0;

    protected override void Awake()
    {
        waveState = WaveState.Pause;
        reward[Wave.WaveType.Base] = EWData.baseRewardXP;
        reward[Wave.WaveType.Elite] = EWData.eliteRewardXP;
        reward[Wave.WaveType.Boss] = EWData.bossRewardXP;
    }

    protected override void FixedUpdate()
    {
        if (TimerIsActive())
            Tick();
    }

    /// <summary>
    /// Takes the level's wave data and readies the pools of every enemy kind any of its waves can spawn, so a defend
    /// readied later (a map node chosen, the act intro over) makes none in its frame.
    /// </summary>
    public void SetupWaveDB(MapDB db)
    {
        waveDB = db;
        if (enemySource == null)
            return;
        var waves = new List<Wave>();
        db.AddAllWaves(waves);
        var ready = new HashSet<int>();
        foreach (var wave in waves)
        {
            foreach (var row in wave.waveConfigurations)
            {
                foreach (var spawn in row.spawnConfigurations)
                {
                    if (ready.Add(spawn.spawnConfiguration.enemyId))
                        enemySource.Prepare(spawn.spawnConfiguration);
                }
            }
        }
    }

    /// <summary>Loads the wave of a defend; <see cref="WaveStart"/> starts it.</summary>
    public void LoadWaves(Wave.WaveType waveType, int act, int difficulty)
    {
        currentWaveType = waveType;
        currentAct = act;
        currentDifficulty = difficulty;
        InitalizeWaves(waveType);
    }

    public virtual void InitalizeWaves(Wave.WaveType waveType)
    {
        currentWave = waveDB!.GetWave(waveType, currentAct, currentDifficulty);
        // The wave's enemy pools are made now, at the defend's load, not in the frame of the first spawn.
        if (currentWave != null && enemySource != null)
        {
            foreach (var row in currentWave.waveConfigurations)
            {
                foreach (var spawn in row.spawnConfigurations)
                    enemySource.Prepare(spawn.spawnConfiguration);
            }
        }

        timer = 0f;
        currentRound = 0;
        currentWaveIndex = 0;
    }

    public virtual void WaveStart()
    {
        // The fixed steps keep one phase to the defend from its first frame, however long the screens before it took:
        // a run continued from its save spends a different time in its first camp or map board than the run that
        // never stopped, and its day must still spawn and move on the same frames.
        GameObject.Runtime.Clock.RestartFixedPhase();
        StateChange(WaveState.Resting);
        waveStart?.Invoke();
    }

    /// <summary>Stops the clock; the run was lost.</summary>
    public void PauseWave()
    {
        if (TimerIsActive())
            StateChange(WaveState.Pause);
    }

    /// <summary>A debug control: moves the phase on by 10 seconds, only in debug mode.</summary>
    public void SkipFiveSeconds()
    {
        if (GameMaster.debugMode)
            timer += 10f;
    }

    public virtual bool TimerIsActive() => true;

    public virtual void Tick()
    {
        timer += Time.FixedDeltaTime;
        if (waveState == WaveState.Spawning)
            TryCurrentSpawn();
        if (timer >= targetTime)
            ReachTargetTime();
    }

    public virtual void TryCurrentSpawn()
    {
        Wave? wave = currentWave;
        if (wave == null || currentRound > wave.numOfRound)
            return;

        IReadOnlyList<WaveConfiguration> rows = wave.waveConfigurations;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].AccessTime(timer))
                Spawn(rows[i].GetSpawnConfiguration());
        }
    }

    public virtual void ReachTargetTime()
    {
        switch (waveState)
        {
            case WaveState.Resting:
                StateChange(WaveState.Waiting);
                break;

            case WaveState.Waiting:
                if (currentWave != null && currentRound < currentWave.numOfRound)
                {
                    currentRound++;
                    StateChange(WaveState.Spawning);
                }

                roundStart?.Invoke();
                break;

            case WaveState.Spawning:
                StateChange(currentWave != null && currentRound < currentWave.numOfRound ? WaveState.Waiting : WaveState.AllEnemiesSpawned);
                roundEnd?.Invoke();
                break;
        }
    }

    /// <summary>Raises <see cref="roundStart"/> (for the clocks of other modes).</summary>
    protected void RaiseRoundStart() => roundStart?.Invoke();

    /// <summary>Raises <see cref="roundEnd"/> (for the clocks of other modes).</summary>
    protected void RaiseRoundEnd() => roundEnd?.Invoke();

    /// <summary>Stores the state and raises <see cref="waveStateChanged"/> (for the clocks of other modes).</summary>
    protected void SetWaveState(WaveState newState)
    {
        waveState = newState;
        waveStateChanged?.Invoke(newState);
    }

    /// <summary>Restarts the phase timer with the given length.</summary>
    protected void RestartTimer(float length)
    {
        timer = 0f;
        targetTime = length;
    }

    public virtual void StateChange(WaveState newState)
    {
        switch (newState)
        {
            case WaveState.Spawning:
                currentWave?.Init();
                timer = 0f;
                targetTime = currentWave?.timeToNextWave ?? 0;
                break;
            case WaveState.Waiting:
                timer = 0f;
                targetTime = waitTime;
                break;
            case WaveState.Resting:
                timer = 0f;
                targetTime = restTime;
                break;
        }

        waveState = newState;
        waveStateChanged?.Invoke(newState);
    }

    /// <summary>The clock's spawn: an enemy of the configuration at the start of the path.</summary>
    public void Spawn(EnemySpawnConfiguration config)
    {
        EnemyController? enemy = enemySource?.TakeEnemy(config);
        if (enemy == null)
            return;
        enemy.SetNode(startNode);
        enemy.Initalize();
        if (startNode != null)
            enemy.Transform.Position2D = startNode.Transform.Position2D;
        onSpawn?.Invoke(enemy);
    }

    /// <summary>The spawn of enemy skills: an enemy placed at a point, walking toward the given node, turned about when <paramref name="isFlip"/> and it is a cycling walker.</summary>
    public EnemyController? Spawn(EnemySpawnConfiguration config, System.Numerics.Vector2 position, Node? node, bool isFlip)
    {
        EnemyController? enemy = enemySource?.TakeEnemy(config);
        if (enemy == null)
            return null;
        // The node comes first, as for the clock's spawn: a skill that starts with the life (the shrine's) reads the
        // node it stands on, not the one its last life walked to.
        enemy.SetNode(node);
        enemy.Initalize();
        enemy.Transform.Position2D = position;
        if (isFlip && enemy is CycleEnemyController cycle)
            cycle.Flip();
        onSpawn?.Invoke(enemy);
        return enemy;
    }
}
