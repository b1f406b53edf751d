using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorra.Core.Utility;
using Vantorra.Game.Achievements;
using Vantorra.Engine.Content;
using Vantorra.Game.Shrines;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Data;

/// <summary>
/// Reads the data tables from content JSON: "data/lab.json" (lab tables; the lab's tower lists are the tower library's),
/// "data/gifts.json" and, when present, "data/shrines.json". Loading is strict: an unknown or misspelt member, a
/// missing one or a broken rule fails with a message naming the file and the field.
/// </summary>
public static class DataTableLoader
{
    public const string LAB_FILE = "data/lab.json";
    public const string GIFTS_FILE = "data/gifts.json";
    public const string SHRINES_FILE = "data/shrines.json";
    public const string ACHIEVEMENTS_FILE = "data/achievements.json";

    private static readonly JsonSerializerOptions options = new JsonSerializerOptions
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        AllowOutOfOrderMetadataProperties = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>
    /// Reads and checks every data table, reporting each problem with its file and JSON path; null when any table
    /// failed. The lab's tower lists come from the tower library, the one place tower ids and tiers are written.
    /// </summary>
    /// <param name="contentFolder">The content folder.</param>
    /// <param name="towers">The tower library (null when it failed to load: the lab's tower lists stay empty).</param>
    /// <param name="report">Where problems go.</param>
    public static DBReader? Load(string contentFolder, TowerLibrary? towers, ContentReport report)
    {
        var read = Read(contentFolder, report);
        return read == null ? null : Build(read, towers);
    }

    /// <summary>The tables as read and checked, before the lab's tower lists are taken from the tower library.</summary>
    public sealed class ReadTables
    {
        internal ReadTables(LabFile lab, GiftsFile gifts, ShrineTable shrines, AchievementLibrary achievements)
        {
            this.lab = lab;
            this.gifts = gifts;
            this.shrines = shrines;
            this.achievements = achievements;
        }

        internal readonly LabFile lab;
        internal readonly GiftsFile gifts;
        internal readonly ShrineTable shrines;
        internal readonly AchievementLibrary achievements;
    }

    /// <summary>
    /// Reads and checks every data table, reporting each problem with its file and JSON path; null when any table
    /// failed. Needs nothing from the rest of the content, so it may run beside the typed content's load.
    /// </summary>
    public static ReadTables? Read(string contentFolder, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        int before = report.Errors.Count;
        // PERF: the small gift table is read first, paying for the serializer's own set-up (a good part of the tables'
        // time); the others are then read on several cores, their types set up by reflection each beside the others.
        // Each table reports apart, and the reports are joined in the order the tables are listed here.
        var (gifts, giftsReport) = readApart(r => Read<GiftsFile>(contentFolder, GIFTS_FILE, r));
        var labRead = Task.Run(() => readApart(r => Read<LabFile>(contentFolder, LAB_FILE, r)));
        var shrinesRead = Task.Run(() => readApart(r =>
        {
            var table = new ShrineTable();
            if (!File.Exists(Path.Combine(contentFolder, SHRINES_FILE)))
                return table;
            var file = Read<ShrinesFile>(contentFolder, SHRINES_FILE, r);
            if (file == null)
                return table;
            table = new ShrineTable { shrines = file.shrines };
            validateUnique(table.shrines.Select(s => s.id), SHRINES_FILE, "shrines", "id", r);
            validateShrines(table.shrines, SHRINES_FILE, r);
            return table;
        }));
        var (achievements, achievementsReport) = readApart(r => File.Exists(Path.Combine(contentFolder, ACHIEVEMENTS_FILE))
            ? readAchievements(contentFolder, r) ?? new AchievementLibrary()
            : new AchievementLibrary());
        var (lab, labReport) = labRead.GetAwaiter().GetResult();
        var (shrines, shrinesReport) = shrinesRead.GetAwaiter().GetResult();
        foreach (var part in new[] { labReport, giftsReport, shrinesReport, achievementsReport })
            report.AddRange(part.Errors);

        if (lab != null)
            validateLab(lab, LAB_FILE, report);
        if (gifts != null)
            validateUnique(gifts.elixirGifts.Select(g => g.id), GIFTS_FILE, "elixirGifts", "id", report);
        if (lab == null || gifts == null || report.Errors.Count > before)
            return null;
        return new ReadTables(lab, gifts, shrines, achievements);
    }

