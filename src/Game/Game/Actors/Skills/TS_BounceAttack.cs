using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Bounce Attack: one skill projectile at the target that carries a buff to everything it hits; how it flies and bounces is its template's kind.</summary>
public sealed class TS_BounceAttackData : DamageSkillData
{
    public required Template projectileTemplate { get; init; }


    /// <summary>Put on each enemy the projectile hits.</summary>
    public required ScriptableBuff mainBuff { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(projectileTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_BounceAttackAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<BaseProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a projectile");
    }
}

/// <summary>The Bounce Attack agent: the projectile on the cast notice; a target lost by then cancels the cast.</summary>
public sealed class TS_BounceAttackAgent : TowerSkillAgent
{
    private readonly TS_BounceAttackData bounceData;

    public TS_BounceAttackAgent(TS_BounceAttackData data, GameObject obj)
        : base(data, obj)
    {
        bounceData = data;
    }

    /// <summary>Projectiles fired so far, for checks.</summary>
    public int fired { get; private set; }

    public override void CastStart()
    {
        if (liveTarget == null)
            InvalidCast();
    }

    protected override void OnEffect()
    {
        if (!ownerExists)
            return;
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        float damage = bounceData.damageInfo.GetCalculatedDamage(m_Tower.towerStats);
        var shot = Poolable.TryGetPoolable<BaseProjectile>(bounceData.projectileTemplate);
        if (shot == null)
            return;
        shot.damager.mainBuff = bounceData.mainBuff;
        shot.Initalize(affector, AttackType.Effect_Base);
        // Always physical: the record's damage type gives only the amount.
        shot.SetDamage(damage, false, DamageType.Physical);
        shot.FireAtTarget(affector.firePosition, t);
        fired++;
        PlaySound(bounceData.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
