/*
 * Carries a damager's hit to a target or a fixed point in a straight line. Both FireAtTarget
 * overloads end in fire, which places and aims the shot and starts tracking. Each fixed step then
 * tests for arrival before moving, and arrival picks the HitTarget overload for a live target or
 * for a bare point. Either one hands the shot back to its pool.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// A straight homing shot: flies straight at its live target and hits it on arrival; a target that dies in flight is
/// forgotten and the damager deals its point damage where it was (nothing for a plain damager).
/// </summary>
public class LinearProjectile : BaseProjectile, IPooledTemplateSource
{
    /// <summary>The muzzle flash.</summary>
    public virtual void AddPooledTemplates(List<Template?> templates) => templates.Add(muzzleFXTemplate);

    public float hitThreshold = 0.05f;

    /// <summary>Turn toward the target when fired.</summary>
    public bool aimToRotate = true;

    public Template? muzzleFXTemplate;

    public override void FireAtTarget(Vector2 startPoint, Targetable? target)
    {
        if (target == null)
        {
            ReturnToPool();
            return;
        }

        fire(startPoint, target.position, target);
    }

    public override void FireAtTarget(Vector2 startPoint, Vector2 targetPoint) => fire(startPoint, targetPoint, null);

    /// <summary>
    /// The order matters: aiming reads targetPoint, so the point is stored first. A null target
    /// means the shot flies to the point alone.
    /// </summary>
    private void fire(Vector2 startPoint, Vector2 point, Targetable? target)
    {
        PlaceAt(startPoint);
        m_Target = target;
        targetPoint = point;
        AimTargetPoint();
        PlayMuzzleFX();
        SetState(ProjectileState.Tracking);
    }

    protected override void FixedUpdate()
    {
        if (m_CurrentState == ProjectileState.Hit)
            return;
        if (CheckReachTarget())
            return;
        Move(Time.DeltaTime);
    }

    /// <summary>
    /// Despite its name, stepLength is in seconds; at a speed of 6, 0.02 gives 0.12 units.
    /// </summary>
    protected virtual void Move(float stepLength)
    {
        followTarget();

        MoveToward(targetPoint, speed * stepLength);
    }

    protected virtual void AimTargetPoint()
    {
        if (aimToRotate)
            ProjectileAim.AimUpright(Transform, targetPoint);
    }

    protected virtual bool CheckReachTarget()
    {
        // Squared to match DistanceSquared: 0.05 becomes 0.0025.
        float threshold = hitThreshold * hitThreshold;
        if (isAlive(m_Target))
        {
            if (Vector2.DistanceSquared(position, m_Target!.position) > threshold)
                return false;
            HitTarget(m_Target);
            return true;
        }

        // With no live target, arrival is measured against the stored point instead.
        if (Vector2.DistanceSquared(position, targetPoint) > threshold)
            return false;
        HitTarget();
        return true;
    }

    protected void PlayMuzzleFX() => playEffect(muzzleFXTemplate);

    public override void HitTarget(Targetable target)
    {
        // A target already dead takes no damage and the state is left alone, but the shot still
        // goes back.
        if (isAlive(target))
        {
            m_Damager.DealDamage(target);
            SetState(ProjectileState.Hit);
        }

        ReturnToPool();
    }

    public override void HitTarget()
    {
        m_Damager.DealDamage(targetPoint);
        SetState(ProjectileState.Hit);
        ReturnToPool();
    }
}
