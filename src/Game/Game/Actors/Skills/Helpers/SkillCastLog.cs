using System.Globalization;
using System.Text;
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// Counts every enemy-skill cast of the process by skill name and writes a log line for each ("skill cast
/// Gloom"), so a headless run can report which skills came into play. Casting is rare (seconds apart), so the
/// dictionary grows only while new skills show up.
/// </summary>
public static class SkillCastLog
{
    private static readonly Dictionary<string, int> counts = new Dictionary<string, int>(StringComparer.Ordinal);

    /// <summary>Casts counted so far, by skill name.</summary>
    public static IReadOnlyDictionary<string, int> Counts => counts;

    /// <summary>Counts one cast of the skill and logs it.</summary>
    public static void Record(string skillName)
    {
        counts[skillName] = counts.GetValueOrDefault(skillName) + 1;
        Log.Info("skill cast " + skillName);
    }

    /// <summary>How often the skill was cast.</summary>
    public static int CountOf(string skillName) => counts.GetValueOrDefault(skillName);

    /// <summary>The counts as "Name:n,Name:n" in name order, or "-" when none was cast.</summary>
    public static string Summary()
    {
        if (counts.Count == 0)
            return "-";
        var names = new List<string>(counts.Keys);
        names.Sort(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (string name in names)
        {
            if (text.Length > 0)
                text.Append(',');
            text.Append(name).Append(':').Append(counts[name].ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    public static void Reset() => counts.Clear();
}
