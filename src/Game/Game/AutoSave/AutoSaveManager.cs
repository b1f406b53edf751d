using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI.Looks;

namespace Vantorra.Game.AutoSave;

/// <summary>
/// Keeps the run in progress in the run auto-save: at every change into the map board (behind the cover) it fills the
/// records (the level, the field's towers, the inventories, the reinforcements and shrines) and writes the store
/// whole; when a saved run is continued it rebuilds the run from them. The boss rush never saves.
/// </summary>
public class AutoSaveManager : Singleton<AutoSaveManager>
{
    /// <summary>The kinds of tower the saved towers are looked up in (set by the scene).</summary>
    public TowerLibrary? towerLibrary;

    /// <summary>The catalogue the saved items and treasures are looked up in (set by the scene).</summary>
    public ItemLibrary? itemLibrary;

    /// <summary>The mark a trace of death leaves, shown again where the saved run had one (set by the scene).</summary>
    public Template? traceOfDeathMarkTemplate;

    public TowerManagement? m_TowerManagement { get; private set; }
    public LevelManager? m_LevelManager { get; private set; }
    public EquimentInventory? m_EquipmentInventory { get; private set; }
    public TreasureInventory? m_TreasureInventory { get; private set; }

    private readonly List<AS_TowerInfo> towers = new List<AS_TowerInfo>();

    public AS_LevelInfo? levelInfo { get; private set; }
    public AS_InventoryInfo? inventoryInfo { get; private set; }
    public AS_EventInfo? eventInfo { get; private set; }
    public List<AS_ShrineInfo>? shrinesInfo { get; private set; }

    /// <summary>Saving is on in this scene (every mode but the boss rush).</summary>
    public bool enabledAutoSave { get; private set; }

    /// <summary>The next map-board change does not save (the one right after a resume).</summary>
    public bool ignoreFirstSave { get; private set; }

    /// <summary>How many times the run was written in this scene.</summary>
    public int saveCount { get; private set; }

    /// <summary>Raised after each complete save has been written.</summary>
    public event Action? saved;

    /// <summary>Asks the reinforcement holder for its slots; it answers with <see cref="ReinforcementEventSave"/>.</summary>
    public static event Action<AutoSaveManager>? reinforcementSaving;

    /// <summary>Asks the shrine holder for its shrines; it answers with <see cref="ShrinesSave"/>.</summary>
    public static event Action<AutoSaveManager>? shrinesSaving;

    /// <summary>Hands the restored run's reinforcement records to their holder (after the towers are back).</summary>
    public static event Action<List<AS_ReinforcementInfo>>? reinforcementsLoading;

    /// <summary>Hands the restored run's shrine records to their holder.</summary>
    public static event Action<List<AS_ShrineInfo>>? shrinesLoading;

    /// <summary>Hands the restored level record to the level effects that keep state in it (after the towers are back).</summary>
    public static event Action<AS_LevelInfo>? levelEffectsLoading;

    /// <summary>Forgets the holders' subscriptions (tests; the game's holders unsubscribe themselves).</summary>
    public static void ResetForTests()
    {
        reinforcementSaving = null;
        shrinesSaving = null;
        reinforcementsLoading = null;
        shrinesLoading = null;
        levelEffectsLoading = null;
    }

