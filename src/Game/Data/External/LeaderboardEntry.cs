using System.Globalization;
using System.Text.Json;

namespace Vantorra.Data.External;

/// <summary>One player's entry in a season leaderboard: the days survived and the run's play time when it was posted.</summary>
public sealed class LeaderboardEntry
{
    public string userId { get; }
    public int score { get; }
    public float playTime { get; }

    public LeaderboardEntry(string userId) : this(userId, 0, 0f)
    {
    }

    public LeaderboardEntry(string userId, int score, float playTime)
    {
        this.userId = userId ?? throw new ArgumentNullException(nameof(userId));
        this.score = score;
        this.playTime = playTime;
    }

    /// <summary>The entry's JSON object, its members "userId", "score", "playTime" in that order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("userId", userId);
            w.WriteNumber("score", score);
            w.WriteNumber("playTime", float.IsFinite(playTime) ? playTime : 0f);
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads an entry; false for anything that is not an object with a text "userId" and a whole "score".</summary>
    public static bool TryParse(string? json, out LeaderboardEntry entry)
    {
        entry = null!;
        if (string.IsNullOrEmpty(json))
            return false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object
                || !o.TryGetProperty("userId", out var id) || id.ValueKind != JsonValueKind.String
                || !o.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out int score))
                return false;
            float time = 0f;
            if (o.TryGetProperty("playTime", out var t))
            {
                if (t.ValueKind != JsonValueKind.Number)
                    return false;
                time = t.GetSingle();
            }

            entry = new LeaderboardEntry(id.GetString()!, score, time);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{userId}: {score} ({playTime:0.#} s)");
}
