/*
 * Pins how StatusEffectEntity counts effects and resistances. An effect is a counter per kind, in
 * force while its count is above zero, so several sources can hold the same one. Resistances are
 * counted apart from effects: they block raising an effect, not one already held, and they outlive
 * Reset.
 */
using Vantorra.Game.Actors;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Actors;

public class StatusEffectEntityTests
{
    [Fact]
    public void An_effect_held_by_two_sources_ends_when_the_last_lets_go()
    {
        var e = new StatusEffectEntity();
        e.ApplyEffect(StatusEffect.Stun);
        e.ApplyEffect(StatusEffect.Stun);
        e.RemoveEffectStack(StatusEffect.Stun);
        Assert.True(e.IsEffect(StatusEffect.Stun));
        Assert.True(e.IsEffect());
        e.RemoveEffectStack(StatusEffect.Stun);
        Assert.False(e.IsEffect(StatusEffect.Stun));
        // One removal too many must leave the count at 0; at -1 the next stun would only bring it
        // back to 0 and not take hold.
        e.RemoveEffectStack(StatusEffect.Stun);
        Assert.Equal(0, e.GetCount(StatusEffect.Stun));
        Assert.False(e.IsEffect());
    }

    [Fact]
    public void Resistance_is_checked_only_when_an_effect_is_raised()
    {
        var e = new StatusEffectEntity();
        e.ApplyEffect(StatusEffect.Stun);
        e.SetResistance(StatusEffect.Stun);
        Assert.True(e.IsEffect(StatusEffect.Stun));

        e.ApplyEffect(StatusEffect.Stun);
        // Both ways of raising are blocked now, so the count stays at the 1 held from before the
        // resistance, and that one can still be removed.
        e.SetEffect(StatusEffect.Stun, 5);
        Assert.Equal(1, e.GetCount(StatusEffect.Stun));
        e.RemoveEffectStack(StatusEffect.Stun);
        Assert.Equal(0, e.GetCount(StatusEffect.Stun));
    }

    [Fact]
    public void A_resistance_added_twice_and_removed_once_stays_in_force()
    {
        var e = new StatusEffectEntity();
        e.SetResistance(new[] { StatusEffect.Forced, StatusEffect.Stun });
        e.SetResistance(StatusEffect.Forced);
        e.RemoveResistance(StatusEffect.Forced);
        Assert.True(e.IsResistance(StatusEffect.Forced));
        // Forced was added twice and removed once, so this brings it from 1 to 0. Stun was added
        // once and is removed twice here, which must also end at no resistance.
        e.RemoveResistance(new[] { StatusEffect.Forced, StatusEffect.Stun, StatusEffect.Stun });
        Assert.False(e.IsResistance(StatusEffect.Forced));
        Assert.False(e.IsResistance(StatusEffect.Stun));
    }

    [Fact]
    public void Reset_clears_counters_and_keeps_resistances()
    {
        var e = new StatusEffectEntity();
        e.SetResistance(StatusEffect.Invincible);
        e.ApplyEffect(StatusEffect.Restraint);
        e.SetEffect(StatusEffect.Forced, 1);
        e.ApplyEffect(StatusEffect.Slince);
        e.CompletelyRemoveEffectStack(StatusEffect.Slince);
        Assert.False(e.IsEffect(StatusEffect.Slince));
        e.Reset();
        Assert.False(e.IsEffect());
        Assert.True(e.IsResistance(StatusEffect.Invincible));
    }

    [Fact]
    public void The_count_marker_is_not_an_effect()
    {
        var e = new StatusEffectEntity();
        Assert.Throws<ArgumentOutOfRangeException>(() => e.ApplyEffect(StatusEffect.End));
        Assert.Throws<ArgumentOutOfRangeException>(() => e.IsEffect(StatusEffect.End));
    }
}