    private static (T value, ContentReport report) readApart<T>(Func<ContentReport, T> read)
    {
        var report = new ContentReport();
        return (read(report), report);
    }

    /// <summary>The data tables from what <see cref="Read"/> read, with the lab's tower lists from the tower library.</summary>
    /// <param name="read">The tables as read.</param>
    /// <param name="towers">The tower library (null when it failed to load: the lab's tower lists stay empty).</param>
    public static DBReader Build(ReadTables read, TowerLibrary? towers)
    {
        ArgumentNullException.ThrowIfNull(read);
        var (lab, gifts, shrines, achievements) = (read.lab, read.gifts, read.shrines, read.achievements);
        var towerIds = new IReadOnlyList<int>[(int)Tier.Legendary + 1];
        for (var tier = Tier.Common; tier <= Tier.Legendary; tier++)
        {
            var list = towers?.GetTowers(tier) ?? Array.Empty<TowerData>();
            var ids = new int[list.Length];
            for (int i = 0; i < list.Length; i++)
                ids[i] = list[i].id;
            towerIds[(int)tier] = ids;
        }

        return new DBReader
        {
            towerUpgradeTable = lab.towerUpgradeTable,
            traitUpgradeTable = lab.traitUpgradeTable,
            towerIdsByTier = towerIds,
            traitIds = lab.traitUpgradeTable.Select(t => t.targetID).ToArray(),
            gifts = gifts.elixirGifts,
            shrineTable = shrines,
            achievementLibrary = achievements,
        };
    }

    /// <summary>Reads and checks the data tables of a content folder.</summary>
    /// <exception cref="ContentLoadException">A table is missing or wrong; every problem is listed.</exception>
    public static DBReader Load(string contentFolder, TowerLibrary? towers = null)
    {
        var report = new ContentReport();
        var tables = Load(contentFolder, towers, report);
        if (tables == null || report.HasErrors)
            throw report.ToException();
        return tables;
    }

    /// <summary>Reads and checks the achievement library: ids unique across the four lists, goals rising.</summary>
    /// <exception cref="ContentLoadException">The file is missing or wrong; every problem is listed.</exception>
    public static AchievementLibrary ReadAchievements(string contentFolder)
    {
        var report = new ContentReport();
        var library = readAchievements(contentFolder, report);
        if (library == null || report.HasErrors)
            throw report.ToException();
        return library;
    }

    private static AchievementLibrary? readAchievements(string contentFolder, ContentReport report)
    {
        var file = Read<AchievementsFile>(contentFolder, ACHIEVEMENTS_FILE, report);
        if (file == null)
            return null;
        var library = new AchievementLibrary
        {
            achievements = file.achievements,
            BR_achievements = file.BR_achievements,
            challenge_achievements = file.challenge_achievements,
            SM_achievements = file.SM_achievements,
        };

        int before = report.Errors.Count;
        var seen = new HashSet<int>();
        string[] names = { "achievements", "BR_achievements", "challenge_achievements", "SM_achievements" };
        var lists = library.AllLists;
        for (int l = 0; l < lists.Length; l++)
        {
            for (int i = 0; i < lists[l].Count; i++)
            {
                var a = lists[l][i];
                string at = $"$.{names[l]}[{i}]";
                if (!seen.Add(a.id))
                    report.Error(ACHIEVEMENTS_FILE, at + ".id", $"id {a.id} is used twice; ids are unique across the four lists");
                if (a.level.Count == 0)
                    report.Error(ACHIEVEMENTS_FILE, at + ".level", "an achievement needs at least one level");
                for (int k = 1; k < a.level.Count; k++)
                {
                    if (a.level[k].progressGoal <= a.level[k - 1].progressGoal)
                        report.Error(ACHIEVEMENTS_FILE, $"{at}.level[{k}].progressGoal", "goals must rise from level to level");
                }
            }
        }

        return report.Errors.Count > before ? null : library;
    }

