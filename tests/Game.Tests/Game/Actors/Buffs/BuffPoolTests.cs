/*
 * Checks that a buff asset lends out pooled instances and gets each one back exactly once. Each
 * test has two units and builds its own assets, so the pool counts start from zero. An instance is
 * drawn with InitializeBuff and handed to a unit's buffableEntity by AddBuff. From there the
 * entity owns its return, whether the buff expires, is removed, is refused or loses its unit. The
 * tests read PooledInUseCount after each of those endings.
 */
using Vantorra.Core.Abilities;
using Vantorra.Game.Actors.Buffs;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

/// <summary>Stun and stat buffs hand their instances out from their asset's pool and take them back when the unit lets go.</summary>
public class BuffPoolTests : HostedTest
{
    private readonly TestActor first;
    private readonly TestActor second;

    public BuffPoolTests()
    {
        first = TestActor.Make();
        second = TestActor.Make();
    }

    public static TheoryData<string> Kinds => new() { "stun", "slow" };

    /// <summary>
    /// Builds a new asset on each call, so a test must keep the returned asset to read the counts
    /// of the pool it drew from. Any kind other than "stun" gives the speed modifier.
    /// </summary>
    private static ScriptableBuff make(string kind) => kind == "stun"
        ? new B_StatusEffect { buffID = 60, Duration = 2, effect = StatusEffect.Stun }
        : new B_ModifyActorStat { buffID = 61, Duration = 2, modifyAbility = new[] { new AbilityInfo { type = Ability.Speed, modType = StatModifier.StatModType.Flat, value = -1f } } };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_ended_buff_goes_back_and_comes_out_again_fresh_on_the_next_unit(string kind)
    {
        var asset = make(kind);
        var b = asset.InitializeBuff(first.GameObject, null);
        first.buffableEntity.AddBuff(b);
        Assert.True(b.isPooled);
        Assert.Equal(1, asset.PooledInUseCount);

        // Ended by its countdown, then taken out of the list on the next tick: back in the pool, holding no unit.
        first.buffableEntity.BuffsTick(2.5f);
        // The 2.5 s tick outlasts the 2 s Duration and only ends the buff. A second tick is needed
        // before the entity drops it and the pool count falls.
        first.buffableEntity.BuffsTick(0.1f);
        Assert.Equal(0, asset.PooledInUseCount);
        Assert.Throws<InvalidOperationException>(() => b.target);

        var again = asset.InitializeBuff(second.GameObject, first.GameObject);
        // Getting the same object back, with the instance count still at its starting value, shows
        // reuse without growth. The flags and the countdown must be reset by then, because AddBuff
        // is what sets the duration to 2.
        Assert.Same(b, again);
        Assert.Equal((ScriptableBuff.POOLED_INSTANCES_AT_START, false, false, 0f), (asset.PooledInstanceCount, again.isEnded, again.isFinished, again.duration));
        Assert.Same(second.GameObject, again.target);
        Assert.Same(first.GameObject, again.caster);
        second.buffableEntity.AddBuff(again);
        Assert.Equal(2f, again.duration);
        // The effect lands on the new unit only, and comes off with the end.
        if (kind == "stun")
            Assert.Equal((0, 1), (first.statusEntity.GetCount(StatusEffect.Stun), second.statusEntity.GetCount(StatusEffect.Stun)));
        else
            Assert.True(second.stat.speed.Value < first.stat.speed.Value);
        second.buffableEntity.RemoveBuff(asset.buffID);
        Assert.Equal(0, asset.PooledInUseCount);
        // Equal speeds on both units show that the -1 modifier is gone from the second and left
        // nothing on the first.
        Assert.Equal(first.stat.speed.Value, second.stat.speed.Value);
        Assert.Equal(0, second.statusEntity.GetCount(StatusEffect.Stun));
    }

    [Fact]
    public void A_refused_application_goes_back_at_once_and_a_second_return_fails()
    {
        var asset = new B_StatusEffect { buffID = 62, Duration = 2, effect = StatusEffect.Stun, IsDuplicateIgnored = true };
        first.buffableEntity.AddBuff(asset.InitializeBuff(first.GameObject, null));
        var refused = asset.InitializeBuff(first.GameObject, null);
        first.buffableEntity.AddBuff(refused);
        // The one still in use is the first buff; the refused one was returned inside AddBuff.
        Assert.Equal(1, asset.PooledInUseCount);

        // AddBuff has already released this instance, so a further Release must throw and leave
        // the count at 1. Otherwise the pool could lend one object to two units.
        Assert.Throws<InvalidOperationException>(() => refused.Release());
        Assert.Equal(1, asset.PooledInUseCount);
    }

    [Fact]
    public void A_unit_taken_off_the_field_gives_back_every_pooled_buff_it_held()
    {
        var stun = make("stun");
        var slow = make("slow");
        first.buffableEntity.AddBuff(stun.InitializeBuff(first.GameObject, null));
        first.buffableEntity.AddBuff(slow.InitializeBuff(first.GameObject, null));

        first.buffableEntity.RemovedEntity();

        Assert.Equal((0, 0), (stun.PooledInUseCount, slow.PooledInUseCount));
        Assert.Empty(first.buffableEntity.buffs);
    }
}
