namespace Vantorra.Core.Abilities;

/// <summary>
/// Bonuses gathered for one tower kind (or for all towers) before they are applied to a tower level: one flat and one
/// additive-percent record per ability 0 to 13, indexed by the ability number.
/// </summary>
public class TowerStatDelivery
{
    private const int ability_count = (int)Ability.EndIndex;

    /// <summary>The tower id this delivery belongs to (0 for the global achievement delivery).</summary>
    public int targetId;

    public readonly List<AbilityInfo> flatStats;

    public readonly List<AbilityInfo> percentStats;

    public TowerStatDelivery()
    {
        flatStats = new List<AbilityInfo>(ability_count);
        percentStats = new List<AbilityInfo>(ability_count);
        for (int i = 0; i < ability_count; i++)
        {
            flatStats.Add(new AbilityInfo((Ability)i, 0, StatModifier.StatModType.Flat));
            percentStats.Add(new AbilityInfo((Ability)i, 0, StatModifier.StatModType.PercentAdd));
        }
    }

    /// <summary>Adds to the flat record for a flat bonus, to the percent record for either percent kind.</summary>
    public void AddAbility(Ability ability, float value, StatModifier.StatModType modType)
    {
        var list = modType == StatModifier.StatModType.Flat ? flatStats : percentStats;
        list[(int)ability].value += value;
    }

    public void AddAbility(AbilityInfo info) => AddAbility(info.type, info.value, info.modType);

    /// <summary>Sets every record back to 0.</summary>
    public void Clear()
    {
        for (int i = 0; i < ability_count; i++)
        {
            flatStats[i].value = 0;
            percentStats[i].value = 0;
        }
    }
}
