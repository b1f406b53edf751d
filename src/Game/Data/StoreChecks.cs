using System.Globalization;
using Vantorra.Data.Lab;
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Data;

/// <summary>
/// Checks the values of a store that was just read: a count below 0 (a balance, a level, a score, days) becomes 0,
/// a reward time that cannot be read becomes the earliest time, a language the game does not have becomes English, and
/// a missing list becomes empty, each with a warning
/// that names the file and the field. The file itself is left alone; the next save writes the mended values.
/// </summary>
public static class StoreChecks
{
    /// <summary>Mends the store's values in place; returns the warnings given (empty when all were sound).</summary>
    public static List<string> Validate(DataStoreBase store, string fileName)
    {
        ArgumentNullException.ThrowIfNull(store);
        var c = new Checker(fileName);
        switch (store)
        {
            case PlayerDataStore p:
                p.blueElixir = c.Count(nameof(p.blueElixir), p.blueElixir);
                p.redElixir = c.Count(nameof(p.redElixir), p.redElixir);
                p.goldenElixir = c.Count(nameof(p.goldenElixir), p.goldenElixir);
                p.boostCount = c.Count(nameof(p.boostCount), p.boostCount);
                p.manastoneTargetTime = c.Time(nameof(p.manastoneTargetTime), p.manastoneTargetTime);
                p.treasureChestTargetTime = c.Time(nameof(p.treasureChestTargetTime), p.treasureChestTargetTime);
                p.bossRushTargetTime = c.Time(nameof(p.bossRushTargetTime), p.bossRushTargetTime);
                p.survivalModeTargeTime = c.Time(nameof(p.survivalModeTargeTime), p.survivalModeTargeTime);
                p.questTargetTime = c.Time(nameof(p.questTargetTime), p.questTargetTime);
                p.questReward ??= c.Missing(nameof(p.questReward), new Elixir());
                p.questReward.amount = c.Count("questReward.amount", p.questReward.amount);
                p.questBannedHeroes ??= c.Missing(nameof(p.questBannedHeroes), new List<int>());
                if (p.language is not (0 or 1))
                {
                    c.Warn(nameof(p.language), p.language.ToString(CultureInfo.InvariantCulture), "0 (English)");
                    p.language = 0;
                }

                break;

            case LabDataStore l:
                l.towerUpgradeLevelStore ??= c.Missing(nameof(l.towerUpgradeLevelStore), new List<UpgradeLevelData>());
                l.traitUpgradeLevelStore ??= c.Missing(nameof(l.traitUpgradeLevelStore), new List<UpgradeLevelData>());
                l.sm_ResearchStore ??= c.Missing(nameof(l.sm_ResearchStore), new List<SM_ResearchData>());
                foreach (var r in l.towerUpgradeLevelStore)
                    r.level = c.Count($"towerUpgradeLevelStore (tower {r.id}).level", r.level);
                foreach (var r in l.traitUpgradeLevelStore)
                    r.level = c.Count($"traitUpgradeLevelStore (trait {r.id}).level", r.level);
                foreach (var r in l.sm_ResearchStore)
                    r.level = c.Count($"sm_ResearchStore (research {r.id}).level", r.level);
                break;

            case LevelClearDataStore s:
                s.clearData ??= c.Missing(nameof(s.clearData), new List<LevelClearData>());
                foreach (var r in s.clearData)
                    r.bestScore = c.Count($"clearData (mode {r.mode}, level {r.level}).bestScore", r.bestScore);
                if (s.challengeClearData != null)
                {
                    foreach (var r in s.challengeClearData)
                        r.bestScore = c.Count($"challengeClearData (mode {r.mode}, level {r.level}, challenge {r.challengeLevel}).bestScore", r.bestScore);
                }

                s.sm_ClearData ??= c.Missing(nameof(s.sm_ClearData), new SM_LevelClearData());
                s.sm_ClearData.survivedDays = c.Count("sm_ClearData.survivedDays", s.sm_ClearData.survivedDays);
                break;

            case AchievementDataStore a:
                a.states ??= c.Missing(nameof(a.states), new List<AchievementState>());
                foreach (var st in a.states)
                {
                    if (!float.IsFinite(st.progress) || st.progress < 0)
                    {
                        c.Warn($"states (achievement {st.id}).progress", st.progress.ToString(CultureInfo.InvariantCulture), "0");
                        st.progress = 0;
                    }
                }

                break;
        }

        return c.Warnings;
    }

    /// <summary>Adds a signed change to a count without wrapping round: the result stays within 0 and int.MaxValue.</summary>
    public static int AddCount(int value, int increment) => (int)Math.Clamp((long)value + increment, 0, int.MaxValue);

    /// <summary>Whether a stored reward time can be read (the stored forms, in the invariant culture).</summary>
    public static bool IsReadableTime(string? time)
        => !string.IsNullOrWhiteSpace(time)
           && DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out _);

    private sealed class Checker
    {
        private readonly string fileName;

        public Checker(string fileName) => this.fileName = fileName;

        public List<string> Warnings { get; } = new List<string>();

        public int Count(string field, int value)
        {
            if (value >= 0)
                return value;
            Warn(field, value.ToString(CultureInfo.InvariantCulture), "0");
            return 0;
        }

        public string Time(string field, string? value)
        {
            if (IsReadableTime(value))
                return value!;
            Warn(field, value == null ? "nothing" : "\"" + value + "\"", "\"" + PlayerDataStore.DEFAULT_TARGET_TIME + "\"");
            return PlayerDataStore.DEFAULT_TARGET_TIME;
        }

        public T Missing<T>(string field, T value)
        {
            Warn(field, "nothing", "empty");
            return value;
        }

        public void Warn(string field, string found, string used)
        {
            string message = $"Save file '{fileName}': {field} held {found}, which cannot be right; {used} is used instead.";
            Warnings.Add(message);
            Log.Warning(message);
        }
    }
}
