using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;

namespace Vantorra.Game.Survival;

/// <summary>The survival run's score: ten points for every full ten days survived, up to 100.</summary>
public class SM_ScoreCalculator : ScoreCalculator
{
    public int totalScore { get; private set; }

    /// <summary>The finished days the score is counted from (the scene's level by default).</summary>
    public Func<int>? finishedDays;

    private int days => finishedDays?.Invoke() ?? LevelManager.instance?.currentAllProgress ?? 0;

    public static int ScoreOfDays(int finishedDays)
    {
        for (int band = 100; band >= 10; band -= 10)
        {
            if (finishedDays > band)
                return band;
        }

        return 0;
    }

    public override int CalculateTotalScore()
    {
        totalScore = ScoreOfDays(days);
        return totalScore;
    }

    public override string GetCountString()
    {
        return line(GameMaster.killWaveCount, 0) + "\n" + line(GameMaster.killEliteCount, 0) + "\n" + line(GameMaster.killBossCount, 0)
            + "\n" + line(GameMaster.missUnitCount, 0) + "\n" + line(days, totalScore);
    }
}
