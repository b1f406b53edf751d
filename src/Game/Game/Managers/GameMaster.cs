using Vantorra.Core.Utility;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Enemies;
using Vantorra.Game.Miscellaneous;

namespace Vantorra.Game.Managers;

/// <summary>
/// The state of the run in progress, and a few app-wide flags. It is static so that it survives scene changes: the
/// level selection writes the mode, level and challenge before a battle scene loads, the battle counts into it, and
/// the end-of-level screen and the achievements read it afterwards.
/// </summary>
/// <remarks>
/// The class is partial so that the owners of the lab and achievement bonuses and of the language can keep their
/// fields beside these; each such part resets its own fields in <see cref="ResetProgramStartExtensions"/>.
/// Tests call <see cref="ResetForTests"/> before they use it.
/// </remarks>
public static partial class GameMaster
{
    /// <summary>Extra victory reward per challenge level.</summary>
    public const int challengeBonus = 10;

    /// <summary>The normal game speed.</summary>
    public const int defaultTimeScale = 1;

    // App-wide start-up state.

    /// <summary>Text of the last store-load error, shown by the main menu's fatal notice.</summary>
    public static string? exceptionContent;

    /// <summary>False once a store failed to load.</summary>
    public static bool validLoad = true;

    /// <summary>Enables the debug controls.</summary>
    public static bool debugMode;

    /// <summary>The network-time check succeeded.</summary>
    public static bool onlineMode;

    /// <summary>The app is in its first pass through the main menu; once-per-launch start-up steps test it.</summary>
    public static bool initalizeGame = true;

    /// <summary>The offline guide was shown in this launch (it shows at most once).</summary>
    public static bool offlineNoticeShown;

    /// <summary>The network time taken at the check; none before it.</summary>
    public static DateTime? startTime;

    /// <summary>The game's unscaled clock (seconds) when <see cref="startTime"/> was taken.</summary>
    public static double startClock;

    /// <summary>The battle scene resumes the auto-saved run instead of starting a new one.</summary>
    public static bool continueGamePlay;

    // The choice of run, written by the level selection.

    public static LevelMode levelMode = LevelMode.Base;
    public static BaseModeDifficulty baseModeDifficulty = BaseModeDifficulty.Normal;
    public static TowerOfSilenceFloor towerFloor = TowerOfSilenceFloor.SeventyToOneHundred;
    public static int bossRushStage;

    /// <summary>Challenge level of the run; 0 for none.</summary>
    public static int challenageLevel;

    /// <summary>The run is the quest run with banned towers.</summary>
    public static bool questGamePlay;

    // Run values.

    /// <summary>Killed enemies drop souls.</summary>
    public static bool dropSoul;

    /// <summary>Enemy health factor of the current progress; set by the level manager.</summary>
    public static float enemyHealthRatio = 1f;

    /// <summary>A further enemy health factor, changed by a survival camp action; never below 0.1.</summary>
    public static float otherHealthMultiplier = 1f;

    public static float challengeHealthMultiplier = 1f;
    public static float challengeMovementSpeedMulitplier = 1f;
    public static int challengeMerchantCostIncrement;

    /// <summary>Subtracted from the experience of a wave reward. 1 before the first run sets up its challenge.</summary>
    public static int challengeWaveXPDecrement = 1;

    /// <summary>Percent chance that a reroll of the tower shop blocks its first slot.</summary>
    public static int challengeBlockSlotPercent;

    public static bool BR_challengeEnhanceUnit;
    public static bool BR_challengeEnhanceBossSkill;

    /// <summary>The chosen game speed (1, 1.5 or 2), applied to the engine by the in-level interaction.</summary>
    public static float timeScale = 1f;

    /// <summary>Enemies of tier Base killed.</summary>
    public static int killWaveCount;

    /// <summary>Enemies of tier Elite killed.</summary>
    public static int killEliteCount;

    /// <summary>Enemies of tier Boss killed.</summary>
    public static int killBossCount;

    /// <summary>Enemies that reached the end of the path.</summary>
    public static int missUnitCount;

    /// <summary>Acts completed; the win counts one.</summary>
    public static int clearActCount;

    /// <summary>Map nodes left; the win counts one.</summary>
    public static int clearNodeCount;

    /// <summary>Boss-rush boss health left at the end, 0 to 1.</summary>
    public static float bossNormalizedHealth;

    /// <summary>Boss-rush fight time in seconds.</summary>
    public static float playTime;

    /// <summary>Towers built, indexed by <see cref="Tier"/>.</summary>
    public static int[] buildCount = new int[5];

    /// <summary>Life left at the win.</summary>
    public static int clearLife;

    /// <summary>Scaled seconds played in the level, not counted in Win and Lose.</summary>
    public static float levelPlayTime;

    /// <summary>Total score of a won run, written by the end-of-level screen.</summary>
    public static int clearScore;

    /// <summary>Elixir added to the victory reward.</summary>
    public static int victoryBonusReward;

    /// <summary>Fraction added to the victory reward.</summary>
    public static float victoryBonusRewardPercent;

    /// <summary>The achievement bonuses must be rebuilt.</summary>
    public static bool updateAchievementAbility = true;

    // Games-platform sign-in.

    public static bool gamesServiceLoginSucceeded;
    public static string? gamesServicePlayerId;

    /// <summary>A sign-in token slot; not used.</summary>
    public static string? gamesServiceIdToken;

    /// <summary>
    /// The start of a new run, called when a battle scene is created for a run that is not being resumed.
    /// </summary>
    public static void InitalizeLevel()
    {
        resetRunValues();
        dropSoul = true;
        Array.Clear(buildCount);
        DataGather.ResetFactors();
        LevelOption.ResetLevelOption();
        SetupChallengeSetting();
    }

