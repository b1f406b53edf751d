using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Survival.Camp;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>The camp's health rows: the enemies' health multiplier is 1 plus the rows' shares, floored at 0.1.</summary>
public sealed class CampHealthRowTests : IDisposable
{
    public CampHealthRowTests() => GameStatics.ResetForTests();

    public void Dispose() => GameStatics.ResetForTests();

    private static MaintenanceItemHandler row(float percent)
        => new MII_ChangeHealth { id = 1, itemName = "n", itemDescription = "d", percent = percent }.GetHandler();

    // Each letter completes one more level of its row: A takes 40 % off a level, B adds 50 %; a lower-case letter
    // lays its row again at the level it has (a restore).
    [Theory]
    [InlineData("AA", 0.2f)]
    [InlineData("AAA", 0.1f)]
    [InlineData("AAAB", 0.3f)]
    [InlineData("BAAA", 0.3f)]
    [InlineData("AAAaB", 0.3f)]
    [InlineData("AAAABB", 0.4f)]
    [InlineData("ABA", 0.7f)]
    public void The_floor_holds_the_result_and_the_shares_beneath_it_keep_adding_up(string steps, float expected)
    {
        GameMaster.otherHealthMultiplier = 1f;
        SM_ResearchManagement.Initialization();
        var a = row(-0.4f);
        var b = row(0.5f);
        foreach (char step in steps)
        {
            var handler = char.ToUpperInvariant(step) == 'A' ? a : b;
            if (char.IsUpper(step))
                handler.SetLevel(handler.currentLv + 1);
            handler.OnEffect();
        }

        Assert.Equal(expected, GameMaster.otherHealthMultiplier, 4);
    }
}
