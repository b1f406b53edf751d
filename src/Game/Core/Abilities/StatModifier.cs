namespace Vantorra.Core.Abilities;

/// <summary>
/// One change of a stat, tagged with who made it. Whoever adds a modifier removes it again with the same
/// source type and id.
/// </summary>
public class StatModifier
{
    /// <summary>How a modifier changes a stat. The number is also the default order, so by default every flat
    /// modifier applies before every additive percent, and those before every multiplicative percent.</summary>
    public enum StatModType
    {
        Flat = 100,
        PercentAdd = 200,
        PercentMult = 300,
    }

    /// <summary>Who made a modifier.</summary>
    public enum SourceType
    {
        Item = 100,
        Skill = 200,
        Buff = 300,
        Upgrade = 400,
        Trait = 500,

        /// <summary>A modifier made without a source.</summary>
        Error = 501,
        Achievement = 600,
        ItemUniqueOption = 700,
        Shrine = 800,
    }

    /// <summary>The amount; for the percent kinds a fraction (0.1 = 10 %).</summary>
    public readonly float value;

    public readonly StatModType type;

    /// <summary>Sort key: lower orders apply first.</summary>
    public readonly int order;

    public readonly SourceType sourceType;

    public readonly int sourceID;

    public StatModifier(float value, StatModType type, int order, SourceType sourceType, int sourceID)
    {
        this.value = value;
        this.type = type;
        this.order = order;
        this.sourceType = sourceType;
        this.sourceID = sourceID;
    }

    public StatModifier(float value, StatModType type)
        : this(value, type, (int)type, SourceType.Error, -1)
    {
    }

    public StatModifier(float value, StatModType type, int order)
        : this(value, type, order, SourceType.Error, -1)
    {
    }

    public StatModifier(float value, StatModType type, SourceType sourceType, int sourceID)
        : this(value, type, (int)type, sourceType, sourceID)
    {
    }

    public override string ToString() => $"{type} {value} (order {order}, {sourceType} {sourceID})";
}
