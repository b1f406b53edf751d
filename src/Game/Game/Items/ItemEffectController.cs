using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Items;

/// <summary>An item's effect on the thing that holds it.</summary>
public abstract class ItemEffectController
{
    protected ItemEffectController(ScriptableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        scriptableItem = item;
    }

    public ScriptableItem scriptableItem { get; }

    public virtual void Activate()
    {
    }

    public virtual void Remove()
    {
    }
}

/// <summary>
/// One worn equipment item on one tower: its stat bonuses, its special ability (action and trigger), its legendary
/// effect and, on the piece that completed a set, the set ability. Made when the item goes on, dropped when it comes
/// off; a merge makes a new one for the other tower.
/// </summary>
/// <remarks>
/// The two flags tell <see cref="Remove"/> what to undo: the stats always, the special ability only when it was
/// started here (a unique ability runs on the first copy only), the set ability only when started here.
/// </remarks>
public class EquipmentItemEffectController : ItemEffectController
{
    public const string SET_REFUSED_LOG = "Failed Activate Set Ability.. (different trait id)";
    public const string SET_STARTED_LOG = "Succss Activate Set Ability!";

    private readonly Action<Targetable?> specialHandler;
    private readonly Action<Targetable?> setHandler;

    public EquipmentItemEffectController(ScriptableItem item, Tower owner)
        : base(item)
    {
        ArgumentNullException.ThrowIfNull(owner);
        equipmentItem = item as EquipmentItem ?? throw new ArgumentException($"{item} is not equipment; only equipment is worn.", nameof(item));
        m_Tower = owner;
        specialHandler = ActivateSpecialEffect;
        setHandler = ActivateSetEffect;
    }

    /// <summary>The tower; null once removed.</summary>
    public Tower? m_Tower { get; private set; }

    public EquipmentItem equipmentItem { get; }

    public EquipmentItemTrigger? trigger { get; private set; }

    public EquipmentItemAction? m_Action { get; private set; }

    public EquipmentItemTrigger? setTrigger { get; private set; }

    public EquipmentItemAction? setAction { get; private set; }

    /// <summary>The set effect shown, while the set ability runs.</summary>
    public GameObject? setFX { get; private set; }

    /// <summary>The legendary effect shown.</summary>
    public GameObject? legendaryFX { get; private set; }

    /// <summary>The set ability was started on this controller.</summary>
    public bool onEffectSetOption { get; private set; }

    /// <summary>The special ability was started on this controller.</summary>
    public bool onEffectUniqueOption { get; private set; }

    public bool hasSpecialOption => equipmentItem.hasSpecialOption;

    public bool specialOptionIsUniqued => equipmentItem.specialOptionIsUniqued;

    public void SetOwner(Tower owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        m_Tower = owner;
    }

    /// <summary>Adds the item's stat bonuses to the tower (source Item, the item id).</summary>
    public override void Activate()
    {
        var stats = m_Tower?.towerLevel?.towerStats;
        if (stats == null)
            return;
        AbilityInfo[] ability = equipmentItem.ability;
        if (ability.Length == 1)
            stats.AddStat(ability[0], StatModifier.SourceType.Item, equipmentItem.id);
        else if (ability.Length > 1)
            stats.AddStat(ability, StatModifier.SourceType.Item, equipmentItem.id);
    }

    /// <summary>Takes off what this controller put on: stats, its special ability, its set ability, the legendary effect.</summary>
    public override void Remove()
    {
        var tower = m_Tower;
        if (tower == null)
            return;
        var stats = tower.towerLevel?.towerStats;
        AbilityInfo[] ability = equipmentItem.ability;
        if (stats != null)
        {
            if (ability.Length == 1)
                stats.RemoveStat(ability[0], StatModifier.SourceType.Item, equipmentItem.id);
            else if (ability.Length > 1)
                stats.RemoveStat(ability, StatModifier.SourceType.Item, equipmentItem.id);
        }

        if (onEffectUniqueOption)
            RemoveSpecialAbility();
        if (onEffectSetOption)
            RemoveSetAbility();
        if (equipmentItem.tier == Tier.Legendary)
            EnabledLegendaryEffect(false);
        onEffectSetOption = false;
        onEffectUniqueOption = false;
        m_Tower = null;
    }

