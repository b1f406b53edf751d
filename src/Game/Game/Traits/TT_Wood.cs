/*
 * Gives a tower flat mana gain that grows with its level. The affector recomputes the bonus on
 * each level change and on single key value changes, and setTowerModifier replaces the previous
 * amount, so repeated calls do not add up.
 */
using Vantorra.Core.Abilities;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>Grove: mana gain +level × kv0 (the level counted from 0).</summary>
public sealed class TT_Wood : ScriptableTrait
{
    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_WoodAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shownWhole(shownKeyValue(0, d)));

    public override int GetKeyValueMultiplier() => 1;
}

public sealed class TT_WoodAffector : TraitAffector
{
    private readonly AbilityInfo applyAblity = new AbilityInfo(Ability.GainMana, 0, StatModifier.StatModType.Flat);
    /// <summary>
    /// Kept so that Deactivate unsubscribes from the very tower the constructor subscribed to.
    /// </summary>
    private readonly Tower? tower;

    public TT_WoodAffector(TT_Wood trait, TowerLevel owner)
        : base(trait, owner)
    {
        tower = owner.parentTower;
        if (tower != null)
            tower.levelChanged += Activate;
    }

    public override void Activate()
    {
        int level = tower?.currentLevel ?? 0;
        if (level == 0)
            return;
        // The key value is cut to a whole number before the product: level 3 with 2.9 gives 3 × 2
        // = 6, not 8.
        setTowerModifier(applyAblity, level * (int)CalculateFinalKeyValue(0));
    }

    protected override void OnKeyValuesChanged(bool singleValueForm)
    {
        if (singleValueForm)
            Activate();
    }

    public override void Deactivate()
    {
        if (tower != null)
            tower.levelChanged -= Activate;
        removeTowerModifier(applyAblity);
    }
}
