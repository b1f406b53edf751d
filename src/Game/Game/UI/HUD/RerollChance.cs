using Vantorra.Core.Utility;
using Vantorra.Engine.Content;

namespace Vantorra.Game.UI.HUD;

/// <summary>The build shop's tier odds, one row per player level (the row index is <c>Level.lv</c>).</summary>
public sealed class RerollChance : DataAsset
{
    public sealed class TierPercent
    {
        public required Tier tier { get; init; }

        /// <summary>A weight in percent.</summary>
        public required int percentage { get; init; }
    }

    public sealed class PullChance
    {
        /// <summary>The five tiers in tier order: the roll adds the modifier of position i to entry i.</summary>
        public required IReadOnlyList<TierPercent> tierPercents { get; init; }

        /// <summary>The percentage of the first entry of the tier; 0 when the tier is not listed.</summary>
        public int GetChance(Tier tier)
        {
            foreach (var t in tierPercents)
            {
                if (t.tier == tier)
                    return t.percentage;
            }

            return 0;
        }
    }

    public required IReadOnlyList<PullChance> pullChanceBreakdown { get; init; }

    protected override void Validate(ContentValidation validation)
    {
        if (pullChanceBreakdown.Count == 0)
            validation.Error(this, "the odds need a row for every player level", "$.pullChanceBreakdown");
        for (int i = 0; i < pullChanceBreakdown.Count; i++)
        {
            var row = pullChanceBreakdown[i].tierPercents;
            for (int t = 0; t < row.Count; t++)
            {
                if (row[t].tier != (Tier)t)
                    validation.Error(this, $"list the tiers in order Common to Legendary (entry {t} is {row[t].tier})", $"$.pullChanceBreakdown[{i}].tierPercents[{t}].tier");
                if (row[t].percentage < 0)
                    validation.Error(this, "a weight is 0 or more", $"$.pullChanceBreakdown[{i}].tierPercents[{t}].percentage");
            }
        }
    }
}
