using System.Numerics;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// A lobbed shot: flies on an arc toward its target (following it while it lives) and hits it on arrival. A shot whose
/// target died lands at the last point and does no damage.
/// </summary>
public class ArcProjectile : BaseProjectile
{
    /// <summary>Re-aim every step.</summary>
    public bool aimTargetPerFrame;

    public float hitThreshold = 0.05f;

    /// <summary>Below this distance from start to target the low arc is used.</summary>
    public float distanceThreshold = 2f;

    public float arcMaxHeight = 0.5f;

    public float arcMinHeight = 0.1f;

    protected ArcPath path;

    /// <summary>The flight so far (start, virtual point, height).</summary>
    public ArcPath arcPath => path;

    public override void FireAtTarget(Vector2 startPoint, Targetable? target)
    {
        if (target == null)
        {
            ReturnToPool();
            return;
        }

        m_Target = target;
        begin(startPoint, target.position);
    }

    public override void FireAtTarget(Vector2 startPoint, Vector2 targetPoint)
    {
        m_Target = null;
        begin(startPoint, targetPoint);
    }

    private void begin(Vector2 startPoint, Vector2 point)
    {
        PlaceAt(startPoint);
        targetPoint = point;
        path = ArcPath.Begin(startPoint, point, turretFacing(), distanceThreshold, arcMinHeight, arcMaxHeight);
        ProjectileAim.Aim(Transform, targetPoint);
        SetState(ProjectileState.Tracking);
    }

    protected override void FixedUpdate()
    {
        if (m_CurrentState == ProjectileState.Hit)
            return;
        float step = Time.DeltaTime;
        if (CheckReachTarget())
            return;
        Move(step);
    }

    /// <summary>Arrival test against the live target, or the last point when it is gone.</summary>
    protected virtual bool CheckReachTarget()
    {
        var point = isAlive(m_Target) ? m_Target!.position : targetPoint;
        if (Vector2.DistanceSquared(position, point) > hitThreshold * hitThreshold)
            return false;
        HitTarget();
        return true;
    }

    protected virtual void Move(float stepLength)
    {
        followTarget();

        moveOnArc(stepLength, 0.75f, 0.1f);
        if (aimTargetPerFrame)
            ProjectileAim.Aim(Transform, targetPoint);
    }

    protected void moveOnArc(float stepLength, float sideLimit, float sideScale)
    {
        float remaining = Vector2.Distance(targetPoint, path.VirtualLinearPosition);
        float step = MathF.Min(speed * stepLength, remaining);
        Transform.Position2D = path.Step(targetPoint, step, sideLimit, sideScale);
        m_CurrentDirection = path.CurrentDirection;
        // The virtual point has arrived: the drawn arc meets the line there, so land exactly on the point.
        if (step >= remaining)
            Transform.Position2D = targetPoint;
    }

    public override void HitTarget()
    {
        if (isAlive(m_Target))
        {
            m_Damager.DealDamage(m_Target!);
            SetState(ProjectileState.Hit);
        }

        ReturnToPool();
    }

    /// <summary>Contact with a target: the arc kinds deal nothing on contact.</summary>
    public override void HitTarget(Targetable target)
    {
    }

    private int turretFacing()
    {
        var turret = m_attackAffector?.targetter?.turret;
        if (turret == null)
            return 1;
        int facing = (int)turret.LocalScale.X;
        return facing == 0 ? 1 : Math.Sign(facing);
    }
}
