using System.Security.Cryptography;
using Vantorra.Engine;

namespace Vantorra.External;

/// <summary>
/// The games platform on this machine: the sign-in answers on the next frame as the settings say, with a player id
/// made once ("local-" and a random identifier) and kept in the preferences; the saved games are files in the cloud
/// folder. Each sign-in issues a fresh session token, which the local leaderboard checks on every write.
/// </summary>
public sealed class LocalGamesPlatform : IGamesPlatform
{
    /// <summary>The preference that keeps the local player id.</summary>
    public const string PLAYER_ID_PREFERENCE = "Online.PlayerId";

    public const string PLAYER_ID_PREFIX = "local-";

    private readonly Runtime runtime;
    private readonly OnlineSettings settings;
    private readonly LocalSessionAuthority authority;
    private bool signingIn;

    public LocalGamesPlatform(Runtime runtime, OnlineSettings settings, LocalSessionAuthority authority)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.settings = (settings ?? throw new ArgumentNullException(nameof(settings))).Validated();
        this.authority = authority ?? throw new ArgumentNullException(nameof(authority));
        CloudFolder = settings.CloudFolder ?? runtime.Platform.DataPath(LocalSavedGamesService.DEFAULT_FOLDER_NAME);
    }

    /// <summary>Where the saved games go once signed in.</summary>
    public string CloudFolder { get; }

    public bool IsSignedIn => Session != null;

    public string? PlayerId => Session?.PlayerId;

    public OnlineSession? Session { get; private set; }

    public ISavedGamesService? SavedGames { get; private set; }

    public void SignIn(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (signingIn || IsSignedIn)
        {
            // One sign-in per launch: a repeated call answers with what the first one gave.
            bool already = IsSignedIn;
            runtime.MainThread.Post(() => callback(already));
            return;
        }

        signingIn = true;
        runtime.MainThread.Post(() =>
        {
            signingIn = false;
            if (settings.SignIn)
            {
                string id = localPlayerId();
                Session = authority.Issue(id);
                SavedGames = new LocalSavedGamesService(runtime, CloudFolder);
            }

            callback(IsSignedIn);
        });
    }

    private string localPlayerId()
    {
        var prefs = runtime.Platform.Preferences;
        string id = prefs.GetString(PLAYER_ID_PREFERENCE);
        if (!IsLocalPlayerId(id))
        {
            id = PLAYER_ID_PREFIX + Guid.NewGuid().ToString("N");
            prefs.SetString(PLAYER_ID_PREFERENCE, id);
            prefs.Save();
        }

        return id;
    }

    /// <summary>A player id as the local platform makes them: the prefix and 32 lower-case hexadecimal digits.</summary>
    public static bool IsLocalPlayerId(string? id)
    {
        if (id == null || id.Length != PLAYER_ID_PREFIX.Length + 32 || !id.StartsWith(PLAYER_ID_PREFIX, StringComparison.Ordinal))
            return false;
        for (int i = PLAYER_ID_PREFIX.Length; i < id.Length; i++)
        {
            if (!char.IsAsciiHexDigitLower(id[i]) && !char.IsAsciiDigit(id[i]))
                return false;
        }

        return true;
    }
}

/// <summary>
/// Issues and checks the session tokens of the local sign-in, standing in for the back end's authentication: a write
/// to the leaderboard is taken only with a token this authority issued for that very player.
/// </summary>
public sealed class LocalSessionAuthority
{
    private readonly Dictionary<string, string> tokens = new Dictionary<string, string>(StringComparer.Ordinal);

    public OnlineSession Issue(string playerId)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        tokens[token] = playerId;
        return new OnlineSession(playerId, token);
    }

    /// <summary>The session was issued here and names the player it was issued for.</summary>
    public bool IsValid(OnlineSession? session)
        => session != null && tokens.TryGetValue(session.Token, out var id) && string.Equals(id, session.PlayerId, StringComparison.Ordinal);
}

/// <summary>The saved games of whoever is signed in: without a sign-in every call fails (on the next frame).</summary>
public sealed class SignedInSavedGames : ISavedGamesService
{
    private readonly Runtime runtime;
    private readonly IGamesPlatform platform;

    public SignedInSavedGames(Runtime runtime, IGamesPlatform platform)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.platform = platform ?? throw new ArgumentNullException(nameof(platform));
    }

    public void SaveCloud(string fileName, string text, Action<bool> callback)
    {
        if (platform.SavedGames is { } games)
            games.SaveCloud(fileName, text, callback);
        else
            runtime.MainThread.Post(() => callback(false));
    }

    public void LoadCloud(string fileName, Action<bool, string> callback)
    {
        if (platform.SavedGames is { } games)
            games.LoadCloud(fileName, callback);
        else
            runtime.MainThread.Post(() => callback(false, ""));
    }

    public void DeleteCloud(string fileName, Action<bool> callback)
    {
        if (platform.SavedGames is { } games)
            games.DeleteCloud(fileName, callback);
        else
            runtime.MainThread.Post(() => callback(false));
    }
}
