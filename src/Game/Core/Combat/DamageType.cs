namespace Vantorra.Core.Combat;

/// <summary>How a hit meets the target's defences: physical and magical damage are cut by their armour, true damage is not.</summary>
public enum DamageType
{
    Physical = 0,
    Magical = 1,
    True = 2,
}
