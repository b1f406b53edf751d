/*
 * Weakens a bouncing shot with every hit it has made: SetDamage passes the values to the base
 * class and keeps a copy, from which DealHit works out the later, reduced hits.
 */
using Vantorra.Core.Combat;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles;

/// <summary>A bouncing shot that fades: hit n (from 0) deals the damage × (1 − <see cref="reduceRate"/> × n).</summary>
public class ShadowDancerProjectile : LinearBounceProjectile
{
    public float reduceRate = 0.2f;

    private float damage;
    private bool isCritical;
    private DamageType damageType;

    public override void SetDamage(float damage, bool isCritical, DamageType type)
    {
        base.SetDamage(damage, isCritical, type);
        this.damage = damage;
        this.isCritical = isCritical;
        damageType = type;
    }

    protected override void DealHit(Targetable target)
    {
        // With damage 100 and reduceRate 0.2, hitCount 1 deals 80 and hitCount 2 deals 60.
        int n = hitCount;
        if (n == 0)
            m_Damager.DealDamage(target);
        else
            m_Damager.DealDamage(target, damage * (1f - reduceRate * n), isCritical, damageType, AttackType.Effect_Base);
    }
}
