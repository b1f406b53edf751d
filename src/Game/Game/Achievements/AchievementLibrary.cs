namespace Vantorra.Game.Achievements;

/// <summary>The achievement table: the main list and the lists of the boss-rush, challenge and survival achievements.</summary>
public sealed class AchievementLibrary
{
    /// <summary>The base-mode list; its reached levels give the stat bonuses.</summary>
    public IReadOnlyList<Achievement> achievements { get; init; } = Array.Empty<Achievement>();

    public IReadOnlyList<Achievement> BR_achievements { get; init; } = Array.Empty<Achievement>();

    public IReadOnlyList<Achievement> challenge_achievements { get; init; } = Array.Empty<Achievement>();

    public IReadOnlyList<Achievement> SM_achievements { get; init; } = Array.Empty<Achievement>();

    /// <summary>The four lists in lookup order: base, boss rush, challenge, survival.</summary>
    public IReadOnlyList<Achievement>[] AllLists => new[] { achievements, BR_achievements, challenge_achievements, SM_achievements };

    /// <summary>The first achievement with the id in the four lists in order, or null.</summary>
    public Achievement? GetAchievement(int id)
    {
        foreach (var list in AllLists)
        {
            foreach (var a in list)
            {
                if (a.id == id)
                    return a;
            }
        }

        return null;
    }

    /// <summary>A copy of the library with every list sorted by <see cref="Achievement.displayOrder"/> (stable).</summary>
    public AchievementLibrary SortAchievementList() => new AchievementLibrary
    {
        achievements = sorted(achievements),
        BR_achievements = sorted(BR_achievements),
        challenge_achievements = sorted(challenge_achievements),
        SM_achievements = sorted(SM_achievements),
    };

    private static Achievement[] sorted(IReadOnlyList<Achievement> list)
    {
        var copy = new List<Achievement>(list);
        // List.Sort is not stable; order by display order, then by the original position.
        var index = new Dictionary<Achievement, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < copy.Count; i++)
            index[copy[i]] = i;
        copy.Sort((a, b) => a.displayOrder != b.displayOrder ? a.displayOrder.CompareTo(b.displayOrder) : index[a].CompareTo(index[b]));
        return copy.ToArray();
    }
}
