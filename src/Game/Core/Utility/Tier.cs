namespace Vantorra.Core.Utility;

/// <summary>The rarity scale shared by towers, items, treasures and shop odds.</summary>
public enum Tier
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
