using Vantorra.Game.Managers;

namespace Vantorra.Game.Miscellaneous;

/// <summary>The tower mode's score: 2 per cleared floor, 5 per boss, the life left and the miss score.</summary>
public class TOS_ScoreCalculator : ScoreCalculator
{
    public int missUnitScore { get; private set; }

    /// <summary>Kept beside the others; the tower counts floors, not acts.</summary>
    public int clearActScore { get; private set; }

    public int killBossScore { get; private set; }
    public int clearLifeScore { get; private set; }
    public int clearFloorScore { get; private set; }

    public override int CalculateTotalScore()
    {
        clearFloorScore = GameMaster.clearNodeCount * 2;
        killBossScore = GameMaster.killBossCount * 5;
        // The highest band scores no life.
        if (GameMaster.towerFloor != TowerOfSilenceFloor.HundredThirtyToHundredSeventy)
            clearLifeScore = LifeScore(GameMaster.clearLife);
        missUnitScore = MissScore(GameMaster.missUnitCount);
        return clearFloorScore + killBossScore + clearLifeScore + missUnitScore;
    }

    /// <summary>The score of the life left at the end: 0 below 10, then 3 per ten from 20, 20, 25 and 35 at the top.</summary>
    public static int LifeScore(int life) => life switch
    {
        < 10 => 0,
        < 70 => (life / 10 * 3) - 3,
        < 80 => 20,
        < 90 => 25,
        _ => 35,
    };

    public override string GetCountString() => string.Join("\n",
        line(GameMaster.killWaveCount, 0),
        line(GameMaster.killEliteCount, 0),
        line(GameMaster.killBossCount, killBossScore),
        line(GameMaster.missUnitCount, missUnitScore),
        line(GameMaster.clearLife, clearLifeScore),
        line(GameMaster.clearNodeCount, clearFloorScore));
}
