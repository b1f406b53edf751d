using Vantorra.Game.AutoSave;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Engine;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Platform;
using Vantorra.External;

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
/// <item>A save that cannot be written (a full disk, a read-only folder) never stops the operation that asked for it:
/// the change stays in memory, the failure is logged and shown once to the player through <see cref="SaveNotices"/>,
/// and the store is written again at the next save of any store until it succeeds.</item>
/// <item>Every store read is checked (<see cref="StoreChecks"/>): impossible values are mended with a warning.</item>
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

    /// <summary>The games platform, the back end, analytics and crash reports of this launch; none = offline (set before waking).</summary>
    public OnlineServices? onlineServices;

    /// <summary>
    /// Makes the saver from the data folder, the device identifier and the settings (set before waking); none = the
    /// encrypted saver. Tests give a saver whose disk fills up.
    /// </summary>
    public Func<string, string, SaveSettings, JsonSaver>? makeSaver;

    // Stores (or cloud texts) whose last save failed, by file: written again at every save until they succeed.
    private readonly Dictionary<string, object> unsaved = new Dictionary<string, object>(StringComparer.Ordinal);

    // Stands in the retry list for a file whose delete failed.
    private static readonly object deletion = new object();
    private Action<string, Exception>? preferencesFailed;
    private readonly List<(string file, Exception failure)> loadFailures = new List<(string, Exception)>();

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
        preferencesFailed = (path, e) => reportSaveFailure("settings", path, e, firstFailure: true);
        Runtime.Current.Platform.Preferences.SaveFailed += preferencesFailed;
        AllLoadData();
        if (GameMaster.initalizeGame)
            SetupInitialLanguage();
        Log.Info("SEC:: All Load Data :: " + (GameMaster.validLoad ? "True" : "False"));
    }

    protected override void OnDestroy()
    {
        if (preferencesFailed != null && Runtime.HasCurrent)
            Runtime.Current.Platform.Preferences.SaveFailed -= preferencesFailed;
        preferencesFailed = null;
        base.OnDestroy();
    }

    /// <summary>The files whose last save failed and that are written again at the next save.</summary>
    public IReadOnlyCollection<string> UnsavedFiles => unsaved.Keys;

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
        loadFailures.Clear();
        m_DataSaver = makeSaver?.Invoke(platform.DataFolder, platform.DeviceId, saveSettings)
                      ?? new EncryptedJsonSaver(platform.DataFolder, platform.DeviceId, saveSettings);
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
            if (autoSaveDataStore != null)
                StoreChecks.Validate(autoSaveDataStore, k_autoSaveFile);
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
            SaveNotices.Post(new SaveNotice(uiText("UI_SavedRunSkipped_Title"), uiText("UI_SavedRunSkipped_Desc") + $"\n({e.Message.TrimEnd('.')}; {where}.)"));
        }
    }

    /// <summary>
    /// Writes the store whole under its file name, then any store whose last save failed. A write that fails is logged
    /// and reported to the player (once until it succeeds again) and never thrown: the game goes on.
    /// </summary>
    /// <returns>Whether this store was written.</returns>
    public bool SaveData(DataStoreBase data, string fileName)
    {
        ArgumentNullException.ThrowIfNull(data);
        bool saved = write(fileName, data);
        retryUnsaved(fileName);
        return saved;
    }

    /// <summary>The same with a store text the caller already holds.</summary>
    public bool SaveData(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        bool saved = write(fileName, json);
        retryUnsaved(fileName);
        return saved;
    }

    /// <summary>
    /// Deletes a save file and its backup. A failure is logged and reported to the player like a failed save (the game
    /// goes on), and the delete is tried again at the next save of any store, unless the file is saved first.
    /// </summary>
    /// <returns>Whether the files are gone.</returns>
    protected bool DeleteData(string fileName)
    {
        if (m_DataSaver == null)
            return false;
        bool deleted = write(fileName, deletion);
        retryUnsaved(fileName);
        return deleted;
    }

    /// <summary>What a save file holds, in words for the player ("player progress", "saved run"...).</summary>
    public static string StoreTitle(string fileName) => fileName switch
    {
        k_playerSaveGameFile => "player progress (elixirs, guides, quest and settings)",
        k_premiumSaveGameFile => "gift records",
        k_labUpgradeGameFile => "lab upgrades",
        k_achievementGameFile => "achievements",
        k_levelClearGameFile => "level clears and best scores",
        k_autoSaveFile => "saved run",
        _ => "save file",
    };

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

    public void DeletePremiumData() => DeleteData(k_premiumSaveGameFile);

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

        bool all = true;
        for (int i = 0; i < parts.Length; i++)
            all &= SaveData(parts[i], targets[i].file);
        if (!all)
            Log.Error("Cloud load could not write every store file; those not written are tried again at the next save.");
        return all;
    }

    private TStore? loadOrCreate<TStore>(string fileName) where TStore : DataStoreBase, new()
    {
        var saver = requireSaver();
        try
        {
            if (saver.Load<TStore>(out var data, fileName))
            {
                StoreChecks.Validate(data!, fileName);
                return data;
            }
        }
        catch (Exception e) when (isLoadFailure(e))
        {
            GameMaster.validLoad = false;
            loadFailures.Add((fileName, e));
            GameMaster.exceptionContent = DescribeLoadFailures(saver, loadFailures);
            Log.Error($"SEC:: {typeof(TStore).Name} could not be loaded from '{fileName}'; the file is left as it is.\n{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return null;
        }

        // A missing file is no failure: the new store is kept even when it cannot be written yet (a full disk), so
        // the other stores still load; SaveData reports a failure and writes it at the next save.
        var made = new TStore();
        SaveData(made, fileName);
        return made;
    }

    /// <summary>
    /// A short category of the stores that failed to load, for analytics: each file and the kind of failure (such as
    /// "GameSave:InvalidDataException"), never the failure's text or trace.
    /// </summary>
    public string LoadFailureCategory()
    {
        if (loadFailures.Count == 0)
            return "none";
        var (file, failure) = loadFailures[0];
        string category = file + ":" + failure.GetType().Name;
        if (loadFailures.Count > 1)
            category += "+" + (loadFailures.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return AnalyticsText.Sanitise(category);
    }

    /// <summary>
    /// The fatal notice's text for the stores that could not be read: what each holds and why, the folder and the
    /// files, and what the player can do. The call traces stay in the log.
    /// </summary>
    public static string DescribeLoadFailures(FileSaver saver, IReadOnlyList<(string file, Exception failure)> failures)
    {
        ArgumentNullException.ThrowIfNull(saver);
        ArgumentNullException.ThrowIfNull(failures);
        if (failures.Count == 0)
            throw new ArgumentException("No store failed to load.", nameof(failures));
        var text = new System.Text.StringBuilder();
        bool anyBackup = false;
        if (failures.Count == 1)
        {
            var (file, failure) = failures[0];
            bool hasBackup = File.Exists(saver.GetFinalSaveFilename(file) + SafeFile.BACKUP_SUFFIX);
            anyBackup = hasBackup;
            text.Append($"The {StoreTitle(file)} could not be read: {failure.Message.TrimEnd('.')}.\n");
            text.Append($"Folder: {saver.DataFolder}\n");
            text.Append($"File: {file}").Append(hasBackup ? $" (its backup {file}{SafeFile.BACKUP_SUFFIX} could not be read either)" : " (it has no backup)").Append('\n');
            text.Append($"To start that part fresh, move the file{(hasBackup ? " and its backup" : "")} out of that folder (keep them if you may want them back); ");
        }
        else
        {
            text.Append("These parts of your progress could not be read:\n");
            foreach (var (file, failure) in failures)
            {
                anyBackup |= File.Exists(saver.GetFinalSaveFilename(file) + SafeFile.BACKUP_SUFFIX);
                // The file is named once on its line: "the file 'x' is damaged" reads "(file x) is damaged".
                string reason = failure.Message.TrimEnd('.');
                string prefix = $"the file '{file}' ";
                text.Append(reason.StartsWith(prefix, StringComparison.Ordinal)
                    ? $"- the {StoreTitle(file)} (file {file}) {reason[prefix.Length..]}.\n"
                    : $"- the {StoreTitle(file)} (file {file}): {reason}.\n");
            }

            text.Append($"Folder: {saver.DataFolder}\n");
            text.Append($"To start those parts fresh, move their files{(anyBackup ? " and backups (\"" + SafeFile.BACKUP_SUFFIX + "\")" : "")} out of that folder (keep them if you may want them back); ");
        }

        return text.Append("the rest of your progress stays. The game closes when you confirm.").ToString();
    }

    // Writes a store, a store text or (for the deletion marker) deletes the file; a failure is kept for a retry.
    private bool write(string fileName, object what)
    {
        var saver = requireSaver();
        try
        {
            if (ReferenceEquals(what, deletion))
                saver.Delete(fileName);
            else if (what is string json)
                saver.Save(json, fileName);
            else
                saver.Save((DataStoreBase)what, fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A new failure, or a failure of another kind than the last one (a delete after a save), is shown.
            bool first = !unsaved.TryGetValue(fileName, out var before) || ReferenceEquals(before, deletion) != ReferenceEquals(what, deletion);
            unsaved[fileName] = what;
            reportSaveFailure(StoreTitle(fileName), saver.GetFinalSaveFilename(fileName), e, first, ReferenceEquals(what, deletion));
            return false;
        }

        if (unsaved.Remove(fileName))
            Log.Info($"SEC:: The {StoreTitle(fileName)} was {(ReferenceEquals(what, deletion) ? "deleted" : "saved")} after all ('{fileName}').");
        return true;
    }

    private void retryUnsaved(string justWritten)
    {
        if (unsaved.Count == 0)
            return;
        foreach (var entry in unsaved.ToArray())
        {
            if (entry.Key != justWritten)
                write(entry.Key, entry.Value);
        }
    }

    // Every failure is logged; the player is told once per file until a save of it succeeds again.
    private static void reportSaveFailure(string what, string path, Exception e, bool firstFailure, bool delete = false)
    {
        Log.Error(delete
            ? $"SEC:: The {what} could not be deleted from '{path}' ({e.GetType().Name}: {e.Message}); the game goes on and tries again at the next save."
            : $"SEC:: The {what} could not be saved to '{path}' ({e.GetType().Name}: {e.Message}); the game goes on with it in memory and tries again at the next save.");
        if (!firstFailure)
            return;
        SaveNotices.Post(new SaveNotice(uiText("UI_SaveFailed_Title"),
            uiText("UI_SaveFailed_Desc") + $"\nNot {(delete ? "deleted" : "saved")}: the {what}, file '{Path.GetFileName(path)}' in the folder '{Path.GetDirectoryName(path)}' ({e.Message.TrimEnd('.')})."));
    }

    private static string uiText(string key) => Localization.GetLocalizedString((int)Localization.TableCode.UI, key);

    private static string moveAside(FileSaver saver, string fileName)
    {
        string path = saver.GetFinalSaveFilename(fileName);
        string backup = path + SafeFile.BACKUP_SUFFIX;
        string aside = File.Exists(path) ? FileSaver.MoveAside(path) : path + BROKEN_SAVE_SUFFIX;
        if (File.Exists(backup))
            File.Move(backup, aside + SafeFile.BACKUP_SUFFIX, overwrite: true);
        return Path.GetFileName(aside);
    }

    private static bool isLoadFailure(Exception e)
        => e is InvalidDataException or IOException or UnauthorizedAccessException
            or System.Security.Cryptography.CryptographicException or System.Text.DecoderFallbackException;

    private static string localeCodeName(int language) => language == 1 ? "ko" : "en";
}
