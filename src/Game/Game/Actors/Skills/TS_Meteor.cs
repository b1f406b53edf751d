using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Meteor: a projectile dropped from above and to one side, at random, onto the target's point.</summary>
public sealed class TS_MeteorData : TowerSkillData
{
    /// <summary>The meteor (carries a <see cref="BaseProjectile"/>).</summary>
    public required Template meteorTemplate { get; init; }

    public required DamageInfo damageInfo { get; init; }

    /// <summary>Where the meteor starts against the target's point: x to either side, y above.</summary>
    public Vector2 spawnLocalOffset { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(meteorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_MeteorAgent(this, obj);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<BaseProjectile>(validation, this, meteorTemplate, "$.meteorTemplate", "a projectile");
    }
}

/// <summary>The Meteor agent: one meteor per cast notice, its side drawn 0 (left) or 1 (right).</summary>
public sealed class TS_MeteorAgent : TowerSkillAgent
{
    private readonly TS_MeteorData meteorData;
    private Vector2 targetPoint;

    public TS_MeteorAgent(TS_MeteorData data, GameObject obj)
        : base(data, obj)
    {
        meteorData = data;
    }

    /// <summary>Where the last meteor started, for checks.</summary>
    public Vector2 lastStart { get; private set; }

    /// <summary>Where the last meteor was sent.</summary>
    public Vector2 lastTargetPoint => targetPoint;

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPoint = t.position;
    }

    protected override void OnEffect()
    {
        if (liveTarget is { } t)
            targetPoint = t.position;
        var meteor = Poolable.TryGetPoolable<BaseProjectile>(meteorData.meteorTemplate);
        if (meteor == null)
            return;
        var offset = meteorData.spawnLocalOffset;
        float x = GameRandom.Shared.Range(0, 2) == 1 ? targetPoint.X + offset.X : targetPoint.X - offset.X;
        lastStart = new Vector2(x, targetPoint.Y + offset.Y);
        var info = meteorData.damageInfo;
        meteor.Initalize(affector, AttackType.Effect);
        meteor.SetDamage(info.GetCalculatedDamage(m_Tower.towerStats), false, info.damageType);
        meteor.FireAtTarget(lastStart, targetPoint);
        PlaySound(meteorData.castSFX);
    }

    protected override void CastEnd() => affector.CastEnd();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
