/*
 * Supplies equipment parts that a test can drive and inspect by hand: an ability that records its
 * actions, a condition whose triggers fire on demand, and a factory for items and sets that carry
 * them. Initalize, on the option or the condition, makes one new action or trigger per call and
 * keeps it in a made list, so the test can still reach it after handing it over. A trigger answers
 * FireAll only between its LazyInitalize and Removed calls.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors;
using Vantorra.Game.Items;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>An ability that counts what happens to it.</summary>
public sealed class ProbeOption : EquipmentItemSpecialOption
{
    public readonly List<ProbeAction> made = new List<ProbeAction>();

    public bool listening { get; init; }

    /// <summary>
    /// Listening defaults to false, so an option built without setting it reports itself as fired.
    /// </summary>
    public override bool isFired => !listening;

    public override EquipmentItemAction Initalize(Tower owner)
    {
        var action = new ProbeAction(this, owner);
        made.Add(action);
        return action;
    }

    /// <summary>
    /// Removed actions stay in made, so after three Initalize calls and one Removed this gives 2
    /// while made.Count is still 3.
    /// </summary>
    public int running => made.Count(a => !a.removed);
}

public sealed class ProbeAction : EquipmentItemAction
{
    public ProbeAction(ProbeOption ability, Tower owner)
        : base(ability, owner)
    {
    }

    /// <summary>
    /// Holds one entry per OnAction call, null included, so its Count is the number of firings even
    /// when no target was passed.
    /// </summary>
    public readonly List<Targetable?> actions = new List<Targetable?>();

    public bool removed { get; private set; }

    public override void OnAction(Targetable? target) => actions.Add(target);

    public override void Removed() => removed = true;
}

/// <summary>A condition whose triggers the test fires by hand.</summary>
public sealed class ProbeCondition : EquipmentItemCondition
{
    public readonly List<ProbeTrigger> made = new List<ProbeTrigger>();

    public override EquipmentItemTrigger Initalize(Tower owner)
    {
        var trigger = new ProbeTrigger(this, owner);
        made.Add(trigger);
        return trigger;
    }

    /// <summary>Fires every trigger still listening, with the target when given.</summary>
    public void FireAll(Targetable? target = null)
    {
        // ToList fixes the set to fire before the first OnTrigger runs; a callback that led to
        // Initalize would otherwise change made during the enumeration and throw.
        foreach (var t in made.Where(t => t.listening).ToList())
            t.OnTrigger(target);
    }
}

public sealed class ProbeTrigger : EquipmentItemTrigger
{
    public ProbeTrigger(ProbeCondition condition, Tower owner)
        : base(condition, owner)
    {
    }

    public bool listening { get; private set; }

    public override void LazyInitalize() => listening = true;

    public override void Removed() => listening = false;
}

public static class ItemMaker
{
    private static AbilityInfo flat(Ability type, float value) => new AbilityInfo(type, value, StatModifier.StatModType.Flat);

    /// <summary>An equipment item giving +<paramref name="damage"/> physical damage, with an optional ability.</summary>
    public static EquipmentItem Equipment(int id, float damage, EquipmentItemSpecialOption? option = null, EquipmentItemCondition? condition = null,
                                          Tier tier = Tier.Common, int? legendaryTrait = null, SetInfo? set = null)
        => new EquipmentItem
        {
            id = id,
            tier = tier,
            type = set != null ? ItemType.SetEquipment : ItemType.Equipment,
            icon = "items/iron-bracelet",
            ability = new[] { flat(Ability.PhysicalDamage, damage) },
            specialOption = option,
            condition = condition,
            setInfo = set,
            legendaryInfo = legendaryTrait is { } t ? new LegendaryInfo { targetTraitID = t } : null,
        };

    /// <summary>
    /// Piece ids become setFactors in the order given; with no pieces the array is empty, not null.
    /// </summary>
    public static SetInfo Set(int setId, bool traitOnly, int traitId, EquipmentItemSpecialOption option, EquipmentItemCondition? condition, params int[] pieces)
        => new SetInfo
        {
            setId = setId,
            traitOnly = traitOnly,
            targetTraitId = traitId,
            setOption = option,
            setCondition = condition,
            setFactors = pieces.Select(p => new SetItemFactor { id = p }).ToArray(),
        };
}
