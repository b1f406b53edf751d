namespace Vantorra.Data;

public static partial class EWData
{
    /// <summary>The fixed text keys of the Const table that these lookups can give (for the content check).</summary>
    public static IEnumerable<string> KeysUsedByCode()
    {
        foreach (string k in tier_keys)
            yield return k;
        foreach (string k in monster_tier_keys)
            yield return k;
    }

    private static readonly string[] tier_keys =
        { "Const_Tier_Common", "Const_Tier_Uncommon", "Const_Tier_Rare", "Const_Tier_Epic", "Const_Tier_Legendary" };

    private static readonly string[] monster_tier_keys = { "Const_Tier_Base", "Const_Tier_Elite", "Const_Tier_Boss" };
}
