using Vantorra.Data;
using Vantorra.Engine;
using Vantorra.Engine.Audio;
using Vantorra.Engine.Content;
using Vantorra.Game.Audio;
using Vantorra.External;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD;

namespace Vantorra;

/// <summary>What the game sets up once per launch, before its first scene: the data tables and the game manager.</summary>
public static class GameStartup
{
    /// <summary>
    /// The game's name on the machine: its data folder's name and part of the device identifier, which the save
    /// encryption depends on, so it never changes.
    /// </summary>
    public const string APP_NAME = "vantorra";

    /// <summary>The game's name as the window shows it.</summary>
    public const string TITLE = "Vantorra";

    private static readonly Lazy<HttpClient> sharedHttp = new Lazy<HttpClient>(() => new HttpClient());

    /// <summary>The network-time check against the game's time page, on a client shared by the launch.</summary>
    public static INetworkClock RealNetworkTime() => new NetworkTimeCheck(sharedHttp.Value);

    /// <summary>The records of the save files a launch reads: the meta stores and the saved run.</summary>
    public static readonly Type[] STORE_TYPES =
    {
        typeof(PremiumDataStore), typeof(PlayerDataStore), typeof(Data.Lab.LabDataStore), typeof(AchievementDataStore),
        typeof(LevelClearDataStore), typeof(Game.AutoSave.AutoSaveDataStore),
    };

    /// <summary>
    /// PERF: what the first load of the stores would set up, done ahead (beside the window's opening): the cipher and
    /// the text form of every store record. Reads and writes nothing; the stores load in the boot as before.
    /// </summary>
    public static void PrepareSaves()
    {
        EncryptedJsonSaver.Prepare();
        StoreJson.Prepare(STORE_TYPES);
    }

    /// <summary>
    /// Loads and checks the whole content (one folder for every loader), then makes the one game manager (which loads
    /// or creates the stores, picks the language on the first start, finds the saved run and precomputes the
    /// bonuses), then the one achievement manager.
    /// </summary>
    /// <param name="runtime">The running engine.</param>
    /// <param name="contentFolder">The content folder; null to find it.</param>
    /// <param name="http">An HTTP client for the network-time check against the time page (tests pass one that stays on the machine).</param>
    /// <param name="networkTime">Where the time comes from; with neither this nor <paramref name="http"/> a local clock answers and nothing is sent.</param>
    /// <exception cref="ContentLoadException">The content has errors; every one is listed.</exception>
    /// <param name="online">How the local online stand-ins behave; null for the defaults.</param>
    public static GameManager Boot(Runtime runtime, string? contentFolder = null, HttpClient? http = null, INetworkClock? networkTime = null, OnlineSettings? online = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var content = GameContent.Load(contentFolder ?? ContentFolder.Find());
        return boot(runtime, content, http, networkTime, online);
    }

    /// <summary>
    /// Boots as <see cref="Boot"/> does; when the content has errors, makes nothing, logs every error, registers the
    /// content error screen with them and returns false: the caller opens <see cref="ContentErrorScreen.SCENE"/>
    /// instead of its first scene, so no battle starts on broken content.
    /// </summary>
    /// <param name="checking">The content check when already under way (the window runs it while it opens); null to run it here.</param>
    public static bool TryBoot(Runtime runtime, out IReadOnlyList<ContentError> errors, string? contentFolder = null, HttpClient? http = null, INetworkClock? networkTime = null,
        Task<ContentCheckContext>? checking = null, OnlineSettings? online = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        try
        {
            var check = checking != null ? checking.GetAwaiter().GetResult() : GameContent.Check(contentFolder ?? ContentFolder.Find());
            errors = check.Report.Errors;
            if (errors.Count == 0)
            {
                boot(runtime, GameContent.FromCheck(check), http, networkTime, online);
                return true;
            }
        }
        catch (DirectoryNotFoundException e)
        {
            errors = new[] { new ContentError(contentFolder ?? ContentDatabase.CONTENT_FOLDER_NAME, "$", e.Message) };
        }

        runtime.Logger.Error(new ContentLoadException(errors).Message);
        ContentErrorScreen.Register(runtime.Scenes, errors);
        return false;
    }

    private static GameManager boot(Runtime runtime, GameContent content, HttpClient? http, INetworkClock? networkTime, OnlineSettings? online)
    {
        var services = OnlineServices.Local(runtime, online ?? OnlineSettingsFromPreferences(runtime));
        Game.Miscellaneous.PhysicsLayers.Apply(runtime.Physics);
        GameContent.Use(content);
        DBReader tables = content.Tables;
        var manager = GameManager.Create(runtime, m =>
        {
            m.dbReader = tables;
            m.onlineServices = services;
            m.gamesService = new SignedInSavedGames(runtime, services.Platform);
            m.networkTime = networkTime ?? (http != null ? new NetworkTimeCheck(http) : new LocalNetworkClock());
            m.gameMixer = new EngineVolumeMixer(runtime.Audio.Mixer);
            m.musicVolumeParameter = AudioMixer.MUSIC;
            m.sfxVolumeParameter = AudioMixer.EFFECTS;
        });
        if (manager.AllStoresPresent)
            Game.Achievements.AchievementManager.Create(runtime);
        return manager;
    }

    /// <summary>The online settings of a launch: the cloud folder the player chose (kept in the preferences), else the defaults.</summary>
    public static OnlineSettings OnlineSettingsFromPreferences(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string folder = runtime.Platform.Preferences.GetString(OnlineSettings.CLOUD_FOLDER_PREFERENCE);
        return new OnlineSettings { CloudFolder = folder.Trim().Length > 0 ? folder : null };
    }
}
