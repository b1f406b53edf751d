using Vantorra.Core.Utility;
using Vantorra.Engine.Diagnostics;
using Vantorra.External;

namespace Vantorra.Game.Managers;

/// <summary>
/// The main menu's bridge to the games platform: it signs in once per launch (reporting to the start-up gate), keeps
/// the sign-in in the run state, opens the saved games by name, and makes an automatic cloud backup after a sign-in
/// that came in after the start-up, for a player who has cleared base Hard.
/// </summary>
public class GamesServiceBinder : Singleton<GamesServiceBinder>
{
    /// <summary>The sign-in's one report while the start-up waits, with whether it succeeded.</summary>
    public event Action<bool>? completedLoginCallback;

    /// <summary>Shows the toast of a successful automatic backup (the main menu sets it).</summary>
    public Action? showSaveTooltip;

    public bool availableDataBackup { get; private set; }
    public bool cacheCompleted { get; private set; }

    /// <summary>The platform in use; set before the binder starts (the game manager's by default).</summary>
    public IGamesPlatform? platform;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || !ReferenceEquals(instance, this))
            return;
        platform ??= GameManager.instance?.onlineServices?.Platform;
        if (GameMaster.initalizeGame)
            Login();
    }

    /// <summary>Starts the sign-in; its result goes to <see cref="ProcessAuthentication"/>.</summary>
    public void Login()
    {
        if (platform == null)
        {
            Log.Info("Games platform: none is set up; playing without a sign-in.");
            GameObject.Runtime.MainThread.Post(() => ProcessAuthentication(false));
            return;
        }

        platform.SignIn(ProcessAuthentication);
    }

    /// <summary>The sign-in's result: kept in the run state; reported to the start-up gate while it waits.</summary>
    public void ProcessAuthentication(bool succeeded)
    {
        if (IsDestroyed)
            return;
        if (!succeeded || platform?.PlayerId == null)
        {
            GameMaster.gamesServiceLoginSucceeded = false;
            Log.Info("Games platform: not signed in; the cloud copy and the leaderboard are off.");
        }
        else
        {
            if (!GameMaster.initalizeGame)
                DataBackup();
            GameMaster.gamesServiceLoginSucceeded = true;
            GameMaster.gamesServicePlayerId = platform.PlayerId;
        }

        if (GameMaster.initalizeGame)
            completedLoginCallback?.Invoke(succeeded && platform?.PlayerId != null);
    }

    /// <summary>Backs the progress up to the cloud when base Hard is cleared (asked once per launch).</summary>
    public void DataBackup()
    {
        var gm = GameManager.instance;
        if (gm == null)
            return;
        if (!cacheCompleted)
        {
            availableDataBackup = gm.GetLevelClearData((int)Core.Utility.LevelMode.Base, (int)BaseModeDifficulty.Hard)?.isClear == true;
            cacheCompleted = true;
        }

        if (availableDataBackup)
            gm.CloudSave(DisplaySaveTooltip);
    }

    /// <summary>The automatic backup's result: a short toast on success, nothing on failure.</summary>
    public void DisplaySaveTooltip(bool succeeded)
    {
        if (succeeded)
            showSaveTooltip?.Invoke();
    }

    // The signed-in player's saved games (every call fails, on the next frame, without a sign-in); none without a
    // platform, when every call fails at once.
    private SignedInSavedGames? savedGames;

    private ISavedGamesService? games() => platform == null ? null : savedGames ??= new SignedInSavedGames(GameObject.Runtime, platform);

    public void SaveCloud(string fileName, string saveData, Action<bool> onCloudSaved)
    {
        ArgumentNullException.ThrowIfNull(onCloudSaved);
        if (games() is { } g)
            g.SaveCloud(fileName, saveData, onCloudSaved);
        else
            onCloudSaved(false);
    }

    public void LoadCloud(string fileName, Action<bool, string> onCloudLoaded)
    {
        ArgumentNullException.ThrowIfNull(onCloudLoaded);
        if (games() is { } g)
            g.LoadCloud(fileName, onCloudLoaded);
        else
            onCloudLoaded(false, "");
    }

    public void DeleteCloud(string fileName, Action<bool> onCloudDeleted)
    {
        ArgumentNullException.ThrowIfNull(onCloudDeleted);
        if (games() is { } g)
            g.DeleteCloud(fileName, onCloudDeleted);
        else
            onCloudDeleted(false);
    }
}
