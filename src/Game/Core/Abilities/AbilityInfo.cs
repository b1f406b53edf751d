namespace Vantorra.Core.Abilities;

/// <summary>One stat change as data: the unit in which items, buffs, traits, upgrades and shrines describe bonuses.</summary>
public class AbilityInfo
{
    public Ability type;

    public float value;

    public StatModifier.StatModType modType;

    public AbilityInfo()
    {
    }

    public AbilityInfo(Ability type, float value, StatModifier.StatModType modType)
    {
        this.type = type;
        this.value = value;
        this.modType = modType;
    }
}
