using Vantorra.Engine.Content;
using Vantorra.Game.Manager;

namespace Vantorra.Game.Towers.Data;

/// <summary>
/// A tower kind as authored in "content/towers/": identity, tier, price, trait, the plain attack and the look.
/// </summary>
/// <remarks>Starter data until the tower library lands; <see cref="TowerKindTemplates"/> turns these into <see cref="TowerData"/>.</remarks>
public sealed class TowerKind : DataAsset
{
    /// <summary>Unique kind id; the name texts are "Hero_Name_{id}" in the Hero table.</summary>
    public required int id { get; init; }

    public required Tier tier { get; init; }

    /// <summary>Build price in gold, 1 or more.</summary>
    public required int cost { get; init; }

    /// <summary>Trait id (its name is "Trait_Name_{id}"); -1 for none. 14 is Solar.</summary>
    public int trait { get; init; } = -1;

    /// <summary>Attack range at level 0, world units.</summary>
    public float range { get; init; } = 2.5f;

    /// <summary>Damage of one shot at level 0; doubled per level.</summary>
    public float damage { get; init; } = 20f;

    /// <summary>Shots per second at level 0.</summary>
    public float fireRate { get; init; } = 1f;

    /// <summary>Body colour, "#RRGGBB".</summary>
    public string color { get; init; } = "#FFFFFF";

    /// <summary>Body shape: "circle", "square", "diamond", "triangle" or "star".</summary>
    public string shape { get; init; } = "circle";

    protected override void Validate(ContentValidation validation)
    {
        if (cost < 1)
            validation.Error(this, "a tower costs at least 1 gold", "$.cost");
        if (range <= 0 || fireRate <= 0)
            validation.Error(this, "range and fire rate are positive", "$.range");
        if (!TowerKindTemplates.TryParseColor(color, out _))
            validation.Error(this, "a colour is written \"#RRGGBB\"", "$.color");
        if (Array.IndexOf(TowerKindTemplates.shapes, shape) < 0)
            validation.Error(this, "the shape is one of " + string.Join(", ", TowerKindTemplates.shapes), "$.shape");
    }
}
