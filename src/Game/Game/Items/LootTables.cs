using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;

namespace Vantorra.Game.Items;

/// <summary>
/// The loot of a boss: its ordinary drop on death, a treasure on death and the drops paid as its health falls past
/// each phase.
/// </summary>
public class BossDropTable : DropTable
{
    /// <summary>The treasure tier weights are percentages: together they make exactly this.</summary>
    public const int TREASURE_WEIGHT_SUM = 100;

    public bool dropTreasure { get; init; } = true;

    /// <summary>Take the death treasure from the boss-rush pool.</summary>
    public bool dropBRTreasure { get; init; }

    public WeightedTier[] treasureWeightedTier { get; init; } = Array.Empty<WeightedTier>();

    public PhaseDropTable[] phaseDropTable { get; init; } = Array.Empty<PhaseDropTable>();

    /// <summary>The tier of the death treasure, drawn against the fixed sum of 100.</summary>
    public Tier GetTreasureTier() => treasureWeightedTier.WeightedSelection(TREASURE_WEIGHT_SUM, w => w.weight).tier;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        // The tier draw is against 100 whatever the weights add up to: short of 100 a boss's death would throw, beyond
        // it the last weights are never drawn. Either is an authoring error, caught here rather than at the boss.
        if (dropTreasure)
        {
            int sum = 0;
            for (int i = 0; i < treasureWeightedTier.Length; i++)
            {
                if (treasureWeightedTier[i].weight < 0)
                    validation.Error(this, $"a treasure tier weight is {treasureWeightedTier[i].weight}; weights are 0 or more", $"$.treasureWeightedTier[{i}].weight");
                sum += treasureWeightedTier[i].weight;
            }

            if (sum != TREASURE_WEIGHT_SUM)
                validation.Error(this, $"the treasure tier weights add up to {sum}; they are percentages and must make exactly {TREASURE_WEIGHT_SUM}", "$.treasureWeightedTier");
            if (library == null)
                validation.Error(this, "the boss drops a treasure but names no item library", "$.library");
        }

        float previous = float.PositiveInfinity;
        for (int i = 0; i < phaseDropTable.Length; i++)
        {
            float p = phaseDropTable[i].notifyHealthPercent;
            if (!(p > 0f && p < 1f))
                validation.Error(this, $"notifyHealthPercent is {p}; a phase pays at a health fraction above 0 and below 1", $"$.phaseDropTable[{i}].notifyHealthPercent");
            else if (p >= previous)
                validation.Error(this, $"notifyHealthPercent {p} is not below the phase before it ({previous}); phases pay in falling order", $"$.phaseDropTable[{i}].notifyHealthPercent");
            previous = p;
        }
    }
}

/// <summary>One phase of a boss: its drops are paid once, when the boss's health falls to this fraction.</summary>
public class PhaseDropTable : DropTable
{
    public float notifyHealthPercent { get; init; }
}

/// <summary>The merchant's stock draw: a set item by its weight, else an equipment item of a weighted tier.</summary>
public class MerchantTable : DataAsset
{
    /// <summary>Carried for the authors; no draw reads it.</summary>
    public WeightedItemTable[] items { get; init; } = Array.Empty<WeightedItemTable>();

    public WeightedTier[] weightedTier { get; init; } = Array.Empty<WeightedTier>();

    public int setWeight { get; init; }

    public required ItemLibrary library { get; init; }

    public int CalculateWeightSum()
    {
        int sum = 0;
        foreach (var w in weightedTier)
            sum += w.weight;
        return sum;
    }

    public ScriptableItem GetRandomItem()
    {
        int weightSum = CalculateWeightSum();
        int r = GameRandom.Shared.Range(0, weightSum + setWeight);
        if (r < setWeight)
            return library.GetRandomSetItem();
        return library.GetRandomEquipmentItem(weightedTier.WeightedSelection(weightSum, w => w.weight).tier);
    }

    /// <summary><paramref name="count"/> independent draws (repeats possible); sorted by tier, lower first, when asked.</summary>
    public ScriptableItem[] GetRandomItems(int count, bool sort)
    {
        var result = new ScriptableItem[Math.Max(0, count)];
        for (int i = 0; i < result.Length; i++)
            result[i] = GetRandomItem();
        if (sort)
            Array.Sort(result, (a, b) => a.tier.CompareTo(b.tier));
        return result;
    }

    protected override void Validate(ContentValidation validation)
    {
        if (setWeight < 0)
            validation.Error(this, $"setWeight is {setWeight}; weights are 0 or more", "$.setWeight");
        if (CalculateWeightSum() <= 0)
            validation.Error(this, "the merchant needs tier weights above 0", "$.weightedTier");
        for (int i = 0; i < weightedTier.Length; i++)
        {
            if (weightedTier[i].weight < 0)
                validation.Error(this, $"a tier weight is {weightedTier[i].weight}; weights are 0 or more", $"$.weightedTier[{i}].weight");
            else if (weightedTier[i].weight > 0 && library.EquipmentPool(weightedTier[i].tier).Length == 0)
                validation.Error(this, $"tier {weightedTier[i].tier} can be offered but {library} has no equipment of that tier", $"$.weightedTier[{i}]");
        }

        if (setWeight > 0 && library.setEquipmentItems.Length == 0)
            validation.Error(this, $"setWeight is {setWeight} but {library} has no set items", "$.setWeight");
    }
}

