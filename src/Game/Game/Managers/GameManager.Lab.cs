using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Data.Lab;
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Game.Managers;

// Lab levels and the bonuses precomputed from them and from the achievements.
public sealed partial class GameManager
{
    private static readonly Tier[] tiers = { Tier.Common, Tier.Uncommon, Tier.Rare, Tier.Epic, Tier.Legendary };

    /// <summary>The tower's lab record, appended (level 0) and saved when missing.</summary>
    public UpgradeLevelData? GetTowerUpgradeLevel(int id)
    {
        bool changed = false;
        var record = towerUpgradeLevel(id, ref changed);
        saveLabWhen(changed);
        return record;
    }

    /// <summary>The trait's lab record, appended and saved when missing, lowered (and saved) to its table's maximum when above it.</summary>
    public UpgradeLevelData? GetTraitUpgradeLevel(int id)
    {
        bool changed = false;
        var record = traitUpgradeLevel(id, ref changed);
        saveLabWhen(changed);
        return record;
    }

    // PERF: the records below change the lab store without saving it; a caller going over every tower or trait saves
    // once at its end, not once a record (a first start makes a record for each: tens of encrypted writes).
    private void saveLabWhen(bool changed)
    {
        if (changed)
            SaveData(labUpgradeDataStore!, k_labUpgradeGameFile);
    }

    private UpgradeLevelData? towerUpgradeLevel(int id, ref bool changed)
    {
        if (labUpgradeDataStore == null)
            return null;
        var record = labUpgradeDataStore.GetTowerUpgrade(id);
        if (record != null)
            return record;
        record = new UpgradeLevelData(id);
        labUpgradeDataStore.towerUpgradeLevelStore.Add(record);
        changed = true;
        return record;
    }

    private UpgradeLevelData? traitUpgradeLevel(int id, ref bool changed)
    {
        if (labUpgradeDataStore == null)
            return null;
        var record = labUpgradeDataStore.GetTraitUpgrade(id);
        if (record == null)
        {
            record = new UpgradeLevelData(id);
            labUpgradeDataStore.traitUpgradeLevelStore.Add(record);
            changed = true;
            return record;
        }

        var table = dbReader.GetTraitUpgradeTable(id);
        if (table != null && record.level > table.maxLevel)
        {
            record.level = table.maxLevel;
            changed = true;
        }

        return record;
    }

    /// <summary>Raises the tower's lab level by one and adds the new level's bonus to the run state; nothing at the table's maximum.</summary>
    public void TowerLevelUp(int towerId, Tier tier)
    {
        var record = GetTowerUpgradeLevel(towerId);
        var table = dbReader.GetTowerUpgradeTable(tier);
        if (record == null || table == null)
            return;
        if (record.level >= table.maxLevel)
        {
            Log.Warning($"Tower {towerId} is at the top lab level {table.maxLevel} of the {tier} table; it cannot rise further.");
            return;
        }

        record.level++;
        SaveData(labUpgradeDataStore!, k_labUpgradeGameFile);
        if (!GameMaster.towerUpgradeDelivery.TryGetValue(towerId, out var delivery))
        {
            delivery = new TowerStatDelivery { targetId = towerId };
            GameMaster.towerUpgradeDelivery[towerId] = delivery;
        }

        foreach (var info in table.factors[record.level - 1].upgradeAbilityEffect)
            delivery.AddAbility(info.type, info.value, info.modType);
        GameMaster.towerUpgradeLevel[towerId] = record.level;
    }

    /// <summary>Raises the trait's lab level by one and adds the new level's values to the run state; nothing at the table's maximum.</summary>
    public void TraitLevelUp(int traitId)
    {
        var record = GetTraitUpgradeLevel(traitId);
        var table = dbReader.GetTraitUpgradeTable(traitId);
        if (record == null || table == null)
            return;
        if (record.level >= table.maxLevel)
        {
            Log.Warning($"Trait {traitId} is at the top lab level {table.maxLevel}; it cannot rise further.");
            return;
        }

        record.level++;
        SaveData(labUpgradeDataStore!, k_labUpgradeGameFile);
        if (!GameMaster.traitUpgradeDelivery.TryGetValue(traitId, out var delivery))
        {
            delivery = new TraitValueDelivery(traitId, table.factorFloatLength);
            GameMaster.traitUpgradeDelivery[traitId] = delivery;
        }

        var effects = table.factors[record.level - 1].upgradeFloatEffects;
        for (int i = 0; i < effects.Count && i < delivery.values.Length; i++)
            delivery.values[i] += effects[i];
    }

