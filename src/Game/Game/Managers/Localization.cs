using System.Collections;
using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine;
using Vantorra.Engine.Content;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Managers;

/// <summary>
/// Every text the player reads, by table and key, in English or Korean; and the key of each kind of game object.
/// </summary>
/// <remarks>
/// The tables are read from the content folder on first use, with the selected locale taken from the preference
/// "selected-locale" ("en" or "ko"). A missing key shows as the key itself and logs one warning.
/// </remarks>
public static class Localization
{
    /// <summary>The tables, by <see cref="TableCode"/>.</summary>
    public enum TableCode
    {
        Const = 0,
        UI = 1,
        Game = 2,
        HeroUpgrade = 3,
        Trait = 4,
        Hero = 5,
        Achievement = 6,
        Skill = 7,
        Monster = 8,
        Item = 9,
        Shrine = 10,
    }

    /// <summary>The locales.</summary>
    public enum LocalCode
    {
        en = 0,
        ko = 1,
    }

    /// <summary>The table names, indexed by <see cref="TableCode"/>.</summary>
    public static readonly string[] tables =
        { "Const", "UI", "Game", "HeroUpgrade", "Trait", "Hero", "Achievement", "Skill", "Monster", "Item", "Shrine" };

    /// <summary>The display names of the locales, indexed by <see cref="LocalCode"/>.</summary>
    public static readonly string[] localeString = { "English", "한국어" };

    /// <summary>The preference key of the chosen locale.</summary>
    public const string prePreferenceKey = "selected-locale";

    // The running switch; a switch is active while it runs, and no longer once its host is gone and it was stopped.
    private static Routine? switching;
    private static LocalCode m_Locale;
    private static StringTables? service;

    /// <summary>
    /// The tables in use; read from the content folder on first use unless set (tests, start-up). Tables that fail to
    /// load are logged as an error and every text then shows its key.
    /// </summary>
    public static StringTables Service
    {
        get => service ??= loadDefault();
        set => service = value;
    }

    /// <summary>The component that hosts the switching routine; unset, the game manager does, or else a hidden persistent object.</summary>
    public static Component? routineHost { get; set; }

    /// <summary>The locale stored in the preference "selected-locale", or English when there is none.</summary>
    public static LocalCode PreferredLocale()
    {
        if (!Runtime.HasCurrent)
            return LocalCode.en;
        string stored = Runtime.Current.Platform.Preferences.GetString(prePreferenceKey, "");
        return stored == nameof(LocalCode.ko) ? LocalCode.ko : LocalCode.en;
    }

    /// <summary>The text of the key in the table, in the selected locale.</summary>
    public static string GetLocalizedString(int tableIndex, string key)
        => Service.Get(tables[tableIndex], key, Service.SelectedLocale);

    /// <summary>The text of the key in the table, in the given locale.</summary>
    public static string GetLocalizedString(int tableIndex, string key, LocalCode localeCode)
        => Service.Get(tables[tableIndex], key, localeCode);

    /// <summary>The name of a difficulty of the base mode or a floor band of the tower mode; empty for other modes.</summary>
    public static string GetLocalizedDifficulty(LevelMode mode, int difficulty) => mode switch
    {
        LevelMode.TowerOfSilence => lookup(TableCode.Const, "Const_Difficulty_TOS_", difficulty),
        LevelMode.Base => lookup(TableCode.Const, "Const_Difficulty_Base_", difficulty),
        _ => "",
    };

    public static string GetLocalizedTowerName(int id) => lookup(TableCode.Hero, "Hero_Name_", id);

    public static string GetLocalizedTraitName(int id) => lookup(TableCode.Trait, "Trait_Name_", id);

    public static string GetLocalizedTraitDesc(int id) => lookup(TableCode.Trait, "Trait_Desc_", id);

    public static string GetLocalizedSkillName(string skillName)
        => GetLocalizedString((int)TableCode.Skill, "Skill_Name_" + skillName);

    public static string GetLocalizedSkillDesc(string skillName, int lv)
        => GetLocalizedString((int)TableCode.Skill, string.Format(CultureInfo.InvariantCulture, "Skill_Desc_{0}_{1}", skillName, lv));

    public static string GetLocalizedAchievementDesc(int id) => lookup(TableCode.Achievement, "Achievement_Desc_", id);

    public static string GetLocalizedMonsterName(int id) => lookup(TableCode.Monster, "Monster_Name_", id);

    public static string GetLocalizedItemName(int id) => lookup(TableCode.Item, "Item_Name_", id);

