using Vantorra.Demo;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;

/// <summary>
/// A base-mode battle with its run screens: the first defend is won by a stand-in defender, its reward confirmed, and
/// then the map board hands over the node a test asks for.
/// </summary>
public abstract class NodeScreenFixture : IDisposable
{
    protected readonly LaunchFixture app = new LaunchFixture();

    protected NodeScreenFixture()
    {
        GameManager gm = app.Launch();
        gm.TutorialCompleted();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        GameScenes.Register(app.Host.Scenes, new BattleSceneOptions { screens = true, interactive = true });
        app.Host.LoadScene(GameScenes.BASE_MODE);
        var roots = new List<GameObject>();
        app.Host.Scenes.ActiveScene.GetRootObjects(roots);
        Screens = roots.Find(r => r.Name == "RunScreens")!.GetComponent<BattleScreens>()!;
        Level = LevelManager.instance!;
        var pilot = new GameObject("Defender").AddComponent<FlowAutopilot>();
        pilot.playsScreens = false;
        pilot.killDelay = 0.2f;
        app.Steps.Until("the first defend starts", () => Level.flowState == LevelFlowState.Defend, 60 * 10)
            .Until("the first defend is won", () => Screens.reward.isShown, 60 * 240)
            .Until("the reward can be confirmed", () => Screens.reward.confirmInteractable, 60 * 20);
        Screens.reward.ButtonClicked();
        app.Steps.Until("the map board is up", () => Level.flowState == LevelFlowState.MapBoard && Screens.board.isShown, 60 * 5);
    }

    protected BattleScreens Screens { get; }

    protected LevelManager Level { get; }

    /// <summary>Chooses the node and waits until its screen has started.</summary>
    protected void Open(Map.MapNodeType node)
    {
        LevelFlowState want = node switch
        {
            Map.MapNodeType.Shop => LevelFlowState.Shop,
            Map.MapNodeType.Tressure => LevelFlowState.Treasure,
            Map.MapNodeType.Event => LevelFlowState.Event,
            _ => LevelFlowState.Rest,
        };
        bool started = false;
        void onStart(LevelFlowState s) => started |= s == want;
        Level.onStartMode += onStart;
        Level.SelectNode(node);
        app.Steps.Until($"the {want} screen has started", () => started, 60 * 3);
        Level.onStartMode -= onStart;
    }

    /// <summary>Waits until the node's screen has handed control back and the map board is up again.</summary>
    protected void BackOnTheBoard()
        => app.Steps.Until("back on the map board", () => Level.flowState == LevelFlowState.MapBoard && Screens.board.isShown, 60 * 5);

    public void Dispose()
    {
        app.Dispose();
        GameMaster.ResetForTests();
    }
}
