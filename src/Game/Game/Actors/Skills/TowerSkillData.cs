using Vantorra.Core.Abilities;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// A skill a tower casts when its mana is full. Only tower levels may carry one (checked at load); its agent is a
/// <see cref="TowerSkillAgent"/> made for the tower body.
/// </summary>
public abstract class TowerSkillData : SkillData
{
    /// <summary>Content path of the cast sound, played once per cast on the tower's skill source.</summary>
    public string? castSFX { get; init; }

    /// <summary>A placeholder's value: the damage for the stats, or "-" (see <see cref="SkillTooltip"/>).</summary>
    protected static string Damage(DamageInfo info, ActorStats stats, bool dashWithoutIncrement = false)
        => SkillTooltip.Damage(info, stats, dashWithoutIncrement);

    protected static string Damage(DamageInfo info, ActorBaseStats stats, bool dashWithoutIncrement = false)
        => SkillTooltip.Damage(info, stats, dashWithoutIncrement);
}

/// <summary>
/// A skill an enemy uses by itself (timers, health, death, events). Only enemy data may carry one (checked at load);
/// its agent is an <see cref="EnemySkillAgent"/> made for one life of the enemy.
/// </summary>
public abstract class EnemySkillData : SkillData
{
    /// <summary>The sound of the skill taking effect (a content path under sounds/); none plays nothing.</summary>
    public string? castSFX { get; init; }
}
