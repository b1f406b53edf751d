using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>
/// Survival runs played by the playing autopilot from the main menu, day after day; a run stopped dead at a camp and
/// continued reaches the same later day exactly as the run never stopped.
/// </summary>
public sealed class SurvivalPilotTests : IDisposable
{
    private readonly List<SaveFolder> folders = new List<SaveFolder>();

    public void Dispose()
    {
        GameStatics.ResetForTests();
        foreach (var f in folders)
            f.Dispose();
    }

    private const int frame_cap = 60 * 60 * 40;
    private const int days = 6;

    private SaveFolder newFolder()
    {
        var f = new SaveFolder();
        folders.Add(f);
        return f;
    }

    private static HeadlessHost launch(SaveFolder folder, int seed)
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false, Seed = seed });
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime);
        GameManager.instance!.TutorialCompleted();
        // The survival mode opens once the base mode's fourth difficulty is cleared.
        GameManager.instance.LevelClear((int)LevelMode.Base, 3, 100);
        return host;
    }

    private static Autopilot pilotOn(HeadlessHost host, bool continues)
    {
        var pilot = new Vantorra.Engine.Scenes.GameObject("Pilot").AddComponent<Autopilot>();
        pilot.output = TextWriter.Null;
        pilot.mode = LevelMode.Survival;
        pilot.continuesSavedRun = continues;
        host.LoadScene(GameScenes.MAIN_MENU);
        return pilot;
    }

    private sealed record Camp(int finishedDays, int life, int gold, int soul, int level, int xp, int kills, float ratio, int survivedRecord,
                               (int value, int count) frenzy, (int value, int count) hunger, int actionPoints, string rows, int items);

    // Every camp row's level and running action, and what the inventories hold.
    private static string campRows()
    {
        var camp = Vantorra.Engine.Runtime.Current!.Scenes.FindObjectOfType<Vantorra.Game.Survival.Camp.Maintenance>()!;
        return string.Join(" ", camp.page.GetResearchInfos().Select(r => $"{r.id}:{r.completedLevel}{(r.processingReserach ? $"({r.researchStartDate}-{r.researchEndDate})" : "")}"));
    }

    // Plays until the camp after the given days, or with stopAtSave until that many saves were written in the scene.
    private static Camp? play(HeadlessHost host, Autopilot pilot, int stopAtSave = -1)
    {
        for (int frame = 0; frame < frame_cap; frame++)
        {
            host.Step(1);
            if (stopAtSave > 0 && (AutoSaveManager.instance?.saveCount ?? 0) >= stopAtSave)
                return null;
            if (LevelManager.instance is SM_LevelManager { flowState: LevelFlowState.Maintenance } level && level.currentAllProgress == days)
            {
                return new Camp(level.currentAllProgress, level.life.currentLife, level.gold.value, level.soul.value, level.level.lv, level.level.xp,
                                GameMaster.killWaveCount + GameMaster.killEliteCount + GameMaster.killBossCount, GameMaster.enemyHealthRatio,
                                GameManager.instance!.GetSurvivalData()!.survivedDays,
                                (Frenzy.frenzyStack, Frenzy.currentKillCount), (Hunger.hungerStack, Hunger.currentCastCount), level.actionPoints.value, campRows(),
                                (Vantorra.Game.Items.InventoryManger.instance?.equipmentInvetory?.Items.Count ?? 0) + (Vantorra.Game.Items.InventoryManger.instance?.tressureInventory?.Items.Count ?? 0));
            }

            Assert.False(LevelManager.instance is { isGameOver: true }, "the survival run was lost before its last tested day");
        }

        throw new Xunit.Sdk.XunitException($"day {days} was not reached within {frame_cap} frames (pilot waiting for {pilot.waitingFor})");
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(7, 2)]
    [InlineData(7, 4)]
    [InlineData(3, 4)]
    [InlineData(11, 4)]
    [InlineData(11, 3)]
    [InlineData(5, 5)]
    public void A_survival_run_stopped_dead_at_a_camp_and_continued_reaches_the_same_day_as_the_run_never_stopped(int seed, int stopAtSave)
    {
        Camp whole;
        using (var host = launch(newFolder(), seed))
        {
            var pilot = pilotOn(host, continues: false);
            whole = play(host, pilot)!;
            Assert.Contains(Autopilot.survivalModeButton, pilot.clicked);
            Assert.Contains("SurvivalPlay", pilot.clicked);
            Assert.Contains("CampLeave", pilot.clicked);
            // The camp's rows are bought too, and a stop between two purchases resumes between them.
            Assert.Contains(pilot.clicked, name => name.StartsWith("CampRow", StringComparison.Ordinal));
        }

        Assert.Equal((days, days), (whole.finishedDays, whole.survivedRecord));
        // The gauges moved: kills filled the frenzy and the towers' casts emptied the hunger.
        Assert.True(whole.frenzy.value > 0 && whole.hunger.value < Hunger.MAX, $"frenzy {whole.frenzy}, hunger {whole.hunger}");

        var folder = newFolder();
        var meta = new Dictionary<string, byte[]>();
        using (var host = launch(folder, seed))
        {
            foreach (string f in Directory.GetFiles(folder.Path, GameManager.k_achievementGameFile + "*"))
                meta[f] = File.ReadAllBytes(f);
            Assert.Null(play(host, pilotOn(host, continues: false), stopAtSave));
        }

        // The survived days the first part reached earn achievements whose bonuses (tower damage among them) hold
        // from the next launch on; the run never stopped played without them, so they are taken back to compare the
        // runs themselves.
        foreach (var (file, bytes) in meta)
            File.WriteAllBytes(file, bytes);

        using (var host = launch(folder, seed))
        {
            var pilot = pilotOn(host, continues: true);
            Camp resumed = play(host, pilot)!;
            Assert.Contains("PlaySavedGame", pilot.clicked);
            Assert.Equal(whole, resumed);
        }
    }
}
