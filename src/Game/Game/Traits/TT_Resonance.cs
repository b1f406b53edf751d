using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>
/// Chorus: each of n Chorus towers on the field gets kv i × min(n − 1, <see cref="maxCount"/>) on ability i; a
/// lone one gets nothing.
/// </summary>
public sealed class TT_Resonance : ScriptableTrait
{
    /// <summary>The ability each key value raises (flat), one per key value.</summary>
    public Ability[] abilityTypes { get; init; } = Array.Empty<Ability>();

    /// <summary>The most other Chorus towers that count.</summary>
    public int maxCount { get; init; } = 5;

    /// <summary>Played at the tower when its bonus changes; optional.</summary>
    public Template? fxTemplate { get; init; }

    protected override int requiredKeyValues => 2;

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_ResonanceAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shown(shownKeyValue(0, d)), shown(shownKeyValue(1, d) * 100f));

    public override int GetKeyValueMultiplier() => 1;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (abilityTypes.Length != keyValues.Length)
            validation.Error(this, $"abilityTypes has {abilityTypes.Length} entries and keyValues {keyValues.Length}; Chorus raises one ability per key value", "$.abilityTypes");
        for (int i = 0; i < abilityTypes.Length; i++)
        {
            if (abilityTypes[i] is < Ability.PhysicalDamage or > Ability.Reduction)
                validation.Error(this, $"{abilityTypes[i]} is not a stat a trait can raise", $"$.abilityTypes[{i}]");
        }

        if (maxCount < 1)
            validation.Error(this, $"maxCount is {maxCount}; at least one other tower counts", "$.maxCount");
    }
}

/// <remarks>Towers register with the field's <see cref="FieldTraitHelper"/>; a tower outside a level (no tower service) stands alone.</remarks>
public sealed class TT_ResonanceAffector : TraitAffector
{
    private readonly TT_Resonance resonanceTrait;
    private readonly int maxCount;
    private readonly AbilityInfo[] abilities;
    private readonly FieldTraitHelper? helper;
    private readonly FieldTraitHelper.ChangedResonanceTowersCount callback;

    public TT_ResonanceAffector(TT_Resonance trait, TowerLevel owner)
        : base(trait, owner)
    {
        resonanceTrait = trait;
        maxCount = trait.maxCount;
        abilities = new AbilityInfo[Math.Min(trait.abilityTypes.Length, trait.keyValues.Length)];
        for (int i = 0; i < abilities.Length; i++)
            abilities[i] = new AbilityInfo(trait.abilityTypes[i], trait.keyValues[i], StatModifier.StatModType.Flat);
        callback = UpdateBuff;
        helper = TowerManagement.instanceExists ? TowerManagement.instance!.fieldTraitHelper : null;
        if (helper != null)
            helper.OnBuildResonanceTower(callback);
    }

    /// <summary>The count last told (capped at max + 1); −1 before the first.</summary>
    public int lastCount { get; private set; } = -1;

    public void UpdateBuff(int count)
    {
        if (count == lastCount)
            return;
        if (count >= maxCount + 1)
        {
            if (lastCount >= maxCount + 1)
                return;
            count = maxCount + 1;
        }

        lastCount = count;
        if (apply())
            playFX(resonanceTrait.fxTemplate, targetterPosition);
    }

    /// <summary>Recomputes the bonus with the last count, after a key value changed.</summary>
    public void ChangedAdditionalValue() => apply();

    private bool apply()
    {
        foreach (var a in abilities)
            removeTowerModifier(a);
        int others = lastCount - 1;
        if (others <= 0)
            return false;
        for (int i = 0; i < abilities.Length; i++)
        {
            abilities[i].value = CalculateFinalKeyValue(i) * others;
            owner.towerStats.AddStat(abilities[i], StatModifier.SourceType.Trait, traitId);
        }

        return true;
    }

    protected override void OnKeyValuesChanged(bool singleValueForm) => apply();

    protected override bool fillsAllAdditionalValues => true;

    public override void Activate() => apply();

    public override void Deactivate()
    {
        helper?.RemovedResonanceTower(callback);
        foreach (var a in abilities)
            removeTowerModifier(a);
    }
}
