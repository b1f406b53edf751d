using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantorra.Engine;
using Vantorra.Engine.Platform;
using Vantorra.Engine.Randomness;

namespace Vantorra.External;

/// <summary>What a local back end does wrong on purpose, so the callers' failure paths can be played.</summary>
public enum TreeFault
{
    None = 0,

    /// <summary>Every call is taken and never answered.</summary>
    NoAnswer = 1,

    /// <summary>Every call answers with an error.</summary>
    Error = 2,
}

/// <summary>
/// The back end's tree kept in one JSON file on this machine, standing in for a hosted database. It keeps the rules a
/// hosted one would keep on its server: a leaderboard entry is written only by its own signed-in player (with a session
/// the sign-in issued), and only as a well-formed entry; unreadable children are skipped (and logged) when ranking.
/// A new file starts with a few made-up rivals. Answers arrive on the next frame.
/// </summary>
public sealed class LocalTreeDatabase : ITreeDatabase
{
    public const string LEADERBOARD_ROOT = "leaderboard";
    public const string SEASON_PREFIX = "season";

    /// <summary>The season that new files seed rivals into (the one the game posts to).</summary>
    public const int SEEDED_SEASON = 2;

    private readonly Runtime runtime;
    private readonly LocalSessionAuthority authority;
    private readonly int seededPlayers;
    private JsonObject? root;

