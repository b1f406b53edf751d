/*
 * Runs the whole game twice without a window over one save folder. The first host plays until a
 * save exists and is then disposed in mid-run; the second boots from the same folder and
 * continues. Both share device id, seed and unlocked progress through launch, so what differs is
 * the pilot's choice to start afresh or to continue. The number read from the first save is what
 * ties the two halves together.
 */
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.AutoSave;
using Vantorra.Game.LevelEffects;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests.Game.Resume;

/// <summary>
/// A Stygian run played by the pilot and stopped dead after its first save: the continued run's dark mist takes up
/// the stack the save wrote, not a fresh one.
/// </summary>
public sealed class LevelEffectResumeTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();

    /// <summary>
    /// Static game state is reset before the folder it may refer to goes away.
    /// </summary>
    public void Dispose()
    {
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    private HeadlessHost launch()
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false, Seed = 4 });
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime);
        // A returning player who has opened Stygian.
        var gm = GameManager.instance!;
        gm.TutorialCompleted();
        gm.LevelClear((int)LevelMode.Base, 0, 0);
        foreach (int floor in new[] { 1, 3, 4 })
            gm.LevelClear((int)LevelMode.TowerOfSilence, floor, 0);
        return host;
    }

    /// <summary>
    /// The pilot is created and configured before the main menu loads, so its settings are ready
    /// when the menu appears. keepLife is there so that a defeat does not end the run before the
    /// save.
    /// </summary>
    private static Autopilot pilotOn(HeadlessHost host, bool continues)
    {
        var pilot = new Vantorra.Engine.Scenes.GameObject("Pilot").AddComponent<Autopilot>();
        pilot.output = TextWriter.Null;
        pilot.difficulty = (int)BaseModeDifficulty.Stygian;
        pilot.keepLife = true;
        pilot.continuesSavedRun = continues;
        host.LoadScene(GameScenes.MAIN_MENU);
        return pilot;
    }

    private static void stepUntil(HeadlessHost host, string what, Func<bool> done)
    {
        // Gives up after 72,000 frames, 20 minutes of play at 60 frames a second, so a run that
        // gets stuck fails with a message and does not hang.
        for (int frame = 0; frame < 60 * 60 * 20; frame++)
        {
            if (done())
                return;
            host.Step(1);
        }

        throw new Xunit.Sdk.XunitException($"{what} never happened");
    }

    [Fact]
    public void A_continued_Stygian_run_takes_up_the_mist_stack_of_its_save()
    {
        int saved;
        using (var host = launch())
        {
            pilotOn(host, continues: false);
            // Waits for a stack above zero as well, since a saved zero could not be told from a
            // fresh start.
            stepUntil(host, "the first save after some kills", () => AutoSaveManager.instance?.saveCount >= 1 && LevelEffect.Find<LevelEffect_DarkMist>() is { currentStatck: > 0 });
            var mist = LevelEffect.Find<LevelEffect_DarkMist>()!;
            Assert.Equal(BaseModeDifficulty.Stygian, GameMaster.baseModeDifficulty);
            saved = AutoSaveManager.instance!.levelInfo!.levelEffect_DarkMistCount;
            // While the mist is on, the save holds 0 and not the current stack.
            Assert.Equal(mist.onMist ? 0 : mist.currentStatck, saved);
        }

        using (var host = launch())
        {
            var pilot = pilotOn(host, continues: true);
            // The stack is compared as soon as the effect is active, before new kills can add to
            // it.
            stepUntil(host, "the continued battle", () => LevelEffect.Find<LevelEffect_DarkMist>() is { isActive: true });
            Assert.Contains("PlaySavedGame", pilot.clicked);
            Assert.True(saved > 0);
            Assert.Equal(saved, LevelEffect.Find<LevelEffect_DarkMist>()!.currentStatck);
        }
    }
}
