using Vantorra.Core.Abilities;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// A tower skill whose tooltip shows one number: the damage of its blow, from the tower's stats when they are known
/// and "-" otherwise.
/// </summary>
public abstract class DamageSkillData : TowerSkillData
{
    /// <summary>The blow the skill deals.</summary>
    public required DamageInfo damageInfo { get; init; }

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats));
}
