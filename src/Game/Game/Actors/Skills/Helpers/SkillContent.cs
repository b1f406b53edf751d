using Vantorra.Engine.Content;
using Vantorra.Game.Enemies;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// The load-time checks skill assets share: a template carries the components its agent needs, at the asset's file
/// and JSON path (inline assets included).
/// </summary>
public static class SkillContent
{
    /// <summary>
    /// The folders skill assets need beside them when part of the content is loaded on its own (tests, benchmarks):
    /// the skills, the tower kinds (with their traits) and enemy kinds that carry them and whose shots and units they
    /// use, and the timer driver they take.
    /// </summary>
    public static readonly string[] CONTENT_FOLDERS =
    {
        TowerLibrary.TOWERS_FOLDER, ScriptableTrait.TRAITS_FOLDER, EnemyRoster.ENEMIES_FOLDER, SkillData.SKILLS_FOLDER, UTILITY_FOLDER,
        // The enemies' loot tables name the item catalogue.
        Items.ScriptableItem.ITEMS_FOLDER,
    };

    /// <summary>The folder of shared templates (the timer driver).</summary>
    public const string UTILITY_FOLDER = "utility";

    /// <summary>
    /// The JSON path of a field of the asset within its file: "$.field" for an asset of its own file, the inline
    /// asset's own path followed by the field for an asset written inside another ("$.levelData[1].skill").
    /// </summary>
    public static string PathOf(DataAsset asset, string field)
    {
        string path = asset.ContentPath;
        int hash = path.IndexOf('#', StringComparison.Ordinal);
        if (hash < 0)
            return field;
        return path[(hash + 1)..] + field[1..];
    }

    /// <summary>Whether the template's root object carries a component of type T (or a subclass).</summary>
    public static bool Carries<T>(Template template) => Carries(template, typeof(T));

    public static bool Carries(Template template, Type type)
    {
        var components = template.Root.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsAssignableFrom(components[i].Type))
                return true;
        }

        return false;
    }

    /// <summary>Reports the field when its template is set but lacks a T on its root; a missing one when <paramref name="required"/>.</summary>
    public static void Require<T>(ContentValidation validation, DataAsset asset, Template? template, string field, string what, bool required = true)
    {
        if (template == null)
        {
            if (required)
                validation.Error(asset, $"{field[2..]} is not set; it needs a template carrying {what}", PathOf(asset, field));
            return;
        }

        validation.RequireRootComponent<T>(asset, template, PathOf(asset, field));
    }

    /// <summary>Reports the field when its template releases itself (carries T): the skill gives that object back itself, and a second return is a fault.</summary>
    public static void Forbid<T>(ContentValidation validation, DataAsset asset, Template? template, string field, string why)
    {
        if (template != null && Carries<T>(template))
            validation.Error(asset, $"the template {template.ContentPath} carries a {typeof(T).Name}; {why}", PathOf(asset, field));
    }

    /// <summary>
    /// Reports the configuration when no loaded enemy kind has its ID (a skill's unit must load with the skill), or
    /// when <paramref name="controllerType"/> is given and the kind's template lacks it; the kind's template otherwise.
    /// </summary>
    public static Template? RequireEnemyTemplate(ContentValidation validation, DataAsset asset, Defense.EnemySpawnConfiguration config, string field, string what, Type? controllerType = null)
    {
        var kinds = new List<EnemyEncyclopedia>();
        validation.Database.GetAll(kinds);
        EnemyEncyclopedia? kind = kinds.Find(k => k.enemyData.ID == config.enemyId);
        string path = PathOf(asset, field);
        if (kind == null)
        {
            validation.Error(asset, $"no enemy kind has ID {config.enemyId}; {what} needs its kind loaded with the skill", path);
            return null;
        }

        if (controllerType != null && !Carries(kind.enemyTemplate, controllerType))
            validation.Error(asset, $"the template {kind.enemyTemplate.ContentPath} of {what} has no {controllerType.Name}", path);
        return kind.enemyTemplate;
    }

    /// <summary>The highest placeholder index "{n}" in a format text, or -1 when it has none ("{{" is a brace, not a placeholder).</summary>
    public static int HighestPlaceholder(string text)
    {
        int highest = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '{')
                continue;
            if (i + 1 < text.Length && text[i + 1] == '{')
            {
                i++;
                continue;
            }

            int j = i + 1, n = 0;
            bool digits = false;
            while (j < text.Length && char.IsAsciiDigit(text[j]))
            {
                n = n * 10 + (text[j] - '0');
                digits = true;
                j++;
            }

            if (digits)
                highest = Math.Max(highest, n);
        }

        return highest;
    }

    /// <summary>The configuration names a loaded enemy kind (a skill's summons must load with it).</summary>
    public static void RequireEnemyKind(ContentValidation validation, DataAsset asset, Defense.EnemySpawnConfiguration config, string field, string what)
    {
        var kinds = new List<EnemyEncyclopedia>();
        validation.Database.GetAll(kinds);
        if (kinds.Find(k => k.enemyData.ID == config.enemyId) == null)
            validation.Error(asset, $"no enemy kind has ID {config.enemyId}; {what} must be loaded with the skill", PathOf(asset, field));
    }
}