    /// <summary>The run values a new run starts from, which are also their values at program start.</summary>
    private static void resetRunValues()
    {
        otherHealthMultiplier = 1f;
        clearScore = 0;
        clearLife = 0;
        levelPlayTime = 0f;
        killWaveCount = 0;
        killEliteCount = 0;
        killBossCount = 0;
        missUnitCount = 0;
        clearActCount = 0;
        clearNodeCount = 0;
        bossNormalizedHealth = 0f;
        playTime = 0f;
        victoryBonusReward = 0;
        victoryBonusRewardPercent = 0f;
        timeScale = 1f;
    }

    /// <summary>
    /// Derives the challenge factors from the mode, the base difficulty and the challenge level, and adds the
    /// challenge bonus to <see cref="victoryBonusReward"/>. Levels above 5 act as 5; the survival mode has none.
    /// </summary>
    public static void SetupChallengeSetting()
    {
        applyChallengeFactors();
        victoryBonusReward += challenageLevel * challengeBonus;
    }

    private static void applyChallengeFactors()
    {
        challengeHealthMultiplier = 1f;
        challengeMovementSpeedMulitplier = 1f;
        challengeMerchantCostIncrement = 0;
        challengeWaveXPDecrement = 0;
        challengeBlockSlotPercent = 0;
        BR_challengeEnhanceUnit = false;
        BR_challengeEnhanceBossSkill = false;

        int c = Math.Min(challenageLevel, 5);
        if (c < 1)
            return;

        switch (levelMode)
        {
            case LevelMode.Base:
            case LevelMode.TowerOfSilence:
                float factor = levelMode == LevelMode.TowerOfSilence || baseModeDifficulty == BaseModeDifficulty.Stygian ? 1.2f : 1.1f;
                challengeMerchantCostIncrement = 1;
                if (c >= 2)
                    challengeHealthMultiplier = factor;
                if (c >= 3)
                    challengeWaveXPDecrement = 1;
                if (c >= 4)
                    challengeMovementSpeedMulitplier = factor;
                if (c >= 5)
                    challengeBlockSlotPercent = 50;
                break;

            case LevelMode.BossRush:
                challengeMerchantCostIncrement = 1;
                if (c >= 2)
                    challengeHealthMultiplier = 1.1f;
                if (c >= 3)
                    BR_challengeEnhanceUnit = true;
                if (c >= 4)
                    challengeMovementSpeedMulitplier = 1.1f;
                if (c >= 5)
                    BR_challengeEnhanceBossSkill = true;
                break;
        }
    }

    /// <summary>Counts a killed enemy by its tier; summoned enemies count nowhere.</summary>
    public static void IncreseKillUnit(EnemyData.EnemyTier tier)
    {
        switch (tier)
        {
            case EnemyData.EnemyTier.Base:
                killWaveCount++;
                break;
            case EnemyData.EnemyTier.Elite:
                killEliteCount++;
                break;
            case EnemyData.EnemyTier.Boss:
                killBossCount++;
                break;
        }
    }

    /// <summary>The index of the run's level within its mode, with which its map data is looked up.</summary>
    public static int GetCurrentLevel()
    {
        return levelMode switch
        {
            LevelMode.Base => (int)baseModeDifficulty,
            LevelMode.TowerOfSilence => (int)towerFloor,
            LevelMode.BossRush => bossRushStage,
            _ => 0,
        };
    }

    /// <summary>Challenge levels exist for the chosen level: base Hell or Stygian, the tower's 101-130 band, boss-rush stage 4.</summary>
    public static bool IsValidChallengeMode()
    {
        return levelMode switch
        {
            LevelMode.Base => baseModeDifficulty is BaseModeDifficulty.Hell or BaseModeDifficulty.Stygian,
            LevelMode.TowerOfSilence => towerFloor == TowerOfSilenceFloor.HundredOneToHundredThirty,
            LevelMode.BossRush => bossRushStage == 4,
            _ => false,
        };
    }

    /// <summary>Does nothing.</summary>
    public static void TestDebug()
    {
    }

    /// <summary>Puts every field back to its value at program start, including those of the other parts.</summary>
    public static void ResetForTests()
    {
        Vantorra.Game.ContentChecks.GameContent.ResetForTests();
        Data.SaveNotices.ResetForTests();
        exceptionContent = null;
        validLoad = true;
        debugMode = false;
        onlineMode = false;
        initalizeGame = true;
        offlineNoticeShown = false;
        startTime = null;
        startClock = 0;
        continueGamePlay = false;
        currentLanguage = (int)Localization.LocalCode.en;
        levelMode = LevelMode.Base;
        baseModeDifficulty = BaseModeDifficulty.Normal;
        towerFloor = TowerOfSilenceFloor.SeventyToOneHundred;
        bossRushStage = 0;
        challenageLevel = 0;
        questGamePlay = false;
        dropSoul = false;
        enemyHealthRatio = 1f;
        resetRunValues();
        challengeHealthMultiplier = 1f;
        challengeMovementSpeedMulitplier = 1f;
        challengeMerchantCostIncrement = 0;
        challengeWaveXPDecrement = 1;
        challengeBlockSlotPercent = 0;
        BR_challengeEnhanceUnit = false;
        BR_challengeEnhanceBossSkill = false;
        buildCount = new int[5];
        updateAchievementAbility = true;
        gamesServiceLoginSucceeded = false;
        gamesServicePlayerId = null;
        gamesServiceIdToken = null;
        LevelOption.ResetLevelOption();
        resetProgramStartExtensions();
    }

    /// <summary>Implemented by the other parts of this class to put their own fields back to program start.</summary>
    static partial void resetProgramStartExtensions();
}
