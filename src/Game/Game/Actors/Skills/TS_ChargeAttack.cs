using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Charge Attack: a heavy blow at the target, harder on elites and bosses, that knocks all but bosses back along their path.</summary>
public sealed class TS_ChargeAttackData : DamageSkillData
{

    /// <summary>An author's note of how far the blow should push; the push is given by <see cref="knockbackForce"/>.</summary>
    public float knockbackDistance { get; init; }

    /// <summary>Speed of the knock-back, units a second, over <see cref="KnockBack.DURATION"/>.</summary>
    public float knockbackForce { get; init; }

    public Template? hitFXTemplate { get; init; }

    /// <summary>Share of the blow dealt again to an elite or a boss.</summary>
    public float additionalDamageRate { get; init; } = 0.2f;

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(hitFXTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_ChargeAttackAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (knockbackForce < 0f)
            validation.Error(this, $"knockbackForce is {knockbackForce}; it may not be negative", SkillContent.PathOf(this, "$.knockbackForce"));
        if (additionalDamageRate < 0f)
            validation.Error(this, $"additionalDamageRate is {additionalDamageRate}; it may not be negative", SkillContent.PathOf(this, "$.additionalDamageRate"));
        SkillContent.Require<FXBase>(validation, this, hitFXTemplate, "$.hitFXTemplate", "an effect", required: false);
    }
}

/// <summary>The Charge Attack agent: the blow on the cast notice; the target is checked only then.</summary>
public sealed class TS_ChargeAttackAgent : TowerSkillAgent
{
    private readonly TS_ChargeAttackData chargeData;

    public TS_ChargeAttackAgent(TS_ChargeAttackData data, GameObject obj)
        : base(data, obj)
    {
        chargeData = data;
    }

    /// <summary>Knock-backs given so far, for checks.</summary>
    public int knockBacks { get; private set; }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        var info = chargeData.damageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        t.TakeDamage(damage, info.damageType, affector, AttackType.Effect, false);
        var enemy = t as EnemyController;
        var tier = enemy?.tier ?? EnemyData.EnemyTier.Base;
        if (tier is EnemyData.EnemyTier.Elite or EnemyData.EnemyTier.Boss && !t.isDead)
            t.TakeDamage(damage * chargeData.additionalDamageRate, info.damageType, affector, AttackType.Effect, false);
        EffectPlayback.Play(chargeData.hitFXTemplate, t.position);
        if (tier == EnemyData.EnemyTier.Boss || t.isDead || enemy == null)
            return;
        // The sound comes only with a knock-back.
        if (KnockBack.Push(enemy, chargeData.knockbackForce))
        {
            knockBacks++;
            PlaySound(chargeData.castSFX);
        }
    }

    protected override void CastEnd() => affector.CastEnd();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
