using Vantorra.Engine.Content;

namespace Vantorra.Game.Managers;

/// <summary>
/// One string table of one locale: the file "strings/{locale}/{Table}.json" under the content folder, mapping each key
/// to its text.
/// </summary>
public sealed class StringTable : DataAsset
{
    /// <summary>The texts by key.</summary>
    public required IReadOnlyDictionary<string, string> entries { get; init; }

    /// <summary>The table whose keys must be the same in every language: every skill shows its name and descriptions in both.</summary>
    public const string SKILL_TABLE = "Skill";

    /// <summary>A skill text written in one language only is an error at the key, in the table that has it.</summary>
    protected override void Validate(ContentValidation validation)
    {
        string prefix = StringTables.STRINGS_FOLDER + "/";
        if (!ContentPath.StartsWith(prefix, StringComparison.Ordinal) || !ContentPath.EndsWith("/" + SKILL_TABLE, StringComparison.Ordinal))
            return;
        string locale = ContentPath[prefix.Length..^(SKILL_TABLE.Length + 1)];
        foreach (Localization.LocalCode other in Enum.GetValues<Localization.LocalCode>())
        {
            string otherName = other.ToString();
            if (otherName == locale || !validation.Database.TryGet($"{prefix}{otherName}/{SKILL_TABLE}", out StringTable? counterpart))
                continue;
            foreach (var key in entries.Keys)
            {
                if (!counterpart.entries.ContainsKey(key))
                    validation.Error(this, $"\"{key}\" has no {otherName} text in {counterpart.ContentPath}", $"$.entries.{key}");
            }
        }
    }
}
