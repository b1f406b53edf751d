/*
 * Tests how the game picks its language, turns keys into text and reads its string tables.
 * Localization keeps static state, so the constructor and Dispose both reset it around each test.
 * The lookup tests use the tables the service holds after that reset, while the key and switch
 * tests put a pending StringTables into Localization.Service first. A switch of locale runs over
 * host frames, so those tests step the host before they look at SelectedLocale.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Managers;

public class LocalizationTests : HostedTest
{
    /// <summary>
    /// Resetting before the test as well as after it means a locale or service left in the statics
    /// by some other test class cannot decide the result here.
    /// </summary>
    public LocalizationTests()
    {
        Localization.ResetForTests();
    }

    public override void Dispose()
    {
        Localization.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_selected_locale_comes_from_the_preference()
    {
        // The preference is stored before Service is read for the first time after the reset,
        // because the selected locale is expected to come from it.
        Runtime.Platform.Preferences.SetString(Localization.prePreferenceKey, "ko");

        Assert.Equal(Localization.LocalCode.ko, Localization.Service.SelectedLocale);
        Assert.Equal("공격력", Localization.GetLocalizedString((int)Localization.TableCode.Const, "Const_Ability_Name_AttackDamage"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("fr")]
    [InlineData("EN")]
    public void A_missing_or_unknown_preference_means_english(string stored)
    {
        // A row of length zero writes nothing, so that case covers a preference that was not
        // stored; the other rows store a value that must lead to English.
        if (stored.Length > 0)
            Runtime.Platform.Preferences.SetString(Localization.prePreferenceKey, stored);
        Assert.Equal(Localization.LocalCode.en, Localization.PreferredLocale());
    }

    [Fact]
    public void A_given_locale_overrides_the_selected_one()
    {
        Assert.Equal(Localization.LocalCode.en, Localization.Service.SelectedLocale);
        // The locale argument counts for this one call. The next lookup, made without it, answers
        // in English again, so the selected locale was not changed.
        Assert.Equal("전설", Localization.GetLocalizedString(0, "Const_Tier_Legendary", Localization.LocalCode.ko));
        Assert.Equal("Legendary", Localization.GetLocalizedString(0, "Const_Tier_Legendary"));
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_warns_once()
    {
        Assert.Equal("Hero_Name_9999", Localization.GetLocalizedTowerName(9999));
        Assert.Equal("Hero_Name_9999", Localization.GetLocalizedTowerName(9999));

        // Two misses of the same key leave a single warning, so a miss has to be remembered after
        // it is first logged.
        Assert.Equal(1, CountLogged("'Hero_Name_9999'", LogLevel.Warning));
        Assert.Contains(Runtime.Logger.RecentEntries(), e => e.Message.Contains("table 'Hero'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs a helper with the key it must build. The helpers are delegates because the
    /// call has to wait until the test has swapped in the empty tables. Ids go into the key
    /// unchanged, so -1 gives Achievement_Desc_-1.
    /// </summary>
    public static TheoryData<Func<string>, string> KeyHelpers => new()
    {
        { () => Localization.GetLocalizedTowerName(12), "Hero_Name_12" },
        { () => Localization.GetLocalizedTraitName(3), "Trait_Name_3" },
        { () => Localization.GetLocalizedTraitDesc(3), "Trait_Desc_3" },
        { () => Localization.GetLocalizedSkillName("Snipe"), "Skill_Name_Snipe" },
        { () => Localization.GetLocalizedSkillDesc("Snipe", 2), "Skill_Desc_Snipe_2" },
        { () => Localization.GetLocalizedAchievementDesc(-1), "Achievement_Desc_-1" },
        { () => Localization.GetLocalizedMonsterName(7), "Monster_Name_7" },
        { () => Localization.GetLocalizedItemName(101), "Item_Name_101" },
        { () => Localization.GetLocalizedItemAbility(101), "Item_Ability_101" },
        { () => Localization.GetLocalizedItemUniqueAbility(101), "Item_UAbility_101" },
        { () => Localization.GetLocalizedSetName(4), "Item_Set_Name_4" },
        { () => Localization.GetLocalizedSetAbility(4), "Item_Set_Ability_4" },
        { () => Localization.GetLocalizedShrineName(2), "Shrine_Name_2" },
        { () => Localization.GetLocalizedShrineEffectDesc(2), "Shrine_EffectDesc_2" },
        { () => Localization.GetLocalizedShrineEffectTrigger(2), "Shrine_TriggerDesc_2" },
    };

    [Theory]
    [InlineData(LevelMode.Base, 3, "Hell")]
    [InlineData(LevelMode.TowerOfSilence, 0, "Floors 1-25")]
    [InlineData(LevelMode.BossRush, 2, "")]
    [InlineData(LevelMode.Survival, 0, "")]
    public void Difficulty_names_by_mode(LevelMode mode, int difficulty, string text)
    {
        Assert.Equal(text, Localization.GetLocalizedDifficulty(mode, difficulty));
        // A failed lookup would return its key and log a warning. The empty texts of BossRush and
        // Survival come with no warning, so these modes are answered without a lookup that misses.
        Assert.Equal(0, CountLogged("Missing text", LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(KeyHelpers))]
    public void Key_helpers_build_their_keys(Func<string> helper, string key)
    {
        // With empty tables every lookup shows its key, which is how the key format is seen here.
        Localization.Service = StringTables.Pending(Localization.LocalCode.en);
        Assert.Equal(key, helper());
    }

    [Fact]
    public void A_second_switch_while_the_first_waits_is_ignored()
    {
        var tables = StringTables.Pending(Localization.LocalCode.en);
        Localization.Service = tables;

        // The tables are still pending, so this switch waits. The call after it arrives during
        // that wait and is dropped rather than queued, which is why the locale ends as ko and not
        // en.
        Localization.InitalizeLocal(Localization.LocalCode.ko);
        Localization.InitalizeLocal(Localization.LocalCode.en);
        Host.Step(3);
        Assert.Equal(Localization.LocalCode.en, tables.SelectedLocale);

        // Completing the tables releases the waiting switch; it then needs frames to finish, and
        // it sets both the tables' locale and GameMaster.currentLanguage.
        tables.Complete(ContentDatabase.FindContentRoot());
        Host.Step(2);
        Assert.Equal(Localization.LocalCode.ko, tables.SelectedLocale);
        Assert.Equal(Localization.LocalCode.ko, GameMaster.currentLanguage);

        // With the first switch finished, a new one is accepted again, so the block lasts no
        // longer than the wait.
        Localization.InitalizeLocal(Localization.LocalCode.en);
        Host.Step(2);
        Assert.Equal(Localization.LocalCode.en, tables.SelectedLocale);
    }

    [Fact]
    public void A_switch_whose_host_went_away_does_not_block_the_next_one()
    {
        var tables = StringTables.Pending(Localization.LocalCode.en);
        Localization.Service = tables;
        var host = new GameObject("Host").AddComponent<HostComponent>();
        Localization.routineHost = host;

        Localization.InitalizeLocal(Localization.LocalCode.en);
        // Destroying the host object ends the waiting switch before its tables are ready, so it
        // never reaches its own end.
        EngineObject.Destroy(host.GameObject);
        Host.Step(2);
        tables.Complete(ContentDatabase.FindContentRoot());

        // The earlier wait died with its host, and a busy mark left behind by it would make this
        // call be ignored like the second switch in the test above. The test supplies no new
        // routineHost, so the call must also cope with the destroyed one.
        Localization.InitalizeLocal(Localization.LocalCode.ko);
        Host.Step(2);
        Assert.Equal(Localization.LocalCode.ko, tables.SelectedLocale);
        Assert.Equal(Localization.LocalCode.ko, GameMaster.currentLanguage);
    }

    /// <summary>
    /// Enum.TryParse also accepts digits, so a bare parse would turn "1" into an enum value; the
    /// last row expects the English fallback instead.
    /// </summary>
    [Theory]
    [InlineData("ko", Localization.LocalCode.ko)]
    [InlineData("en", Localization.LocalCode.en)]
    [InlineData("1", Localization.LocalCode.en)]  // only the two names are locales
    public void Only_the_names_of_the_locales_are_read_from_the_preference(string stored, Localization.LocalCode expected)
    {
        Runtime.Platform.Preferences.SetString(Localization.prePreferenceKey, stored);
        Assert.Equal(expected, Localization.PreferredLocale());
    }

    /// <summary>
    /// Has no behaviour of its own: it gives a switch something to run on that the test can
    /// destroy.
    /// </summary>
    private sealed class HostComponent : Component
    {
    }

    [Fact]
    public void A_malformed_or_missing_table_names_its_file()
    {
        string folder = Path.Combine(Runtime.Platform.DataFolder, "content");
        // A full set of empty tables for both locales is written first, so the load can fail just
        // because of the two files damaged below.
        foreach (var loc in new[] { "en", "ko" })
        {
            Directory.CreateDirectory(Path.Combine(folder, "strings", loc));
            foreach (string t in Localization.tables)
                File.WriteAllText(Path.Combine(folder, "strings", loc, t + ".json"), "{ \"$type\": \"StringTable\", \"entries\": {} }");
        }

        // The entry holds a number where a text belongs. It sits in the Korean table although the
        // load asks for English, which shows that Load reads both locales.
        File.WriteAllText(Path.Combine(folder, "strings", "ko", "Item.json"), "{ \"$type\": \"StringTable\", \"entries\": { \"Item_Name_1\": 5 } }");
        File.Delete(Path.Combine(folder, "strings", "en", "Shrine.json"));

        var ex = Assert.Throws<ContentLoadException>(() => StringTables.Load(folder, Localization.LocalCode.en));
        Assert.Contains("strings/ko/Item.json", ex.Message);
        Assert.Contains("Item_Name_1", ex.Message);

        // With the Korean table repaired, the deleted English one is the remaining fault, so the
        // second load must name that file.
        File.WriteAllText(Path.Combine(folder, "strings", "ko", "Item.json"), "{ \"$type\": \"StringTable\", \"entries\": {} }");
        var missing = Assert.Throws<ContentLoadException>(() => StringTables.Load(folder, Localization.LocalCode.en));
        Assert.Contains("strings/en/Shrine.json", missing.Message);
    }
}
