using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Engine;
using Vantorra.Engine.Diagnostics;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Managers;

/// <summary>
/// The one application-lifetime owner of the meta progression: at launch it loads the stores, repairs old data once,
/// loads the saved run and precomputes the lab and achievement bonuses into <see cref="GameMaster"/>; afterwards every
/// menu, the lab, the end-of-level screen and the survival mode read and change the meta progress through it. Every
/// operation that changes a store saves that whole store at once.
/// </summary>
/// <remarks>
/// Create it once at start-up with <see cref="Create"/>; it is never part of a scene, so a scene load cannot make a
/// second one. While a store is absent (it failed to load) the operations that need it change and save nothing.
/// </remarks>
public sealed partial class GameManager : GameManagerBase<GameManager>, IGiftReceiver
{
    public const int targetFrame = 60;

    /// <summary>The data tables (set before waking).</summary>
    public DBReader dbReader = new DBReader();

    /// <summary>The network-time check; none = always offline (set before waking).</summary>
    public INetworkClock? networkTime;

    /// <summary>
    /// Makes the game manager on its own persistent object, with its tables and services set before it wakes, and
    /// runs the launch sequence. Returns the existing one when there already is one.
    /// </summary>
    public static GameManager Create(Runtime runtime, Action<GameManager>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var existing = instance;
        if (existing != null)
            return existing;
        var go = new Engine.Scenes.GameObject(nameof(GameManager), active: false);
        var manager = go.AddComponent<GameManager>();
        configure?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    protected override void Awake()
    {
        // The screen never sleeps on the desktop; only the frame rate is ours to set.
        Runtime.Current.Clock.TargetFrameRate = targetFrame;
        base.Awake();
        if (!IsRegisteredInstance)
            return;

        Gift.receiver = this;
        Log.Info("SEC:: Load Completed");
        if (!AllStoresPresent)
            return;

        HotFixed();
        if (IsExistSavedGame())
            LoadAutoSaveData();
        PreCalculateAllTowerUpgradeAbility();
        PreCalculateAllTraitUpgradeValue();
        PreCalculateAllAchievementAbility();
        InitializeSurvivalModeSeason();
    }

    /// <summary>The one-time repair: caps old tower lab levels at 30 and resets golden elixir when base level 3 was cleared.</summary>
    public void HotFixed()
    {
        if (playerDataStore == null || labUpgradeDataStore == null || levelClearDataStore == null)
            return;
        if (playerDataStore.hotFixed172)
            return;
        if (IsLevelClear(0, 3))
        {
            foreach (var record in labUpgradeDataStore.towerUpgradeLevelStore)
            {
                if (record.level > 30)
                    record.level = 30;
            }

            playerDataStore.goldenElixir = 0;
            playerDataStore.hotFixed172 = true;
            SaveData(labUpgradeDataStore, k_labUpgradeGameFile);
        }
        else
        {
            playerDataStore.hotFixed172 = true;
        }

        SaveData(playerDataStore, k_playerSaveGameFile);
    }

    // Elixirs.

    public int GetBlueElixir() => playerDataStore?.blueElixir ?? 0;

    public int GetRedElixir() => playerDataStore?.redElixir ?? 0;

    public int GetGoldenElixir() => playerDataStore?.goldenElixir ?? 0;

    public void ChangeBlueElixir(int increment) => changePlayer(p => p.blueElixir = StoreChecks.AddCount(p.blueElixir, increment));

    public void ChangeRedElixir(int increment) => changePlayer(p => p.redElixir = StoreChecks.AddCount(p.redElixir, increment));

    public void ChangeGoldenElixir(int increment) => changePlayer(p => p.goldenElixir = StoreChecks.AddCount(p.goldenElixir, increment));

    /// <summary>Type 0 changes blue, 1 red, any other golden, by the amount.</summary>
    public void ChangeElixir(Elixir elixir)
    {
        ArgumentNullException.ThrowIfNull(elixir);
        switch (elixir.type)
        {
            case Elixir.BLUE:
                ChangeBlueElixir(elixir.amount);
                break;
            case Elixir.RED:
                ChangeRedElixir(elixir.amount);
                break;
            default:
                ChangeGoldenElixir(elixir.amount);
                break;
        }
    }

    public void SetBlueElixir(int value) => changePlayer(p => p.blueElixir = value);

    public void SetRedElixir(int value) => changePlayer(p => p.redElixir = value);

    public void SetGoldenElixir(int value) => changePlayer(p => p.goldenElixir = value);

    // Shrines and survival research.

    public void SetSurvivalResearchLevel(int id, int level)
    {
        if (labUpgradeDataStore == null)
            return;
        var record = labUpgradeDataStore.GetSMResearchData(id);
        if (record == null)
        {
            record = new SM_ResearchData(id);
            labUpgradeDataStore.sm_ResearchStore.Add(record);
        }

        record.level = level;
        SaveData(labUpgradeDataStore, k_labUpgradeGameFile);
    }

    public SM_ResearchData? GetSurvivalModeResearchData(int id)
    {
        if (labUpgradeDataStore == null)
            return null;
        var record = labUpgradeDataStore.GetSMResearchData(id);
        if (record != null)
            return record;
        record = new SM_ResearchData(id);
        labUpgradeDataStore.sm_ResearchStore.Add(record);
        SaveData(labUpgradeDataStore, k_labUpgradeGameFile);
        return record;
    }

    public bool IsPurchasedShrine(int id) => labUpgradeDataStore?.IsPurchasedShrine(id) ?? false;

    public void PurchaseShrine(int id)
    {
        if (labUpgradeDataStore == null)
            return;
        int i = labUpgradeDataStore.GetShrineIndex(id);
        if (i < 0)
        {
            labUpgradeDataStore.shrinePurchaseStore.Add(new ShrinePurchaseData(id));
            i = labUpgradeDataStore.shrinePurchaseStore.Count - 1;
        }

        labUpgradeDataStore.shrinePurchaseStore[i].isPurchased = true;
        SaveData(labUpgradeDataStore, k_labUpgradeGameFile);
    }

    /// <summary>The shrine activation slots, changed in place by the caller, then saved with <see cref="UpdateActvateShrines"/>.</summary>
    public ShrineActivationData? GetActivatedShrines() => labUpgradeDataStore?.shrineActivationStore;

    public void UpdateActvateShrines()
    {
        if (labUpgradeDataStore != null)
            SaveData(labUpgradeDataStore, k_labUpgradeGameFile);
    }

    // Achievements.

    /// <summary>
    /// The achievement's state, made (and saved) when missing. With <paramref name="checkUpdate"/> the reached level is
    /// recounted from the progress against the achievement's goals, and saved when it changed.
    /// </summary>
    public AchievementState? GetAchievementState(int id, bool checkUpdate)
    {
        bool changed = false;
        var state = GetAchievementState(id, checkUpdate, ref changed);
        if (changed)
            SaveAchievementData();
        return state;
    }

    /// <summary>
    /// The same without saving: <paramref name="changed"/> is set when the store changed, for a caller going over many
    /// achievements to save once at its end (a first start makes a state for each).
    /// </summary>
    public AchievementState? GetAchievementState(int id, bool checkUpdate, ref bool changed)
    {
        if (achievementDataStore == null)
            return null;
        var state = achievementDataStore.GetAchievementState(id);
        if (state != null)
        {
            // An achievement the tables do not know has no goals to count against: its stored level stays.
            var achievement = checkUpdate ? dbReader.achievementLibrary.GetAchievement(id) : null;
            if (achievement != null)
            {
                int reached = -1;
                foreach (var level in achievement.level)
                {
                    if (state.progress < level.progressGoal)
                        break;
                    reached++;
                }

                if (reached != state.achievedLevel)
                {
                    state.achievedLevel = reached;
                    changed = true;
                }
            }

            return state;
        }

        state = new AchievementState(id);
        achievementDataStore.states.Add(state);
        changed = true;
        return state;
    }

    public void UpdateAchievement()
    {
        if (achievementDataStore == null)
            return;
        GameMaster.updateAchievementAbility = true;
        SaveData(achievementDataStore, k_achievementGameFile);
    }

    public void SaveAchievementData()
    {
        if (achievementDataStore != null)
            SaveData(achievementDataStore, k_achievementGameFile);
    }

    // Level clears.

    public void LevelClear(int mode, int level, int score)
    {
        var record = GetLevelClearData(mode, level);
        if (record == null)
            return;
        record.isClear = true;
        record.bestScore = Math.Max(record.bestScore, score);
        SaveData(levelClearDataStore!, k_levelClearGameFile);
    }

    public void ChallengeLevelClear(int mode, int level, int challengeLevel, int score)
    {
        var record = GetChallengeLevelClearData(mode, level, challengeLevel);
        if (record == null)
            return;
        record.isClear = true;
        record.bestScore = Math.Max(record.bestScore, score);
        SaveData(levelClearDataStore!, k_levelClearGameFile);
    }

    /// <summary>The clear record, appended (not saved) when missing.</summary>
    public LevelClearData? GetLevelClearData(int mode, int level)
    {
        if (levelClearDataStore == null)
            return null;
        var record = levelClearDataStore.GetLevelClearData(mode, level);
        if (record == null)
        {
            record = new LevelClearData(mode, level);
            levelClearDataStore.clearData.Add(record);
        }

        return record;
    }

    /// <summary>The challenge clear record, appended (not saved) when missing.</summary>
    public ChallengeLevelClearData? GetChallengeLevelClearData(int mode, int level, int challengeLevel)
    {
        if (levelClearDataStore == null)
            return null;
        if (!levelClearDataStore.IsContainChallengeData(mode, level, challengeLevel))
            levelClearDataStore.challengeClearData!.Add(new ChallengeLevelClearData(mode, level, challengeLevel));
        return levelClearDataStore.GetLevelClearChallengeData(mode, level, challengeLevel);
    }

    public bool IsLevelClear(int mode, int level) => levelClearDataStore?.GetLevelClearData(mode, level)?.isClear ?? false;

    public bool IsChallengeLevelClear(int mode, int level, int challenge)
        => levelClearDataStore?.GetLevelClearChallengeData(mode, level, challenge)?.isClear ?? false;

    // Quest.

    public void SetCurrentQuest(VLevel level, Elixir reward, List<int> banList) => changePlayer(p =>
    {
        p.questLevel = level;
        p.questReward = reward ?? new Elixir();
        p.questBannedHeroes = banList ?? new List<int>();
    });

    public void ResetQuest() => changePlayer(p =>
    {
        p.questLevel = new VLevel(LevelMode.Invalid, -1, -1, -1);
        p.questReward = new Elixir();
        p.questBannedHeroes.Clear();
        p.completedQuest = false;
    });

    public void CompletedQuest() => changePlayer(p => p.completedQuest = true);

    public bool IsClearQuest() => playerDataStore?.completedQuest ?? false;

    public VLevel GetCurrentQuestLevel() => playerDataStore?.questLevel ?? new VLevel(LevelMode.Invalid, -1, -1, -1);

    public Elixir? GetCurrentQuestReward() => playerDataStore?.questReward;

    public List<int>? GetQuestBanList() => playerDataStore?.questBannedHeroes;

    // Guide flags and reward timers.

    public void TutorialCompleted() => changePlayer(p => p.tutorialClear = true);

    public void ManastonePlayed() => changePlayer(p => p.manastonePlayed = true);

    public void TreasureChestPlayed() => changePlayer(p => p.treasureChestPlayed = true);

    public bool IsPlayedTutorial() => playerDataStore?.tutorialClear ?? false;

    public bool IsPlayedManastone() => playerDataStore?.manastonePlayed ?? false;

    public bool IsPlayedTreasureChest() => playerDataStore?.treasureChestPlayed ?? false;

    public void SetTreasureChestBoostCount(int count) => changePlayer(p => p.boostCount = count);

    public int GetTreasureChestBoostCount() => playerDataStore?.boostCount ?? 0;

    public void SetManastoneTargetTime(string time) => changePlayer(p => p.manastoneTargetTime = time ?? PlayerDataStore.DEFAULT_TARGET_TIME);

    public void SetQuestTargetTime(string time) => changePlayer(p => p.questTargetTime = time ?? PlayerDataStore.DEFAULT_TARGET_TIME);

    public void SetTreasureChestTargetTime(string time) => changePlayer(p => p.treasureChestTargetTime = time ?? PlayerDataStore.DEFAULT_TARGET_TIME);

    public void SetBossRushTargetTime(string time) => changePlayer(p => p.bossRushTargetTime = time ?? PlayerDataStore.DEFAULT_TARGET_TIME);

    public void SetSurvivalModeTargetTime(string time) => changePlayer(p => p.survivalModeTargeTime = time ?? PlayerDataStore.DEFAULT_TARGET_TIME);

    public string GetManastoneTargetTime() => playerDataStore?.manastoneTargetTime ?? PlayerDataStore.DEFAULT_TARGET_TIME;

    public string GetQuestTargetTime() => playerDataStore?.questTargetTime ?? PlayerDataStore.DEFAULT_TARGET_TIME;

    public string GetTreasureChestTargetTime() => playerDataStore?.treasureChestTargetTime ?? PlayerDataStore.DEFAULT_TARGET_TIME;

    public string GetBossRushTargetTime() => playerDataStore?.bossRushTargetTime ?? PlayerDataStore.DEFAULT_TARGET_TIME;

    public string GetSurvivalModeTargetTime() => playerDataStore?.survivalModeTargeTime ?? PlayerDataStore.DEFAULT_TARGET_TIME;

    // Survival season and gifts.

    public SM_LevelClearData? GetSurvivalData() => levelClearDataStore?.sm_ClearData;

    public void SetSurvivalData(int survivedDays, List<SM_SurvivedTowerInfo> towers, List<int> treasures)
    {
        if (levelClearDataStore == null)
            return;
        var record = levelClearDataStore.sm_ClearData;
        record.survivedDays = survivedDays;
        record.towers = towers ?? new List<SM_SurvivedTowerInfo>();
        record.treasures = treasures ?? new List<int>();
        record.playedSeason = SURVIVAL_MODE_SEASON;
        SaveData(levelClearDataStore, k_levelClearGameFile);
    }

    /// <summary>The current survival season.</summary>
    public const int SURVIVAL_MODE_SEASON = EWData.survivalModeSeason;

    /// <summary>A record of an earlier season starts the current one at 0 days (saved only when that changes it).</summary>
    public void InitializeSurvivalModeSeason()
    {
        if (levelClearDataStore == null)
            return;
        // Only a change is saved: a player who never played the current season starts at 0 days already.
        if (levelClearDataStore.sm_ClearData.playedSeason < SURVIVAL_MODE_SEASON && levelClearDataStore.sm_ClearData.survivedDays != 0)
        {
            levelClearDataStore.sm_ClearData.survivedDays = 0;
            SaveData(levelClearDataStore, k_levelClearGameFile);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Gift.receiver, this))
            Gift.receiver = null;
    }