    /// <summary>Every tower of the library, tier by tier in list order.</summary>
    public void PreCalculateAllTowerUpgradeAbility()
    {
        bool changed = false;
        foreach (var tier in tiers)
        {
            foreach (int id in dbReader.GetTowerIds(tier))
                calculateTowerUpgradeAbility(id, tier, ref changed);
        }

        saveLabWhen(changed);
    }

    /// <summary>
    /// Sums the lab bonuses of the tower's earned levels into the run state (once per tower). A stored level above its
    /// tier's table is lowered to the table's maximum and saved, as trait levels are.
    /// </summary>
    public void CalculateTowerUpgradeAbility(int towerId, Tier tier)
    {
        bool changed = false;
        calculateTowerUpgradeAbility(towerId, tier, ref changed);
        saveLabWhen(changed);
    }

    private void calculateTowerUpgradeAbility(int towerId, Tier tier, ref bool changed)
    {
        if (GameMaster.towerUpgradeDelivery.ContainsKey(towerId))
            return;
        var record = towerUpgradeLevel(towerId, ref changed);
        if (record == null)
            return;
        var table = dbReader.GetTowerUpgradeTable(tier);
        if (table != null && record.level > table.maxLevel)
        {
            Log.Warning($"Tower {towerId} had lab level {record.level}, above the {table.maxLevel} levels of the {tier} table; lowered to {table.maxLevel}.");
            record.level = table.maxLevel;
            changed = true;
        }

        // Without a table for the tier the stored level is kept as it is and gives no bonus.
        var delivery = new TowerStatDelivery { targetId = towerId };
        int earned = table == null ? 0 : record.level;
        for (int f = 0; f < earned; f++)
        {
            foreach (var info in table!.factors[f].upgradeAbilityEffect)
                delivery.AddAbility(info.type, info.value, info.modType);
        }

        GameMaster.towerUpgradeDelivery[towerId] = delivery;
        GameMaster.towerUpgradeLevel[towerId] = record.level;
    }

    public void PreCalculateAllTraitUpgradeValue()
    {
        bool changed = false;
        foreach (int id in dbReader.traitIds)
            calculateTraitUpgradeValue(id, ref changed);
        saveLabWhen(changed);
    }

    /// <summary>Sums the lab values of the trait's earned levels into the run state (once per trait).</summary>
    public void CalculateTraitUpgradeValue(int traitId)
    {
        bool changed = false;
        calculateTraitUpgradeValue(traitId, ref changed);
        saveLabWhen(changed);
    }

    private void calculateTraitUpgradeValue(int traitId, ref bool changed)
    {
        if (GameMaster.traitUpgradeDelivery.ContainsKey(traitId))
            return;
        var record = traitUpgradeLevel(traitId, ref changed);
        if (record == null)
            return;
        var table = dbReader.GetTraitUpgradeTable(traitId);
        int n = table?.factorFloatLength ?? 1;
        var delivery = new TraitValueDelivery(traitId, n);
        int earned = table == null ? 0 : Math.Min(record.level, table.maxLevel);
        for (int f = 0; f < earned; f++)
        {
            var effects = table!.factors[f].upgradeFloatEffects;
            for (int i = 0; i < n && i < effects.Count; i++)
                delivery.values[i] += effects[i];
        }

        GameMaster.traitUpgradeDelivery[traitId] = delivery;
    }

    /// <summary>Rebuilds the achievement bonus from every reached level of the main list, when it is due.</summary>
    public void PreCalculateAllAchievementAbility()
    {
        if (!GameMaster.updateAchievementAbility)
            return;
        GameMaster.achievementAbilityDelivery.Clear();
        GameMaster.updateAchievementAbility = false;
        bool changed = false;
        foreach (var achievement in dbReader.achievementLibrary.achievements)
        {
            var state = GetAchievementState(achievement.id, GameMaster.initalizeGame, ref changed);
            if (state == null || state.achievedLevel < 0)
                continue;
            for (int l = 0; l <= state.achievedLevel && l < achievement.level.Count; l++)
            {
                foreach (var info in achievement.level[l].effect)
                    GameMaster.achievementAbilityDelivery.AddAbility(info);
            }
        }

        if (changed)
            SaveAchievementData();
    }
}
