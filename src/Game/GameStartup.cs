using Vantorra.Data;
using Vantorra.Engine;
using Vantorra.Engine.Audio;
using Vantorra.Game.Audio;
using Vantorra.External;
using Vantorra.Game.Managers;

namespace Vantorra;

/// <summary>What the game sets up once per launch, before its first scene: the data tables and the game manager.</summary>
public static class GameStartup
{
    private static readonly Lazy<HttpClient> sharedHttp = new Lazy<HttpClient>(() => new HttpClient());

    /// <summary>The network-time check against the game's time page, on a client shared by the launch.</summary>
    public static INetworkClock RealNetworkTime() => new NetworkTimeCheck(sharedHttp.Value);

    /// <summary>
    /// Loads the data tables and makes the one game manager (which loads or creates the stores, picks the language
    /// on the first start, finds the saved run and precomputes the bonuses), then the one achievement manager.
    /// </summary>
    /// <param name="runtime">The running engine.</param>
    /// <param name="contentFolder">The content folder; null to find it.</param>
    /// <param name="http">An HTTP client for the network-time check against the time page (tests pass one that stays on the machine).</param>
    /// <param name="networkTime">Where the time comes from; with neither this nor <paramref name="http"/> a local clock answers and nothing is sent.</param>
    /// <param name="tables">The data tables when already read (the window reads them while it opens); null to read them.</param>
    public static GameManager Boot(Runtime runtime, string? contentFolder = null, HttpClient? http = null, INetworkClock? networkTime = null, DBReader? tables = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Game.Miscellaneous.PhysicsLayers.Apply(runtime.Physics);
        string content = contentFolder ?? ContentFolder.Find();
        tables ??= DataTableLoader.Load(content);
        var manager = GameManager.Create(runtime, m =>
        {
            m.dbReader = tables;
            m.gamesService = new LocalSavedGamesService(runtime);
            m.networkTime = networkTime ?? (http != null ? new NetworkTimeCheck(http) : new LocalNetworkClock());
            m.gameMixer = new EngineVolumeMixer(runtime.Audio.Mixer);
            m.musicVolumeParameter = AudioMixer.MUSIC;
            m.sfxVolumeParameter = AudioMixer.EFFECTS;
        });
        if (manager.AllStoresPresent)
            Game.Achievements.AchievementManager.Create(runtime);
        return manager;
    }
}
