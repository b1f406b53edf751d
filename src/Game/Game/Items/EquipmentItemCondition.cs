using Vantorra.Engine.Content;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Actors;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Items;

/// <summary>
/// The designer's half of an equipment trigger: the values. <see cref="Initalize"/> makes the run-time half, an
/// <see cref="EquipmentItemTrigger"/>, for one tower.
/// </summary>
public abstract class EquipmentItemCondition : DataAsset
{
    public abstract EquipmentItemTrigger Initalize(Tower owner);
}

/// <summary>
/// The run-time half of an equipment trigger on one tower: it listens from <see cref="LazyInitalize"/> to
/// <see cref="Removed"/> and raises <see cref="onTrigger"/>, which the equipment controller connects to the ability.
/// </summary>
public abstract class EquipmentItemTrigger
{
    protected EquipmentItemTrigger(EquipmentItemCondition condition, Tower owner)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(owner);
        this.condition = condition;
        m_Tower = owner;
    }

    public EquipmentItemCondition condition { get; }

    public Tower m_Tower { get; }

    public event Action<Targetable?>? onTrigger;

    /// <summary>How often the trigger has fired, for checks and the tower panel.</summary>
    public int triggeredCount { get; private set; }

    /// <summary>Starts listening; the ability's action exists by then, so the trigger may fire inside.</summary>
    public virtual void LazyInitalize()
    {
    }

    /// <summary>Whether the trigger counts towards its next firing across waves (what a saved run must carry over).</summary>
    public virtual bool keepsCount => false;

    /// <summary>What the trigger has counted towards its next firing and what it counts from; all 0 for one that counts nothing.</summary>
    public virtual AS_ItemTriggerInfo GetAutoSaveTriggerInfo() => new AS_ItemTriggerInfo();

    /// <summary>Takes back a saved count on a restored tower; only a trigger that <see cref="keepsCount"/> has one.</summary>
    public virtual void OverwriteAutoSave(AS_ItemTriggerInfo info) =>
        throw new InvalidOperationException($"{GetType().Name} keeps no count to restore.");

    public virtual void OnTrigger() => OnTrigger(null);

    public virtual void OnTrigger(Targetable? target)
    {
        triggeredCount++;
        onTrigger?.Invoke(target);
    }

    public virtual void Removed()
    {
    }
}
