namespace Vantorra.Data;

/// <summary>A notice for the player about the save files: a title and its text.</summary>
public readonly record struct SaveNotice(string header, string content);

/// <summary>
/// The queue of notices about saves that could not be written. The game manager posts them; whatever screen can show
/// a notice (the battle's dialogs, the main menu) takes them in order and shows them. Nothing here stops the game.
/// </summary>
public static class SaveNotices
{
    private static readonly Queue<SaveNotice> pending = new Queue<SaveNotice>();

    /// <summary>Raised after a notice was queued, so a screen that is up can show it at once.</summary>
    public static event Action? posted;

    /// <summary>How many notices wait to be shown.</summary>
    public static int PendingCount => pending.Count;

    public static void Post(SaveNotice notice)
    {
        pending.Enqueue(notice);
        posted?.Invoke();
    }

    /// <summary>Takes the oldest notice that waits to be shown.</summary>
    public static bool TryTake(out SaveNotice notice) => pending.TryDequeue(out notice);

    /// <summary>Drops the queue and its listeners (tests).</summary>
    public static void ResetForTests()
    {
        pending.Clear();
        posted = null;
    }
}
