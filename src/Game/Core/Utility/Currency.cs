namespace Vantorra.Core.Utility;

/// <summary>A non-negative whole amount (the run's gold and souls) that reports each change.</summary>
public class Currency
{
    /// <param name="value">The start amount; a negative one becomes 0.</param>
    public Currency(int value)
    {
        this.value = Math.Max(0, value);
    }

    /// <summary>The amount; never below 0.</summary>
    public int value { get; protected set; }

    /// <summary>Raised after each change made by the operations below.</summary>
    public event Action? currencyChanged;

    /// <summary>Adds the increment (negative to spend), never going below 0. An increment of 0 does nothing.</summary>
    public void AddValue(int increment) => ChangeValue(increment);

    public bool CanAfford(int cost) => value >= cost;

    /// <summary>Pays the cost when the amount covers it; returns whether it did. A cost of 0 changes and raises nothing.</summary>
    public bool TryPurchase(int cost)
    {
        bool affordable = value >= cost;
        if (cost != 0 && affordable)
        {
            value = Math.Max(0, value - cost);
            currencyChanged?.Invoke();
        }

        return affordable;
    }

    protected void ChangeValue(int increment)
    {
        if (increment == 0)
            return;
        value = (int)Math.Max(0L, (long)value + increment);
        currencyChanged?.Invoke();
    }

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
