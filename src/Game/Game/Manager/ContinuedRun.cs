using Vantorra.Game.Maps;

namespace Vantorra.Game.Manager;

/// <summary>
/// The level part of a saved run, as a resume restores it. Its members carry the names of the run's auto-save level
/// record, which fills it (or takes its place) when a saved run is resumed.
/// </summary>
public sealed class ContinuedRun
{
    public LevelMode levelMode;
    public int life;

    /// <summary>Base-mode difficulty or tower-mode floor band.</summary>
    public int difficulty;

    public int challengeLevel;
    public int gold;
    public int playerLevel;
    public int xp;
    public int soul;
    public List<Map> maps = new();
    public int act;
    public int progress;
    public int allProgress;
    public int progressStack;
    public int waveDifficulty;
    public float playTime;
    public int missUnitCount;
    public int killWaveCount;
    public int killEliteCount;
    public int killBossCount;
    public int clearActCount;
    public int clearNodeCount;
    public int[] buildCount = new int[5];
    public int victoryBonusReward;
    public float victoryBonusRewardPercent;
    public bool questPlay;
}
