using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Hydro Laser: a channelled water beam on one enemy, each tick with its own critical roll; a death passes the beam to the tower's next target.</summary>
public sealed class TS_HydroLaserData : DamageSkillData
{
    /// <summary>The beam (carries a <see cref="HydroLaser"/>).</summary>
    public required Template hydroLaserTemplate { get; init; }

    /// <summary>Seconds between ticks.</summary>
    public float tickTime { get; init; }

    /// <summary>Seconds of the channel spent on a target.</summary>
    public float duration { get; init; }

    public string? skillSFX { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_HydroLaserAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(hydroLaserTemplate);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<HydroLaser>(validation, this, hydroLaserTemplate, "$.hydroLaserTemplate", "a water beam");
        if (!(tickTime > 0f) || !(duration > 0f))
            validation.Error(this, $"tickTime ({tickTime}) and duration ({duration}) are above 0", SkillContent.PathOf(this, "$.tickTime"));
    }
}

/// <summary>
/// The Hydro Laser agent: the beam on the cast notice; the beam's callback ends the cast, and a cancel, stop or
/// removal stops the beam without it. The turret holds still for the whole channel.
/// </summary>
public sealed class TS_HydroLaserAgent : TowerSkillAgent
{
    private readonly TS_HydroLaserData laserData;
    private readonly Action castEnd;
    private HydroLaser? laser;

    public TS_HydroLaserAgent(TS_HydroLaserData data, GameObject obj)
        : base(data, obj, endOnCastNotice: false)
    {
        laserData = data;
        castEnd = CastEnd;
    }

    /// <summary>The beam of the current cast, or null.</summary>
    public HydroLaser? beam => laser;

    /// <summary>Channels ended by the beam's callback, for checks.</summary>
    public int channelsEnded { get; private set; }

    public override void CastStart() => affector.targetter.SetRotatableAim(false);

    protected override void OnEffect()
    {
        // The channel replays the cast clip; its notice while a beam is held is not a new cast.
        if (laser != null)
            return;
        animator.CastChannelingTriggerOn();
        var beam = Poolable.TryGetPoolable<HydroLaser>(laserData.hydroLaserTemplate);
        if (beam == null)
        {
            InvalidCast();
            return;
        }

        laser = beam;
        beam.damageInfo = laserData.damageInfo;
        beam.Setup(affector, laserData.duration, laserData.tickTime, castEnd);
        PlaySound(laserData.skillSFX ?? laserData.castSFX);
    }

    private void stopBeam()
    {
        var b = laser;
        laser = null;
        b?.StopCast();
    }

    private void freeAim()
    {
        if (!m_Tower.IsDestroyed)
            affector.targetter.SetRotatableAim(true);
    }

    protected override void CastEnd()
    {
        if (!ownerExists)
            return;
        laser = null;
        channelsEnded++;
        freeAim();
        affector.CastEnd();
    }

    protected override void InvalidCast()
    {
        CancelCast();
        freeAim();
        stopBeam();
    }

    public override void StopCast(bool forceStop)
    {
        freeAim();
        stopBeam();
    }

    public override void Removed()
    {
        stopBeam();
        freeAim();
        base.Removed();
    }
}

/// <summary>
/// The water beam: in fixed steps it looks for a target through the tower's targetter, ticks damage on it, and ends
/// the channel (its callback, once) when the channel's time on targets is spent or no target is left; it returns
/// itself to its pool when it ends or is stopped.
/// </summary>
public class HydroLaser : Component, IPoolHooks
{
    public enum State
    {
        SearchTarget = 0,
        Hit = 1,
        Disable = 2,
    }

    /// <summary>The flash at the struck end (a child, switched on while a target is held).</summary>
    public Transform? shockWaveParticle;

    public float textureScrollSpeed = 8f;

    public float textureLengthScale = 3f;

    public LineRenderer? laserLine { get; private set; }

    public float damage { get; private set; }

    public float duration { get; private set; }

    public float durationCount { get; private set; }

    public float tickTime { get; private set; }

    public float tickCount { get; private set; }

    public State state { get; private set; } = State.Disable;

    public Targetable? currentTarget { get; private set; }

    public AttackAffector? affector { get; private set; }

    public Vector2 firePoint { get; private set; }

    public Vector2 targetPoint { get; private set; }

    public DamageInfo? damageInfo;

    private Action? endCast;

    /// <summary>Ticks dealt and critical ticks among them in this channel, for checks.</summary>
    public int ticks { get; private set; }

    public int criticalTicks { get; private set; }

