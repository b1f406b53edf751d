/*
 * Scores a boss rush run from the counters in GameMaster and formats the result rows.
 * CalculateTotalScore stores the three part scores, and GetCountString prints them beside the
 * counts, so the total must be calculated first or the rows show old or zero points. The parts add
 * up to at most 100: 20 for the kill, 20 for time and 60 for health.
 */
using System.Globalization;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Miscellaneous;

/// <summary>The boss rush's score: 20 for the boss, a time bonus after a kill and the boss's health taken.</summary>
public class BR_ScoreCalculator : ScoreCalculator
{
    public float maxClearSeconds = 1285f;
    public string healthFormat = "{0:F0}%";

    public int killBossScore { get; private set; }
    public int bossHealthScore { get; private set; }
    public int clearTimeScore { get; private set; }

    public override int CalculateTotalScore()
    {
        bool killed = GameMaster.killBossCount > 0;
        killBossScore = killed ? 20 : 0;
        // Limits are exclusive, so exactly 1225 seconds still earns 15; 1200 gives 15, 1165 gives
        // 20, and no kill gives 0.
        clearTimeScore = !killed ? 0 : GameMaster.playTime > 1225f ? 10 : GameMaster.playTime > 1165f ? 15 : 20;
        bossHealthScore = HealthScore(GameMaster.bossNormalizedHealth);
        return clearTimeScore + killBossScore + bossHealthScore;
    }

    /// <summary>The score of the boss's health left: 60 under a tenth, 5 less for each tenth more, 20 from four tenths.</summary>
    public static int HealthScore(float health) => health switch
    {
        >= 0f and < 0.1f => 60,
        >= 0.1f and < 0.2f => 55,
        >= 0.2f and < 0.3f => 50,
        >= 0.3f and < 0.4f => 45,
        _ => 20,
    };

    public override string GetCountString()
    {
        bool killed = GameMaster.killBossCount > 0;
        float health = killed ? 0f : GameMaster.bossNormalizedHealth * 100f;
        string time = "--:--";
        if (killed)
        {
            // The cap limits only the time shown, not the score. The cast drops fractions: 1199.9
            // shows 19:59, and anything past 1285 shows 21:25.
            int seconds = (int)Math.Clamp(GameMaster.playTime, 0f, maxClearSeconds);
            time = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
        }

        return string.Join("\n",
            line(GameMaster.killWaveCount, 0),
            line(GameMaster.killBossCount, killBossScore),
            string.Format(CultureInfo.InvariantCulture, scoreFormat, string.Format(CultureInfo.InvariantCulture, healthFormat, health), bossHealthScore),
            string.Format(CultureInfo.InvariantCulture, scoreFormat, time, clearTimeScore));
    }
}
