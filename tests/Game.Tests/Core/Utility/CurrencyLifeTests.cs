/*
 * Checks the two clamped counters, money and life, and when they raise their change events. Each
 * test subscribes a counter, makes its calls and compares both the value and the number of events.
 * The two differ in one rule: adding zero is silent for currency but still reported for life.
 */
using Vantorra.Core.Utility;

namespace Vantorra.Game.Tests.Core.Utility;

public class CurrencyLifeTests
{
    [Fact]
    public void A_negative_start_becomes_zero() => Assert.Equal(0, new Currency(-5).value);

    [Theory]
    [InlineData(30, -100, 0, 1)]
    [InlineData(30, 0, 30, 0)]
    [InlineData(30, 12, 42, 1)]
    public void Add_value_never_goes_below_zero_and_zero_raises_nothing(int start, int increment, int expected, int events)
    {
        // Starting at 30, an increment of -100 would give -70; the value stops at 0 and the change
        // is reported once.
        var c = new Currency(start);
        int raised = 0;
        c.currencyChanged += () => raised++;

        c.AddValue(increment);

        Assert.Equal(expected, c.value);
        Assert.Equal(events, raised);
    }

    [Theory]
    [InlineData(50, false, 30, 0)]
    [InlineData(30, true, 0, 1)]
    [InlineData(0, true, 30, 0)]
    [InlineData(-10, true, 40, 1)]
    public void Try_purchase_pays_only_what_is_affordable(int cost, bool bought, int left, int events)
    {
        // A refused cost of 50 leaves the 30 untouched, a cost equal to the balance is affordable,
        // and a cost of -10 counts as a purchase that raises the balance to 40.
        var c = new Currency(30);
        int raised = 0;
        c.currencyChanged += () => raised++;

        Assert.Equal(bought, c.TryPurchase(cost));
        Assert.Equal(left, c.value);
        Assert.Equal(events, raised);
        Assert.Equal(left >= 5, c.CanAfford(5));
    }

    [Fact]
    public void Life_is_clamped_and_every_change_is_reported()
    {
        var life = new Life(100, 100);
        int raised = 0;
        life.lifeChanged += () => raised++;

        life.AddLife(-30);
        Assert.Equal(70, life.currentLife);
        life.AddLife(50);
        Assert.Equal(100, life.currentLife);
        life.AddLife(-500);
        Assert.Equal(0, life.currentLife);
        life.AddLife(0);
        // Four calls give four events: the two that hit a bound (120 cut to 100, -430 raised to 0)
        // count, and so does the one that adds zero.
        Assert.Equal(4, raised);
    }

    [Fact]
    public void Life_stores_its_start_values_unclamped()
    {
        var life = new Life(10, 25);
        Assert.Equal(25, life.currentLife);
        Assert.Equal(10, life.maxLife);
    }
}
