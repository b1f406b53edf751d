using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.Managers;

/// <summary>
/// The boss rush's level: one long fight with no map board. The run is won by killing the first boss while the
/// rounds or the hunt still run, and lost when too many enemies are alive at once or when the hunt runs out with the
/// boss still standing. Souls become gold as soon as ten are collected; the player level grows with every round.
/// </summary>
public class BR_LevelManager : LevelManager
{
    /// <summary>Live enemies at which the run is lost (from the map data).</summary>
    public int unitCount { get; private set; } = 70;

    /// <summary>Experience added at the start of each round after the first.</summary>
    public int incrementXP = 3;

    /// <summary>Game time at which the fight began.</summary>
    public float startTime { get; private set; }

    /// <summary>The first boss that spawned.</summary>
    public Targetable? targetBoss { get; private set; }

    public bool updateNumOfEnmies { get; private set; }

    /// <summary>Raised on every change of the live-enemy count while it is watched, and when the watch is set.</summary>
    public event Action? changeNumOfEnemies;

    private BR_WaveManager brWaves = null!;
    private Action? waveStartHandler, soulChangedHandler, huntOverHandler;
    private Action<EnemyController>? spawnHandler;
    private Action<Targetable, bool>? bossDiedHandler;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this))
            return;
        brWaves = m_WaveManager as BR_WaveManager
            ?? throw new InvalidOperationException($"{nameof(BR_LevelManager)} needs a {nameof(BR_WaveManager)} on the same scene object '{Name}'.");
        waveStartHandler = WaveStart;
        spawnHandler = SpawnEnemy;
        soulChangedHandler = SoulChanged;
        huntOverHandler = HuntTimeOver;
        bossDiedHandler = BossDied;
        brWaves.waveStart += waveStartHandler;
        brWaves.onSpawn += spawnHandler;
        brWaves.huntTimeOver += huntOverHandler;
        soul.currencyChanged += soulChangedHandler;
        currentAllProgress = 0;
        if (mapDB is Maps.BR_MapDB br)
            unitCount = br.unitCount;
        updateNumOfEnmies = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (brWaves != null)
        {
            brWaves.waveStart -= waveStartHandler;
            brWaves.onSpawn -= spawnHandler;
            brWaves.huntTimeOver -= huntOverHandler;
        }

        if (targetBoss != null)
            targetBoss.died -= bossDiedHandler;
    }

    public void WaveStart() => startTime = Time.TimeSinceStart;

    public void SoulChanged()
    {
        if (soul.value >= soulExchangeGoldCount)
            ConvertSoulToGold();
    }

    public override void IncrementNumberOfEnemies()
    {
        numOfEnemies++;
        if (!updateNumOfEnmies)
            return;
        changeNumOfEnemies?.Invoke();
        if (!isGameOver && numOfEnemies >= unitCount)
            ChangeFlowState(LevelFlowState.Lose);
    }

    /// <summary>No floor and no end of a defend: the fight ends only by the boss or a loss.</summary>
    public override void DecrementNumberOfEnemies()
    {
        numOfEnemies--;
        if (updateNumOfEnmies)
            changeNumOfEnemies?.Invoke();
    }

    public void EnableUpdateNumOfEnemies(bool enabled)
    {
        updateNumOfEnmies = enabled;
        changeNumOfEnemies?.Invoke();
    }

    public void SpawnEnemy(EnemyController enemy)
    {
        if (enemy.tier != EnemyData.EnemyTier.Boss)
            return;
        targetBoss = enemy;
        enemy.died += bossDiedHandler;
        brWaves.onSpawn -= spawnHandler;
    }

    public void BossDied(Targetable target, bool hunted)
    {
        target.died -= bossDiedHandler;
        if (brWaves.waveState == WaveManager.WaveState.AllEnemiesSpawned || isGameOver)
            return;
        brWaves.AllRemoveEnemies();
        ChangeFlowState(LevelFlowState.Win);
    }

    /// <summary>The hunt ran out with the boss alive: the run is lost (a boss kill no longer wins it).</summary>
    public void HuntTimeOver()
    {
        if (!isGameOver)
            ChangeFlowState(LevelFlowState.Lose);
    }

    public override void WaveStateChanged(WaveManager.WaveState state)
    {
        if (isGameOver)
            return;
        switch (state)
        {
            case WaveManager.WaveState.Waiting:
                currentAllProgress++;
                if (currentAllProgress > 0)
                    CalculateEnemyHealthRatio();
                break;
            case WaveManager.WaveState.Spawning:
                if (currentAllProgress > 1)
                    level.AddXP(incrementXP, true);
                break;
            case WaveManager.WaveState.AllEnemiesSpawned:
                GameMaster.bossNormalizedHealth = bossHealth();
                break;
        }
    }

    public override void LevelClear()
    {
        GameMaster.playTime = fightTime();
        GameMaster.bossNormalizedHealth = 0f;
        base.LevelClear();
    }

    public override void LevelFailed()
    {
        if (brWaves.waveState != WaveManager.WaveState.AllEnemiesSpawned)
            GameMaster.bossNormalizedHealth = bossHealth();
        GameMaster.playTime = fightTime();
        brWaves.AllStopEnemies();
        base.LevelFailed();
    }

    // The first wait is not counted.
    private float fightTime() => Time.TimeSinceStart - startTime - brWaves.waitTime;

    private float bossHealth() => targetBoss == null ? 1f : targetBoss.normalizedHealth;
}
