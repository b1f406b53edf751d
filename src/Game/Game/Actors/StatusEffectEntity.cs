namespace Vantorra.Game.Actors;

/// <summary>
/// The hard status effects of one unit: a counter per effect and a list of resistances. An effect is active while
/// its counter is above 0, so several sources can hold it at once and it ends when the last one lets go.
/// </summary>
/// <remarks>
/// Resistance is consulted only when an effect is raised: gaining a resistance does not clear a counter that is
/// already above 0. Resistances are a list with repeats, so two sources that each add and later remove the same
/// resistance leave it in force until both have removed theirs. The entity raises no events.
/// </remarks>
public sealed class StatusEffectEntity
{
    public enum StatusEffect
    {
        /// <summary>An enemy does not walk; some enemy skills do not fire.</summary>
        Stun = 0,

        /// <summary>A tower gains no mana from its basic hits.</summary>
        Slince = 1,

        /// <summary>An enemy does not walk.</summary>
        Restraint = 2,

        /// <summary>An enemy is being knocked back and slides instead of walking.</summary>
        Forced = 3,

        /// <summary>The unit takes no damage and target finders skip it.</summary>
        Invincible = 4,

        /// <summary>Count marker, not an effect.</summary>
        End = 5,
    }

    private const int effect_count = (int)StatusEffect.End;

    // PERF: a fixed array instead of a dictionary; IsEffect is asked every fixed step by every enemy.
    private readonly int[] effects = new int[effect_count];

    // PERF: room for every effect twice (an immunity and a rage on one enemy), made with the unit: a pooled copy's
    // first resistance, which may come late in a battle, does not grow the list then.
    private const int resistance_room = effect_count * 2;

    /// <summary>The effects the unit resists; an effect may appear more than once.</summary>
    public readonly List<StatusEffect> statusEffectResistance = new List<StatusEffect>(resistance_room);

    /// <summary>The counter of one effect.</summary>
    public int GetCount(StatusEffect effect) => effects[index(effect)];

    /// <summary>Counter + 1, unless the unit resists the effect.</summary>
    public void ApplyEffect(StatusEffect effect)
    {
        int i = index(effect);
        if (!IsResistance(effect))
            effects[i]++;
    }

    /// <summary>Counter = <paramref name="count"/>, unless the unit resists the effect (knock-back sets 1).</summary>
    public void SetEffect(StatusEffect effect, int count)
    {
        int i = index(effect);
        if (!IsResistance(effect))
            effects[i] = count;
    }

    /// <summary>Counter − 1, never below 0; resistances do not matter.</summary>
    public void RemoveEffectStack(StatusEffect effect)
    {
        int i = index(effect);
        if (effects[i] > 0)
            effects[i]--;
    }

    /// <summary>Counter = 0.</summary>
    public void CompletelyRemoveEffectStack(StatusEffect effect) => effects[index(effect)] = 0;

    /// <summary>Every counter 0; resistances stay (the unit calls it when removed).</summary>
    public void Reset() => Array.Clear(effects);

    /// <summary>Whether any effect is active.</summary>
    public bool IsEffect()
    {
        for (int i = 0; i < effect_count; i++)
        {
            if (effects[i] > 0)
                return true;
        }

        return false;
    }

    /// <summary>Whether the effect is active.</summary>
    public bool IsEffect(StatusEffect effect) => effects[index(effect)] > 0;

    public bool IsResistance(StatusEffect effect) => statusEffectResistance.Contains(effect);

    /// <summary>Adds a resistance (even if already there).</summary>
    public void SetResistance(StatusEffect effect)
    {
        index(effect);
        statusEffectResistance.Add(effect);
    }

    public void SetResistance(StatusEffect[] effectsToResist)
    {
        ArgumentNullException.ThrowIfNull(effectsToResist);
        foreach (var e in effectsToResist)
            SetResistance(e);
    }

    /// <summary>Removes one occurrence (the first) of the resistance, if present.</summary>
    public void RemoveResistance(StatusEffect effect) => statusEffectResistance.Remove(effect);

    public void RemoveResistance(StatusEffect[] effectsToRemove)
    {
        ArgumentNullException.ThrowIfNull(effectsToRemove);
        foreach (var e in effectsToRemove)
            RemoveResistance(e);
    }

    private static int index(StatusEffect effect)
    {
        if ((uint)effect >= effect_count)
            throw new ArgumentOutOfRangeException(nameof(effect), effect, $"{effect} is not a status effect; use {StatusEffect.Stun} to {StatusEffect.Invincible}.");
        return (int)effect;
    }
}
