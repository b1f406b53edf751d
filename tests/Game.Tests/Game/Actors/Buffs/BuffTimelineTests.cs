using Vantorra.Game.Actors;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

/// <summary>
/// One unit ticking its buffs every frame (quarter-second frames) through a scripted timeline: a stacking buff
/// refreshed to its cap, a plain buff extended and then replaced by a higher order, a removal while active, and an
/// expired buff ended a second time.
/// </summary>
public class BuffTimelineTests : HostedTest
{
    public BuffTimelineTests()
        : base(frameTime: 0.25f)
    {
    }

    private static readonly TestBuff stacking = new TestBuff { buffID = 20, Duration = 4, IsEffectStacekd = true, maxStack = 3, damagePerStack = 10, stuns = false };
    private static readonly TestBuff plain = new TestBuff { buffID = 21, Duration = 2, damagePerStack = 1 };
    private static readonly TestBuff plainLong = new TestBuff { buffID = 21, Duration = 5, damagePerStack = 1 };
    private static readonly TestBuff stronger = new TestBuff { buffID = 21, Duration = 3, order = 1, damagePerStack = 100 };

    [Fact]
    public void The_timeline_gives_the_expected_values_at_every_step()
    {
        var unit = TestActor.Make();
        unit.tickBuffs = true;
        var entity = unit.buffableEntity;
        TestTimedBuff? firstStack = null, firstPlain = null, replacement = null;

        // (at seconds, what happens, physical damage, stacks of buff 20, seconds left on buff 21, stunned)
        var steps = new (float at, Action act, float damage, int stacks, float plainLeft, bool stun)[]
        {
            (0.0f, () => { firstStack = stacking.Make(unit); entity.AddBuff(firstStack); }, 10, 1, 0, false),
            (1.0f, () => entity.AddBuff(stacking.Make(unit)), 20, 2, 0, false),
            (2.0f, () => entity.AddBuff(stacking.Make(unit)), 30, 3, 0, false),
            (2.5f, () => entity.AddBuff(stacking.Make(unit)), 30, 3, 0, false),
            (3.0f, () => { firstPlain = plain.Make(unit); entity.AddBuff(firstPlain); }, 31, 3, 2, true),
            (4.0f, () => entity.AddBuff(plainLong.Make(unit)), 31, 3, 5, true),
            (4.5f, () => { replacement = stronger.Make(unit); entity.AddBuff(replacement); }, 130, 3, 3, true),
            (5.0f, () => entity.RemoveBuff(20), 100, 0, 2.5f, true),
            (7.5f, () => { }, 0, 0, 0, false),
            (7.5f, () => { replacement!.End(); entity.AllClearVolatilityBuffs(); }, 0, 0, 0, false),
        };

        float now = 0;
        foreach (var (at, act, damage, stacks, plainLeft, stun) in steps)
        {
            Host.StepSeconds(at - now);
            now = at;
            act();
            string when = $"at {at} s";
            Assert.True(damage == unit.stat.physicalDamage.Value, $"{when}: damage {unit.stat.physicalDamage.Value}, expected {damage}");
            Assert.True(stacks == (entity.GetTimedBuff(20)?.effectStacks ?? 0), $"{when}: stacks {entity.GetTimedBuff(20)?.effectStacks}, expected {stacks}");
            float left = entity.GetTimedBuff(21)?.duration ?? 0;
            Assert.True(Math.Abs(plainLeft - left) < 1e-3, $"{when}: buff 21 has {left} s left, expected {plainLeft}");
            Assert.True(stun == unit.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Stun), $"{when}: stunned should be {stun}");
        }

        // Every instance that ran ended exactly once; the refused re-applications never ran.
        Assert.Equal((1, 1, 1, 1), (firstStack!.applied, firstStack.ended, firstPlain!.ended, replacement!.ended));
        Assert.Equal(3, firstStack.stackChanges);
        Host.Step();
        Assert.Empty(entity.buffs);
    }
}