    public static string GetLocalizedItemAbility(int id) => lookup(TableCode.Item, "Item_Ability_", id);

    public static string GetLocalizedItemUniqueAbility(int id) => lookup(TableCode.Item, "Item_UAbility_", id);

    public static string GetLocalizedSetName(int id) => lookup(TableCode.Item, "Item_Set_Name_", id);

    public static string GetLocalizedSetAbility(int id) => lookup(TableCode.Item, "Item_Set_Ability_", id);

    public static string GetLocalizedShrineName(int id) => lookup(TableCode.Shrine, "Shrine_Name_", id);

    public static string GetLocalizedShrineEffectDesc(int id) => lookup(TableCode.Shrine, "Shrine_EffectDesc_", id);

    public static string GetLocalizedShrineEffectTrigger(int id) => lookup(TableCode.Shrine, "Shrine_TriggerDesc_", id);

    /// <summary>
    /// Switches the selected locale once the tables are ready, through a routine on <see cref="routineHost"/>. A call
    /// made while an earlier switch still waits is ignored.
    /// </summary>
    public static void InitalizeLocal(LocalCode localCode)
    {
        if (active)
            return;
        GameMaster.currentLanguage = localCode;
        m_Locale = localCode;
        switching = hostForRoutine().StartRoutine(selectWhenReady());
    }

    /// <summary>The selected locale changed; the screens that are open redraw their texts.</summary>
    public static event Action? localeChanged;

    /// <summary>
    /// Makes the locale the selected one at once when the tables are ready (else as soon as they are, through
    /// <see cref="InitalizeLocal"/>), so that every open screen shows it without a restart.
    /// </summary>
    public static void ChangeLocale(LocalCode localCode)
    {
        StringTables tables = Service;
        if (tables.SelectedLocale == localCode && !active)
            return;
        if (!tables.IsInitialized)
        {
            switching?.Stop();
            switching = null;
            InitalizeLocal(localCode);
            return;
        }

        switching?.Stop();
        switching = null;
        GameMaster.currentLanguage = localCode;
        m_Locale = localCode;
        tables.SelectedLocale = localCode;
        localeChanged?.Invoke();
    }

    /// <summary>Forgets the tables, the host and any pending switch (tests).</summary>
    public static void ResetForTests()
    {
        switching?.Stop();
        switching = null;
        m_Locale = LocalCode.en;
        service = null;
        routineHost = null;
        localeChanged = null;
        GameMaster.currentLanguage = LocalCode.en;
    }

    /// <summary>
    /// Every text of the string tables (for building the font), read without selecting the tables, so that the locale
    /// chosen at start-up is still taken when they are first used. Empty when the tables cannot be read.
    /// </summary>
    public static List<string> GatherAllTexts()
    {
        if (service != null)
            return service.AllTexts();
        try
        {
            return StringTables.Load(ContentFolder.Find(), LocalCode.en).AllTexts();
        }
        catch (Exception e) when (e is ContentLoadException or DirectoryNotFoundException or IOException)
        {
            return new List<string>();
        }
    }

    private static StringTables loadDefault()
    {
        var locale = PreferredLocale();
        try
        {
            return StringTables.Load(ContentFolder.Find(), locale);
        }
        catch (Exception e) when (e is ContentLoadException or DirectoryNotFoundException or IOException)
        {
            Log.Error($"The string tables could not be read; texts show their keys. {e.Message}");
            return StringTables.Empty(locale);
        }
    }

    private static bool active => switching is { IsRunning: true } r && r.Host.IsAlive();

    private static IEnumerator selectWhenReady()
    {
        var tables = Service;
        yield return new WaitUntil(() => tables.IsInitialized);
        bool changed = tables.SelectedLocale != m_Locale;
        tables.SelectedLocale = m_Locale;
        if (changed)
            localeChanged?.Invoke();
    }

    private static Component hostForRoutine()
    {
        if (routineHost.IsAlive())
            return routineHost!;
        if (GameManager.instanceExists)
            return GameManager.instance!;
        var go = new GameObject(nameof(Localization));
        EngineObject.DontDestroyOnLoad(go);
        routineHost = go.AddComponent<LocalizationRoutineHost>();
        return routineHost;
    }

    private static string lookup(TableCode table, string prefix, int id)
        => GetLocalizedString((int)table, prefix + id.ToString(CultureInfo.InvariantCulture));

    /// <summary>Hosts the locale switch when no game manager does.</summary>
    private sealed class LocalizationRoutineHost : Component
    {
    }
}
