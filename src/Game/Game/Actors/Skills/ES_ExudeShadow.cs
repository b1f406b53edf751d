using System.Collections;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Exude shadow: a while after its spawn the boss charges for a long time; enough hits and enough damage break the
/// charge, and an unbroken one releases a band of shadow toward the board's centre that debuffs the towers in it.
/// </summary>
public sealed class ES_ExudeShadowData : EnemySkillData
{
    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Seconds from the spawn, or from the end of a charge, to the next charge.</summary>
    public float repeatTime { get; init; } = 80f;

    /// <summary>Seconds a charge takes.</summary>
    public float castingTime { get; init; } = 60f;

    /// <summary>The debuff each tower in the band gets (no caster).</summary>
    public required ScriptableBuff debuff { get; init; }

    /// <summary>Health changes during a charge that put out its arcane glow.</summary>
    public int hitCountThreshold { get; init; } = 2000;

    /// <summary>Health lost during a charge that puts out its shadow glow.</summary>
    public int damageThreshold { get; init; } = 100000;

    /// <summary>The band: its length (x) from the boss toward the centre and its width (y).</summary>
    public Vector2 range { get; init; }

    /// <summary>The physics layers of the towers.</summary>
    public int towerMask { get; init; }

    /// <summary>The released band (carries an <see cref="ExudeShadowFX"/>; releases itself).</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The two glows on the boss while it charges; the skill gives them back itself.</summary>
    public Template? arcaneFXTemplate { get; init; }

    public Template? shadowFXTemplate { get; init; }

    /// <summary>Played at the boss when its charge is broken; releases itself.</summary>
    public Template? failedFXTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(arcaneFXTemplate);
        templates.Add(failedFXTemplate);
        templates.Add(fxTemplate);
        templates.Add(shadowFXTemplate);
        templates.Add(timedBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_ExudeShadowAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<ExudeShadowFX>(validation, this, fxTemplate, "$.fxTemplate", "a shadow band effect", required: false);
        SkillContent.Require<FXBase>(validation, this, failedFXTemplate, "$.failedFXTemplate", "an effect", required: false);
        SkillContent.Forbid<AutoDestroy>(validation, this, arcaneFXTemplate, "$.arcaneFXTemplate", "the glow stays until the charge ends, which gives it back");
        SkillContent.Forbid<AutoDestroy>(validation, this, shadowFXTemplate, "$.shadowFXTemplate", "the glow stays until the charge ends, which gives it back");
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the charge comes after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
        if (castingTime <= 0f)
            validation.Error(this, $"castingTime is {castingTime}; a charge lasts a number of seconds above 0", SkillContent.PathOf(this, "$.castingTime"));
        if (range.X <= 0f || range.Y <= 0f)
            validation.Error(this, $"range is ({range.X}, {range.Y}); the band needs a length and a width above 0", SkillContent.PathOf(this, "$.range"));
        if (towerMask == 0)
            validation.Error(this, "towerMask is 0; it reaches no tower", SkillContent.PathOf(this, "$.towerMask"));
    }
}

/// <summary>
/// The exude-shadow agent: Idle (waiting), Casting (charging), Dead (stopped for good). Each glow goes back to its
/// pool once, at its mark or at the end of the charge, whichever comes first.
/// </summary>
public sealed class ES_ExudeShadowAgent : EnemySkillAgent
{
    public enum State
    {
        Idle = 0,
        Casting = 1,
        Dead = 2,
    }

    private readonly ES_ExudeShadowData exudeShadowData;
    private readonly SkillTimer timer;
    private readonly Action onCastStart;
    private readonly Action onHealthChanged;
    private Vector2 center;
    private bool healthSubscribed;
    private GameObject? arcaneGainEnergyFX;
    private GameObject? shadowGainEnergyFX;

    // PERF: one scratch list per agent, filled by the band's query.
    private readonly List<Tower> towers = new List<Tower>();

    public ES_ExudeShadowAgent(ES_ExudeShadowData data, GameObject obj)
        : base(data, obj)
    {
        exudeShadowData = data;
        center = TowerManagement.GetGrid()?.center ?? Vector2.Zero;
        timer = CreateTimer(data.timedBehaviorTemplate);
        onCastStart = CastStart;
        onHealthChanged = HealthChanged;
        begin();
    }

    private void begin()
    {
        controller.healthChanged += onHealthChanged;
        healthSubscribed = true;
        m_State = State.Idle;
        TimerStart();
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        center = TowerManagement.GetGrid()?.center ?? Vector2.Zero;
        startingHealth = 0;
        hitCount = 0;
        destoryedHitMark = false;
        destroyedDamageMark = false;
        charged = 0f;
        lastStruck = 0;
        broken = 0;
        begin();
    }

    public State m_State { get; private set; }

