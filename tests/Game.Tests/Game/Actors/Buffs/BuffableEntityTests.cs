/*
 * Pins down how a unit's BuffableEntity lists, refreshes, replaces, refuses, expires and clears
 * its buffs. Most tests add TestBuff assets through the add helper, move time by hand with
 * BuffsTick, then read the applied, ended and discarded counters on the instances. Physical damage
 * and the stun status show whether effects really landed and came off. A finished buff can stay
 * listed until the next tick pass, so several tests look at the state both before and after that
 * tick. The second class covers the visual effect played on activation.
 */
using Vantorra.Core.Abilities;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using static Vantorra.Game.Actors.Buffs.ScriptableBuff;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

public class BuffableEntityTests : HostedTest
{
    private readonly TestActor unit;

    public BuffableEntityTests()
    {
        unit = TestActor.Make();
    }

    private BuffableEntity entity => unit.buffableEntity;

    /// <summary>
    /// Starts at 0 for a test unit, so the value is the sum of what the active buffs add; a
    /// TestBuff that sets no damagePerStack adds 10 per stack.
    /// </summary>
    private float damage => unit.stat.physicalDamage.Value;

    private bool stunned => unit.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Stun);

    /// <summary>
    /// Returns the new instance even when the entity refuses it or folds it into a held buff, so a
    /// caller can check its discarded counter.
    /// </summary>
    private TestTimedBuff add(TestBuff asset)
    {
        var b = asset.Make(unit);
        entity.AddBuff(b);
        return b;
    }

    [Fact]
    public void Duplicates_are_each_listed_and_activated_once_and_RemoveBuff_ends_only_the_last()
    {
        var asset = new TestBuff { buffID = 1, Duration = 5, allowDuplicates = true };
        var a = add(asset);
        var b = add(asset);
        var c = add(asset);
        Assert.Equal(new TimedBuff[] { a, b, c }, entity.buffs);
        Assert.All(new[] { a, b, c }, x => Assert.Equal(1, x.applied));
        Assert.Equal(30, damage);

        // With three equal ids listed, the removal takes the newest, c. Damage falls from 30 to 20
        // and the stun stays, because a and b still hold it.
        entity.RemoveBuff(1);
        Assert.Equal((0, 0, 1), (a.ended, b.ended, c.ended));
        Assert.Equal(new TimedBuff[] { a, b }, entity.buffs);
        Assert.Equal(20, damage);
        Assert.True(stunned);
    }

    /// <summary>
    /// After 2 s the held 5 s buff has 3 s left. A new duration of 8 is longer and takes over; a
    /// new duration of 2 is shorter, so the 3 s stand.
    /// </summary>
    [Theory]
    [InlineData(8f, 8f)]
    [InlineData(2f, 3f)]
    public void An_equal_order_reapplication_only_lengthens_the_held_countdown(float newDuration, float expectedRemaining)
    {
        var held = add(new TestBuff { buffID = 2, Duration = 5 });
        entity.BuffsTick(2f);
        var again = add(new TestBuff { buffID = 2, Duration = newDuration });
        Assert.Single(entity.buffs);
        Assert.Equal(expectedRemaining, held.duration, 4);
        Assert.Equal(1, held.applied);
        // The second instance only passes on its duration: it is discarded without ever being
        // applied.
        Assert.Equal((0, 1), (again.applied, again.discarded));
    }

    /// <summary>
    /// With 1 s gone, 2 s are left when the second stack arrives. Without duration stacking the
    /// countdown restarts at 3. With it the result is 6, which is the 3 s Duration for each of the
    /// two stacks and not 2 + 3.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 6f)]
    public void A_stacking_reapplication_adds_a_stack_up_to_the_cap_and_restarts_or_extends(bool durationStacked, float afterSecond)
    {
        var asset = new TestBuff { buffID = 3, Duration = 3, IsEffectStacekd = true, maxStack = 2, IsDurationStatcked = durationStacked };
        var held = add(asset);
        Assert.Equal((1, 1, 3f), (held.effectStacks, held.applied, held.duration));
        // The first application sets the stack count to 1 without counting as a stack change.
        Assert.Equal(0, held.stackChanges);
        entity.BuffsTick(1f);

        add(asset);
        Assert.Equal(2, held.effectStacks);
        Assert.Equal(1, held.stackChanges);
        Assert.Equal(afterSecond, held.duration, 4);
        Assert.Equal(20, damage);

        // The cap is 2, so a third application neither adds a stack nor lists a second instance.
        add(asset);
        Assert.Equal(2, held.effectStacks);
        Assert.Single(entity.buffs);
    }

    [Fact]
    public void A_higher_order_replaces_and_a_lower_order_is_refused()
    {
        var low = add(new TestBuff { buffID = 4, Duration = 5, order = 1 });
        var high = add(new TestBuff { buffID = 4, Duration = 5, order = 2, damagePerStack = 7 });
        Assert.Equal((1, 1), (low.ended, high.applied));
        Assert.Equal(new TimedBuff[] { high }, entity.buffs);
        // The damage is 7 and not 17, so the replaced buff's 10 came off when the higher order
        // took over.
        Assert.Equal(7, damage);

        var lower = add(new TestBuff { buffID = 4, Duration = 5, order = 1 });
        Assert.Equal((0, 1), (lower.applied, lower.discarded));
        Assert.Equal(new TimedBuff[] { high }, entity.buffs);
    }

    [Fact]
    public void A_duplicate_ignoring_buff_refuses_an_equal_order_reapplication()
    {
        // The held buff carries the ignore flag and the second asset does not, so the held one's
        // setting decides. After 4 s it has 1 s left; an accepted reapplication would have raised
        // that to 5 s or added a stack.
        var held = add(new TestBuff { buffID = 5, Duration = 5, IsDuplicateIgnored = true, IsEffectStacekd = true, maxStack = 3 });
        entity.BuffsTick(4f);
        add(new TestBuff { buffID = 5, Duration = 5 });
        Assert.Equal((1, 1f), (held.effectStacks, held.duration));
    }

    /// <summary>
    /// The full debuff clear differs from the plain one only for Persistent_Removeable. The last
    /// row is not a debuff, so both debuff clears leave it alone even though it is volatile.
    /// </summary>
    public static TheoryData<BuffPersistence, bool, bool, bool, bool> ClearCases => new()
    {
        // persistence, is debuff, survives the volatile clear, survives the debuff clear, survives the full debuff clear
        { BuffPersistence.Volatile, true, false, false, false },
        { BuffPersistence.InfinityVolatile, true, false, false, false },
        { BuffPersistence.Persistent, true, true, true, true },
        { BuffPersistence.Persistent_Removeable, true, true, true, false },
        { BuffPersistence.Volatile, false, false, true, true },
    };

    [Theory]
    [MemberData(nameof(ClearCases))]
    public void Clears_take_what_their_persistence_allows(BuffPersistence persistence, bool debuff, bool survivesVolatile, bool survivesDebuff, bool survivesFullDebuff)
    {
        var asset = new TestBuff { buffID = 6, Duration = 5, persistence = persistence, isDebuff = debuff };
        add(asset);
        entity.AllClearVolatilityBuffs();
        Assert.Equal(survivesVolatile, entity.IsContain(6));

        // Takes out a buff that survived the clear, so the next add is a first application and not
        // a refresh. If the clear already took it, removing an absent id does nothing.
        entity.RemoveBuff(6);
        add(asset);
        entity.AllClearDebuff(false);
        Assert.Equal(survivesDebuff, entity.IsContain(6));

        entity.RemoveBuff(6);
        add(asset);
        entity.AllClearDebuff(true);
        Assert.Equal(survivesFullDebuff, entity.IsContain(6));
    }

    [Fact]
    public void Buffs_that_ran_out_while_the_owner_was_away_end_on_its_return()
    {
        var shortOne = add(new TestBuff { buffID = 7, Duration = 5 });
        var longOne = add(new TestBuff { buffID = 8, Duration = 7 });
        var forever = add(new TestBuff { buffID = 9, persistence = BuffPersistence.InfinityVolatile });
        entity.DisabledBuffs();
        // Six seconds pass without the entity ticking: more than the 5 s buff has, less than the 7
        // s one.
        Host.StepSeconds(6);
        entity.ReactiveBuffs();
        Assert.Equal(1, shortOne.ended);
        // Time away only decides whether a buff has run out. The survivor keeps its full 7 s and
        // does not drop to 1 s.
        Assert.Equal((0, 7f), (longOne.ended, longOne.duration));
        Assert.Equal(0, forever.ended);
        Assert.Equal(new TimedBuff[] { longOne, forever }, entity.buffs);
    }

    [Fact]
    public void Losing_every_stack_ends_the_buff_at_once()
    {
        var asset = new TestBuff { buffID = 10, Duration = 5, IsEffectStacekd = true, maxStack = 5 };
        var held = add(asset);
        add(asset);
        // Takes away both stacks in one call. The end runs inside that call, so damage is back to
        // 0 before any tick.
        held.IncreaseStack(-held.effectStacks);
        Assert.True(held.isFinished);
        Assert.Equal(1, held.ended);
        Assert.Equal(0, damage);
        Assert.False(entity.IsContain(10));
        // The tick clears the finished buff from the list and must not end it again, so the
        // counter stays at 1.
        entity.BuffsTick(0.1f);
        Assert.Empty(entity.buffs);
        Assert.Equal(1, held.ended);
    }

    [Fact]
    public void An_end_runs_once_so_it_never_undoes_another_instance()
    {
        // The two instances share an id and each adds 10 damage and a stun. If one end ran twice,
        // it would take away what the other still provides.
        var asset = new TestBuff { buffID = 11, Duration = 1, allowDuplicates = true };
        var first = add(asset);
        var second = add(new TestBuff { buffID = 11, Duration = 5, allowDuplicates = true });
        Assert.Equal(20, damage);

        // The first runs out; it stays listed, finished, until the next tick pass.
        entity.BuffsTick(1f);
        Assert.True(first.isFinished);
        Assert.Equal(10, damage);
        Assert.True(stunned);

        // Ending it again, directly or through a walk over the list, must leave the second one's effects alone.
        first.End();
        entity.ReactiveBuffs();
        Assert.Equal(1, first.ended);
        Assert.Equal(10, damage);
        Assert.True(stunned);
        // The lookup returns the live instance, although the finished one with the same id was
        // listed before it.
        Assert.Same(second, entity.GetTimedBuff(11));
    }

    [Fact]
    public void A_buff_that_ran_out_this_frame_does_not_count_as_held()
    {
        var asset = new TestBuff { buffID = 12, Duration = 1, IsEffectStacekd = true, maxStack = 3 };
        var old = add(asset);
        entity.BuffsTick(1f);
        Assert.True(old.isFinished);

        // The old instance is finished but not yet swept from the list. Treating it as held would
        // have put a second stack on a dead buff; instead the new one starts with its own first
        // stack.
        var fresh = add(asset);
        Assert.Equal((1, 1, 1), (fresh.applied, fresh.effectStacks, old.applied));
        Assert.True(stunned);
        Assert.Equal(10, damage);
        // Half a second is less than the new buff's 1 s, so this tick only sweeps out the old one.
        entity.BuffsTick(0.5f);
        Assert.Equal(new TimedBuff[] { fresh }, entity.buffs);
    }

    [Fact]
    public void A_refused_buff_leaves_no_subscription_behind()
    {
        // listensFromConstructor subscribes to the unit's hits when the instance is made, before
        // AddBuff has decided anything. Every refusal therefore has to undo that subscription.
        var held = add(new TestBuff { buffID = 13, Duration = 5, order = 2, listensFromConstructor = true });
        Assert.Equal(1, unit.hitSubscribers);

        var lower = add(new TestBuff { buffID = 13, Duration = 5, order = 1, listensFromConstructor = true });
        // This one has an equal order and a longer duration, so it may lengthen the held buff, yet
        // its own instance is still discarded and must stop listening.
        var equal = add(new TestBuff { buffID = 13, Duration = 9, order = 2, listensFromConstructor = true });
        Assert.Equal(1, unit.hitSubscribers);
        Assert.Equal((1, 1), (lower.discarded, equal.discarded));

        unit.RaiseHit();
        Assert.Equal((1, 0, 0), (held.hitsSeen, lower.hitsSeen, equal.hitsSeen));

        // The removed unit's entity accepts no buffs, so the late one is discarded. The count of 0
        // also shows that the held buff's subscription went with the unit.
        unit.ActorRemoved();
        var late = add(new TestBuff { buffID = 14, listensFromConstructor = true });
        Assert.Equal(0, unit.hitSubscribers);
        Assert.Equal((0, 1), (late.applied, late.discarded));
    }

    [Fact]
    public void Removing_the_unit_ends_every_buff_and_clears_status_and_modifiers()
    {
        add(new TestBuff { buffID = 15, Duration = 5 });
        add(new TestBuff { buffID = 16, persistence = BuffPersistence.Persistent });
        unit.statusEntity.SetResistance(StatusEffectEntity.StatusEffect.Forced);
        unit.statusEntity.ApplyEffect(StatusEffectEntity.StatusEffect.Restraint);
        unit.stat.AddStat(Ability.Speed, 2f, StatModifier.StatModType.Flat);
        // Copied because the removal empties the entity's own list, and the ended counters are
        // checked afterwards.
        var buffs = new List<TimedBuff>(entity.buffs);

        unit.ActorRemoved();
        Assert.Empty(entity.buffs);
        Assert.All(buffs, b => Assert.Equal(1, ((TestTimedBuff)b).ended));
        Assert.False(unit.statusEntity.IsEffect());
        // Removal clears active status effects but keeps the resistance.
        Assert.True(unit.statusEntity.IsResistance(StatusEffectEntity.StatusEffect.Forced));
        Assert.Equal(0, unit.stat.speed.Value);
        Assert.Equal(0, damage);
        Assert.False(entity.enableEntity);

        // Initialising the actor again lets the entity accept buffs, which it refused while the
        // unit was off the field.
        unit.InitalizeActor();
        add(new TestBuff { buffID = 15, Duration = 5 });
        Assert.True(entity.IsContain(15));
    }

    [Fact]
    public void Lookups_of_an_absent_id_find_nothing()
    {
        Assert.False(entity.IsContain(99));
        Assert.Null(entity.GetTimedBuff(99));
        Assert.Equal(-1, entity.GetTimedbuffIndex(99));
        // Passes as long as removing an unknown id does not throw.
        entity.RemoveBuff(99);
    }
}

