using Vantorra.Core.Utility;
using Vantorra.Engine.Content;

namespace Vantorra.Game.Towers.Data;

/// <summary>Every tower kind of the game, by rarity tier.</summary>
/// <remarks>Ids are unique across the library and run from 0 with no gaps; each kind stands in the list of its own tier.</remarks>
public class TowerLibrary : DataAsset
{
    /// <summary>The folder of the tower kinds and the library under the content folder.</summary>
    public const string TOWERS_FOLDER = "towers";

    public TowerData[] commonTowers { get; init; } = Array.Empty<TowerData>();

    public TowerData[] uncommonTowers { get; init; } = Array.Empty<TowerData>();

    public TowerData[] rareTowers { get; init; } = Array.Empty<TowerData>();

    public TowerData[] epicTowers { get; init; } = Array.Empty<TowerData>();

    public TowerData[] legendaryTowers { get; init; } = Array.Empty<TowerData>();

    /// <summary>The number of kinds in all five lists.</summary>
    public int AllCount => commonTowers.Length + uncommonTowers.Length + rareTowers.Length + epicTowers.Length + legendaryTowers.Length;

    /// <summary>The kinds of one tier.</summary>
    public TowerData[] GetTowers(Tier tier) => tier switch
    {
        Tier.Common => commonTowers,
        Tier.Uncommon => uncommonTowers,
        Tier.Rare => rareTowers,
        Tier.Epic => epicTowers,
        Tier.Legendary => legendaryTowers,
        _ => throw new ArgumentOutOfRangeException(nameof(tier), tier, "Not a tower tier."),
    };

    /// <summary>The first kind with the id, searching common to legendary, each list from its start; null when none.</summary>
    public TowerData? GetTowerData(int id)
    {
        for (var tier = Tier.Common; tier <= Tier.Legendary; tier++)
        {
            foreach (var t in GetTowers(tier))
            {
                if (t != null && t.id == id)
                    return t;
            }
        }

        return null;
    }

    protected override void Validate(ContentValidation validation)
    {
        var seen = new Dictionary<int, string>();
        for (var tier = Tier.Common; tier <= Tier.Legendary; tier++)
        {
            var list = GetTowers(tier);
            string field = char.ToLowerInvariant(tier.ToString()[0]) + tier.ToString().Substring(1) + "Towers";
            for (int i = 0; i < list.Length; i++)
            {
                string path = $"$.{field}[{i}]";
                var t = list[i];
                if (t == null)
                {
                    validation.Error(this, "an entry is empty; list a tower data asset", path);
                    continue;
                }

                if (t.tier != tier)
                    validation.Error(this, $"{t.ContentPath} is a {t.tier} tower listed among the {tier} towers", path);
                if (!seen.TryAdd(t.id, path))
                    validation.Error(this, $"{t.ContentPath} has id {t.id}, already used at {seen[t.id]}; tower ids are unique", path);
            }
        }

        for (int id = 0; id < seen.Count; id++)
        {
            if (!seen.ContainsKey(id))
                validation.Error(this, $"no tower has id {id}; ids run from 0 to {seen.Count - 1} with no gaps");
        }
    }
}
