using Vantorra.Game.AutoSave;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Timing;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Managers;

/// <summary>
/// The battle scene's level service: the state machine that carries a run through its acts. It owns the run's life,
/// gold, souls and player level, the generated maps, the position in the current act, the wave difficulty and the
/// count of live enemies, and raises the flow events every screen and unit follows.
/// </summary>
/// <remarks>
/// It never moves by itself: the screens hand control back with <see cref="IntroCompleted"/>,
/// <see cref="SelectNode"/> and <see cref="ExitMode"/>; a screen change covers the screen for 0.25 s (unscaled),
/// raises <see cref="loadMode"/>, <see cref="unloadMode"/>, <see cref="lazyChangeMode"/> and
/// <see cref="loadCompleted"/> behind the cover, uncovers over 0.25 s, starts the state and raises
/// <see cref="onStartMode"/>. It lives on the same scene object as the <see cref="WaveManager"/>.
/// </remarks>
public class LevelManager : Singleton<LevelManager>
{
    /// <summary>Seconds of each half of a screen change.</summary>
    public const float fadeDuration = 0.25f;

    /// <summary>Life lost when a boss reaches the end of the path (999 in the survival mode).</summary>
    public const int bossMissDamage = 5;

    public const int survivalBossMissDamage = 999;

    /// <summary>The experience table of the player level; set before the object is created.</summary>
    public XP_Table xpTable = new();

    /// <summary>Where the run's map data comes from; set before the object is created.</summary>
    public IMapDataSource? mapSource;

    /// <summary>
    /// The saved level record a continued run restores; when not set, the game manager's run auto-save is read.
    /// </summary>
    public AS_LevelInfo? savedLevelInfo;

    public LevelFlowState flowState { get; protected set; }
    public Map.MapNodeType mapNodeType { get; protected set; }
    public Life life { get; protected set; } = new(0, 0);
    public Currency gold { get; protected set; } = new(0);
    public Currency soul { get; protected set; } = new(0);
    public Level level { get; protected set; } = new();
    public int numOfEnemies { get; protected set; }
    public int currentProgress { get; protected set; }
    public int currentAllProgress { get; protected set; }
    public int currentWaveDifficulty { get; protected set; }
    public int currentAct { get; protected set; }
    public WaveManager m_WaveManager { get; protected set; } = null!;
    public MapDB? mapDB { get; protected set; }
    protected internal List<Map> m_Map = new();
    protected int soulExchangeGoldCount = EWData.soulExchangeGoldCount;
    protected LevelFlowState oldFlowState;
    protected internal int m_ProgressStack;
    protected int progressStackCount = 2;
    protected bool defendEnded;

    public event Action? waveCompleted;
    public event Action<Map.MapNodeType>? selectNode;
    public event Action<int>? onExchangeCurrency;
    public event Action? enemyMissed;
    public event Action? levelCompeleted;
    public event Action? levelFailed;
    public event Action<EnemyData.EnemyTier>? incrementKillUnitCount;
    public event Action<LevelFlowState>? preLoadMode;
    public event Action<LevelFlowState>? loadMode;
    public event Action<LevelFlowState>? unloadMode;
    public event Action<LevelFlowState>? lazyChangeMode;
    public event Action<LevelFlowState>? loadCompleted;
    public event Action<LevelFlowState>? onStartMode;
    public event Action? actChanged;
    public event Action<LevelFlowState, LevelFlowState>? changeFlowState;

    // Made once so that a screen change allocates nothing.
    private Action? changeModeCallback;
    private Action? startModeCallback;
    private Action? waveRoundEndedHandler;
    private Action<WaveManager.WaveState>? waveStateChangedHandler;

    public int finalAct => (mapDB?.configurations.Count ?? 0) - 1;
    public string currentActName => mapDB!.configurations[currentAct].actName;
    public Map currentMap => m_Map[currentAct];
    public IReadOnlyList<Map> allMap => m_Map;
    public MapReward? mapReward => mapDB?.mapReward;
    public int progressStack => m_ProgressStack;
    public bool isReachLastNode => currentProgress + 1 == currentMap.mapCount;
    public bool isGameOver => flowState is LevelFlowState.Win or LevelFlowState.Lose;
    public LevelFlowState previousFlowState => oldFlowState;