/// <summary>A tier, its weight and the items of that tier a table may give.</summary>
public class WeightedItemTable
{
    public Tier itemTier;

    public int weight;

    public ScriptableItem[] itemArray = Array.Empty<ScriptableItem>();

    /// <summary>A uniform pick; none when the array is empty.</summary>
    public ScriptableItem? GetRandomItem() => itemArray.Length == 0 ? null : itemArray[GameRandom.Shared.Range(0, itemArray.Length)];
}

/// <summary>A weighted item table and the gold it gives instead.</summary>
public class WeightedItemGoldTable
{
    public WeightedItemTable weightedItem = new WeightedItemTable();

    public IntMinMax gold = new IntMinMax(0, 0);

    public int GetRandomGold() => gold.GetRandomValue();
}

/// <summary>The rewards of a chest: items of a weighted tier without repeats, or gold.</summary>
public class TreasureTable : DataAsset
{
    public int goldWegiht { get; init; }

    public WeightedItemGoldTable[] table { get; init; } = Array.Empty<WeightedItemGoldTable>();

    public int CalculateWeightSum()
    {
        int sum = 0;
        foreach (var t in table)
            sum += t.weightedItem.weight;
        return sum;
    }

    /// <summary>One integer from 1 to the weights plus the gold weight; gold when it is at most the gold weight.</summary>
    public bool IsContainGold() => GameRandom.Shared.Range(1, CalculateWeightSum() + goldWegiht + 1) <= goldWegiht;

    public Tier GetRandomTier() => table.WeightedSelection(CalculateWeightSum(), t => t.weightedItem.weight).weightedItem.itemTier;

    /// <summary>The gold draw of the first entry of the tier; 0 when there is none.</summary>
    public int GetRandomTierGold(Tier tier)
    {
        foreach (var t in table)
        {
            if (t.weightedItem.itemTier == tier)
                return t.GetRandomGold();
        }

        return 0;
    }

    /// <summary>
    /// <paramref name="count"/> rewards of the tier: items not yet held and never repeated, gold once no item is left;
    /// only the first reward may be gold while items remain.
    /// </summary>
    public List<DropItemData> GetRandomTierItem(Tier tier, int count, List<int> inventoryItemId)
    {
        ArgumentNullException.ThrowIfNull(inventoryItemId);
        var result = new List<DropItemData>(Math.Max(0, count));
        WeightedItemTable? entry = null;
        foreach (var t in table)
        {
            if (t.weightedItem.itemTier == tier)
                entry = t.weightedItem;
        }

        if (entry == null)
        {
            for (int i = 0; i < count; i++)
                result.Add(new DropItemData(GetRandomTierGold(tier)));
            return result;
        }

        var candidates = new List<ScriptableItem>();
        foreach (ScriptableItem item in entry.itemArray)
        {
            if (!inventoryItemId.Contains(item.id))
                candidates.Add(item);
        }

        for (int i = 0; i < count; i++)
        {
            if (candidates.Count == 0 || (i == 0 && IsContainGold()))
            {
                result.Add(new DropItemData(GetRandomTierGold(tier)));
                continue;
            }

            int k = GameRandom.Shared.Range(0, candidates.Count);
            result.Add(new DropItemData(candidates[k]));
            candidates.RemoveAt(k);
        }

        return result;
    }

    protected override void Validate(ContentValidation validation)
    {
        if (goldWegiht < 0)
            validation.Error(this, $"goldWegiht is {goldWegiht}; weights are 0 or more", "$.goldWegiht");
        if (CalculateWeightSum() <= 0)
            validation.Error(this, "the table needs entry weights above 0", "$.table");
        for (int i = 0; i < table.Length; i++)
        {
            if (table[i].weightedItem.weight < 0)
                validation.Error(this, $"a weight is {table[i].weightedItem.weight}; weights are 0 or more", $"$.table[{i}].weightedItem.weight");
            if (table[i].gold.min < 0 || table[i].gold.max < table[i].gold.min)
                validation.Error(this, $"gold is {table[i].gold.min} to {table[i].gold.max}; it needs 0 <= min <= max", $"$.table[{i}].gold");
        }
    }
}

/// <summary>One reward of a chest or treasure screen: gold or an item.</summary>
public sealed class DropItemData
{
    public bool isGold { get; }

    public int goldValue { get; }

    public ScriptableItem? item { get; }

    public DropItemData()
    {
    }

    public DropItemData(int goldValue)
    {
        isGold = true;
        this.goldValue = goldValue;
    }

    public DropItemData(ScriptableItem item)
    {
        this.item = item ?? throw new ArgumentNullException(nameof(item));
    }
}
