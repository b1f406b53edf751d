/*
 * Checks the static run state in GameMaster: how a new run sets it up, how kills and level choices
 * are read from it, and how a saved run is put back. Each test writes the static fields it needs,
 * calls one or two GameMaster methods and reads the fields again. Because this state belongs to
 * the process and not to an instance, the constructor and Dispose both reset it, so a value set in
 * one test cannot reach the next. The mode, difficulty and challenge level are inputs and must be
 * set before InitalizeLevel or OverwriteGame derives the multipliers from them.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Managers;

public sealed class GameMasterTests : IDisposable
{
    public GameMasterTests()
    {
        // xUnit creates a new instance of the class for every test case, so this reset also runs
        // before each row of a theory.
        GameMaster.ResetForTests();
    }

    public void Dispose()
    {
        GameMaster.ResetForTests();
    }

    /// <summary>
    /// The same challenge level gives different factors by mode and difficulty: at level 4, Stygian
    /// gives 1.2 for health and speed, where Hell gives 1.1. The Survival row keeps neutral factors
    /// at level 5 and still earns the bonus, which is ten per level in each row.
    /// </summary>
    public static IEnumerable<object[]> ChallengeCases => new object[][]
    {
        // mode, difficulty, c, health, speed, cost, xp, blocked, enhance units, enhance boss, victory bonus
        new object[] { LevelMode.Base, BaseModeDifficulty.Stygian, 4, 1.2f, 1.2f, 1, 1, 0, false, false, 40 },
        new object[] { LevelMode.Base, BaseModeDifficulty.Hell, 4, 1.1f, 1.1f, 1, 1, 0, false, false, 40 },
        new object[] { LevelMode.Base, BaseModeDifficulty.Hell, 0, 1f, 1f, 0, 0, 0, false, false, 0 },
        new object[] { LevelMode.Base, BaseModeDifficulty.Hell, 1, 1f, 1f, 1, 0, 0, false, false, 10 },
        new object[] { LevelMode.Base, BaseModeDifficulty.Stygian, 2, 1.2f, 1f, 1, 0, 0, false, false, 20 },
        new object[] { LevelMode.Base, BaseModeDifficulty.Stygian, 5, 1.2f, 1.2f, 1, 1, 50, false, false, 50 },
        // Levels above 5 act as 5 for the factors; the bonus still counts the level itself.
        new object[] { LevelMode.Base, BaseModeDifficulty.Stygian, 7, 1.2f, 1.2f, 1, 1, 50, false, false, 70 },
        new object[] { LevelMode.TowerOfSilence, BaseModeDifficulty.Normal, 3, 1.2f, 1f, 1, 1, 0, false, false, 30 },
        new object[] { LevelMode.TowerOfSilence, BaseModeDifficulty.Normal, 5, 1.2f, 1.2f, 1, 1, 50, false, false, 50 },
        new object[] { LevelMode.BossRush, BaseModeDifficulty.Normal, 3, 1.1f, 1f, 1, 0, 0, true, false, 30 },
        new object[] { LevelMode.BossRush, BaseModeDifficulty.Normal, 5, 1.1f, 1.1f, 1, 0, 0, true, true, 50 },
        new object[] { LevelMode.Survival, BaseModeDifficulty.Normal, 5, 1f, 1f, 0, 0, 0, false, false, 50 },
    };

    [Theory]
    [MemberData(nameof(ChallengeCases))]
    public void A_new_run_takes_its_challenge_values_from_the_table(LevelMode mode, BaseModeDifficulty difficulty, int challenge,
        float health, float speed, int cost, int xp, int blocked, bool enhanceUnits, bool enhanceBoss, int bonus)
    {
        // InitalizeLevel takes no arguments and works from these three fields, so they have to be
        // written first.
        GameMaster.levelMode = mode;
        GameMaster.baseModeDifficulty = difficulty;
        GameMaster.challenageLevel = challenge;

        GameMaster.InitalizeLevel();

        // The floats are compared exactly, without a tolerance. That holds only while the
        // multipliers come out as the same float values as the literals in the table.
        Assert.Equal(health, GameMaster.challengeHealthMultiplier);
        Assert.Equal(speed, GameMaster.challengeMovementSpeedMulitplier);
        Assert.Equal(cost, GameMaster.challengeMerchantCostIncrement);
        Assert.Equal(xp, GameMaster.challengeWaveXPDecrement);
        Assert.Equal(blocked, GameMaster.challengeBlockSlotPercent);
        Assert.Equal(enhanceUnits, GameMaster.BR_challengeEnhanceUnit);
        Assert.Equal(enhanceBoss, GameMaster.BR_challengeEnhanceBossSkill);
        Assert.Equal(bonus, GameMaster.victoryBonusReward);
    }

    [Fact]
    public void A_new_run_clears_the_counters_of_the_last_one()
    {
        // The values written here differ from those asserted at the end, so the test passes only
        // if InitalizeLevel really overwrites them.
        GameMaster.killWaveCount = 3;
        GameMaster.killBossCount = 1;
        GameMaster.clearNodeCount = 9;
        GameMaster.levelPlayTime = 100f;
        GameMaster.timeScale = 2f;
        GameMaster.buildCount[2] = 4;
        GameMaster.victoryBonusRewardPercent = 0.2f;
        // The event options live in LevelOption, another static holder, and InitalizeLevel has to
        // reset them as well.
        LevelOption.event_AssignmentBadEvent = false;
        LevelOption.event_AddableEventCount = 2;

        GameMaster.InitalizeLevel();

        Assert.Equal(0, GameMaster.killWaveCount);
        Assert.Equal(0, GameMaster.killBossCount);
        Assert.Equal(0, GameMaster.clearNodeCount);
        Assert.Equal(0f, GameMaster.levelPlayTime);
        Assert.Equal(1f, GameMaster.timeScale);
        // xUnit compares arrays element by element, so this checks both that the entry at index 2
        // is back to zero and that the array has five entries.
        Assert.Equal(new int[5], GameMaster.buildCount);
        Assert.Equal(0f, GameMaster.victoryBonusRewardPercent);
        Assert.True(GameMaster.dropSoul);
        Assert.True(LevelOption.event_AssignmentBadEvent);
        Assert.Equal(0, LevelOption.event_AddableEventCount);
    }

    [Fact]
    public void Before_any_run_the_wave_experience_decrement_is_one()
    {
        // After a reset the decrement is 1, which is not the neutral value. SetupChallengeSetting
        // brings it to 0 for the mode and challenge level that the reset leaves, so code that
        // reads it before a setup sees a different number.
        Assert.Equal(1, GameMaster.challengeWaveXPDecrement);
        GameMaster.SetupChallengeSetting();
        Assert.Equal(0, GameMaster.challengeWaveXPDecrement);
    }

    [Fact]
    public void Kills_count_by_tier_and_summons_count_nowhere()
    {
        GameMaster.IncreseKillUnit(EnemyData.EnemyTier.Base);
        GameMaster.IncreseKillUnit(EnemyData.EnemyTier.Base);
        GameMaster.IncreseKillUnit(EnemyData.EnemyTier.Elite);
        GameMaster.IncreseKillUnit(EnemyData.EnemyTier.Boss);
        GameMaster.IncreseKillUnit(EnemyData.EnemyTier.Summon);

        // Five calls give counts that add up to four: two Base, one Elite and one Boss. The Summon
        // call must leave all three counters alone.
        Assert.Equal((2, 1, 1), (GameMaster.killWaveCount, GameMaster.killEliteCount, GameMaster.killBossCount));
    }

    [Theory]
    [InlineData(LevelMode.Base, 3)]
    [InlineData(LevelMode.TowerOfSilence, 4)]
    [InlineData(LevelMode.BossRush, 2)]
    [InlineData(LevelMode.Survival, 0)]
    public void The_current_level_is_the_index_of_the_chosen_mode(LevelMode mode, int expected)
    {
        // All the selectors are filled for every mode, with the different indexes 3, 4 and 2, so
        // reading the selector of the wrong mode gives a wrong number. Survival has no selector
        // among them and gives 0.
        GameMaster.levelMode = mode;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Hell;
        GameMaster.towerFloor = TowerOfSilenceFloor.HundredOneToHundredThirty;
        GameMaster.bossRushStage = 2;

        Assert.Equal(expected, GameMaster.GetCurrentLevel());
    }

    [Theory]
    [InlineData(LevelMode.Base, BaseModeDifficulty.Hell, TowerOfSilenceFloor.OneToTwentyFive, 0, true)]
    [InlineData(LevelMode.Base, BaseModeDifficulty.NightMare, TowerOfSilenceFloor.OneToTwentyFive, 0, false)]
    [InlineData(LevelMode.TowerOfSilence, BaseModeDifficulty.Stygian, TowerOfSilenceFloor.HundredOneToHundredThirty, 0, true)]
    [InlineData(LevelMode.TowerOfSilence, BaseModeDifficulty.Stygian, TowerOfSilenceFloor.HundredThirtyToHundredSeventy, 0, false)]
    [InlineData(LevelMode.BossRush, BaseModeDifficulty.Stygian, TowerOfSilenceFloor.OneToTwentyFive, 4, true)]
    [InlineData(LevelMode.BossRush, BaseModeDifficulty.Stygian, TowerOfSilenceFloor.OneToTwentyFive, 3, false)]
    [InlineData(LevelMode.Survival, BaseModeDifficulty.Stygian, TowerOfSilenceFloor.HundredOneToHundredThirty, 4, false)]
    public void Challenge_levels_exist_only_for_the_hardest_levels(LevelMode mode, BaseModeDifficulty difficulty,
        TowerOfSilenceFloor floor, int stage, bool expected)
    {
        // The rows sit on both sides of each limit: Hell passes and NightMare fails, and boss rush
        // stage 4 passes where stage 3 fails. The tower accepts HundredOneToHundredThirty but not
        // HundredThirtyToHundredSeventy. In the Survival row all the other selectors hold passing
        // values and the answer is still false, so the mode alone decides there.
        GameMaster.levelMode = mode;
        GameMaster.baseModeDifficulty = difficulty;
        GameMaster.towerFloor = floor;
        GameMaster.bossRushStage = stage;

        Assert.Equal(expected, GameMaster.IsValidChallengeMode());
    }

    [Fact]
    public void A_resumed_run_keeps_its_saved_victory_bonus_and_does_not_add_the_challenge_bonus_again()
    {
        // The saved bonus of 40 equals what challenge level 4 earns on a new run, 4 x 10. A resume
        // that added the challenge bonus to the saved one would therefore show 80.
        var record = new AS_LevelInfo
        {
            levelMode = LevelMode.Base,
            difficulty = (int)BaseModeDifficulty.Stygian,
            challengeLevel = 4,
            questPlay = true,
            killWaveCount = 12,
            killBossCount = 1,
            clearActCount = 1,
            clearNodeCount = 13,
            missUnitCount = 2,
            buildCount = new[] { 3, 2, 1, 0, 0 },
            victoryBonusReward = 40,
            victoryBonusRewardPercent = 0.2f,
        };
        // The record sets no play time, so the zero checked below must come from OverwriteGame
        // resetting the clock.
        GameMaster.levelPlayTime = 50f;

        // The record is applied twice to show that a resume assigns values and does not add to
        // them: after the second call the wave kills must still be 12, not 24.
        GameMaster.OverwriteGame(record);
        GameMaster.OverwriteGame(record);

        Assert.Equal(40, GameMaster.victoryBonusReward);
        Assert.Equal(0.2f, GameMaster.victoryBonusRewardPercent);
        Assert.Equal(BaseModeDifficulty.Stygian, GameMaster.baseModeDifficulty);
        Assert.Equal(4, GameMaster.challenageLevel);
        Assert.True(GameMaster.questGamePlay);
        // The record holds no multipliers. They are worked out again from the restored difficulty
        // and challenge level, and match the Stygian level 4 row of the table.
        Assert.Equal((1.2f, 1.2f, 1), (GameMaster.challengeHealthMultiplier, GameMaster.challengeMovementSpeedMulitplier, GameMaster.challengeWaveXPDecrement));
        Assert.Equal((12, 1, 1, 13, 2), (GameMaster.killWaveCount, GameMaster.killBossCount, GameMaster.clearActCount, GameMaster.clearNodeCount, GameMaster.missUnitCount));
        Assert.Equal(new[] { 3, 2, 1, 0, 0 }, GameMaster.buildCount);
        Assert.Equal(0f, GameMaster.levelPlayTime);
        Assert.True(GameMaster.dropSoul);
    }

    [Fact]
    public void A_resume_without_a_record_fails_with_the_missing_record_message()
    {
        // Assert.Throws accepts only this exact exception type, not a derived one. The message is
        // compared in full, so its wording is part of what callers can rely on.
        Assert.Equal("levelInfo = null", Assert.Throws<NullReferenceException>(() => GameMaster.OverwriteGame(null)).Message);
    }
}
