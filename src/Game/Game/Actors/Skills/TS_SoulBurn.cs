using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Soul Burn: a shot at the target; when the tower kills that very target before the cast is over, mana flows back.</summary>
public sealed class TS_SoulBurnData : DamageSkillData
{
    /// <summary>The shot (carries a <see cref="BaseProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>Played at the fire point as the shot leaves; releases itself.</summary>
    public Template? startFXTemplate { get; init; }

    /// <summary>Mana given back for the kill (capped at the tower's full mana).</summary>
    public int restoreMana { get; init; } = 30;

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_SoulBurnAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(projectileTemplate);
        templates.Add(startFXTemplate);
    }

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<BaseProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a projectile");
        SkillContent.Require<FXBase>(validation, this, startFXTemplate, "$.startFXTemplate", "an effect", required: false);
        if (restoreMana < 0)
            validation.Error(this, $"restoreMana is {restoreMana}; the mana given back is 0 or more", SkillContent.PathOf(this, "$.restoreMana"));
    }
}

/// <summary>The Soul Burn agent: the shot on the cast notice; the tower's kill of the shot's target gives mana until the end notice.</summary>
public sealed class TS_SoulBurnAgent : TowerSkillAgent
{
    private readonly TS_SoulBurnData soulBurnData;
    private readonly Action<Targetable> killTarget;
    private bool killSubscribed;
    private Targetable? hitTarget;

    public TS_SoulBurnAgent(TS_SoulBurnData data, GameObject obj)
        : base(data, obj)
    {
        soulBurnData = data;
        killTarget = KillTarget;
        affector.killTarget += killTarget;
        killSubscribed = true;
    }

    /// <summary>Shots fired and mana refunds given, for checks.</summary>
    public int shots { get; private set; }

    public int refunds { get; private set; }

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

        EffectPlayback.Play(soulBurnData.startFXTemplate, affector.firePosition);
        var shot = Poolable.TryGetPoolable<BaseProjectile>(soulBurnData.projectileTemplate);
        if (shot == null)
            return;
        hitTarget = t;
        shot.Initalize(affector, AttackType.Effect);
        var info = soulBurnData.damageInfo;
        shot.SetDamage(info.GetCalculatedDamage(m_Tower.towerStats), false, info.damageType);
        shot.FireAtTarget(affector.firePosition, t);
        shots++;
        PlaySound(soulBurnData.castSFX);
    }

    private void KillTarget(Targetable killed)
    {
        if (hitTarget == null || !ReferenceEquals(hitTarget, killed))
            return;
        affector.ChangeMana(soulBurnData.restoreMana, true);
        hitTarget = null;
        refunds++;
    }

    protected override void CastEnd()
    {
        hitTarget = null;
        EndCast();
    }

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }

    public override void Removed()
    {
        base.Removed();
        hitTarget = null;
        if (!killSubscribed)
            return;
        killSubscribed = false;
        affector.killTarget -= killTarget;
    }
}
