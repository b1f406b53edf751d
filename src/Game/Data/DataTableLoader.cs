using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorra.Game.Achievements;
using Vantorra.Game.Shrines;

namespace Vantorra.Data;

/// <summary>
/// Reads the data tables from content JSON: "data/lab.json" (lab tables and the lab's tower and trait lists),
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

    public static DBReader Load(string contentFolder, AchievementLibrary? achievements = null)
    {
        var lab = Read<LabFile>(contentFolder, LAB_FILE);
        var gifts = Read<GiftsFile>(contentFolder, GIFTS_FILE);
        ShrineTable shrines = File.Exists(Path.Combine(contentFolder, SHRINES_FILE))
            ? new ShrineTable { shrines = Read<ShrinesFile>(contentFolder, SHRINES_FILE).shrines }
            : new ShrineTable();

        achievements ??= File.Exists(Path.Combine(contentFolder, ACHIEVEMENTS_FILE))
            ? ReadAchievements(contentFolder)
            : new AchievementLibrary();

        validateLab(lab, LAB_FILE);
        validateUnique(gifts.elixirGifts.Select(g => g.id), GIFTS_FILE, "elixirGifts", "id");
        validateUnique(shrines.shrines.Select(s => s.id), SHRINES_FILE, "shrines", "id");

        return new DBReader
        {
            towerUpgradeTable = lab.towerUpgradeTable,
            traitUpgradeTable = lab.traitUpgradeTable,
            towerIdsByTier = lab.towerIdsByTier,
            traitIds = lab.traitUpgradeTable.Select(t => t.targetID).ToArray(),
            gifts = gifts.elixirGifts,
            shrineTable = shrines,
            achievementLibrary = achievements,
        };
    }

    /// <summary>Reads and checks the achievement library: ids unique across the four lists, goals rising.</summary>
    public static AchievementLibrary ReadAchievements(string contentFolder)
    {
        var file = Read<AchievementsFile>(contentFolder, ACHIEVEMENTS_FILE);
        var library = new AchievementLibrary
        {
            achievements = file.achievements,
            BR_achievements = file.BR_achievements,
            challenge_achievements = file.challenge_achievements,
            SM_achievements = file.SM_achievements,
        };

        var errors = new List<string>();
        var seen = new HashSet<int>();
        string[] names = { "achievements", "BR_achievements", "challenge_achievements", "SM_achievements" };
        var lists = library.AllLists;
        for (int l = 0; l < lists.Length; l++)
        {
            for (int i = 0; i < lists[l].Count; i++)
            {
                var a = lists[l][i];
                string at = $"{names[l]}[{i}]";
                if (!seen.Add(a.id))
                    errors.Add($"{ACHIEVEMENTS_FILE}: field '{at}.id': id {a.id} is used twice; ids are unique across the four lists.");
                if (a.level.Count == 0)
                    errors.Add($"{ACHIEVEMENTS_FILE}: field '{at}.level': an achievement needs at least one level.");
                for (int k = 1; k < a.level.Count; k++)
                {
                    if (a.level[k].progressGoal <= a.level[k - 1].progressGoal)
                        errors.Add($"{ACHIEVEMENTS_FILE}: field '{at}.level[{k}].progressGoal': goals must rise from level to level.");
                }
            }
        }

        if (errors.Count > 0)
            throw new InvalidDataException(string.Join("\n", errors));
        return library;
    }

    /// <summary>Reads one content file strictly.</summary>
    public static T Read<T>(string contentFolder, string file) where T : class
    {
        string path = Path.Combine(contentFolder, file);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{file}: cannot be read ({e.Message}).", e);
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, options) ?? throw new InvalidDataException($"{file}: the file holds null.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: field '{e.Path ?? "$"}': {e.Message}", e);
        }
    }

    private static void validateLab(LabFile lab, string file)
    {
        var errors = new List<string>();
        if (lab.towerUpgradeTable.Count != 5)
            errors.Add($"{file}: field 'towerUpgradeTable' needs one table per tier (5), not {lab.towerUpgradeTable.Count}.");
        if (lab.towerIdsByTier.Count != 5)
            errors.Add($"{file}: field 'towerIdsByTier' needs one list per tier (5), not {lab.towerIdsByTier.Count}.");
        checkTables(lab.towerUpgradeTable, "towerUpgradeTable", file, errors);
        checkTables(lab.traitUpgradeTable, "traitUpgradeTable", file, errors);
        var seen = new HashSet<int>();
        for (int i = 0; i < lab.traitUpgradeTable.Count; i++)
        {
            if (!seen.Add(lab.traitUpgradeTable[i].targetID))
                errors.Add($"{file}: field 'traitUpgradeTable[{i}].targetID': trait {lab.traitUpgradeTable[i].targetID} has a second table.");
        }

        var towers = new HashSet<int>();
        for (int t = 0; t < lab.towerIdsByTier.Count; t++)
        {
            for (int i = 0; i < lab.towerIdsByTier[t].Count; i++)
            {
                if (!towers.Add(lab.towerIdsByTier[t][i]))
                    errors.Add($"{file}: field 'towerIdsByTier[{t}][{i}]': tower {lab.towerIdsByTier[t][i]} is listed twice.");
            }
        }

        if (errors.Count > 0)
            throw new InvalidDataException(string.Join("\n", errors));
    }

    private static void checkTables(IReadOnlyList<LabUpgradeTable> tables, string field, string file, List<string> errors)
    {
        for (int t = 0; t < tables.Count; t++)
        {
            var factors = tables[t].factors;
            for (int f = 0; f < factors.Count; f++)
            {
                string at = $"{field}[{t}].factors[{f}]";
                if (factors[f].upgradeFloatEffects.Count != factors[0].upgradeFloatEffects.Count)
                    errors.Add($"{file}: field '{at}.upgradeFloatEffects' has {factors[f].upgradeFloatEffects.Count} values; every factor of a table needs as many as its first ({factors[0].upgradeFloatEffects.Count}).");
                if (factors[f].requireBlueElixir < 0 || factors[f].requireRedElixir < 0 || factors[f].requireGoldenElixir < 0)
                    errors.Add($"{file}: field '{at}': a price is negative.");
                foreach (var info in factors[f].upgradeAbilityEffect)
                {
                    if (!Enum.IsDefined(info.type) || !Enum.IsDefined(info.modType))
                        errors.Add($"{file}: field '{at}.upgradeAbilityEffect': unknown ability or modifier kind.");
                }
            }
        }
    }

    private static void validateUnique(IEnumerable<int> ids, string file, string field, string member)
    {
        var seen = new HashSet<int>();
        int i = 0;
        foreach (int id in ids)
        {
            if (!seen.Add(id))
                throw new InvalidDataException($"{file}: field '{field}[{i}].{member}': id {id} is used twice.");
            i++;
        }
    }

    private sealed class LabFile
    {
        public required IReadOnlyList<IReadOnlyList<int>> towerIdsByTier { get; init; }

        public required IReadOnlyList<LabUpgradeTable> towerUpgradeTable { get; init; }

        public required IReadOnlyList<LabUpgradeTable> traitUpgradeTable { get; init; }
    }

    private sealed class GiftsFile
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
