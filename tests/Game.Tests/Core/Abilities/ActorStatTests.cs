/*
 * Pins down how a single stat turns its base value and modifiers into a final number. Modifiers
 * apply by ascending order: flat ones add, neighbouring additive percents are summed before they
 * multiply, and multiplicative percents each multiply on their own; the result is rounded and kept
 * within the limits. The later tests cover removal, by source or by object, and read Value after
 * each step to see which modifier went.
 */
using Vantorra.Core.Abilities;
using static Vantorra.Core.Abilities.StatModifier;

namespace Vantorra.Game.Tests.Core.Abilities;

/// <summary>
/// The kinds have default orders that put flat values first, then additive percents at 200, then
/// multiplicative ones at 300. A case that gives its own order moves a modifier out of that
/// sequence.
/// </summary>
public class ActorStatTests
{
    // Each modifier as (value, kind, order); order 0 means the kind's default.
    public static TheoryData<float, (float, StatModType, int)[], float> FinalValueCases => new()
    {
        { 10f, new[] { (5f, StatModType.Flat, 0), (0.1f, StatModType.PercentAdd, 0), (0.2f, StatModType.PercentAdd, 0), (0.5f, StatModType.PercentMult, 0) }, 29.25f },
        // additive percents separated by a flat value form two runs
        { 10f, new[] { (0.1f, StatModType.PercentAdd, 200), (5f, StatModType.Flat, 250), (0.1f, StatModType.PercentAdd, 260) }, 17.6f },
        // the order, not the order of addition, decides
        { 10f, new[] { (0.5f, StatModType.PercentMult, 0), (5f, StatModType.Flat, 0) }, 22.5f },
        { 10f, new[] { (5f, StatModType.Flat, 400), (0.5f, StatModType.PercentMult, 0) }, 20f },
        // two multiplicative percents compound
        { 10f, new[] { (0.5f, StatModType.PercentMult, 0), (0.5f, StatModType.PercentMult, 0) }, 22.5f },
        { 3f, new[] { (-0.5f, StatModType.PercentAdd, 0), (-0.6f, StatModType.PercentAdd, 0) }, -0.3f },
        // rounding to 4 places, ties to the even digit
        { 1.23456f, Array.Empty<(float, StatModType, int)>(), 1.2346f },
        { 0.00005f, Array.Empty<(float, StatModType, int)>(), 0f },
        { 0.00015f, Array.Empty<(float, StatModType, int)>(), 0.0002f },
        { 0.1f, new[] { (0.2f, StatModType.Flat, 0) }, 0.3f },
        // an unknown kind is ignored
        { 7f, new[] { (3f, (StatModType)999, 0) }, 7f },
    };

    /// <summary>
    /// Traced for the first case: (10 + 5) x (1 + 0.1 + 0.2) = 19.5, then x 1.5 = 29.25. With the
    /// flat value between the percents: 10 x 1.1 = 11, 11 + 5 = 16, 16 x 1.1 = 17.6. A flat value
    /// at order 400 comes after the multiplication: 10 x 1.5 + 5 = 20. A percent sum below -1 is
    /// not stopped at zero: 3 x (1 - 0.5 - 0.6) = -0.3.
    /// </summary>
    [Theory]
    [MemberData(nameof(FinalValueCases))]
    public void Final_value_applies_modifiers_by_order_and_rounds(float baseValue, (float, StatModType, int)[] mods, float expected)
    {
        var stat = new ActorStat(baseValue);
        // Order 0 picks the constructor that takes the order from the kind, so a case in this
        // table cannot ask for a literal order of 0.
        foreach (var (value, type, order) in mods)
            stat.AddModifier(order == 0 ? new StatModifier(value, type) : new StatModifier(value, type, order));

        // Compared without a tolerance, since the rounding to four places is part of what is
        // tested.
        Assert.Equal(expected, stat.Value);
    }

    [Theory]
    [InlineData(15f, 0f, 10f, 10f)]
    [InlineData(-4f, 0f, 10f, 0f)]
    [InlineData(5f, 0f, 10f, 5f)]
    public void Final_value_is_clamped(float baseValue, float min, float max, float expected)
    {
        var stat = new ActorStat(baseValue);
        stat.SetMinValue(min);
        stat.SetMaxValue(max);
        Assert.Equal(expected, stat.Value);
    }

    /// <summary>
    /// The setters accept limits that contradict each other, so they can be set one after the other
    /// in either order; the error appears only when Value is read. ThrowsAny also accepts
    /// subclasses of ArgumentException.
    /// </summary>
    [Fact]
    public void A_minimum_above_the_maximum_fails_on_read()
    {
        var stat = new ActorStat(1f);
        stat.SetMinValue(5);
        stat.SetMaxValue(2);
        Assert.ThrowsAny<ArgumentException>(() => stat.Value);
    }

