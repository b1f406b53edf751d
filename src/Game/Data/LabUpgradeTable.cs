using Vantorra.Core.Abilities;

namespace Vantorra.Data;

/// <summary>
/// The lab table of one tower tier or one trait: factor i is lab level i + 1, so a record at level L has earned
/// factors 0 to L - 1. Every factor of a table has as many float effects as its first.
/// </summary>
public sealed class LabUpgradeTable
{
    /// <summary>The trait id of a trait table; not read for tower tables.</summary>
    public int targetID { get; init; }

    public IReadOnlyList<LabUpgradeFactor> factors { get; init; } = Array.Empty<LabUpgradeFactor>();

    /// <summary>The number of factors.</summary>
    public int maxLevel => factors.Count;

    /// <summary>The number of float effects of factor 0, or 1 when the table has no factor.</summary>
    public int factorFloatLength => factors.Count == 0 ? 1 : factors[0].upgradeFloatEffects.Count;
}
