/*
 * Plays two headless runs, one after the other, over the same data folder and checks that a
 * shrine's running bonus gets from the first into the second. `launch` boots a host with a chosen
 * shrine, `play` lets an autopilot drive it until a condition holds, and the test compares the
 * shrine of the continued run with the entry saved by the first. The first host is disposed before
 * the second starts.
 */
using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.AutoSave;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Managers;
using Vantorra.Game.Shrines;
using Vantorra.Game.Tests.Data;
using State = Vantorra.Game.Shrines.ShrineObject.ShrineState;

namespace Vantorra.Game.Tests.Game.Shrines;

/// <summary>Shrines in whole runs played by the pilot: written with the run at a map board and brought back by a continued run.</summary>
public sealed class ShrineResumeTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();

    public void Dispose()
    {
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    /// <summary>
    /// Statics are reset before each host is built, so the second launch cannot lean on managers of
    /// the first and has to read the earlier run from the shared folder. The seed is the same for
    /// both.
    /// </summary>
    private HeadlessHost launch(int activeShrine)
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false, Seed = 3 });
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime);
        var gm = GameManager.instance!;
        gm.TutorialCompleted();
        gm.GetActivatedShrines()!.activatedShrines[0] = activeShrine;
        gm.UpdateActvateShrines();
        return host;
    }

    private static int idOf(ShrineKind kind) => GameContent.Shared.Tables.shrineTable.shrines.First(s => s.kind == kind).id;

    /// <summary>
    /// Returns as soon as `until` holds and fails with `what` after 144,000 steps (60 * 60 * 40).
    /// Managers may not exist yet when the condition is asked, which is why callers use `?.` in it.
    /// </summary>
    private static void play(HeadlessHost host, bool continues, Func<bool> until, string what)
    {
        var pilot = new Vantorra.Engine.Scenes.GameObject("Pilot").AddComponent<Autopilot>();
        pilot.output = TextWriter.Null;
        pilot.continuesSavedRun = continues;
        host.LoadScene(GameScenes.MAIN_MENU);
        Assert.True(host.StepUntil(until, 60 * 60 * 40), what);
    }

    [Fact]
    public void A_running_beast_bonus_is_written_at_the_map_board_and_a_continued_run_brings_it_back_where_it_stood()
    {
        int beast = idOf(ShrineKind.Beast);
        AS_ShrineInfo saved;
        using (var host = launch(beast))
        {
            // The pilot clicks the shrine once it wakes at the first defend; the first map board writes the run.
            play(host, false, () => AutoSaveManager.instance?.saveCount >= 1, "the run was never written");
            saved = Assert.Single(GameManager.instance!.GetAutoSaveShrineInfo()!);
            Assert.Equal((beast, (int)State.Disable, false), (saved.id, saved.shrineState, saved.boolValue00));
            Assert.Equal(ShrineManagement.instance!.shrines[0].Transform.Position2D, saved.gridPosition);
        }

        // The lab now has another shrine set; the continued run takes its shrines from the saved run only.
        using (var host = launch(idOf(ShrineKind.Health)))
        {
            play(host, true, () => ShrineManagement.instance?.shrines.Count > 0 && LevelManager.instance?.flowState == LevelFlowState.Defend,
                "the continued run never brought a shrine back");
            var back = (BeastShrine)Assert.Single(ShrineManagement.instance!.shrines);
            Assert.Equal(State.Disable, back.m_State);
            Assert.False(back.isDisable);
            Assert.Equal(saved.intValue00, back.currentCount);
            Assert.Equal(saved.gridPosition, back.Transform.Position2D);
            // The level's bonus must equal this one shrine's figure; a restore that laid the bonus
            // twice would show double here.
            Assert.Equal(back.decrementXP, LevelManager.instance!.level.bonusXP.Value);
        }
    }
}
