using System.Globalization;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The clock and the stored times of the daily rewards. The current time is the network time taken at the check plus
/// the time the game has run since, never the machine's own clock. Stored times are written in one invariant form
/// (UTC, "yyyy-MM-ddTHH:mm:ssZ") so a save reads the same on every machine and in every language; older texts
/// (written in a machine's own culture) are read leniently, and a text nothing can read counts as due now.
/// </summary>
public static class RewardTime
{
    public const string STORED_FORMAT = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    private static readonly string[] oldFormats =
    {
        "yyyy-MM-dd HH:mm:ss tt", "yyyy-MM-dd HH:mm:ss", "yyyy/MM/dd HH:mm:ss", "yyyy/MM/dd HH:mm:ss tt",
    };

    /// <summary>The network time now, or none while offline.</summary>
    public static DateTime? Now(Engine.Runtime runtime)
    {
        if (!GameMaster.onlineMode || GameMaster.startTime is not DateTime start)
            return null;
        double since = Math.Max(0, runtime.Clock.UnscaledTime - GameMaster.startClock);
        return start.AddSeconds(since);
    }

    /// <summary>A time in the stored form.</summary>
    public static string Format(DateTime utc) => utc.ToUniversalTime().ToString(STORED_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored time as UTC; a text that cannot be read gives the earliest time (the reward is due).</summary>
    public static DateTime Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return DateTime.MinValue;
        const DateTimeStyles styles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal | DateTimeStyles.AllowWhiteSpaces;
        if (DateTime.TryParseExact(text, STORED_FORMAT, CultureInfo.InvariantCulture, styles, out var t))
            return t;
        if (DateTime.TryParseExact(text, oldFormats, CultureInfo.InvariantCulture, styles, out t))
            return t;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out t) ? t : DateTime.MinValue;
    }

    /// <summary>
    /// Whole seconds from now to the target, counting whole days too, at most one period (a target further ahead can
    /// only come from a clock that moved back) and never below 0.
    /// </summary>
    public static int RemainingSeconds(DateTime target, DateTime now, int restoreHour)
    {
        double seconds = Math.Floor((target - now).TotalSeconds);
        return (int)Math.Clamp(seconds, 0, restoreHour * 3600.0);
    }

    /// <summary>"hh:mm" of a count of seconds.</summary>
    public static string Display(string format, int spanSeconds)
        => string.Format(CultureInfo.InvariantCulture, format, spanSeconds / 3600, spanSeconds % 3600 / 60);
}
