using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;
using Vantorra.Game.Enemies;

namespace Vantorra.Data;

public static partial class EWData
{
    private static readonly string[] tier_keys =
        { "Const_Tier_Common", "Const_Tier_Uncommon", "Const_Tier_Rare", "Const_Tier_Epic", "Const_Tier_Legendary" };

    private static readonly string[] monster_tier_keys = { "Const_Tier_Base", "Const_Tier_Elite", "Const_Tier_Boss" };

    /// <summary>The colour text of a tier; Common's for Common and for any value outside the scale.</summary>
    public static string GetRarityColorString(Tier tier) => tier switch
    {
        Tier.Uncommon => uncommonColorStr,
        Tier.Rare => rareColorStr,
        Tier.Epic => epicColorStr,
        Tier.Legendary => legendaryColorStr,
        _ => commonColorStr,
    };

    /// <summary>The light colour text of a tier; Common's for Common and for any value outside the scale.</summary>
    public static string GetRarityLightColorString(Tier tier) => tier switch
    {
        Tier.Uncommon => uncommonLightColorStr,
        Tier.Rare => rareLightColorStr,
        Tier.Epic => epicLightColorStr,
        Tier.Legendary => legendaryLightColorStr,
        _ => commonLightColorStr,
    };

    /// <summary>The colour of a tier; Common's for Common and for any value outside the scale.</summary>
    public static Color GetRarityColor(Tier tier) => tier switch
    {
        Tier.Uncommon => uncommonColor,
        Tier.Rare => rareColor,
        Tier.Epic => epicColor,
        Tier.Legendary => legendaryColor,
        _ => commonColor,
    };

    /// <summary>The text key of a tier's name; Common's for any value outside 1 to 4.</summary>
    public static string GetTierKey(Tier tier)
        => tier >= Tier.Uncommon && tier <= Tier.Legendary ? tier_keys[(int)tier] : tier_keys[0];

    /// <summary>The text key of an enemy tier's name; Common's for summons and any other value.</summary>
    public static string GetMonsterTierKey(EnemyData.EnemyTier tier)
        => tier >= EnemyData.EnemyTier.Base && tier <= EnemyData.EnemyTier.Boss ? monster_tier_keys[(int)tier] : tier_keys[0];

    /// <summary>The fixed text keys of the Const table that these lookups can give (for the content check).</summary>
    public static IEnumerable<string> KeysUsedByCode()
    {
        foreach (string k in tier_keys)
            yield return k;
        foreach (string k in monster_tier_keys)
            yield return k;
    }
}
