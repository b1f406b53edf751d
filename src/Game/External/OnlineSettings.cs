namespace Vantorra.External;

/// <summary>
/// How the local stand-ins of the online services behave: whether the sign-in succeeds, where the cloud copy and the
/// leaderboard are kept. A real back end's address and credentials would be settings here too.
/// </summary>
public sealed record OnlineSettings
{
    /// <summary>The preference that keeps the cloud folder the player chose (see <see cref="CloudFolder"/>).</summary>
    public const string CLOUD_FOLDER_PREFERENCE = "Online.CloudFolder";

    /// <summary>The leaderboard file in the data folder.</summary>
    public const string DEFAULT_LEADERBOARD_FILE = "leaderboard.json";

    /// <summary>The local sign-in succeeds (false plays as a player who is not signed in).</summary>
    public bool SignIn { get; init; } = true;

    /// <summary>The folder of the cloud copy; null for "cloud" in the data folder.</summary>
    public string? CloudFolder { get; init; }

    /// <summary>The leaderboard's file; null for <see cref="DEFAULT_LEADERBOARD_FILE"/> in the data folder.</summary>
    public string? LeaderboardFile { get; init; }

    /// <summary>How many made-up rivals a new local leaderboard starts with, so that a rank means something.</summary>
    public int SeededPlayers { get; init; } = 24;

    /// <summary>Checks the settings; throws naming the field that is wrong.</summary>
    public OnlineSettings Validated()
    {
        if (SeededPlayers < 0 || SeededPlayers > 10_000)
            throw new ArgumentOutOfRangeException(nameof(SeededPlayers), SeededPlayers, $"{nameof(OnlineSettings)}.{nameof(SeededPlayers)} must be from 0 to 10000.");
        if (CloudFolder != null && CloudFolder.Trim().Length == 0)
            throw new ArgumentException($"{nameof(OnlineSettings)}.{nameof(CloudFolder)} must name a folder or be left out.", nameof(CloudFolder));
        return this;
    }
}
