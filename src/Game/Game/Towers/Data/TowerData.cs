using Vantorra.Core.Utility;
using Vantorra.Engine.Content;

namespace Vantorra.Game.Towers.Data;

/// <summary>The catalogue entry of one tower kind: its id, its rarity and the template of the placed tower.</summary>
public class TowerData : DataAsset
{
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

    protected override void Validate(ContentValidation validation)
    {
        if (id < 0)
            validation.Error(this, $"id is {id}; tower ids start at 0", "$.id");
        if (tower == null)
            return;
        validation.RequireRootComponent<Tower>(this, tower, "$.tower");

        // The kind's id and tier are written here; the tower template is checked against them.
        TemplateComponent? placed = null;
        foreach (var c in tower.Root.Components)
        {
            if (typeof(Tower).IsAssignableFrom(c.Type))
                placed = c;
        }

        if (placed == null)
            return;
        string where = $"{tower.SourceFile ?? tower.ContentPath} {placed.JsonPath}";
        if (!placed.TryGetValue(nameof(Tower.towerData), out object? data, out _) || !ReferenceEquals(data, this))
            validation.Error(this, $"the tower template ({where}) must name this kind in its towerData", "$.tower");
        placed.TryGetValue(nameof(Tower.towerGrade), out object? grade, out _);
        if ((grade as Tier? ?? default(Tier)) != tier)
            validation.Error(this, $"the tower template ({where}) has towerGrade {grade ?? default(Tier)}, but the kind is {tier}", "$.tower");

        int maxLevel = placed.TryGetValue(nameof(Tower.maxLevel), out object? max, out _) && max is int m ? m : new Tower().maxLevel;
        if (placed.TryGetValue(nameof(Tower.levelTemplate), out object? body, out _) && body is Template levels)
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
    }
}
