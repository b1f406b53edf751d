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

    /// <summary>
    /// Loads the data tables and makes the one game manager (which loads or creates the stores, picks the language
    /// on the first start, finds the saved run and precomputes the bonuses), then the one achievement manager.
    /// </summary>
    /// <param name="runtime">The running engine.</param>
    /// <param name="contentFolder">The content folder; null to find it.</param>
    /// <param name="http">The HTTP client of the network-time check; null for a shared one.</param>
    /// <param name="tables">The data tables when already read (the window reads them while it opens); null to read them.</param>
    public static GameManager Boot(Runtime runtime, string? contentFolder = null, HttpClient? http = null, DBReader? tables = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Game.Miscellaneous.PhysicsLayers.Apply(runtime.Physics);
        string content = contentFolder ?? ContentFolder.Find();
        tables ??= DataTableLoader.Load(content);
        var manager = GameManager.Create(runtime, m =>
        {
            m.dbReader = tables;
            m.gamesService = new LocalSavedGamesService(runtime);
            m.networkTime = new NetworkTimeCheck(http ?? sharedHttp.Value);
            m.gameMixer = new EngineVolumeMixer(runtime.Audio.Mixer);
            m.musicVolumeParameter = AudioMixer.MUSIC;
            m.sfxVolumeParameter = AudioMixer.EFFECTS;
        });
        if (manager.AllStoresPresent)
            Game.Achievements.AchievementManager.Create(runtime);
        return manager;
    }
}
