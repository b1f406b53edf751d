using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Self Buff: puts its buffs on the tower itself; the description shows the damage of the second, a change of projectile.</summary>
public sealed class TS_SelfBuffData : TowerSkillData
{
    /// <summary>The buffs, in order; the second changes the tower's projectile.</summary>
    public required ScriptableBuff[] buffs { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_SelfBuffAgent(this, obj);

    private B_ChangeProjectile? shot => buffs.Length > 1 ? buffs[1] as B_ChangeProjectile : null;

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null || shot == null ? GetLocalizedTooltip() : FormatTooltip(Damage(shot.damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null || shot == null ? GetLocalizedTooltip() : FormatTooltip(Damage(shot.damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        // The description reads the extra shot's damage from the second buff.
        if (shot == null)
            validation.Error(this, "buffs needs at least two buffs, the second a B_ChangeProjectile (the shot the description shows)", SkillContent.PathOf(this, "$.buffs"));
    }
}

/// <summary>The Self Buff agent: each buff to the tower's own buff list at the effect notice, the tower's object both target and caster.</summary>
public sealed class TS_SelfBuffAgent : TowerSkillAgent
{
    private readonly TS_SelfBuffData scriptableBuffer;

    public TS_SelfBuffAgent(TS_SelfBuffData data, GameObject obj)
        : base(data, obj)
    {
        scriptableBuffer = data;
    }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        if (!ownerExists)
            return;
        var entity = affector.buffableEntity;
        var self = affector.GameObject;
        var buffs = scriptableBuffer.buffs;
        for (int i = 0; i < buffs.Length; i++)
            entity.AddBuff(buffs[i].InitializeBuff(self, self));
        PlaySound(scriptableBuffer.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
