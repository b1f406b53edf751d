using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Ice Pillar: a channelled column of ice that damages and slows everything in a circle at fixed intervals.</summary>
public sealed class TS_IcePillarData : TowerSkillData
{
    /// <summary>One pillar's look; it releases itself.</summary>
    public required Template pillarTemplate { get; init; }

    /// <summary>The timer driver the channel runs on.</summary>
    public required Template timeBehaviorTemplate { get; init; }

    public required DamageInfo tickDamageInfo { get; init; }

    public required ScriptableBuff slowDebuff { get; init; }

    public float rangeRadius { get; init; }

    /// <summary>Seconds of channelling.</summary>
    public float duration { get; init; }

    /// <summary>Seconds between ticks; the first comes with the cast.</summary>
    public float tickIntervalTime { get; init; }

    /// <summary>Where each pillar stands against the aimed point, taken in turn.</summary>
    public Vector2[] spawnLocalPositions { get; init; } = [];

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_IcePillarAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(pillarTemplate);
        templates.Add(timeBehaviorTemplate);
    }

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(tickDamageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(tickDamageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timeBehaviorTemplate, "$.timeBehaviorTemplate", "a timer driver");
        if (!SkillContent.Carries<AutoDestroy>(pillarTemplate))
            validation.Error(this, $"the template {pillarTemplate.ContentPath} has no {nameof(AutoDestroy)}; the skill leaves its pillars and never takes them back", SkillContent.PathOf(this, "$.pillarTemplate"));
        if (spawnLocalPositions.Length == 0)
            validation.Error(this, "spawnLocalPositions is empty; each pillar stands at one of its offsets", SkillContent.PathOf(this, "$.spawnLocalPositions"));
        if (!(rangeRadius > 0f))
            validation.Error(this, $"rangeRadius is {rangeRadius}; the circle needs a radius above 0", SkillContent.PathOf(this, "$.rangeRadius"));
        if (!(duration > 0f) || !(tickIntervalTime > 0f))
            validation.Error(this, $"duration ({duration}) and tickIntervalTime ({tickIntervalTime}) are above 0", SkillContent.PathOf(this, "$.duration"));
    }
}

/// <summary>
/// The Ice Pillar agent: the channel from the cast notice until its duration timer ends it, a tick at once and then
/// every interval; every way out clears both timers and frees the aim.
/// </summary>
public sealed class TS_IcePillarAgent : TowerSkillAgent
{
    private readonly TS_IcePillarData icePillarData;
    // Both timers run on one driver, so their order at a shared moment never depends on which pooled driver came first.
    private readonly Timer durationTimer;
    private readonly RepeatingTimer tickDamageTimer;
    private TimedBehavior? timeBehavior;
    private readonly ChannelGuard channel;
    private readonly Action castEnd;
    private readonly Action takeDamage;
    private readonly Action calculateTickDamage;
    private readonly List<Targetable> struck = new List<Targetable>(SkillQuery.SCRATCH_CAPACITY);
    private bool statSubscribed;
    private Vector2 targetPoint;
    private int spawnRepeatIndex;
    private float tickDamage;

    public TS_IcePillarAgent(TS_IcePillarData data, GameObject obj)
        : base(data, obj, endOnCastNotice: false)
    {
        icePillarData = data;
        channel = new ChannelGuard(m_Tower);
        castEnd = CastEnd;
        takeDamage = TakeDamage;
        durationTimer = new Timer(data.duration, castEnd);
        tickDamageTimer = new RepeatingTimer(data.tickIntervalTime, takeDamage);
        calculateTickDamage = CalculateTickDamage;
        m_Tower.towerStats.statChanged += calculateTickDamage;
        statSubscribed = true;
    }

    /// <summary>Whether a channel runs, ticks dealt, where the pillars stood (in order), for checks.</summary>
    public bool isChanneling => timeBehavior != null;

    public int ticks { get; private set; }

    public readonly List<Vector2> pillars = new List<Vector2>(16);

    public float currentTickDamage => tickDamage;

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPoint = t.position;
        spawnRepeatIndex = 0;
        CalculateTickDamage();
    }

    public void CalculateTickDamage()
    {
        if (!m_Tower.IsDestroyed)
            tickDamage = icePillarData.tickDamageInfo.GetCalculatedDamage(m_Tower.towerStats);
    }

    protected override void OnEffect()
    {
        // The channel replays the cast clip; its notice during a channel is not a new cast.
        if (timeBehavior != null)
            return;
        if (liveTarget is { } t)
            targetPoint = t.position;
        channel.Begin();
        durationTimer.Reset();
        tickDamageTimer.Reset();
        var driver = Poolable.TryGetPoolable<TimedBehavior>(icePillarData.timeBehaviorTemplate)
                     ?? throw new InvalidOperationException($"The timer template {icePillarData.timeBehaviorTemplate} carries no {nameof(TimedBehavior)}.");
        driver.Transform.SetParent(m_Tower.Transform);
        driver.StartTimer(durationTimer);
        driver.StartTimer(tickDamageTimer);
        timeBehavior = driver;
        TakeDamage();
        PlaySound(icePillarData.castSFX);
    }

    /// <summary>One tick: the next pillar, and the damage and slow on every live target in the circle, of any layer.</summary>
    public void TakeDamage()
    {
        var offsets = icePillarData.spawnLocalPositions;
        var pillar = Poolable.TryGetPoolable(icePillarData.pillarTemplate);
        if (pillar != null)
        {
            if (spawnRepeatIndex >= offsets.Length)
                spawnRepeatIndex = 0;
            var at = targetPoint + offsets[spawnRepeatIndex];
            pillar.Transform.Position = new Vector3(at, 0f);
            pillars.Add(at);
            spawnRepeatIndex++;
        }

        struck.Clear();
        SkillQuery.TargetsInCircle(targetPoint, icePillarData.rangeRadius, PhysicsWorld.ALL_LAYERS, struck);
        var type = icePillarData.tickDamageInfo.damageType;
        for (int i = 0; i < struck.Count; i++)
        {
            var victim = struck[i];
            victim.TakeDamage(tickDamage, type, affector, AttackType.Effect, false);
            if (!victim.isDead)
                victim.buffableEntity.AddBuff(icePillarData.slowDebuff.InitializeBuff(victim.GameObject, m_Tower.GameObject));
        }

        struck.Clear();
        ticks++;
    }

    /// <summary>Empties the driver without firing its timers and gives it back; safe inside its own callback and when none is held.</summary>
    private void ClearTimeBehavior()
    {
        var d = timeBehavior;
        if (d == null)
            return;
        timeBehavior = null;
        if (d.IsDestroyed)
            return;
        d.SafetyAllClearTimer();
        Poolable.TryPool(d.GameObject);
    }

    protected override void CastEnd()
    {
        ClearTimeBehavior();
        EndCast();
        channel.End();
    }

    protected override void InvalidCast()
    {
        CancelCast();
        ClearTimeBehavior();
        channel.End();
    }

    public override void StopCast(bool forceStop)
    {
        ClearTimeBehavior();
        channel.End();
    }

    public override void Removed()
    {
        ClearTimeBehavior();
        base.Removed();
        channel.End();
        if (!statSubscribed)
            return;
        statSubscribed = false;
        m_Tower.towerStats.statChanged -= calculateTickDamage;
    }
}
