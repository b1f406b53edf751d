using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Items;

/// <summary>
/// The designer's half of an equipment ability (special or set): the values. <see cref="Initalize"/> makes the
/// run-time half, an <see cref="EquipmentItemAction"/>, for one tower.
/// </summary>
public abstract class EquipmentItemSpecialOption : DataAsset
{
    /// <summary>A unique ability runs once per tower, on the first worn copy of the item.</summary>
    public bool isUnique { get; init; }

    /// <summary>
    /// Whether the ability does its work when a condition fires it; such an ability on an item without a condition
    /// would never run, which the item check reports at load.
    /// </summary>
    public virtual bool isFired => true;

    public abstract EquipmentItemAction Initalize(Tower owner);
}

/// <summary>
/// The run-time half of an equipment ability on one tower: fired ones work in <see cref="OnAction"/>, listening ones
/// subscribe in their constructor. <see cref="Removed"/> undoes every subscription, modifier and totem it made.
/// </summary>
public abstract class EquipmentItemAction
{
    protected EquipmentItemAction(EquipmentItemSpecialOption ability, Tower owner)
    {
        ArgumentNullException.ThrowIfNull(ability);
        ArgumentNullException.ThrowIfNull(owner);
        this.ability = ability;
        m_Tower = owner;
    }

    public EquipmentItemSpecialOption ability { get; }

    public Tower m_Tower { get; }

    /// <summary>The tower's body while it stands; null once it is gone.</summary>
    protected TowerLevel? body => m_Tower.towerLevel;

    /// <summary>What happens when the item's trigger fires; the target is null for triggers without one.</summary>
    public virtual void OnAction(Targetable? target)
    {
    }

    public virtual void Removed()
    {
    }
}

/// <summary>The run-time half of an ability that keeps its own asset, typed.</summary>
public abstract class EquipmentItemAction<TAbility> : EquipmentItemAction
    where TAbility : EquipmentItemSpecialOption
{
    protected EquipmentItemAction(TAbility ability, Tower owner)
        : base(ability, owner)
    {
        asset = ability;
    }

    /// <summary>The ability's values.</summary>
    protected TAbility asset { get; }
}
