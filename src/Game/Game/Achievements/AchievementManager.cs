using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Achievements;

/// <summary>
/// Keeps the watch lists of the achievements and advances their progress when a counted kill, a won level or a
/// survived day is reported. Lives for the whole application; made once, after the game manager.
/// </summary>
/// <remarks>
/// The watch lists hold the achievement store's own records, so progress written here is progress of the store in
/// memory; the store is saved by <see cref="GameManager.UpdateAchievement"/> (kills are saved with the next save of
/// the store, at the latest when the level ends).
/// </remarks>
public sealed class AchievementManager : Singleton<AchievementManager>
{
    /// <summary>Which event advances an achievement.</summary>
    public enum AchievementProgressNotifyType
    {
        KillUnit = 0,
        ClearLevel = 1,
        SurvivedDays = 2,
        Etc = 3,
    }

    /// <summary>
    /// Raised for every level reached, with the achievement and the new level index: the hook of the achievement
    /// toast, which the scene's dialogs queue.
    /// </summary>
    public static event Action<Achievement, int>? achievementUnlocked;

    public AchievementLibrary achievementLibrary { get; private set; } = new AchievementLibrary();

    public readonly Dictionary<int, Achievement> dictionary = new Dictionary<int, Achievement>();

    public readonly List<AchievementState> killUnitStates = new List<AchievementState>();

    public readonly List<AchievementState> clearLevelStates = new List<AchievementState>();

    public readonly List<AchievementState> survivedDaysStates = new List<AchievementState>();

    /// <summary>Credited kills reported since the manager started.</summary>
    public int notifiedKillCount { get; private set; }

    /// <summary>Raised once per credited enemy death, after the kill-count achievements advanced.</summary>
    public event Action? killUnitNotified;

    /// <summary>Makes the manager on its own persistent object, or returns the existing one.</summary>
    /// <exception cref="InvalidOperationException">There is no game manager yet.</exception>
    public static AchievementManager Create(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (instance is { } existing)
            return existing;
        if (!GameManager.instanceExists)
            throw new InvalidOperationException($"Make the {nameof(GameManager)} before the {nameof(AchievementManager)}: the manager reads its library and records from it.");
        checkIds(GameManager.instance!.dbReader.achievementLibrary);
        var go = new GameObject(nameof(AchievementManager));
        return go.AddComponent<AchievementManager>();
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || !ReferenceEquals(instance, this))
            return;
        DontDestroyOnLoad(GameObject);
        load();
    }

    private static void checkIds(AchievementLibrary library)
    {
        var seen = new HashSet<int>();
        foreach (var list in library.AllLists)
        {
            foreach (var achievement in list)
            {
                if (!seen.Add(achievement.id))
                    throw new InvalidOperationException($"Achievement id {achievement.id} is used twice in the achievement library; ids must be unique across the four lists.");
            }
        }
    }

    private void load()
    {
        // A battle scene built on its own (no start-up) has no game manager: the manager then only counts kills.
        if (GameManager.instance is not { } game)
            return;
        achievementLibrary = game.dbReader.achievementLibrary;
        var lists = achievementLibrary.AllLists;
        // The states a first start makes are saved once, after all of them.
        bool made = false;
        for (int l = 0; l < lists.Length; l++)
        {
            // Survived-days achievements are watched only in the challenge and survival lists.
            bool watchDays = l >= 2;
            foreach (var achievement in lists[l])
            {
                if (!dictionary.TryAdd(achievement.id, achievement))
                    continue;
                var state = game.GetAchievementState(achievement.id, false, ref made);
                if (state == null)
                    continue;
                switch (achievement.progressNotifyType)
                {
                    case AchievementProgressNotifyType.KillUnit:
                        killUnitStates.Add(state);
                        break;
                    case AchievementProgressNotifyType.ClearLevel:
                        clearLevelStates.Add(state);
                        break;
                    case AchievementProgressNotifyType.SurvivedDays when watchDays:
                        survivedDaysStates.Add(state);
                        break;
                }
            }
        }

        if (made)
            game.SaveAchievementData();
    }

    /// <summary>One counted enemy death (not for summoned units; the enemy decides).</summary>
    public void NotifyKillUnit()
    {
        notifiedKillCount++;
        advance(killUnitStates, save: false);
        killUnitNotified?.Invoke();
    }

    /// <summary>One won level, after its score, life, time and counters are in the run state.</summary>
    public void NotifyClearLevel() => advance(clearLevelStates, save: true);

    /// <summary>One survival day reached, before the level's progress moves on.</summary>
    public void NotifySurvivedDays() => advance(survivedDaysStates, save: true);

    private void advance(List<AchievementState> states, bool save)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (!dictionary.TryGetValue(state.id, out var achievement) || !achievement.IsValidNotify() || state.achievedLevel >= achievement.lastAchieveLevel)
                continue;
            state.progress += 1;
            if (achievement.level[state.achievedLevel + 1].progressGoal <= state.progress)
                UnlockAchievement(state);
            else if (save)
                GameManager.instance?.UpdateAchievement();
        }
    }

    /// <summary>Reaches the next level of one record, saves the store and queues the toast.</summary>
    public void UnlockAchievement(AchievementState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.achievedLevel += 1;
        GameManager.instance?.UpdateAchievement();
        if (dictionary.TryGetValue(state.id, out var achievement))
            achievementUnlocked?.Invoke(achievement, state.achievedLevel);
    }

    /// <summary>Forgets the toast subscribers (tests).</summary>
    public static void ResetForTests() => achievementUnlocked = null;
}
