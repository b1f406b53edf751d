using Vantorra.Game.AutoSave;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Engine;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Platform;
using Vantorra.Engine.Scenes;
using Vantorra.External;
using Vantorra.Game.Achievements;

namespace Vantorra.Game.Managers;

/// <summary>
/// The persistent owner of the save stores: made once at start-up, it lives across every scene change, loads the
/// meta stores through one encrypted saver, keeps them in memory, saves any of them on request, holds the volume and
/// language settings, and copies the meta progress to and from the saved-games service.
/// </summary>
/// <remarks>
/// Things to know:
/// <list type="bullet">
/// <item>Set the fields marked "set before waking" on an inactive object, then activate it: the stores load in
/// <see cref="Awake"/>. A second manager destroys itself at creation; the first stays the only one.</item>
/// <item>A store that fails to load (after its backup was tried) leaves its field null, <see cref="GameMaster.validLoad"/>
/// false and the message in <see cref="GameMaster.exceptionContent"/>; its file is never written over. Operations that
/// need an absent store change and save nothing.</item>
/// <item>A run save ("GameSave") that fails to load is moved aside and logged; the game goes on without a saved run.</item>
/// </list>
/// </remarks>
public abstract class GameManagerBase<T> : Singleton<T> where T : GameManagerBase<T>
{
    public const string k_playerSaveGameFile = "011001000110110010";
    public const string k_premiumSaveGameFile = "01100100110000111";
    public const string k_levelClearGameFile = "01000000100100";
    public const string k_labUpgradeGameFile = "0010110110010011000";
    public const string k_achievementGameFile = "011010000000000010110101";
    public const string k_autoSaveFile = "GameSave";
    public const string cloudSaveGameFile = "cloud_player";

    /// <summary>The preference key of the chosen language ("en" or "ko").</summary>
    public const string prePreferenceKey = "selected-locale";

    /// <summary>Suffix of a run save that could not be read and was moved aside.</summary>
    public const string BROKEN_SAVE_SUFFIX = ".broken";

    /// <summary>The mixer whose volume controls are driven (set before waking; none = volumes only stored).</summary>
    public IVolumeMixer? gameMixer;

    /// <summary>Name of the music volume control; none = music volume not applied.</summary>
    public string? musicVolumeParameter;

    /// <summary>Name of the effects volume control; none = not applied.</summary>
    public string? sfxVolumeParameter;

    /// <summary>Settings of the save files (set before waking).</summary>
    public SaveSettings saveSettings = new SaveSettings();

    /// <summary>The saved-games service of the cloud copy; none = no cloud copy (set before waking).</summary>
    public ISavedGamesService? gamesService;

    protected JsonSaver? m_DataSaver;

    public PremiumDataStore? premiumDataStore;
    public PlayerDataStore? playerDataStore;
    public LevelClearDataStore? levelClearDataStore;
    public LabDataStore? labUpgradeDataStore;
    public AchievementDataStore? achievementDataStore;

    /// <summary>The run auto-save store, or none.</summary>
    public AutoSaveDataStore? autoSaveDataStore;

    /// <summary>Separator of the parts of the cloud text.</summary>
    public readonly string splitStr = "|*|";

    /// <summary>The end of a cloud save started without a callback.</summary>
    public event Action<bool>? OnCloudSaveCompleted;

    /// <summary>The end of a cloud load.</summary>
    public event Action<bool>? OnCloudLoadCompleted;

    /// <summary>Whether every meta store is in memory (none failed to load).</summary>
    public bool AllStoresPresent
        => premiumDataStore != null && playerDataStore != null && labUpgradeDataStore != null
           && achievementDataStore != null && levelClearDataStore != null;

