/*
 * Covers the group of stats that belongs to one actor: how an Ability key leads to its ActorStat,
 * how records from a source are added and taken back, and when statChanged is raised. The event is
 * the thread through most tests, because the forms differ: a single record of zero raises nothing,
 * a collection raises once whatever it holds, and calls without a source stay silent. xUnit makes
 * a new instance for each test, so the stats and the counter start fresh.
 */
using Vantorra.Core.Abilities;
using static Vantorra.Core.Abilities.StatModifier;

namespace Vantorra.Game.Tests.Core.Abilities;

public class ActorStatsTests
{
    private readonly ActorStats stats = new ActorStats();
    /// <summary>
    /// Running total of statChanged since the test began; the numbers asserted below add up from
    /// call to call unless a test sets it back to 0.
    /// </summary>
    private int changes;

    public ActorStatsTests()
    {
        stats.statChanged += () => changes++;
    }

    [Fact]
    public void Every_ability_up_to_reduction_maps_to_its_stat_by_position()
    {
        // Same instead of Equal, because the dictionary must hold the very objects the fields
        // hold; a modifier added through a key has to show on the field. ReductionRate has no
        // entry, so adding to it throws instead of being ignored.
        Assert.Equal(13, stats.dic.Count);
        Assert.Same(stats.startingMana, stats.dic[Ability.Mana]);
        Assert.Same(stats.fireRate, stats.dic[Ability.FireRate]);
        Assert.Same(stats.reduction, stats.dic[Ability.Reduction]);
        Assert.Throws<KeyNotFoundException>(() => stats.AddStat(new AbilityInfo(Ability.ReductionRate, 1, StatModType.Flat), SourceType.Item, 1));
    }

    [Fact]
    public void Set_base_stat_copies_thirteen_values_and_raises_nothing()
    {
        // The record also has a reductionRate, but no stat takes it, so the 9 is not among the
        // thirteen values copied.
        stats.SetBaseStat(new ActorBaseStats { physicalDamage = 12, startingMana = 3, reduction = 0.25f, reductionRate = 9f, speed = 1.5f });

        Assert.Equal(12f, stats.physicalDamage.Value);
        Assert.Equal(3f, stats.startingMana.Value);
        Assert.Equal(0.25f, stats.reduction.Value);
        Assert.Equal(1.5f, stats.speed.Value);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void A_zero_record_adds_nothing_the_single_form_raises_nothing_the_collection_forms_raise_once()
    {
        var zero = new AbilityInfo(Ability.Range, 0, StatModType.Flat);

        stats.AddStat(zero, SourceType.Item, 1);
        Assert.Equal(0, changes);

        // The collection form does not look at whether anything changed: two zero records, and
        // even an empty list below, each cost one event.
        stats.AddStat(new[] { zero, zero }, SourceType.Item, 1);
        Assert.Equal(1, changes);
        stats.AddStat(new List<AbilityInfo>(), SourceType.Item, 1);
        Assert.Equal(2, changes);
        Assert.Empty(stats.range.StatModifiers);
    }

    [Fact]
    public void A_record_adds_one_modifier_ordered_by_its_kind_and_tagged_with_the_source()
    {
        stats.AddStat(new AbilityInfo(Ability.PhysicalDamage, 0.5f, StatModType.PercentAdd), SourceType.Trait, 7);

        var m = Assert.Single(stats.physicalDamage.StatModifiers);
        // 200 is the default order of an additive percent; the 7 is only the source's id and has
        // no part in the ordering.
        Assert.Equal(200, m.order);
        Assert.Equal(SourceType.Trait, m.sourceType);
        Assert.Equal(7, m.sourceID);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Removing_with_the_same_collection_undoes_one_addition_exactly_also_when_it_names_an_ability_twice()
    {
        stats.physicalDamage.baseValue = 10;
        var bonus = new[]
        {
            new AbilityInfo(Ability.PhysicalDamage, 5, StatModType.Flat),
            new AbilityInfo(Ability.PhysicalDamage, 0.5f, StatModType.PercentAdd),
            new AbilityInfo(Ability.Range, 0, StatModType.Flat),
        };
        stats.AddStat(bonus, SourceType.Item, 2);
        stats.AddStat(bonus, SourceType.Item, 2);
        Assert.Equal(40f, stats.physicalDamage.Value); // (10 + 5 + 5) x (1 + 0.5 + 0.5)

        // Each entry takes the source's highest-order modifier of its ability, whatever its kind: the two
        // percents go first, and the count per ability matches one addition.
        stats.RemoveStat(bonus, SourceType.Item, 2);
        // Both percents are gone and both flat values remain: 10 + 5 + 5 = 20. The sheet is in
        // between states here, since what was removed is not what one addition put in; only the
        // second removal brings it back to the base of 10.
        Assert.Equal(20f, stats.physicalDamage.Value);
        Assert.Equal(2, stats.physicalDamage.StatModifiers.Count);
        stats.RemoveStat(new List<AbilityInfo>(bonus), SourceType.Item, 2);
        Assert.Equal(10f, stats.physicalDamage.Value);
        // One event for each of the four collection calls. Writing baseValue directly raised none,
        // and the Range record of zero, which never added a modifier, is harmless to remove.
        Assert.Equal(4, changes);
    }

    [Fact]
    public void Single_remove_takes_one_modifier_and_always_raises()
    {
        stats.AddStat(new AbilityInfo(Ability.Speed, 1, StatModType.Flat), SourceType.Buff, 1);
        stats.AddStat(new AbilityInfo(Ability.Speed, 0.5f, StatModType.PercentAdd), SourceType.Buff, 1);
        // Drops the two events raised by the additions, so that only the removals are counted.
        changes = 0;

        stats.RemoveStat(Ability.Speed, SourceType.Buff, 1);
        Assert.Equal(StatModType.Flat, Assert.Single(stats.speed.StatModifiers).type);
        stats.RemoveStat(new AbilityInfo(Ability.Speed, 1, StatModType.Flat), SourceType.Buff, 1);
        stats.RemoveStat(Ability.Speed, SourceType.Buff, 1); // nothing left: harmless
        Assert.Empty(stats.speed.StatModifiers);
        // The third removal found nothing and still raised, so a listener must not take the event
        // as proof that a value changed.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Modifiers_without_a_source_raise_no_event_and_zero_adds_nothing()
    {
        stats.AddStat(Ability.GainMana, 2, StatModType.Flat);
        // Would show as a second modifier if zero were stored, and Assert.Single below would then
        // fail.
        stats.AddStat(Ability.GainMana, 0, StatModType.Flat);

        var m = Assert.Single(stats.gainMana.StatModifiers);
        Assert.Equal(SourceType.Error, m.sourceType);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Set_min_max_clamps_and_raises_clear_all_raises_nothing()
    {
        stats.criticalChance.baseValue = 0.9f;
        stats.AddStat(new AbilityInfo(Ability.CriticalChance, 0.5f, StatModType.Flat), SourceType.Item, 1);
        stats.SetMinMax(Ability.CriticalChance, 0, 1);
        // 0.9 + 0.5 = 1.4, held at the maximum of 1. The two events come from AddStat and
        // SetMinMax.
        Assert.Equal(1f, stats.criticalChance.Value);
        Assert.Equal(2, changes);

        // Takes the modifiers away but leaves the base value at 0.9. As no event follows, code
        // that listens to statChanged does not hear of it.
        stats.ClearAll();
        Assert.Equal(0.9f, stats.criticalChance.Value);
        Assert.Equal(2, changes);
    }
}
