using System.Globalization;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Miscellaneous;

/// <summary>Turns a finished run's counters into a score, and a score into the blue-elixir reward of its band.</summary>
public abstract class ScoreCalculator : Component
{
    /// <summary>One breakdown line: an item's count and its score.</summary>
    public string scoreFormat = "{0} ({1})";

    /// <summary>The breakdown lines, joined by line breaks; run <see cref="CalculateTotalScore"/> first.</summary>
    public abstract string GetCountString();

    /// <summary>Computes and keeps the item scores from the run state, and returns the total.</summary>
    public abstract int CalculateTotalScore();

    /// <summary>
    /// Blue elixir: the full reward times the share of the first band holding the score (both ends included),
    /// truncated; the full reward when no band holds it.
    /// </summary>
    public virtual Elixir GetRewardElixir(int score, MapReward mapReward)
    {
        ArgumentNullException.ThrowIfNull(mapReward);
        foreach (var band in mapReward.rewardPercentage)
        {
            if (score >= band.scoreMinMax.min && score <= band.scoreMinMax.max)
                return new Elixir(Elixir.BLUE, (int)(mapReward.blueElixirReward * band.rewardPercent));
        }

        return new Elixir(Elixir.BLUE, mapReward.blueElixirReward);
    }

    protected string line(int count, int score) => string.Format(CultureInfo.InvariantCulture, scoreFormat, count, score);

    /// <summary>The miss score of the base and tower modes.</summary>
    public static int MissScore(int misses) => misses switch
    {
        0 => 25,
        <= 3 => 19,
        <= 8 => 12,
        <= 15 => 6,
        _ => 0,
    };
}
