/*
 * Tests the GameManager's operations on a running game, from wallet and lab to run save, volumes
 * and gifts. The constructor launches a manager with lab tables for each test, so a test starts
 * from fresh stores in its own fixture. An operation is checked by its effect in memory and, where
 * saving matters, by decrypting the file with a separate saver, comparing its bytes or launching
 * again over the same folder.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.Managers;

public sealed class GameManagerOperationTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    private readonly GameManager gm;

    public GameManagerOperationTests()
    {
        gm = app.Launch(tables: LabFixture.Tables());
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Raw bytes taken before and after a call show whether the call changed the file.
    /// </summary>
    private byte[] fileOf(string name) => File.ReadAllBytes(app.File(name));

    /// <summary>
    /// ChangeBlueElixir adds and stops at zero, so 30 - 50 gives 0, while SetBlueElixir stores what
    /// it is given, even -5. ChangeElixir picks the colour from the first Elixir value: 1 is red,
    /// and 7 lands on golden.
    /// </summary>
    [Fact]
    public void Elixir_changes_stop_at_zero_while_the_wallet_sets_any_value()
    {
        gm.SetBlueElixir(30);
        gm.ChangeBlueElixir(-50);
        Assert.Equal(0, gm.GetBlueElixir());
        gm.SetBlueElixir(-5);
        Assert.Equal(-5, gm.GetBlueElixir());

        gm.ChangeElixir(new Elixir(1, 4));
        gm.ChangeElixir(new Elixir(7, 6));
        Assert.Equal(4, gm.GetRedElixir());
        Assert.Equal(6, gm.GetGoldenElixir());
        Assert.True(app.Saver().Load<PlayerDataStore>(out var saved, GameManager.k_playerSaveGameFile));
        Assert.Equal((-5, 4, 6), (saved!.blueElixir, saved.redElixir, saved.goldenElixir));
    }

    /// <summary>
    /// A lower score, 700 after 900, does not replace the best one. Looking up a level that was not
    /// played must leave the file alone and not count as a clear.
    /// </summary>
    [Fact]
    public void Clears_keep_the_best_score_and_a_lookup_alone_is_not_saved()
    {
        gm.LevelClear(0, 2, 900);
        gm.LevelClear(0, 2, 700);
        Assert.Equal(900, gm.GetLevelClearData(0, 2)!.bestScore);
        gm.ChallengeLevelClear(0, 3, 2, 50);
        Assert.True(gm.IsChallengeLevelClear(0, 3, 2));
        Assert.False(gm.IsChallengeLevelClear(0, 3, 1));

        byte[] before = fileOf(GameManager.k_levelClearGameFile);
        gm.GetLevelClearData(1, 4);
        Assert.Equal(before, fileOf(GameManager.k_levelClearGameFile));
        Assert.False(gm.IsLevelClear(1, 4));
    }

    /// <summary>
    /// A level-up changes the stored record and the precomputed bonuses together, without a new
    /// launch. Tower 3 has two table levels, so its third level-up leaves it at 2.
    /// </summary>
    [Fact]
    public void Lab_level_ups_join_the_run_state_and_stop_at_the_top_of_the_table()
    {
        gm.TowerLevelUp(1, Tier.Common);
        gm.TowerLevelUp(1, Tier.Common);
        var d = GameMaster.towerUpgradeDelivery[1];
        Assert.Equal(0.3f, d.percentStats[(int)Vantorra.Core.Abilities.Ability.PhysicalDamage].value, 5);
        Assert.Equal(2, GameMaster.towerUpgradeLevel[1]);

        gm.TowerLevelUp(3, Tier.Rare);
        gm.TowerLevelUp(3, Tier.Rare);
        gm.TowerLevelUp(3, Tier.Rare);
        Assert.Equal(2, gm.GetTowerUpgradeLevel(3)!.level);

        gm.TraitLevelUp(5);
        Assert.Equal(new[] { 1f, 0.25f }, GameMaster.traitUpgradeDelivery[5].values);
        Assert.True(app.Saver().Load<LabDataStore>(out var lab, GameManager.k_labUpgradeGameFile));
        Assert.Equal(1, lab!.GetTraitUpgrade(5)!.level);
    }

    /// <summary>
    /// The trait getter repairs what it reads: level 12 is lowered to the table's top of 3 and
    /// saved. The tower getter hands back the record with its 12, so its caller must cope with such
    /// a level.
    /// </summary>
    [Fact]
    public void Reading_a_trait_above_its_table_lowers_and_saves_it_but_a_tower_record_is_returned_as_it_is()
    {
        gm.labUpgradeDataStore!.GetTraitUpgrade(4)!.level = 12;
        gm.labUpgradeDataStore.towerUpgradeLevelStore.Add(new UpgradeLevelData(77, 12));
        Assert.Equal(3, gm.GetTraitUpgradeLevel(4)!.level);
        Assert.Equal(12, gm.GetTowerUpgradeLevel(77)!.level);
        Assert.True(app.Saver().Load<LabDataStore>(out var lab, GameManager.k_labUpgradeGameFile));
        Assert.Equal(3, lab!.GetTraitUpgrade(4)!.level);
    }

    /// <summary>
    /// The second argument asks for a recount. With false the old level of -1 comes back despite
    /// the progress of 120; with true it becomes 1. Another recount finds the same level and leaves
    /// the file as it is.
    /// </summary>
    [Fact]
    public void Achievement_levels_are_recounted_only_when_asked_and_saved_only_when_changed()
    {
        var state = gm.GetAchievementState(50, false)!;
        state.progress = 120;
        Assert.Equal(-1, gm.GetAchievementState(50, false)!.achievedLevel);
        Assert.Equal(1, gm.GetAchievementState(50, true)!.achievedLevel);
        byte[] before = fileOf(GameManager.k_achievementGameFile);
        gm.GetAchievementState(50, true);
        Assert.Equal(before, fileOf(GameManager.k_achievementGameFile));

        gm.UpdateAchievement();
        Assert.True(GameMaster.updateAchievementAbility);
    }

    /// <summary>
    /// Id 999 has no table to count against, so a recount must keep level 2 instead of dropping it.
    /// </summary>
    [Fact]
    public void An_achievement_the_tables_do_not_know_keeps_its_reached_level()
    {
        var state = gm.GetAchievementState(999, false)!;
        state.progress = 5;
        state.achievedLevel = 2;
        gm.SaveAchievementData();
        byte[] before = fileOf(GameManager.k_achievementGameFile);

        Assert.Equal(2, gm.GetAchievementState(999, true)!.achievedLevel);
        Assert.Equal(before, fileOf(GameManager.k_achievementGameFile));
    }

    [Fact]
    public void Shrines_gifts_quest_and_survival_records_are_kept()
    {
        Assert.False(gm.IsPurchasedShrine(3));
        gm.PurchaseShrine(3);
        gm.PurchaseShrine(8);
        Assert.True(gm.IsPurchasedShrine(3) && gm.IsPurchasedShrine(8));
        // The array is edited in place, which saves nothing by itself; the call below writes it.
        gm.GetActivatedShrines()!.activatedShrines[0] = 3;
        gm.UpdateActvateShrines();

        gm.SaveGiftRecord(2);
        byte[] gifts = fileOf(GameManager.k_premiumSaveGameFile);
        gm.SaveGiftRecord(2);
        Assert.Equal(gifts, fileOf(GameManager.k_premiumSaveGameFile));

        gm.SetCurrentQuest(new VLevel(LevelMode.Base, 3, 1, 26), new Elixir(1, 40), new List<int> { 4, 5 });
        gm.CompletedQuest();
        gm.SetSurvivalData(14, new List<SM_SurvivedTowerInfo> { new SM_SurvivedTowerInfo(3, 2) }, new List<int> { 9 });
        gm.SetSurvivalResearchLevel(6, 2);
        gm.SetQuestTargetTime("2026-01-02 10:00:00 AM");

        // A new launch over the same folder shows that the values came from disk. Season 2,
        // checked below, was not passed in: SetSurvivalData stamped it.
        var again = app.Launch(tables: LabFixture.Tables());
        Assert.True(again.IsPurchasedShrine(3));
        Assert.Equal(3, again.GetActivatedShrines()!.activatedShrines[0]);
        Assert.Equal(new VLevel(LevelMode.Base, 3, 1, 26), again.GetCurrentQuestLevel());
        Assert.Equal(new[] { 4, 5 }, again.GetQuestBanList());
        Assert.True(again.IsClearQuest());
        Assert.Equal((14, 2), (again.GetSurvivalData()!.survivedDays, again.GetSurvivalData()!.playedSeason));
        Assert.Equal(2, again.GetSurvivalModeResearchData(6)!.level);
        Assert.Equal("2026-01-02 10:00:00 AM", again.GetQuestTargetTime());

        again.ResetQuest();
        Assert.Equal(new VLevel(LevelMode.Invalid, -1, -1, -1), again.GetCurrentQuestLevel());
        Assert.Empty(again.GetQuestBanList()!);
        Assert.False(again.IsClearQuest());
    }

    /// <summary>
    /// The run save keeps a reference to the caller's list, not a copy: the tower added after
    /// TowerInfoAutoSave still reaches the file. DeleteAutoSave removes the file but not the record
    /// in memory, so a later UpdateAutoSave writes the run back.
    /// </summary>
    [Fact]
    public void The_run_save_holds_the_writers_own_records()
    {
        gm.NewAutoSave();
        var towers = new List<AS_TowerInfo>();
        gm.TowerInfoAutoSave(towers);
        gm.LevelInfoAutoSave(new AS_LevelInfo());
        towers.Add(new AS_TowerInfo { towerId = 4 });
        gm.UpdateAutoSave();
        Assert.True(gm.IsExistSavedGame());

        gm.DeleteAutoSave();
        Assert.False(gm.IsExistSavedGame());
        Assert.Same(towers, gm.GetAutoSaveTowerInfo());
        gm.UpdateAutoSave();
        Assert.True(app.Saver().Load<AutoSaveDataStore>(out var saved, GameManager.k_autoSaveFile));
        Assert.Equal(4, saved!.towerInfo![0].towerId);

        gm.DeleteAutoSave();
        Assert.False(app.Saver().Load<AutoSaveDataStore>(out _, GameManager.k_autoSaveFile));
    }

    /// <summary>
    /// Half volume is neutral at 0 dB. Zero gets a floor of -80, since its logarithm has no finite
    /// value. Results are compared to one decimal.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(1f, 12.2f)]
    public void Volumes_map_to_decibels(float volume, float decibels)
    {
        Assert.Equal(decibels, GameManager.LogarithmicDbTransform(volume), 1);
    }

    /// <summary>
    /// The mixer gets -0.5 clamped to 0, hence -80 dB, and a null parameter name gets no call.
    /// GetVolumes returns the unclamped numbers.
    /// </summary>
    [Fact]
    public void Volumes_are_applied_clamped_but_stored_as_given()
    {
        var mixer = new RecordingMixer();
        var gm2 = app.Launch(configure: m =>
        {
            m.gameMixer = mixer;
            m.musicVolumeParameter = "music";
            m.sfxVolumeParameter = null;
        });
        gm2.SetVolumes(-0.5f, 1.5f, save: true);
        Assert.Equal(new[] { ("music", -80f) }, mixer.Calls);
        gm2.GetVolumes(out float music, out float sfx);
        Assert.Equal((-0.5f, 1.5f), (music, sfx));
    }

    [Fact]
    public void A_golden_gift_pays_golden_elixir_and_records_itself_once()
    {
        var paid = new List<string>();
        // Kept in variables so that the same delegates can be removed in the finally block; the
        // events are static and would otherwise still call them in later tests.
        Action<int> blue = a => paid.Add("blue " + a), red = a => paid.Add("red " + a), golden = a => paid.Add("golden " + a);
        ElixirEvents.changeBlueElixir += blue;
        ElixirEvents.changeRedElixir += red;
        ElixirEvents.changeGoldenElixir += golden;
        try
        {
            // Colour 2 is golden, 1 red and 0 blue. Of the two ids, 8 has savedRecord set and is
            // entered in the gift store; 9 is paid twice and leaves no record.
            new ElixirGift { id = 8, savedRecord = true, elixirGift = new Elixir(2, 5) }.OnEarnGift();
            new ElixirGift { id = 9, savedRecord = false, elixirGift = new Elixir(1, 3) }.OnEarnGift();
            new ElixirGift { id = 9, savedRecord = false, elixirGift = new Elixir(0, 1) }.OnEarnGift();
        }
        finally
        {
            ElixirEvents.changeBlueElixir -= blue;
            ElixirEvents.changeRedElixir -= red;
            ElixirEvents.changeGoldenElixir -= golden;
        }

        Assert.Equal(new[] { "golden 5", "red 3", "blue 1" }, paid);
        Assert.True(gm.IsEarnedGift(8));
        Assert.False(gm.IsEarnedGift(9));
    }

    /// <summary>
    /// Gift reaches the manager through the static receiver, which reads as null once the manager
    /// is destroyed. Throwing keeps the gift from being dropped unnoticed.
    /// </summary>
    [Fact]
    public void A_gift_earned_once_the_game_manager_is_gone_fails_instead_of_vanishing()
    {
        Assert.Same(gm, Gift.receiver);
        Engine.Scenes.EngineObject.DestroyImmediate(gm.GameObject);
        Assert.Null(Gift.receiver);
        var e = Assert.Throws<InvalidOperationException>(() => new ElixirGift { id = 3, savedRecord = true, elixirGift = new Elixir(0, 5) }.OnEarnGift());
        Assert.Contains("game manager", e.Message);
    }

    /// <summary>
    /// Keeps the calls in order, so a skipped parameter shows as a missing entry.
    /// </summary>
    private sealed class RecordingMixer : IVolumeMixer
    {
        public List<(string, float)> Calls { get; } = new List<(string, float)>();

        public void SetFloat(string parameterName, float decibels) => Calls.Add((parameterName, decibels));
    }
}
