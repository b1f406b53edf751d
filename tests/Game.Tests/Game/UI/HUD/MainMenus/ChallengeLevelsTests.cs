/*
 * Follows the challenge levels from the menu to their rewards: which text describes a level, when
 * the chooser opens, which choice is remembered, and which achievements a win counts for. The long
 * test launches the menu several times over the same folder, each host closed before the next
 * starts, so what one launch saves is what the next one sees. The others call static lookups, or
 * set the GameMaster fields that describe a win and ask the achievements about it.
 */
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Achievements;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The challenge levels as a player reaches them: the chooser, its texts, the level remembered, the achievements.</summary>
public sealed class ChallengeLevelsTests : MainMenuOnFolderTest
{
    /// <summary>
    /// In base mode, level 3 uses the plain texts and level 4 a set of its own. A mode or level
    /// without challenges gives null, as base level 2 and survival do, so callers must expect no
    /// key.
    /// </summary>
    [Theory]
    [InlineData(LevelMode.Base, 3, 0, "UI_MainMenu_LevelSelect_BA_ChallengeLevelDesc_0")]
    [InlineData(LevelMode.Base, 3, 5, "UI_MainMenu_LevelSelect_BA_ChallengeLevelDesc_5")]
    [InlineData(LevelMode.Base, 4, 2, "UI_MainMenu_LevelSelect_BA_ST_ChallengeLevelDesc_2")]
    [InlineData(LevelMode.TowerOfSilence, 4, 4, "UI_MainMenu_LevelSelect_TOS_ChallengeLevelDesc_4")]
    [InlineData(LevelMode.BossRush, 4, 1, "UI_MainMenu_LevelSelect_BR_ChallengeLevelDesc_1")]
    [InlineData(LevelMode.Base, 2, 1, null)]
    [InlineData(LevelMode.Survival, 0, 1, null)]
    public void Each_challenge_mode_describes_its_six_levels_with_its_own_texts(LevelMode mode, int level, int challenge, string? key)
        => Assert.Equal(key, LevelSelect.ChallengeDescriptionKey(mode, level, challenge));

    [Fact]
    public void Every_challenge_description_is_written_in_both_languages()
    {
        foreach (var mode in new[] { "BA", "BA_ST", "TOS", "BR" })
        {
            // The upper bound is included, because challenge 0 has a text as well.
            for (int c = 0; c <= LevelSelect.maxChallengeLevel; c++)
            {
                string key = $"UI_MainMenu_LevelSelect_{mode}_ChallengeLevelDesc_{c}";
                foreach (var lang in new[] { Localization.LocalCode.en, Localization.LocalCode.ko })
                {
                    string text = Localization.GetLocalizedString((int)Localization.TableCode.UI, key, lang);
                    // A missing text may show up as blank or as the key itself, so both count as
                    // untranslated.
                    Assert.False(string.IsNullOrWhiteSpace(text) || text == key, $"{key} has no {lang} text");
                }
            }
        }
    }