    public LocalTreeDatabase(Runtime runtime, OnlineSettings settings, LocalSessionAuthority authority)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        ArgumentNullException.ThrowIfNull(settings);
        this.authority = authority ?? throw new ArgumentNullException(nameof(authority));
        settings.Validated();
        FilePath = settings.LeaderboardFile ?? runtime.Platform.DataPath(OnlineSettings.DEFAULT_LEADERBOARD_FILE);
        seededPlayers = settings.SeededPlayers;
    }

    public string FilePath { get; }

    /// <summary>The fault played from now on (for tests and the failure paths).</summary>
    public TreeFault Fault { get; set; }

    public void Init(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        answer(() =>
        {
            bool ok = tryOpen();
            callback(ok);
        }, () => callback(false));
    }

    public void GetValue(string path, Action<bool, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string[]? segments = split(path);
        answer(() =>
        {
            if (segments == null || !tryOpen())
            {
                callback(false, null);
                return;
            }

            JsonNode? node = root;
            foreach (string s in segments)
                node = node is JsonObject o && o.TryGetPropertyValue(s, out var child) ? child : null;
            callback(true, node?.ToJsonString());
        }, () => callback(false, null));
    }

    public void SetRawJson(string path, string json, OnlineSession session, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string[]? segments = split(path);
        answer(() =>
        {
            if (segments == null || !tryOpen() || !allowsWrite(segments, json, session, out var value))
            {
                callback(false);
                return;
            }

            var parent = root!;
            for (int i = 0; i < segments.Length - 1; i++)
            {
                if (parent[segments[i]] is not JsonObject next)
                {
                    next = new JsonObject();
                    parent[segments[i]] = next;
                }

                parent = next;
            }

            parent[segments[^1]] = value;
            callback(trySave());
        }, () => callback(false));
    }

    public void GetRank(string path, string orderMember, string childKey, Action<bool, TreeRank> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentException.ThrowIfNullOrEmpty(orderMember);
        string[]? segments = split(path);
        bool keyOk = isSegment(childKey);
        answer(() =>
        {
            if (segments == null || !keyOk || !tryOpen())
            {
                callback(false, default);
                return;
            }

            JsonNode? node = root;
            foreach (string s in segments)
                node = node is JsonObject o && o.TryGetPropertyValue(s, out var child) ? child : null;
            callback(true, rank(node as JsonObject, orderMember, childKey));
        }, () => callback(false, default));
    }

    private TreeRank rank(JsonObject? children, string orderMember, string childKey)
    {
        if (children == null)
            return new TreeRank(0, 0, null);
        int count = 0;
        bool found = false;
        double own = 0;
        string? ownJson = null;
        foreach (var (key, child) in children)
        {
            if (!tryNumber(child, orderMember, out double value))
            {
                runtime.Logger.Warning($"Leaderboard: the entry '{key}' has no number '{orderMember}'; it is left out of the ranks.");
                continue;
            }

            count++;
            if (string.Equals(key, childKey, StringComparison.Ordinal))
            {
                found = true;
                own = value;
                ownJson = child!.ToJsonString();
            }
        }

        if (!found)
            return new TreeRank(count, 0, null);
        int above = 0;
        foreach (var (key, child) in children)
        {
            if (!tryNumber(child, orderMember, out double value))
                continue;
            // Ascending by value, equal values by key: the rank counts those after the child in that order.
            if (value > own || (value == own && string.CompareOrdinal(key, childKey) > 0))
                above++;
        }

        return new TreeRank(count, above + 1, ownJson);
    }

    private static bool tryNumber(JsonNode? child, string member, out double value)
    {
        value = 0;
        if (child is not JsonObject o || o[member] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            return false;
        value = v.GetValue<double>();
        return double.IsFinite(value);
    }

    // The server's rules: only leaderboard entries, each by its own player with a session issued to it.
    private bool allowsWrite(string[] segments, string json, OnlineSession session, out JsonNode? value)
    {
        value = null;
        if (segments.Length != 3 || segments[0] != LEADERBOARD_ROOT || !isSeason(segments[1]))
        {
            runtime.Logger.Warning($"Leaderboard: a write to '{string.Join('/', segments)}' was refused: only entries of a season are written.");
            return false;
        }

        if (!authority.IsValid(session) || !string.Equals(session.PlayerId, segments[2], StringComparison.Ordinal))
        {
            runtime.Logger.Warning("Leaderboard: a write was refused: it was not made by the entry's own signed-in player.");
            return false;
        }

        if (!isEntryOf(json, segments[2], out value))
        {
            runtime.Logger.Warning("Leaderboard: a write was refused: it is not a well-formed entry of its player.");
            return false;
        }

        return true;
    }

    // An entry: an object with the player's own "userId", a whole "score" of 0 or more and a "playTime" of 0 or more seconds.
    private static bool isEntryOf(string json, string playerId, out JsonNode? value)
    {
        value = null;
        try
        {
            if (JsonNode.Parse(json) is not JsonObject o || o.Count != 3
                || o["userId"] is not JsonValue id || id.GetValueKind() != JsonValueKind.String || id.GetValue<string>() != playerId
                || o["score"] is not JsonValue score || score.GetValueKind() != JsonValueKind.Number || !score.TryGetValue(out int s) || s < 0
                || o["playTime"] is not JsonValue time || time.GetValueKind() != JsonValueKind.Number || !(time.GetValue<double>() >= 0) || !double.IsFinite(time.GetValue<double>()))
                return false;
            value = o;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool isSeason(string segment)
        => segment.StartsWith(SEASON_PREFIX, StringComparison.Ordinal) && segment.Length > SEASON_PREFIX.Length
           && int.TryParse(segment.AsSpan(SEASON_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out _);

    private static string[]? split(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        string[] segments = path.Split('/');
        foreach (string s in segments)
        {
            if (!isSegment(s))
                return null;
        }

        return segments;
    }

    // The characters a hosted tree refuses in a key, and the empty key.
    private static bool isSegment(string? s) => !string.IsNullOrEmpty(s) && s.IndexOfAny(refusedKeyCharacters) < 0 && s.Length <= 256;

    private static readonly char[] refusedKeyCharacters = { '.', '#', '$', '[', ']', '/' };

    private void answer(Action work, Action failed)
    {
        switch (Fault)
        {
            case TreeFault.NoAnswer:
                return;
            case TreeFault.Error:
                runtime.MainThread.Post(failed);
                return;
            default:
                runtime.MainThread.Post(work);
                return;
        }
    }

    private bool tryOpen()
    {
        if (root != null)
            return true;
        try
        {
            if (!File.Exists(FilePath))
            {
                root = seeded();
                return trySave();
            }

            SafeFile.CheckSize(FilePath);
            root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                   ?? throw new InvalidDataException("the file does not hold a JSON object");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            root = null;
            runtime.Logger.Warning($"Leaderboard: '{FilePath}' could not be read ({e.Message}); it is left as it is and the leaderboard does not answer.");
            return false;
        }
    }

    private bool trySave()
    {
        try
        {
            SafeFile.WriteAllText(FilePath, root!.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Logger.Warning($"Leaderboard: '{FilePath}' could not be written: {e.Message}");
            return false;
        }
    }

    // Made-up rivals with survived days from 1 to 40; the same ones on every machine.
    private JsonObject seeded()
    {
        var random = new GameRandom(7919);
        var season = new JsonObject();
        for (int i = 0; i < seededPlayers; i++)
        {
            string id = "rival-" + (i + 1).ToString("000", CultureInfo.InvariantCulture);
            season[id] = new JsonObject { ["userId"] = id, ["score"] = random.Range(1, 41), ["playTime"] = MathF.Round(random.Range(600f, 9000f), 1) };
        }

        return new JsonObject { [LEADERBOARD_ROOT] = new JsonObject { [SEASON_PREFIX + SEEDED_SEASON.ToString(CultureInfo.InvariantCulture)] = season } };
    }
}
