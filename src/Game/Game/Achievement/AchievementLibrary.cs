using Vantorra.Core.Abilities;

namespace Vantorra.Game.Achievement;

/// <summary>The achievement table: the main list and the lists of the boss-rush, challenge and survival achievements.</summary>
public sealed class AchievementLibrary
{
    public IReadOnlyList<Achievement> achievements { get; init; } = Array.Empty<Achievement>();

    public IReadOnlyList<Achievement> BR_achievements { get; init; } = Array.Empty<Achievement>();

    public IReadOnlyList<Achievement> challenge_achievements { get; init; } = Array.Empty<Achievement>();

    public IReadOnlyList<Achievement> SM_achievements { get; init; } = Array.Empty<Achievement>();

    /// <summary>The first achievement with the id in the four lists in order, or null.</summary>
    public Achievement? GetAchievement(int id)
    {
        foreach (var list in new[] { achievements, BR_achievements, challenge_achievements, SM_achievements })
        {
            foreach (var a in list)
            {
                if (a.id == id)
                    return a;
            }
        }

        return null;
    }
}

/// <summary>One achievement and its levels in ascending order of goal.</summary>
public sealed class Achievement
{
    public int id { get; init; }

    public IReadOnlyList<AchievementLevel> level { get; init; } = Array.Empty<AchievementLevel>();
}

/// <summary>One level of an achievement: its goal and the stat bonus it gives once reached.</summary>
public sealed class AchievementLevel
{
    public float progressGoal { get; init; }

    public IReadOnlyList<AbilityInfo> effect { get; init; } = Array.Empty<AbilityInfo>();
}
