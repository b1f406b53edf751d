/*
 * Plays a survival battle from launch through the win of day 1, the reward screen and the camp to
 * the defence of day 2. An autopilot does the fighting while the test presses the screens itself,
 * and the step helper advances the game until a named condition holds. The level mode is set
 * before the scenes are registered and loaded, and the run's screens are then found among the
 * scene's root objects.
 */
using Vantorra.Demo;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>A survival battle with its run screens: the wave reward leads to the camp, the camp's exit to the next day.</summary>
public sealed class SurvivalScreensTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public void Dispose() => app.Dispose();

    [Fact]
    public void The_reward_opens_the_camp_and_setting_out_brings_the_next_day()
    {
        app.Launch().TutorialCompleted();
        GameMaster.levelMode = LevelMode.Survival;
        GameScenes.Register(app.Host.Scenes, new BattleSceneOptions { screens = true, interactive = true });
        app.Host.LoadScene(GameScenes.SURVIVAL_MODE);
        var roots = new List<GameObject>();
        app.Host.Scenes.ActiveScene.GetRootObjects(roots);
        BattleScreens screens = roots.Find(r => r.Name == "RunScreens")!.GetComponent<BattleScreens>()!;
        var level = (SM_LevelManager)LevelManager.instance!;
        Assert.IsType<SM_ScoreCalculator>(screens.endScreen.scoreCalculator);
        var pilot = new GameObject("Defender").AddComponent<FlowAutopilot>();
        // The autopilot fights but leaves the screens alone, so the reward and the camp stay up
        // until the test acts on them.
        pilot.playsScreens = false;
        pilot.killDelay = 0.2f;

        app.Steps.Until("day 1 is won", () => screens.reward.isShown, 60 * 240)
            .Until("the reward can be confirmed", () => screens.reward.confirmInteractable, 60 * 20);
        screens.reward.ButtonClicked();
        app.Steps.Until("the camp is up", () => screens.campShown, 60 * 5);
        // The day number has already moved on to 2 while the camp is still open, so leaving the
        // camp starts day 2 and does not count it.
        Assert.Equal((LevelFlowState.Maintenance, 2), (level.flowState, level.dayNumber));

        screens.LeaveCamp();
        Assert.False(screens.campShown);
        // The flow state alone is not enough here: the wave manager must also have left its pause,
        // so that the second press falls into a running day.
        app.Steps.Until("day 2 is defended", () => level.flowState == LevelFlowState.Defend && level.m_WaveManager.waveState != Vantorra.Game.Defense.WaveManager.WaveState.Pause, 60 * 10);
        // A second press while the day runs does nothing.
        screens.LeaveCamp();
        // One day is won, so the progress is 1, and the repeated press has not raised it.
        Assert.Equal(1, level.currentAllProgress);
    }
}
