/*
 * Tests the mission page in two ways: its rules as plain static calls, and the page itself in a
 * running game. The rule tests cover the starting point, the reward amount and the banned towers.
 * The scene tests launch the game several times on one save folder, clearing the statics each
 * time, so that only what was saved passes from one launch to the next. Launches are offline; a
 * test that needs a roll sets the online time by hand and then calls SetupTimer again. The last
 * test rolls a mission, lets an autopilot win it in a second launch and collects the reward.
 */
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Randomness;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.HUD;
using Vantorra.Game.UI.HUD.ETC;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The mission page: where a mission starts from, its roll, its reward, and a mission played and paid.</summary>
public sealed class QuestMenuTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();

    /// <summary>
    /// The folder is created by its field initializer before this runs, and xUnit builds a new
    /// instance for each test case, so no two cases share a save.
    /// </summary>
    public QuestMenuTests() => GameStatics.ResetForTests();

    public void Dispose()
    {
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    /// <summary>
    /// Kept as int because the clear lists and LevelClear take the mode as a number.
    /// </summary>
    private const int b = (int)LevelMode.Base, t = (int)LevelMode.TowerOfSilence;

    /// <summary>
    /// Each row gives the cleared points as mode, level and challenge, then the point a mission
    /// must start from. In the last row tower band 5 is cleared too, yet base level 4 wins, and
    /// with its challenge 1 because that is cleared as well.
    /// </summary>
    public static TheoryData<(int mode, int level, int challenge)[], VLevel> clearPoints => new()
    {
        // Nothing past Nightmare: Nightmare itself.
        { new[] { (b, 2, 0) }, new VLevel(LevelMode.Base, 2, 0, 0) },
        { new[] { (b, 2, 0), (t, 2, 0) }, new VLevel(LevelMode.TowerOfSilence, 2, 0, 0) },
        { new[] { (t, 2, 0), (t, 3, 0) }, new VLevel(LevelMode.TowerOfSilence, 3, 0, 0) },
        // Hell's challenges are tested from 5 down.
        { new[] { (b, 3, 0), (b, 3, 2), (b, 3, 4) }, new VLevel(LevelMode.Base, 3, 4, 0) },
        // Tower band 4 comes before base Hell, even plain against a Hell challenge.
        { new[] { (b, 3, 0), (b, 3, 2), (t, 4, 0) }, new VLevel(LevelMode.TowerOfSilence, 4, 0, 0) },
        { new[] { (t, 4, 0), (t, 5, 0) }, new VLevel(LevelMode.TowerOfSilence, 5, 0, 0) },
        { new[] { (t, 5, 0), (b, 4, 0), (b, 4, 1) }, new VLevel(LevelMode.Base, 4, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(clearPoints))]
    public void A_mission_starts_from_the_hardest_cleared_point_in_the_fixed_order((int mode, int level, int challenge)[] cleared, VLevel expected)
    {
        // Only an entry with challenge 0 counts as a plain clear. A listed challenge does not
        // imply it, which is why the rows name both.
        bool plain(int mode, int level) => Array.Exists(cleared, c => c.mode == mode && c.level == level && c.challenge == 0);
        bool challenge(int mode, int level, int c) => Array.Exists(cleared, x => x.mode == mode && x.level == level && x.challenge == c);
        Assert.Equal(expected, QuestMenu.FindClearLevel(plain, challenge));
    }

    /// <summary>
    /// The rows fit 1.5 × (scaled + 10 × challenge), cut down to a multiple of ten. For the first,
    /// 143.7 + 20 = 163.7, times 1.5 is 245.55, which pays 240. The pair 100 and 99.9 checks the
    /// edge: 150 stays 150, while 149.85 drops to 140.
    /// </summary>
    [Theory]
    [InlineData(143.7f, 2, 240)]
    [InlineData(100f, 0, 150)]
    [InlineData(99.9f, 0, 140)]
    [InlineData(72f, 5, 180)]
    public void The_reward_is_one_and_a_half_times_reward_and_challenge_rounded_down_to_tens(float scaled, int challenge, int paid)
        => Assert.Equal(paid, QuestMenu.RewardAmount(scaled, challenge));

    [Fact]
    public void A_roll_bans_four_common_four_uncommon_three_rare_and_three_epic_towers_once_each()
    {
        var libraries = new List<TowerLibrary>();
        GameContent.Shared.Database.GetAll(libraries);
        TowerLibrary library = libraries[0];
        // Twenty fixed seeds try many different rolls, yet a failure can be repeated exactly.
        for (int seed = 1; seed <= 20; seed++)
        {
            var bans = QuestMenu.RollBanList(library, new GameRandom(seed));
            // The tier counts below add up to 4 + 4 + 3 + 3 = 14, so banCount has to agree with
            // them.
            Assert.Equal(QuestMenu.banCount, bans.Count);
            Assert.Equal(bans.Count, bans.Distinct().Count());
            var tiers = bans.Select(id => library.GetTowerData(id)!.tier).ToArray();
            // In tier order: the first four common, then four uncommon, three rare, three epic.
            Assert.Equal(Enumerable.Repeat(Tier.Common, 4).Concat(Enumerable.Repeat(Tier.Uncommon, 4)).Concat(Enumerable.Repeat(Tier.Rare, 3)).Concat(Enumerable.Repeat(Tier.Epic, 3)), tiers);
        }
    }

    /// <summary>
    /// Acts as a new program start on the same folder: memory is cleared, the save is kept. The
    /// caller disposes the host before it launches again. The seed fixes the random rolls of the
    /// launch.
    /// </summary>
    private HeadlessHost launch(int seed = 5)
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false, Seed = seed });
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime, http: OfflineHttp.Client());
        return host;
    }

    private static T find<T>(HeadlessHost host) where T : Vantorra.Engine.Scenes.Component
    {
        var roots = new List<Vantorra.Engine.Scenes.GameObject>();
        host.Scenes.ActiveScene.GetRootObjects(roots);
        var found = new List<T>();
        foreach (var root in roots)
            root.GetComponentsInChildren(found, includeInactive: true);
        // Inactive objects are searched as well, because the mission page exists in the scene
        // before it is shown.
        return found.Count > 0 ? found[0] : throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");
    }

    /// <summary>
    /// A fixed moment, so the countdowns do not depend on the day the test is run.
    /// </summary>
    private static readonly DateTime now = new DateTime(2026, 12, 27, 8, 0, 0, DateTimeKind.Utc);

    // The network clock answered: the timers count from it.
    private static void online(HeadlessHost host)
    {
        // The three fields belong together: startTime is the moment the network gave, and
        // startClock is the host's clock reading at that moment, from which elapsed time is
        // counted.
        GameMaster.onlineMode = true;
        GameMaster.startTime = now;
        GameMaster.startClock = host.Runtime.Clock.UnscaledTime;
    }

    [Fact]
    public void The_mission_button_is_gone_until_nightmare_is_cleared()
    {
        using (var host = launch())
        {
            GameManager.instance!.TutorialCompleted();
            host.LoadScene(GameScenes.MAIN_MENU);
            host.Step(5);
            var quest = find<QuestMenu>(host);
            Assert.False(quest.available);
            Assert.False(quest.questMenuButton!.ActiveSelf);
            // Cleared only after the checks above, so this launch still shows the locked state and
            // the next one has to learn of the clear from the save folder.
            GameManager.instance.LevelClear(b, 2, 50);
        }

        using (var host = launch())
        {
            host.LoadScene(GameScenes.MAIN_MENU);
            host.Step(5);
            var quest = find<QuestMenu>(host);
            Assert.True(quest.available);
            Assert.True(quest.questMenuButton!.ActiveSelf);
            Assert.Equal(new VLevel(LevelMode.Base, 2, 0, 0), quest.clearLevel);
        }
    }

    [Fact]
    public void A_rolled_mission_waits_five_hours_offline_rolls_nothing_and_the_next_launch_keeps_it()
    {
        // Declared outside the launches, so that the second one can be compared with what the
        // first one rolled.
        VLevel rolled;
        List<int> bans;
        using (var host = launch())
        {
            GameManager.instance!.TutorialCompleted();
            GameManager.instance.LevelClear(b, 2, 50);
            GameManager.instance.LevelClear(t, 2, 50);
            host.LoadScene(GameScenes.MAIN_MENU);
            host.Step(5);
            online(host);
            var quest = find<QuestMenu>(host);
            // The menu was opened offline, so the timer is set up again now that a network time
            // exists; only then can a mission be rolled.
            quest.SetupTimer();
            Assert.True(quest.rerollInteractable);
            quest.Show();
            Assert.Equal("-", quest.levelLabel!.Text);
            Assert.False(quest.playButton!.button.Interactable);

            quest.RerollButtonClicked();
            rolled = quest.questLevel;
            bans = quest.banList;
            // Tower band 2 is the clear point: a mission of Nightmare or of tower band 2.
            Assert.Contains(rolled, new[] { new VLevel(LevelMode.Base, 2, 0, 0), new VLevel(LevelMode.TowerOfSilence, 2, 0, 10) });
            Assert.Equal(14, bans.Count);
            Assert.Equal(0, quest.questReward.amount % 10);
            Assert.InRange(quest.questReward.amount, 1, 10000);
            // The roll must also reach the GameManager, since the page of a later launch is filled
            // from the saved mission and not from this object.
            Assert.Equal(rolled, GameManager.instance.GetCurrentQuestLevel());
            Assert.Equal(bans, GameManager.instance.GetQuestBanList());
            Assert.False(quest.rerollInteractable);
            // Five hours are 18,000 seconds, and the label shows hours and minutes. After 1.1 more
            // seconds about 17,999 are left, which is 4 hours and 59 whole minutes, so the label
            // already reads 04:59.
            Assert.Equal(5 * 3600, quest.spanSeconds);
            Assert.Equal("05:00", quest.timerLabel!.Text);
            Assert.True(quest.playButton.button.Interactable);
            Assert.Equal(bans[0], quest.banSlots[0].towerData!.id);
            Assert.NotEqual("-", quest.levelLabel.Text);

            // A second later the countdown shows 04:59 and no roll is possible until it ends.
            host.StepSeconds(1.1);
            Assert.Equal("04:59", quest.timerLabel.Text);
            // Called directly, past the disabled button, so this shows that the method itself
            // refuses while the countdown runs.
            quest.RerollButtonClicked();
            Assert.Equal(rolled, quest.questLevel);
        }

        // Offline, the stored mission can be played, but not rolled again.
        using (var host = launch())
        {
            host.LoadScene(GameScenes.MAIN_MENU);
            host.Step(5);
            var quest = find<QuestMenu>(host);
            // online is not called in this launch, so there is no network time to count with and
            // the reroll stays off, while the stored mission remains playable.
            quest.SetupTimer();
            Assert.Equal(rolled, quest.questLevel);
            Assert.Equal(bans, quest.banList);
            Assert.False(quest.rerollInteractable);
            quest.Show();
            Assert.True(quest.playButton!.button.Interactable);
        }
    }

    [Fact]
    public void A_mission_is_played_with_its_bans_won_and_paid_once()
    {
        // A player past Nightmare with a mission rolled.
        List<int> bans;
        int reward;
        using (var host = launch())
        {
            var gm = GameManager.instance!;
            gm.TutorialCompleted();
            gm.LevelClear(b, 0, 50);
            gm.LevelClear(b, 2, 50);
            host.LoadScene(GameScenes.MAIN_MENU);
            host.Step(5);
            online(host);
            var quest = find<QuestMenu>(host);
            quest.SetupTimer();
            quest.RerollButtonClicked();
            // No tower band is cleared here, so base Nightmare is the one mission that can come
            // up. That makes the exact comparison possible, and the difficulty checked in battle
            // below follows from it.
            Assert.Equal(new VLevel(LevelMode.Base, 2, 0, 0), quest.questLevel);
            bans = quest.banList;
            reward = quest.questReward.amount;
        }

        // A different seed for the battle. The mission is not rolled again: level, bans and reward
        // come from the folder.
        using (var host = launch(24))
        {
            var output = new StringWriter();
            var pilot = new Vantorra.Engine.Scenes.GameObject("Pilot").AddComponent<Autopilot>();
            pilot.output = output;
            // Names the buttons the pilot presses to get from the title into the mission, in the
            // order they are needed.
            pilot.levelChoice = new[] { "QuestButton", "QuestPlay" };
            // The mission is the subject here, not balance: the life is kept full so the run reaches its win.
            pilot.keepLife = true;
            host.LoadScene(GameScenes.MAIN_MENU);
            // The step limit keeps a stuck pilot from hanging the test, and its output becomes the
            // failure message.
            Assert.True(host.StepUntil(() => host.Scenes.ActiveScene.Name == GameScenes.BASE_MODE, 20000), output.ToString());
            host.Step(30);
            Assert.True(GameMaster.questGamePlay);
            Assert.Equal(BaseModeDifficulty.NightMare, GameMaster.baseModeDifficulty);
            var display = find<BanListDisplayTool>(host);
            // The bans rolled in the first launch must arrive unchanged and in the same order,
            // both in this display and in the shop below, which is where towers are built from.
            Assert.Equal(bans, display.banList);
            Assert.Equal(bans.Count, display.shown.Count);
            Assert.False(display.tooltipCanvas!.GameObject.ActiveSelf);
            display.OnButtonClicked();
            Assert.True(display.tooltipCanvas.GameObject.ActiveSelf);
            // The tooltip opened by the click is put away again before the pilot plays on.
            Vantorra.Game.UI.HUD.Utility.DialogSystem.HideTooltip();
            var shop = find<TowerBuildShop>(host);
            Assert.Equal(bans, shop.banList);

            // The limit is 288,000 steps, which at 60 steps a second would be 80 minutes of play.
            // On failure the message gives the flow state and the pilot's output.
            Assert.True(host.StepUntil(() => pilot.finished, 60 * 60 * 80), $"the mission did not end: flow {LevelManager.instance?.flowState}\n{output}");
            Assert.Contains("flow Win", output.ToString());
            host.Step(5);
            var gm = GameManager.instance!;
            // The win is recorded but not yet paid; the reward is collected on the mission page
            // below.
            Assert.True(gm.IsClearQuest());

            var quest = find<QuestMenu>(host);
            // Back from the won mission, the title's button carries the dot until the page is opened.
            Assert.True(quest.redDotImage!.Visible);
            quest.Show();
            Assert.False(quest.redDotImage.Visible);
            Assert.False(quest.playButton!.GameObject.ActiveSelf);
            Assert.True(quest.rewardButton!.button.Interactable);
            // Read after the battle, so that anything the run itself earned does not count towards
            // the mission's reward.
            int before = gm.GetBlueElixir();
            quest.RewardButtonClicked();
            // The second call stands for a double click. The first has already used up the cleared
            // mission, so the balance may grow by the reward only once.
            quest.RewardButtonClicked();
            Assert.Equal(before + reward, gm.GetBlueElixir());
            Assert.False(gm.IsClearQuest());
            Assert.Equal(LevelMode.Invalid, gm.GetCurrentQuestLevel().mode);
            host.StepSeconds(0.5);
            // Called directly in place of closing the reward popup. The page must then show dashes
            // again, as it did before a mission was rolled.
            quest.PopupClosed();
            Assert.Equal("-", quest.levelLabel!.Text);
            Assert.Equal("-", quest.rewardLabel!.Text);
        }
    }
}