    [Fact]
    public void A_hell_clear_opens_its_challenges_the_level_played_is_remembered_next_launch_and_the_guide_shows_once()
    {
        using (var host = launch())
        {
            var gm = GameManager.instance!;
            gm.TutorialCompleted();
            // Clears levels in both modes but leaves out mode 0, level 3. That is base-mode Hell,
            // the one clear whose effect is tested.
            foreach (var (mode, level) in new[] { (0, 0), (0, 1), (1, 0), (1, 1), (0, 2), (1, 2), (1, 3) })
                gm.LevelClear(mode, level, 40);
        }

        // Hell not yet cleared: its button starts the plain level.
        using (var host = launch())
        {
            var page = find<LevelSelect>(host);
            page.SelectMode((int)LevelMode.Base);
            page.SelectBaseModeDifficulty((int)BaseModeDifficulty.Hell);
            // With no chooser the choice starts loading at once, at challenge 0.
            Assert.False(page.challengeChooserOpen);
            Assert.Equal(0, GameMaster.challenageLevel);
            Assert.Equal(GameScenes.BASE_MODE, page.loadingScene);
            // Books the Hell clear through the manager, so the next launch finds it in the save.
            GameManager.instance!.LevelClear(0, 3, 40);
        }

        using (var host = launch())
        {
            var menu = find<EmberwatchMainMenu>(host);
            var page = find<LevelSelect>(host);
            page.SelectMode((int)LevelMode.Base);
            page.SelectBaseModeDifficulty((int)BaseModeDifficulty.Hell);
            Assert.True(page.challengeChooserOpen);
            // Now the same choice must wait: no scene loads until PlayChallengeMode is called.
            Assert.Null(page.loadingScene);
            Assert.Equal(0, page.currentChallengeLevel);
            // The guide shows the first time, over the chooser.
            Assert.Equal(MainMenuScene.ui(LevelSelect.challengeTutorialTitleKey), menu.notice?.header);
            menu.ConfirmNotice();
            Assert.Equal(MainMenuScene.ui("UI_MainMenu_LevelSelect_BA_ChallengeLevelDesc_0"), page.challengeDescription);
            // Passing false moves the choice up: two calls go from 0 to 2.
            page.ChangeChallengeLevel(false);
            page.ChangeChallengeLevel(false);
            Assert.Equal(MainMenuScene.ui("UI_MainMenu_LevelSelect_BA_ChallengeLevelDesc_2"), page.challengeDescription);
            // The description held by the page and the text on the visible label must agree.
            Assert.Equal(find<Vantorra.Engine.UI.Label>(host, l => l.Name == "ChallengeDesc").Text, page.challengeDescription);
            page.PlayChallengeMode();
            Assert.Equal(2, GameMaster.challenageLevel);
            Assert.Equal(GameScenes.BASE_MODE, page.loadingScene);
        }

        using (var host = launch())
        {
            var menu = find<EmberwatchMainMenu>(host);
            var page = find<LevelSelect>(host);
            page.SelectMode((int)LevelMode.Base);
            page.SelectBaseModeDifficulty((int)BaseModeDifficulty.Hell);
            // The chooser opens at the level last played, 2, not at 0.
            Assert.Equal(2, page.currentChallengeLevel);
            Assert.NotEqual(MainMenuScene.ui(LevelSelect.challengeTutorialTitleKey), menu.notice?.header);
        }
    }

    /// <summary>
    /// The counts build up with the challenge: 1 gives achievement 7, 3 adds 8 and 5 adds 20.
    /// Stygian and the tower band have achievements of their own, and the higher band counts for
    /// none even at challenge 5. A default stands where a mode does not use that column.
    /// </summary>
    public static TheoryData<LevelMode, BaseModeDifficulty, TowerOfSilenceFloor, int, int[]> wins => new()
    {
        // The mode, difficulty, band and challenge of a win, and the challenge achievements it counts for.
        { LevelMode.Base, BaseModeDifficulty.Hell, default, 0, Array.Empty<int>() },
        { LevelMode.Base, BaseModeDifficulty.Hell, default, 1, new[] { 7 } },
        { LevelMode.Base, BaseModeDifficulty.Hell, default, 3, new[] { 7, 8 } },
        { LevelMode.Base, BaseModeDifficulty.Hell, default, 5, new[] { 7, 8, 20 } },
        { LevelMode.Base, BaseModeDifficulty.Stygian, default, 5, new[] { 21, 22 } },
        { LevelMode.TowerOfSilence, default, TowerOfSilenceFloor.HundredOneToHundredThirty, 2, new[] { 23 } },
        { LevelMode.TowerOfSilence, default, TowerOfSilenceFloor.HundredThirtyToHundredSeventy, 5, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(wins))]
    public void The_challenge_achievements_count_wins_of_the_levels_that_have_challenges(LevelMode mode, BaseModeDifficulty difficulty, TowerOfSilenceFloor floor, int challenge, int[] counted)
    {
        var library = Vantorra.Game.ContentChecks.GameContent.Shared.Tables.achievementLibrary;
        // IsValidNotify takes no arguments, so the win has to be described in these static fields
        // before it is asked.
        GameMaster.levelMode = mode;
        GameMaster.baseModeDifficulty = difficulty;
        GameMaster.towerFloor = floor;
        GameMaster.challenageLevel = challenge;
        // Score and life are the same for all rows, so differing results come from the mode,
        // difficulty, band and challenge.
        GameMaster.clearScore = 80;
        GameMaster.clearLife = 10;
        var hit = new List<int>();
        foreach (var a in library.challenge_achievements)
        {
            if (a is ClearLevelAchievement clear && clear.IsValidNotify())
                hit.Add(a.id);
        }

        // Sorted by id, so the order of achievements in the library does not matter.
        Assert.Equal(counted, hit.Order());
    }
}
