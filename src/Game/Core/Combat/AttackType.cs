namespace Vantorra.Core.Combat;

/// <summary>
/// Where a hit comes from. Reactions to basic hits test for <see cref="Base"/>; extra damage is dealt as
/// <see cref="Effect"/> so that it does not set basic-hit reactions off again.
/// </summary>
public enum AttackType
{
    /// <summary>A basic attack.</summary>
    Base = 0,

    /// <summary>The main hit of a skill.</summary>
    Effect_Base = 1,

    /// <summary>Extra hits of traits, items and skills.</summary>
    Effect = 2,

    /// <summary>Damage over time.</summary>
    Effect_Adjective = 3,
}
