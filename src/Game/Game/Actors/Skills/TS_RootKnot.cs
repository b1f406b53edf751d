using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Totems;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Root Knot: roots a totem under the target that restrains the enemies entering it, with a damager at the same spot.</summary>
public sealed class TS_RootKnotData : TowerSkillData
{
    /// <summary>The root totem (carries a <see cref="TargetableTotem"/>).</summary>
    public required Template totemTemplate { get; init; }

    /// <summary>The damager at the root's spot (carries a <see cref="ColliderDamager"/> and its own timed return).</summary>
    public required Template damagerTemplate { get; init; }

    /// <summary>The one buff the root hands out.</summary>
    public required ScriptableBuff restraintBuff { get; init; }

    public required DamageInfo damageInfo { get; init; }

    /// <summary>Where on the target's box the root goes.</summary>
    public FXPointer pointer { get; init; } = new FXPointer();

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_RootKnotAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(totemTemplate);
        templates.Add(damagerTemplate);
    }

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TargetableTotem>(validation, this, totemTemplate, "$.totemTemplate", "a targetable totem");
        SkillContent.Require<ColliderDamager>(validation, this, damagerTemplate, "$.damagerTemplate", "a collider damager");
        // The damager hits what it touches and never returns itself: only its timed return brings it back.
        if (damagerTemplate != null && !SkillContent.Carries<AutoDestroy>(damagerTemplate))
            validation.Error(this, $"the damager {damagerTemplate.ContentPath} needs an AutoDestroy to go back to its pool", SkillContent.PathOf(this, "$.damagerTemplate"));
    }
}

/// <summary>
/// The Root Knot agent: at the effect notice, with a live target, a root totem under it (the restraint for whoever
/// enters) and a damager on the same spot; without a target or a totem the cast is cancelled.
/// </summary>
public sealed class TS_RootKnotAgent : TowerSkillAgent
{
    private readonly TS_RootKnotData rootKnotData;

    public TS_RootKnotAgent(TS_RootKnotData data, GameObject obj)
        : base(data, obj)
    {
        rootKnotData = data;
    }

    /// <summary>The last root placed, for checks.</summary>
    public TargetableTotem? lastTotem { get; private set; }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        var t = liveTarget;
        var totem = t == null ? null : Poolable.TryGetPoolable<TargetableTotem>(rootKnotData.totemTemplate);
        if (t == null || totem == null)
        {
            InvalidCast();
            return;
        }

        totem.InitalizeTotem(affector);
        totem.ChangeBuffList(rootKnotData.restraintBuff);
        var bound = t.GetUnitBound();
        Vector2 p = (bound != null ? bound.GetPivotWorldPoint(rootKnotData.pointer.pivot) : t.position) + rootKnotData.pointer.offset;
        totem.Transform.Position = new Vector3(p, 0f);
        lastTotem = totem;
        var damager = Poolable.TryGetPoolable<ColliderDamager>(rootKnotData.damagerTemplate);
        if (damager != null)
        {
            damager.Transform.Position = new Vector3(p, 0f);
            var info = rootKnotData.damageInfo;
            damager.Initalize(info.GetCalculatedDamage(m_Tower.towerStats), false, info.damageType, AttackType.Effect, affector);
        }

        PlaySound(rootKnotData.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
