/*
 * Checks how two kinds of stat buff change a unit's physical damage as they are applied, stacked,
 * run out and removed. xUnit makes a new instance of the class for each test case, so the
 * constructor gives every case its own unit with a base of 100. The tests build buff instances
 * from an asset, hand them to the unit's buffableEntity, move time on with BuffsTick and read the
 * damage after each step. A correct end brings the damage back to exactly 100.
 */
using Vantorra.Core.Abilities;
using Vantorra.Game.Actors.Buffs;
using static Vantorra.Game.Actors.Buffs.ScriptableBuff;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

/// <summary>The stat buff and the dynamic stat buff: what the unit's physical damage is after each step.</summary>
public class StatBuffTests : HostedTest
{
    private readonly TestActor unit;

    public StatBuffTests()
    {
        unit = TestActor.Make();
        unit.stat.physicalDamage.baseValue = 100;
    }

    private float damage => unit.stat.physicalDamage.Value;

    private static AbilityInfo flat(Ability a, float v) => new AbilityInfo(a, v, StatModifier.StatModType.Flat);

    /// <summary>
    /// With stacking the damage is 100 + 4 per stack, up to the three stacks the asset allows: 104,
    /// 108, 112, and the fourth application stays at 112. Without stacking, repeats and the lost
    /// stack leave it at 104.
    /// </summary>
    public static TheoryData<string, BuffPersistence, bool, float[]> Cases => new()
    {
        // kind, persistence, stacking (max 3), damage after applications 1 to 4, then after losing one stack, then after the end
        { "stat", BuffPersistence.Volatile, false, new float[] { 104, 104, 104, 104, 104, 100 } },
        { "stat", BuffPersistence.Volatile, true, new float[] { 104, 108, 112, 112, 108, 100 } },
        { "stat", BuffPersistence.Persistent, true, new float[] { 104, 108, 112, 112, 108, 100 } },
        { "dynamic", BuffPersistence.Volatile, false, new float[] { 104, 104, 104, 104, 104, 100 } },
        { "dynamic", BuffPersistence.Volatile, true, new float[] { 104, 108, 112, 112, 108, 100 } },
        { "dynamic", BuffPersistence.InfinityVolatile, true, new float[] { 104, 108, 112, 112, 108, 100 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Applications_stacks_and_the_end_give_the_expected_damage(string kind, BuffPersistence persistence, bool stacking, float[] expected)
    {
        ScriptableBuff asset = kind == "stat"
            ? new B_ModifyActorStat { buffID = 40, Duration = 5, persistence = persistence, IsEffectStacekd = stacking, maxStack = 3, modifyAbility = new[] { flat(Ability.PhysicalDamage, 4) } }
            : new B_DynamicModifyActorStat { buffID = 40, Duration = 5, persistence = persistence, IsEffectStacekd = stacking, maxStack = 3 };

        // The dynamic asset holds no modifiers of its own, so each instance gets its +4 here,
        // before it is handed to AddBuff. The stat asset already carries the same +4 in
        // modifyAbility.
        TimedBuff make()
        {
            var b = asset.InitializeBuff(unit.GameObject, null);
            if (b is B_TimedDynamicModifyActorStat d)
                d.AddAbilityInfo(flat(Ability.PhysicalDamage, 4));
            return b;
        }

        var first = make();
        unit.buffableEntity.AddBuff(first);
        for (int i = 0; i < 4; i++)
        {
            if (i > 0)
                unit.buffableEntity.AddBuff(make());
            Assert.True(expected[i] == damage, $"after application {i + 1}: damage {damage}, expected {expected[i]}");
        }

        // Later applications add their stacks to the first instance, so the loss goes through it:
        // 112 falls to 108 when stacking.
        first.IncreaseStack(-1);
        Assert.True(expected[4] == damage, $"after losing a stack: damage {damage}, expected {expected[4]}");
        unit.buffableEntity.RemoveBuff(40);
        Assert.True(expected[5] == damage, $"after the end: damage {damage}, expected {expected[5]}");
        // A value of 100 alone could hide modifiers that cancel out, so the list itself must be
        // empty too.
        Assert.Empty(unit.stat.physicalDamage.StatModifiers);
    }

    [Fact]
    public void A_two_entry_stat_buff_adds_both_at_activation_and_removes_both_at_its_end()
    {
        unit.stat.range.baseValue = 3;
        var asset = new B_ModifyActorStat { buffID = 41, Duration = 2, modifyAbility = new[] { flat(Ability.PhysicalDamage, 5), flat(Ability.Range, 0.5f) } };
        unit.buffableEntity.AddBuff(asset.InitializeBuff(unit.GameObject, null));
        // This buff neither stacks nor allows duplicates, so the second application leaves 105 and
        // 3.5, not 110 and 4.
        unit.buffableEntity.AddBuff(asset.InitializeBuff(unit.GameObject, null));
        Assert.Equal((105f, 3.5f), (damage, unit.stat.range.Value));

        // One tick of exactly the duration is enough to end the buff.
        unit.buffableEntity.BuffsTick(2f);
        Assert.Equal((100f, 3f), (damage, unit.stat.range.Value));
        unit.buffableEntity.RemovedEntity(); // a repeated end takes nothing else
        Assert.Equal(100f, damage);
    }

    [Fact]
    public void Ending_one_of_two_duplicate_stat_buffs_leaves_the_other_modifier()
    {
        var asset = new B_ModifyActorStat { buffID = 42, Duration = 2, allowDuplicates = true, modifyAbility = new[] { flat(Ability.PhysicalDamage, 5) } };
        var a = asset.InitializeBuff(unit.GameObject, null);
        unit.buffableEntity.AddBuff(a);
        // The first buff has used 1 of its 2 seconds when the second starts. The next tick of 1.5
        // brings the first to 2.5 and the second only to 1.5, so just one of them ends.
        unit.buffableEntity.BuffsTick(1f);
        unit.buffableEntity.AddBuff(asset.InitializeBuff(unit.GameObject, null));
        Assert.Equal(110f, damage);

        unit.buffableEntity.BuffsTick(1.5f); // the first runs out
        Assert.Equal(105f, damage);
        // Both instances come from the same asset and share buff id 42, so a repeated end must not
        // take the +5 that belongs to the survivor.
        a.End(); // ended again: nothing of the second is taken
        Assert.Equal(105f, damage);
    }
}
