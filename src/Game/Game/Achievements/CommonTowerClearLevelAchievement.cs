/*
 * Narrows the inherited clear check to runs whose per-tier build counts total nothing from
 * Uncommon up.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Achievements;

/// <summary>A clear in which no tower above Common was built.</summary>
public sealed class CommonTowerClearLevelAchievement : ClearLevelAchievement
{
    public override bool IsValidNotify() => base.IsValidNotify() && builtFrom(Tier.Uncommon) <= 0;

    internal static int builtFrom(Tier lowest)
    {
        int sum = 0;
        // Tier values index buildCount: with counts 5, 2, 1, starting at 1 gives 3.
        for (int t = (int)lowest; t < GameMaster.buildCount.Length; t++)
            sum += GameMaster.buildCount[t];
        return sum;
    }
}
