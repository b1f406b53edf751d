/*
 * Pins the JSON text StoreJson writes for the save records and the way it reads partial, null or
 * malformed text. The writing tests compare literal strings, so a renamed or reordered member
 * fails here even when the code still compiles. The reading tests start from hand-written JSON and
 * check which defaults survive, and a filled run save goes through writing, reading and writing
 * again. One further test compares the store types found by reflection with the list that
 * GameStartup prepares at launch.
 */
using System.Numerics;
using Vantorra.Game.AutoSave;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Game.Achievements;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Data;

public sealed class StoreJsonTests
{
    [Fact]
    public void A_new_player_store_is_written_in_declared_order_with_its_stored_names()
    {
        // Names are matched letter for letter, survivalModeTargeTime included, because they are
        // what a saved file holds. Enums are written as numbers: the 4 under questLevel is
        // LevelMode.Invalid. An unset time is the earliest DateTime, written as year/month/day and
        // a 24-hour clock.
        const string expected =
            "{\"blueElixir\":0,\"redElixir\":0,\"goldenElixir\":0,\"tutorialClear\":false,\"manastonePlayed\":false," +
            "\"treasureChestPlayed\":false,\"boostCount\":0," +
            "\"manastoneTargetTime\":\"0001/01/01 00:00:00\",\"treasureChestTargetTime\":\"0001/01/01 00:00:00\"," +
            "\"bossRushTargetTime\":\"0001/01/01 00:00:00\",\"survivalModeTargeTime\":\"0001/01/01 00:00:00\"," +
            "\"questTargetTime\":\"0001/01/01 00:00:00\"," +
            "\"questLevel\":{\"mode\":4,\"difficulty\":-1,\"challengeLevel\":-1,\"questPoint\":-1}," +
            "\"questReward\":{\"type\":0,\"amount\":0},\"completedQuest\":false,\"questBannedHeroes\":[]," +
            "\"musicVolume\":0.5,\"sfxVolume\":0.5,\"language\":0,\"languageChanged\":false,\"hotFixed172\":false}";
        Assert.Equal(expected, StoreJson.Serialize(new PlayerDataStore()));
    }

    /// <summary>
    /// Each row pairs a record with its full expected text. The indexer initialisers change a slot
    /// in the array the record already has, so equippedItems with [0] = 40 is written as
    /// [40,-1,-1], the other two slots keeping their -1. It has to be static for MemberData to read
    /// it.
    /// </summary>
    public static IEnumerable<object[]> NewRecords => new object[][]
    {
        new object[] { new PremiumDataStore(), "{\"earnedGift\":[]}" },
        new object[]
        {
            new LabDataStore(),
            "{\"towerUpgradeLevelStore\":[],\"traitUpgradeLevelStore\":[],\"shrinePurchaseStore\":[],\"sm_ResearchStore\":[]," +
            "\"shrineActivationStore\":{\"activatedShrines\":[-1,-1]},\"activatedShrines\":[]}",
        },
        new object[]
        {
            new LevelClearDataStore(),
            "{\"clearData\":[],\"challengeClearData\":[],\"sm_ClearData\":{\"survivedDays\":0,\"playedSeason\":0,\"towers\":[],\"treasures\":[]}}",
        },
        new object[] { new AchievementDataStore { states = { new AchievementState(7) } }, "{\"states\":[{\"id\":7,\"progress\":0,\"achievedLevel\":-1,\"earnedRewardLevel\":-1,\"rewardVersion\":0}]}" },
        new object[]
        {
            new AS_TowerInfo { towerId = 12, level = 2, gridPosition = new IntVector2(3, -1), equippedItems = { [0] = 40 } },
            "{\"towerId\":12,\"level\":2,\"gridPosition\":{\"x\":3,\"y\":-1},\"equippedItems\":[40,-1,-1],\"equippedItemTriggers\":[{\"count\":0,\"from\":0},{\"count\":0,\"from\":0},{\"count\":0,\"from\":0}],\"traitInfo\":{\"intValue\":0,\"floatValue\":0}}",
        },
        new object[] { new AS_TreasureInfo { itemId = 5 }, "{\"itemId\":5,\"boolValues\":[],\"intValues\":[],\"floatValues\":[],\"vectorValues\":[]}" },
        new object[]
        {
            new AS_ShrineInfo(3, 1, new Vector2(1.5f, -2f)),
            "{\"id\":3,\"shrineState\":1,\"boolValue00\":false,\"boolValue01\":false,\"intValue00\":0,\"intValue01\":0,\"gridPosition\":{\"x\":1.5,\"y\":-2}}",
        },
        new object[] { new AutoSaveDataStore(), "{\"towerInfo\":[],\"levelInfo\":null,\"inventoryInfo\":null,\"eventInfo\":null,\"shrineInfo\":[],\"researchInfo\":[]}" },
    };

