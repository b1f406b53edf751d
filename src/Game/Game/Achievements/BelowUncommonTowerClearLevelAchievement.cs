using Vantorra.Core.Utility;

namespace Vantorra.Game.Achievements;

/// <summary>A clear in which no tower above Uncommon was built.</summary>
public sealed class BelowUncommonTowerClearLevelAchievement : ClearLevelAchievement
{
    public override bool IsValidNotify() => base.IsValidNotify() && CommonTowerClearLevelAchievement.builtFrom(Tier.Rare) <= 0;
}
