using System.Numerics;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// A straight shot that, after each hit, jumps to the nearest other live enemy within <see cref="trackingRange"/> of
/// the one just hit, up to <see cref="maxHitCount"/> hits. With nobody in reach the chain ends.
/// </summary>
public class LinearBounceProjectile : LinearProjectile
{
    public float trackingRange = 0.5f;

    public int maxHitCount = 3;

    public int targetLayer = ~0;

    public int hitCount { get; protected set; }

    // Sized like the overlap query's own scratch list, for the battle's whole crowd (a stack of enemies can all lie
    // within reach), so no bounce grows it mid-battle.
    private readonly List<Targetable> candidates = new List<Targetable>(Vantorra.Core.Utility.BattleRoom.enemies);

    public override void FireAtTarget(Vector2 startPoint, Targetable? target)
    {
        hitCount = 0;
        base.FireAtTarget(startPoint, target);
    }

    /// <summary>A bounce needs a target: fired at a point, the shot returns at once.</summary>
    public override void FireAtTarget(Vector2 startPoint, Vector2 targetPoint) => ReturnToPool();

    public override void HitTarget(Targetable target)
    {
        if (isAlive(target) && m_CurrentState != ProjectileState.Hit)
        {
            DealHit(target);
            hitCount++;
            if (hitCount != maxHitCount)
            {
                if (bounceFrom(target))
                    return;
            }
            else
            {
                SetState(ProjectileState.Hit);
            }
        }

        SetState(ProjectileState.Hit);
        ReturnToPool();
    }

    public override void HitTarget()
    {
        SetState(ProjectileState.Hit);
        ReturnToPool();
    }

    /// <summary>The hit of the current link of the chain.</summary>
    protected virtual void DealHit(Targetable target) => m_Damager.DealDamage(target);

    private bool bounceFrom(Targetable hit)
    {
        var point = hit.position;
        candidates.Clear();
        TargetQuery.OverlapCircle(point, trackingRange, targetLayer, candidates);
        Targetable? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!isAlive(c) || ReferenceEquals(c, hit))
                continue;
            float d = Vector2.DistanceSquared(c.position, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }

        candidates.Clear();
        if (best == null)
            return false;
        // Fire on from the hit point; the hit count carries over.
        int count = hitCount;
        base.FireAtTarget(point, best);
        hitCount = count;
        return true;
    }
}
