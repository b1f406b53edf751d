/*
 * Turns GameMaster's run counters into points and result rows. GetCountString reads the points
 * that CalculateTotalScore stored, so the calculation has to run first.
 */
using Vantorra.Game.Managers;

namespace Vantorra.Game.Miscellaneous;

/// <summary>The base mode's score: 20 per cleared act, 5 per boss, and the miss score.</summary>
public class BaseModeScoreCalculator : ScoreCalculator
{
    public int missUnitScore { get; private set; }
    public int clearActScore { get; private set; }
    public int killBossScore { get; private set; }

    public override int CalculateTotalScore()
    {
        // Three acts and two bosses give 60 + 10, plus whatever the inherited MissScore returns
        // for the missed units.
        clearActScore = GameMaster.clearActCount * 20;
        killBossScore = GameMaster.killBossCount * 5;
        missUnitScore = MissScore(GameMaster.missUnitCount);
        return clearActScore + killBossScore + missUnitScore;
    }

    /// <summary>
    /// Wave and elite rows pass 0 points because those kills add nothing to the total.
    /// </summary>
    public override string GetCountString() => string.Join("\n",
        line(GameMaster.killWaveCount, 0),
        line(GameMaster.killEliteCount, 0),
        line(GameMaster.killBossCount, killBossScore),
        line(GameMaster.missUnitCount, missUnitScore),
        line(GameMaster.clearActCount, clearActScore));
}
