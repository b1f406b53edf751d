namespace Vantorra.Core.Combat;

/// <summary>The record of one resolved hit, as a target reports it to its attacker.</summary>
public readonly struct HitInfo
{
    /// <summary>The incoming damage, truncated toward zero.</summary>
    public readonly int hitDamage;

    /// <summary>The damage actually dealt after armour and reduction.</summary>
    public readonly int calculatedDamage;

    public readonly DamageType damageType;

    public readonly AttackType attackType;

    public readonly bool isCritical;

    /// <summary>The target's health was 0 or less after the hit.</summary>
    public readonly bool isDead;

    public HitInfo(int hitDamage, int calculatedDamage, DamageType damageType, AttackType attackType, bool isCritical, bool isDead)
    {
        this.hitDamage = hitDamage;
        this.calculatedDamage = calculatedDamage;
        this.damageType = damageType;
        this.attackType = attackType;
        this.isCritical = isCritical;
        this.isDead = isDead;
    }

    public override string ToString() => $"{hitDamage} -> {calculatedDamage} {damageType} {attackType}{(isCritical ? " critical" : "")}{(isDead ? " killing" : "")}";
}