    public int startingHealth { get; private set; }

    public int hitCount { get; private set; }

    public bool destoryedHitMark { get; private set; }

    public bool destroyedDamageMark { get; private set; }

    /// <summary>Seconds charged so far in the running charge.</summary>
    public float charged { get; private set; }

    /// <summary>Towers struck by the last band.</summary>
    public int lastStruck { get; private set; }

    /// <summary>Charges broken by the player so far.</summary>
    public int broken { get; private set; }

    public bool hasArcaneGlow => arcaneGainEnergyFX != null;

    public bool hasShadowGlow => shadowGainEnergyFX != null;

    private void TimerStart()
    {
        if (m_State != State.Idle || isRemoved)
            return;
        timer.Start(exudeShadowData.repeatTime, onCastStart, repeat: false, controller.Transform);
    }

    public override void CastStart()
    {
        if (enemyGoneOrDead || m_State != State.Idle)
            return;
        CountCast();
        PlayCastSound();
        timer.Clear();
        releaseGlows();
        hitCount = 0;
        destoryedHitMark = false;
        destroyedDamageMark = false;
        startingHealth = controller.currentHP;
        charged = 0f;
        arcaneGainEnergyFX = glow(exudeShadowData.arcaneFXTemplate);
        shadowGainEnergyFX = glow(exudeShadowData.shadowFXTemplate);
        m_State = State.Casting;
        controller.StartRoutine(charge());
    }

    private GameObject? glow(Template? template)
    {
        if (template == null)
            return null;
        var fx = Poolable.TryGetPoolable(template);
        fx.Transform.SetParent(controller.targetableTransform);
        fx.Transform.LocalPosition = Vector3.Zero;
        return fx;
    }

    // Counts the charge's time (not the boss's actions: a stunned or slowed boss charges all the same).
    private IEnumerator charge()
    {
        while (m_State == State.Casting && !enemyGoneOrDead)
        {
            charged += Time.DeltaTime;
            if (charged >= exudeShadowData.castingTime)
            {
                OnEffect();
                yield break;
            }

            yield return null;
        }
    }

    private void HealthChanged()
    {
        if (m_State != State.Casting || enemyGoneOrDead)
            return;
        hitCount++;
        if (!destoryedHitMark && hitCount >= exudeShadowData.hitCountThreshold)
        {
            release(ref arcaneGainEnergyFX);
            destoryedHitMark = true;
        }

        if (!destroyedDamageMark && startingHealth - controller.currentHP >= exudeShadowData.damageThreshold)
        {
            release(ref shadowGainEnergyFX);
            destroyedDamageMark = true;
        }

        if (destoryedHitMark && destroyedDamageMark)
            FailedCast();
    }

    private void FailedCast()
    {
        if (enemyGoneOrDead || m_State != State.Casting)
            return;
        releaseGlows();
        broken++;
        EffectPlayback.Play(exudeShadowData.failedFXTemplate, controller.targetableTransform.Position2D);
        m_State = State.Idle;
        TimerStart();
    }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead || m_State != State.Casting)
            return;
        Vector2 p = controller.targetableTransform.Position2D;
        Vector2 to = center - p;
        Vector2 dir = to.LengthSquared() < 1e-10f ? Vector2.UnitX : Vector2.Normalize(to);
        float a = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        Vector2 range = exudeShadowData.range;
        towers.Clear();
        lastStruck = SkillQuery.TowersInBox(p + dir * (range.X / 2f), range, a, exudeShadowData.towerMask, towers);
        for (int i = 0; i < towers.Count; i++)
        {
            var attack = towers[i].towerLevel!.affector;
            attack.buffableEntity.AddBuff(exudeShadowData.debuff.InitializeBuff(attack.GameObject, null));
        }

        towers.Clear();
        releaseGlows();
        if (exudeShadowData.fxTemplate != null && Poolable.TryGetPoolable<ExudeShadowFX>(exudeShadowData.fxTemplate) is { } band)
        {
            band.PlayFX(p);
            band.SetEulerAngle(a);
        }

        m_State = State.Idle;
        TimerStart();
    }

    public override void StopCast(bool forceStop)
    {
        releaseGlows();
        m_State = State.Dead;
    }

    protected override void OnRemoved()
    {
        StopCast(false);
        timer.Clear();
        if (!healthSubscribed)
            return;
        healthSubscribed = false;
        if (!controller.IsDestroyed)
            controller.healthChanged -= onHealthChanged;
    }

    private void releaseGlows()
    {
        release(ref arcaneGainEnergyFX);
        release(ref shadowGainEnergyFX);
    }

    // Gives a glow back once and forgets it.
    private static void release(ref GameObject? fx)
    {
        var f = fx;
        fx = null;
        if (f != null)
            Poolable.TryPool(f);
    }
}
