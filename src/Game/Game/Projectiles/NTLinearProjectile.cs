using System.Numerics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// A straight shot that flies along its own facing and hits what it touches: the first live target, or with
/// <see cref="penetrate"/> up to <see cref="maxHitCount"/> of them.
/// </summary>
/// <remarks>
/// Contact comes from the trigger collider of the shot's template (enter notifications). A shot that touches nothing
/// returns to its pool after <see cref="lifetime"/> seconds, so a miss does not fly on for ever.
/// </remarks>
public class NTLinearProjectile : LinearProjectile, ITriggerEnterHandler
{
    public bool penetrate;

    public int maxHitCount = 1;

    /// <summary>Seconds of flight before a shot that is still flying returns to its pool.</summary>
    public float lifetime = 4f;

    public int hitCount { get; protected set; }

    private float flightTime;

    protected override void Awake()
    {
        base.Awake();
        // A shot that flies on through what it hits crosses whole stacks of enemies: room for half the battle's
        // crowd touching it (and the near ones its searches list), so a thick stack grows nothing as it passes.
        if (penetrate)
            GetComponent<Collider>()?.ReserveContacts(Vantorra.Core.Utility.BattleRoom.enemies / 2);
    }

    /// <summary>Fired like a <see cref="LinearProjectile"/>, with its hit count and flight time started afresh.</summary>
    public override void FireAtTarget(Vector2 startPoint, Targetable? target)
    {
        // A shot fired at nobody goes straight back to its pool and keeps its counters until its next flight.
        if (target != null)
            beginFlight();
        base.FireAtTarget(startPoint, target);
    }

    public override void FireAtTarget(Vector2 startPoint, Vector2 targetPoint)
    {
        beginFlight();
        base.FireAtTarget(startPoint, targetPoint);
    }

    private void beginFlight()
    {
        hitCount = 0;
        flightTime = 0f;
    }

    /// <summary>Always turns toward the point: the shot flies along its facing.</summary>
    protected override void AimTargetPoint() => ProjectileAim.AimUpright(Transform, targetPoint);

    protected override void FixedUpdate()
    {
        if (m_CurrentState == ProjectileState.Hit)
            return;
        float step = Time.DeltaTime;
        Transform.Position2D = position + Transform.Right * (speed * step);
        flightTime += step;
        if (flightTime >= lifetime)
        {
            SetState(ProjectileState.Hit);
            ReturnToPool();
        }
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        var t = other.GameObject.GetComponentKept<Targetable>();
        if (t != null)
            OnContact(t);
    }

    /// <summary>Contact with a live target while flying.</summary>
    public virtual void OnContact(Targetable target)
    {
        if (m_CurrentState == ProjectileState.Hit || !isAlive(target))
            return;
        HitTarget(target);
    }

    public override void HitTarget(Targetable target)
    {
        m_Damager.DealDamage(target);
        if (penetrate)
        {
            hitCount++;
            if (hitCount < maxHitCount)
                return;
        }

        SetState(ProjectileState.Hit);
        ReturnToPool();
    }

    /// <summary>No arrival for a shot along its facing.</summary>
    public override void HitTarget()
    {
    }
}