    /// <summary>
    /// Starts the special ability: for a Legendary item only on a tower of its trait (with its effect shown); the
    /// trigger starts listening after the action exists.
    /// </summary>
    public virtual void InitalizeSpecialAbility()
    {
        var tower = m_Tower;
        if (tower == null)
            return;
        if (equipmentItem.tier == Tier.Legendary)
        {
            int traitId = tower.trait?.ID ?? -1;
            if (equipmentItem.legendaryInfo == null || traitId != equipmentItem.legendaryInfo.targetTraitID)
                return;
            EnabledLegendaryEffect(true);
        }

        if (equipmentItem.specialOption is { } option)
        {
            if (equipmentItem.condition is { } condition)
            {
                trigger = condition.Initalize(tower);
                trigger.onTrigger += specialHandler;
            }

            m_Action = option.Initalize(tower);
            trigger?.LazyInitalize();
        }

        onEffectUniqueOption = true;
    }

    private void RemoveSpecialAbility()
    {
        if (trigger != null)
        {
            trigger.onTrigger -= specialHandler;
            trigger.Removed();
            trigger = null;
        }

        m_Action?.Removed();
        m_Action = null;
        onEffectUniqueOption = false;
    }

    /// <summary>Shows (or hides) the legendary effect on the tower's turret.</summary>
    public virtual void EnabledLegendaryEffect(bool enabled)
    {
        returnEffect(legendaryFX);
        legendaryFX = null;
        if (!enabled)
            return;
        var info = equipmentItem.legendaryInfo;
        if (info?.legendaryFX != null)
            legendaryFX = showOnTurret(info.legendaryFX, info.fxOffset);
    }

    /// <summary>Starts the set ability on this piece (the one that completed the set); refused, and logged, on a tower of another trait for a trait-only set.</summary>
    public virtual void InitalizeSetAbility()
    {
        var tower = m_Tower;
        var set = equipmentItem.setInfo;
        if (tower == null || set == null)
            return;
        if (onEffectSetOption)
            RemoveSetAbility();
        onEffectSetOption = true;
        if (set.traitOnly && (tower.trait?.ID ?? -1) != set.targetTraitId)
        {
            Log.Info(SET_REFUSED_LOG);
            return;
        }

        if (set.setCondition != null)
        {
            setTrigger = set.setCondition.Initalize(tower);
            setTrigger.onTrigger += setHandler;
        }

        setAction = set.setOption?.Initalize(tower);
        setTrigger?.LazyInitalize();
        returnEffect(setFX);
        setFX = null;
        if (set.setFXTemplate != null)
            setFX = showOnTurret(set.setFXTemplate, set.fxOffset);
        Log.Info(SET_STARTED_LOG);
    }

    public virtual void RemoveSetAbility()
    {
        if (setTrigger != null)
        {
            setTrigger.onTrigger -= setHandler;
            setTrigger.Removed();
            setTrigger = null;
        }

        setAction?.Removed();
        setAction = null;
        onEffectSetOption = false;
        returnEffect(setFX);
        setFX = null;
    }

    /// <summary>Where the item's special trigger lands.</summary>
    public void ActivateSpecialEffect(Targetable? target) => m_Action?.OnAction(target);

    /// <summary>Where the set trigger lands.</summary>
    public void ActivateSetEffect(Targetable? target) => setAction?.OnAction(target);

    // The turret the shown effects hang on; an effect that has left it (gone back to its pool on its own and been
    // handed out again) is no longer this controller's to return.
    private Transform? effectTurret;

    private void returnEffect(GameObject? fx)
    {
        if (fx != null && effectTurret != null && ReferenceEquals(fx.Transform.Parent, effectTurret) && fx.ActiveSelf)
            Poolable.TryPool(fx);
    }

    private GameObject? showOnTurret(Template template, Vector2 offset)
    {
        var turret = m_Tower?.towerLevel?.affector.targetter.Transform;
        if (turret == null)
            return null;
        effectTurret = turret;
        GameObject fx = Poolable.TryGetPoolable(template);
        fx.Transform.SetParent(turret);
        fx.Transform.LocalPosition = new Vector3(offset, -0.1f);
        fx.SetActive(true);
        return fx;
    }

    public override string ToString() => $"{equipmentItem} on {m_Tower?.towerName ?? "no tower"}";
}
