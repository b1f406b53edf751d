namespace Vantorra.External;

/// <summary>
/// A hosted tree of JSON values addressed by "/"-separated paths, as the season leaderboard needs it. Callbacks run
/// later on the main thread, at most once per call (a back end that does not answer never calls back; the callers
/// time out on their own).
/// </summary>
public interface ITreeDatabase
{
    /// <summary>Checks that the back end can be used; calls back whether it can.</summary>
    void Init(Action<bool> callback);

    /// <summary>Reads the value at the path: (true, its JSON text), (true, null) when nothing is there, (false, null) on an error.</summary>
    void GetValue(string path, Action<bool, string?> callback);

    /// <summary>
    /// Writes the JSON text as the value at the path, replacing what was there. The back end authorises the write by
    /// the session and its rules; calls back whether the write was taken.
    /// </summary>
    void SetRawJson(string path, string json, OnlineSession session, Action<bool> callback);

    /// <summary>
    /// Ranks one child of the path among its children ordered by a numeric member, computed where the data lives so
    /// that no client reads the other players' entries. Children that cannot be read are left out of the count.
    /// </summary>
    void GetRank(string path, string orderMember, string childKey, Action<bool, TreeRank> callback);
}

/// <summary>
/// The answer of a rank query: how many readable children there are, the asked child's rank (1 for the highest value;
/// equal values rank by key, the greater key first) and its JSON text, or rank 0 and no text when it has no entry.
/// </summary>
public readonly record struct TreeRank(int Count, int Rank, string? ChildJson);
