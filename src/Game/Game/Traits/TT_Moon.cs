/*
 * Keeps one flat physical damage modifier on the tower in step with its mana. The affector
 * registers the modifier at 0 in its constructor, then recomputes its value on each mana change
 * and when key values change in the single-value form. Deactivate stops the updates and takes the
 * modifier off.
 */
using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>Lunar: physical damage that grows with the tower's mana: (mana / <see cref="manaTick"/>) × kv0.</summary>
public sealed class TT_Moon : ScriptableTrait
{
    /// <summary>Mana per step of the bonus.</summary>
    public int manaTick { get; init; } = 10;

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_MoonAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shownWhole(shownKeyValue(0, d)));

    public override int GetKeyValueMultiplier() => 1;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        // manaTick is the divisor of the bonus, so zero must be caught at load.
        if (manaTick <= 0)
            validation.Error(this, $"manaTick is {manaTick}; the bonus steps by 1 mana or more", "$.manaTick");
    }
}

public sealed class TT_MoonAffector : TraitAffector
{
    private readonly TT_Moon moon;
    private readonly AbilityInfo applyAblity = new AbilityInfo(Ability.PhysicalDamage, 0, StatModifier.StatModType.Flat);

    public TT_MoonAffector(TT_Moon trait, TowerLevel owner)
        : base(trait, owner)
    {
        moon = trait;
        owner.affector.manaChanged += Activate;
        owner.towerStats.AddStat(applyAblity, StatModifier.SourceType.Trait, traitId);
    }

    /// <summary>The physical damage the trait gives now.</summary>
    public float bonus => applyAblity.value;

    /// <summary>
    /// Replaces the previous bonus and does not add to it. The key value is cut to a whole number
    /// first: mana 40, manaTick 10 and key value 2.9 give 4 × 2 = 8.
    /// </summary>
    public override void Activate()
        => setTowerModifier(applyAblity, owner.affector.currentMana / moon.manaTick * (int)CalculateFinalKeyValue(0));

    protected override void OnKeyValuesChanged(bool singleValueForm)
    {
        if (singleValueForm)
            Activate();
    }

    public override void Deactivate()
    {
        owner.affector.manaChanged -= Activate;
        removeTowerModifier(applyAblity);
    }
}
