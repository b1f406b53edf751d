using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests.Game.Resume;

/// <summary>
/// Resume equivalence over whole runs: a run stopped dead at one of its save points and continued from the main menu
/// ends exactly as the same seed's run that was never stopped (outcome, acts, life, kills, gold and score).
/// </summary>
public sealed class WholeRunResumeTests : SavedRunTest
{
    private const int frame_cap = 60 * 60 * 40;

    private sealed record Ending(string? outcome, int acts, int life, int kills, int gold, int score);

    private static Autopilot pilotOn(HeadlessHost host, bool continues, params string[] levelChoice)
    {
        var pilot = new Vantorra.Engine.Scenes.GameObject("Pilot").AddComponent<Autopilot>();
        pilot.output = TextWriter.Null;
        pilot.continuesSavedRun = continues;
        if (levelChoice.Length > 0)
            pilot.levelChoice = levelChoice;
        host.LoadScene(GameScenes.MAIN_MENU);
        return pilot;
    }

    // Plays until the level ends, or with stopAtSave until that many saves were written in the scene.
    private static Ending? play(HeadlessHost host, Autopilot pilot, int stopAtSave = -1, int cap = frame_cap)
    {
        for (int frame = 0; frame < cap; frame++)
        {
            host.Step(1);
            if (stopAtSave > 0 && (AutoSaveManager.instance?.saveCount ?? 0) >= stopAtSave)
                return null;
            if (LevelManager.instance is { isGameOver: true } level)
                return new Ending(pilot.outcome, pilot.endActs, pilot.endLife, pilot.endKills, level.gold.value, GameMaster.clearScore);
        }

        throw new Xunit.Sdk.XunitException($"the run did not end within {cap} frames (pilot waiting for {pilot.waitingFor})");
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 3)]
    [InlineData(7, 2)]
    [InlineData(8, 1)]
    [InlineData(9, 4)]
    [InlineData(11, 2)]
    [InlineData(12, 5)]
    [InlineData(13, 3)]
    [InlineData(17, 6)]
    [InlineData(21, 2)]
    public void A_run_stopped_dead_at_a_save_point_and_continued_ends_as_the_run_never_stopped(int seed, int stopAtSave)
    {
        Ending whole;
        using (var host = launch(newFolder(), seed))
            whole = play(host, pilotOn(host, continues: false))!;

        var folder = newFolder();
        var meta = new Dictionary<string, byte[]>();
        using (var host = launch(folder, seed))
        {
            foreach (string f in Directory.GetFiles(folder.Path, GameManager.k_achievementGameFile + "*"))
                meta[f] = File.ReadAllBytes(f);
            Assert.Null(play(host, pilotOn(host, continues: false), stopAtSave));
        }

        // Achievements the first part earned lend their bonuses from the next launch on; the run never stopped
        // played without them, so they are taken back to compare the runs themselves.
        foreach (var (file, bytes) in meta)
            File.WriteAllBytes(file, bytes);

        using (var host = launch(folder, seed))
        {
            var pilot = pilotOn(host, continues: true);
            var resumed = play(host, pilot);
            Assert.Contains("PlaySavedGame", pilot.clicked);
            Assert.Equal(whole, resumed);
        }
    }

    // A profile that has cleared base Normal and Hard, so that the tower is open.
    private SaveFolder towerFolder(int seed)
    {
        var folder = newFolder();
        using (var host = launch(folder, seed))
        {
            GameManager.instance!.LevelClear(0, 0, 50);
            GameManager.instance.LevelClear(0, 1, 50);
        }

        return folder;
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(10, 5)]
    [InlineData(11, 5)]
    [InlineData(16, 4)]
    // A long run (161,172 frames) whose tower wears Black Lake: its gained mana is carried over the stop.
    [InlineData(8, 5, 60 * 60 * 48)]
    public void A_tower_run_stopped_dead_at_a_save_point_and_continued_ends_as_the_run_never_stopped(int seed, int stopAtSave, int cap = frame_cap)
    {
        string[] tower = { "Mode1", "Floor0" };
        Ending whole;
        var first = towerFolder(seed);
        using (var host = launch(first, seed))
            whole = play(host, pilotOn(host, false, tower), cap: cap)!;

        var folder = towerFolder(seed);
        var meta = new Dictionary<string, byte[]>();
        using (var host = launch(folder, seed))
        {
            foreach (string f in Directory.GetFiles(folder.Path, GameManager.k_achievementGameFile + "*"))
                meta[f] = File.ReadAllBytes(f);
            Assert.Null(play(host, pilotOn(host, false, tower), stopAtSave, cap));
            Assert.Equal(LevelMode.TowerOfSilence, GameManager.instance!.GetAutoSaveLevelInfo()!.levelMode);
        }

        foreach (var (file, bytes) in meta)
            File.WriteAllBytes(file, bytes);

        using (var host = launch(folder, seed))
        {
            var pilot = pilotOn(host, continues: true);
            var resumed = play(host, pilot, cap: cap);
            Assert.Contains("PlaySavedGame", pilot.clicked);
            Assert.Equal(GameScenes.TOWER_OF_SILENCE, host.Scenes.ActiveScene.Name);
            Assert.Equal(whole, resumed);
        }
    }
}
