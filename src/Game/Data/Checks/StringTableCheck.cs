using Vantorra.Engine.Content;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Data.Checks;

/// <summary>Every string table of every locale is there with the same keys, and each tower kind has its name in each.</summary>
public sealed class StringTableCheck : IContentCheck
{
    public string Name => "string tables";

    public void Check(ContentCheckContext context)
    {
        if (context.Database == null)
            return;
        var missing = new List<ContentError>();
        var strings = StringTables.FromDatabase(context.Database, Localization.LocalCode.en, missing);
        context.Report.AddRange(missing);
        if (missing.Count > 0)
            return;
        context.Strings = strings;

        // Every key of a table is in each locale's copy of it: a key missing in one shows the key to its players.
        var locales = Enum.GetValues<Localization.LocalCode>();
        foreach (string table in Localization.tables)
        {
            foreach (var locale in locales)
            {
                foreach (var other in locales)
                {
                    if (other == locale)
                        continue;
                    foreach (string key in strings.Keys(table, other))
                    {
                        if (!strings.Contains(table, key, locale))
                            context.Report.Error($"{StringTables.STRINGS_FOLDER}/{locale}/{table}.json", "$.entries", $"lacks the key \"{key}\" that {StringTables.STRINGS_FOLDER}/{other}/{table}.json has");
                    }
                }
            }
        }

        var kinds = new List<TowerData>();
        context.Database.GetAll(kinds);
        foreach (var kind in kinds)
        {
            string key = TowerNameKey(kind.id);
            foreach (var locale in Enum.GetValues<Localization.LocalCode>())
            {
                if (!strings.Contains(HERO_TABLE, key, locale))
                    context.Report.Error(kind.SourceFile ?? kind.ContentPath, "$.id", $"tower {kind.id} has no name: the key \"{key}\" is missing from strings/{locale}/{HERO_TABLE}.json");
            }
        }
    }

    /// <summary>The table of the tower kinds' names.</summary>
    public const string HERO_TABLE = "Hero";

    public static string TowerNameKey(int id) => "Hero_Name_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
