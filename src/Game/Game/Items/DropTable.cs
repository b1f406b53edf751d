using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Items;

/// <summary>
/// A loot table of an enemy kind or a trait: how many drops one roll gives, and for each drop whether it is gold (and
/// how much) or an item. Every draw goes through the shared generator.
/// </summary>
public class DropTable : DataAsset
{
    /// <summary>The highest number a drop roll can draw; a chance of 100 percent or more always drops.</summary>
    public const float MAX_DROP_ROLL = 99.9f;

    /// <summary>One chance in percent per possible drop; each is rolled on its own.</summary>
    public float[] dropPercents { get; init; } = Array.Empty<float>();

    /// <summary>Weight of a gold drop against the item tier weights.</summary>
    public int goldWeight { get; init; } = 1;

    /// <summary>The gold of one gold drop, minimum and maximum included; paid out as that many one-gold coins.</summary>
    public IntMinMax goldMinMax { get; init; } = new IntMinMax(1, 1);

    /// <summary>Optional tier weights of item drops. Empty: every drop is gold.</summary>
    public WeightedTier[] weightTier { get; init; } = Array.Empty<WeightedTier>();

    /// <summary>The sum of the item tier weights.</summary>
    public int itemWeightSum => CalculateWeightSum();

    public int CalculateWeightSum()
    {
        int sum = 0;
        foreach (var w in weightTier)
            sum += w.weight;
        return sum;
    }

    /// <summary>
    /// The number of drops of one roll: one draw from 0 to 99.9 per entry of <see cref="dropPercents"/>, in order,
    /// each below the entry plus <paramref name="additionalDropPercent"/> counting one drop.
    /// </summary>
    public int GetDropItemCount(float additionalDropPercent)
    {
        var random = GameRandom.Shared;
        int count = 0;
        foreach (float percent in dropPercents)
        {
            if (random.Range(0f, MAX_DROP_ROLL) < percent + additionalDropPercent)
                count++;
        }

        return count;
    }

    /// <summary>Whether one drop is gold: one integer from 1 to the gold weight plus the item weights, gold up to the gold weight.</summary>
    public bool IsDropTypeGold() => GameRandom.Shared.Range(1, goldWeight + itemWeightSum + 1) <= goldWeight;

    /// <summary>The gold of one gold drop, from <see cref="goldMinMax"/> with both ends possible.</summary>
    public int GetDropGoldAmount() => goldMinMax.GetRandomValue();

    /// <summary>
    /// The item of one item drop. The game has no item catalogue yet, so an item drop finds nothing and drops nothing.
    /// </summary>
    public virtual ScriptableItem? GetDropItem() => null;

    protected override void Validate(ContentValidation validation)
    {
        for (int i = 0; i < dropPercents.Length; i++)
        {
            if (dropPercents[i] < 0)
                validation.Error(this, $"a drop chance is {dropPercents[i]}; chances are 0 or more percent", $"$.dropPercents[{i}]");
        }

        if (goldWeight < 0)
            validation.Error(this, $"goldWeight is {goldWeight}; weights are 0 or more", "$.goldWeight");
        for (int i = 0; i < weightTier.Length; i++)
        {
            if (weightTier[i].weight < 0)
                validation.Error(this, $"a tier weight is {weightTier[i].weight}; weights are 0 or more", $"$.weightTier[{i}].weight");
        }

        if (dropPercents.Length > 0 && goldWeight + CalculateWeightSum() <= 0)
            validation.Error(this, "the table can drop but gives neither gold nor items; give goldWeight or a tier weight above 0", "$.goldWeight");
        if (goldMinMax.min < 0 || goldMinMax.max < goldMinMax.min)
            validation.Error(this, $"goldMinMax is {goldMinMax.min} to {goldMinMax.max}; it needs 0 <= min <= max", "$.goldMinMax");
    }
}

/// <summary>A tier and its weight in a draw.</summary>
public class WeightedTier
{
    public Tier tier;

    public int weight;
}
