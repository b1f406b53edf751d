using System.Collections.ObjectModel;

namespace Vantorra.Core.Abilities;

/// <summary>
/// One stat of a unit: a base value, a list of modifiers sorted by order, a clamp range and a cached final value.
/// </summary>
/// <remarks>
/// The final value is computed on read, only after a modifier, a bound or the base value changed, so a direct write
/// to <see cref="baseValue"/> shows at the next read without any call.
/// </remarks>
public class ActorStat
{
    /// <summary>The base value; may be written directly.</summary>
    public float baseValue;

    protected bool isDirty = true;
    protected float _value;
    protected float lastBaseValue = float.MinValue;
    protected float minValue = float.MinValue;
    protected float maxValue = float.MaxValue;

    protected readonly List<StatModifier> statModifiers;

    /// <summary>Modifiers a stat holds before its list grows.</summary>
    public const int MODIFIER_CAPACITY = 4;

    private static readonly Comparison<StatModifier> by_order = compareModifierOrder;

    public ActorStat()
    {
        // Room for a few buffs from the start, so a unit's first slow or haste in a busy battle does not grow the list.
        statModifiers = new List<StatModifier>(MODIFIER_CAPACITY);
        StatModifiers = statModifiers.AsReadOnly();
    }

    public ActorStat(float baseValue)
        : this()
    {
        this.baseValue = baseValue;
    }

    /// <summary>The modifiers, sorted by ascending order.</summary>
    public ReadOnlyCollection<StatModifier> StatModifiers { get; }

    /// <summary>The final value: modifiers applied in order, rounded to 4 decimals (ties to even), clamped.</summary>
    public virtual float Value
    {
        get
        {
            if (isDirty || baseValue != lastBaseValue)
            {
                lastBaseValue = baseValue;
                _value = CalculateFinalValue();
                isDirty = false;
            }

            return _value;
        }
    }

    /// <summary>The final value truncated toward zero.</summary>
    public int IntValue => (int)Value;

    public float MinValue => minValue;

    public float MaxValue => maxValue;

    /// <summary>Adds a modifier and re-sorts the list by order (equal orders keep no defined relative order).</summary>
    public virtual void AddModifier(StatModifier mod)
    {
        ArgumentNullException.ThrowIfNull(mod);
        isDirty = true;
        statModifiers.Add(mod);
        statModifiers.Sort(by_order);
    }

    /// <summary>Removes that very modifier; returns whether it was there.</summary>
    public virtual bool RemoveModifier(StatModifier mod)
    {
        if (statModifiers.Remove(mod))
        {
            isDirty = true;
            return true;
        }

        return false;
    }

    /// <summary>Removes one modifier of the source: the matching one with the highest order. Returns whether one was removed.</summary>
    public virtual bool RemoveModifierFromSource(StatModifier.SourceType sourceType, int id)
    {
        for (int i = statModifiers.Count - 1; i >= 0; i--)
        {
            var m = statModifiers[i];
            if (m.sourceType == sourceType && m.sourceID == id)
            {
                statModifiers.RemoveAt(i);
                isDirty = true;
                return true;
            }
        }

        return false;
    }

    /// <summary>Removes every modifier of the source; returns whether any was removed.</summary>
    public virtual bool RemoveAllModifiersFromSource(StatModifier.SourceType sourceType, int id)
    {
        bool removed = false;
        for (int i = statModifiers.Count - 1; i >= 0; i--)
        {
            var m = statModifiers[i];
            if (m.sourceType == sourceType && m.sourceID == id)
            {
                statModifiers.RemoveAt(i);
                removed = true;
            }
        }

        if (removed)
            isDirty = true;
        return removed;
    }

    /// <summary>Removes every modifier of the source type, whatever its id; returns whether any was removed.</summary>
    public virtual bool RemoveAllModifiersFromSourceType(StatModifier.SourceType sourceType)
    {
        bool removed = false;
        for (int i = statModifiers.Count - 1; i >= 0; i--)
        {
            if (statModifiers[i].sourceType == sourceType)
            {
                statModifiers.RemoveAt(i);
                removed = true;
            }
        }

        if (removed)
            isDirty = true;
        return removed;
    }

    public virtual void ClearAll()
    {
        statModifiers.Clear();
        isDirty = true;
    }

    public void SetMinValue(float value)
    {
        minValue = value;
        isDirty = true;
    }

    public void SetMaxValue(float value)
    {
        maxValue = value;
        isDirty = true;
    }

    /// <summary>
    /// Walks the sorted modifiers: a multiplicative percent multiplies at once, a run of consecutive additive
    /// percents is summed and applied once, a flat value adds. The result is rounded to 4 decimals, ties to even,
    /// through double, then clamped.
    /// </summary>
    /// <exception cref="ArgumentException">The minimum is greater than the maximum.</exception>
    protected virtual float CalculateFinalValue()
    {
        float x = baseValue;
        float sumPercentAdd = 0;
        for (int i = 0; i < statModifiers.Count; i++)
        {
            var mod = statModifiers[i];
            switch (mod.type)
            {
                case StatModifier.StatModType.PercentMult:
                    x *= 1 + mod.value;
                    break;
                case StatModifier.StatModType.PercentAdd:
                    sumPercentAdd += mod.value;
                    if (i + 1 >= statModifiers.Count || statModifiers[i + 1].type != StatModifier.StatModType.PercentAdd)
                    {
                        x *= 1 + sumPercentAdd;
                        sumPercentAdd = 0;
                    }

                    break;
                case StatModifier.StatModType.Flat:
                    x += mod.value;
                    break;
            }
        }

        float rounded = (float)Math.Round((double)x, 4, MidpointRounding.ToEven);
        return Math.Clamp(rounded, minValue, maxValue);
    }

    private static int compareModifierOrder(StatModifier a, StatModifier b)
    {
        if (a.order < b.order)
            return -1;
        if (a.order > b.order)
            return 1;
        return 0;
    }
}
