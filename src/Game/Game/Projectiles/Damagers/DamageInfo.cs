using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;

namespace Vantorra.Game.Projectiles.Damagers;

/// <summary>
/// The damage record of skill and buff assets, resolved against the caster's stats into one hit value when the
/// skill fires or the buff starts.
/// </summary>
public sealed class DamageInfo
{
    /// <summary>Physical, magical or true.</summary>
    public DamageType damageType { get; init; }

    /// <summary>The fixed part of the damage.</summary>
    public int damage { get; init; }

    /// <summary>The part scaled by the caster's skill-damage increment.</summary>
    public int additionalDamage { get; init; }

    /// <summary>Whether the caster's stats take part at all; without them the value is <see cref="damage"/>.</summary>
    public bool statAffect { get; init; } = true;

    /// <summary>The share of the caster's physical damage a physical record adds (0.5 = half).</summary>
    public float physicalDamageRate { get; init; }

    /// <summary>The fixed and additional parts, no stats.</summary>
    public float GetCalculatedDamage() => damage + additionalDamage;

    /// <summary>The hit value from the caster's current stats.</summary>
    public float GetCalculatedDamage(ActorStats stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        return calculate(stat.physicalDamage.Value, stat.skillDamageIncrement.Value);
    }

    /// <summary>The same formula on base values, for texts about a tower that is not placed yet.</summary>
    public float GetCalculatedDamage(ActorBaseStats stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        return calculate(stat.physicalDamage, stat.skillDamageIncrement);
    }

    private float calculate(float physicalDamage, float increment)
    {
        if (!statAffect)
            return damage;
        return damageType switch
        {
            DamageType.Magical => (damage + additionalDamage) * (1f + increment),
            DamageType.True => damage,
            _ => physicalDamage * physicalDamageRate + (1f + increment) * additionalDamage + damage,
        };
    }
}
