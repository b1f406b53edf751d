using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// A boss's arrow flying straight at a grid cell: on arrival the tower standing there (whichever it is by then) loses
/// all its mana and gets the arrow's debuff; the arrow then goes back to its pool. An empty cell only sees the blast.
/// </summary>
public class ExplosiveArrow : Component
{
    /// <summary>The debuff a tower struck gets (no caster).</summary>
    public ScriptableBuff? debuff;

    /// <summary>World units a second.</summary>
    public float speed = 6f;

    /// <summary>World units from the cell's centre at which the arrow lands.</summary>
    public float hitThreshold = 0.2f;

    /// <summary>Played at the cell on arrival; releases itself.</summary>
    public Template? fxTemplate;

    public IPlacementArea? placementArea { get; private set; }

    public Vector2 targetPos { get; private set; }

    public IntVector2 targetGrid { get; private set; }

    public Vector2 m_CurrentDirection { get; private set; }

    public bool moveable { get; private set; }

    /// <summary>Aims the arrow at the cell of the area and sets it flying.</summary>
    public void Setup(IPlacementArea area, IntVector2 g)
    {
        ArgumentNullException.ThrowIfNull(area);
        placementArea = area;
        targetGrid = g;
        targetPos = area.GridToWorld(g);
        AimTargetPoint();
        moveable = true;
    }

    protected override void FixedUpdate()
    {
        if (!moveable)
            return;
        if (CheckReachTarget())
            return;
        Move();
    }

    /// <summary>Lands when within reach of the cell: strikes the tower standing there, plays the blast, goes back; whether it landed.</summary>
    protected virtual bool CheckReachTarget()
    {
        if (Vector2.Distance(Transform.Position2D, targetPos) > hitThreshold)
            return false;
        var area = placementArea;
        if (area != null && area.Fits(targetGrid) == TowerFitStatus.Overlaps && area.GetTile(targetGrid).m_Tower?.towerLevel is { } body)
        {
            body.affector.SetMana(0, true);
            if (debuff != null)
                body.affector.buffableEntity.AddBuff(debuff.InitializeBuff(body.affector.GameObject, null));
        }

        EffectPlayback.Play(fxTemplate, targetPos);
        moveable = false;
        placementArea = null;
        Poolable.TryPool(GameObject);
        return true;
    }

    /// <summary>One fixed step straight toward the cell.</summary>
    protected virtual void Move()
    {
        Vector2 to = targetPos - Transform.Position2D;
        m_CurrentDirection = to.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(to);
        float step = speed * Time.FixedDeltaTime;
        Transform.Position2D = step * step >= to.LengthSquared() ? targetPos : Transform.Position2D + m_CurrentDirection * step;
    }

    /// <summary>Turns the arrow toward the cell, mirrored upright when it flies leftward.</summary>
    protected virtual void AimTargetPoint()
    {
        Vector2 to = targetPos - Transform.Position2D;
        float angle = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI);
        Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        Transform.LocalScale = angle is >= -90f and <= 90f ? new Vector3(1, 1, 1) : new Vector3(1, -1, 1);
    }

    protected override void OnDisable()
    {
        moveable = false;
        placementArea = null;
    }
}
