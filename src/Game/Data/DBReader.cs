using Vantorra.Core.Utility;
using Vantorra.Game.Achievements;

namespace Vantorra.Data;

/// <summary>The table of tables: the data the game manager and the screens read, loaded once from content.</summary>
public sealed class DBReader
{
    /// <summary>Lab tower tables, indexed by <see cref="Tier"/> (Common 0 to Legendary 4).</summary>
    public IReadOnlyList<LabUpgradeTable> towerUpgradeTable { get; init; } = Array.Empty<LabUpgradeTable>();

    /// <summary>Lab trait tables, one per trait (<see cref="LabUpgradeTable.targetID"/> = trait id).</summary>
    public IReadOnlyList<LabUpgradeTable> traitUpgradeTable { get; init; } = Array.Empty<LabUpgradeTable>();

    public ShrineTable shrineTable { get; init; } = new ShrineTable();

    public AchievementLibrary achievementLibrary { get; init; } = new AchievementLibrary();

    /// <summary>The one-off gifts.</summary>
    public IReadOnlyList<Gift> gifts { get; init; } = Array.Empty<Gift>();

    /// <summary>
    /// The tower kinds' ids per <see cref="Tier"/> in library order (what the lab reads of the tower library).
    /// </summary>
    public IReadOnlyList<IReadOnlyList<int>> towerIdsByTier { get; init; } = Array.Empty<IReadOnlyList<int>>();

    /// <summary>The traits' ids in list order (what the lab reads of the trait list).</summary>
    public IReadOnlyList<int> traitIds { get; init; } = Array.Empty<int>();

    /// <summary>The tower ids of one tier (none when the tier has no list).</summary>
    public IReadOnlyList<int> GetTowerIds(Tier tier)
        => (int)tier < towerIdsByTier.Count ? towerIdsByTier[(int)tier] : Array.Empty<int>();

    /// <summary>The lab table of a tier, or null when the content has none for it.</summary>
    public LabUpgradeTable? GetTowerUpgradeTable(Tier tier)
        => (int)tier >= 0 && (int)tier < towerUpgradeTable.Count ? towerUpgradeTable[(int)tier] : null;

    /// <summary>The first trait table for the trait; when none matches, the first trait table (null without any).</summary>
    public LabUpgradeTable? GetTraitUpgradeTable(int traitId)
    {
        foreach (var t in traitUpgradeTable)
        {
            if (t.targetID == traitId)
                return t;
        }

        return traitUpgradeTable.Count > 0 ? traitUpgradeTable[0] : null;
    }
}
