using Vantorra.Game.Manager;

namespace Vantorra.Game.Towers.Data;

/// <summary>The tower kinds by tier, in authored order.</summary>
public class TowerLibrary
{
    public TowerData[] commonTowers = Array.Empty<TowerData>();
    public TowerData[] uncommonTowers = Array.Empty<TowerData>();
    public TowerData[] rareTowers = Array.Empty<TowerData>();
    public TowerData[] epicTowers = Array.Empty<TowerData>();
    public TowerData[] legendaryTowers = Array.Empty<TowerData>();

    public int AllCount => commonTowers.Length + uncommonTowers.Length + rareTowers.Length + epicTowers.Length + legendaryTowers.Length;

    /// <summary>The kinds of a tier; any value other than Uncommon to Legendary means Common.</summary>
    public TowerData[] ByTier(Tier tier) => tier switch
    {
        Tier.Uncommon => uncommonTowers,
        Tier.Rare => rareTowers,
        Tier.Epic => epicTowers,
        Tier.Legendary => legendaryTowers,
        _ => commonTowers,
    };

    /// <summary>The kind with the id, searching common to legendary; null when missing.</summary>
    public TowerData? GetTowerData(int id)
    {
        foreach (var list in new[] { commonTowers, uncommonTowers, rareTowers, epicTowers, legendaryTowers })
        {
            foreach (var d in list)
            {
                if (d.id == id)
                    return d;
            }
        }

        return null;
    }
}