    [Theory]
    [MemberData(nameof(NewRecords))]
    public void Records_are_written_exactly(object record, string expected)
    {
        // The record arrives typed as object, so the right text can only come out if the
        // serializer goes by the runtime type and not by the declared one.
        Assert.Equal(expected, StoreJson.Serialize(record));
    }

    [Fact]
    public void A_new_level_record_has_its_minus_one_defaults_and_every_member_in_order()
    {
        string text = StoreJson.Serialize(new AS_LevelInfo());
        // The level record is long, so three stretches of its text are compared: the beginning,
        // the run holding the -1 defaults, and the end. The outer two are anchored to the braces,
        // so a member added before levelMode or after questPlay fails, while the middle one may
        // sit anywhere.
        Assert.StartsWith("{\"levelMode\":0,\"life\":0,\"difficulty\":0,\"challengeLevel\":0,\"gold\":0,\"playerLevel\":0,\"xp\":0,\"soul\":0," +
                          "\"randomSeed\":{\"s0\":0,\"s1\":0,\"s2\":0,\"s3\":0},", text);
        Assert.Contains("\"levelEffect_COO_Positions\":[],\"spawn_COO_Count\":-1,\"levelEffect_DarkMistCount\":0," +
                        "\"levelEffect_TricolorCompass_PointerDirection\":0,\"levelEffect_TricolorCompass_Sign\":-1,", text);
        Assert.EndsWith("\"traceOfDeathPosition\":{\"x\":0,\"y\":0},\"playTime\":0,\"missUnitCount\":0,\"killWaveCount\":0,\"killEliteCount\":0," +
                        "\"killBossCount\":0,\"clearActCount\":0,\"clearNodeCount\":0,\"clearScore\":0,\"clearLife\":0,\"buildCount\":[]," +
                        "\"victoryBonusReward\":0,\"victoryBonusRewardPercent\":0,\"questPlay\":false}", text);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_members_are_ignored()
    {
        // The unknown member holds an array with an object inside it, so the reader has to skip a
        // whole nested value and not just a single token.
        var p = StoreJson.Deserialize<PlayerDataStore>("{\"blueElixir\":9,\"someLaterField\":[1,2,{\"x\":1}]}");
        Assert.Equal(9, p.blueElixir);
        Assert.Equal(0.5f, p.sfxVolume);
        // A missing quest level must read as Invalid with -1 throughout. Zeros would be mistaken
        // for a real mode and difficulty.
        Assert.Equal(new VLevel(LevelMode.Invalid, -1, -1, -1), p.questLevel);
        Assert.False(p.hotFixed172);
        Assert.Equal(PlayerDataStore.DEFAULT_TARGET_TIME, p.questTargetTime);

        // Leaving out challengeClearData must give an empty list, not null. The entry that is
        // present is then looked up by its mode 0 and level 2.
        var clears = StoreJson.Deserialize<LevelClearDataStore>("{\"clearData\":[{\"mode\":0,\"level\":2,\"isClear\":true,\"bestScore\":900}]}");
        Assert.NotNull(clears.challengeClearData);
        Assert.Empty(clears.challengeClearData!);
        Assert.Equal(900, clears.GetLevelClearData(0, 2)!.bestScore);

        var tower = StoreJson.Deserialize<AS_TowerInfo>("{\"towerId\":1}");
        // With the slots left out of the text, the record keeps its own array of three -1 entries,
        // and the trigger array has the matching length EQUIPMENT_SLOTS.
        Assert.Equal(new[] { -1, -1, -1 }, tower.equippedItems);
        Assert.All(tower.equippedItemTriggers, t => Assert.Equal((0, 0), (t.count, t.from)));
        Assert.Equal(AS_TowerInfo.EQUIPMENT_SLOTS, tower.equippedItemTriggers.Length);
    }

    [Fact]
    public void The_launch_prepares_the_text_form_of_every_save_store_ahead()
    {
        // A store the list misses only loads slower; one that cannot be made new and written would make the set-up fail.
        var stores = typeof(PlayerDataStore).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(DataStoreBase)) && !t.IsAbstract && t.Namespace?.StartsWith("Vantorra.Demo", StringComparison.Ordinal) != true)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        // Both sides are sorted by full name before comparing, so the order inside STORE_TYPES is
        // free, but a missing, extra or repeated type fails. A new concrete subclass of
        // DataStoreBase outside the Demo namespaces must therefore be added to that list.
        Assert.Equal(stores, GameStartup.STORE_TYPES.OrderBy(t => t.FullName, StringComparer.Ordinal));
        // Has no assertion of its own: an exception thrown while the stores are prepared fails the
        // test.
        GameStartup.PrepareSaves();
    }

    [Fact]
    public void Lists_given_as_null_read_as_empty_ones()
    {
        Assert.Empty(StoreJson.Deserialize<PremiumDataStore>("{\"earnedGift\":null}").earnedGift);
        Assert.Empty(StoreJson.Deserialize<LevelClearDataStore>("{\"clearData\":null,\"challengeClearData\":null}").clearData);
        // Null and missing differ here: an explicit null gives an array of length 0, while a
        // missing member keeps the three -1 slots.
        Assert.Empty(StoreJson.Deserialize<AS_TowerInfo>("{\"equippedItems\":null}").equippedItems);
        // Once read, the null is gone for good, since writing the store again gives [] in its
        // place.
        Assert.Equal("{\"earnedGift\":[]}", StoreJson.Serialize(StoreJson.Deserialize<PremiumDataStore>("{\"earnedGift\":null}")));
    }

    /// <summary>
    /// The inputs are, in order, no text at all, a JSON null, an array where an object belongs, a
    /// fraction for a whole-number member, and an object cut off before its closing brace.
    /// Assert.Throws wants exactly InvalidDataException, so a parser's own exception type must not
    /// leak through to the caller.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"blueElixir\":1.5}")]
    [InlineData("{\"blueElixir\":1")]
    public void Texts_that_are_no_store_fail(string text)
    {
        Assert.Throws<InvalidDataException>(() => StoreJson.Deserialize<PlayerDataStore>(text));
    }

    [Fact]
    public void A_full_run_save_reads_back_to_the_same_text()
    {
        // Every section of the run save is filled, so that none passes merely by being null or
        // empty. The seed takes both int extremes, and the fractions (0.25, 1.25, 312.75) are
        // exact in binary, so rounding cannot blur the comparison.
        var store = new AutoSaveDataStore
        {
            towerInfo = new List<AS_TowerInfo> { new AS_TowerInfo { towerId = 3, level = 4, gridPosition = new IntVector2(2, 5), equippedItems = new[] { 7, 8, -1 }, equippedItemTriggers = new[] { new AS_ItemTriggerInfo { count = 120, from = 30 }, new AS_ItemTriggerInfo { count = 2 }, new AS_ItemTriggerInfo() }, traitInfo = { intValue = 2, floatValue = 0.25f } } },
            levelInfo = new AS_LevelInfo
            {
                levelMode = LevelMode.TowerOfSilence, life = 17, gold = 230, randomSeed = { s0 = -5, s1 = 1, s2 = int.MaxValue, s3 = int.MinValue },
                levelEffect_COO_Positions = new[] { new Vector2(1.25f, 2f) }, buildCount = new[] { 1, 2, 0, 0, 1 }, playTime = 312.75f, questPlay = true,
            },
            inventoryInfo = new AS_InventoryInfo { equipmentItems = { 11, 12 }, treasuresItems = { new AS_TreasureInfo { itemId = 90, boolValues = new List<bool> { true }, vectorValues = new List<Vector2> { new Vector2(3, 4) } } } },
            eventInfo = new AS_EventInfo { reinforcementInfo = { new AS_ReinforcementInfo(2, 3) } },
            shrineInfo = new List<AS_ShrineInfo> { new AS_ShrineInfo(1, 2, new Vector2(-1, 0)) { intValue01 = 6 } },
            researchInfo = new List<AS_ReserachInfo> { new AS_ReserachInfo { id = 4, completedLevel = 2, processingReserach = true, researchStartDate = 3, researchEndDate = 5 } },
        };
        string text = StoreJson.Serialize(store);
        var back = StoreJson.Deserialize<AutoSaveDataStore>(text);
        // Comparing texts covers the whole tree without needing equality on the records. A value
        // lost in both writings would still match, so one value from deep in levelInfo and one
        // from inventoryInfo are also checked directly.
        Assert.Equal(text, StoreJson.Serialize(back));
        Assert.Equal(int.MinValue, back.levelInfo!.randomSeed.s3);
        Assert.Equal(new Vector2(3, 4), back.inventoryInfo!.treasuresItems[0].vectorValues![0]);
    }
}
