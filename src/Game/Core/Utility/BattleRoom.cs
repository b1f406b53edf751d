namespace Vantorra.Core.Utility;

/// <summary>
/// How much a battle holds at once, told by the level as it loads: the lists every enemy, tower and buff keeps are
/// made with room for that many, so a crowded battle's frames never grow them. The room is where a list starts, not
/// a limit: a list that is still outgrown grows as any list does, and nothing is ever dropped.
/// </summary>
/// <remarks>
/// Set it before the level's pools are made: copies made earlier keep the room they were made with.
/// </remarks>
public static class BattleRoom
{
    /// <summary>Target finders of a board of towers: the 5×3 grid with the odd second finder and a few summons.</summary>
    public const int DEFAULT_TARGET_FINDERS = 48;

    /// <summary>Live enemies at once: the thickest waves of the shipped maps.</summary>
    public const int DEFAULT_ENEMIES = 256;

    /// <summary>
    /// Listeners of a unit's death besides the target finders that have it in range: its own drop, death look and
    /// health bar, and the skills and totems that mark it.
    /// </summary>
    public const int DEATH_LISTENERS_BESIDES_FINDERS = 16;

    /// <summary>Listeners of a unit's health changes: its health bar, drop and the skills that watch its health.</summary>
    public const int HEALTH_LISTENERS = 16;

    /// <summary>How many target finders (tower ranges, a summon's range) can be on the board at once.</summary>
    public static int targetFinders { get; private set; } = DEFAULT_TARGET_FINDERS;

    /// <summary>How many enemies can be alive at once.</summary>
    public static int enemies { get; private set; } = DEFAULT_ENEMIES;

    /// <summary>Room for the listeners of one unit's death: every finder that may have it in range, and the others.</summary>
    public static int deathListeners => targetFinders + DEATH_LISTENERS_BESIDES_FINDERS;

    /// <summary>
    /// Room for the contacts of one pooled trigger (a shot, a field, a totem): a quarter of the crowd on top of it at
    /// once, which the thickest stacks of a stress defend stay under.
    /// </summary>
    public static int triggerContacts => enemies / 4;

    /// <summary>Sets the room of the battle being loaded (never below the defaults).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative count.</exception>
    public static void Set(int targetFinders, int enemies)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(targetFinders);
        ArgumentOutOfRangeException.ThrowIfNegative(enemies);
        BattleRoom.targetFinders = Math.Max(DEFAULT_TARGET_FINDERS, targetFinders);
        BattleRoom.enemies = Math.Max(DEFAULT_ENEMIES, enemies);
    }

    public static void ResetForTests()
    {
        targetFinders = DEFAULT_TARGET_FINDERS;
        enemies = DEFAULT_ENEMIES;
    }
}
