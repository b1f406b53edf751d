using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Spawn Projectile: one skill shot, homing on the target or flying straight at the point where it stood.</summary>
public sealed class TS_SpawnProjectileData : DamageSkillData
{
    /// <summary>The shot (carries a <see cref="BaseProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>Whether the shot flies at a point instead of homing on the target.</summary>
    public bool nonTargetProjectile { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_SpawnProjectileAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(projectileTemplate);

    // A magical shot shows "-" on a tower without skill-damage increment.
    private bool dashWithoutIncrement => damageInfo.damageType == DamageType.Magical;

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<BaseProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a projectile");
    }
}

/// <summary>The Spawn Projectile agent: the shot on the cast notice, the cast's end on the end notice.</summary>
public sealed class TS_SpawnProjectileAgent : ShotSkillAgent
{
    private readonly TS_SpawnProjectileData spawnData;

    public TS_SpawnProjectileAgent(TS_SpawnProjectileData data, GameObject obj)
        : base(data, obj)
    {
        spawnData = data;
    }

    /// <summary>Shots fired, and the point the last straight shot flew at, for checks.</summary>
    public int shots { get; private set; }

    public Vector2 lastTargetPoint => targetPoint;

    protected override void OnEffect()
    {
        // A straight shot still flies at the point taken when the target was last seen; a homing one needs it alive.
        if (!retarget() && !spawnData.nonTargetProjectile)
        {
            InvalidCast();
            return;
        }

        var shot = Poolable.TryGetPoolable<BaseProjectile>(spawnData.projectileTemplate);
        if (shot == null)
            return;
        Vector2 firePoint = affector.firePosition;
        shot.Initalize(affector, AttackType.Effect);
        var info = spawnData.damageInfo;
        shot.SetDamage(info.GetCalculatedDamage(m_Tower.towerStats), false, info.damageType);
        if (spawnData.nonTargetProjectile)
            shot.FireAtTarget(firePoint, targetPoint);
        else
            shot.FireAtTarget(firePoint, currentTarget);
        shots++;
        PlaySound(spawnData.castSFX);
    }
}
