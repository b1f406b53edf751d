using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>Gale: per equipped item, fire rate +kv0 (additive percent) and mana gain +1.</summary>
public sealed class TT_Wind : ScriptableTrait
{
    /// <summary>Played at the tower when the bonus changes with items on; optional.</summary>
    public Template? fxTemplate { get; init; }

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_WindAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shown(shownKeyValue(0, d) * 100f));

    public override int GetKeyValueMultiplier() => 100;
}

/// <remarks>The bonus follows every equip and every roll-back of the items, so it never outlives them.</remarks>
public sealed class TT_WindAffector : TraitAffector
{
    private readonly TT_Wind wind;
    private readonly AbilityInfo fireRate = new AbilityInfo(Ability.FireRate, 0, StatModifier.StatModType.PercentAdd);
    private readonly AbilityInfo gainMana = new AbilityInfo(Ability.GainMana, 0, StatModifier.StatModType.Flat);

    public TT_WindAffector(TT_Wind trait, TowerLevel owner)
        : base(trait, owner)
    {
        wind = trait;
        owner.equiableEntity.onEquipItem += Activate;
        owner.equiableEntity.onRollbackItem += Activate;
    }

    public override void Activate()
    {
        int n = owner.equiableEntity.equipCount;
        setTowerModifier(fireRate, CalculateFinalKeyValue(0) * n);
        setTowerModifier(gainMana, n);
        if (n > 0)
            playFX(wind.fxTemplate, targetterPosition);
    }

    protected override void OnKeyValuesChanged(bool singleValueForm)
    {
        if (singleValueForm)
            Activate();
    }

    public override void Deactivate()
    {
        owner.equiableEntity.onEquipItem -= Activate;
        owner.equiableEntity.onRollbackItem -= Activate;
        removeTowerModifier(fireRate);
        removeTowerModifier(gainMana);
    }
}
