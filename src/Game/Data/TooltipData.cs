using System.Globalization;

namespace Vantorra.Data;

/// <summary>The notice codes and their title and description keys in the "Const" text table.</summary>
public static class TooltipData
{
    public enum TooltipCode
    {
        GuideOfflineMode = 0,
        ErrorOfflineMode = 1,
        GuideManastoneMenu = 4,
        FailedCloudSave = 8,
        SucceededCloudSave = 9,
        FailedCloudLoad = 10,
        SucceededCloudLoad = 11,
        FailedLoadGameData = 12,
        GuideTreasureChestMenu = 13,
        FailedLoadUserRank = 14,
    }

    public const int CODE_COUNT = 15;

    public static readonly IReadOnlyList<string> headerKey = makeKeys("Const_ToolipCode_Title_");

    public static readonly IReadOnlyList<string> descriptionKey = makeKeys("Const_ToolipCode_Desc_");

    /// <summary>
    /// Looks a key of the "Const" table up in the active locale; set by the localisation when it starts.
    /// Without it the key itself is shown.
    /// </summary>
    public static Func<string, string>? localize;

    /// <summary>The localised title of a notice code; empty for a code out of range.</summary>
    public static string GetHeaderKey(int code) => lookup(headerKey, code);

    /// <summary>The localised description of a notice code; empty for a code out of range.</summary>
    public static string GetDescriptionKey(int code) => lookup(descriptionKey, code);

    private static string lookup(IReadOnlyList<string> keys, int code)
    {
        if (code < 0 || code >= keys.Count)
            return "";
        string key = keys[code];
        return localize?.Invoke(key) ?? key;
    }

    private static string[] makeKeys(string prefix)
    {
        var keys = new string[CODE_COUNT];
        for (int i = 0; i < CODE_COUNT; i++)
            keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
