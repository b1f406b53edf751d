/*
 * Plays save faults against a launched game and checks what the player is told, what the game
 * holds in memory and what is left on disk. Faults are named entries in a table, and one theory
 * runs them all the same way: launch, break, play, compare the words, step some frames, check the
 * files. A write that fails leaves its file name in the manager's list of unsaved files, and the
 * next save of another store tries it again. Fader and ElixirWallet keep static state, so it is
 * reset around each test.
 */
using System.Text;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Platform;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Achievements;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Data;

/// <summary>
/// The ways a save file can fail, each played on a real folder: what breaks, what the player then sees, and which
/// files exist afterwards with what in them. Nothing here may stop the game or lose a good file.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    private const string player = GameManager.k_playerSaveGameFile;
    private const string levels = GameManager.k_levelClearGameFile;
    private const string gifts = GameManager.k_premiumSaveGameFile;
    private const string lab = GameManager.k_labUpgradeGameFile;
    private const string achievements = GameManager.k_achievementGameFile;

    /// <summary>
    /// The stores that a launch leaves on disk, each with a backup. The saved run is not among
    /// them.
    /// </summary>
    private static readonly string[] metaFiles = { gifts, player, lab, achievements, levels };

    private readonly LaunchFixture app = new LaunchFixture();

    public SaveFaultTests()
    {
        // Static state outlives a test instance, so it is cleared here as well as in Dispose;
        // another test class may have left something behind.
        Fader.ResetForTests();
        ElixirWallet.ResetForTests();
    }

    public void Dispose()
    {
        // The game goes down first and the static state is cleared after it, so nothing the
        // shutdown does can leave traces for the next test.
        app.Dispose();
        Fader.ResetForTests();
        ElixirWallet.ResetForTests();
    }

    /// <summary>
    /// One fault: <see cref="Break"/> spoils the folder after a first launch, <see cref="Play"/> launches again or plays
    /// on and returns what the player was shown, <see cref="Sees"/> are the words it must hold, and <see cref="After"/>
    /// checks the files.
    /// </summary>
    private sealed record Fault(
        Action<SaveFaultTests> Break,
        Func<SaveFaultTests, string> Play,
        string[] Sees,
        Action<SaveFaultTests> After);

    /// <summary>
    /// Keyed by name because the theory receives just the name and looks the delegates up here; a
    /// new entry becomes a new test case by itself.
    /// </summary>
    private static readonly Dictionary<string, Fault> faults = new Dictionary<string, Fault>
    {
        ["a wallet payment while a folder stands where the player file's temporary file goes"] = new Fault(
            t => Directory.CreateDirectory(t.app.File(player) + SafeFile.TEMP_SUFFIX),
            t =>
            {
                // The payment succeeds although the write fails: the balance in memory is 50 while
                // the file still holds 0.
                Assert.True(ElixirWallet.Change(Elixir.BLUE, 50));
                Assert.Equal(50, t.app.Manager.GetBlueElixir());
                Assert.True(ElixirWallet.Change(Elixir.BLUE, 5)); // fails again: logged, not shown twice
                return t.notices();
            },
            new[] { "Progress not saved", "tries again at the next save", "Not saved: the player progress", "file '011001000110110010'", "in the folder '" },
            t =>
            {
                // Reads the file through a separate saver, so it sees what was really stored and
                // not the manager's 55.
                Assert.Equal(0, t.load<PlayerDataStore>(player).blueElixir);
                Assert.Equal(new[] { player }, t.app.Manager.UnsavedFiles);
                // Once the folder is free again, the next save of any store writes the player file too.
                Directory.Delete(t.app.File(player) + SafeFile.TEMP_SUFFIX);
                t.app.Manager.SaveGiftRecord(9);
                // 50 + 5: the retry writes the store as it is now, not as it was when the first
                // write failed.
                Assert.Equal(55, t.load<PlayerDataStore>(player).blueElixir);
                Assert.Empty(t.app.Manager.UnsavedFiles);
                Assert.True(t.app.Runtime.Logger.Contains("was saved after all"));
            }),

        ["the level clear and the reward at a run's end on a full disk"] = new Fault(
            t => t.fillDisk(levels, player),
            t =>
            {
                var screen = t.endScreen(score: 64, bandReward: 10);
                screen.Victory();
                // The end screen opens and its buttons come up: the run's end is not cut short.
                Assert.True(t.app.Host.StepUntil(() => screen.exitInteractable, 60 * 8));
                // The clear and the reward count at once in memory, though neither file could be
                // written.
                Assert.True(t.app.Manager.IsLevelClear(0, 0));
                Assert.Equal(15, t.app.Manager.GetBlueElixir());
                return t.notices();
            },
            new[] { "Not saved: the level clears and best scores", "Not saved: the player progress", "No space left on device" },
            t =>
            {
                Assert.Empty(t.load<LevelClearDataStore>(levels).clearData);
                Assert.Equal(0, t.load<PlayerDataStore>(player).blueElixir);
                // The simulated disk throws before the real write begins, so no temporary file may
                // be lying about.
                Assert.Empty(Directory.GetFiles(t.app.Folder.Path, "*" + SafeFile.TEMP_SUFFIX));
                // Sorted so that the order in which the two writes failed does not matter; the
                // expected names must therefore stand in sorted order.
                Assert.Equal(new[] { levels, player }, t.app.Manager.UnsavedFiles.Order());
                // With room on the disk again, saving a third store, the achievements, must bring
                // both waiting files along.
                t.disk!.full.Clear();
                t.app.Manager.SaveAchievementData();
                Assert.Equal(64, t.load<LevelClearDataStore>(levels).clearData.Single().bestScore);
                Assert.Equal(15, t.load<PlayerDataStore>(player).blueElixir);
            }),

        ["the saved run cannot be deleted at a run's end"] = new Fault(
            t =>
            {
                // A folder where the run save is: it cannot be removed as a file.
                Directory.CreateDirectory(t.app.File(GameManager.k_autoSaveFile));
                // The file inside keeps the folder from being removed by a plain, non-recursive
                // directory delete as well.
                File.WriteAllText(Path.Combine(t.app.File(GameManager.k_autoSaveFile), "inside"), "x");
            },
            t =>
            {
                var screen = t.endScreen(score: 10, bandReward: 4);
                screen.Defeat();
                Assert.True(t.app.Host.StepUntil(() => screen.exitInteractable, 60 * 8));
                return t.notices();
            },
            new[] { "Not deleted: the saved run", "file 'GameSave'" },
            t =>
            {
                Assert.True(Directory.Exists(t.app.File(GameManager.k_autoSaveFile)));
                // A delete that failed waits in the same list as failed writes, under the name of
                // the file to remove.
                Assert.Equal(new[] { GameManager.k_autoSaveFile }, t.app.Manager.UnsavedFiles);
                // Once the path is free the delete happens at the next save, so the finished run is not offered again.
                Directory.Delete(t.app.File(GameManager.k_autoSaveFile), recursive: true);
                // Puts a file where the folder was, so there is something for the postponed delete
                // to remove when the achievements are saved.
                File.WriteAllText(t.app.File(GameManager.k_autoSaveFile), "the finished run");
                t.app.Manager.SaveAchievementData();
                Assert.False(File.Exists(t.app.File(GameManager.k_autoSaveFile)));
                Assert.Empty(t.app.Manager.UnsavedFiles);
            }),

        ["the survival season starts at launch while the level-clear file cannot be written"] = new Fault(
            t =>
            {
                // Order matters: the 12 days and the previous season number must be on disk before
                // the folder below blocks the temporary file, or the next launch would see no
                // change of season.
                t.app.Manager.SetSurvivalData(12, new List<SM_SurvivedTowerInfo>(), new List<int>());
                t.app.Manager.levelClearDataStore!.sm_ClearData.playedSeason = GameManager.SURVIVAL_MODE_SEASON - 1;
                t.app.Manager.SaveData(t.app.Manager.levelClearDataStore, levels);
                Directory.CreateDirectory(t.app.File(levels) + SafeFile.TEMP_SUFFIX);
            },
            t =>
            {
                var gm = t.app.Launch();
                Assert.True(GameMaster.validLoad);
                Assert.True(t.app.Runtime.Logger.Contains("SEC:: Load Completed"));
                // The new season starts in memory with 0 days although it could not be saved; the
                // file still holds the 12 days, as the last check shows.
                Assert.Equal(0, gm.GetSurvivalData()!.survivedDays);
                return t.notices();
            },
            new[] { "Not saved: the level clears and best scores" },
            t => Assert.Equal(12, t.load<LevelClearDataStore>(levels).sm_ClearData.survivedDays)),

        ["the settings while a folder stands where their temporary file goes"] = new Fault(
            t => Directory.CreateDirectory(t.app.File(PlatformServices.PREFERENCES_FILE) + SafeFile.TEMP_SUFFIX),
            t =>
            {
                // The language goes into both the settings file and the player file. Just the
                // first is blocked, so the player file must still receive the 1.
                t.app.Manager.SetLanguage(1);
                Assert.Equal(1, t.app.Manager.playerDataStore!.language);
                return t.notices();
            },
            new[] { "Not saved: the settings", "preferences.json" },
            t => Assert.Equal(1, t.load<PlayerDataStore>(player).language)),

        ["a store damaged after its first write"] = new Fault(
            t => File.WriteAllBytes(t.app.File(gifts), new byte[] { 1, 2, 3 }),
            t =>
            {
                // Three bytes are shorter than an IV, so the main file is unreadable and the
                // launch takes the gift store from its backup without telling the player.
                var gm = t.app.Launch();
                Assert.True(GameMaster.validLoad);
                Assert.True(gm.AllStoresPresent);
                return t.notices();
            },
            Array.Empty<string>(),
            t =>
            {
                // The broken file is kept aside once; the backup made at the first write was loaded and stays.
                string aside = Assert.Single(Directory.GetFiles(t.app.Folder.Path, gifts + FileSaver.BROKEN_SUFFIX + "-*"));
                Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(aside));
                // Loading from the backup does not write a new main file; that waits until the
                // store is next saved, as happens below.
                Assert.False(File.Exists(t.app.File(gifts)));
                Assert.True(File.Exists(t.app.File(gifts) + SafeFile.BACKUP_SUFFIX));
                t.app.Manager.SaveGiftRecord(3);
                Assert.Equal(new[] { 3 }, t.load<PremiumDataStore>(gifts).earnedGift);
            }),

        ["a store and its backup written on another machine"] = new Fault(
            t =>
            {
                // A saver with another device id writes into the same folder, giving an intact
                // file that this machine's key cannot open.
                var other = t.app.Saver("another-machine");
                other.Save(new PlayerDataStore { blueElixir = 7 }, player);
                // The backup is overwritten as well, because a good one would be loaded in place
                // of the foreign file and there would be no fault to report.
                File.Copy(t.app.File(player), t.app.File(player) + SafeFile.BACKUP_SUFFIX, overwrite: true);
            },
            t =>
            {
                t.app.Launch();
                // When neither file of a store can be read the launch is marked invalid, and the
                // text for the player comes from exceptionContent, not from the save notices.
                Assert.False(GameMaster.validLoad);
                return GameMaster.exceptionContent!;
            },
            new[]
            {
                "The player progress (elixirs, guides, quest and settings) could not be read",
                "was written on another machine", "Folder: ", "File: 011001000110110010 (its backup 011001000110110010.bak could not be read either)",
                "move the file and its backup out of that folder",
            },
            t =>
            {
                // The foreign save must still open with its own device id, and nothing may have
                // been renamed, so moving it back to its machine works.
                Assert.True(t.app.Saver("another-machine").Load<PlayerDataStore>(out var kept, player));
                Assert.Equal(7, kept!.blueElixir);
                Assert.Empty(Directory.GetFiles(t.app.Folder.Path, "*" + FileSaver.BROKEN_SUFFIX + "*"));
            }),

        ["every store after the device identifier changed"] = new Fault(
            _ => { },
            t =>
            {
                // The files stay untouched; the fault is the launch itself, whose new identifier
                // gives a different key. All five stores fail together and must be listed in one
                // message.
                t.app.Launch(deviceId: "a-new-identifier");
                Assert.False(GameMaster.validLoad);
                return GameMaster.exceptionContent!;
            },
            new[]
            {
                "These parts of your progress could not be read:\n- the gift records (file 01100100110000111) was written on another machine",
                "- the player progress", "- the lab upgrades", "- the achievements", "- the level clears and best scores",
                "To start those parts fresh, move their files and backups (\".bak\") out of that folder",
            },
            t => Assert.True(t.app.Saver().Load<PlayerDataStore>(out _, player))),

        ["a store cut short with no good backup"] = new Fault(
            t =>
            {
                // Neither file can be decrypted: 40 bytes leave 24 after the IV, not whole blocks,
                // and 8 bytes do not even hold an IV.
                File.WriteAllBytes(t.app.File(lab), new byte[40]);
                File.WriteAllBytes(t.app.File(lab) + SafeFile.BACKUP_SUFFIX, new byte[8]);
            },
            t =>
            {
                t.app.Launch();
                return GameMaster.exceptionContent!;
            },
            new[] { "The lab upgrades could not be read", "is damaged: it is cut short or is not a save file of this game", "File: 0010110110010011000 (its backup" },
            t => Assert.Equal(40, new FileInfo(t.app.File(lab)).Length)),

        ["a store far larger than any save"] = new Fault(
            t =>
            {
                // SetLength gives the file its size, one byte over the limit, without writing 16
                // MB from here. The block closes the stream before the launch opens the file.
                using (var fs = File.Create(t.app.File(achievements)))
                    fs.SetLength(SafeFile.MAX_READ_BYTES + 1);
                // Without this the launch would fall back to the good backup and show no message.
                File.Delete(t.app.File(achievements) + SafeFile.BACKUP_SUFFIX);
            },
            t =>
            {
                t.app.Launch();
                // One unreadable store must not keep the others from loading.
                Assert.NotNull(t.app.Manager.playerDataStore);
                return GameMaster.exceptionContent!;
            },
            new[] { "The achievements could not be read", "more than the 16777216 bytes such a file can be, so it is not read", "(it has no backup)" },
            t => Assert.Equal(SafeFile.MAX_READ_BYTES + 1, new FileInfo(t.app.File(achievements)).Length)),

        ["a balance at the largest number gets a run's reward"] = new Fault(
            t => t.app.Manager.SetBlueElixir(int.MaxValue),
            t =>
            {
                // The blue balance is already int.MaxValue, so adding any reward must stop there;
                // plain int addition would wrap to a negative number.
                var screen = t.endScreen(score: 64, bandReward: 10);
                screen.Victory();
                // The opposite end: red starts at 0, and taking away the largest possible amount
                // must leave 0, not a debt.
                t.app.Manager.ChangeRedElixir(int.MinValue);
                return t.notices();
            },
            Array.Empty<string>(),
            t =>
            {
                Assert.Equal(int.MaxValue, t.load<PlayerDataStore>(player).blueElixir);
                Assert.Equal(0, t.load<PlayerDataStore>(player).redElixir);
            }),

        ["a store holding negative counts and an unreadable date"] = new Fault(
            t => t.app.Saver().Save(new PlayerDataStore
            {
                blueElixir = -40, boostCount = -1, manastoneTargetTime = "the day after never", language = 9, hotFixed172 = true, languageChanged = true,
            }, player),
            t =>
            {
                // The bad values are mended in memory during the load: -40 and -1 become 0, the
                // unreadable date becomes the default, and language 9 becomes English.
                var gm = t.app.Launch();
                Assert.True(GameMaster.validLoad);
                Assert.Equal(0, gm.GetBlueElixir());
                Assert.Equal(0, gm.GetTreasureChestBoostCount());
                Assert.Equal(PlayerDataStore.DEFAULT_TARGET_TIME, gm.GetManastoneTargetTime());
                Assert.Equal(Localization.LocalCode.en, GameMaster.currentLanguage);
                var warnings = t.app.Runtime.Logger.RecentEntries().Where(e => e.Level == Engine.Diagnostics.LogLevel.Warning).Select(e => e.Message);
                // Returns log warnings and not notices, because mending is reported in the log;
                // the expected words are matched against these lines.
                return string.Join("\n", warnings);
            },
            new[]
            {
                "Save file '011001000110110010': blueElixir held -40, which cannot be right; 0 is used instead.",
                "boostCount held -1", "manastoneTargetTime held \"the day after never\"", "language held 9, which cannot be right; 0 (English) is used instead.",
            },
            // Mending is no change worth a write: the file stays as it was until the next real save.
            t => Assert.Equal(-40, t.load<PlayerDataStore>(player).blueElixir)),
    };

    /// <summary>
    /// Hands out names alone, as plain strings show up readably in the test list where delegates
    /// would not.
    /// </summary>
    public static TheoryData<string> FaultNames()
    {
        var data = new TheoryData<string>();
        foreach (string name in faults.Keys)
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_save_fault_is_told_in_words_the_game_goes_on_and_no_good_file_is_lost(string name)
    {
        var fault = faults[name];
        // The first launch creates the stores and their backups, so Break has real files to spoil.
        app.Launch();
        fault.Break(this);

        string seen = fault.Play(this);

        foreach (string words in fault.Sees)
            Assert.Contains(words, seen);
        // An empty list does not mean unchecked: for such a fault nothing at all may be shown.
        if (fault.Sees.Length == 0)
            Assert.Equal("", seen);
        // Lines of a .NET stack trace start this way; the player is to read sentences, not a
        // trace.
        Assert.DoesNotContain("   at ", seen);
        app.Host.Step(3); // the game still runs frames
        // Runs after the extra frames, so a write made late by the running game would be caught
        // too.
        fault.After(this);
    }

    [Fact]
    public void Every_store_has_its_backup_from_its_first_write_and_an_unchanged_launch_writes_nothing()
    {
        app.Launch();
        foreach (string f in metaFiles)
            Assert.True(File.Exists(app.File(f) + SafeFile.BACKUP_SUFFIX), f);
        // The gift store is written once at the first start: its backup is that same file, not missing.
        Assert.Equal(File.ReadAllBytes(app.File(gifts)), File.ReadAllBytes(app.File(gifts) + SafeFile.BACKUP_SUFFIX));

        // A store from an older build that has no backup gets one when it is read.
        File.Delete(app.File(gifts) + SafeFile.BACKUP_SUFFIX);
        // Taken after the backup is deleted and before the second launch, so it holds the main
        // files exactly as that launch finds them.
        var before = metaFiles.ToDictionary(f => f, f => File.ReadAllBytes(app.File(f)));
        app.Launch();
        // Equal bytes mean the new backup is a copy of the file; encrypting the store again would
        // give another IV.
        Assert.Equal(before[gifts], File.ReadAllBytes(app.File(gifts) + SafeFile.BACKUP_SUFFIX));

        // Every write draws a new IV, so any rewrite would change the bytes.
        foreach (string f in metaFiles)
            Assert.Equal(before[f], File.ReadAllBytes(app.File(f)));
    }

    private string notices()
    {
        var text = new StringBuilder();
        // Taking a notice removes it from the queue, so a second call returns just what was added
        // since. An empty queue gives an empty string.
        while (SaveNotices.TryTake(out var n))
            text.Append(n.header).Append('\n').Append(n.content).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Reads from disk with a saver of its own, never from the manager's memory. The load may fall
    /// back to the backup, so where the main file itself matters a test has to check that
    /// separately.
    /// </summary>
    private T load<T>(string file) where T : DataStoreBase
    {
        Assert.True(app.Saver().Load<T>(out var data, file), file);
        return data!;
    }

    /// <summary>
    /// Null until fillDisk has run, so only a fault that calls it in its Break step may use this.
    /// </summary>
    private FullDisk? disk;

    // Launches again on a disk where the given files find no room.
    private void fillDisk(params string[] files)
    {
        // The assignment inside the lambda both keeps the saver for the test and hands it to the
        // manager. The files are marked full after the launch, so the launch's own writes still
        // succeed.
        app.Launch(configure: m => m.makeSaver = (folder, id, settings) => disk = new FullDisk(folder, id, settings));
        foreach (string f in files)
            disk!.full.Add(f);
    }

    /// <summary>The encrypted saver on a disk that has no room for some files: their writes fail as a full disk does.</summary>
    private sealed class FullDisk : EncryptedJsonSaver
    {
        /// <summary>
        /// Holds bare file names, not paths, because the override below strips the folder before
        /// looking one up.
        /// </summary>
        public readonly HashSet<string> full = new HashSet<string>(StringComparer.Ordinal);

        public FullDisk(string folder, string deviceId, SaveSettings settings)
            : base(folder, deviceId, settings)
        {
        }

        protected override void WriteFileBytes(string path, byte[] bytes)
        {
            // Throws before the base method runs, so neither the file nor its temporary file is
            // touched. Names that are not listed are written as usual.
            if (full.Contains(Path.GetFileName(path)))
                throw new IOException($"No space left on device : '{path}{SafeFile.TEMP_SUFFIX}'");
            base.WriteFileBytes(path, bytes);
        }
    }

    private EndGameScreen endScreen(int score, int bandReward)
    {
        // Registers empty scenes once per host: the end screen needs scenes to exist but nothing
        // in them. The check avoids registering them again when a screen is made a second time.
        if (!app.Host.Scenes.IsRegistered("Battle"))
        {
            app.Host.Scenes.Register("Battle", _ => { });
            app.Host.Scenes.Register(GameScenes.MAIN_MENU, _ => { });
        }

        app.Host.LoadScene("Battle");
        // Mode and difficulty are static and may hold values from an earlier test, so they are set
        // each time before the screen is built.
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        return Vantorra.Game.Tests.Game.UI.HUD.EndGameScreenTests.Screen(score, bandReward);
    }
}
