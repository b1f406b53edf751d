using System.Text.Json.Serialization;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Achievements;

/// <summary>
/// An authored goal with several levels. Progress is counted by the event its <see cref="progressNotifyType"/> names,
/// and only while <see cref="IsValidNotify"/> holds for the run that raised it.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(KillUnitAchievement), "KillUnit")]
[JsonDerivedType(typeof(ClearLevelAchievement), "ClearLevel")]
[JsonDerivedType(typeof(KillCountClearLevelAchievement), "KillCountClearLevel")]
[JsonDerivedType(typeof(CommonTowerClearLevelAchievement), "CommonTowerClearLevel")]
[JsonDerivedType(typeof(BelowUncommonTowerClearLevelAchievement), "BelowUncommonTowerClearLevel")]
[JsonDerivedType(typeof(SurvivedDaysAchievement), "SurvivedDays")]
public abstract class Achievement
{
    /// <summary>Unique across the four lists of the library.</summary>
    public int id { get; init; }

    public AchievementManager.AchievementProgressNotifyType progressNotifyType { get; init; }

    /// <summary>Name of the icon picture under the content's pictures.</summary>
    public string achieveIcon { get; init; } = "";

    public int displayOrder { get; init; }

    /// <summary>The levels pay elixir when claimed and the achievement is shown as an elixir row.</summary>
    public bool rewardElixir { get; init; }

    /// <summary>The levels, in rising goal order.</summary>
    public IReadOnlyList<AchievementLevel> level { get; init; } = Array.Empty<AchievementLevel>();

    /// <summary>Raised by the authors to let players claim the elixir rewards again.</summary>
    public int rewardVersion { get; init; }

    /// <summary>Index of the last level.</summary>
    [JsonIgnore]
    public int lastAchieveLevel => level.Count - 1;

    /// <summary>Whether the event being counted now counts for this achievement.</summary>
    public abstract bool IsValidNotify();
}

/// <summary>One level of an achievement: its goal, stat bonus and elixir reward.</summary>
public sealed class AchievementLevel
{
    public string description { get; init; } = "";

    /// <summary>Progress needed to reach this level.</summary>
    public float progressGoal { get; init; }

    /// <summary>Stat bonuses of this level (base list only).</summary>
    public IReadOnlyList<AbilityInfo> effect { get; init; } = Array.Empty<AbilityInfo>();

    public Elixir elixirReward { get; init; } = new Elixir();

    public string effectIcon { get; init; } = "";

    public string effectDescription { get; init; } = "";
}

/// <summary>Counts every counted kill.</summary>
public sealed class KillUnitAchievement : Achievement
{
    public override bool IsValidNotify() => true;
}

/// <summary>Counts a won level of the given mode and level that met the cut lines.</summary>
public class ClearLevelAchievement : Achievement
{
    public LevelMode levelMode { get; init; }

    public BaseModeDifficulty modeDifficulty { get; init; }

    public TowerOfSilenceFloor towerFloor { get; init; }

    public int stage { get; init; }

    public int cutlineClearScore { get; init; }

    public int cutlineLife { get; init; }

    /// <summary>Seconds; boss rush only.</summary>
    public float cutlineTime { get; init; }

    public bool ChallengeMode { get; init; }

    public int targetChallengeLevel { get; init; }

    public override bool IsValidNotify()
    {
        bool matched;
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
        return !ChallengeMode || GameMaster.challenageLevel >= targetChallengeLevel;
    }
}

/// <summary>A clear that also killed at least the given numbers of each enemy tier.</summary>
public sealed class KillCountClearLevelAchievement : ClearLevelAchievement
{
    public int unitTargetKillCount { get; init; }

    public int eliteTargetKillCount { get; init; }

    public int bossTargetKillCount { get; init; }

    public override bool IsValidNotify()
        => GameMaster.killWaveCount >= unitTargetKillCount && GameMaster.killEliteCount >= eliteTargetKillCount
            && GameMaster.killBossCount >= bossTargetKillCount && base.IsValidNotify();
}

/// <summary>A clear in which no tower above Common was built.</summary>
public sealed class CommonTowerClearLevelAchievement : ClearLevelAchievement
{
    public override bool IsValidNotify() => base.IsValidNotify() && builtFrom(Tier.Uncommon) <= 0;

    internal static int builtFrom(Tier lowest)
    {
        int sum = 0;
        for (int t = (int)lowest; t < GameMaster.buildCount.Length; t++)
            sum += GameMaster.buildCount[t];
        return sum;
    }
}

/// <summary>A clear in which no tower above Uncommon was built.</summary>
public sealed class BelowUncommonTowerClearLevelAchievement : ClearLevelAchievement
{
    public override bool IsValidNotify() => base.IsValidNotify() && CommonTowerClearLevelAchievement.builtFrom(Tier.Rare) <= 0;
}

/// <summary>Counts the survival day equal to <see cref="cutlineDays"/>.</summary>
public sealed class SurvivedDaysAchievement : Achievement
{
    public int cutlineDays { get; init; }

    /// <summary>The day just reached: the level manager's finished-day count + 1.</summary>
    public static Func<int> reachedDay = static () => LevelManager.instanceExists ? LevelManager.instance!.currentAllProgress + 1 : 0;

    public override bool IsValidNotify() => GameMaster.levelMode == LevelMode.Survival && cutlineDays == reachedDay();
}
