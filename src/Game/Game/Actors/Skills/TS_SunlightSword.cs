using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Sunlight Sword: the tower's figure leaps over the target and strikes and stuns a circle there.</summary>
public sealed class TS_SunlightSwordData : DamageSkillData
{
    public required ScriptableBuff stunDebuff { get; init; }

    /// <summary>The stun a boss gets instead.</summary>
    public required ScriptableBuff bossStunDebuff { get; init; }

    /// <summary>Radius of the strike around the target's point.</summary>
    public float range { get; init; }

    public int enemyMask { get; init; } = ~0;

    public Template? effectFXTemplate { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_SunlightSwordAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(effectFXTemplate);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, effectFXTemplate, "$.effectFXTemplate", "an effect", required: false);
        if (!(range > 0f))
            validation.Error(this, $"range is {range}; the strike needs a radius above 0", SkillContent.PathOf(this, "$.range"));
    }
}

/// <summary>
/// The Sunlight Sword agent: a lock held from the cast's start to its end; the figure over the target on the ready
/// notice, the strike on the effect notice, and the figure home again on every way out of the cast.
/// </summary>
public sealed class TS_SunlightSwordAgent : TowerSkillAgent
{
    private readonly TS_SunlightSwordData sunlightData;
    private readonly Transform visual;
    private readonly List<Targetable> struck = new List<Targetable>(SkillQuery.SCRATCH_CAPACITY);
    private Vector2 targetPoint;
    private bool transactionLock;

    public TS_SunlightSwordAgent(TS_SunlightSwordData data, GameObject obj)
        : base(data, obj, listenCastReady: true)
    {
        sunlightData = data;
        visual = animator.Transform;
        transactionLock = false;
    }

    /// <summary>Whether a cast holds the lock, strikes made, and the figure's transform, for checks.</summary>
    public bool isLocked => transactionLock;

    public int strikes { get; private set; }

    public Transform figure => visual;

    public override void CastStart()
    {
        if (transactionLock)
        {
            // A lock left from a cast that never ended would hold the tower in its cast for good: this cast is
            // called off instead, and the lock is let go so the next one runs.
            InvalidCast();
            return;
        }

        transactionLock = true;
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPoint = t.position;
        PlaySound(sunlightData.castSFX);
    }

    protected override void OnCastReady()
    {
        if (liveTarget is { } t)
            targetPoint = t.position;
        visual.Position = new Vector3(targetPoint.X, targetPoint.Y + m_Tower.Transform.LocalPosition.Y, 0f);
    }

    protected override void OnEffect()
    {
        var info = sunlightData.damageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        struck.Clear();
        SkillQuery.TargetsInCircle(targetPoint, sunlightData.range, sunlightData.enemyMask, struck);
        for (int i = 0; i < struck.Count; i++)
        {
            var victim = struck[i];
            if (!Damager.IsAlive(victim))
                continue;
            victim.TakeDamage(damage, info.damageType, affector, AttackType.Effect, false);
            var stun = victim is EnemyController { tier: EnemyData.EnemyTier.Boss } ? sunlightData.bossStunDebuff : sunlightData.stunDebuff;
            victim.buffableEntity.AddBuff(stun.InitializeBuff(victim.GameObject, m_Tower.GameObject));
        }

        struck.Clear();
        strikes++;
        EffectPlayback.Play(sunlightData.effectFXTemplate, targetPoint);
    }

    private void release()
    {
        if (!animator.IsDestroyed)
            visual.LocalPosition = Vector3.Zero;
        transactionLock = false;
    }

    protected override void CastEnd()
    {
        affector.CastEnd();
        release();
    }

    protected override void InvalidCast()
    {
        CancelCast();
        release();
    }

    public override void StopCast(bool forceStop) => release();

    public override void Removed()
    {
        StopCast(false);
        base.Removed();
    }
}
