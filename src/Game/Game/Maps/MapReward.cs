using Vantorra.Core.Utility;

namespace Vantorra.Game.Maps;

/// <summary>The blue-elixir reward of the end of a run, in score bands.</summary>
public sealed class MapReward
{
    public IReadOnlyList<RewardPecentage> rewardPercentage { get; init; } = Array.Empty<RewardPecentage>();

    /// <summary>The full reward.</summary>
    public required int blueElixirReward { get; init; }
}

/// <summary>A score band and the share of the full reward paid in it.</summary>
public sealed class RewardPecentage
{
    public required IntMinMax scoreMinMax { get; init; }

    /// <summary>Share of <see cref="MapReward.blueElixirReward"/>, 0 to 1.</summary>
    public required float rewardPercent { get; init; }
}
