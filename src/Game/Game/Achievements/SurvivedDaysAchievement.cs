using Vantorra.Core.Utility;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Achievements;

/// <summary>Counts the survival day equal to <see cref="cutlineDays"/>.</summary>
public sealed class SurvivedDaysAchievement : Achievement
{
    public int cutlineDays { get; init; }

    /// <summary>The day just reached: the level manager's finished-day count + 1.</summary>
    public static Func<int> reachedDay = dayOfTheLevel;

    /// <summary>Puts back the level manager's day as the day reached (tests).</summary>
    public static void ResetForTests() => reachedDay = dayOfTheLevel;

    private static int dayOfTheLevel() => LevelManager.instanceExists ? LevelManager.instance!.currentAllProgress + 1 : 0;

    public override bool IsValidNotify() => GameMaster.levelMode == LevelMode.Survival && cutlineDays == reachedDay();
}
