using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Miscellaneous;

namespace Vantorra.Game.Managers;

public static partial class GameMaster
{
    /// <summary>
    /// The start of a resumed run, before its battle scene loads: the run's choice and counters come back from the
    /// saved record, the per-level values start afresh, and the challenge factors are derived again.
    /// </summary>
    /// <remarks>
    /// The saved victory bonus already holds the challenge bonus added when the run began, so it is taken as saved
    /// and the bonus is not added a second time (otherwise every resume would add another 10 per challenge level).
    /// </remarks>
    /// <exception cref="NullReferenceException">There is no record ("levelInfo = null").</exception>
    public static void OverwriteGame(AS_LevelInfo? levelInfo)
    {
        if (levelInfo == null)
            throw new NullReferenceException("levelInfo = null");

        levelMode = levelInfo.levelMode;
        challenageLevel = levelInfo.challengeLevel;
        questGamePlay = levelInfo.questPlay;
        if (levelMode == LevelMode.Base)
            baseModeDifficulty = (BaseModeDifficulty)levelInfo.difficulty;
        else if (levelMode == LevelMode.TowerOfSilence)
            towerFloor = (TowerOfSilenceFloor)levelInfo.difficulty;

        missUnitCount = levelInfo.missUnitCount;
        killWaveCount = levelInfo.killWaveCount;
        killEliteCount = levelInfo.killEliteCount;
        killBossCount = levelInfo.killBossCount;
        clearActCount = levelInfo.clearActCount;
        clearNodeCount = levelInfo.clearNodeCount;
        victoryBonusRewardPercent = levelInfo.victoryBonusRewardPercent;
        buildCount = levelInfo.buildCount ?? new int[5];

        dropSoul = true;
        clearScore = 0;
        clearLife = 0;
        levelPlayTime = 0f;
        bossNormalizedHealth = 0f;
        playTime = 0f;
        DataGather.ResetFactors();
        LevelOption.ResetLevelOption();
        applyChallengeFactors();
        victoryBonusReward = levelInfo.victoryBonusReward;
    }
}
