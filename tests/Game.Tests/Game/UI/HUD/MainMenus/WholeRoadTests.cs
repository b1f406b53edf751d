using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Achievements;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

public sealed class WholeRoadTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();

    public WholeRoadTests() => reset();

    public void Dispose()
    {
        reset();
        folder.Dispose();
    }

    private static void reset()
    {
        GameStatics.ResetForTests();
    }

    private const int road_seed = 24;

    private HeadlessHost launch() => launch(road_seed);

    private HeadlessHost launch(int seed)
    {
        reset();
        // The road and what it records are the subject here, not balance: seed 24 is one whose shop rolls and pilot
        // choices carry the skill-1 autopilot through both runs with the kinds on offer, the merchant,
        // the treasure node and the rest site on its way. A balance change that loses this seed too wants another.
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false, Seed = seed });
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime, http: OfflineHttp.Client());
        return host;
    }

    private static Vantorra.Engine.UI.Label findLabel(HeadlessHost host, string name)
    {
        var roots = new List<Vantorra.Engine.Scenes.GameObject>();
        host.Scenes.ActiveScene.GetRootObjects(roots);
        var labels = new List<Vantorra.Engine.UI.Label>();
        foreach (var root in roots)
            root.GetComponentsInChildren(labels, includeInactive: true);
        return labels.Find(l => l.Name == name) ?? throw new Xunit.Sdk.XunitException($"no label {name}");
    }

    /// <summary>Starts a road pilot on the main menu and steps until it is back there after a battle.</summary>
    private static Autopilot playRoad(HeadlessHost host, StringWriter output, params string[] levelChoice)
        => playRoad(host, output, 1f, levelChoice);

    private static Autopilot playRoad(HeadlessHost host, StringWriter output, float skill, params string[] levelChoice)
    {
        var pilot = new Vantorra.Engine.Scenes.GameObject("Pilot").AddComponent<Autopilot>();
        pilot.output = output;
        pilot.skill = skill;
        if (levelChoice.Length > 0)
            pilot.levelChoice = levelChoice;
        host.LoadScene(GameScenes.MAIN_MENU);
        // A whole Normal run is about 70 000 frames; the cap leaves room and turns a stall into a failure that says
        // where the road stopped.
        const int frame_cap = 60 * 60 * 40;
        int frame = 0;
        while (!pilot.finished && frame < frame_cap)
        {
            host.Step(1);
            frame++;
        }

        Assert.True(pilot.finished, $"the run did not get back to the main menu within {frame_cap} frames: scene {host.Scenes.ActiveScene.Name}, "
            + $"flow {LevelManager.instance?.flowState.ToString() ?? "-"}, pilot waiting {pilot.waitingFor}, clicks {string.Join(",", pilot.clicked)}\n{output}");
        Assert.Equal(GameScenes.MAIN_MENU, host.Scenes.ActiveScene.Name);
        host.Step(5);
        var elixirs = findLabel(host, "Elixirs");
        Assert.Equal(GameManager.instance!.GetBlueElixir().ToString(System.Globalization.CultureInfo.InvariantCulture), elixirs.Text);
        Assert.True(elixirs.IsActiveAndEnabled && elixirs.Color.A > 0, "the elixir balance is not shown on the title page");
        return pilot;
    }

    [Fact]
    public void A_whole_base_run_played_with_the_mouse_is_paid_and_recorded_and_the_next_launch_remembers_it()
    {
        // The first launch: touching the title starts the tutorial run at once.
        var output = new StringWriter();
        Autopilot pilot;
        using (var host = launch())
            pilot = playRoad(host, output);

        string log = output.ToString();
        Assert.Contains("scene BaseMode", log);
        Assert.Contains("flow Tutorial", log);
        Assert.Contains("flow MapBoard", log);
        Assert.Contains("flow Win", log);
        Assert.Contains("TutorialNext", pilot.clicked);
        Assert.Contains("WaveRewardConfirm", pilot.clicked);
        Assert.Contains("EndExit", pilot.clicked);
        Assert.DoesNotContain("PlayButton", pilot.clicked);
        // The battles were played with the mouse: towers bought, merged and rerolled, nodes picked on the boards.
        Assert.True(pilot.tally is { built: > 0, merged: > 0, rerolled: > 0, nodes: > 0 }, pilot.tally.ToString());
        Assert.Contains("autopilot built=", log);
        // The node screens were played through their buttons.
        Assert.Contains("MerchantExit", pilot.clicked);
        Assert.Contains("TreasureConfirm", pilot.clicked);
        Assert.Contains("RestExit", pilot.clicked);

        // The next launch remembers the run, and the second run goes through level selection without the tutorial.
        using (var host = launch())
        {
            var gm = GameManager.instance!;
            Assert.True(gm.IsLevelClear(0, 0));
            int best = gm.GetLevelClearData(0, 0)!.bestScore;
            int blue = gm.GetBlueElixir();
            Assert.True(best > 0);
            Assert.True(blue > 0);
            Assert.True(gm.IsPlayedTutorial());
            Assert.False(gm.IsExistSavedGame());

            var second = new StringWriter();
            pilot = playRoad(host, second);
            Assert.Equal(new[] { "PlayButton", "Difficulty0" }, pilot.clicked.FindAll(c => c is "PlayButton" or "Difficulty0"));
            Assert.DoesNotContain("TutorialNext", pilot.clicked);
            Assert.DoesNotContain("flow Tutorial", second.ToString());
            Assert.Contains("flow Win", second.ToString());
            Assert.True(gm.GetBlueElixir() > blue, "the second run paid nothing");
            Assert.True(gm.GetLevelClearData(0, 0)!.bestScore >= best);
        }
    }

    [Fact]
    public void The_first_tower_band_is_chosen_on_level_selection_climbed_with_the_mouse_and_recorded()
    {
        // A save that has played the tutorial and cleared base Hard, which opens the tower.
        using (var host = launch())
        {
            GameManager.instance!.TutorialCompleted();
            GameManager.instance.LevelClear(0, 0, 50);
            GameManager.instance.LevelClear(0, 1, 50);
        }

        using (var host = launch())
        {
            var output = new StringWriter();
            Autopilot pilot = playRoad(host, output, "Mode1", "Floor0");
            string log = output.ToString();
            Assert.Contains("scene " + GameScenes.TOWER_OF_SILENCE, log);
            Assert.DoesNotContain("scene " + GameScenes.BASE_MODE, log);
            Assert.Equal(new[] { "Mode1", "Floor0" }, pilot.clicked.FindAll(c => c is "Mode1" or "Floor0"));
            Assert.Contains("flow MapBoard", log);
            Assert.Contains("EndExit", pilot.clicked);
            Assert.True(pilot.tally is { built: > 0, nodes: > 0 }, pilot.tally.ToString());
            var gm = GameManager.instance!;
            bool won = log.Contains("flow Win", StringComparison.Ordinal);
            Assert.True(won || log.Contains("flow Lose", StringComparison.Ordinal), log);
            Assert.Equal(won, gm.IsLevelClear((int)LevelMode.TowerOfSilence, 0));
        }

        // The next launch remembers the band.
        using (var host = launch())
            Assert.NotNull(GameManager.instance!.GetLevelClearData((int)LevelMode.TowerOfSilence, 0));
    }

    [Fact]
    public void The_first_boss_rush_stage_is_chosen_on_level_selection_fought_with_the_mouse_and_never_saved()
    {
        using (var host = launch())
        {
            GameManager.instance!.TutorialCompleted();
            GameManager.instance.LevelClear(0, 0, 50);
            GameManager.instance.LevelClear(0, 1, 50);
        }

        using (var host = launch())
        {
            var output = new StringWriter();
            Autopilot pilot = playRoad(host, output, "Mode2", "Stage0");
            string log = output.ToString();
            Assert.Contains("scene " + GameScenes.BOSS_RUSH, log);
            Assert.Equal(new[] { "Mode2", "Stage0" }, pilot.clicked.FindAll(c => c is "Mode2" or "Stage0"));
            Assert.DoesNotContain("flow MapBoard", log);
            Assert.Contains("EndExit", pilot.clicked);
            // Every tower of the fight came from the summon button.
            Assert.True(pilot.tally is { built: > 0 } && pilot.tally.summoned == pilot.tally.built, pilot.tally.ToString());
            Assert.Contains(Vantorra.Game.UI.BattleScreen.SUMMON_BUTTON, pilot.clicked);
            var gm = GameManager.instance!;
            bool won = log.Contains("flow Win", StringComparison.Ordinal);
            Assert.True(won || log.Contains("flow Lose", StringComparison.Ordinal), log);
            Assert.Equal(won, gm.IsLevelClear((int)LevelMode.BossRush, 0));
            Assert.False(gm.IsExistSavedGame());
        }
    }

    [Fact]
    public void Over_seeds_the_greedy_pilot_both_climbs_and_falls_in_the_first_tower_band_played_from_the_main_menu()
    {
        // Most seeds fall near the top (the band's bosses outlast the pilot); the seeds are tried until both outcomes
        // were seen, each on a fresh save that has cleared base Hard.
        var outcomes = new List<bool>();
        var runs = new List<string>();
        for (int seed = 1; seed <= 24 && !(outcomes.Contains(true) && outcomes.Contains(false)); seed++)
        {
            using (var host = launch(seed))
            {
                GameManager.instance!.TutorialCompleted();
                GameManager.instance.LevelClear(0, 0, 50);
                GameManager.instance.LevelClear(0, 1, 50);
            }

            using (var host = launch(seed))
            {
                var output = new StringWriter();
                Autopilot pilot = playRoad(host, output, "Mode1", "Floor0");
                string log = output.ToString();
                Assert.Contains("scene " + GameScenes.TOWER_OF_SILENCE, log);
                Assert.Contains("EndExit", pilot.clicked);
                bool won = log.Contains("flow Win", StringComparison.Ordinal);
                Assert.True(won || log.Contains("flow Lose", StringComparison.Ordinal), log);
                Assert.Equal(won, GameManager.instance!.IsLevelClear((int)LevelMode.TowerOfSilence, 0));
                Assert.False(GameManager.instance.IsExistSavedGame());
                outcomes.Add(won);
                runs.Add($"seed {seed}: {pilot.outcome} floors {GameMaster.clearNodeCount}");
            }

            foreach (string file in Directory.GetFiles(folder.Path))
                File.Delete(file);
        }

        Assert.True(outcomes.Contains(true) && outcomes.Contains(false), string.Join("\n", runs));
    }

    // The achievement of a first-stage boss-rush clear (content/data/achievements.json).
    private const int boss_rush_clear_achievement = 5;

    [Fact]
    public void Over_seeds_the_summoning_pilot_both_wins_and_loses_the_first_boss_rush_stage()
    {
        var outcomes = new List<string>();
        var runs = new List<string>();
        for (int seed = 1; seed <= 16 && !(outcomes.Contains("victory") && outcomes.Contains("defeat")); seed++)
        {
            using (var host = launch(seed))
            {
                GameManager.instance!.TutorialCompleted();
                GameManager.instance.LevelClear(0, 0, 50);
                GameManager.instance.LevelClear(0, 1, 50);
            }

            using (var host = launch(seed))
            {
                var output = new StringWriter();
                Autopilot pilot = playRoad(host, output, "Mode2", "Stage0");
                Assert.True(pilot.tally.summoned > 0, pilot.tally.ToString());
                outcomes.Add(pilot.outcome ?? "unfinished");
                runs.Add($"seed {seed}: {pilot.outcome} kills {pilot.endKills} {pilot.tally}");
                var gm = GameManager.instance!;
                Assert.Equal(pilot.outcome == "victory", gm.IsLevelClear((int)LevelMode.BossRush, 0));
                // The first stage's clear achievement counts the win (and nothing for a loss).
                Assert.Equal(pilot.outcome == "victory" ? 1f : 0f, gm.GetAchievementState(boss_rush_clear_achievement, false)!.progress);
            }

            // The next seed starts from a fresh profile.
            foreach (string file in Directory.GetFiles(folder.Path))
                File.Delete(file);
        }

        Assert.True(outcomes.Contains("victory") && outcomes.Contains("defeat"), string.Join("\n", runs));
    }
}
