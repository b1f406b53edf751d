/*
 * Checks how ability deliveries combine values. A tower delivery keeps slots indexed by the
 * ability's number and adds each modifier to the flat or the percent slot, as its kind selects.
 * Trait deliveries are added with an operator that pairs their values by index.
 */
using Vantorra.Core.Abilities;
using static Vantorra.Core.Abilities.StatModifier;

namespace Vantorra.Game.Tests.Core.Abilities;

public class DeliveryTests
{
    [Fact]
    public void Tower_delivery_adds_flat_to_flat_and_both_percent_kinds_to_percent()
    {
        var d = new TowerStatDelivery();
        Assert.Equal(14, d.flatStats.Count);
        // Index 13 is the last of 14 slots, so this match ties the list order to the enum's
        // numbers.
        Assert.Equal(Ability.ReductionRate, d.percentStats[13].type);

        d.AddAbility(Ability.Range, 1, StatModType.Flat);
        d.AddAbility(new AbilityInfo(Ability.Range, 0.1f, StatModType.PercentAdd));
        d.AddAbility(Ability.Range, 0.2f, StatModType.PercentMult);

        Assert.Equal(1f, d.flatStats[(int)Ability.Range].value);
        Assert.Equal(0.3f, d.percentStats[(int)Ability.Range].value, 5);
        Assert.Equal(StatModType.PercentAdd, d.percentStats[(int)Ability.Range].modType);

        d.Clear();
        Assert.Equal(0f, d.flatStats[(int)Ability.Range].value);
        Assert.Equal(0f, d.percentStats[(int)Ability.Range].value);
    }

    [Theory]
    [InlineData(new[] { 1f, 2f, 3f }, new[] { 10f, 20f, 30f }, new[] { 11f, 22f, 33f })]
    [InlineData(new[] { 1f, 2f, 3f }, new[] { 10f }, new[] { 11f, 0f, 0f })]
    [InlineData(new[] { 1f }, new[] { 10f, 20f }, new[] { 11f })]
    public void Trait_delivery_sum_stops_at_the_shorter_operand(float[] left, float[] right, float[] expected)
    {
        var a = new TraitValueDelivery(5, left.Length) { values = left };
        var b = new TraitValueDelivery(9, right.Length) { values = right };

        // Target id and length come from the left operand. With three values against one, the
        // result is 11, 0, 0: an index without a partner stays zero instead of keeping the left
        // value.
        var sum = a + b;

        Assert.Equal(5, sum.targetId);
        Assert.Equal(expected, sum.values);
    }
}
