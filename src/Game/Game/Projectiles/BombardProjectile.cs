using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// The bombard's shell: a pooled projectile that flies an arc from its firing point to a point of the field, then
/// debuffs every tower within <see cref="radius"/> of it, plays its blast and goes back to its pool. A point moves in a
/// straight line toward the target; the shell is drawn beside it, bowed to one side (<see cref="startDirectionX"/>)
/// by a parabola that is 0 at both ends.
/// </summary>
public class BombardProjectile : Component
{
    /// <summary>World units per second of the straight-line point.</summary>
    [ContentRange(0.01)]
    public float speed = 6f;

    /// <summary>The distance to the target that counts as arrival.</summary>
    [ContentRange(0.001)]
    public float hitThreshold = 0.1f;

    /// <summary>Played at the impact; releases itself.</summary>
    public Template? fxTemplate;

    /// <summary>Given to each tower hit (no caster).</summary>
    public ScriptableBuff? debuff;

    public int towerMask = PhysicsLayers.TOWER_MASK;

    /// <summary>Targets nearer than this fly the low arc.</summary>
    public float distanceThreshold = 2f;

    public float arcMaxHeight = 0.5f;
    public float arcMinHeight = 0.1f;

    /// <summary>The impact radius.</summary>
    public float radius = 0.65f;

    public Vector2 m_CurrentDirection { get; private set; }

    /// <summary>In flight.</summary>
    public bool moveable { get; private set; }

    public Vector2 targetPos { get; private set; }
    public float arcHeight { get; private set; }
    public Vector2 startPosition { get; private set; }

    /// <summary>The point moving straight from the start to the target.</summary>
    public Vector2 virtualLinearPosition { get; private set; }

    /// <summary>1 or -1: the side the arc bows to.</summary>
    public int startDirectionX { get; private set; } = 1;

    /// <summary>Raised as the shell lands, with the towers it debuffed (tests).</summary>
    public event Action<BombardProjectile, IReadOnlyList<Tower>>? landed;

    private readonly List<Tower> hits = new List<Tower>();

    /// <summary>Starts a flight from where the shell stands to the target.</summary>
    public void Shoot(Vector2 target, bool startLeft)
    {
        targetPos = target;
        moveable = true;
        startPosition = virtualLinearPosition = Transform.Position2D;
        startDirectionX = startLeft ? 1 : -1;
        arcHeight = Vector2.Distance(startPosition, target) < distanceThreshold ? arcMinHeight : arcMaxHeight;
        AimTargetPoint();
    }

    protected override void FixedUpdate()
    {
        if (!moveable)
            return;
        if (CheckReachTarget())
            return;
        Move(Engine.Timing.Time.FixedDeltaTime);
    }

    /// <summary>Lands when within reach of the target: debuffs the towers around it, plays the blast, goes back; whether it landed.</summary>
    protected virtual bool CheckReachTarget()
    {
        if (Vector2.DistanceSquared(Transform.Position2D, targetPos) > hitThreshold * hitThreshold)
            return false;
        moveable = false;
        hits.Clear();
        SkillQuery.TowersInCircle(targetPos, radius, towerMask, hits);
        if (debuff != null)
        {
            for (int i = 0; i < hits.Count; i++)
            {
                if (hits[i].towerLevel?.affector is { } body)
                    body.buffableEntity.AddBuff(debuff.InitializeBuff(body.GameObject, null));
            }
        }

        EffectPlayback.Play(fxTemplate, targetPos);
        landed?.Invoke(this, hits);
        Poolable.TryPool(GameObject);
        return true;
    }

    /// <summary>One fixed step of the straight-line point and the arc beside it.</summary>
    protected virtual void Move(float dt)
    {
        if (!moveable)
            return;
        Vector2 v = virtualLinearPosition;
        Vector2 toTarget = targetPos - v;
        float left = toTarget.Length();
        Vector2 b = left <= 0.00001f ? Vector2.Zero : toTarget / left;
        m_CurrentDirection = b;
        Vector2 n = v + b * speed * dt;

        float d = Vector2.Distance(startPosition, targetPos);
        float t = d > 0f ? MathF.Min(Vector2.Distance(v, startPosition) / d, 1f) : 1f;
        Vector2 p = startPosition + (targetPos - startPosition) * t;

        float s = b.Y * startDirectionX;
        if (MathF.Abs(s) > 0.75f)
            s *= 0.1f;
        float ox = 0f, oy = 0f;
        if (d > 0f)
        {
            float bow = -0.25f * d * d;
            ox = s * arcHeight * (n.Y - targetPos.Y) * (n.Y - startPosition.Y) / bow;
            oy = MathF.Abs(b.X) * arcHeight * (n.X - targetPos.X) * (n.X - startPosition.X) / bow;
        }

        Transform.Position = new Vector3(p.X + ox, p.Y + oy, 0f);
        virtualLinearPosition = n;
        AimTargetPoint();
    }

    /// <summary>Turns the shell to point from where it is to the target.</summary>
    protected virtual void AimTargetPoint()
    {
        Vector2 d = targetPos - Transform.Position2D;
        if (d.LengthSquared() > 0f)
            Transform.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }
}
