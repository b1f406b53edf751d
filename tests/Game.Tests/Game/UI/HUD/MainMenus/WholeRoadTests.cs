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

    private sealed class Offline : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, System.Threading.CancellationToken cancellationToken)
            => throw new HttpRequestException("offline");
    }

    private const int road_seed = 24;

    private HeadlessHost launch()
    {
        reset();
        // The road and what it records are the subject here, not balance: seed 24 is one whose shop rolls and pilot
        // choices carry the skill-1 autopilot through both runs with the kinds on offer, the merchant,
        // the treasure node and the rest site on its way. A balance change that loses this seed too wants another.
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false, Seed = road_seed });
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime, http: new HttpClient(new Offline()));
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
    private static Autopilot playRoad(HeadlessHost host, StringWriter output)
    {
        var pilot = new Vantorra.Engine.Scenes.GameObject("Pilot").AddComponent<Autopilot>();
        pilot.output = output;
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
}
