namespace Vantorra.Core.Abilities;

/// <summary>The base stats of a unit as a data asset holds them (a tower level, an enemy stat row).</summary>
public class ActorBaseStats
{
    public int physicalDamage;
    public float skillDamageIncrement;
    public float range;
    public float fireRate;
    public float criticalChance;
    public float criticalRate;
    public int startingMana;
    public int fullMana;
    public int gainMana;
    public float speed;
    public int physicalArmor;
    public int magicalArmor;
    public float reduction;

    /// <summary>Kept in the data; nothing reads it.</summary>
    public float reductionRate;
}