    /// <summary>False when the run's map data was missing or broken; the level then stays inert.</summary>
    public bool hasMapData => mapDB != null;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this))
            return;

        changeModeCallback = ChangeMode;
        startModeCallback = StartMode;
        waveRoundEndedHandler = WaveRoundEnded;
        waveStateChangedHandler = WaveStateChanged;

        if (!GameMaster.continueGamePlay)
            GameMaster.InitalizeLevel();

        m_WaveManager = GetComponent<WaveManager>()
            ?? throw new InvalidOperationException($"{nameof(LevelManager)} needs a {nameof(WaveManager)} on the same scene object '{Name}'.");
        m_WaveManager.roundEnd += waveRoundEndedHandler;
        m_WaveManager.waveStateChanged += waveStateChangedHandler;

        if (GameMaster.continueGamePlay)
        {
            OverwriteLevel();
            return;
        }

        if (!LoadData())
            return;

        life = new Life(mapDB!.maxLife, mapDB.startingLife);
        gold = new Currency(mapDB.startingGold);
        soul = new Currency(0);
        level = new Level();
        level.Initalize(xpTable);
        currentAct = 0;
        currentAllProgress = 0;
        currentWaveDifficulty = 0;
        m_ProgressStack = 1;
        currentProgress = 0;
        GameMaster.enemyHealthRatio = 1f;
        flowState = LevelFlowState.Intro;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_WaveManager != null)
        {
            m_WaveManager.roundEnd -= waveRoundEndedHandler;
            m_WaveManager.waveStateChanged -= waveStateChangedHandler;
        }
    }

    protected override void Update()
    {
        if (!isGameOver)
            GameMaster.levelPlayTime += Time.DeltaTime;
    }

    /// <summary>
    /// Loads the run's map data and generates one map per act. Without usable map data the error is logged, the
    /// application is asked to quit and the level stays inert (every flow operation ignores it).
    /// </summary>
    protected bool LoadData()
    {
        LevelMode mode = GameMaster.levelMode;
        int index = GameMaster.GetCurrentLevel();
        try
        {
            mapDB = mapSource?.GetMapDB(mode, index);
        }
        catch (ContentLoadException e)
        {
            Log.Error(e.Message);
            mapDB = null;
        }

        if (mapDB == null)
        {
            Log.Error($"No usable map data for mode {mode}, level {index}; the level cannot start.");
            GameObject.Runtime.Platform.Quit();
            return false;
        }

        m_Map.Clear();
        for (int act = 0; act <= finalAct; act++)
            m_Map.Add(mapDB.CreateMap(act)!);
        m_WaveManager.SetupWaveDB(mapDB);
        return true;
    }

    /// <summary>Restores a continued run from its auto-save record and shows the map board.</summary>
    public virtual void OverwriteLevel()
    {
        AS_LevelInfo record = savedLevelInfo
            ?? (GameManager.instanceExists ? GameManager.instance!.GetAutoSaveLevelInfo() : null)
            ?? throw new NullReferenceException("levelInfo = null");
        try
        {
            mapDB = mapSource?.GetMapDB(record.levelMode, record.difficulty);
        }
        catch (ContentLoadException e)
        {
            Log.Error(e.Message);
            mapDB = null;
        }

        if (mapDB == null)
        {
            Log.Error($"No usable map data for the saved run (mode {record.levelMode}, level {record.difficulty}); the level cannot start.");
            GameObject.Runtime.Platform.Quit();
            return;
        }

        m_Map = record.maps ?? new List<Map>();
        if (m_Map.Count < mapDB.configurations.Count)
        {
            // A record without the act maps (damaged, or written before maps were saved) would fail at the first
            // map board; the missing maps are generated anew instead.
            Log.Error($"The saved run holds {m_Map.Count} act maps for {mapDB.configurations.Count} acts; the missing maps are generated anew.");
            for (int act = m_Map.Count; act < mapDB.configurations.Count; act++)
                m_Map.Add(mapDB.CreateMap(act)!);
        }

        m_WaveManager.SetupWaveDB(mapDB);
        life = new Life(mapDB.maxLife, record.life);
        gold = new Currency(record.gold);
        soul = new Currency(record.soul);
        level = new Level();
        level.Initalize(xpTable);
        level.SetLevel(record.playerLevel);
        level.SetXP(record.xp);
        currentProgress = record.progress;
        currentAllProgress = record.allProgress;
        m_ProgressStack = record.progressStack;
        currentWaveDifficulty = record.waveDifficulty;
        currentAct = record.act;
        CalculateEnemyHealthRatio();
        setStateAndRaise(continuedFlowState);
    }

    /// <summary>The state a continued run opens in: the map board, or the camp in the survival mode.</summary>
    protected virtual LevelFlowState continuedFlowState => LevelFlowState.MapBoard;

    /// <summary>
    /// The screen change into the current state of a continued run (the screen is covered already): it goes the way
    /// of every other change, cover then load, so a continued run steps on frame for frame as one never stopped.
    /// </summary>
    public void LazyContinueGame()
    {
        if (hasMapData)
            FadeMode();
    }

    // Flow.

    /// <summary>The one general state change: Lose and Win end the run before <see cref="changeFlowState"/> is raised.</summary>
    public void ChangeFlowState(LevelFlowState newState)
    {
        oldFlowState = flowState;
        flowState = newState;
        if (newState == LevelFlowState.Lose)
            LevelFailed();
        else if (newState == LevelFlowState.Win)
            LevelClear();
        changeFlowState?.Invoke(oldFlowState, flowState);
    }

    /// <summary>Sets the state and raises <see cref="changeFlowState"/> at once, without the end-of-run calls.</summary>
    protected void setStateAndRaise(LevelFlowState newState)
    {
        oldFlowState = flowState;
        flowState = newState;
        changeFlowState?.Invoke(oldFlowState, flowState);
    }

    /// <summary>Covers the screen; the new state loads behind the cover.</summary>
    public void FadeMode()
    {
        Fader.SafetyFadeIn(fadeDuration, changeModeCallback);
        preLoadMode?.Invoke(flowState);
    }

    /// <summary>Raises only <see cref="preLoadMode"/> for the current state.</summary>
    public void PreloadMode() => preLoadMode?.Invoke(flowState);

    public void ChangeMode()
    {
        loadMode?.Invoke(flowState);
        unloadMode?.Invoke(oldFlowState);
        lazyChangeMode?.Invoke(flowState);
        LoadCompleted();
    }

    public void LoadCompleted()
    {
        Fader.SafetyFadeOut(fadeDuration, startModeCallback);
        loadCompleted?.Invoke(flowState);
    }

    public virtual void StartMode()
    {
        if (flowState == LevelFlowState.Defend)
            m_WaveManager.WaveStart();
        onStartMode?.Invoke(flowState);
    }

    /// <summary>The map board's choice; ignored outside the map board.</summary>
    public virtual void SelectNode(Map.MapNodeType nodeType)
    {
        if (flowState != LevelFlowState.MapBoard || !hasMapData)
            return;

        if (!TryStartFight(nodeType))
        {
            switch (nodeType)
            {
                case Map.MapNodeType.Shop:
                    setStateAndRaise(LevelFlowState.Shop);
                    break;
                case Map.MapNodeType.Event:
                    setStateAndRaise(LevelFlowState.Event);
                    break;
                case Map.MapNodeType.Tressure:
                    setStateAndRaise(LevelFlowState.Treasure);
                    break;
                case Map.MapNodeType.Rest:
                    setStateAndRaise(LevelFlowState.Rest);
                    break;
            }
        }

        FinishNodeChoice(nodeType);
    }

    /// <summary>A wave, elite or boss node readies its defend and enters it; false for any other kind.</summary>
    protected bool TryStartFight(Map.MapNodeType nodeType)
    {
        Wave.WaveType? waveType = nodeType switch
        {
            Map.MapNodeType.Wave => Wave.WaveType.Base,
            Map.MapNodeType.Elite => Wave.WaveType.Elite,
            Map.MapNodeType.Boss => Wave.WaveType.Boss,
            _ => null,
        };
        if (waveType is not { } type)
            return false;
        SelectWaveNode(type);
        setStateAndRaise(LevelFlowState.Defend);
        return true;
    }

    /// <summary>Records the chosen node, raises <see cref="selectNode"/> and fades into the next mode.</summary>
    protected void FinishNodeChoice(Map.MapNodeType nodeType)
    {
        mapNodeType = nodeType;
        selectNode?.Invoke(nodeType);
        FadeMode();
    }

    /// <summary>Readies a defend of the given wave type for the current act and wave difficulty.</summary>
    public void SelectWaveNode(Wave.WaveType waveType)
    {
        defendEnded = false;
        m_WaveManager.LoadWaves(waveType, currentAct, currentWaveDifficulty);
    }

    /// <summary>The act intro is over: the act's first defend starts at once, without a fade.</summary>
    public virtual void IntroCompleted()
    {
        if (!hasMapData)
            return;
        SelectWaveNode(Wave.WaveType.Base);
        setStateAndRaise(LevelFlowState.Defend);
        StartMode();
    }

    /// <summary>The act intro is over and the tutorial runs instead.</summary>
    public virtual void StartTutorialMode()
    {
        if (!hasMapData)
            return;
        setStateAndRaise(LevelFlowState.Tutorial);
        StartMode();
    }

    /// <summary>A node screen hands control back: on to the map board, or to the next act at the act's last step.</summary>
    public virtual void ExitMode()
    {
        if (!hasMapData)
            return;

        if (isReachLastNode)
        {
            ChangeAct();
            return;
        }

        currentProgress++;
        currentAllProgress++;
        if (!(flowState == LevelFlowState.Defend && m_WaveManager.currentWaveType == Wave.WaveType.Boss))
            m_ProgressStack++;
        GameMaster.clearNodeCount++;
        CalculateEnemyHealthRatio();
        if (m_ProgressStack == progressStackCount)
        {
            m_ProgressStack = 0;
            currentWaveDifficulty = Math.Min(currentWaveDifficulty + 1, EWData.maxWaveDifficulty);
        }

        setStateAndRaise(LevelFlowState.MapBoard);
        FadeMode();
    }

    /// <summary>Moves to the next act's intro; wave difficulty and progress stack carry over.</summary>
    public virtual void ChangeAct()
    {
        currentProgress = 0;
        currentAllProgress++;
        currentAct++;
        CalculateEnemyHealthRatio();
        setStateAndRaise(LevelFlowState.Intro);
        mapNodeType = Map.MapNodeType.Wave;
        FadeMode();
        GameMaster.clearActCount++;
        SafetyCallActionActChanged();
    }

    public void SafetyCallActionActChanged() => actChanged?.Invoke();

    // Enemies and defends.

    public virtual void IncrementNumberOfEnemies() => numOfEnemies++;

    public virtual void DecrementNumberOfEnemies()
    {
        numOfEnemies = Math.Max(0, numOfEnemies - 1);
        TryEndDefend();
    }

    public virtual void IncrementKillUnitCount(EnemyData.EnemyTier tier)
    {
        GameMaster.IncreseKillUnit(tier);
        incrementKillUnitCount?.Invoke(tier);
    }

    /// <summary>An enemy reached the end of the path: 1 life, 5 for a boss (999 in the survival mode).</summary>
    public void EnemyMissed(EnemyData.EnemyTier tier)
    {
        if (flowState == LevelFlowState.Lose)
            return;
        GameMaster.missUnitCount++;
        enemyMissed?.Invoke();
        int damage = tier != EnemyData.EnemyTier.Boss ? 1
            : GameMaster.levelMode == LevelMode.Survival ? survivalBossMissDamage : bossMissDamage;
        HomebaseDamaged(damage);
    }

    public void HomebaseDamaged(int damage)
    {
        if (isGameOver)
            return;
        life.AddLife(-damage);
        if (life.currentLife <= 0)
            ChangeFlowState(LevelFlowState.Lose);
    }

    /// <summary>Loses the run when no life is left (after an event that cost life).</summary>
    public virtual void TryLevelFailed()
    {
        if (!isGameOver && life.currentLife <= 0)
            ChangeFlowState(LevelFlowState.Lose);
    }

    public virtual void WaveRoundEnded() => ConvertSoulToGold();

    public virtual void WaveStateChanged(WaveManager.WaveState state)
    {
        if (state == WaveManager.WaveState.AllEnemiesSpawned && !defendEnded)
            TryEndDefend();
    }

    /// <summary>Ends the defend once: every enemy spawned and none left, the run still going.</summary>
    public virtual void TryEndDefend()
    {
        if (numOfEnemies != 0 || m_WaveManager.waveState != WaveManager.WaveState.AllEnemiesSpawned || isGameOver
            || life.currentLife <= 0 || defendEnded)
            return;
        defendEnded = true;
        EndDefend();
    }

    public virtual void EndDefend()
    {
        if (isReachLastNode && currentAct == finalAct)
        {
            if (life.currentLife > 0)
                ChangeFlowState(LevelFlowState.Win);
            return;
        }

        WaveCompleted();
    }

    public virtual void WaveCompleted()
    {
        ConvertSoulToGold();
        waveCompleted?.Invoke();
    }

    /// <summary>Souls become gold at 10 to 1; the remainder stays as souls.</summary>
    public void ConvertSoulToGold()
    {
        int gained = soul.value / soulExchangeGoldCount;
        gold.AddValue(gained);
        soul.AddValue(-gained * soulExchangeGoldCount);
        onExchangeCurrency?.Invoke(gained);
    }

    public virtual void CalculateEnemyHealthRatio()
    {
        if (mapDB == null)
            return;
        GameMaster.enemyHealthRatio = EWData.GetMonsterHealthRatio(mapDB.difficultyConstant, mapDB.actConstant, currentAct + 1, currentAllProgress);
    }

    public virtual void LevelClear()
    {
        GameMaster.clearActCount++;
        GameMaster.clearNodeCount++;
        GameMaster.clearLife = life.currentLife;
        levelCompeleted?.Invoke();
    }

    public virtual void LevelFailed()
    {
        m_WaveManager.PauseWave();
        levelFailed?.Invoke();
    }

    // Routine agents for plain objects without a scene object of their own.

    public static Routine? StartRoutineAgent(System.Collections.IEnumerator routine)
    {
        return instanceExists ? instance!.StartRoutine(routine) : null;
    }

    public static void StopRoutineAgent(Routine? routine)
    {
        if (routine != null && instanceExists)
            instance!.StopRoutine(routine);
    }
}
