using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// An enemy's shot at the home base: it flies straight to the life display and costs life there. While it flies it
/// counts as one more live enemy, so a defend cannot end before it has landed.
/// </summary>
public class DirectAttackProjectile : Component, IPooledTemplateSource
{
    /// <summary>The hit effect.</summary>
    public virtual void AddPooledTemplates(List<Template?> templates) => templates.Add(hitFX);

    public float speed = 6f;

    public Template? hitFX;

    public float hitThreshold = 0.05f;

    public Vector2 targetPosition { get; private set; }

    public int damage { get; private set; }

    public bool m_Fired { get; private set; }

    /// <summary>Fires from the current position at the point, costing <paramref name="damage"/> life on arrival.</summary>
    public void Spawn(Vector2 targetPosition, int damage)
    {
        this.targetPosition = targetPosition;
        this.damage = damage;
        m_Fired = true;
        ProjectileAim.AimUpright(Transform, targetPosition);
        if (LevelManager.instanceExists)
            LevelManager.instance!.IncrementNumberOfEnemies();
    }

    protected override void FixedUpdate()
    {
        if (!m_Fired)
            return;
        if (CheckReachTarget())
            return;
        HomingFlight.Step(Transform, targetPosition, speed * Time.DeltaTime);
    }

    protected virtual bool CheckReachTarget()
    {
        if (Vector2.Distance(Transform.Position2D, targetPosition) > hitThreshold)
            return false;
        m_Fired = false;
        if (LevelManager.instanceExists)
        {
            LevelManager.instance!.HomebaseDamaged(damage);
            EffectPlayback.Play(hitFX, targetPosition);
            LevelManager.instance!.DecrementNumberOfEnemies();
        }
        else
        {
            EffectPlayback.Play(hitFX, targetPosition);
        }

        HomingFlight.Release(this);
        return true;
    }
}
