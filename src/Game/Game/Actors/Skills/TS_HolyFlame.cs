using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Holy Flame: a burning sword shows at the tower's fire point during the cast; the strike sends eight hits at random enemies in range, each with its own critical roll.</summary>
public sealed class TS_HolyFlameData : TowerSkillData
{
    /// <summary>The damage of each of the damager's hits.</summary>
    public required DamageInfo damageInfo { get; init; }

    /// <summary>The sword shown during the cast (carries a <see cref="HolyFlameSwordFX"/>; it returns itself).</summary>
    public required Template swordFX { get; init; }

    /// <summary>The slash played at the tower.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The damager of the hits (carries a <see cref="HolyFlameDamager"/>; it returns itself after its last hit).</summary>
    public required Template damager { get; init; }

    public string? sfx { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_HolyFlameAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(swordFX);
        templates.Add(fxTemplate);
        templates.Add(damager);
    }

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<HolyFlameSwordFX>(validation, this, swordFX, "$.swordFX", "a flaming sword");
        SkillContent.Require<HolyFlameDamager>(validation, this, damager, "$.damager", "a holy flame damager");
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        SkillContent.Forbid<AutoDestroy>(validation, this, swordFX, "$.swordFX", "the sword goes back by itself a second after the cast");
        SkillContent.Forbid<AutoDestroy>(validation, this, damager, "$.damager", "the damager goes back by itself after its last hit");
    }
}

/// <summary>
/// The Holy Flame agent. The sword is held from the cast's start to its end (or cancel, stop, removal), then fades
/// for a second; the damager lives from the effect notice until its last hit.
/// </summary>
public sealed class TS_HolyFlameAgent : TowerSkillAgent
{
    private readonly TS_HolyFlameData holyFlameData;
    private HolyFlameSwordFX? swordFX;

    public TS_HolyFlameAgent(TS_HolyFlameData data, GameObject obj)
        : base(data, obj)
    {
        holyFlameData = data;
    }

    /// <summary>The sword of the current cast, or null.</summary>
    public HolyFlameSwordFX? sword => swordFX;

    /// <summary>The last damager sent, for checks.</summary>
    public HolyFlameDamager? lastDamager { get; private set; }

    public override void CastStart()
    {
        RemoveSwordFX();
        swordFX = Poolable.TryGetPoolable<HolyFlameSwordFX>(holyFlameData.swordFX);
        swordFX?.OnEffect(affector.firePoint ?? affector.Transform);
        PlaySound(holyFlameData.sfx);
        if (liveTarget == null)
            InvalidCast();
    }

    protected override void OnEffect()
    {
        float damage = holyFlameData.damageInfo.GetCalculatedDamage(m_Tower.towerStats);
        var turret = affector.targetter.turret;
        EffectPlayback.Play(holyFlameData.fxTemplate, affector.targetter.Transform.Position2D, turret?.LocalScale);
        var d = Poolable.TryGetPoolable<HolyFlameDamager>(holyFlameData.damager);
        if (d == null)
            return;
        lastDamager = d;
        d.OnEffect(m_Tower, damage);
    }

    /// <summary>The held sword fades and goes; nothing when none is held.</summary>
    public void RemoveSwordFX()
    {
        var s = swordFX;
        if (s == null)
            return;
        swordFX = null;
        s.LazyRemove();
    }

    protected override void CastEnd()
    {
        RemoveSwordFX();
        EndCast();
    }

    protected override void InvalidCast()
    {
        RemoveSwordFX();
        CancelCast();
    }

    public override void StopCast(bool forceStop) => RemoveSwordFX();

    public override void Removed()
    {
        RemoveSwordFX();
        base.Removed();
    }
}
