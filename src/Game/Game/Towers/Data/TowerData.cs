using Vantorra.Engine.Content;
using Vantorra.Engine.Rendering;
using Vantorra.Game.Manager;

namespace Vantorra.Game.Towers.Data;

/// <summary>
/// One tower kind as the shop and the battle screens see it: id, tier, its tower template and icon.
/// </summary>
/// <remarks>Stand-in until the tower library lands: built by <see cref="TowerKindTemplates"/> from a <see cref="TowerKind"/>.</remarks>
public class TowerData
{
    public TowerData(int id, Tier tier, Template tower, int cost, int traitId = -1, Sprite? icon = null)
    {
        this.id = id;
        this.traitId = traitId;
        this.tier = tier;
        this.tower = tower;
        this.cost = cost;
        this.icon = icon;
    }

    public int id { get; }

    public Tier tier { get; }

    /// <summary>The template every tower of the kind is copied from.</summary>
    public Template tower { get; }

    public Sprite? icon { get; }

    /// <summary>The kind's trait id; -1 for none.</summary>
    public int traitId { get; }

    /// <summary>The build price (the template's cost).</summary>
    public int cost { get; }

    public override string ToString() => $"tower kind {id} ({tier})";
}
