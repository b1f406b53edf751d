namespace Vantorra.Game.Managers;

/// <summary>Two run options of the random-event screen, reset at every level start.</summary>
public static class LevelOption
{
    /// <summary>The event screen may deal events with a bad outcome; a held treasure turns it off.</summary>
    public static bool event_AssignmentBadEvent = true;

    /// <summary>Extra event cards that held treasures add.</summary>
    public static int event_AddableEventCount;

    /// <summary>Back to the values of a level start: bad events allowed, no extra cards.</summary>
    public static void ResetLevelOption()
    {
        event_AssignmentBadEvent = true;
        event_AddableEventCount = 0;
    }
}
