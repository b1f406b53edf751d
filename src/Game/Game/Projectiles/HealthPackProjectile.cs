/*
 * Flies a pooled pack straight to a point and adds life to the run when it gets there. Spawn arms
 * the flight, and each fixed step then either lands the pack or moves it closer. Landing disarms
 * it and releases it, so the next trip needs a new Spawn.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Projectiles;

/// <summary>The flying health pack a shrine sends to the life display; the run gains life on arrival.</summary>
public class HealthPackProjectile : Component, IPooledTemplateSource
{
    /// <summary>The hit effect.</summary>
    public virtual void AddPooledTemplates(List<Template?> templates) => templates.Add(hitFX);

    public float speed = 6f;

    public Template? hitFX;

    public float hitThreshold = 0.05f;

    public Vector2 targetPosition { get; private set; }

    public int healthIncrement { get; private set; }

    public bool m_Fired { get; private set; }

    public void Spawn(Vector2 targetPosition, int healthIncrement)
    {
        this.targetPosition = targetPosition;
        this.healthIncrement = healthIncrement;
        m_Fired = true;
        ProjectileAim.AimUpright(Transform, targetPosition);
    }

    /// <summary>
    /// The amount is read only on landing, so a change made in flight still counts.
    /// </summary>
    public void SetHealthIncrement(int increment) => healthIncrement = increment;

    protected override void FixedUpdate()
    {
        if (!m_Fired)
            return;
        if (Vector2.Distance(Transform.Position2D, targetPosition) <= hitThreshold)
        {
            m_Fired = false;
            if (LevelManager.instanceExists)
                LevelManager.instance!.life.AddLife(healthIncrement);
            EffectPlayback.Play(hitFX, targetPosition);
            HomingFlight.Release(this);
            return;
        }

        // The step stops on the point itself: at speed 6, a 0.02 s step covers 0.12 units and
        // could otherwise jump across the 0.05 threshold.
        HomingFlight.Step(Transform, targetPosition, speed * Time.DeltaTime);
    }
}
