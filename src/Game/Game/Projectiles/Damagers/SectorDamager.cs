using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles.Damagers;

/// <summary>
/// A cone from the damager's own position toward a point: every target inside the splash circle around the point
/// whose direction from the damager lies within half the field of view of the line to the point is hit.
/// </summary>
/// <remarks>Place the damager at the attacker and hit a point. A hit on a target deals nothing.</remarks>
public class SectorDamager : SplashDamager
{
    /// <summary>Opening angle of the cone in degrees.</summary>
    public float fov;

    public Vector2 forward { get; private set; }

    public float dotValue { get; private set; }

    public override void DealDamage(Vector2 hitPoint)
    {
        // A cone without reach hits nobody, but a damager that goes back after each hit still goes back.
        if (splashRange <= 0f)
        {
            releaseIfConfigured();
            return;
        }

        var origin = Transform.Position2D;
        forward = normalise(hitPoint - origin);
        dotValue = MathF.Cos(fov * 0.5f * (MathF.PI / 180f));

        hits.Clear();
        TargetQuery.OverlapCircle(hitPoint, splashRange, enemyMask, hits);
        float coneDamage = damage * splashMultiplier;
        for (int i = 0; i < hits.Count; i++)
        {
            var t = hits[i];
            if (t == null || t.IsDestroyed)
                continue;
            if (Vector2.Dot(normalise(t.position - origin), forward) > dotValue)
                t.TakeDamage(coneDamage, damageType, affector, attackType, isCritical);
        }

        hits.Clear();
        releaseIfConfigured();
    }

    public override void DealDamage(Targetable hitTarget, float damage, bool isCritical, DamageType damageType, AttackType attackType)
    {
        if (IsAlive(hitTarget))
            releaseIfConfigured();
    }

    private static Vector2 normalise(Vector2 v)
    {
        float len = v.Length();
        return len <= 0.00001f ? Vector2.Zero : v / len;
    }
}
