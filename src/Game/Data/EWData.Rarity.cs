using Vantorra.Game.Manager;

namespace Vantorra.Data;

public static partial class EWData
{
    /// <summary>The tier colours of cards, odds and item borders, "#RRGGBB".</summary>
    public static string GetRarityColorString(Tier tier) => tier switch
    {
        Tier.Uncommon => "#4EE779",
        Tier.Rare => "#4CB7FF",
        Tier.Epic => "#FF47FA",
        Tier.Legendary => "#FFD432",
        _ => "#DBDBDB",
    };
}
