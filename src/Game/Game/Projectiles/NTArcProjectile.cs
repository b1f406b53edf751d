using System.Numerics;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// A lobbed shot at a fixed point (skills fire it that way). With <see cref="dealDamageOnHitPoint"/> its damager deals
/// its point damage where it lands (a splash or cone hits around it); otherwise it simply lands and returns.
/// </summary>
public class NTArcProjectile : ArcProjectile
{
    public bool dealDamageOnHitPoint;

    protected override void Move(float stepLength) => moveOnArc(stepLength, 0.8f, 0.7f);

    protected override bool CheckReachTarget()
    {
        if (Vector2.DistanceSquared(position, targetPoint) > hitThreshold * hitThreshold)
            return false;
        if (dealDamageOnHitPoint)
            HitTarget();
        else
            ReturnToPool();
        return true;
    }

    public override void HitTarget()
    {
        m_Damager.DealDamage(targetPoint);
        SetState(ProjectileState.Hit);
        ReturnToPool();
    }
}