    protected override void Awake()
    {
        laserLine = GameObject.GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
        laserLine.Texture = ProceduralTextures.Stripes("water-beam", 32, 8, new Color(0.35f, 0.7f, 1f), new Color(0.85f, 0.97f, 1f, 0.85f));
        laserLine.TextureMode = LineTextureMode.Tile;
        laserLine.Width = 0.16f;
        laserLine.SortingOrder = 29;
        ResetLine();
    }

    public void SetDamage(DamageInfo info) => damageInfo = info;

    public void Setup(AttackAffector affector, float duration, float tickTime, Action callback)
    {
        this.affector = affector;
        this.duration = duration;
        this.tickTime = tickTime;
        endCast = callback;
        tickCount = tickTime;
        durationCount = 0f;
        ticks = 0;
        criticalTicks = 0;
        firePoint = affector.firePosition;
        Transform.Position = new Vector3(firePoint, 0f);
        ResetLine();
        state = State.SearchTarget;
    }

    protected override void FixedUpdate()
    {
        float step = Time.DeltaTime;
        switch (state)
        {
            case State.SearchTarget:
                SearchTarget();
                if (state != State.Disable)
                    UpdateVisual(step);
                break;
            case State.Hit:
                if (durationCount >= duration)
                {
                    EndCast();
                    return;
                }

                if (!Damager.IsAlive(currentTarget))
                {
                    state = State.SearchTarget;
                    return;
                }

                if (tickCount >= tickTime)
                {
                    TickDamage();
                    tickCount = 0f;
                }

                tickCount += step;
                durationCount += step;
                UpdateVisual(step);
                break;
        }
    }

    public void SearchTarget()
    {
        var targetter = affector?.targetter;
        if (targetter == null)
        {
            EndCast();
            return;
        }

        targetter.TrySearchTarget();
        currentTarget = targetter.currentTarget;
        if (!Damager.IsAlive(currentTarget))
        {
            EndCast();
            return;
        }

        state = State.Hit;
        if (shockWaveParticle != null)
        {
            shockWaveParticle.GameObject.SetActive(true);
            float facing = targetter.turret == null || targetter.turret.LocalScale.X > 0f ? 0.6f : -0.6f;
            shockWaveParticle.LocalScale = new Vector3(0.6f, 0.6f, facing);
        }
    }

    public void TickDamage()
    {
        if (!Damager.IsAlive(currentTarget) || affector == null || damageInfo == null)
        {
            state = State.SearchTarget;
            return;
        }

        damage = damageInfo.GetCalculatedDamage(affector.stat);
        bool critical = IsCritical();
        if (critical)
        {
            damage *= affector.stat.criticalRate.Value;
            criticalTicks++;
        }

        ticks++;
        currentTarget!.TakeDamage(damage, damageInfo.damageType, affector, AttackType.Effect, critical);
    }

    /// <summary>The critical roll: the chance × 100 against a whole number from 1 to 99.</summary>
    public bool IsCritical() => affector != null && affector.stat.criticalChance.Value * 100f >= GameRandom.Shared.Range(1, 100);

    private void UpdateVisual(float step)
    {
        if (Damager.IsAlive(currentTarget))
            targetPoint = currentTarget!.position;
        if (laserLine == null)
            return;
        laserLine.PositionCount = 2;
        laserLine.SetPosition(0, firePoint);
        laserLine.SetPosition(1, targetPoint);
        laserLine.TextureScale = Vector2.Distance(firePoint, targetPoint) / textureLengthScale;
        laserLine.TextureOffset -= step * textureScrollSpeed;
        if (shockWaveParticle != null)
            shockWaveParticle.Position = new Vector3(targetPoint, 0f);
    }

    /// <summary>Ends the channel: its callback once, then the beam back in its pool; nothing when already ended.</summary>
    public void EndCast() => finish(true);

    /// <summary>Stops the channel without its callback.</summary>
    public void StopCast() => finish(false);

    private void finish(bool callBack)
    {
        if (state == State.Disable)
            return;
        state = State.Disable;
        currentTarget = null;
        affector = null;
        var callback = endCast;
        endCast = null;
        if (callBack)
            callback?.Invoke();
        ResetLine();
        Poolable.TryPool(GameObject);
    }

    public void ResetLine()
    {
        if (laserLine != null)
            laserLine.PositionCount = 0;
        shockWaveParticle?.GameObject.SetActive(false);
    }

    void IPoolHooks.Prepare()
    {
        state = State.Disable;
    }

    void IPoolHooks.Clean()
    {
        state = State.Disable;
        currentTarget = null;
        affector = null;
        endCast = null;
        damageInfo = null;
    }
}
