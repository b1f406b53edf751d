/*
 * Checks the finished run, held in GameMaster's static state, against the authored mode, its
 * variant and the cut lines. AchievementManager.NotifyClearLevel relies on that state being filled
 * in first, and subclasses add conditions on top of base.IsValidNotify.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Achievements;

/// <summary>Counts a won level of the given mode and level that met the cut lines.</summary>
public class ClearLevelAchievement : Achievement
{
    public LevelMode levelMode { get; init; }

    public BaseModeDifficulty modeDifficulty { get; init; }

    public TowerOfSilenceFloor towerFloor { get; init; }

    public int stage { get; init; }

    public int cutlineClearScore { get; init; }

    /// <summary>
    /// Inclusive minimum for clearLife in base and tower runs; the boss-rush branch ignores it.
    /// </summary>
    public int cutlineLife { get; init; }

    /// <summary>Seconds; boss rush only.</summary>
    public float cutlineTime { get; init; }

    public bool ChallengeMode { get; init; }

    public int targetChallengeLevel { get; init; }

    public override bool IsValidNotify()
    {
        bool matched;
        // The run and the achievement must name the same mode, so a Survival run matches no
        // branch.
        if (GameMaster.levelMode == LevelMode.Base && levelMode == LevelMode.Base)
            matched = GameMaster.baseModeDifficulty == modeDifficulty && GameMaster.clearScore >= cutlineClearScore && GameMaster.clearLife >= cutlineLife;
        else if (GameMaster.levelMode == LevelMode.TowerOfSilence && levelMode == LevelMode.TowerOfSilence)
            matched = GameMaster.towerFloor == towerFloor && GameMaster.clearLife >= cutlineLife && GameMaster.clearScore >= cutlineClearScore;
        else if (GameMaster.levelMode == LevelMode.BossRush && levelMode == LevelMode.BossRush)
            matched = GameMaster.bossRushStage == stage && GameMaster.levelPlayTime <= cutlineTime && GameMaster.clearScore >= cutlineClearScore;
        else
            matched = false;

        if (!matched)
            return false;
        // Without ChallengeMode the target is ignored; with it, a target of 3 accepts levels 3 and
        // 4 but rejects 2.
        return !ChallengeMode || GameMaster.challenageLevel >= targetChallengeLevel;
    }
}
