using System.Collections;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Demo;

/// <summary>
/// Walks the main menu's pages in English, then in Korean, and asks for a picture of each: the title page, the
/// achievement tabs, the encyclopedia's four categories with a detail open, the daily summon after its six summons,
/// the free chest with its reward, the review guide and the options. It prepares its data folder as a player who has
/// played a while (the tutorial done, Hard cleared, some achievements reached), so give it a folder of its own.
/// </summary>
public sealed class MenuPagesTour : Component
{
    /// <summary>Where the pictures go.</summary>
    public string shotFolder = "";

    /// <summary>Prints each picture's name as it is asked for.</summary>
    public TextWriter? output;

    /// <summary>Whether every picture was asked for.</summary>
    public bool finished { get; private set; }

    private string? pendingShot;
    private bool started;

    public string? TakeShotRequest()
    {
        string? shot = pendingShot;
        pendingShot = null;
        return shot;
    }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (started)
            return;
        var menu = GameObject.Runtime.Scenes.FindObjectOfType<EmberwatchMainMenu>();
        if (menu == null || menu.state != EmberwatchMainMenu.MenuState.TouchPrompt)
            return;
        started = true;
        StartRoutine(tour(menu));
    }

    /// <summary>The profile of a player who has played a while.</summary>
    public static void PrepareProfile()
    {
        var gm = GameManager.instance ?? throw new InvalidOperationException("The tour needs the game manager.");
        gm.TutorialCompleted();
        gm.LevelClear(0, 0, 1200);
        gm.LevelClear(0, 1, 900);
        // Nightmare opens the mission; the tower's fifth band its challenge levels.
        gm.LevelClear(0, 2, 800);
        gm.LevelClear(0, 3, 700);
        for (int band = 0; band <= 4; band++)
            gm.LevelClear((int)Core.Utility.LevelMode.TowerOfSilence, band, 600);
        ElixirWallet.Change(Data.Elixir.BLUE, 1250 - ElixirWallet.GetBalance(Data.Elixir.BLUE));
        ElixirWallet.Change(Data.Elixir.RED, 14 - ElixirWallet.GetBalance(Data.Elixir.RED));
        ElixirWallet.Change(Data.Elixir.GOLDEN, 2 - ElixirWallet.GetBalance(Data.Elixir.GOLDEN));
        foreach (var (id, progress, level) in new[] { (0, 240f, 2), (1, 3f, 0), (3, 1f, 0), (5, 3f, 1), (7, 1f, 0) })
        {
            var state = gm.GetAchievementState(id, false);
            if (state == null)
                continue;
            state.progress = progress;
            state.achievedLevel = level;
        }

        gm.SaveAchievementData();
        GameMaster.updateAchievementAbility = true;
        gm.PreCalculateAllAchievementAbility();
    }

    private IEnumerator tour(EmberwatchMainMenu menu)
    {
        PrepareProfile();
        menu.reviewEvent?.TryLazyLoad();
        menu.questMenu?.Initialize();
        menu.levelSelectMenu.RefreshLocks();
        menu.ScreenTouched();
        yield return wait(1.5f);
        closePopups();
        foreach (var lang in new[] { Localization.LocalCode.en, Localization.LocalCode.ko })
        {
            Localization.ChangeLocale(lang);
            string tag = lang == Localization.LocalCode.en ? "en" : "ko";
            menu.ShowTitleMenu();
            yield return wait(0.8f);
            yield return shot($"title-{tag}.png");

            menu.ShowAchievementMenu();
            yield return wait(0.8f);
            yield return shot($"achievements-{tag}.png");
            var achievements = (AchievementMenu)menu.achievementMenu!;
            achievements.ToggleLabPage(1);
            yield return wait(0.5f);
            yield return shot($"achievements-bossrush-{tag}.png");
            achievements.ToggleLabPage(3);
            yield return wait(0.5f);
            yield return shot($"achievements-survival-{tag}.png");
            menu.ShowTitleMenu();

            menu.ShowEncyclopediaMenu();
            var book = (EncyclopediaMenu)menu.encyclopediaMenu!;
            string[] names = { "towers", "monsters", "equipment", "treasures" };
            for (int c = 0; c < 4; c++)
            {
                book.SelectCategory(c);
                yield return wait(0.5f);
                var pages = book.PagesOf((EncyclopediaMenu.EncyclopedidaCategory)c);
                if (pages.Count > 0 && pages[0].Count > 1)
                    pages[0][1].OnClicked();
                yield return wait(0.4f);
                yield return shot($"encyclopedia-{names[c]}-{tag}.png");
            }

            menu.ShowTitleMenu();
            open(menu, 0, menu.ShowManastoneMenu);
            yield return wait(0.8f);
            DialogSystem.HideNotice();
            yield return wait(0.5f);
            var summon = (ManastoneMenu)menu.manastoneMenu!;
            for (int i = 0; i < summon.maxSummonCount; i++)
            {
                summon.OnSummonClicked();
                yield return wait(0.35f);
            }

            yield return wait(1f);
            yield return shot($"daily-summon-{tag}.png");
            menu.ShowTitleMenu();

            open(menu, 1, menu.ShowTreasureChestMenu);
            yield return wait(0.8f);
            DialogSystem.HideNotice();
            yield return wait(0.6f);
            yield return shot($"free-chest-{tag}.png");
            ((TreasureChestMenu)menu.treasureChestMenu!).OnChestTouched();
            yield return wait(1f);
            yield return shot($"free-chest-reward-{tag}.png");
            closePopups();
            yield return wait(0.5f);
            menu.ShowTitleMenu();

            if (menu.reviewEvent != null && !menu.reviewEvent.removed)
            {
                menu.reviewEvent.OnDisplay();
                yield return wait(0.5f);
                yield return shot($"review-{tag}.png");
                menu.reviewEvent.OnClosed();
            }

            menu.ShowOptionMenu();
            yield return wait(0.8f);
            yield return shot($"options-{tag}.png");
        }

        // Level selection and the mission, in both languages, after the pages above.
        foreach (var lang in new[] { Localization.LocalCode.en, Localization.LocalCode.ko })
        {
            Localization.ChangeLocale(lang);
            string tag = lang == Localization.LocalCode.en ? "en" : "ko";
            // Level selection with the tower's floor bands, then the challenge chooser of its fifth band.
            menu.ShowLevelSelectMenu();
            yield return wait(0.6f);
            menu.levelSelectMenu.SelectMode((int)Core.Utility.LevelMode.TowerOfSilence);
            yield return wait(0.5f);
            yield return shot($"level-selection-tower-{tag}.png");
            menu.levelSelectMenu.SelectTOSModeDifficulty((int)TowerOfSilenceFloor.HundredOneToHundredThirty);
            menu.ConfirmNotice();
            menu.levelSelectMenu.ChangeChallengeLevel(false);
            menu.levelSelectMenu.ChangeChallengeLevel(false);
            menu.levelSelectMenu.ChangeChallengeLevel(false);
            yield return wait(0.5f);
            yield return shot($"level-selection-challenge-{tag}.png");
            menu.ShowTitleMenu();

            // The mission page with a mission rolled (offline too: the roll is drawn here, not by the button).
            if (menu.questMenu is { available: true } quest)
            {
                if (quest.questLevel.mode == Core.Utility.LevelMode.Invalid)
                {
                    quest.Roll();
                    GameManager.instance?.SetCurrentQuest(quest.questLevel, quest.questReward, quest.banList);
                }

                menu.ShowQuestMenu();
                menu.ConfirmNotice();
                yield return wait(0.8f);
                yield return shot($"quest-{tag}.png");
                menu.ShowTitleMenu();
            }
        }

        menu.ShowTitleMenu();
        yield return wait(0.3f);
        finished = true;
        GameObject.Runtime.Platform.Quit();
    }

    // Opens a daily page through its button while it is due (which starts its next period), else straight away.
    private static void open(EmberwatchMainMenu menu, int timer, Action show)
    {
        if (timer < menu.timers.Count && menu.timers[timer] is RewardTimer t && t.GameObject.ActiveInHierarchy && t.m_Button.button.Interactable)
            t.OnButtonClicked();
        else
            show();
    }

    // Closes every popup on the screen (the welcome gift's, the chest's).
    private void closePopups()
    {
        var popups = new List<Popup>();
        foreach (var root in rootObjects())
            root.GetComponentsInChildren(popups);
        foreach (var p in popups)
            p.HidePopup();
    }

    private List<GameObject> rootObjects()
    {
        var roots = new List<GameObject>();
        GameObject.Runtime.Scenes.ActiveScene.GetRootObjects(roots);
        return roots;
    }

    private static WaitForSecondsUnscaled wait(float seconds) => new WaitForSecondsUnscaled(seconds);

    private IEnumerator shot(string file)
    {
        pendingShot = Path.Combine(shotFolder, file);
        output?.WriteLine("picture " + file);
        yield return null;
        yield return null;
    }
}
