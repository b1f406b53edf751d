using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Water Ball: a ball flying straight at the target's point; it soaks an enemy, and bursts on one already soaked.</summary>
public sealed class TS_WaterBallData : TowerSkillData
{
    /// <summary>The ball (carries a <see cref="WaterBallProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>The direct hit.</summary>
    public required DamageInfo damageInfo { get; init; }

    /// <summary>The burst on every enemy around a soaked one.</summary>
    public required DamageInfo aoeDamageInfo { get; init; }

    /// <summary>The soaking.</summary>
    public required ScriptableBuff debuff { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_WaterBallAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(projectileTemplate);

    public override int TooltipPlaceholders => 2;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH, SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats), Damage(aoeDamageInfo, stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats), Damage(aoeDamageInfo, stats));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<WaterBallProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a water ball");
        SkillContent.Require<Vantorra.Engine.Physics.Collider>(validation, this, projectileTemplate, "$.projectileTemplate", "a trigger collider");
    }
}

/// <summary>The Water Ball agent: the aim point at the start, the ball on the cast notice.</summary>
public sealed class TS_WaterBallAgent : ShotSkillAgent
{
    private readonly TS_WaterBallData waterBallData;

    public TS_WaterBallAgent(TS_WaterBallData data, GameObject obj)
        : base(data, obj)
    {
        waterBallData = data;
    }

    /// <summary>Balls thrown, for checks.</summary>
    public int balls { get; private set; }

    protected override void OnEffect()
    {
        retarget();
        var ball = Poolable.TryGetPoolable<WaterBallProjectile>(waterBallData.projectileTemplate);
        if (ball == null)
            return;
        var stats = m_Tower.towerStats;
        ball.Initalize(affector, AttackType.Effect);
        ball.SetupWaterBall(affector, waterBallData.damageInfo.GetCalculatedDamage(stats), waterBallData.aoeDamageInfo.GetCalculatedDamage(stats),
                            AttackType.Effect, waterBallData.damageInfo.damageType, waterBallData.debuff);
        ball.FireAtTarget(affector.firePosition, targetPoint);
        balls++;
        PlaySound(waterBallData.castSFX);
    }
}

/// <summary>
/// The water ball: a straight shot that hits by contact; an enemy already soaked bursts (every enemy within
/// <see cref="range"/>, the struck one included, takes the burst) and is not soaked again, any other gets soaked
/// unless it resists restraint.
/// </summary>
public class WaterBallProjectile : NTLinearProjectile
{
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(aoeFXTemplate);
    }

    // Sized for a crowd in reach, so a burst into one does not grow it mid-battle.
    private readonly List<Targetable> burst = new List<Targetable>(SkillQuery.SCRATCH_CAPACITY);

    /// <summary>Radius of the burst.</summary>
    public float range = 1f;

    public int enemyMask = ~0;

    /// <summary>Played at a burst; releases itself.</summary>
    public Template? aoeFXTemplate;

    public float damage { get; private set; }

    public float aoe_Damage { get; private set; }

    public ScriptableBuff? debuff { get; private set; }

    public DamageType damageType { get; private set; }

    public void SetupWaterBall(AttackAffector affector, float damage, float aoeDamage, AttackType attackType, DamageType damageType, ScriptableBuff debuff)
    {
        m_attackAffector = affector;
        this.attackType = attackType;
        this.damage = damage;
        aoe_Damage = aoeDamage;
        this.damageType = damageType;
        this.debuff = debuff;
    }

    public override void HitTarget(Targetable target)
    {
        if (m_CurrentState == ProjectileState.Hit || !isAlive(target))
            return;
        target.TakeDamage(damage, damageType, m_attackAffector, attackType, false);
        if (debuff != null)
        {
            if (target.buffableEntity.IsContain(debuff.buffID))
            {
                var at = target.position;
                burst.Clear();
                SkillQuery.TargetsInCircle(at, range, enemyMask, burst);
                for (int i = 0; i < burst.Count; i++)
                    burst[i].TakeDamage(aoe_Damage, damageType, m_attackAffector, attackType, false);
                burst.Clear();
                EffectPlayback.Play(aoeFXTemplate, at);
            }
            else if (!target.isDead && !target.statusEntity.IsResistance(StatusEffectEntity.StatusEffect.Restraint))
            {
                target.buffableEntity.AddBuff(debuff.InitializeBuff(target.GameObject, null));
            }
        }

        if (penetrate)
        {
            hitCount++;
            if (hitCount < maxHitCount)
                return;
        }

        SetState(ProjectileState.Hit);
        ReturnToPool();
    }
}
