/*
 * Tests what a GameManager does at start-up with the files it finds: missing stores are made,
 * readable ones are loaded, damaged ones are reported, and old values are repaired or clamped. A
 * test usually launches once to create valid files, edits them through the manager or directly on
 * disk, then launches again over the same folder. Results are read from the returned manager, from
 * the static GameMaster fields, which reflect the latest launch, and from a separate saver that
 * decrypts the files.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Engine.Platform;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Managers;

public sealed class GameManagerLaunchTests : IDisposable
{
    private static readonly string[] metaFiles =
    {
        GameManager.k_premiumSaveGameFile, GameManager.k_playerSaveGameFile, GameManager.k_labUpgradeGameFile,
        GameManager.k_achievementGameFile, GameManager.k_levelClearGameFile,
    };

    private readonly LaunchFixture app = new LaunchFixture();

    public void Dispose() => app.Dispose();

    [Fact]
    public void A_first_start_creates_every_store_and_picks_Korean_from_the_system()
    {
        var gm = app.Launch(systemLanguage: "ko");

        foreach (string f in metaFiles)
            Assert.True(File.Exists(app.File(f)), f);
        Assert.True(GameMaster.validLoad);
        Assert.Equal(1, gm.playerDataStore!.language);
        Assert.True(gm.playerDataStore.languageChanged);
        Assert.Equal(Localization.LocalCode.ko, GameMaster.currentLanguage);
        Assert.Equal("ko", app.Runtime.Platform.Preferences.GetString(GameManager.prePreferenceKey));
        Assert.True(app.Runtime.Logger.Contains("SEC:: All Load Data :: True"));
        Assert.True(app.Runtime.Logger.Contains("SEC:: Load Completed"));
        Assert.Equal(GameManager.targetFrame, app.Runtime.Clock.TargetFrameRate);

        // Every meta file is the encrypted form, readable with the device's key only.
        Assert.True(app.Saver().Load<PlayerDataStore>(out var player, GameManager.k_playerSaveGameFile));
        Assert.Equal(1, player!.language);
        Assert.ThrowsAny<Exception>(() => app.Saver("device-b").Load<PlayerDataStore>(out _, GameManager.k_playerSaveGameFile));
    }

    /// <summary>
    /// The stored language wins over the system's: the second launch is offered en and stays with
    /// ko.
    /// </summary>
    [Fact]
    public void A_second_start_reads_the_stores_back_and_keeps_the_first_language()
    {
        var gm = app.Launch(systemLanguage: "ko");
        gm.ChangeBlueElixir(120);
        gm.LevelClear(0, 2, 900);
        gm.SaveGiftRecord(4);

        gm = app.Launch(systemLanguage: "en");
        Assert.True(GameMaster.validLoad);
        Assert.Equal(120, gm.GetBlueElixir());
        Assert.True(gm.IsLevelClear(0, 2));
        Assert.True(gm.IsEarnedGift(4));
        Assert.Equal(Localization.LocalCode.ko, GameMaster.currentLanguage);
    }

    [Fact]
    public void A_broken_store_takes_the_fatal_path_and_its_file_is_never_written_over()
    {
        // This launch supplies valid files to damage. The fixed seed below gives the same garbage
        // in each run.
        app.Launch();
        byte[] garbage = new byte[100];
        new Random(3).NextBytes(garbage);
        string player = app.File(GameManager.k_playerSaveGameFile);
        File.WriteAllBytes(player, garbage);
        // With a backup present the launch could recover from it, so the backup has to go too.
        File.Delete(player + SafeFile.BACKUP_SUFFIX);

        var gm = app.Launch();
        Assert.False(GameMaster.validLoad);
        Assert.Null(gm.playerDataStore);
        Assert.StartsWith("The player progress (elixirs, guides, quest and settings) could not be read: ", GameMaster.exceptionContent);
        Assert.Contains("Folder: " + app.Folder.Path + "\nFile: 011001000110110010 (it has no backup)", GameMaster.exceptionContent);
        Assert.Contains("To start that part fresh, move the file out of that folder", GameMaster.exceptionContent);
        Assert.DoesNotContain("   at ", GameMaster.exceptionContent); // the call trace goes to the log, not the notice
        Assert.True(app.Runtime.Logger.Contains("   at "), "the call trace is logged");
        Assert.True(app.Runtime.Logger.Contains("SEC:: All Load Data :: False"));
        // One unreadable store leaves these others loaded, though the load as a whole counts as
        // failed.
        Assert.NotNull(gm.labUpgradeDataStore);
        Assert.NotNull(gm.levelClearDataStore);
        Assert.Empty(GameMaster.towerUpgradeDelivery);

        // Operations that need the absent store change and save nothing.
        gm.ChangeBlueElixir(50);
        gm.SetLanguage(1);
        gm.SetVolumes(0.1f, 0.1f, save: true);
        Assert.Equal(garbage, File.ReadAllBytes(player));

        // A further start must fail the same way, which shows that the unreadable file is not
        // replaced by a fresh store.
        app.Launch();
        Assert.False(GameMaster.validLoad);
        Assert.Equal(garbage, File.ReadAllBytes(player));
    }

    /// <summary>
    /// A save keeps the file it replaces as the backup. After the two changes the file holds 7 + 8
    /// = 15 and the backup 7. Cutting the file to 20 bytes makes it unreadable, so the launch falls
    /// back to 7 and the last change is lost.
    /// </summary>
    [Fact]
    public void A_store_cut_short_by_a_crash_is_read_from_its_backup()
    {
        var gm = app.Launch();
        gm.ChangeRedElixir(7);
        gm.ChangeRedElixir(8);
        string player = app.File(GameManager.k_playerSaveGameFile);
        byte[] whole = File.ReadAllBytes(player);
        File.WriteAllBytes(player, whole[..20]);

        gm = app.Launch();
        Assert.True(GameMaster.validLoad);
        Assert.Equal(7, gm.GetRedElixir());
    }

    /// <summary>
    /// A damaged run save does not fail the load as a damaged store does: validLoad stays true,
    /// there is no run to continue, and the file is moved so that its content is kept.
    /// </summary>
    [Fact]
    public void A_broken_run_save_is_moved_aside_and_the_meta_game_goes_on()
    {
        var gm = app.Launch();
        gm.NewAutoSave();
        gm.LevelInfoAutoSave(new AS_LevelInfo { gold = 5 });
        gm.UpdateAutoSave();
        File.WriteAllText(app.File(GameManager.k_autoSaveFile), "not a save");
        File.Delete(app.File(GameManager.k_autoSaveFile) + SafeFile.BACKUP_SUFFIX);

        gm = app.Launch();
        Assert.True(GameMaster.validLoad);
        Assert.Null(gm.autoSaveDataStore);
        Assert.False(gm.IsExistSavedGame());
        // More text may follow the suffix, hence the wildcard. Single also fails if two files
        // match.
        string aside = Assert.Single(Directory.GetFiles(app.Folder.Path, GameManager.k_autoSaveFile + GameManager.BROKEN_SAVE_SUFFIX + "*"));
        Assert.Equal("not a save", File.ReadAllText(aside));
        Assert.True(app.Runtime.Logger.Contains("moved to"));
    }

    [Fact]
    public void A_saved_run_is_loaded_at_launch()
    {
        var gm = app.Launch();
        // NewAutoSave makes the record, the section calls fill it in memory, and UpdateAutoSave
        // writes it to disk.
        gm.NewAutoSave();
        gm.TowerInfoAutoSave(new List<AS_TowerInfo> { new AS_TowerInfo { towerId = 9 } });
        gm.LevelInfoAutoSave(new AS_LevelInfo { levelMode = LevelMode.TowerOfSilence, gold = 33 });
        gm.UpdateAutoSave();

        gm = app.Launch();
        Assert.Equal(33, gm.GetAutoSaveLevelInfo()!.gold);
        Assert.Equal(9, gm.GetAutoSaveTowerInfo()![0].towerId);
        // No shrines were handed in. Null and an empty list both pass; a filled list would turn
        // into the text and fail.
        Assert.Null(gm.GetAutoSaveShrineInfo() is { Count: > 0 } ? "shrines" : null);
    }

    [Fact]
    public void There_is_one_game_manager_whatever_is_made_or_loaded_later()
    {
        var gm = app.Launch();
        Assert.Same(gm, GameManager.Create(app.Runtime));

        // Adding the component by hand bypasses Create. The duplicate is gone after one step, and
        // the first manager stays the instance.
        var stray = new GameObject("stray").AddComponent<GameManager>();
        app.Host.Step();
        Assert.False(stray.IsAlive());
        Assert.Same(gm, GameManager.instance);

        app.Runtime.Scenes.Register("Other", static _ => { });
        app.Host.LoadScene("Other");
        app.Host.Step();
        Assert.True(gm.IsAlive());
        Assert.Same(gm, GameManager.instance);
        var all = new List<GameManager>();
        app.Runtime.Scenes.PersistentScene.GetRootObjects(new List<GameObject>());
        // Inactive objects are included, so a duplicate that was merely switched off would be
        // found as well.
        app.Runtime.Scenes.FindObjectsOfType(all, includeInactive: true);
        Assert.Single(all);
    }

    /// <summary>
    /// A missing file is not a broken one: with neither file nor backup, the store is made anew and
    /// the load still counts as valid. The 3 golden elixir sit in the player store and are
    /// untouched.
    /// </summary>
    [Fact]
    public void With_no_gift_file_only_that_store_is_made_again()
    {
        var gm = app.Launch();
        gm.ChangeGoldenElixir(3);
        File.Delete(app.File(GameManager.k_premiumSaveGameFile));
        File.Delete(app.File(GameManager.k_premiumSaveGameFile) + SafeFile.BACKUP_SUFFIX);

        gm = app.Launch();
        Assert.True(GameMaster.validLoad);
        Assert.Empty(gm.premiumDataStore!.earnedGift);
        Assert.Equal(3, gm.GetGoldenElixir());
        Assert.True(File.Exists(app.File(GameManager.k_premiumSaveGameFile)));
    }

    /// <summary>
    /// A failed write is not a failed load. The new gift store lives on in memory, one notice is
    /// pending, and the next save tries the disk again.
    /// </summary>
    [Fact]
    public void A_new_store_that_cannot_be_written_is_kept_and_the_other_stores_still_load()
    {
        var gm = app.Launch();
        gm.ChangeGoldenElixir(3);
        gm.LevelClear(0, 1, 50);
        string gifts = app.File(GameManager.k_premiumSaveGameFile);
        File.Delete(gifts);
        File.Delete(gifts + SafeFile.BACKUP_SUFFIX);
        Directory.CreateDirectory(gifts + SafeFile.TEMP_SUFFIX); // every write of the gift file now fails, as on a full disk

        gm = app.Launch();
        Assert.True(GameMaster.validLoad);
        Assert.True(gm.AllStoresPresent);
        Assert.Equal(3, gm.GetGoldenElixir());
        Assert.True(gm.IsLevelClear(0, 1));
        Assert.False(File.Exists(gifts));
        Assert.True(app.Runtime.Logger.Contains("the game goes on with it in memory and tries again at the next save"));
        Assert.Equal(1, SaveNotices.PendingCount);
        Assert.True(app.Runtime.Logger.Contains("SEC:: Load Completed"));

        // With the obstacle gone, the next change saves the store held in memory, so the file
        // appears without another launch.
        Directory.Delete(gifts + SafeFile.TEMP_SUFFIX);
        gm.SaveGiftRecord(6);
        Assert.True(app.Saver().Load<PremiumDataStore>(out var saved, GameManager.k_premiumSaveGameFile));
        Assert.Equal(new[] { 6 }, saved!.earnedGift);
    }

    /// <summary>
    /// The first launch ties the files to device-b. Under device-a's key none of the three stores
    /// checked here can be read, so each is null.
    /// </summary>
    [Fact]
    public void A_player_file_from_another_device_fails_alone()
    {
        app.Launch(deviceId: "device-b");
        var gm = app.Launch(deviceId: "device-a");
        Assert.False(GameMaster.validLoad);
        Assert.Null(gm.playerDataStore);
        Assert.Null(gm.labUpgradeDataStore);
        Assert.Null(gm.premiumDataStore);
    }

    /// <summary>
    /// Clearing hotFixed172 makes the next launch run the repair: tower level 35 is cut to 30,
    /// level 20 stays, and the 40 golden elixir drop to 0. The launch sets the flag again, so the 9
    /// golden elixir earned afterwards survive the following start.
    /// </summary>
    [Fact]
    public void The_launch_repairs_once_and_restarts_an_old_survival_season()
    {
        var gm = app.Launch();
        gm.playerDataStore!.hotFixed172 = false;
        gm.playerDataStore.goldenElixir = 40;
        // Editing the store object changes memory alone; SaveData puts it on disk for the next
        // launch.
        gm.SaveData(gm.playerDataStore, GameManager.k_playerSaveGameFile);
        gm.labUpgradeDataStore!.towerUpgradeLevelStore.Add(new UpgradeLevelData(100, 35));
        gm.labUpgradeDataStore.towerUpgradeLevelStore.Add(new UpgradeLevelData(101, 20));
        gm.SaveData(gm.labUpgradeDataStore, GameManager.k_labUpgradeGameFile);
        gm.LevelClear(0, 3, 10);
        // Season 1 counts as an old one, so the launch resets the 14 survived days to 0.
        gm.levelClearDataStore!.sm_ClearData.playedSeason = 1;
        gm.levelClearDataStore.sm_ClearData.survivedDays = 14;
        gm.SaveData(gm.levelClearDataStore, GameManager.k_levelClearGameFile);

        gm = app.Launch();
        Assert.Equal(30, gm.labUpgradeDataStore!.GetTowerUpgrade(100)!.level);
        Assert.Equal(20, gm.labUpgradeDataStore.GetTowerUpgrade(101)!.level);
        Assert.Equal(0, gm.GetGoldenElixir());
        Assert.True(gm.playerDataStore!.hotFixed172);
        Assert.Equal(0, gm.GetSurvivalData()!.survivedDays);

        gm.ChangeGoldenElixir(9);
        gm = app.Launch();
        Assert.Equal(9, gm.GetGoldenElixir());
    }

    /// <summary>
    /// A launch turns stored levels into ready bonuses, lowering a level beyond the end of its
    /// table first. Tower 3 and trait 5 are stored at 12, have two levels each, and come back as 2,
    /// both in the store and in the precomputed values.
    /// </summary>
    [Fact]
    public void The_launch_precomputes_lab_and_achievement_bonuses_and_clamps_levels_above_their_tables()
    {
        var tables = LabFixture.Tables();
        var gm = app.Launch(tables: tables);
        Assert.Equal(0, GameMaster.towerUpgradeLevel[1]);
        Assert.Equal(new[] { 1, 2, 3 }, gm.labUpgradeDataStore!.towerUpgradeLevelStore.Select(r => r.id));
        gm.labUpgradeDataStore.GetTowerUpgrade(1)!.level = 2;
        gm.labUpgradeDataStore.GetTowerUpgrade(3)!.level = 12; // its table has 2 levels
        gm.labUpgradeDataStore.GetTraitUpgrade(5)!.level = 12;  // its table has 2 levels
        // Called for its side effect: it writes the lab store, and with it the levels edited
        // above.
        gm.UpdateActvateShrines();
        // The level is not set here: the launch counts the 120 against the achievement's table and
        // arrives at level 1.
        gm.GetAchievementState(50, false)!.progress = 120;
        gm.SaveAchievementData();

        gm = app.Launch(tables: tables);
        var d1 = GameMaster.towerUpgradeDelivery[1];
        Assert.Equal(0.3f, d1.percentStats[(int)Ability.PhysicalDamage].value, 5);
        Assert.Equal(2f, d1.flatStats[(int)Ability.Range].value, 5);
        Assert.Equal(2, GameMaster.towerUpgradeLevel[3]);
        Assert.Equal(2, gm.labUpgradeDataStore!.GetTowerUpgrade(3)!.level);
        Assert.Equal(2, gm.labUpgradeDataStore.GetTraitUpgrade(5)!.level);
        Assert.Equal(new[] { 3f, 0.5f }, GameMaster.traitUpgradeDelivery[5].values);
        Assert.Equal(1, gm.GetAchievementState(50, false)!.achievedLevel);
        Assert.Equal(5f, GameMaster.achievementAbilityDelivery.flatStats[(int)Ability.PhysicalDamage].value, 5);
        // The flag is down, as the launch has already put the bonus into the delivery;
        // UpdateAchievement raises it.
        Assert.False(GameMaster.updateAchievementAbility);

        // The bonuses reached the saved files: a third start sees the clamped levels as stored.
        Assert.True(app.Saver().Load<LabDataStore>(out var lab, GameManager.k_labUpgradeGameFile));
        Assert.Equal(2, lab!.GetTowerUpgrade(3)!.level);
    }

    [Fact]
    public void A_first_start_writes_the_records_it_makes_once_per_store_not_once_per_record()
    {
        // Holds the counter of the latest launch. Each launch with this configuration makes a new
        // one, so its counts start from zero.
        WriteCounter? disk = null;
        void counted(GameManager m) => m.makeSaver = (folder, id, settings) => disk = new WriteCounter(folder, id, settings);
        var tables = LabFixture.Tables();
        var gm = app.Launch(tables: tables, configure: counted);

        // The new store, then the towers' records and the traits' records: each set written once.
        Assert.Equal(3, disk!.Writes(GameManager.k_labUpgradeGameFile));
        Assert.True(app.Saver().Load<LabDataStore>(out var lab, GameManager.k_labUpgradeGameFile));
        Assert.Equal(new[] { 1, 2, 3 }, lab!.towerUpgradeLevelStore.Select(r => r.id));
        Assert.Equal(new[] { 4, 5 }, lab.traitUpgradeLevelStore.Select(r => r.id));
        Assert.Equal(new[] { 50 }, gm.achievementDataStore!.states.Select(a => a.id));

        // Nothing is missing at the next start: nothing is written.
        app.Launch(tables: tables, configure: counted);
        Assert.Equal(0, disk!.Writes(GameManager.k_labUpgradeGameFile));
        Assert.Equal(0, disk.Writes(GameManager.k_achievementGameFile));
    }

    /// <summary>The encrypted saver, counting the writes of each file.</summary>
    private sealed class WriteCounter : EncryptedJsonSaver
    {
        private readonly Dictionary<string, int> writes = new Dictionary<string, int>(StringComparer.Ordinal);

        public WriteCounter(string folder, string deviceId, SaveSettings settings)
            : base(folder, deviceId, settings)
        {
        }

        /// <summary>
        /// Zero for a file that has not been written.
        /// </summary>
        public int Writes(string file) => writes.GetValueOrDefault(file);

        /// <summary>
        /// Counts the attempt before the bytes are written, so a write that throws is counted too.
        /// </summary>
        protected override void WriteFileBytes(string path, byte[] bytes)
        {
            string file = Path.GetFileName(path);
            writes[file] = Writes(file) + 1;
            base.WriteFileBytes(path, bytes);
        }
    }

    /// <summary>
    /// The tables name tower 1 but hold no levels for it. The stored 7 must not be clamped to zero
    /// as if the table were merely short: the level is kept in memory and on disk, while the bonus
    /// is 0 for want of values.
    /// </summary>
    [Fact]
    public void A_tier_without_a_lab_table_keeps_its_stored_levels()
    {
        var gm = app.Launch();
        gm.labUpgradeDataStore!.towerUpgradeLevelStore.Add(new UpgradeLevelData(1, 7));
        gm.UpdateActvateShrines();

        var noTables = new DBReader { towerIdsByTier = new IReadOnlyList<int>[] { new[] { 1 } } };
        gm = app.Launch(tables: noTables);
        Assert.Equal(7, gm.labUpgradeDataStore!.GetTowerUpgrade(1)!.level);
        Assert.Equal(7, GameMaster.towerUpgradeLevel[1]);
        Assert.Equal(0f, GameMaster.towerUpgradeDelivery[1].flatStats[(int)Ability.PhysicalDamage].value);
        Assert.True(app.Saver().Load<LabDataStore>(out var lab, GameManager.k_labUpgradeGameFile));
        Assert.Equal(7, lab!.GetTowerUpgrade(1)!.level);
    }
}
