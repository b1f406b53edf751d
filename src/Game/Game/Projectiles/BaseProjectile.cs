using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// A pooled carrier of one hit from a fire point to a target or a point. It only moves, decides when it has arrived
/// and tells the <see cref="Damager"/> on its object what to hit; all movement happens in the fixed step.
/// </summary>
/// <remarks>
/// <para>Fire sequence, in this order: <see cref="Initalize"/>, <see cref="SetDamage"/>, then one of the
/// <c>FireAtTarget</c> forms. Nothing else survives a trip through the pool.</para>
/// <para>The object goes back to its pool at most once per shot: the damager (when it returns its object after a hit)
/// and the projectile share one <see cref="PooledRelease"/> guard.</para>
/// </remarks>
public abstract class BaseProjectile : Component, IPoolHooks
{
    public enum ProjectileState
    {
        Tracking = 0,
        Hit = 1,
    }

    /// <summary>World units per second.</summary>
    public float speed = 5f;

    public Vector2 targetPoint;

    protected Damager m_Damager = null!;
    protected Targetable? m_Target;
    protected Vector2 m_CurrentDirection;
    protected AttackAffector? m_attackAffector;
    protected AttackType attackType;
    private PooledRelease? release;

    public ProjectileState m_CurrentState { get; protected set; }

    /// <summary>The target followed, or null for a shot at a point or after the target died.</summary>
    public Targetable? target => m_Target;

    public AttackAffector? attackAffector => m_attackAffector;

    public Damager damager => m_Damager;

    protected override void Awake()
    {
        m_Damager = GetComponent<Damager>()
                    ?? throw new InvalidOperationException($"Projectile '{Name}' needs a {nameof(Damager)} on the same object.");
        release = GetComponent<PooledRelease>();
        m_CurrentState = ProjectileState.Hit;
    }

    /// <summary>A copy just taken from its pool stays still until it is fired.</summary>
    void IPoolHooks.Prepare() => m_CurrentState = ProjectileState.Hit;

    /// <summary>A shot back in its pool forgets its target and its attacker, so neither outlives the shot.</summary>
    void IPoolHooks.Clean()
    {
        m_CurrentState = ProjectileState.Hit;
        m_Target = null;
        m_attackAffector = null;
    }

    public abstract void FireAtTarget(Vector2 startPoint, Vector2 targetPoint);

    public abstract void FireAtTarget(Vector2 startPoint, Targetable? target);

    public virtual void Initalize(AttackAffector? affector, AttackType attackType)
    {
        m_attackAffector = affector;
        this.attackType = attackType;
    }

    /// <summary>Hands the hit to the damager with this shot's attack type and attacker.</summary>
    public virtual void SetDamage(float damage, bool isCritical, DamageType type)
        => m_Damager.Initalize(damage, isCritical, type, attackType, m_attackAffector);

    public virtual void SetState(ProjectileState newState) => m_CurrentState = newState;

    /// <summary>Arrival without a live target.</summary>
    public abstract void HitTarget();

    /// <summary>Arrival at, or contact with, a target.</summary>
    public abstract void HitTarget(Targetable target);

    /// <summary>Gives the object back to its pool, once per shot.</summary>
    protected void ReturnToPool()
    {
        release ??= GetComponent<PooledRelease>() ?? GameObject.AddComponent<PooledRelease>();
        release.Release();
    }

    private static readonly List<BaseProjectile> outInScene = new List<BaseProjectile>();

    /// <summary>
    /// Gives every shot still out in the scene back to its pool (a save point: the fight that fired them is over, and
    /// nothing of it flies on, or draws from the gameplay random, where a continued run has none).
    /// </summary>
    public static void ReturnAllInFlight()
    {
        outInScene.Clear();
        Engine.Runtime.Current.Scenes.FindObjectsOfType(outInScene);
        for (int i = 0; i < outInScene.Count; i++)
        {
            var shot = outInScene[i];
            if (!shot.IsDestroyed && shot.GameObject.GetComponent<Poolable>() is { inUse: true })
                shot.ReturnToPool();
        }

        outInScene.Clear();
    }

    /// <summary>Places the object at a point in the plane (z 0).</summary>
    protected void PlaceAt(Vector2 point) => Transform.Position = new Vector3(point, 0f);

    protected Vector2 position => Transform.Position2D;

    /// <summary>Whether the target is present and alive.</summary>
    protected static bool isAlive(Targetable? t) => Damager.IsAlive(t);

    /// <summary>Keeps the target point on the live target; a target that died is forgotten and its last point kept.</summary>
    protected void followTarget()
    {
        if (m_Target == null)
            return;
        if (isAlive(m_Target))
            targetPoint = m_Target.position;
        else
            m_Target = null;
    }

    /// <summary>Moves toward a point by at most the step, never past it (a shot faster than its arrival threshold would otherwise circle its target for ever).</summary>
    protected Vector2 MoveToward(Vector2 point, float step)
    {
        var from = position;
        var delta = point - from;
        float distance = delta.Length();
        if (distance <= 0.00001f)
            return from;
        m_CurrentDirection = delta / distance;
        var next = distance <= step ? point : from + m_CurrentDirection * step;
        Transform.Position2D = next;
        return next;
    }

    /// <summary>Plays a pooled effect at the projectile's position, when set.</summary>
    protected void playEffect(Template? template) => EffectPlayback.Play(template, position);
}
