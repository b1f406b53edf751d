namespace Vantorra.Game.Achievements;

/// <summary>Counts every counted kill.</summary>
public sealed class KillUnitAchievement : Achievement
{
    public override bool IsValidNotify() => true;
}