    /// <summary>
    /// The cases rule out the other conversions: rounding would turn 2.9999 into 3, and floor would
    /// turn -1.5 into -2.
    /// </summary>
    [Theory]
    [InlineData(2.9999f, 2)]
    [InlineData(-1.5f, -1)]
    [InlineData(3f, 3)]
    public void Int_value_truncates_toward_zero(float baseValue, int expected)
        => Assert.Equal(expected, new ActorStat(baseValue).IntValue);

    [Fact]
    public void A_direct_write_of_the_base_value_shows_at_the_next_read()
    {
        var stat = new ActorStat(10f);
        stat.AddModifier(new StatModifier(1f, StatModType.PercentMult));
        // This read matters: it gives the stat a chance to keep a computed value, so that the read
        // after the direct write would expose a stale one. A multiplicative percent of 1 doubles,
        // hence 10 becomes 20 and 3 becomes 6.
        Assert.Equal(20f, stat.Value);

        stat.baseValue = 3f;
        Assert.Equal(6f, stat.Value);
    }

    [Fact]
    public void Remove_from_source_takes_the_matching_modifier_with_the_highest_order_first()
    {
        var stat = new ActorStat(10f);
        stat.AddModifier(new StatModifier(5f, StatModType.Flat, SourceType.Item, 3));
        stat.AddModifier(new StatModifier(0.5f, StatModType.PercentAdd, SourceType.Item, 3));
        stat.AddModifier(new StatModifier(100f, StatModType.Flat, SourceType.Item, 4));
        Assert.Equal(172.5f, stat.Value); // (10 + 5 + 100) x 1.5

        // Each call removes one modifier and returns whether it found any. The percent has order
        // 200, above the flat value's default, so it goes first although it was added later. The
        // flat 100 carries id 4 and stays throughout, leaving 10 + 100 = 110.
        Assert.True(stat.RemoveModifierFromSource(SourceType.Item, 3));
        Assert.Equal(115f, stat.Value);  // the percent went first
        Assert.True(stat.RemoveModifierFromSource(SourceType.Item, 3));
        Assert.Equal(110f, stat.Value);
        Assert.False(stat.RemoveModifierFromSource(SourceType.Item, 3));
    }

    /// <summary>
    /// The values 1, 2, 4 and 8 make each sum show exactly which modifiers are left: 4 + 8 = 12
    /// after the buffs with id 1 go, then 8. The skill shares id 1 with two buffs and survives, so
    /// type and id must both match.
    /// </summary>
    [Fact]
    public void Remove_all_from_source_takes_every_match_and_source_type_ignores_the_id()
    {
        var stat = new ActorStat(0f);
        stat.AddModifier(new StatModifier(1f, StatModType.Flat, SourceType.Buff, 1));
        stat.AddModifier(new StatModifier(2f, StatModType.Flat, SourceType.Buff, 1));
        stat.AddModifier(new StatModifier(4f, StatModType.Flat, SourceType.Buff, 2));
        stat.AddModifier(new StatModifier(8f, StatModType.Flat, SourceType.Skill, 1));

        Assert.True(stat.RemoveAllModifiersFromSource(SourceType.Buff, 1));
        Assert.Equal(12f, stat.Value);
        Assert.True(stat.RemoveAllModifiersFromSourceType(SourceType.Buff));
        Assert.Equal(8f, stat.Value);
        Assert.False(stat.RemoveAllModifiersFromSourceType(SourceType.Buff));
    }

    /// <summary>
    /// The twin has equal values but was not added, so the lookup goes by reference and not by
    /// content.
    /// </summary>
    [Fact]
    public void Remove_modifier_takes_that_very_object()
    {
        var stat = new ActorStat(0f);
        var a = new StatModifier(1f, StatModType.Flat);
        var twin = new StatModifier(1f, StatModType.Flat);
        stat.AddModifier(a);

        Assert.False(stat.RemoveModifier(twin));
        Assert.True(stat.RemoveModifier(a));
        Assert.Equal(0f, stat.Value);
        Assert.Empty(stat.StatModifiers);
    }

    [Fact]
    public void Modifiers_without_a_source_are_tagged_error()
    {
        var m = new StatModifier(1f, StatModType.PercentMult);
        Assert.Equal(SourceType.Error, m.sourceType);
        Assert.Equal(-1, m.sourceID);
        // The order comes from the kind, not from the missing source.
        Assert.Equal(300, m.order);
    }
}
