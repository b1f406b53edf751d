/*
 * Moves two pooled objects, a star that brings a debuff to a tile and an orb that brings health to
 * a target. Initalize must be called after an object leaves the pool; until then FixedUpdate
 * returns at once. The star counts through a rise, drops, and acts on the tower it finds on
 * landing. The orb advances a hidden point in a straight line and draws itself at an arc offset
 * from that line. Both end in HomingFlight.Release, and Clean puts them back to the idle state.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Managers;
using Vantorra.Game.Text;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Projectiles;

/// <summary>A falling star of the starfall: it rises from its victim, then drops onto a tile; a tower there gets the debuff.</summary>
public sealed class StarfallProjectile_A : Component, IPooledTemplateSource, IPoolHooks
{
    public enum StarfallState
    {
        Accent = 0,
        Fall = 1,
        Hit = 2,
    }

    public float accentSpeed = 3f;
    public float accentTime = 1.5f;
    public float fallSpeed = 14f;
    public float hitThreshold = 0.1f;
    public Template? hitFXTemplate;

    public void AddPooledTemplates(List<Template?> templates) => templates.Add(hitFXTemplate);

    /// <summary>
    /// Hit doubles as the resting state, so a star that has landed or was never set up does not
    /// move.
    /// </summary>
    public StarfallState state { get; private set; } = StarfallState.Hit;
    public PlacementTile? tile { get; private set; }
    private ScriptableBuff? debuff;
    private float countTimer, delay;

    /// <summary>
    /// The extra delay lengthens the rise: with accentTime 1.5 and a delay of 0.5 the star climbs
    /// for 2 seconds, about 6 units at speed 3.
    /// </summary>
    public void Initalize(Vector2 start, PlacementTile target, ScriptableBuff starDebuff, float extraDelay)
    {
        Transform.Position2D = start;
        tile = target;
        debuff = starDebuff;
        delay = extraDelay;
        state = StarfallState.Accent;
        countTimer = 0f;
    }

    protected override void FixedUpdate()
    {
        if (state == StarfallState.Hit || tile == null)
            return;
        float dt = Time.DeltaTime;
        var at = Transform.Position2D;
        if (state == StarfallState.Accent)
        {
            Transform.Position2D = at + new Vector2(0f, accentSpeed * dt);
            countTimer += dt;
            if (countTimer >= accentTime + delay)
            {
                // Only x jumps to the tile and the height is kept, so the fall is vertical and the
                // landing test needs to compare y alone.
                Transform.Position2D = new Vector2(tile.Transform.Position2D.X, Transform.Position2D.Y);
                state = StarfallState.Fall;
            }

            return;
        }

        // A step of 0.02 seconds moves the star 0.28, more than the 0.2 the threshold covers
        // around the tile, so it can skip that band.
        Transform.Position2D = at - new Vector2(0f, fallSpeed * dt);
        float tileY = tile.Transform.Position2D.Y;
        // Falling past the tile within one step counts as a hit too.
        if (MathF.Abs(Transform.Position2D.Y - tileY) <= hitThreshold || Transform.Position2D.Y < tileY)
        {
            state = StarfallState.Hit;
            // The tower is looked up on landing, not at launch; an empty tile still gets the
            // effect and the star is still released.
            var holder = tile.m_Tower?.towerLevel?.affector;
            if (holder != null && debuff != null)
                holder.buffableEntity.AddBuff(debuff.InitializeBuff(holder.GameObject, null));
            EffectPlayback.Play(hitFXTemplate, tile.Transform.Position2D);
            HomingFlight.Release(this);
        }
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean()
    {
        state = StarfallState.Hit;
        tile = null;
        debuff = null;
    }
}

/// <summary>
/// A healing orb of the starfall: it arcs from its victim to the caster and heals it on arrival. It arrives once the
/// remaining distance is within its threshold or within one step's travel, so an orb with a zero threshold cannot
/// circle its target forever.
/// </summary>
public sealed class StarfallProjectile_B : Component, IPoolHooks
{
    public float speed = 5f;
    public float hitThreshold = 0.05f;
    public float distanceThreshold = 2f;
    public float arcMaxHeight = 0.5f;
    public float arcMinHeight = 0.1f;

    public Targetable? m_Target { get; private set; }
    public int restoreAmount { get; private set; }
    public bool onChase { get; private set; }
    /// <summary>
    /// targetPoint keeps the target's last known place, and virtualLinearPosition is the hidden
    /// point that measures progress.
    /// </summary>
    private Vector2 targetPoint, startPosition, virtualLinearPosition;
    private float arcHeight;
    private int startDirectionX;
    /// <summary>
    /// Made on the first healing arrival and kept through Clean, so a reused orb schedules the same
    /// call again.
    /// </summary>
    private DelayedCall? release;

    public void Initalize(Targetable target, Vector2 start, int amount)
    {
        m_Target = target;
        restoreAmount = amount;
        targetPoint = target.targetableTransform.Position2D;
        startPosition = virtualLinearPosition = start;
        Transform.Position2D = start;
        onChase = true;
        arcHeight = Vector2.Distance(start, targetPoint) < distanceThreshold ? arcMinHeight : arcMaxHeight;
        startDirectionX = start.X < targetPoint.X ? -1 : 1;
    }

    protected override void FixedUpdate()
    {
        if (!onChase)
            return;
        // A lost target does not stop the orb: it flies on to the last targetPoint and is released
        // there without healing.
        if (m_Target != null && (m_Target.IsDestroyed || m_Target.isDead))
            m_Target = null;
        if (m_Target != null)
            targetPoint = m_Target.targetableTransform.Position2D;
        float step = speed * Time.DeltaTime;
        Vector2 aim = m_Target != null ? m_Target.targetableTransform.Position2D : targetPoint;
        // At speed 5 a step of 0.02 seconds covers 0.1, so the step, not the threshold of 0.05,
        // decides the arrival.
        if (Vector2.Distance(Transform.Position2D, aim) <= MathF.Max(hitThreshold, step)
            || Vector2.Distance(virtualLinearPosition, targetPoint) <= step)
        {
            arrive();
            return;
        }

        Vector2 s = startPosition, t = targetPoint, v = virtualLinearPosition;
        Vector2 d = t - v;
        float len = d.Length();
        Vector2 dir = len < 0.00001f ? Vector2.Zero : d / len;
        float span = Vector2.Distance(s, t);
        float g = span <= 0f ? 1f : MathF.Min(1f, (v - s).Length() / span);
        Vector2 next = v + dir * step;
        // Scales the product of the distances to both ends into a bow that is zero at each end. On
        // a level course with span 4 and arcHeight 0.5, k is -0.125 and the midpoint gives -2 × 2
        // × -0.125 = 0.5.
        float k = span <= 0f ? 0f : arcHeight / (-span * span / 4f);
        // The direction weights the bow: a level course bends in y only, an upright one in x only,
        // to the side set by startDirectionX.
        float x = s.X + g * (t.X - s.X) + dir.Y * startDirectionX * (next.Y - t.Y) * (next.Y - s.Y) * k;
        float y = s.Y + g * (t.Y - s.Y) + MathF.Abs(dir.X) * (next.X - t.X) * (next.X - s.X) * k;
        Transform.Position2D = new Vector2(x, y);
        virtualLinearPosition = next;
    }

    private void arrive()
    {
        // Cleared first, so FixedUpdate cannot heal again during the second before the release.
        onChase = false;
        var target = m_Target;
        if (target == null || target.IsDestroyed || target.isDead)
        {
            HomingFlight.Release(this);
            return;
        }

        target.ChangeHealth(restoreAmount);
        if (FloatingTextManager.instanceExists)
            FloatingTextManager.instance!.FloatingETCText(target.targetableTransform.Position2D, restoreAmount, 0);
        // The glow fades for a second before the orb goes back.
        if (release == null)
            release = Invoke(() => HomingFlight.Release(this), 1f);
        else
            Invoke(release, 1f);
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean()
    {
        onChase = false;
        m_Target = null;
    }
}
