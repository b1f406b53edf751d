namespace Vantorra.Core.Abilities;

/// <summary>The combat stats of a unit. 0 to 12 are stats of <see cref="ActorStats"/>; the last two are not.</summary>
public enum Ability
{
    /// <summary>Attack damage (a whole number in the base record).</summary>
    PhysicalDamage = 0,

    /// <summary>Skill damage bonus as a fraction (0.2 = +20 %).</summary>
    SkillDamageIncrement = 1,

    /// <summary>Attack range in world units.</summary>
    Range = 2,

    /// <summary>Attack speed.</summary>
    FireRate = 3,

    /// <summary>Chance of a critical hit as a fraction.</summary>
    CriticalChance = 4,

    /// <summary>Damage multiplier of a critical hit.</summary>
    CriticalRate = 5,

    /// <summary>Starting mana: what a tower holds when placed and after each cast.</summary>
    Mana = 6,

    /// <summary>Mana needed to cast the skill.</summary>
    FullMana = 7,

    /// <summary>Mana gained per basic hit.</summary>
    GainMana = 8,

    /// <summary>Movement speed.</summary>
    Speed = 9,

    PhysicalArmor = 10,

    MagicalArmor = 11,

    /// <summary>Damage reduction as a fraction.</summary>
    Reduction = 12,

    /// <summary>In the base record and in deliveries only; no unit has this stat.</summary>
    ReductionRate = 13,

    /// <summary>Count marker, not a stat.</summary>
    EndIndex = 14,
}
