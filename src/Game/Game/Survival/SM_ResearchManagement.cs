namespace Vantorra.Game.Survival;

/// <summary>The survival run's research state shared with the level: the day on which soul drops end.</summary>
public static class SM_ResearchManagement
{
    /// <summary>The day on which enemies stop dropping souls, at the start of every survival scene.</summary>
    public const int defaultLastDate = 31;

    /// <summary>The day on which enemies stop dropping souls (a research can raise it).</summary>
    public static int lastDate = defaultLastDate;

    /// <summary>Back to the value of a fresh survival scene.</summary>
    public static void ResetForScene() => lastDate = defaultLastDate;
}
