/*
 * Loads the string tables from the database, publishes them as context.Strings and checks that
 * their keys are complete. Check stops early if a table can't be loaded, leaving context.Strings
 * unset, and other checks then skip their text tests. Otherwise it compares the locales with each
 * other and looks up the keys built from towers, enemies, acts and skills through requireKey. Both
 * passes are needed: a key absent from every locale passes the comparison, and only the lookup by
 * content finds it.
 */
using System.Globalization;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.ContentChecks;

/// <summary>Every string table of every locale is there with the same keys, and every tower, enemy and skill has its texts in each.</summary>
public sealed class StringTableCheck : IContentCheck
{
    public string Name => "string tables";

    public void Check(ContentCheckContext context)
    {
        if (context.Database == null)
            return;
        // A list of its own, so that the count below tells of this load alone and not of errors
        // already in the report.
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
                // Goes through ordered pairs, since each pass finds only the keys that locale
                // lacks and other has. A key missing from one locale is reported once for each
                // other locale that has it.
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

        // The texts the content's ids and names are shown with.
        var kinds = new List<TowerData>();
        context.Database.GetAll(kinds);
        foreach (var kind in kinds)
            requireKey(context, strings, HERO_TABLE, TowerNameKey(kind.id), kind, "$.id", $"tower {kind.id} has no name");

        var enemies = new List<EnemyData>();
        context.Database.GetAll(enemies);
        foreach (var enemy in enemies)
            requireKey(context, strings, MONSTER_TABLE, "Monster_Name_" + enemy.ID.ToString(CultureInfo.InvariantCulture), enemy, "$.ID", $"enemy {enemy.ID} has no name");

        // The act intro and the top bar show each act by its name.
        var maps = new List<Vantorra.Game.Maps.MapDB>();
        context.Database.GetAll(maps);
        foreach (var map in maps)
        {
            for (int i = 0; i < map.configurations.Count; i++)
            {
                string name = map.configurations[i].actName;
                // Act names that are empty or contain a '{' are passed over; any other name must
                // have its "Game_Name_Act_" key.
                if (name.Length > 0 && !name.Contains('{', StringComparison.Ordinal))
                    requireKey(context, strings, "Game", "Game_Name_Act_" + name, map, $"$.configurations[{i}].actName", $"the act \"{name}\" has no name");
            }
        }

        var skills = new List<SkillData>();
        context.Database.GetAll(skills);
        foreach (var skill in skills)
        {
            // The name key has no level in it, so skill assets that share a skillName share one
            // name text, and a missing one is reported for each of them.
            requireKey(context, strings, SKILL_TABLE, "Skill_Name_" + skill.skillName, skill, "$.skillName", $"the skill \"{skill.skillName}\" has no name");
            // Level 2 of a skill named "X" needs "Skill_Desc_X_2". SkillTextCheck builds the same
            // key and silently skips absent ones, so the two formats must change together.
            requireKey(context, strings, SKILL_TABLE, string.Format(CultureInfo.InvariantCulture, "Skill_Desc_{0}_{1}", skill.skillName, skill.skillLevel),
                skill, "$.skillLevel", $"level {skill.skillLevel} of the skill \"{skill.skillName}\" has no description");
        }
    }

    /// <summary>
    /// Looks the key up in each locale and reports each miss separately. The error is placed at the
    /// asset that needs the text, by its source file or else its content path, while the message
    /// names the table file to fill.
    /// </summary>
    private static void requireKey(ContentCheckContext context, StringTables strings, string table, string key, DataAsset asset, string at, string what)
    {
        foreach (var locale in Enum.GetValues<Localization.LocalCode>())
        {
            if (!strings.Contains(table, key, locale))
                context.Report.Error(asset.SourceFile ?? asset.ContentPath, at, $"{what}: the key \"{key}\" is missing from {StringTables.STRINGS_FOLDER}/{locale}/{table}.json");
        }
    }

    public const string MONSTER_TABLE = "Monster";

    public const string SKILL_TABLE = "Skill";

    /// <summary>The table of the tower kinds' names.</summary>
    public const string HERO_TABLE = "Hero";

    /// <summary>
    /// Tower 7 gives "Hero_Name_7". The invariant culture keeps the key the same whatever the
    /// machine's regional settings.
    /// </summary>
    public static string TowerNameKey(int id) => "Hero_Name_" + id.ToString(CultureInfo.InvariantCulture);
}
