/*
 * Runs an eruption as a state machine stepped by FixedUpdate: Launch, Wait, Descent, Hit.
 * SetupProjectile picks a random arc and starts the launch, while SetupEffect supplies the debuff
 * and mana loss, which are read only on impact, so it must be called before then. The tower is
 * looked up at the moment of impact. Clean returns the object to Hit, for which the switch has no
 * case, so it rests until the next setup.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// An eruption of the volcanic plume: it is flung up and to one side along an arc, hangs for a moment, then drops
/// straight onto its tile; a tower standing there loses mana (forced) and gets the flame debuff.
/// </summary>
public sealed class VolcanicPlumeProjectile : Component, IPooledTemplateSource, IPoolHooks
{
    public enum ProjectileState
    {
        Launch = 0,
        Wait = 1,
        Descent = 2,
        Hit = 3,
    }

    public float launchSpeed = 2f;
    public float launchDuration = 0.6f;
    public MinMax launchWidth = new MinMax(0.5f, 1.5f);
    public float launchHeight = 2f;
    public float descentSpeed = 12f;
    public float waitTime = 0.3f;
    public float hitThreshold = 0.05f;
    public Template? hitFXTemplate;

    public void AddPooledTemplates(List<Template?> templates) => templates.Add(hitFXTemplate);

    public ProjectileState m_State { get; private set; } = ProjectileState.Hit;
    public PlacementTile? targetTile { get; private set; }
    private ScriptableBuff? debuff;
    private int removeMana;
    private float timer, currentSpeed, dist;
    private Vector2 launchStartPoint, launchTargetPoint;

    public void SetupProjectile(Vector2 start, PlacementTile tile)
    {
        Transform.Position2D = start;
        targetTile = tile;
        float w = GameRandom.Shared.Range(launchWidth.min, launchWidth.max);
        dist = GameRandom.Shared.Range(0, 2) == 0 ? -w : w;
        // Speed grows with width, so the sideways flight takes 1 / launchSpeed seconds for any
        // width: 0.5 at speed 2, within the launchDuration of 0.6.
        currentSpeed = w * launchSpeed;
        launchStartPoint = start;
        launchTargetPoint = new Vector2(start.X + dist, start.Y + launchHeight);
        timer = 0f;
        m_State = ProjectileState.Launch;
    }

    public void SetupEffect(ScriptableBuff flame, int mana)
    {
        debuff = flame;
        removeMana = mana;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        switch (m_State)
        {
            case ProjectileState.Launch:
            {
                timer += dt;
                var at = Transform.Position2D;
                // The clamp limits the move to one step in either direction and stops it exactly
                // at the launch target.
                float nextX = at.X + Math.Clamp(launchTargetPoint.X - at.X, -currentSpeed * dt, currentSpeed * dt);
                // t is the share of the width covered; a zero width counts as complete, which
                // avoids dividing by zero.
                float t = dist == 0f ? 1f : Math.Clamp((nextX - launchStartPoint.X) / dist, 0f, 1f);
                float baseY = launchStartPoint.Y + t * (launchTargetPoint.Y - launchStartPoint.Y);
                // Adds a bow that is 0 at both ends and 2 at the middle. With launchHeight 2, the
                // halfway point lies 1 + 2 = 3 above the start.
                float height = dist == 0f ? 0f : 2f * (nextX - launchStartPoint.X) * (nextX - launchTargetPoint.X) / (-dist * dist / 4f);
                var next = new Vector2(nextX, baseY + height);
                // Aimed before the move, because the angle runs from the present position to the
                // next one.
                ProjectileAim.AimUpright(Transform, next);
                Transform.Position2D = next;
                if (timer >= launchDuration)
                {
                    timer = 0f;
                    m_State = ProjectileState.Wait;
                }

                break;
            }
            case ProjectileState.Wait:
                timer += dt;
                if (timer >= waitTime)
                {
                    timer = 0f;
                    m_State = ProjectileState.Descent;
                }

                break;
            case ProjectileState.Descent:
            {
                // If the tile is gone, the projectile is released with no mana loss, debuff or
                // effect.
                if (targetTile == null || targetTile.IsDestroyed)
                {
                    m_State = ProjectileState.Hit;
                    HomingFlight.Release(this);
                    return;
                }

                var target = targetTile.Transform.Position2D;
                ProjectileAim.AimUpright(Transform, target);
                HomingFlight.Step(Transform, target, descentSpeed * dt);
                var d = Transform.Position2D - target;
                // Each axis is tested alone, so the hit area is a square around the tile's centre.
                if (MathF.Abs(d.X) <= hitThreshold && MathF.Abs(d.Y) <= hitThreshold)
                    hit(target);
                break;
            }
        }
    }

    private void hit(Vector2 at)
    {
        // Set before the effects so that a later step cannot strike again. A tile without a tower
        // still shows the hit effect.
        m_State = ProjectileState.Hit;
        var holder = targetTile?.m_Tower?.towerLevel?.affector;
        if (holder != null)
        {
            holder.ChangeMana(-removeMana, true);
            if (debuff != null)
                holder.buffableEntity.AddBuff(debuff.InitializeBuff(holder.GameObject, null));
        }

        EffectPlayback.Play(hitFXTemplate, at);
        HomingFlight.Release(this);
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean()
    {
        // removeMana is not reset here; it holds its value until the next SetupEffect.
        m_State = ProjectileState.Hit;
        targetTile = null;
        debuff = null;
    }
}
