/*
 * Pins the sell value for tower costs 1 to 5 at levels 0 to 3.
 */
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Towers;

public class TowerSellValueTests
{
    /// <summary>
    /// Costs 2 to 5 follow 5 * cost + 3 at level 3; cost 1 pays 6, not 8.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 3, 6)]
    [InlineData(2, 2, 3, 6, 13)]
    [InlineData(3, 3, 4, 8, 18)]
    [InlineData(4, 4, 5, 10, 23)]
    [InlineData(5, 5, 6, 12, 28)]
    public void Sell_value_by_cost_and_level(int cost, int level0, int level1, int level2, int level3)
    {
        Assert.Equal(new[] { level0, level1, level2, level3 },
            new[] { TowerSellValue.Of(cost, 0), TowerSellValue.Of(cost, 1), TowerSellValue.Of(cost, 2), TowerSellValue.Of(cost, 3) });
    }
}
