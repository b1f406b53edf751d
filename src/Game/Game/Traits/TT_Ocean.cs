/*
 * Shares mana with neighbouring towers of the same trait whenever this tower casts. The affector
 * notes its placement area and cell when built, then on a cast walks the asset's offsets, finds
 * the tower on each cell through the Insight affector's lookup, and pays those whose trait id
 * matches.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Traits;

/// <summary>Tide: each cast gives kv0 mana to every Tide tower on the listed neighbouring cells.</summary>
public sealed class TT_Ocean : ScriptableTrait
{
    /// <summary>Cells relative to the tower.</summary>
    public IntVector2[] targetGrid { get; init; } = Array.Empty<IntVector2>();

    /// <summary>Played at each neighbour that gets mana; optional.</summary>
    public Template? fxTemplate { get; init; }

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_OceanAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shownWhole(shownKeyValue(0, d)));

    public override int GetKeyValueMultiplier() => 1;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (targetGrid.Length == 0)
            validation.Error(this, "Tide needs at least one cell in targetGrid", "$.targetGrid");
    }
}

public sealed class TT_OceanAffector : TraitAffector
{
    private readonly TT_Ocean ocean;
    private readonly IPlacementArea? area;
    private readonly IntVector2 currentGridPos;

    public TT_OceanAffector(TT_Ocean trait, TowerLevel owner)
        : base(trait, owner)
    {
        ocean = trait;
        // A body without a parent tower has no area, and Activate then does nothing.
        area = owner.parentTower?.placementArea;
        // Read once, so the offsets count from the cell the tower held when its body was built.
        currentGridPos = owner.parentTower?.gridPosition ?? default;
        owner.affector.onCast += Activate;
    }

    public override void Activate()
    {
        if (area == null)
            return;
        // Worked out once per cast and cut toward zero, so every neighbour gets the same whole
        // amount.
        int mana = (int)CalculateFinalKeyValue(0);
        foreach (var offset in ocean.targetGrid)
        {
            // From cell (3, 2) an offset of (-1, 0) looks at (2, 2). An offset listed twice pays
            // that neighbour twice.
            var neighbour = TT_IntelligenceAffector.NeighbourAt(area, new IntVector2(currentGridPos.x + offset.x, currentGridPos.y + offset.y));
            // Empty cells, cells outside the area and towers of another trait are skipped, and the
            // walk goes on.
            if (neighbour?.traitAffector == null || neighbour.traitAffector.trait.ID != ocean.ID)
                continue;
            neighbour.affector.ChangeMana(mana, true);
            playFX(ocean.fxTemplate, neighbour.Transform.Position2D);
        }
    }

    public override void Deactivate() => owner.affector.onCast -= Activate;
}
