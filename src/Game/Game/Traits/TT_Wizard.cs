using Vantorra.Core.Abilities;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>Arcana: skill damage increment from full mana: +(full mana × kv0, cut to a whole number) / 100.</summary>
public sealed class TT_Wizard : ScriptableTrait
{
    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_WizardAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shown(shownKeyValue(0, d) * 100f));

    public override int GetKeyValueMultiplier() => 100;
}

public sealed class TT_WizardAffector : TraitAffector
{
    private readonly AbilityInfo increment = new AbilityInfo(Ability.SkillDamageIncrement, 0, StatModifier.StatModType.Flat);
    private int lastFullMana = -1;
    private int lastFinalValue = -1;
    private readonly Tower? tower;

    public TT_WizardAffector(TT_Wizard trait, TowerLevel owner)
        : base(trait, owner)
    {
        Activate();
        owner.towerStats.statChanged += Activate;
        // A new level swaps the base stats without a stat event, so the level change is heard on its own.
        tower = owner.parentTower;
        if (tower != null)
            tower.levelChanged += Activate;
    }

    /// <summary>The last increment, in hundredths.</summary>
    public int lastIncrement { get; private set; } = int.MinValue;

    public override void Activate()
    {
        float kv0 = CalculateFinalKeyValue(0);
        int full = owner.towerStats.fullMana.IntValue;
        int percent = (int)(kv0 * 100f);
        // Adding the modifier changes the stats again; the same values end that second call here.
        if (full == lastFullMana && percent == lastFinalValue)
            return;
        lastFullMana = full;
        lastFinalValue = percent;
        lastIncrement = (int)(owner.towerStats.fullMana.Value * kv0);
        setTowerModifier(increment, lastIncrement / 100f);
    }

    protected override void OnKeyValuesChanged(bool singleValueForm)
    {
        if (singleValueForm)
            Activate();
    }

    public override void Deactivate()
    {
        owner.towerStats.statChanged -= Activate;
        if (tower != null)
            tower.levelChanged -= Activate;
        removeTowerModifier(increment);
    }
}