    /// <summary>Reads one content file strictly; null (with the problem reported) when it cannot be read or parsed.</summary>
    public static T? Read<T>(string contentFolder, string file, ContentReport report) where T : class
    {
        string path = Path.Combine(contentFolder, file);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Error(file, "$", File.Exists(path) ? $"cannot be read ({e.Message})" : "the file is missing");
            return null;
        }

        try
        {
            var value = JsonSerializer.Deserialize<T>(text, options);
            if (value == null)
                report.Error(file, "$", "the file holds null");
            return value;
        }
        catch (JsonException e)
        {
            report.Error(file, e.Path ?? "$", firstSentence(e.Message));
            return null;
        }
    }

    // System.Text.Json appends "Path: ... | LineNumber: ..." to its messages; the path is given apart, the line kept.
    private static string firstSentence(string message)
    {
        int at = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (at < 0)
            return message;
        int line = message.IndexOf("LineNumber: ", at, StringComparison.Ordinal);
        string head = message[..at];
        if (line < 0)
            return head;
        int bar = message.IndexOf(" |", line, StringComparison.Ordinal);
        string number = message[(line + "LineNumber: ".Length)..(bar < 0 ? message.Length : bar)].Trim();
        // The reader counts lines from 0; editors from 1.
        return int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? $"{head} (line {n + 1})"
            : head;
    }

    private static void validateLab(LabFile lab, string file, ContentReport report)
    {
        if (lab.towerUpgradeTable.Count != 5)
            report.Error(file, "$.towerUpgradeTable", $"needs one table per tier (5), not {lab.towerUpgradeTable.Count}");
        checkTables(lab.towerUpgradeTable, "towerUpgradeTable", file, report);
        checkTables(lab.traitUpgradeTable, "traitUpgradeTable", file, report);
        var seen = new HashSet<int>();
        for (int i = 0; i < lab.traitUpgradeTable.Count; i++)
        {
            int id = lab.traitUpgradeTable[i].targetID;
            if (id < 0)
                report.Error(file, $"$.traitUpgradeTable[{i}].targetID", $"trait id {id} is negative; trait ids start at 0");
            else if (!seen.Add(id))
                report.Error(file, $"$.traitUpgradeTable[{i}].targetID", $"trait {id} has a second table");
        }
    }

    private static void checkTables(IReadOnlyList<LabUpgradeTable> tables, string field, string file, ContentReport report)
    {
        for (int t = 0; t < tables.Count; t++)
        {
            var factors = tables[t].factors;
            for (int f = 0; f < factors.Count; f++)
            {
                string at = $"$.{field}[{t}].factors[{f}]";
                if (factors[f].upgradeFloatEffects.Count != factors[0].upgradeFloatEffects.Count)
                    report.Error(file, at + ".upgradeFloatEffects", $"has {factors[f].upgradeFloatEffects.Count} values; every factor of a table needs as many as its first ({factors[0].upgradeFloatEffects.Count})");
                if (factors[f].requireBlueElixir < 0)
                    report.Error(file, at + ".requireBlueElixir", "a price is negative");
                if (factors[f].requireRedElixir < 0)
                    report.Error(file, at + ".requireRedElixir", "a price is negative");
                if (factors[f].requireGoldenElixir < 0)
                    report.Error(file, at + ".requireGoldenElixir", "a price is negative");
                var effects = factors[f].upgradeAbilityEffect;
                for (int i = 0; i < effects.Count; i++)
                {
                    if (!Enum.IsDefined(effects[i].type) || !Enum.IsDefined(effects[i].modType))
                        report.Error(file, $"{at}.upgradeAbilityEffect[{i}]", "unknown ability or modifier kind");
                }
            }
        }
    }

    private static void validateShrines(IReadOnlyList<ScriptableShrine> shrines, string file, ContentReport report)
    {
        var ids = new HashSet<int>(shrines.Select(s => s.id));
        for (int i = 0; i < shrines.Count; i++)
        {
            var shrine = shrines[i];
            string at = $"$.shrines[{i}]";
            if (!Enum.IsDefined(shrine.kind))
                report.Error(file, at + ".kind", $"'{shrine.kind}' is not a shrine kind");
            if (shrine.blueElixirPrice <= 0)
                report.Error(file, at + ".blueElixirPrice", "a shrine's price must be at least 1 (0 would give it away)");
            if (shrine.redElixirPrice <= 0)
                report.Error(file, at + ".redElixirPrice", "a shrine's price must be at least 1 (0 would give it away)");
            if (string.IsNullOrWhiteSpace(shrine.topSprite))
                report.Error(file, at + ".topSprite", "names no picture");
            if (string.IsNullOrWhiteSpace(shrine.bottomSprite))
                report.Error(file, at + ".bottomSprite", "names no picture");
            for (int o = 0; o < shrine.overlapShrinesList.Count; o++)
            {
                int other = shrine.overlapShrinesList[o];
                if (other == shrine.id)
                    report.Error(file, $"{at}.overlapShrinesList[{o}]", "a shrine cannot replace itself");
                else if (!ids.Contains(other))
                    report.Error(file, $"{at}.overlapShrinesList[{o}]", $"no shrine has the id {other}");
            }

            if (!shrine.ignoreOverlap && shrine.overlapShrinesList.Count == 0)
                report.Error(file, at + ".overlapShrinesList", "a shrine that does not ignore overlap needs the shrines it replaces");
            var (reads, needs) = ScriptableShrine.ValuesOf(shrine.kind);
            foreach (string value in shrine.SetValues())
            {
                if (Array.IndexOf(reads, value) < 0)
                    report.Error(file, $"{at}.{value}", $"the {shrine.kind} shrine does not use {value}");
            }

            var set = shrine.SetValues().ToHashSet(StringComparer.Ordinal);
            foreach (string value in needs)
            {
                if (!set.Contains(value))
                    report.Error(file, $"{at}.{value}", $"the {shrine.kind} shrine needs {value}");
            }

            if (shrine.maxCount is <= 0)
                report.Error(file, at + ".maxCount", "must be at least 1");
            if (shrine.count is <= 0)
                report.Error(file, at + ".count", "must be at least 1");
            if (shrine.percent is < 0 or > 100)
                report.Error(file, at + ".percent", "is a percent from 0 to 100");
            if (shrine.decreaseHealthRatio is < 0f or > 1f)
                report.Error(file, at + ".decreaseHealthRatio", "is a share from 0 to 1");
        }
    }

    private static void validateUnique(IEnumerable<int> ids, string file, string field, string member, ContentReport report)
    {
        var seen = new HashSet<int>();
        int i = 0;
        foreach (int id in ids)
        {
            if (id < 0)
                report.Error(file, $"$.{field}[{i}].{member}", $"id {id} is negative; ids start at 0");
            else if (!seen.Add(id))
                report.Error(file, $"$.{field}[{i}].{member}", $"id {id} is used twice");
            i++;
        }
    }

    internal sealed class LabFile
    {
        public required IReadOnlyList<LabUpgradeTable> towerUpgradeTable { get; init; }

        public required IReadOnlyList<LabUpgradeTable> traitUpgradeTable { get; init; }
    }

    internal sealed class GiftsFile
    {
        public required IReadOnlyList<ElixirGift> elixirGifts { get; init; }
    }

    private sealed class AchievementsFile
    {
        public IReadOnlyList<Achievement> achievements { get; init; } = Array.Empty<Achievement>();

        public IReadOnlyList<Achievement> BR_achievements { get; init; } = Array.Empty<Achievement>();

        public IReadOnlyList<Achievement> challenge_achievements { get; init; } = Array.Empty<Achievement>();

        public IReadOnlyList<Achievement> SM_achievements { get; init; } = Array.Empty<Achievement>();
    }

    private sealed class ShrinesFile
    {
        public required IReadOnlyList<ScriptableShrine> shrines { get; init; }
    }
}
