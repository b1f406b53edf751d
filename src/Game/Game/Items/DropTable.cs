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

    /// <summary>Weight of a set item against the tier weights, in the item draw only.</summary>
    public int setWeight { get; init; }

    /// <summary>Weight of a consumable against the tier weights, in the item draw only.</summary>
    public int consumableWeight { get; init; }

    /// <summary>Whether a kill also rolls for an item of the etc pool.</summary>
    public bool dropEtcItem { get; init; }

    /// <summary>
    /// The etc roll draws 0 to 99 and drops when the draw is above this weight: 95 drops in 4 of 100 kills, 99 never,
    /// 0 in 99 of 100.
    /// </summary>
    public int etcItemWeight { get; init; } = 99;

    /// <summary>The catalogue the item draws pick from; a table that can give items must name it.</summary>
    public ItemLibrary? library { get; init; }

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
    /// The item of one item drop: one integer from 0 to the tier, set and consumable weights' sum minus one; below the
    /// set weight a set item, then a consumable, else a second draw picks the tier of an equipment item.
    /// </summary>
    public virtual ScriptableItem? GetDropItem()
    {
        ItemLibrary items = requireLibrary();
        int r = GameRandom.Shared.Range(0, itemWeightSum + setWeight + consumableWeight);
        if (r < setWeight)
            return items.GetRandomSetItem();
        if (r < setWeight + consumableWeight)
            return items.GetRandomConsumableItem();
        return items.GetRandomEquipmentItem(GetRandomTier());
    }

    /// <summary>An item of the etc pool.</summary>
    public ScriptableItem GetDropEtcItem() => requireLibrary().GetRandomEtcItem();

    /// <summary>A tier drawn by the tier weights.</summary>
    public Tier GetRandomTier() => weightTier.WeightedSelection(itemWeightSum, w => w.weight).tier;

    /// <summary>Whether the etc roll of one kill drops (a draw from 0 to 99 above <see cref="etcItemWeight"/>).</summary>
    public bool RollEtcItem() => GameRandom.Shared.Range(0, 100) > etcItemWeight;

    private ItemLibrary requireLibrary()
        => library ?? throw new InvalidOperationException($"{this} drew an item but names no item library.");

    /// <summary>Whether any draw of the table can give an item.</summary>
    public bool canDropItems => dropEtcItem || itemWeightSum + setWeight + consumableWeight > 0;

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
        if (setWeight < 0)
            validation.Error(this, $"setWeight is {setWeight}; weights are 0 or more", "$.setWeight");
        if (consumableWeight < 0)
            validation.Error(this, $"consumableWeight is {consumableWeight}; weights are 0 or more", "$.consumableWeight");
        if (etcItemWeight < 0 || etcItemWeight > 99)
            validation.Error(this, $"etcItemWeight is {etcItemWeight}; it is from 0 (drops in 99 of 100) to 99 (never)", "$.etcItemWeight");
        if (setWeight + consumableWeight > 0 && itemWeightSum <= 0)
            validation.Error(this, "set and consumable weights need tier weights beside them (the item draw falls to a tier)", "$.weightTier");
        if (!canDropItems)
            return;
        if (library == null)
        {
            validation.Error(this, "the table can drop items but names no item library", "$.library");
            return;
        }

        for (int i = 0; i < weightTier.Length; i++)
        {
            if (weightTier[i].weight > 0 && library.EquipmentPool(weightTier[i].tier).Length == 0)
                validation.Error(this, $"tier {weightTier[i].tier} can drop but {library} has no equipment of that tier", $"$.weightTier[{i}]");
        }

        if (setWeight > 0 && library.setEquipmentItems.Length == 0)
            validation.Error(this, $"setWeight is {setWeight} but {library} has no set items", "$.setWeight");
        if (consumableWeight > 0 && library.consumableItems.Length == 0)
            validation.Error(this, $"consumableWeight is {consumableWeight} but {library} has no consumables", "$.consumableWeight");
        if (dropEtcItem && library.etcItems.Length == 0)
            validation.Error(this, $"dropEtcItem is set but {library} has no etc items", "$.dropEtcItem");
    }
}

/// <summary>A tier and its weight in a draw.</summary>
public class WeightedTier
{
    public Tier tier;

    public int weight;
}