    void IGiftReceiver.PayElixir(int type, int amount)
    {
        switch (type)
        {
            case Elixir.BLUE:
                ElixirEvents.RaiseBlue(amount);
                break;
            case Elixir.RED:
                ElixirEvents.RaiseRed(amount);
                break;
            default:
                ElixirEvents.RaiseGolden(amount);
                break;
        }
    }

    void IGiftReceiver.RecordGift(int id) => SaveGiftRecord(id);

    public void SaveGiftRecord(int id)
    {
        if (premiumDataStore == null || premiumDataStore.earnedGift.Contains(id))
            return;
        premiumDataStore.earnedGift.Add(id);
        SaveData(premiumDataStore, k_premiumSaveGameFile);
    }

    public bool IsEarnedGift(int id) => premiumDataStore?.earnedGift.Contains(id) ?? false;

    // Network time.

    /// <summary>
    /// Asks the network for the time and returns at once; later, on the main thread, <see cref="GameMaster.onlineMode"/>
    /// and (when online) <see cref="GameMaster.startTime"/> are set and <paramref name="callback"/> runs, in every case.
    /// </summary>
    public void CheckNetworkIsAvailable(Action? callback)
    {
        var runtime = GameObject.Runtime;
        if (networkTime == null)
        {
            runtime.MainThread.Post(() => networkChecked(null, callback));
            return;
        }

        networkTime.Start(runtime, time => networkChecked(time, callback));
    }

    private void networkChecked(DateTime? time, Action? callback)
    {
        if (time is DateTime t)
        {
            GameMaster.onlineMode = true;
            GameMaster.startTime = t;
            GameMaster.startClock = GameObject.Runtime.Clock.UnscaledTime;
        }
        else
        {
            GameMaster.onlineMode = false;
        }

        callback?.Invoke();
    }

    private void changePlayer(Action<PlayerDataStore> change)
    {
        if (playerDataStore == null)
            return;
        change(playerDataStore);
        SaveData(playerDataStore, k_playerSaveGameFile);
    }
}
