namespace Vantorra.Game.Towers;

/// <summary>What a tower of a given cost is worth when sold at a given level.</summary>
public static class TowerSellValue
{
    /// <summary>
    /// c × 2^L + (1 − c) × L, plus (1 − L) for a cost-1 tower at level 2 or above: a cost-1 tower sells for 1, 2, 3
    /// and 6 gold at levels 0 to 3, a cost-3 tower for 3, 4, 8 and 18.
    /// </summary>
    public static int Of(int cost, int level)
    {
        int value = cost * (1 << Math.Max(level, 0)) + (1 - cost) * level;
        if (cost == 1 && level >= 2)
            value += 1 - level;
        return value;
    }
}
