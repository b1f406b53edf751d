using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Game.Actors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// The blue firefly's spark: an arc shot whose glow (<see cref="mainParticle"/>, a child) shows only in flight. It
/// hits its target on arrival when the target still lives; otherwise the damager's hit effect plays where it lands.
/// </summary>
public class FireFlyBlueProjectile : ArcProjectile
{
    /// <summary>The glow shown while the spark flies; optional.</summary>
    public LibrarySprite? mainParticle;

    /// <summary>The streak behind the spark, wiped when it goes back to its pool; optional.</summary>
    public TrailRenderer? trail;

    public override void FireAtTarget(Vector2 startPoint, Targetable? target)
    {
        base.FireAtTarget(startPoint, target);
        FireFlyGlow.Show(mainParticle, true);
    }

    public override void FireAtTarget(Vector2 startPoint, Vector2 targetPoint)
    {
        base.FireAtTarget(startPoint, targetPoint);
        FireFlyGlow.Show(mainParticle, true);
    }

    public override void HitTarget()
    {
        if (isAlive(m_Target))
        {
            m_Damager.DealDamage(m_Target!);
            SetState(ProjectileState.Hit);
        }
        else
        {
            m_Damager.PlayMainHitFX(position);
        }

        ReturnToPool();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        FireFlyGlow.Show(mainParticle, false);
        trail?.Clear();
    }
}

/// <summary>The red firefly's spark: a piercing arc shot whose glow shows only in flight.</summary>
public class FireFlyRedProjectile : NTArcProjectile
{
    /// <summary>The glow shown while the spark flies; optional.</summary>
    public LibrarySprite? mainParticle;

    /// <summary>The streak behind the spark, wiped when it goes back to its pool; optional.</summary>
    public TrailRenderer? trail;

    public override void FireAtTarget(Vector2 startPoint, Targetable? target)
    {
        base.FireAtTarget(startPoint, target);
        FireFlyGlow.Show(mainParticle, true);
    }

    public override void FireAtTarget(Vector2 startPoint, Vector2 targetPoint)
    {
        base.FireAtTarget(startPoint, targetPoint);
        FireFlyGlow.Show(mainParticle, true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        FireFlyGlow.Show(mainParticle, false);
        trail?.Clear();
    }
}

internal static class FireFlyGlow
{
    public static void Show(LibrarySprite? glow, bool on)
    {
        if (glow != null && !glow.IsDestroyed && glow.GameObject.ActiveSelf != on)
            glow.GameObject.SetActive(on);
    }
}