/// <summary>
/// Checks when and where a buff's activation effect appears, using a template whose callback counts
/// the copies made.
/// </summary>
public class BuffActivationEffectTests : HostedTest
{
    // With a box the effect plays at the pointer's pivot on the box plus its offset; without one, at the unit itself.
    [Theory]
    [InlineData(false, 2f, 3f)]
    [InlineData(true, 2.5f, 4.5f)]
    public void Each_activation_plays_the_effect_except_on_a_stacking_buff_already_at_its_cap(bool withBox, float x, float y)
    {
        // The box is 1 by 2 around (2, 3). Pivot (1, 1) moves half the size along each axis to
        // (2.5, 4), and the offset of 0.5 gives (2.5, 4.5). Without a box both pivot and offset
        // are ignored, leaving (2, 3).
        var unit = TestActor.Make();
        unit.Transform.Position2D = new System.Numerics.Vector2(2, 3);
        if (withBox)
        {
            unit.GameObject.AddComponent<Vantorra.Engine.Physics.BoxCollider>().Size = new System.Numerics.Vector2(1, 2);
            unit.bound = unit.GameObject.AddComponent<Vantorra.Game.VisualEffects.UnitBound>();
        }

        int played = 0;
        var fx = Vantorra.Engine.Content.Template.Build("Spark", b => b.Component<Vantorra.Game.VisualEffects.FXBase>(_ => played++));
        var asset = new TestBuff
        {
            buffID = 30, Duration = 5, IsEffectStacekd = true, maxStack = 2, stuns = false, activateFXTemplate = fx,
            activateFXPointer = new Vantorra.Core.Utility.FXPointer
            {
                pivot = new System.Numerics.Vector2(1, 1), offset = new System.Numerics.Vector2(0, 0.5f),
            },
        };
        // Four applications against a cap of 2: the first activates, the second adds a stack, and
        // the last two change nothing and play nothing.
        for (int i = 0; i < 4; i++)
            unit.buffableEntity.AddBuff(asset.Make(unit));
        Assert.Equal(2, played);
        var sparks = new List<Vantorra.Game.VisualEffects.FXBase>();
        Runtime.Scenes.FindObjectsOfType(sparks);
        Assert.Equal(2, sparks.Count);
        Assert.All(sparks, s => Assert.Equal(new System.Numerics.Vector2(x, y), s.Transform.Position2D));
    }
}