    private Action<LevelFlowState>? lazyChanged;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || !ReferenceEquals(instance, this))
            return;
        enabledAutoSave = GameMaster.levelMode is LevelMode.Base or LevelMode.TowerOfSilence or LevelMode.Survival;
        if (enabledAutoSave && !GameMaster.continueGamePlay)
        {
            levelInfo = new AS_LevelInfo();
            inventoryInfo = new AS_InventoryInfo();
            eventInfo = new AS_EventInfo();
            shrinesInfo = new List<AS_ShrineInfo>();
            Log.Info("(Debug) Auto Save Manager :: Awake");
        }
    }

    protected override void Start()
    {
        if (!enabledAutoSave)
            return;
        m_TowerManagement = TowerManagement.instance;
        m_LevelManager = LevelManager.instance;
        if (InventoryManger.instance is { } inventories)
        {
            m_EquipmentInventory = inventories.equipmentInvetory;
            m_TreasureInventory = inventories.tressureInventory;
        }

        if (m_LevelManager != null)
        {
            lazyChanged = ChangeFlowState;
            m_LevelManager.lazyChangeMode += lazyChanged;
        }

        var gm = GameManager.instance;
        // The run continues only when the menu asked for it: a file left from an earlier run never turns a new run
        // into a continued one.
        if (GameMaster.continueGamePlay && gm != null && gm.GetAutoSaveLevelInfo() != null)
        {
            LoadSavedGame();
            ignoreFirstSave = true;
        }
        else
        {
            gm?.NewAutoSave();
            PreLevelSave();
            ignoreFirstSave = false;
        }
    }

    protected override void OnDestroy()
    {
        if (m_LevelManager != null && lazyChanged != null)
            m_LevelManager.lazyChangeMode -= lazyChanged;
        base.OnDestroy();
    }

    /// <summary>The run's choice and its random state, before anything is written (a new run).</summary>
    public void PreLevelSave()
    {
        if (levelInfo == null)
            return;
        levelInfo.levelMode = GameMaster.levelMode;
        levelInfo.challengeLevel = GameMaster.challenageLevel;
        levelInfo.questPlay = GameMaster.questGamePlay;
        if (GameMaster.levelMode == LevelMode.Base)
            levelInfo.difficulty = (int)GameMaster.baseModeDifficulty;
        else if (GameMaster.levelMode == LevelMode.TowerOfSilence)
            levelInfo.difficulty = (int)GameMaster.towerFloor;
        if (m_LevelManager != null)
            levelInfo.maps = m_LevelManager.m_Map;
        writeRandomState(levelInfo);
    }

    /// <summary>The state whose entry is a save point: the map board, or the camp in the survival mode.</summary>
    protected virtual LevelFlowState savePoint => LevelFlowState.MapBoard;

    /// <summary>Saves at every change into the map board, except the first one after a resume.</summary>
    public virtual void ChangeFlowState(LevelFlowState newState)
    {
        if (newState != savePoint)
            return;
        // A save point is where a continued run picks up: the fixed steps start their phase afresh here in both.
        GameObject.Runtime.Clock.RestartFixedPhase();
        if (ignoreFirstSave)
        {
            ignoreFirstSave = false;
            // The run goes on from where it was saved: the random stream too, whatever the scene drew while it was
            // being rebuilt.
            if (levelInfo != null)
            {
                readRandomState(levelInfo);
                GameMaster.levelPlayTime = levelInfo.playTime;
            }

            return;
        }

        AutoSave();
    }

    /// <summary>One complete save: the level, the towers, the inventories, reinforcements and shrines, then the file.</summary>
    public virtual void AutoSave()
    {
        if (!enabledAutoSave || GameManager.instance is not { } gm)
            return;
        Log.Info("Save");
        // Gold in the air is the run's already: it lands now, so the record holds it and the run goes on the same
        // whether it is continued from here or never stopped.
        DropCurrency.PayAllInFlight();
        // Shots still in the air belong to the fight that ended; a continued run has none, so none fly on here either.
        BaseProjectile.ReturnAllInFlight();
        LevelSave();
        FieldTowerSave();
        InventorySave();
        ModeSave();
        TrySaveReinforcementEvent();
        TrySaveShrinesInfo();
        gm.UpdateAutoSave();
        saveCount++;
        saved?.Invoke();
    }

    /// <summary>The records only a mode keeps (the survival camp's rows), after the inventories.</summary>
    protected virtual void ModeSave()
    {
    }

    /// <summary>Fills the level record from the level manager and the run state and hands it to the store.</summary>
    public virtual void LevelSave()
    {
        if (levelInfo == null || m_LevelManager == null)
            return;
        var level = m_LevelManager;
        levelInfo.life = level.life.currentLife;
        levelInfo.gold = level.gold.value;
        levelInfo.playerLevel = level.level.lv;
        levelInfo.xp = level.level.xp;
        levelInfo.soul = level.soul.value;
        writeRandomState(levelInfo);
        levelInfo.maps = level.m_Map;
        levelInfo.act = level.currentAct;
        levelInfo.progress = level.currentProgress;
        levelInfo.allProgress = level.currentAllProgress;
        levelInfo.progressStack = level.m_ProgressStack;
        levelInfo.waveDifficulty = level.currentWaveDifficulty;
        levelInfo.playTime = GameMaster.levelPlayTime;
        levelInfo.missUnitCount = GameMaster.missUnitCount;
        levelInfo.killWaveCount = GameMaster.killWaveCount;
        levelInfo.killEliteCount = GameMaster.killEliteCount;
        levelInfo.killBossCount = GameMaster.killBossCount;
        levelInfo.clearActCount = GameMaster.clearActCount;
        levelInfo.clearNodeCount = GameMaster.clearNodeCount;
        levelInfo.buildCount = GameMaster.buildCount;
        levelInfo.victoryBonusReward = GameMaster.victoryBonusReward;
        levelInfo.victoryBonusRewardPercent = GameMaster.victoryBonusRewardPercent;
        GameManager.instance?.LevelInfoAutoSave(levelInfo);
    }

    /// <summary>One record per tower on the main grid, in grid order (x, then y).</summary>
    public void FieldTowerSave()
    {
        towers.Clear();
        if (m_TowerManagement?.grid is { } grid)
        {
            foreach (var tower in grid.Towers())
                towers.Add(towerInfo(tower));
        }

        GameManager.instance?.TowerInfoAutoSave(towers);
    }

    private static AS_TowerInfo towerInfo(Tower tower)
    {
        var info = new AS_TowerInfo
        {
            towerId = tower.towerData?.id ?? -1,
            level = tower.currentLevel,
            gridPosition = tower.gridPosition,
        };
        if (tower.towerLevel is { } body)
        {
            var worn = body.equiableEntity.items;
            for (int i = 0; i < worn.Count && i < info.equippedItems.Length; i++)
            {
                info.equippedItems[i] = worn[i].scriptableItem.id;
                if (worn[i].trigger is { keepsCount: true } trigger)
                    info.equippedItemTriggers[i] = trigger.GetAutoSaveTriggerInfo();
            }
            if (body.traitAffector != null)
                info.traitInfo = body.traitAffector.GetAutoSaveTraitInfo();
        }

        return info;
    }

    /// <summary>The equipment inventory's item ids in slot order and one record per held treasure.</summary>
    public void InventorySave()
    {
        if (inventoryInfo == null)
            return;
        inventoryInfo.equipmentItems.Clear();
        if (m_EquipmentInventory != null)
        {
            foreach (var slot in m_EquipmentInventory.Items)
                inventoryInfo.equipmentItems.Add(slot.m_Item!.id);
        }

        inventoryInfo.treasuresItems.Clear();
        // Each held treasure gives its own record: its item id and the state its effect keeps.
        if (m_TreasureInventory != null)
            inventoryInfo.treasuresItems.AddRange(m_TreasureInventory.GetAutoSaveTreasureInfos());

        GameManager.instance?.InventoryAutoSave(inventoryInfo);
    }

    public void TrySaveReinforcementEvent()
    {
        if (eventInfo == null)
            return;
        if (reinforcementSaving == null)
            GameManager.instance?.EventAutoSave(eventInfo);
        else
            reinforcementSaving(this);
    }

    /// <summary>The reinforcement holder's answer: one record per slot, in slot order.</summary>
    public void ReinforcementEventSave(IReadOnlyList<(int id, int stack)> slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        if (eventInfo == null)
            return;
        eventInfo.reinforcementInfo.Clear();
        foreach (var (id, stack) in slots)
            eventInfo.reinforcementInfo.Add(new AS_ReinforcementInfo(id, stack));
        GameManager.instance?.EventAutoSave(eventInfo);
    }

    public void TrySaveShrinesInfo()
    {
        if (shrinesInfo == null)
            return;
        if (shrinesSaving == null)
            GameManager.instance?.ShrineAutoSave(shrinesInfo);
        else
            shrinesSaving(this);
    }

    /// <summary>The shrine holder's answer: one record per shrine, in its order.</summary>
    public void ShrinesSave(IReadOnlyList<AS_ShrineInfo> shrines)
    {
        ArgumentNullException.ThrowIfNull(shrines);
        if (shrinesInfo == null)
            return;
        shrinesInfo.Clear();
        shrinesInfo.AddRange(shrines);
        GameManager.instance?.ShrineAutoSave(shrinesInfo);
    }

    /// <summary>Deletes the saved run when the run ends or is left (nothing in the boss rush).</summary>
    public void ExitGame()
    {
        if (enabledAutoSave)
            GameManager.instance?.DeleteAutoSave();
    }

    /// <summary>The run ended or was left: the scene's manager deletes its saved run; a scene without one deletes it outside the boss rush.</summary>
    public static void ExitRun()
    {
        if (instance is { } manager)
            manager.ExitGame();
        else if (GameMaster.levelMode != LevelMode.BossRush)
            GameManager.instance?.DeleteAutoSave();
    }

    // ----- Resume -----

    /// <summary>
    /// Rebuilds the continued run from the store: the random state and play time, the towers with their level,
    /// trait state and items, both inventories, then what the reinforcements, shrines and level effects keep. A tower,
    /// item or treasure the content no longer has is reported and left out; the run goes on without it.
    /// </summary>
    public virtual void LoadSavedGame()
    {
        var gm = GameManager.instance ?? throw new InvalidOperationException("A saved run is restored through the game manager.");
        levelInfo = gm.GetAutoSaveLevelInfo() ?? throw new NullReferenceException("levelInfo = null");
        inventoryInfo = gm.GetAutoSaveInventoryInfo() ?? new AS_InventoryInfo();
        var towerRecords = gm.GetAutoSaveTowerInfo() ?? new List<AS_TowerInfo>();
        eventInfo = gm.GetAutoSaveEventInfo() ?? new AS_EventInfo();
        shrinesInfo = gm.GetAutoSaveShrineInfo() ?? new List<AS_ShrineInfo>();

        readRandomState(levelInfo);
        GameMaster.levelPlayTime = levelInfo.playTime;

        // Every tower stands before any item goes on: an item whose ability reaches the other towers on the field
        // (as when it was equipped in play) finds them all, whatever the grid order.
        var restored = new List<(Tower tower, AS_TowerInfo record)>(towerRecords.Count);
        foreach (var record in towerRecords)
        {
            if (restoreTower(record) is { } tower)
                restored.Add((tower, record));
        }

        foreach (var (tower, record) in restored)
            equipSaved(tower, record);
        foreach (var (tower, _) in restored)
            tower.OnSleep();

        if (m_EquipmentInventory != null && itemLibrary != null)
        {
            foreach (int id in inventoryInfo.equipmentItems)
            {
                if (itemLibrary.GetIEquipmentItem(id) is { } item)
                    m_EquipmentInventory.AddItem(item);
                else
                    Log.Warning($"The saved run holds equipment item {id}, which the game no longer has; it is left out.");
            }
        }

        if (m_TreasureInventory != null && itemLibrary != null)
        {
            foreach (var record in inventoryInfo.treasuresItems)
            {
                // Brought back with its saved state and without its one-off gain.
                if (itemLibrary.GetITreasureItem(record.itemId) is { } item)
                    m_TreasureInventory.AddItem(item, record);
                else
                    Log.Warning($"The saved run holds treasure {record.itemId}, which the game no longer has; it is left out.");
            }
        }

        reinforcementsLoading?.Invoke(eventInfo.reinforcementInfo);
        shrinesLoading?.Invoke(shrinesInfo);
        levelEffectsLoading?.Invoke(levelInfo);
        if (levelInfo.createdTraceOfDeath && traceOfDeathMarkTemplate != null)
        {
            var mark = Poolable.TryGetPoolable(traceOfDeathMarkTemplate);
            mark.Transform.Position = new System.Numerics.Vector3(levelInfo.traceOfDeathPosition, 0f);
        }

        // The records now belong to this manager and the store alike: later saves refill them in place.
        gm.LevelInfoAutoSave(levelInfo);
        gm.InventoryAutoSave(inventoryInfo);
        gm.EventAutoSave(eventInfo);
        gm.ShrineAutoSave(shrinesInfo);
    }

    private Tower? restoreTower(AS_TowerInfo record)
    {
        var grid = m_TowerManagement?.grid;
        TowerData? data = towerLibrary?.GetTowerData(record.towerId);
        if (grid == null || data?.tower == null)
        {
            Log.Warning($"The saved run holds tower kind {record.towerId}, which cannot be built here; it is left out.");
            return null;
        }

        if (grid.Fits(record.gridPosition) != TowerFitStatus.Fits)
        {
            Log.Warning($"The saved run puts a tower on cell {record.gridPosition}, which is not free; it is left out.");
            return null;
        }

        var tower = Poolable.TryGetPoolable<Tower>(data.tower)
                    ?? throw new InvalidOperationException($"The template of tower kind {record.towerId} carries no {nameof(Tower)}.");
        tower.Initalize(grid, record.gridPosition);
        tower.LevelUp(record.level);
        TowerLook.Dress(tower);
        if (tower.towerLevel?.traitAffector is { } trait && record.traitInfo != null)
            trait.OverwriteAutoSave(record.traitInfo);
        return tower;
    }

    // The saved items in slot order, up to the first empty slot, each trigger with what it had counted.
    private void equipSaved(Tower tower, AS_TowerInfo record)
    {
        if (tower.towerLevel is not { } body)
            return;
        var worn = body.equiableEntity.items;
        for (int i = 0; i < record.equippedItems.Length && record.equippedItems[i] >= 0; i++)
        {
            int id = record.equippedItems[i];
            if (itemLibrary?.GetIEquipmentItem(id) is not { } item)
            {
                Log.Warning($"The saved run gives a tower equipment item {id}, which the game no longer has; it is left out.");
                continue;
            }

            int before = worn.Count;
            body.EquipItem(item, false);
            // Nothing counted (a save from before the counts were kept reads so): the trigger stays as it was built.
            var saved = i < record.equippedItemTriggers.Length ? record.equippedItemTriggers[i] : null;
            if (saved == null || (saved.count == 0 && saved.from == 0) || worn.Count == before)
                continue;
            if (worn[^1].trigger is { keepsCount: true } trigger)
                trigger.OverwriteAutoSave(saved);
            else
                Log.Warning($"The saved run gives equipment item {id} a trigger count of {saved.count}, but its trigger keeps none here; it is left out.");
        }
    }

    private static void writeRandomState(AS_LevelInfo info)
    {
        var s = GameRandom.Shared.State;
        info.randomSeed ??= new AS_RandomSeed();
        info.randomSeed.s0 = s.S0;
        info.randomSeed.s1 = s.S1;
        info.randomSeed.s2 = s.S2;
        info.randomSeed.s3 = s.S3;
    }

    private static void readRandomState(AS_LevelInfo info)
    {
        var r = info.randomSeed;
        if (r == null || (r.s0 | r.s1 | r.s2 | r.s3) == 0)
        {
            Log.Warning("The saved run holds no random state; the run goes on from the current one.");
            return;
        }

        GameRandom.Shared.State = new RandomState(r.s0, r.s1, r.s2, r.s3);
    }
}
