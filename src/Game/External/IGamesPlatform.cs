namespace Vantorra.External;

/// <summary>
/// The games platform the player signs in to: it gives the player id that keys the leaderboard and opens the saved
/// games that hold the cloud copy. Callbacks run later on the main thread, exactly once per call.
/// </summary>
public interface IGamesPlatform
{
    /// <summary>Signs in (once per launch); calls back whether it succeeded.</summary>
    void SignIn(Action<bool> callback);

    /// <summary>The sign-in succeeded.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's id; null before a successful sign-in.</summary>
    string? PlayerId { get; }

    /// <summary>What the back end's writes are authorised with; null before a successful sign-in.</summary>
    OnlineSession? Session { get; }

    /// <summary>The saved-games client; it exists only after a successful sign-in.</summary>
    ISavedGamesService? SavedGames { get; }
}

/// <summary>A signed-in player's credentials for the back end: its id and the token the sign-in issued for it.</summary>
public sealed record OnlineSession(string PlayerId, string Token);
