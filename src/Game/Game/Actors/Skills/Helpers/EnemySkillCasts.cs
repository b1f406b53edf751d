namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// How often each enemy skill took effect in this process, by skill name: the soak prints it so a run shows which
/// skills came into play. Counting is a dictionary look-up on a name already seen (no allocation after the first).
/// </summary>
public static class EnemySkillCasts
{
    private static readonly Dictionary<string, int> counts = new Dictionary<string, int>(StringComparer.Ordinal);

    /// <summary>Counts one effect of the skill.</summary>
    public static void Count(string skillName)
    {
        lock (counts)
        {
            counts.TryGetValue(skillName, out int n);
            counts[skillName] = n + 1;
        }
    }

    /// <summary>The count of one skill (0 when it never took effect).</summary>
    public static int Of(string skillName)
    {
        lock (counts)
            return counts.TryGetValue(skillName, out int n) ? n : 0;
    }

    /// <summary>Every count as "Name:n" joined by commas, names in order; "-" when none.</summary>
    public static string Describe()
    {
        lock (counts)
        {
            if (counts.Count == 0)
                return "-";
            var names = new List<string>(counts.Keys);
            names.Sort(StringComparer.Ordinal);
            return string.Join(',', names.ConvertAll(n => $"{n}:{counts[n]}"));
        }
    }

    public static void Reset()
    {
        lock (counts)
            counts.Clear();
    }
}
