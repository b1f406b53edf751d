using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Tests.Game.Managers;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>The survival tests' shared start and day clock: a survival run opened on a launch, played by the flow autopilot.</summary>
internal static class SurvivalPlay
{
    /// <summary>
    /// Opens the survival scene; a new run first launches with the tutorial done. With the field the battle screen is
    /// built (its grid and tower service) and the flow autopilot still plays; with achievements the launch reads the
    /// shipped tables and the achievement manager runs.
    /// </summary>
    public static SM_LevelManager Start(LaunchFixture app, bool continued = false, bool field = false, bool achievements = false)
    {
        if (!continued)
        {
            app.Launch(tables: achievements ? Vantorra.Game.ContentChecks.GameContent.Shared.Tables : null).TutorialCompleted();
            if (achievements)
                Vantorra.Game.Achievements.AchievementManager.Create(app.Runtime);
            GameScenes.Register(app.Host.Scenes, new BattleSceneOptions { autoplay = true, interactive = field });
        }

        GameMaster.levelMode = LevelMode.Survival;
        app.Host.LoadScene(GameScenes.SURVIVAL_MODE);
        return (SM_LevelManager)LevelManager.instance!;
    }

    /// <summary>Plays until the camp after the given number of finished days is up.</summary>
    public static void PlayUntilCamp(LaunchFixture app, SM_LevelManager level, int finishedDays)
    {
        bool up = false;
        void onStart(LevelFlowState s) => up |= s == LevelFlowState.Maintenance && level.currentAllProgress >= finishedDays;
        level.onStartMode += onStart;
        app.Steps.Until($"day {finishedDays} is over and the camp is up", () => up, 60 * 60 * 30);
        level.onStartMode -= onStart;
    }
}
