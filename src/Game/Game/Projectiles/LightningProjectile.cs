using System.Numerics;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// A bolt drawn from the fire point to the target that hits at once; its texture scrolls while it shows, and it goes
/// back to its pool after <see cref="lifetime"/> seconds (or at once when its damager returns it on the hit).
/// </summary>
public class LightningProjectile : BaseProjectile
{
    public float textureScrollSpeed = 8f;

    public float textureLengthScale = 3f;

    /// <summary>Seconds the bolt shows.</summary>
    public float lifetime = 0.2f;

    public Vector2 start { get; private set; }

    public Vector2 end { get; private set; }

    public float distance { get; private set; }

    /// <summary>The bolt texture's scale along the line.</summary>
    public float textureScale => distance / textureLengthScale;

    public float textureOffset { get; private set; }

    private float shownTime;

    public override void FireAtTarget(Vector2 startPoint, Targetable? target)
    {
        if (target == null)
        {
            ReturnToPool();
            return;
        }

        PlaceAt(startPoint);
        start = startPoint;
        end = target.position;
        distance = Vector2.Distance(start, end);
        shownTime = 0f;
        textureOffset = 0f;
        m_Target = target;
        SetState(ProjectileState.Tracking);
        HitTarget(target);
    }

    /// <summary>A bolt needs a target; fired at a point it draws nothing and hits nothing (and still goes back after its lifetime).</summary>
    public override void FireAtTarget(Vector2 startPoint, Vector2 targetPoint)
    {
        shownTime = 0f;
        distance = 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        textureOffset -= textureScrollSpeed * dt;
        shownTime += dt;
        if (shownTime >= lifetime)
            ReturnToPool();
    }

    public override void HitTarget(Targetable target)
    {
        if (!isAlive(target))
            return;
        m_Damager.DealDamage(target);
        SetState(ProjectileState.Hit);
    }

    public override void HitTarget()
    {
    }
}
