using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Barrier: every period a cycling boss raises a barrier against distant attackers; it breaks after the boss has lost a set amount of health.</summary>
public sealed class ES_BarrierData : EnemySkillData
{
    /// <summary>Health the boss loses under one barrier before it breaks.</summary>
    public int barrierHealth { get; init; } = 100000;

    public required Template timedBahaviorTemplate { get; init; }

    /// <summary>Seconds between two raisings; each also restarts the break budget of a barrier still up.</summary>
    public float repeatTimer { get; init; } = 20f;

    /// <summary>Attackers this far or farther (world units) are weakened.</summary>
    public float distanceThreshold { get; init; } = 3f;

    /// <summary>The factor of their damage that passes.</summary>
    public float reductionRate { get; init; } = 0.1f;

    /// <summary>Shown on the boss while the barrier is up; the skill gives it back itself.</summary>
    public Template? barrierFXTemplate { get; init; }

    /// <summary>Played as the barrier breaks; releases itself.</summary>
    public Template? barrierExplosionTemplate { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_BarrierAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(timedBahaviorTemplate);
        templates.Add(barrierFXTemplate);
        templates.Add(barrierExplosionTemplate);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBahaviorTemplate, "$.timedBahaviorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, barrierExplosionTemplate, "$.barrierExplosionTemplate", "an effect", required: false);
        SkillContent.Forbid<AutoDestroy>(validation, this, barrierFXTemplate, "$.barrierFXTemplate", "the barrier stays until it breaks, and the skill gives it back then");
        if (barrierHealth <= 0)
            validation.Error(this, $"barrierHealth is {barrierHealth}; the barrier breaks after a loss above 0", SkillContent.PathOf(this, "$.barrierHealth"));
        if (repeatTimer <= 0f)
            validation.Error(this, $"repeatTimer is {repeatTimer}; the barrier rises after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTimer"));
        if (reductionRate is < 0f or > 1f)
            validation.Error(this, $"reductionRate is {reductionRate}; it is the factor of the damage that passes, 0 to 1", SkillContent.PathOf(this, "$.reductionRate"));
    }
}

/// <summary>The barrier agent: Down until the first tick, Up until the budget is spent, Down, Up again at the next tick.</summary>
public sealed class ES_BarrierAgent : EnemySkillAgent
{
    private readonly ES_BarrierData barrierData;
    private readonly HarvesterCycleController harvester;
    private readonly SkillTimer barrierTimer;
    private readonly Action onHealthChanged;
    private bool subscribed;
    private GameObject? barrierFX;

    public ES_BarrierAgent(ES_BarrierData data, GameObject obj)
        : base(data, obj)
    {
        barrierData = data;
        harvester = controller as HarvesterCycleController
                    ?? throw new InvalidOperationException($"The barrier needs a {nameof(HarvesterCycleController)}; '{obj.Name}' is a {controller.GetType().Name}.");
        onHealthChanged = HealthChanged;
        barrierTimer = CreateTimer(data.timedBahaviorTemplate);
        begin();
    }

    private void begin()
    {
        harvester.SetupBarrier(barrierData.distanceThreshold, barrierData.reductionRate);
        if (!subscribed)
        {
            harvester.healthChanged += onHealthChanged;
            subscribed = true;
        }

        if (!enemyGoneOrDead)
            barrierTimer.Start(barrierData.repeatTimer, onEffect, repeat: true, controller.Transform);
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        startingHealth = 0;
        begin();
    }

    /// <summary>The health when the barrier was last raised or renewed.</summary>
    public int startingHealth { get; private set; }

    public bool barrierUp => harvester.onBarrier;

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        if (!harvester.onBarrier)
        {
            releaseFX();
            if (barrierData.barrierFXTemplate != null)
            {
                barrierFX = Poolable.TryGetPoolable(barrierData.barrierFXTemplate);
                barrierFX.Transform.SetParent(controller.targetableTransform);
                barrierFX.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                barrierFX.Transform.LocalScale = System.Numerics.Vector3.One;
            }
        }

        harvester.BarrierEnabled(true);
        startingHealth = harvester.currentHP;
    }

    private void HealthChanged()
    {
        if (!harvester.onBarrier || harvester.isDead)
            return;
        if (startingHealth - harvester.currentHP >= barrierData.barrierHealth)
            RemoveBarrier();
    }

    private void RemoveBarrier()
    {
        releaseFX();
        if (harvester.onBarrier)
            EffectPlayback.Play(barrierData.barrierExplosionTemplate, controller.targetableTransform.Position2D);
        harvester.BarrierEnabled(false);
    }

    private void releaseFX()
    {
        var fx = barrierFX;
        barrierFX = null;
        if (fx != null && !fx.IsDestroyed && fx.ActiveSelf)
            Poolable.TryPool(fx);
    }

    protected override void InvalidCast() => StopCast(false);

    protected override void CastEnd() => StopCast(false);

    public override void StopCast(bool forceStop)
    {
        RemoveBarrier();
        barrierTimer.Clear();
    }

    protected override void OnRemoved()
    {
        StopCast(false);
        if (!subscribed)
            return;
        subscribed = false;
        if (!harvester.IsDestroyed)
            harvester.healthChanged -= onHealthChanged;
    }
}
