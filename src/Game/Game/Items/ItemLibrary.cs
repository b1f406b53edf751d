using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;

namespace Vantorra.Game.Items;

/// <summary>
/// The catalogue of every item, split into pools by kind and tier, with uniform picks and look-ups by id. Every draw
/// goes through the shared generator; nothing keeps state between calls.
/// </summary>
public class ItemLibrary : DataAsset
{
    public ScriptableItem[] commonEquipmentItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] uncommonEquipmentItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] rareEquipmentItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] epicEquipmentItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] legendaryEquipmentItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] setEquipmentItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] commonTreasureItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] uncommonTreasureItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] rareTreasureItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] epicTreasureItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] consumableItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] etcItems { get; init; } = Array.Empty<ScriptableItem>();
    public ScriptableItem[] bossRushTreasureItems { get; init; } = Array.Empty<ScriptableItem>();

    /// <summary>
    /// Loads the icon of every item a drop can show, so that the first drop of a kind in battle does not load it
    /// mid-frame (a battle's frames allocate nothing once warm).
    /// </summary>
    public void WarmIcons()
    {
        foreach (var (_, pool) in Pools())
        {
            foreach (var item in pool)
            {
                if (!string.IsNullOrEmpty(item.icon))
                    Vantorra.Game.VisualEffects.ArtSprites.TryGet(item.icon);
            }
        }
    }

    /// <summary>The equipment pool of the tier; Common for Common and any value outside the scale.</summary>
    public ScriptableItem[] EquipmentPool(Tier tier) => tier switch
    {
        Tier.Uncommon => uncommonEquipmentItems,
        Tier.Rare => rareEquipmentItems,
        Tier.Epic => epicEquipmentItems,
        Tier.Legendary => legendaryEquipmentItems,
        _ => commonEquipmentItems,
    };

    /// <summary>The treasure pool of the tier; Common for Common, Legendary and any value outside the scale.</summary>
    public ScriptableItem[] TreasurePool(Tier tier) => tier switch
    {
        Tier.Uncommon => uncommonTreasureItems,
        Tier.Rare => rareTreasureItems,
        Tier.Epic => epicTreasureItems,
        _ => commonTreasureItems,
    };

    public ScriptableItem GetRandomEquipmentItem(Tier tier)
    {
        ScriptableItem[] pool = EquipmentPool(tier);
        if (pool.Length == 0)
            throw new InvalidOperationException($"The item pool of {tier} equipment is empty; a loot table drew from it.");
        return pool[GameRandom.Shared.Range(0, pool.Length)];
    }

    public ScriptableItem GetRandomSetItem() => pick(setEquipmentItems, "setEquipmentItems");

    public ScriptableItem GetRandomConsumableItem() => pick(consumableItems, "consumableItems");

    public ScriptableItem GetRandomEtcItem() => pick(etcItems, "etcItems");

    /// <summary>A uniform pick among the tier's treasures whose ids are not excepted; none when none is left.</summary>
    public ScriptableItem? GetRandomTreasureItem(Tier tier, List<int>? excepts) => pickExcept(TreasurePool(tier), excepts, null);

    public ScriptableItem? GetRandomBossRushTreasureItem(List<int>? excepts) => pickExcept(bossRushTreasureItems, excepts, null);

    public ScriptableItem? GetRandomBossRushTreasureItem(Tier tier, List<int>? excepts) => pickExcept(bossRushTreasureItems, excepts, tier);

    /// <summary>
    /// The first item with the id among the equipment pools (Common to Legendary), the consumables, the etc items and
    /// then the set pool; none when no pool holds it.
    /// </summary>
    public ScriptableItem? GetIEquipmentItem(int id)
        => find(commonEquipmentItems, id) ?? find(uncommonEquipmentItems, id) ?? find(rareEquipmentItems, id)
           ?? find(epicEquipmentItems, id) ?? find(legendaryEquipmentItems, id) ?? find(consumableItems, id)
           ?? find(etcItems, id) ?? find(setEquipmentItems, id);

    /// <summary>
    /// The first treasure with the id in the Common to Epic treasure pools, then the boss-rush pool (a survival run
    /// draws boss-rush treasures and is saved, so a resume must find them).
    /// </summary>
    public ScriptableItem? GetITreasureItem(int id)
        => find(commonTreasureItems, id) ?? find(uncommonTreasureItems, id) ?? find(rareTreasureItems, id)
           ?? find(epicTreasureItems, id) ?? find(bossRushTreasureItems, id);

    /// <summary>The pools with their field names, in field order.</summary>
    public IEnumerable<(string name, ScriptableItem[] pool)> Pools()
    {
        yield return (nameof(commonEquipmentItems), commonEquipmentItems);
        yield return (nameof(uncommonEquipmentItems), uncommonEquipmentItems);
        yield return (nameof(rareEquipmentItems), rareEquipmentItems);
        yield return (nameof(epicEquipmentItems), epicEquipmentItems);
        yield return (nameof(legendaryEquipmentItems), legendaryEquipmentItems);
        yield return (nameof(setEquipmentItems), setEquipmentItems);
        yield return (nameof(commonTreasureItems), commonTreasureItems);
        yield return (nameof(uncommonTreasureItems), uncommonTreasureItems);
        yield return (nameof(rareTreasureItems), rareTreasureItems);
        yield return (nameof(epicTreasureItems), epicTreasureItems);
        yield return (nameof(consumableItems), consumableItems);
        yield return (nameof(etcItems), etcItems);
        yield return (nameof(bossRushTreasureItems), bossRushTreasureItems);
    }

    private static ScriptableItem pick(ScriptableItem[] pool, string name)
    {
        if (pool.Length == 0)
            throw new InvalidOperationException($"The item pool {name} is empty; a loot table drew from it.");
        return pool[GameRandom.Shared.Range(0, pool.Length)];
    }

    private static ScriptableItem? pickExcept(ScriptableItem[] pool, List<int>? excepts, Tier? tier)
    {
        var candidates = new List<ScriptableItem>(pool.Length);
        foreach (ScriptableItem item in pool)
        {
            if ((excepts == null || !excepts.Contains(item.id)) && (tier == null || item.tier == tier))
                candidates.Add(item);
        }

        return candidates.Count == 0 ? null : candidates[GameRandom.Shared.Range(0, candidates.Count)];
    }

    private static ScriptableItem? find(ScriptableItem[] pool, int id)
    {
        foreach (ScriptableItem item in pool)
        {
            if (item.id == id)
                return item;
        }

        return null;
    }

    protected override void Validate(ContentValidation validation)
    {
        check(validation, nameof(commonEquipmentItems), commonEquipmentItems, i => i is EquipmentItem && i.type == ItemType.Equipment && i.tier == Tier.Common, "Common equipment");
        check(validation, nameof(uncommonEquipmentItems), uncommonEquipmentItems, i => i is EquipmentItem && i.type == ItemType.Equipment && i.tier == Tier.Uncommon, "Uncommon equipment");
        check(validation, nameof(rareEquipmentItems), rareEquipmentItems, i => i is EquipmentItem && i.type == ItemType.Equipment && i.tier == Tier.Rare, "Rare equipment");
        check(validation, nameof(epicEquipmentItems), epicEquipmentItems, i => i is EquipmentItem && i.type == ItemType.Equipment && i.tier == Tier.Epic, "Epic equipment");
        check(validation, nameof(legendaryEquipmentItems), legendaryEquipmentItems, i => i is EquipmentItem && i.type == ItemType.Equipment && i.tier == Tier.Legendary, "Legendary equipment");
        check(validation, nameof(setEquipmentItems), setEquipmentItems, i => i.type == ItemType.SetEquipment, "set equipment");
        check(validation, nameof(commonTreasureItems), commonTreasureItems, i => i is TreasureItem { specialOption: not null } && i.tier == Tier.Common, "Common treasures with an effect");
        check(validation, nameof(uncommonTreasureItems), uncommonTreasureItems, i => i is TreasureItem { specialOption: not null } && i.tier == Tier.Uncommon, "Uncommon treasures with an effect");
        check(validation, nameof(rareTreasureItems), rareTreasureItems, i => i is TreasureItem { specialOption: not null } && i.tier == Tier.Rare, "Rare treasures with an effect");
        check(validation, nameof(epicTreasureItems), epicTreasureItems, i => i is TreasureItem { specialOption: not null } && i.tier == Tier.Epic, "Epic treasures with an effect");
        check(validation, nameof(consumableItems), consumableItems, i => i is ConsumableItem, "consumables");
        check(validation, nameof(etcItems), etcItems, i => i.type != ItemType.Tressure, "non-treasure items");
        check(validation, nameof(bossRushTreasureItems), bossRushTreasureItems, i => i is TreasureItem { specialOption: not null }, "treasures with an effect");

        // Saves name items by id: an id found twice would restore the wrong item.
        var equipmentIds = new Dictionary<int, string>();
        var treasureIds = new Dictionary<int, string>();
        foreach (var (name, pool) in Pools())
        {
            bool treasure = name.Contains("Treasure", StringComparison.Ordinal);
            var ids = treasure ? treasureIds : equipmentIds;
            for (int i = 0; i < pool.Length; i++)
            {
                if (ids.TryGetValue(pool[i].id, out string? other))
                    validation.Error(this, $"item id {pool[i].id} is also in {other}; ids are unique across the {(treasure ? "treasure" : "item")} pools", $"$.{name}[{i}]");
                else
                    ids[pool[i].id] = name;
            }
        }
    }

    private void check(ContentValidation validation, string name, ScriptableItem[] pool, Func<ScriptableItem, bool> fits, string kind)
    {
        for (int i = 0; i < pool.Length; i++)
        {
            if (pool[i] == null)
                validation.Error(this, "an entry is empty", $"$.{name}[{i}]");
            else if (!fits(pool[i]))
                validation.Error(this, $"{pool[i]} ({pool[i].type}, {pool[i].tier}) does not belong in a pool of {kind}", $"$.{name}[{i}]");
        }
    }
}
