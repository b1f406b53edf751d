using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Towers.Data;

/// <summary>The catalogue entry of one tower kind: its id, its rarity and the template of the placed tower.</summary>
/// <remarks>
/// <see cref="towerName"/>, <see cref="cost"/>, <see cref="towerGrade"/>, <see cref="trait"/> and
/// <see cref="traitName"/> are read from the template's <see cref="Tower"/>.
/// </remarks>
public class TowerData : DataAsset
{
    /// <summary>The id of the one tower kind that carries Solar.</summary>
    public const int SOLAR_TOWER_ID = 38;

    private TowerFacts? facts;

    /// <summary>
    /// The kind's identifier: the key of its lab levels, bonus tables, saved towers, quest bans and the localised name
    /// ("Hero_Name_{id}").
    /// </summary>
    public required int id { get; init; }

    /// <summary>The kind's rarity; the run's build counters count by it.</summary>
    public required Tier tier { get; init; }

    /// <summary>The template of the placed tower; null until the kind's body is authored.</summary>
    public Template? tower { get; init; }

    /// <summary>Content path of the kind's icon picture.</summary>
    public string? icon { get; init; }

    /// <summary>The template's merge name; empty without a template.</summary>
    public string towerName => read().name;

    /// <summary>The template's build price; 0 without a template.</summary>
    public int cost => read().cost;

    /// <summary>The template's rarity (the one items and treasures read).</summary>
    public Tier towerGrade => read().grade;

    /// <summary>The template's trait; null without a template.</summary>
    public ScriptableTrait? trait => read().trait;

    /// <summary>The editor name of the template's trait; empty without one.</summary>
    public string traitName => read().trait?.traitName ?? "";

    private readonly record struct TowerFacts(string name, int cost, Tier grade, ScriptableTrait? trait);

    // A loaded template is read from its file's settings; one built in code is copied once, read and given back.
    private TowerFacts read()
    {
        if (facts is { } known)
            return known;
        if (tower == null)
            return default;
        TowerFacts f;
        var component = towerComponent(tower);
        if (component != null && component.Sets("towerName"))
        {
            f = new TowerFacts(
                setting(component, "towerName", ""),
                setting(component, "cost", 1),
                setting(component, "towerGrade", default(Tier)),
                setting<ScriptableTrait?>(component, "trait", null));
        }
        else
        {
            var copy = Poolable.TryGetPoolable<Tower>(tower)
                       ?? throw new InvalidOperationException($"{tower} of {this} has no {nameof(Tower)} on its root.");
            f = new TowerFacts(copy.towerName, copy.cost, copy.towerGrade, copy.trait);
            Poolable.TryPool(copy.GameObject);
        }

        facts = f;
        return f;
    }

    private static TemplateComponent? towerComponent(Template template)
    {
        foreach (var c in template.Root.Components)
        {
            if (typeof(Tower).IsAssignableFrom(c.Type))
                return c;
        }

        return null;
    }

    /// <summary>
    /// The stats of the kind's first level as its content writes them (the lab shows them), or none for a kind without
    /// a tower yet or one built in code.
    /// </summary>
    public Core.Abilities.ActorBaseStats? FirstLevelStats()
    {
        if (tower == null || towerComponent(tower) is not { } component)
            return null;
        if (!component.TryGetValue(nameof(Tower.levelTemplate), out object? body, out _) || body is not Template levels)
            return null;
        foreach (var c in levels.Root.Components)
        {
            if (typeof(TowerLevel).IsAssignableFrom(c.Type) && c.TryGetValue(nameof(TowerLevel.levelData), out object? list, out _)
                && list is TowerLevelData[] { Length: > 0 } data)
                return data[0].stat;
        }

        return null;
    }

    private static T setting<T>(TemplateComponent component, string key, T fallback)
        => component.TryGetValue(key, out object? value, out _) && value is T t ? t : fallback;

    protected override void Validate(ContentValidation validation)
    {
        if (id < 0)
            validation.Error(this, $"id is {id}; tower ids start at 0", "$.id");
        if (tower == null)
            return;
        var component = towerComponent(tower);
        if (component == null)
        {
            validation.Error(this, $"{tower} has no {nameof(Tower)} on its root", "$.tower");
            return;
        }

        if (!component.Sets("towerName"))
            return; // built in code; nothing to read at load

        // The kind's id and tier are written here; the tower template is checked against them.
        string where = $"{tower.SourceFile ?? tower.ContentPath} {component.JsonPath}";
        if (!component.TryGetValue(nameof(Tower.towerData), out object? data, out _) || !ReferenceEquals(data, this))
            validation.Error(this, $"the tower template ({where}) must name this kind in its towerData", "$.tower");
        Tier grade = setting(component, nameof(Tower.towerGrade), default(Tier));
        if (grade != tier)
            validation.Error(this, $"the tower template ({where}) has towerGrade {grade}, but the kind is {tier}", "$.tower");

        int maxLevel = setting(component, nameof(Tower.maxLevel), new Tower().maxLevel);
        if (component.TryGetValue(nameof(Tower.levelTemplate), out object? body, out _) && body is Template levels)
        {
            foreach (var c in levels.Root.Components)
            {
                if (!typeof(TowerLevel).IsAssignableFrom(c.Type))
                    continue;
                int count = c.TryGetValue(nameof(TowerLevel.levelData), out object? list, out _) && list is Array a ? a.Length : 0;
                if (maxLevel >= 0 && count != maxLevel + 1)
                    validation.Error(this, $"the tower body ({levels.SourceFile ?? levels.ContentPath}) has {count} level data entries; a tower with maxLevel {maxLevel} needs {maxLevel + 1}", "$.tower");
            }
        }

        if (!component.TryGetValue("trait", out object? value, out string path) || value is not ScriptableTrait trait)
        {
            validation.Error(this, $"{tower} gives its {nameof(Tower)} no trait (set \"trait\" to a trait asset such as \"traits/hawkgaze\"); every tower kind has one", "$.tower");
            return;
        }

        if (trait.ID == ScriptableTrait.SOLAR_ID && id != SOLAR_TOWER_ID)
            validation.Error(this, $"{tower} ({path}) gives tower {id} the Solar trait; only tower {SOLAR_TOWER_ID} carries it", "$.tower");
        if (id == SOLAR_TOWER_ID && trait.ID != ScriptableTrait.SOLAR_ID)
            validation.Error(this, $"{tower} ({path}) gives tower {SOLAR_TOWER_ID} trait {trait.ID}; that tower carries Solar ({ScriptableTrait.SOLAR_ID})", "$.tower");
    }
}
