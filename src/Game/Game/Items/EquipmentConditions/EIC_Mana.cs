using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Actors;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Items.EquipmentConditions;

/// <summary>Fires (without a target) each time the tower has gained <see cref="requireMana"/> mana in all; mana spent does not count.</summary>
public class EIC_BlackLake : EquipmentItemCondition
{
    public int requireMana { get; init; } = 500;

    public override EquipmentItemTrigger Initalize(Tower owner) => new EIC_BlackLakeTrigger(this, owner);

    protected override void Validate(ContentValidation validation)
    {
        if (requireMana < 1)
            validation.Error(this, $"requireMana is {requireMana}; it must be at least 1", "$.requireMana");
    }
}

public class EIC_BlackLakeTrigger : EquipmentItemTrigger
{
    private readonly Action manaHandler;
    private TowerAttackAffector? subscribed;

    public EIC_BlackLakeTrigger(EIC_BlackLake condition, Tower owner)
        : base(condition, owner)
    {
        requireMana = condition.requireMana;
        lastMana = owner.towerLevel?.affector.currentMana ?? 0;
        manaHandler = TryOnTrigger;
    }

    public int requireMana { get; }

    public int accumulatedMana { get; private set; }

    public int lastMana { get; private set; }

    public override bool keepsCount => true;

    /// <summary>The gained mana counted so far and the mana it was last seen at (a tower asleep between waves holds its starting mana).</summary>
    public override AS_ItemTriggerInfo GetAutoSaveTriggerInfo() => new AS_ItemTriggerInfo { count = accumulatedMana, from = lastMana };

    public override void OverwriteAutoSave(AS_ItemTriggerInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        accumulatedMana = Math.Max(0, info.count);
        lastMana = info.from;
    }

    public override void LazyInitalize()
    {
        var affector = m_Tower.towerLevel?.affector;
        if (affector == null || subscribed != null)
            return;
        subscribed = affector;
        affector.manaChanged += manaHandler;
    }

    public override void Removed()
    {
        if (subscribed != null)
            subscribed.manaChanged -= manaHandler;
        subscribed = null;
    }

    public void TryOnTrigger()
    {
        if (subscribed == null)
            return;
        int mana = subscribed.currentMana;
        if (mana > lastMana)
            accumulatedMana += mana - lastMana;
        lastMana = mana;
        if (accumulatedMana < requireMana)
            return;
        accumulatedMana = 0;
        OnTrigger();
    }
}

/// <summary>
/// Fires at the shot's target, with a chance, on a shot made while the tower holds at least <see cref="requireMana"/>.
/// </summary>
public class EIC_DarkSword : EquipmentItemCondition
{
    public int requireMana { get; init; } = 50;

    /// <summary>The chance per shot as a fraction: 0.2 fires on one shot in five.</summary>
    public float chance { get; init; } = 0.2f;

    public override EquipmentItemTrigger Initalize(Tower owner) => new EIC_DarkSwordTrigger(this, owner);

    protected override void Validate(ContentValidation validation)
    {
        if (chance is < 0f or > 1f)
            validation.Error(this, $"chance is {chance}; it is a fraction from 0 to 1 (0.2 fires on one shot in five)", "$.chance");
        if (requireMana < 0)
            validation.Error(this, $"requireMana is {requireMana}; it cannot be negative", "$.requireMana");
    }
}

public class EIC_DarkSwordTrigger : EquipmentItemTrigger
{
    private readonly Action<Targetable> fireHandler;
    private TowerAttackAffector? subscribed;

    public EIC_DarkSwordTrigger(EIC_DarkSword condition, Tower owner)
        : base(condition, owner)
    {
        requireMana = condition.requireMana;
        chance = condition.chance;
        fireHandler = TryOnTrigger;
    }

    public int requireMana { get; }

    public float chance { get; }

    public override void LazyInitalize()
    {
        var affector = m_Tower.towerLevel?.affector;
        if (affector == null || subscribed != null)
            return;
        subscribed = affector;
        affector.onFire += fireHandler;
    }

    public override void Removed()
    {
        if (subscribed != null)
            subscribed.onFire -= fireHandler;
        subscribed = null;
    }

    public void TryOnTrigger(Targetable target)
    {
        if (subscribed == null || subscribed.currentMana < requireMana)
            return;
        // A whole number from 1 to 100 against the chance in percent.
        if (chance * 100f >= GameRandom.Shared.Range(1, 101))
            OnTrigger(target);
    }
}
