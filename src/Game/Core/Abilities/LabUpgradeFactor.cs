namespace Vantorra.Core.Abilities;

/// <summary>One lab level: its tower stat bonus, its trait values, its price in each elixir and its text key.</summary>
public sealed class LabUpgradeFactor
{
    public IReadOnlyList<AbilityInfo> upgradeAbilityEffect { get; init; } = Array.Empty<AbilityInfo>();

    public IReadOnlyList<float> upgradeFloatEffects { get; init; } = Array.Empty<float>();

    public int requireBlueElixir { get; init; }

    public int requireRedElixir { get; init; }

    public int requireGoldenElixir { get; init; }

    /// <summary>A key of the "HeroUpgrade" text table.</summary>
    public string effectDescription { get; init; } = "";
}
