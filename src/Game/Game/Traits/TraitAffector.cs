using Vantorra.Core.Abilities;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>
/// The run-time side of a trait on one tower body: it hooks the tower's events, puts the trait's modifiers on the
/// tower's stats, and keeps the bonuses of the key values (lab values, treasures).
/// </summary>
/// <remarks>
/// <para>Things to know when writing a trait:</para>
/// <list type="bullet">
/// <item>The constructor subscribes to the tower events the trait needs and adds its standing modifiers;
/// <see cref="Deactivate"/> undoes all of it. Bodies are pooled and reused, so a handler left on their events would
/// keep acting for the next tower.</item>
/// <item>Modifiers on the tower's stats carry source <see cref="StatModifier.SourceType.Trait"/> and the trait's id.</item>
/// <item>Every key value is an <see cref="ActorStat"/> with base 0 whose bonuses are flat modifiers; the value a
/// trait acts on is <see cref="CalculateFinalKeyValue"/>. A trait that recomputes a bonus from its key values does so
/// in <see cref="OnKeyValuesChanged"/>.</item>
/// </list>
/// </remarks>
public abstract class TraitAffector
{
    protected TraitAffector(ScriptableTrait trait, TowerLevel owner)
    {
        ArgumentNullException.ThrowIfNull(trait);
        ArgumentNullException.ThrowIfNull(owner);
        this.trait = trait;
        this.owner = owner;
        additionalKeyValues = new ActorStat[trait.keyValues.Length];
        for (int i = 0; i < additionalKeyValues.Length; i++)
            additionalKeyValues[i] = new ActorStat(0);
    }

    public ScriptableTrait trait { get; }

    /// <summary>The tower body.</summary>
    public TowerLevel owner { get; }

    /// <summary>The bonuses of each key value (base 0; flat modifiers).</summary>
    public ActorStat[] additionalKeyValues { get; }

    /// <summary>The trait's id: the source id of its modifiers.</summary>
    protected int traitId => trait.ID;

    /// <summary>The trait's effect; when it runs is each trait's.</summary>
    public abstract void Activate();

    /// <summary>The trait's end, once, when the body is torn down: everything the constructor did is undone.</summary>
    public abstract void Deactivate();

    /// <summary>Adds a bonus to one key value; an index outside the key values changes nothing.</summary>
    public virtual void IncreaseAdditionalKeyValue(float value, int keyIndex, StatModifier.SourceType type, int id)
    {
        if (keyIndex < 0 || keyIndex >= additionalKeyValues.Length)
            return;
        additionalKeyValues[keyIndex].AddModifier(new StatModifier(value, StatModifier.StatModType.Flat, type, id));
        OnKeyValuesChanged(true);
    }

    /// <summary>Adds a bonus to each key value from the delivery, value i to key value i.</summary>
    public virtual void IncreaseAdditionalKeyValue(TraitValueDelivery delivery, StatModifier.SourceType type, int id)
    {
        ArgumentNullException.ThrowIfNull(delivery);
        int n = Math.Min(delivery.Length, additionalKeyValues.Length);
        for (int i = 0; i < n; i++)
            additionalKeyValues[i].AddModifier(new StatModifier(delivery.values[i], StatModifier.StatModType.Flat, type, id));
        OnKeyValuesChanged(false);
    }

    /// <summary>Removes every bonus of that source from every key value.</summary>
    public virtual void DecreaseAdditionalKeyValue(StatModifier.SourceType type, int id)
    {
        foreach (var k in additionalKeyValues)
            k.RemoveAllModifiersFromSource(type, id);
        OnKeyValuesChanged(true);
    }

    /// <summary>
    /// The key values changed; traits that recompute a bonus from them override this.
    /// <paramref name="singleValueForm"/> is false for the whole-delivery form (the lab values at construction).
    /// </summary>
    protected virtual void OnKeyValuesChanged(bool singleValueForm)
    {
    }

    /// <summary>The asset's key value plus its bonuses.</summary>
    public virtual float CalculateFinalKeyValue(int keyIndex)
    {
        float own = keyIndex >= 0 && keyIndex < trait.keyValues.Length ? trait.keyValues[keyIndex] : 0f;
        return own + additionalValue(keyIndex);
    }

    /// <summary>The bonuses of one key value (0 outside the key values).</summary>
    protected float additionalValue(int keyIndex)
        => keyIndex >= 0 && keyIndex < additionalKeyValues.Length ? additionalKeyValues[keyIndex].Value : 0f;

    /// <summary>The bonuses for the tower info: value 0 only, unless the trait shows all (<see cref="fillsAllAdditionalValues"/>).</summary>
    public virtual TraitValueDelivery GetAdditionalValues()
    {
        var d = new TraitValueDelivery(trait.ID, additionalKeyValues.Length);
        for (int i = 0; i < d.Length; i++)
        {
            if (i == 0 || fillsAllAdditionalValues)
                d.values[i] = additionalKeyValues[i].Value;
        }

        return d;
    }

    /// <summary>Whether <see cref="GetAdditionalValues"/> fills every value, not just value 0.</summary>
    protected virtual bool fillsAllAdditionalValues => false;

    /// <summary>Restores the trait's state from a saved run; nothing for most traits.</summary>
    public virtual void OverwriteAutoSave(AS_TraitInfo traitInfo)
    {
    }

    /// <summary>The trait's state for a saved run; an empty record for most traits.</summary>
    public virtual AS_TraitInfo GetAutoSaveTraitInfo() => new AS_TraitInfo();

    // PERF: the modifiers a trait has made, by ability, kind and value. Bonuses that follow mana or items take a few
    // values over and over; each is made once instead of on every mana change.
    // Made with room for the values a bonus walks through (a mana bar's steps), so a new value in battle grows nothing.
    private readonly Dictionary<(Ability, StatModifier.StatModType, float), StatModifier> modifiers =
        new Dictionary<(Ability, StatModifier.StatModType, float), StatModifier>(MODIFIER_VALUES);

    /// <summary>The modifier values a trait keeps room for from the start.</summary>
    public const int MODIFIER_VALUES = 32;

    /// <summary>Sets a trait modifier of one ability on the tower to a new value (the old one removed first).</summary>
    protected void setTowerModifier(AbilityInfo info, float value)
    {
        owner.towerStats.RemoveStat(info, StatModifier.SourceType.Trait, traitId);
        info.value = value;
        if (value == 0)
            return;
        var key = (info.type, info.modType, value);
        if (!modifiers.TryGetValue(key, out var modifier))
        {
            modifier = new StatModifier(value, info.modType, (int)info.modType, StatModifier.SourceType.Trait, traitId);
            modifiers[key] = modifier;
        }

        owner.towerStats.AddStat(info.type, modifier);
    }

    /// <summary>Where the tower's effects play: its targetter.</summary>
    protected System.Numerics.Vector2 targetterPosition => owner.affector.targetter.Transform.Position2D;

    protected static void playFX(Vantorra.Engine.Content.Template? template, System.Numerics.Vector2 at)
        => Vantorra.Game.Projectiles.EffectPlayback.Play(template, at);

    protected void removeTowerModifier(AbilityInfo info) => owner.towerStats.RemoveStat(info, StatModifier.SourceType.Trait, traitId);

    public override string ToString() => $"{GetType().Name} of trait {trait.ID} on '{owner.Name}'";
}