    /// <summary>This object is the registered manager (a duplicate is not, and destroys itself).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(instance, this);

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance)
        {
            Log.Warning($"A second {typeof(T).Name} was made on '{Name}'; it destroys itself and the first one stays in charge.");
            return;
        }

        DontDestroyOnLoad(this);
        AllLoadData();
        if (GameMaster.initalizeGame)
            SetupInitialLanguage();
        Log.Info("SEC:: All Load Data :: " + (GameMaster.validLoad ? "True" : "False"));
    }

    public virtual void GetVolumes(out float music, out float sfx)
    {
        music = playerDataStore?.musicVolume ?? 0.5f;
        sfx = playerDataStore?.sfxVolume ?? 0.5f;
    }

    /// <summary>Applies both volumes to the mixer; with <paramref name="save"/> also stores them (as given) and saves.</summary>
    public virtual void SetVolumes(float music, float sfx, bool save)
    {
        if (gameMixer != null)
        {
            if (!string.IsNullOrEmpty(musicVolumeParameter))
                gameMixer.SetFloat(musicVolumeParameter, LogarithmicDbTransform(Math.Clamp(music, 0f, 1f)));
            if (!string.IsNullOrEmpty(sfxVolumeParameter))
                gameMixer.SetFloat(sfxVolumeParameter, LogarithmicDbTransform(Math.Clamp(sfx, 0f, 1f)));
        }

        if (save && playerDataStore != null)
        {
            playerDataStore.musicVolume = music;
            playerDataStore.sfxVolume = sfx;
            SaveData(playerDataStore, k_playerSaveGameFile);
        }
    }

    public virtual void GetLanguage(out int language) => language = playerDataStore?.language ?? 0;

    /// <summary>Stores the language, writes the locale preference and saves the player store (the active locale stays).</summary>
    public virtual void SetLanguage(int language)
    {
        if (playerDataStore == null)
            return;
        playerDataStore.language = language;
        Runtime.Current.Platform.Preferences.SetString(prePreferenceKey, localeCodeName(language));
        SaveData(playerDataStore, k_playerSaveGameFile);
    }

    /// <summary>Volume 0..1 to decibels: 0.5 gives 0 dB, 0 gives -80 dB, 1 about +12.2 dB; not clamped here.</summary>
    public static float LogarithmicDbTransform(float volume)
        => MathF.Log(2f * 89f * volume + 1f) / 4.4998097f * 80f - 80f;

    /// <summary>Makes the saver and loads the meta stores in their order; each fails on its own.</summary>
    public void AllLoadData()
    {
        var platform = Runtime.Current.Platform;
        m_DataSaver = new EncryptedJsonSaver(platform.DataFolder, platform.DeviceId, saveSettings);
        LoadPremuimData();
        LoadPlayerData();
        LoadUpgradeData();
        LoadAchievementData();
        LoadLevelClearData();
    }

    public void LoadPremuimData() => premiumDataStore = loadOrCreate<PremiumDataStore>(k_premiumSaveGameFile);

    public void LoadPlayerData() => playerDataStore = loadOrCreate<PlayerDataStore>(k_playerSaveGameFile);

    public void LoadUpgradeData() => labUpgradeDataStore = loadOrCreate<LabDataStore>(k_labUpgradeGameFile);

    public void LoadAchievementData() => achievementDataStore = loadOrCreate<AchievementDataStore>(k_achievementGameFile);

    public void LoadLevelClearData() => levelClearDataStore = loadOrCreate<LevelClearDataStore>(k_levelClearGameFile);

    /// <summary>
    /// Loads "GameSave" when it exists. One that cannot be read is moved aside (with its backup) and logged, so a
    /// broken run save never locks the player out of the meta game.
    /// </summary>
    public void LoadAutoSaveData()
    {
        var saver = requireSaver();
        try
        {
            autoSaveDataStore = saver.Load<AutoSaveDataStore>(out var data, k_autoSaveFile) ? data : null;
        }
        catch (Exception e) when (isLoadFailure(e))
        {
            autoSaveDataStore = null;
            string where;
            try
            {
                where = "it was moved to '" + moveAside(saver, k_autoSaveFile) + "'";
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                where = $"it could not be moved aside ({m.Message}) and stays where it is";
            }

            Log.Error($"The saved run could not be read ({e.GetType().Name}: {e.Message}); {where}, and the game goes on without it.\n{e.StackTrace}");
        }
    }

    public void SaveData(DataStoreBase data, string fileName) => requireSaver().Save(data, fileName);

    public void SaveData(string json, string fileName) => requireSaver().Save(json, fileName);

    /// <summary>Copies the meta stores to the saved game "cloud_player"; the result goes to <see cref="OnCloudSaveCompleted"/>.</summary>
    public void CloudSave() => cloudSave(CloudSaveCompleted);

    /// <summary>The same, with the result given to <paramref name="callback"/> instead of the listeners.</summary>
    public void CloudSave(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        cloudSave(callback);
    }

    public void CloudSaveCompleted(bool succeeded) => OnCloudSaveCompleted?.Invoke(succeeded);

    public void CloudLoad()
    {
        gamesService?.LoadCloud(cloudSaveGameFile, CloudLoadCompleted);
    }

    /// <summary>
    /// Takes a received cloud text: it must split into exactly five parts that each read as their store; only then
    /// are all five written (each atomically, with a backup). Otherwise nothing is written and the load fails.
    /// The stores in memory are not reloaded; the next start reads the new files.
    /// </summary>
    public void CloudLoadCompleted(bool isSucceed, string data)
    {
        bool result = false;
        if (isSucceed)
            result = writeCloudText(data ?? "");
        OnCloudLoadCompleted?.Invoke(result);
    }

    /// <summary>On the first start picks the language from the system (Korean, else English); afterwards the stored one.</summary>
    public void SetupInitialLanguage()
    {
        if (playerDataStore == null)
            return;
        if (!playerDataStore.languageChanged)
        {
            playerDataStore.languageChanged = true;
            int language = Runtime.Current.Platform.SystemLanguage == "ko" ? 1 : 0;
            playerDataStore.language = language;
            Runtime.Current.Platform.Preferences.SetString(prePreferenceKey, localeCodeName(language));
            SaveData(playerDataStore, k_playerSaveGameFile);
        }

        GameMaster.currentLanguage = (Localization.LocalCode)playerDataStore.language;
    }

    public void GameQuit() => Runtime.Current.Platform.Quit();

    public void DeletePremiumData() => m_DataSaver?.Delete(k_premiumSaveGameFile);

    public void AllSaveData()
    {
    }

    public void DeleteUpgradeData()
    {
    }

    public void DeleteAchievementData()
    {
    }

    /// <summary>The cloud text: the plain texts of the player, gift, level-clear, lab and achievement stores joined by "|*|".</summary>
    public string? GetCloudText()
    {
        if (!AllStoresPresent || m_DataSaver == null)
            return null;
        return string.Join(splitStr,
            m_DataSaver.GetJson(playerDataStore!),
            m_DataSaver.GetJson(premiumDataStore!),
            m_DataSaver.GetJson(levelClearDataStore!),
            m_DataSaver.GetJson(labUpgradeDataStore!),
            m_DataSaver.GetJson(achievementDataStore!));
    }

    protected JsonSaver requireSaver()
        => m_DataSaver ?? throw new InvalidOperationException($"{typeof(T).Name} has not loaded its stores yet; activate its object first.");

    private void cloudSave(Action<bool> callback)
    {
        if (gamesService == null)
            return;
        string? text = GetCloudText();
        if (text == null)
        {
            // A store failed to load: never replace the cloud copy with a partial one.
            Log.Warning("Cloud save refused: a store is not loaded.");
            Runtime.Current.MainThread.Post(() => callback(false));
            return;
        }

        gamesService.SaveCloud(cloudSaveGameFile, text, callback);
    }

    private bool writeCloudText(string data)
    {
        string[] parts = data.Split(splitStr);
        if (parts.Length != 5)
        {
            Log.Warning("Failed");
            Log.Warning($"Cloud load refused: the saved game has {parts.Length} parts instead of 5.");
            return false;
        }

        var targets = new (string file, Type type)[]
        {
            (k_playerSaveGameFile, typeof(PlayerDataStore)),
            (k_premiumSaveGameFile, typeof(PremiumDataStore)),
            (k_levelClearGameFile, typeof(LevelClearDataStore)),
            (k_labUpgradeGameFile, typeof(LabDataStore)),
            (k_achievementGameFile, typeof(AchievementDataStore)),
        };

        // Every part must read as its store before anything is written.
        for (int i = 0; i < parts.Length; i++)
        {
            try
            {
                StoreJson.Deserialize(parts[i], targets[i].type);
            }
            catch (InvalidDataException e)
            {
                Log.Warning("Failed");
                Log.Warning($"Cloud load refused: part {i + 1} ({targets[i].type.Name}) is not valid: {e.Message}");
                return false;
            }
        }

        var saver = requireSaver();
        try
        {
            for (int i = 0; i < parts.Length; i++)
                saver.Save(parts[i], targets[i].file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cloud load could not write the store files: {e.Message}");
            return false;
        }

        return true;
    }

    private TStore? loadOrCreate<TStore>(string fileName) where TStore : DataStoreBase, new()
    {
        var saver = requireSaver();
        try
        {
            if (saver.Load<TStore>(out var data, fileName))
                return data;
        }
        catch (Exception e) when (isLoadFailure(e))
        {
            GameMaster.validLoad = false;
            GameMaster.exceptionContent = $"{typeof(TStore).Name} ({fileName}): {e.GetType().Name}: {e.Message}";
            Log.Error($"SEC:: {typeof(TStore).Name} could not be loaded from '{fileName}'; the file is left as it is.\n{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return null;
        }

        // A missing file is no failure: the new store is kept even when it cannot be written yet (a full disk), so
        // the other stores still load; its next save writes it.
        var made = new TStore();
        try
        {
            saver.Save(made, fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SEC:: The new {typeof(TStore).Name} could not be written to '{fileName}' ({e.Message}); it is kept in memory and written at its next save.");
        }

        return made;
    }

    private static string moveAside(FileSaver saver, string fileName)
    {
        string path = saver.GetFinalSaveFilename(fileName);
        string stamp = Runtime.Current.Platform.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + BROKEN_SAVE_SUFFIX + "-" + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = path + BROKEN_SAVE_SUFFIX + "-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (File.Exists(path))
            File.Move(path, aside);
        string backup = path + SafeFile.BACKUP_SUFFIX;
        if (File.Exists(backup))
            File.Move(backup, aside + SafeFile.BACKUP_SUFFIX);
        return Path.GetFileName(aside);
    }

    private static bool isLoadFailure(Exception e)
        => e is InvalidDataException or IOException or UnauthorizedAccessException
            or System.Security.Cryptography.CryptographicException or System.Text.DecoderFallbackException;

    private static string localeCodeName(int language) => language == 1 ? "ko" : "en";
}
