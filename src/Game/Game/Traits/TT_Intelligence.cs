using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Traits;

/// <summary>Insight: each cast gives kv0 mana to every tower on the listed neighbouring cells, whatever its trait.</summary>
public sealed class TT_Intelligence : ScriptableTrait
{
    /// <summary>Cells relative to the tower (each component cut toward zero).</summary>
    public Vector2[] targetGrid { get; init; } = Array.Empty<Vector2>();

    /// <summary>Played at the tower for each neighbour, pointing toward it; optional.</summary>
    public Template? fxTemplate { get; init; }

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_IntelligenceAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shownWhole(shownKeyValue(0, d)));

    public override int GetKeyValueMultiplier() => 1;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (targetGrid.Length == 0)
            validation.Error(this, "Insight needs at least one cell in targetGrid", "$.targetGrid");
    }
}

public sealed class TT_IntelligenceAffector : TraitAffector
{
    private readonly TT_Intelligence intelligence;
    private readonly IPlacementArea? area;
    private readonly IntVector2 currentGridPos;

    public TT_IntelligenceAffector(TT_Intelligence trait, TowerLevel owner)
        : base(trait, owner)
    {
        intelligence = trait;
        area = owner.parentTower?.placementArea;
        currentGridPos = owner.parentTower?.gridPosition ?? default;
        owner.affector.onCast += Activate;
    }

    public override void Activate()
    {
        if (area == null)
            return;
        int mana = (int)CalculateFinalKeyValue(0);
        foreach (var v in intelligence.targetGrid)
        {
            var cell = new IntVector2(currentGridPos.x + (int)v.X, currentGridPos.y + (int)v.Y);
            var neighbour = NeighbourAt(area, cell);
            if (neighbour == null)
                continue;
            neighbour.affector.ChangeMana(mana, true);
            Vantorra.Game.Projectiles.EffectPlayback.Play(intelligence.fxTemplate, targetterPosition, localScale: new Vector3(v.X, 1f, 1f));
        }
    }

    /// <summary>The body of the tower standing on the cell; null for an empty cell or one outside the area.</summary>
    internal static TowerLevel? NeighbourAt(IPlacementArea area, IntVector2 cell)
    {
        if (area.Fits(cell) != TowerFitStatus.Overlaps)
            return null;
        return area.GetTile(cell).m_Tower?.towerLevel;
    }

    public override void Deactivate() => owner.affector.onCast -= Activate;
}
