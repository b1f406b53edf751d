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
    }
}
