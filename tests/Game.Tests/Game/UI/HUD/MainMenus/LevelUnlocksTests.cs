/*
 * Checks which main menu level buttons LevelUnlocks opens, closes or marks with a badge for a
 * given set of cleared levels. The helper turns a short list of clears into the lookup that
 * LevelUnlocks takes, so no save, host or scene is needed. Each test then compares the resulting
 * button states, or the answer of IsChallengeChoice, with fixed expectations.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

public sealed class LevelUnlocksTests
{
    /// <summary>
    /// The tuples compare by value, so a level counts as cleared only when both mode and number are
    /// listed. With no arguments the array is empty, IndexOf gives -1 and nothing is cleared.
    /// </summary>
    private static LevelUnlocks with(params (LevelMode mode, int level)[] cleared)
        => new LevelUnlocks((m, l) => Array.IndexOf(cleared, (m, l)) >= 0);

    [Fact]
    public void A_fresh_profile_opens_only_base_normal_and_badges_the_first_lock_of_each_chain()
    {
        var u = with();
        Assert.Equal(ButtonLock.Open, u.baseDifficulty[0]);
        Assert.Equal(ButtonLock.Badge("UI_MainMenu_LevelSelect_UnlockNormal"), u.baseDifficulty[1]);
        Assert.All(u.baseDifficulty[2..], b => Assert.Equal(ButtonLock.Closed, b));
        Assert.Equal(ButtonLock.Badge("UI_MainMenu_LevelSelect_UnlockHard"), u.towerMode);
        Assert.All(u.towerFloor, b => Assert.Equal(ButtonLock.Closed, b));
        Assert.Equal(ButtonLock.Badge("UI_MainMenu_LevelSelect_UnlockHard"), u.bossRushMode);
        Assert.Equal(ButtonLock.Badge("UI_MainMenu_LevelSelect_UnlockHell"), u.survivalMode);
    }

    [Fact]
    public void Base_hard_cleared_opens_the_first_floor_band_and_stage()
    {
        var u = with((LevelMode.Base, 0), (LevelMode.Base, 1));
        Assert.Equal((ButtonLock.Open, ButtonLock.Open), (u.towerMode, u.towerFloor[0]));
        Assert.Equal(ButtonLock.Badge("UI_MainMenu_LevelSelect_Unlock25th"), u.towerFloor[1]);
        Assert.Equal(ButtonLock.Open, u.bossRushStage[0]);
        Assert.Equal(ButtonLock.Badge("UI_MainMenu_LevelSelect_UnlockStage1"), u.bossRushStage[1]);
        Assert.Equal(ButtonLock.Badge("UI_MainMenu_LevelSelect_Unlock50th"), u.baseDifficulty[2]);
    }

    [Theory]
    [InlineData(false, 3, false)]
    [InlineData(true, 3, true)]
    [InlineData(true, 1, false)]
    public void Hell_opens_the_challenge_chooser_only_after_a_hell_clear(bool hellCleared, int difficulty, bool chooser)
    {
        // In the third case Hell (3) is cleared but difficulty 1 is asked, so a Hell clear alone
        // must not bring up the chooser.
        var u = hellCleared ? with((LevelMode.Base, 3)) : with();
        Assert.Equal(chooser, u.IsChallengeChoice(LevelMode.Base, difficulty));
    }
}
