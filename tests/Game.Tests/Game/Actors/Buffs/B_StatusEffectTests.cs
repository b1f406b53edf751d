/*
 * Checks that a status-effect buff raises the unit's effect count once, lowers it at most once,
 * and treats its visual effect the same way. The count stands for the sources holding the effect,
 * so tests mix buffs with direct ApplyEffect calls to see that a buff gives back only its own
 * share. Buffs are ended by time, by resistance and by the unit's removal, and are ended twice
 * where a repeat could do harm. A counting pool manager shows how many visual copies are in use.
 */
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

public class B_StatusEffectTests : HostedTest
{
    /// <summary>
    /// The two assets have different ids, so both can run on one unit at the same time. They are
    /// shared between tests; the state of a run lives in the TimedBuff that InitializeBuff returns.
    /// </summary>
    private static readonly B_StatusEffect stun = new B_StatusEffect { buffID = 30, Duration = 2, effect = StatusEffect.Stun };
    private static readonly B_StatusEffect otherStun = new B_StatusEffect { buffID = 31, Duration = 4, effect = StatusEffect.Stun };

    private readonly TestActor unit;

    public B_StatusEffectTests()
    {
        unit = TestActor.Make();
    }

    private int stunCount => unit.statusEntity.GetCount(StatusEffect.Stun);

    /// <summary>
    /// Returns the running buff so that a test can look at it after it has ended.
    /// </summary>
    private TimedBuff add(ScriptableBuff asset)
    {
        var b = asset.InitializeBuff(unit.GameObject, null);
        unit.buffableEntity.AddBuff(b);
        return b;
    }

    [Fact]
    public void Two_stuns_hold_the_effect_until_the_second_ends()
    {
        add(stun);
        add(otherStun);
        Assert.Equal(2, stunCount);

        // The 2 s stun is over and the 4 s one has 1.5 s left, so the effect still holds.
        unit.buffableEntity.BuffsTick(2.5f);
        Assert.Equal(1, stunCount);
        Assert.True(unit.statusEntity.IsEffect(StatusEffect.Stun));

        unit.buffableEntity.BuffsTick(2f);
        Assert.Equal(0, stunCount);
    }

    [Fact]
    public void A_stun_that_lands_on_a_resistant_unit_raises_nothing_and_its_end_lowers_nothing()
    {
        // Applied before the resistance, which would otherwise refuse it.
        unit.statusEntity.ApplyEffect(StatusEffect.Stun); // another source's stun
        unit.statusEntity.SetResistance(StatusEffect.Stun);
        var b = (B_TimedStatusEffect)add(stun);
        // The buff remembers that it raised nothing, which is why its end leaves the count at 1.
        Assert.False(b.holdsEffect);

        unit.buffableEntity.BuffsTick(3f);
        Assert.True(b.isFinished);
        Assert.Equal(1, stunCount);
    }

    [Fact]
    public void A_unit_that_turns_resistant_sheds_the_stun_on_its_next_tick()
    {
        var b = add(stun);
        unit.statusEntity.ApplyEffect(StatusEffect.Stun);
        Assert.Equal(2, stunCount);

        unit.statusEntity.SetResistance(StatusEffect.Stun);
        Assert.Equal(2, stunCount); // resistance alone clears nothing
        // Only 0.1 s of the 2 s has passed, so it is the resistance that ends the buff and not its
        // duration.
        unit.buffableEntity.BuffsTick(0.1f);
        Assert.True(b.isFinished);
        // The stun applied directly has no buff behind it and stays.
        Assert.Equal(1, stunCount);

        unit.buffableEntity.RemovedEntity(); // a second end through the removal path lowers nothing more
        Assert.Equal(1, stunCount);
    }

    [Fact]
    public void The_stun_effect_hangs_on_the_unit_while_it_runs_and_goes_back_to_its_pool_once()
    {
        var pools = new Vantorra.Engine.Scenes.GameObject("Pools").AddComponent<Vantorra.Game.Tests.Game.Towers.CountingPoolManager>();
        var stars = Vantorra.Engine.Content.Template.Build("Stars", b => b.Component<Vantorra.Core.Utility.Poolable>(p => p.initialPoolCapacity = 1).Component<Vantorra.Game.VisualEffects.FXBase>());
        var asset = new B_StatusEffect { buffID = 32, Duration = 1, effect = StatusEffect.Stun, fxTemplate = stars };
        var b = add(asset);
        // One copy is taken from the pool as soon as the buff is added.
        Assert.Equal(1, pools.Outstanding(stars));
        unit.buffableEntity.BuffsTick(1.5f);
        Assert.Equal(0, pools.Outstanding(stars));

        // A second unit now holds the pooled copy; a repeated end of the first buff leaves it alone.
        var other = TestActor.Make("Other");
        other.buffableEntity.AddBuff(asset.InitializeBuff(other.GameObject, null));
        // The first buff has already finished; ending it twice more must not return the copy that
        // the other unit now uses.
        b.End();
        unit.buffableEntity.RemovedEntity();
        Assert.Equal(1, pools.Outstanding(stars));
    }

    [Fact]
    public void An_effect_that_went_back_by_itself_and_now_hangs_on_the_same_unit_for_another_buff_is_left_to_that_buff()
    {
        var pools = new Vantorra.Engine.Scenes.GameObject("Pools").AddComponent<Vantorra.Game.Tests.Game.Towers.CountingPoolManager>();
        var stars = Vantorra.Engine.Content.Template.Build("Stars", b => b.Component<Vantorra.Core.Utility.Poolable>(p => p.initialPoolCapacity = 1).Component<Vantorra.Game.VisualEffects.FXBase>());
        var first = add(new B_StatusEffect { buffID = 32, Duration = 1, effect = StatusEffect.Stun, fxTemplate = stars });
        var copy = unit.GetComponentInChildren<Vantorra.Game.VisualEffects.FXBase>()!;

        // The copy goes back on its own (an effect that ends itself) and the pool hands it to a second stun on the same unit.
        Vantorra.Core.Utility.Poolable.TryPool(copy.GameObject);
        add(new B_StatusEffect { buffID = 33, Duration = 4, effect = StatusEffect.Stun, fxTemplate = stars });
        // Confirms the setup: the second buff really did receive the very same object, on the same
        // unit, so comparing object or parent could not tell the two uses apart.
        Assert.Same(copy, unit.GetComponentInChildren<Vantorra.Game.VisualEffects.FXBase>());

        // Ends the 1 s buff and leaves the 4 s one running with 2.5 s to go.
        unit.buffableEntity.BuffsTick(1.5f);
        Assert.True(first.isFinished);
        Assert.Equal(1, pools.Outstanding(stars));
        // The copy must still hang on the unit, not merely be counted as in use.
        Assert.Same(unit.Transform, copy.Transform.Parent);

        // At 4.5 s in all the second buff is over too, and it returns the copy itself.
        unit.buffableEntity.BuffsTick(3f);
        Assert.Equal(0, pools.Outstanding(stars));
    }
}
