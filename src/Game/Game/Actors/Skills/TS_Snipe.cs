using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Snipe: a laser sight on the target through the cast's wind-up, then one straight shot at the last sighted point.</summary>
public sealed class TS_SnipeData : DamageSkillData
{
    /// <summary>The shot (carries an <see cref="NTLinearProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>The sight (carries a <see cref="SnipeAim"/>), held for the agent's whole life.</summary>
    public required Template aimTemplate { get; init; }

    public string? aimSFX { get; init; }

    public string? shotSFX { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_SnipeAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(projectileTemplate);
        templates.Add(aimTemplate);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<NTLinearProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a straight shot");
        SkillContent.Require<SnipeAim>(validation, this, aimTemplate, "$.aimTemplate", "a sight");
    }
}

/// <summary>
/// The Snipe agent: the sight from the ready notice, the shot on the effect notice; a target lost before the shot
/// calls the cast off.
/// </summary>
public sealed class TS_SnipeAgent : TowerSkillAgent
{
    private readonly TS_SnipeData snipeData;
    private readonly Action aimCanceled;
    private Targetable? currentTarget;
    private SnipeAim? aim;
    private bool onFired;

    public TS_SnipeAgent(TS_SnipeData data, GameObject obj)
        : base(data, obj, listenCastReady: true)
    {
        snipeData = data;
        aimCanceled = AimCanceled;
        aim = Poolable.TryGetPoolable<SnipeAim>(data.aimTemplate);
        if (aim != null)
        {
            aim.targetRemoved += aimCanceled;
            aim.SleepTracer();
        }
    }

    /// <summary>The sight, shots fired and casts called off by a lost target, for checks.</summary>
    public SnipeAim? sight => aim;

    public int shots { get; private set; }

    public int lostTargets { get; private set; }

    public override void CastStart()
    {
    }

    protected override void OnCastReady()
    {
        currentTarget = target;
        if (!Damager.IsAlive(currentTarget))
        {
            InvalidCast();
            return;
        }

        onFired = false;
        aim?.OnTrackingTarget(currentTarget!, affector.firePoint ?? affector.Transform);
        PlaySound(snipeData.aimSFX);
    }

    private void AimCanceled()
    {
        if (onFired)
            return;
        lostTargets++;
        InvalidCast();
    }

    protected override void OnEffect()
    {
        onFired = true;
        var p = aim?.targetPoint ?? (currentTarget?.position ?? affector.firePosition);
        aim?.SleepTracer();
        var shot = Poolable.TryGetPoolable<NTLinearProjectile>(snipeData.projectileTemplate);
        if (shot == null)
            return;
        shot.Initalize(affector, AttackType.Effect);
        var info = snipeData.damageInfo;
        shot.SetDamage(info.GetCalculatedDamage(m_Tower.towerStats), false, info.damageType);
        shot.FireAtTarget(affector.firePosition, p);
        shots++;
        PlaySound(snipeData.shotSFX);
    }

    protected override void CastEnd()
    {
        affector.CastEnd();
        currentTarget = null;
    }

    protected override void InvalidCast()
    {
        currentTarget = null;
        aim?.SleepTracer();
        CancelCast();
    }

    public override void StopCast(bool forceStop)
    {
        currentTarget = null;
        aim?.SleepTracer();
    }

    public override void Removed()
    {
        bool first = !isRemoved;
        StopCast(false);
        base.Removed();
        if (!first)
            return;
        var a = aim;
        aim = null;
        if (a == null)
            return;
        a.targetRemoved -= aimCanceled;
        if (!a.IsDestroyed)
            Poolable.TryPool(a.GameObject);
    }
}

/// <summary>
/// The laser sight: while its target is valid it follows it in fixed steps and keeps the last sighted point; the
/// step it finds the target gone it raises <see cref="targetRemoved"/>, once. Asleep, it draws nothing.
/// </summary>
public class SnipeAim : Component
{
    public LineRenderer? laser { get; private set; }

    public Targetable? m_TracingTarget { get; private set; }

    public Vector2 targetPoint { get; private set; }

    public bool tracking { get; private set; }

    public Transform? rootPoint { get; private set; }

    public event Action? targetRemoved;

    protected override void Awake()
    {
        laser = GameObject.GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
        laser.Texture = ProceduralTextures.Stripes("laser-sight", 16, 4, new Color(1f, 0.2f, 0.2f, 0.9f), new Color(1f, 0.45f, 0.4f, 0.6f));
        laser.Width = 0.04f;
        laser.SortingOrder = 45;
        laser.UseWorldSpace = false;
        laser.PositionCount = 0;
    }

    public void OnTrackingTarget(Targetable target, Transform firePoint)
    {
        Transform.Position = new Vector3(target.position, 0f);
        m_TracingTarget = target;
        rootPoint = firePoint;
        tracking = true;
        targetPoint = target.position;
        drawTo(target.position);
    }

    /// <summary>Whether the traced target is missing or dead.</summary>
    public bool InvalidTarget() => !Damager.IsAlive(m_TracingTarget);

    protected override void FixedUpdate()
    {
        if (!InvalidTarget())
        {
            AimTarget();
            return;
        }

        if (!tracking)
            return;
        tracking = false;
        targetRemoved?.Invoke();
    }

    public void AimTarget()
    {
        var at = m_TracingTarget!.position;
        targetPoint = at;
        drawTo(at);
    }

    private void drawTo(Vector2 at)
    {
        if (laser == null || rootPoint == null)
            return;
        // The line lives at the root; its far end reaches the target.
        var root = rootPoint.Position2D;
        Transform.Position = new Vector3(root, 0f);
        laser.PositionCount = 2;
        laser.SetPosition(0, Vector2.Zero);
        laser.SetPosition(1, at - root);
    }

    public void SleepTracer()
    {
        m_TracingTarget = null;
        tracking = false;
        rootPoint = null;
        if (laser != null)
            laser.PositionCount = 0;
    }
}
