using System.Globalization;
using Vantorra.Core.Abilities;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// The "-" rules of tower-skill descriptions: without stats every placeholder is "-"; with stats a damage is shown
/// as a whole number (truncated toward zero), except that some placeholders show "-" while the stats' skill-damage
/// increment is exactly 0.
/// </summary>
public static class SkillTooltip
{
    public const string DASH = "-";

    /// <summary>A value as a tooltip shows it: truncated toward zero.</summary>
    public static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>The record's damage against live stats; "-" when the increment is exactly 0 and <paramref name="dashWithoutIncrement"/>.</summary>
    public static string Damage(DamageInfo info, ActorStats stats, bool dashWithoutIncrement = false)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(stats);
        if (dashWithoutIncrement && stats.skillDamageIncrement.Value == 0f)
            return DASH;
        return Whole(info.GetCalculatedDamage(stats));
    }

    /// <summary>The record's damage against a level's base stats (a tower not placed yet), with the same rule.</summary>
    public static string Damage(DamageInfo info, ActorBaseStats stats, bool dashWithoutIncrement = false)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(stats);
        if (dashWithoutIncrement && stats.skillDamageIncrement == 0f)
            return DASH;
        return Whole(info.GetCalculatedDamage(stats));
    }

    /// <summary>A plain value, or "-" when the increment is exactly 0 and <paramref name="dashWithoutIncrement"/>.</summary>
    public static string Value(float value, float increment, bool dashWithoutIncrement)
        => dashWithoutIncrement && increment == 0f ? DASH : Whole(value);
}
