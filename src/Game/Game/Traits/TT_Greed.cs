/*
 * Rolls a drop table whenever the tower's affector reports a kill, and hands the number of drops
 * won to the drop manager. The chances come from the table, not from the asset's key values; the
 * trait's additional value 0 is the bonus passed into the roll. The affector subscribes in its
 * constructor and stays active until Deactivate.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Items;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>Avarice: every kill may drop loot: one roll per entry of the drop table, each at its percent plus the bonus.</summary>
public sealed class TT_Greed : ScriptableTrait
{
    public required DropTable greedDropTable { get; init; }

    /// <summary>Played at the tower when something drops; optional.</summary>
    public Template? fxTemplate { get; init; }

    protected override int requiredKeyValues => 1;

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_GreedAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d)
    {
        // The table's first percent stands in for key value 0, so a first percent of 5 with a
        // delivery of 1.5 reads as 6.5.
        float v = greedDropTable.dropPercents.Length > 0 ? greedDropTable.dropPercents[0] : 0f;
        if (d != null && d.Length > 0)
            v += d.values[0];
        return describe(ID, shown(v));
    }

    public override int GetKeyValueMultiplier() => 1;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (greedDropTable.dropPercents.Length == 0)
            validation.Error(this, $"{greedDropTable} has no dropPercents; Avarice rolls one per entry", "$.greedDropTable");
    }
}

public sealed class TT_GreedAffector : TraitAffector
{
    private readonly TT_Greed greed;
    private readonly DropTable dropTable;
    /// <summary>
    /// Taken once at construction, so loot appears at the tower's place and not where the enemy
    /// died.
    /// </summary>
    private readonly Vector2 dropPosition;

    public TT_GreedAffector(TT_Greed trait, TowerLevel owner)
        : base(trait, owner)
    {
        greed = trait;
        dropPosition = targetterPosition;
        dropTable = trait.greedDropTable;
        owner.affector.killTarget += TryActivate;
    }

    /// <summary>How many things the last kill dropped.</summary>
    public int lastDropCount { get; private set; }

    /// <summary>
    /// Adapts the kill event to Activate; the killed target itself plays no part in the roll.
    /// </summary>
    private void TryActivate(Targetable target) => Activate();

    public override void Activate()
    {
        // Cut toward zero: an additional value of 2.9 adds 2 to the roll.
        int bonus = (int)additionalValue(0);
        lastDropCount = dropTable.GetDropItemCount(bonus);
        if (lastDropCount <= 0)
            return;
        // Without a drop manager nothing is dropped, yet the count stays set and the effect still
        // plays.
        if (DropManager.instanceExists)
            DropManager.instance!.DropItemAgent(dropTable, lastDropCount, dropPosition);
        playFX(greed.fxTemplate, targetterPosition);
    }

    /// <summary>The drop table's first percent plus the bonuses.</summary>
    public override float CalculateFinalKeyValue(int keyIndex)
        => (dropTable.dropPercents.Length > 0 ? dropTable.dropPercents[0] : 0f) + additionalValue(keyIndex);

    public override void Deactivate() => owner.affector.killTarget -= TryActivate;
}
